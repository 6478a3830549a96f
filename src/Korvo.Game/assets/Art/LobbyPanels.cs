/*
 * Paints the larger lobby pieces: the header band, stretchable plates and rows, the loading card,
 * the coin heap and the gold titles. The methods are independent, and each builds a canvas, layers
 * fills and strokes from back to front, and returns a sprite. Where a SliceBorder is passed, it
 * has to cover the rounded corners so that they keep their shape when the sprite is stretched.
 * Rims are stroked on a shape shrunk by half the stroke width, which keeps the line within the
 * outline.
 */
using Korvo.Platform.Art;
using Korvo.Platform.Art.Fonts;
using Korvo.Platform.Art.Paints;
using Korvo.Platform.Art.Shapes;
using Korvo.Platform.Rendering;
using static Korvo.Game.Assets.Art.KorvoPalette;

namespace Korvo.Game.Assets.Art;

/// <summary>Bars, plates and rows of the lobby screens.</summary>
internal static class LobbyPanels
{
    /// <summary>
    /// The band, its gradient and its gold rim are all computed from this height; the gloss strip
    /// is not.
    /// </summary>
    public const int HeaderHeight = 230;

    /// <summary>The top bar: a dark glass band with a gold rim along its bottom edge.</summary>
    public static Sprite Header(string name)
    {
        var c = new Canvas(1080, HeaderHeight);
        // The band starts 60 outside the canvas at the top and sides, so only its straight bottom
        // edge is seen. That edge is at -60 + 250 = 190, leaving 40 of the canvas for the shadow.
        var band = new RoundedRect(-60, -60, 1200, HeaderHeight + 20, 56);
        c.Shadow(band, 0, 10, 26, Shadow);
        c.Fill(band, LinearGradient.Vertical(0, HeaderHeight - 40, InkDeep.WithAlpha(0.96f), Ink.WithAlpha(0.94f)));
        c.Stroke(band.Expand(-3), 6, ArtKit.GoldPaint(HeaderHeight - 60, HeaderHeight - 30), BlendMode.Atop);
        c.Fill(new RoundedRect(40, 8, 1000, 60, 30), Color.White.WithAlpha(0.05f), BlendMode.Atop);
        return c.ToSprite(name);
    }

    /// <summary>A dark pill with a gold edge for the name and chip counters (nine-sliced).</summary>
    public static Sprite Plate(string name)
    {
        var c = new Canvas(200, 104);
        var pill = new RoundedRect(6, 6, 188, 88, 44);
        c.Shadow(pill, 0, 4, 8, Shadow.WithAlpha(0.35f));
        c.Fill(pill, ArtKit.GoldPaint(6, 94));
        // Shrinking the pill by 5 leaves a gold rim of that width around the dark centre.
        c.Fill(pill.Expand(-5), LinearGradient.Vertical(11, 89, Rgb(16, 8, 44), Rgb(52, 26, 120)));
        c.Fill(new RoundedRect(24, 14, 152, 28, 14), Color.White.WithAlpha(0.08f), BlendMode.Atop);
        // The round ends finish at 6 + 44 = 50, inside the 52 borders. The zeros keep no fixed
        // strip at top or bottom, so the sprite is meant to stretch in width.
        return c.ToSprite(name, new SliceBorder(52, 0, 52, 0));
    }

    /// <summary>The gold ring around the header's profile picture.</summary>
    public static Sprite AvatarRing(string name)
    {
        var c = new Canvas(200, 200);
        var ring = Circle.Ring(100, 96, 92, 76);
        // The shadow is cast from the full disc, not from the ring shape used for the gold.
        c.Shadow(new Circle(100, 96, 92), 0, 6, 12, Shadow);
        c.Fill(ring, ArtKit.GoldPaint(4, 188));
        c.Stroke(new Circle(100, 96, 77), 3, GoldEdge, BlendMode.Atop);
        c.Stroke(new Circle(100, 96, 90), 3, Color.White.WithAlpha(0.5f), BlendMode.Atop);
        return c.ToSprite(name);
    }

    /// <summary>The frosted bottom dock of the dashboard.</summary>
    public static Sprite Dock(string name)
    {
        var c = new Canvas(256, 256);
        var body = new RoundedRect(24, 24, 208, 208, 60);
        c.Shadow(body, 0, 8, 22, Shadow);
        c.Fill(body, LinearGradient.Vertical(24, 232, Rgb(92, 64, 196, 0.55f), Rgb(40, 22, 110, 0.75f)));
        c.Stroke(body.Expand(-2), 4, LinearGradient.Vertical(24, 232, Color.White.WithAlpha(0.45f), Color.White.WithAlpha(0.05f)), BlendMode.Atop);
        // The corners end at 24 + 60 = 84, within the 88 border, and 256 - 176 = 80 remains as the
        // stretchable middle.
        return c.ToSprite(name, new SliceBorder(88, 88, 88, 88));
    }

    /// <summary>A pale lilac row inside a white panel (nine-sliced).</summary>
    public static Sprite Row(string name)
    {
        var c = new Canvas(160, 120);
        var row = new RoundedRect(6, 6, 148, 104, 30);
        // A darker copy 4 lower shows as a lip under the row. The last slice border is 48 instead
        // of 44, larger by that same 4.
        c.Fill(row.Translate(0, 4), Rgb(198, 192, 232));
        c.Fill(row, LinearGradient.Vertical(6, 110, Rgb(248, 246, 255), Rgb(234, 230, 250)));
        c.Stroke(row.Expand(-1), 2, Rgb(214, 208, 240), BlendMode.Atop);
        return c.ToSprite(name, new SliceBorder(44, 44, 44, 48));
    }

    /// <summary>A small gold pill for labels such as a quoted prize (nine-sliced).</summary>
    public static Sprite Badge(string name)
    {
        var c = new Canvas(120, 72);
        var pill = new RoundedRect(4, 4, 112, 60, 30);
        c.Shadow(pill, 0, 3, 6, Shadow.WithAlpha(0.3f));
        c.Fill(pill, ArtKit.GoldPaint(4, 64));
        c.Stroke(pill.Expand(-1.5f), 3, GoldEdge.WithAlpha(0.8f), BlendMode.Atop);
        c.Fill(new RoundedRect(14, 9, 92, 20, 10), Color.White.WithAlpha(0.35f), BlendMode.Atop);
        // The ends finish at 4 + 30 = 34, so borders of 36 keep them whole.
        return c.ToSprite(name, new SliceBorder(36, 0, 36, 0));
    }

    /// <summary>The dark card behind the loading overlay's loader and message.</summary>
    public static Sprite LoadingCard(string name)
    {
        var c = new Canvas(560, 480);
        // The card sits slightly high, with 30 free above and 50 below, because the shadow falls
        // 14 downward.
        var card = new RoundedRect(40, 30, 480, 400, 64);
        c.Shadow(card, 0, 14, 34, Color.Black.WithAlpha(0.6f));
        c.Fill(card, LinearGradient.Vertical(30, 430, Rgb(58, 32, 140, 0.97f), InkDeep.WithAlpha(0.97f)));
        c.Stroke(card.Expand(-2.5f), 5, ArtKit.GoldPaint(30, 430), BlendMode.Atop);
        c.Fill(new RoundedRect(64, 42, 432, 70, 35), Color.White.WithAlpha(0.07f), BlendMode.Atop);
        return c.ToSprite(name);
    }

    /// <summary>A heap of gold coins.</summary>
    public static Sprite CoinPile(string name)
    {
        var c = new Canvas(300, 220);
        c.Shadow(new Ellipse(150, 196, 120, 16), 0, 0, 16, Shadow);
        (float X, float Y, float R)[] coins =
        [
            (78, 150, 44), (222, 150, 44), (150, 160, 48), (112, 112, 44), (190, 112, 44), (150, 70, 48),
        ];
        // Coins are painted in list order, so later ones overlap earlier ones: the bottom row
        // first, then the two above it, and the top coin last.
        foreach (var (x, y, r) in coins)
        {
            ArtKit.Coin(c, x, y, r);
        }

        return c.ToSprite(name);
    }

    /// <summary>A word in gold with a violet outline and extrusion, for screen titles.</summary>
    public static Sprite Wordmark(string name, OutlineFont font, string word)
    {
        var c = new Canvas(640, 230);
        const float size = 170f;
        // Measure and Text must get the same size and the same -4 spacing, or the word will be off
        // centre. With a width of 400 the text starts at 320 - 200 = 120. The size does not adapt,
        // so a word has to fit the 640 canvas with 11 of outline on either side.
        var width = font.Measure(word, size, -4);
        var baseline = 175f;
        var text = font.Text(word, size, 320 - (width / 2f), baseline, -4);
        var top = baseline - font.CapHeight(size);
        var outline = text.Expand(11);
        c.Shadow(outline, 0, 14, 20, Shadow.WithAlpha(0.7f));
        // From here each layer covers the middle of the one before: the extrusion 8 lower, the
        // wide outline, a thin gold edge, then the gold face. Reordering them would hide the
        // narrower layers.
        c.Fill(outline.Translate(0, 8), InkDeep);
        c.Fill(outline, Ink);
        c.Fill(text.Expand(3.5f), GoldEdge);
        c.Fill(text, ArtKit.GoldPaint(top - 12, baseline + 6));
        // The gloss is clipped to the letters and covers about their upper half. With a cap height
        // of 120, top is 55 and the ellipse reaches 49 + 66 = 115, midway to the baseline at 175.
        c.Fill(text.Intersect(new Ellipse(320, top - 6, width * 0.62f, (baseline - top) * 0.55f)), Color.White.WithAlpha(0.35f));
        return c.ToSprite(name);
    }
}
