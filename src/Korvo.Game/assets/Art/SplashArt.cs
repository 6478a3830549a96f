/*
 * Draws the splash screen's backdrop, its logo and the two halves of the loading bar. The sizes
 * are public constants so that layout code can match the pictures; BarFrame and BarFill both
 * derive from them and have to stay in step, since the fill is meant to lie within the frame's
 * well. Logo stacks pawns, die and wordmark from back to front and needs a font for the letter
 * outlines.
 */
using Korvo.Platform.Art;
using Korvo.Platform.Art.Fonts;
using Korvo.Platform.Art.Paints;
using Korvo.Platform.Art.Shapes;
using Korvo.Platform.Rendering;
using static Korvo.Game.Assets.Art.KorvoPalette;

namespace Korvo.Game.Assets.Art;

/// <summary>The splash screen's pictures: backdrop, logo and loading bar.</summary>
internal static class SplashArt
{
    public const int LogoWidth = 960;
    public const int LogoHeight = 700;
    public const int BarWidth = 800;
    public const int BarHeight = 80;
    /// <summary>
    /// Distance from the frame's edge to the fill on every side, so the fill measures 776 × 56
    /// inside the 800 × 80 frame.
    /// </summary>
    public const int BarFillInset = 12;

    public static Sprite Background(string name)
    {
        var c = new Canvas(1080, 1920);
        ArtKit.Sky(c, 540, 690, rays: true, motifSeed: 7);
        return c.ToSprite(name);
    }

    public static Sprite Logo(string name, OutlineFont font)
    {
        var c = new Canvas(LogoWidth, LogoHeight);
        var cx = LogoWidth / 2f;

        // Four tokens fanned behind the die.
        ArtKit.Pawn(c, cx - 250, 405, 170, TokenYellow);
        ArtKit.Pawn(c, cx + 250, 405, 170, TokenGreen);
        // The inner pair is larger and drawn after the outer pair, and the die comes last, so each
        // layer overlaps the one behind it.
        ArtKit.Pawn(c, cx - 150, 425, 205, TokenBlue);
        ArtKit.Pawn(c, cx + 150, 425, 205, TokenRed);
        ArtKit.Die(c, cx, 270, 230, -12, 5);

        // Wordmark: gold letters, a deep violet outline with a 3D extrusion, gloss on the upper half.
        const float size = 300f;
        const float spacing = -6f;
        var baseline = 640f;
        // Must use the same string, size and spacing as the Text call below, or the wordmark would
        // no longer be centred.
        var width = font.Measure("Korvo", size, spacing);
        var text = font.Text("Korvo", size, cx - (width / 2f), baseline, spacing);
        var top = baseline - font.CapHeight(size);
        // The layers nest: the letters widened by 16 form the violet outline, a copy 12 pixels
        // lower gives the extrusion, and the letters widened by 5 give the gold edge. Each must be
        // filled before the narrower one.
        var outline = text.Expand(16);
        c.Shadow(outline, 0, 22, 30, Shadow.WithAlpha(0.7f));
        c.Fill(outline.Translate(0, 12), InkDeep);
        c.Fill(outline, Ink);
        c.Fill(text.Expand(5), GoldEdge);
        c.Fill(text, ArtKit.GoldPaint(top - 20, baseline + 10));
        var gloss = new Ellipse(cx, top - 10, width * 0.62f, (baseline - top) * 0.55f);
        // Intersecting with the letters keeps the gloss off the outline and the gaps between them.
        c.Fill(text.Intersect(gloss), Color.White.WithAlpha(0.38f));
        c.Stroke(text.Expand(-3), 3, LinearGradient.Vertical(top, baseline, Color.White.WithAlpha(0.7f), Color.White.WithAlpha(0f)), BlendMode.Atop);

        // A sparkle on the wordmark.
        Sparkle(c, cx + (width / 2f) - 60, top + 8, 34);
        Sparkle(c, cx - (width / 2f) + 40, baseline - 40, 20);
        return c.ToSprite(name);
    }

    public static Sprite BarFrame(string name)
    {
        var c = new Canvas(BarWidth, BarHeight);
        var r = BarHeight / 2f;
        var outer = new RoundedRect(2, 2, BarWidth - 4, BarHeight - 4, r - 2);
        c.Fill(outer, ArtKit.GoldPaint(0, BarHeight));
        c.Stroke(outer.Expand(-1), 2, GoldEdge.WithAlpha(0.9f), BlendMode.Atop);
        // The well extends 4 pixels beyond the fill on each side, which leaves a dark gap around
        // it. Its radius of 40 − 12 + 4 = 32 is half its 64 pixel height, so the ends are fully
        // round.
        var well = new RoundedRect(BarFillInset - 4, BarFillInset - 4, BarWidth - (2 * (BarFillInset - 4)), BarHeight - (2 * (BarFillInset - 4)), r - BarFillInset + 4);
        c.Fill(well, LinearGradient.Vertical(BarFillInset, BarHeight - BarFillInset, InkDeep, Rgb(52, 28, 120)));
        // Inner shadow along the top of the well.
        c.Fill(well.Subtract(well.Translate(0, 6)), Color.Black.WithAlpha(0.45f), BlendMode.Atop);
        return c.ToSprite(name);
    }

    public static Sprite BarFill(string name)
    {
        var w = BarWidth - (2 * BarFillInset);
        var h = BarHeight - (2 * BarFillInset);
        var c = new Canvas(w, h);
        var body = new RoundedRect(0, 0, w, h, h / 2f);
        c.Fill(body, LinearGradient.Vertical(0, h, Rgb(168, 255, 110), Rgb(70, 210, 64), Rgb(24, 150, 52)));

        // Candy stripes.
        var stripes = new List<System.Numerics.Vector2[]>();
        // Each stripe is 20 wide and leans right by the bar's height, at 45°. Starting at −h lets
        // the first one reach the top left corner; a step of 44 leaves gaps of 24, so stripes
        // never overlap.
        for (var x = -h; x < w + h; x += 44)
        {
            stripes.Add([new(x, h), new(x + 20, h), new(x + 20 + h, 0), new(x + h, 0)]);
        }

        c.Fill(new Polygon([.. stripes]), Color.White.WithAlpha(0.16f), BlendMode.Atop);
        c.Fill(new RoundedRect(h * 0.3f, 4, w - (h * 0.6f), h * 0.34f, h * 0.17f), Color.White.WithAlpha(0.45f), BlendMode.Atop);
        // The canvas has no margin around the body, so the 2 pixel border is inset by 1 to avoid
        // being cut off.
        c.Stroke(body.Expand(-1), 2, Rgb(16, 110, 40).WithAlpha(0.6f), BlendMode.Atop);
        return c.ToSprite(name);
    }

    /// <summary>
    /// The glow is drawn first with Add, which brightens what lies beneath, and the thin star goes
    /// on top; both scale with r.
    /// </summary>
    private static void Sparkle(Canvas c, float x, float y, float r)
    {
        c.Shadow(new Circle(x, y, r * 0.35f), 0, 0, r * 1.2f, Color.White.WithAlpha(0.8f), BlendMode.Add);
        var star = Polygon.Star(x, y, r, r * 0.16f, 4);
        c.Fill(star, Color.White);
    }
}
