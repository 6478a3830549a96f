/*
 * Draws the pictures that make up a player's seat: the coloured panel, its dice box and chat
 * bubble, the turn markers, the profile and the small buttons. Panel, dice box and bubble pass
 * their colour through PanelColour, so the three must be called with the same yellow flag to
 * match. Other pictures have fixed colours or are white for tinting. Each method draws on its own
 * canvas, with outlines and shadows first and highlights last.
 */
using Korvo.Platform.Art;
using Korvo.Platform.Art.Fonts;
using Korvo.Platform.Art.Paints;
using Korvo.Platform.Art.Shapes;
using Korvo.Platform.Rendering;
using static Korvo.Game.Assets.Art.KorvoPalette;

namespace Korvo.Game.Assets.Art;

/// <summary>The seat panels around the board: panel, dice box, chat bubble, ring, arrow, profile and buttons.</summary>
internal static class LudoSeatArt
{
    /// <summary>Panel colour: yellow is taken deeper so that white names stay readable.</summary>
    private static Color PanelColour(Color colour, bool yellow) => yellow ? Darken(colour, 0.22f) : colour;

    public static Sprite PanelBackground(string name, Color colour, bool yellow)
    {
        var col = PanelColour(colour, yellow);
        var c = new Canvas(500, 200);
        var body = new RoundedRect(8, 8, 484, 180, 44);
        c.Shadow(body, 0, 8, 18, Shadow);
        c.Fill(body, LinearGradient.Vertical(8, 188, Lighten(col, 0.18f), col, Darken(col, 0.3f)));
        c.Fill(new RoundedRect(22, 14, 456, 70, 30), Color.White.WithAlpha(0.2f), BlendMode.Atop);
        // A 5 pixel stroke on a body shrunk by 2.5 lies just inside the panel's edge; the other
        // borders here use the same half-width inset.
        c.Stroke(body.Expand(-2.5f), 5, Color.White.WithAlpha(0.85f), BlendMode.Atop);
        return c.ToSprite(name);
    }

    public static Sprite DiceBackground(string name, Color colour, bool yellow)
    {
        // Same tone as the last stop of PanelBackground's gradient. The gradient below runs from a
        // still darker top down to it, the reverse of the raised panel, which makes the box look
        // hollow.
        var col = Darken(PanelColour(colour, yellow), 0.3f);
        var c = new Canvas(128, 128);
        var box = new RoundedRect(6, 6, 116, 116, 28);
        c.Fill(box, LinearGradient.Vertical(6, 122, Darken(col, 0.25f), col));
        // Only the crescent along the top inner edge is left by the subtraction, so the shadow
        // seems to fall from the upper rim.
        c.Shadow(box.Subtract(box.Translate(0, 6)), 0, 0, 6, Color.Black.WithAlpha(0.45f), BlendMode.Atop);
        c.Stroke(box.Expand(-2), 4, Color.White.WithAlpha(0.7f), BlendMode.Atop);
        return c.ToSprite(name);
    }

    public static Sprite SmallToken(string name, Color colour)
    {
        var c = new Canvas(88, 112);
        ArtKit.Pawn(c, 44, 104, 96, colour);
        return c.ToSprite(name);
    }

    public static Sprite ChatBubble(string name, Color colour, bool yellow)
    {
        var col = PanelColour(colour, yellow);
        var c = new Canvas(330, 120);
        // The tail starts at y = 90 while the bubble ends at y = 96. This overlap joins them into
        // one shape, so shadow, gradient and border follow a single outline without a seam at the
        // join.
        var body = new RoundedRect(6, 6, 318, 90, 34).Union(Polygon.Of(new(140, 90), new(190, 90), new(158, 116)));
        c.Shadow(body, 0, 5, 10, Shadow);
        c.Fill(body, LinearGradient.Vertical(6, 116, Lighten(col, 0.2f), col));
        c.Stroke(body.Expand(-2), 4, Color.White.WithAlpha(0.9f), BlendMode.Atop);
        return c.ToSprite(name);
    }

    /// <summary>The turn ring, white so that the seat's colour tints it; drawn as a filled arc by the image.</summary>
    public static Sprite TimerRing(string name)
    {
        var c = new Canvas(192, 192);
        // Outer radius 94 on a half width of 96 leaves 2 pixels for the smoothed edge.
        var ring = Circle.Ring(96, 96, 94, 80);
        c.Fill(ring, Color.White);
        c.Stroke(new Circle(96, 96, 87), 3, Color.White.WithAlpha(0.5f), BlendMode.Atop);
        return c.ToSprite(name);
    }

    /// <summary>The turn pointer, pointing left.</summary>
    public static Sprite TurnArrow(string name)
    {
        var c = new Canvas(80, 80);
        // Mirrored about y = 40, with the tip at x = 8. The highlight further down ends at y = 38
        // and so stays on the upper half.
        var arrow = Polygon.Of(new(8, 40), new(42, 10), new(42, 28), new(72, 28), new(72, 52), new(42, 52), new(42, 70));
        c.Shadow(arrow, 0, 4, 8, Shadow);
        c.Fill(arrow.Expand(3.5f), GoldEdge);
        c.Fill(arrow, ArtKit.GoldPaint(10, 70));
        c.Fill(Polygon.Of(new(16, 38), new(40, 16), new(40, 30), new(68, 30), new(68, 38)), Color.White.WithAlpha(0.35f), BlendMode.Atop);
        return c.ToSprite(name);
    }

    public static Sprite ProfileFrame(string name)
    {
        var c = new Canvas(168, 168);
        var outer = Circle.Ring(84, 84, 80, 68);
        // The full disc casts the shadow, not the ring, so the shadow is also laid behind the
        // opening.
        c.Shadow(new Circle(84, 84, 80), 0, 5, 12, Shadow);
        c.Fill(outer, LinearGradient.Vertical(4, 164, Color.White, Rgb(214, 212, 236)));
        // The stroke follows the ring's inner edge at radius 68, so part of it lies over the
        // opening; Normal paints it there in full, while Atop would depend on what is already
        // beneath. Avatar's disc has radius 66 and fits this opening at equal scale.
        c.Stroke(new Circle(84, 84, 68), 3, GoldDeep, BlendMode.Normal);
        return c.ToSprite(name);
    }

    public static Sprite Avatar(string name)
    {
        var c = new Canvas(136, 136);
        var disc = new Circle(68, 68, 66);
        c.Fill(disc, LinearGradient.Vertical(2, 134, Rgb(150, 120, 240), Rgb(84, 52, 180)));
        var person = new Circle(68, 54, 24).Union(new Ellipse(68, 122, 44, 38));
        // The shoulder ellipse reaches down to y = 160, past the 136 pixel canvas; intersecting
        // with the disc trims it to the round edge.
        c.Fill(person.Intersect(disc), Color.White.WithAlpha(0.85f));
        return c.ToSprite(name);
    }

    public static Sprite DiceGlow(string name)
    {
        var c = new Canvas(192, 192);
        // The first stop sits at 0.35, about 34 pixels from the centre, so the strong gold core is
        // wide enough to show around a die before it fades out at 96.
        c.FillAll(new RadialGradient(96, 96, 96, 96,
            new GradientStop(0.35f, Gold.WithAlpha(0.95f)), new GradientStop(0.6f, Gold.WithAlpha(0.45f)), new GradientStop(1, Gold.WithAlpha(0f))));
        return c.ToSprite(name);
    }

    /// <summary>
    /// Both states share every position and size and differ only in colours, so swapping the two
    /// pictures does not shift the label or the dot.
    /// </summary>
    public static Sprite AutoButton(string name, OutlineFont font, bool on)
    {
        var c = new Canvas(192, 76);
        var colour = on ? ButtonGreen : ButtonGrey;
        ArtKit.RaisedButton(c, 4, 2, 184, 70, 30, colour, lip: 8);
        // Centred on x = 80 instead of the button's middle at 96, which leaves room for the state
        // dot at x = 154.
        var text = font.TextCentered("AUTO", 30, 80, 33);
        c.Fill(text.Translate(0, 2), Darken(colour, 0.5f).WithAlpha(0.6f));
        c.Fill(text, Color.White);
        var dot = new Circle(154, 33, 11);
        c.Fill(dot.Expand(2), Darken(colour, 0.45f));
        c.Fill(dot, on ? Rgb(190, 255, 170) : Rgb(90, 92, 110));
        return c.ToSprite(name);
    }

    public static Sprite ChatIcon(string name)
    {
        var c = new Canvas(64, 64);
        var disc = new Circle(32, 30, 28);
        c.Shadow(disc, 0, 3, 6, Shadow);
        c.Fill(disc, Color.White);
        // The tail begins at y = 36, inside the bubble that ends at y = 40, so the union has no
        // gap. The dots are spaced evenly around the bubble's middle at x = 32.
        var bubble = new RoundedRect(15, 16, 34, 24, 10).Union(Polygon.Of(new(22, 36), new(30, 36), new(20, 46)));
        c.Fill(bubble, ButtonViolet);
        foreach (var x in new[] { 24f, 32f, 40f })
        {
            c.Fill(new Circle(x, 28, 2.8f), Color.White);
        }

        return c.ToSprite(name);
    }
}
