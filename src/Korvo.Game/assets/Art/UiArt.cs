/*
 * Draws the interface sprites shared between screens, each in its own method that makes a Canvas,
 * paints it and returns it under the given name. Paint order is the layering: shadows first, then
 * bodies, then glyphs and gloss. Coordinates are canvas pixels with y growing downwards, and
 * shapes depend on one another through literal numbers, so moving one usually means moving its
 * shadow, gradient and highlight too. Stretchable pieces also carry a SliceBorder that must
 * enclose their corners. No state is kept between calls.
 */
using Korvo.Platform.Art;
using Korvo.Platform.Art.Paints;
using Korvo.Platform.Art.Shapes;
using Korvo.Platform.Rendering;
using static Korvo.Game.Assets.Art.KorvoPalette;

namespace Korvo.Game.Assets.Art;

/// <summary>Interface pieces shared by the screens: panels, buttons, toggles, loader, icons.</summary>
internal static class UiArt
{
    /// <summary>Button sprites are this size; the face spans x 20..420, y 8..136 (lip included), the rest is shadow.</summary>
    public const int ButtonWidth = 440;
    /// <summary>
    /// Button draws its face with literal numbers, so a new size here also needs new coordinates
    /// there.
    /// </summary>
    public const int ButtonHeight = 160;

    public static Sprite Panel(string name)
    {
        var c = new Canvas(256, 256);
        ArtKit.WhitePanel(c, 32, 24, 192, 192, 40);
        // Each border is 8 more than the panel's margin plus its 40 corner: 32 + 40 = 72 gives 80
        // at the sides, 24 + 40 = 64 gives 72 at the top, and 40 + 40 = 80 gives 88 at the bottom.
        return c.ToSprite(name, new SliceBorder(80, 72, 80, 88));
    }

    public static Sprite Button(string name, Color color)
    {
        var c = new Canvas(ButtonWidth, ButtonHeight);
        // 58 is half of the 116 left when the 12 lip is taken from the height of 128, which makes
        // the ends fully round. They finish at 20 + 58 = 78, inside the 84 slice border.
        ArtKit.RaisedButton(c, 20, 8, 400, 128, 58, color, lip: 12);
        return c.ToSprite(name, new SliceBorder(84, 0, 84, 0));
    }

    public static Sprite Close(string name)
    {
        var c = new Canvas(128, 128);
        // Centred at y 60, not 64, to leave 18 pixels below the disc and 10 above, since the
        // shadow falls downwards.
        var disc = new Circle(64, 60, 50);
        c.Shadow(disc, 0, 6, 12, Shadow);
        c.Fill(disc, Color.White);
        var face = new Circle(64, 60, 42);
        c.Fill(face, new RadialGradient(52, 44, 60, 60,
            new GradientStop(0, Lighten(ButtonRed, 0.35f)), new GradientStop(0.6f, ButtonRed), new GradientStop(1, Darken(ButtonRed, 0.3f))));
        // Joined into one shape so the translucent copy below blends once; two separate fills at
        // alpha 0.6 would reach 0.84 where the bars cross.
        var cross = new Capsule(48, 44, 80, 76, 6.5f).Union(new Capsule(80, 44, 48, 76, 6.5f));
        c.Fill(cross.Translate(0, 3), Darken(ButtonRed, 0.45f).WithAlpha(0.6f));
        c.Fill(cross, Color.White);
        c.Fill(new Ellipse(54, 36, 18, 9), Color.White.WithAlpha(0.35f), BlendMode.Atop);
        return c.ToSprite(name);
    }

    public static Sprite Backdrop(string name)
    {
        // A single flat colour looks the same at any stretch, so 8 by 8 pixels are enough.
        var c = new Canvas(8, 8);
        c.FillAll(InkDeep.WithAlpha(0.72f));
        return c.ToSprite(name);
    }

    /// <summary>A ring with a bright head and a fading tail; spun by the loading overlay.</summary>
    public static Sprite Loader(string name)
    {
        var c = new Canvas(160, 160);
        const float cx = 80, cy = 80, r = 58, t = 16;
        c.Fill(Circle.Ring(cx, cy, r + (t / 2), r - (t / 2)), Color.White.WithAlpha(0.14f));
        // The ramp starts a little before the tail so its round cap stays transparent.
        var sweep = new ConicGradient(cx, cy, -100,
            new GradientStop(0.03f, Gold.WithAlpha(0f)),
            new GradientStop(0.45f, Gold.WithAlpha(0.55f)),
            new GradientStop(0.78f, Color.Lerp(Gold, Color.White, 0.7f)));
        // The arc runs 270 degrees from -90 and ends at 180, on the left. Counted from the
        // gradient's start at -100, its ends lie at 10/360 = 0.03 and 280/360 = 0.78, which are
        // the outer stops; change the angles and stops together.
        c.Fill(new Arc(cx, cy, r, t, -90, 270), sweep);
        // Sits on the arc's end at (22, 80) with half the ring's thickness as radius, so it caps
        // the bright end exactly.
        var head = new Circle(cx - r, cy, t * 0.5f);
        c.Shadow(head, 0, 0, 20, Gold.WithAlpha(0.8f), BlendMode.Add);
        c.Fill(head, Color.White);
        return c.ToSprite(name);
    }

    public static Sprite Coin(string name)
    {
        var c = new Canvas(128, 128);
        ArtKit.Coin(c, 64, 60, 52);
        return c.ToSprite(name);
    }

    public static Sprite Toggle(string name, bool on)
    {
        var c = new Canvas(200, 112);
        var track = new RoundedRect(12, 16, 176, 80, 40);
        c.Shadow(track, 0, 4, 10, Shadow.WithAlpha(0.35f));
        var color = on ? ButtonGreen : Rgb(120, 122, 146);
        c.Fill(track, LinearGradient.Vertical(16, 96, Darken(color, 0.25f), color, Lighten(color, 0.15f)));
        // Subtracting the track shifted down by 7 leaves a thin strip along its top edge, which
        // reads as an inner shadow.
        c.Fill(track.Subtract(track.Translate(0, 7)), Color.Black.WithAlpha(0.25f), BlendMode.Atop);
        c.Stroke(track.Expand(-1), 2, Darken(color, 0.35f).WithAlpha(0.7f), BlendMode.Atop);
        // The knob centres are those of the track's round ends: 12 + 40 = 52 when off, 188 - 40 =
        // 148 when on.
        var kx = on ? 148f : 52f;
        var knob = new Circle(kx, 54, 33);
        c.Shadow(knob, 0, 5, 10, Shadow);
        c.Fill(knob, LinearGradient.Vertical(21, 87, Color.White, Rgb(222, 224, 240)));
        c.Stroke(knob.Expand(-1), 2, PanelEdge, BlendMode.Atop);
        return c.ToSprite(name);
    }

    public static Sprite InputField(string name)
    {
        var c = new Canvas(160, 120);
        var field = new RoundedRect(8, 8, 144, 104, 26);
        c.Fill(field, Rgb(246, 246, 252));
        c.Fill(field.Subtract(field.Translate(0, 5)), Rgb(30, 20, 80, 0.18f), BlendMode.Atop);
        c.Stroke(field.Expand(-1.5f), 3, Rgb(190, 186, 226), BlendMode.Atop);
        // The corners end at 8 + 26 = 34 and the inner shadow's curve at 39, so a border of 40
        // keeps both from stretching.
        return c.ToSprite(name, new SliceBorder(40, 40, 40, 40));
    }

    /// <summary>A title banner with folded ends.</summary>
    public static Sprite Ribbon(string name)
    {
        var c = new Canvas(720, 170);
        var fold = Darken(ButtonViolet, 0.45f);
        foreach (var dir in new[] { -1f, 1f })
        {
            var x = 360 + (dir * 300);
            // With dir -1, x is 60 and the tail reaches out to 4, with its notch at 24. The band
            // starts at 40 and covers the inner 20 pixels, hiding the join.
            var tail = Polygon.Of([new(x, 60), new(x + (dir * 56), 60), new(x + (dir * 36), 98), new(x + (dir * 56), 136), new(x, 136)]);
            c.Shadow(tail, 0, 6, 10, Shadow);
            c.Fill(tail, Darken(ButtonViolet, 0.2f));
        }

        var band = new RoundedRect(40, 24, 640, 100, 18);
        c.Shadow(band, 0, 10, 18, Shadow);
        // A second loop, because the folds must come after the band's shadow, or it would darken
        // them, while the tails must lie beneath it.
        foreach (var dir in new[] { -1f, 1f })
        {
            var x = 360 + (dir * 300);
            c.Fill(Polygon.Of([new(x, 124), new(x - (dir * 20), 124), new(x, 140)]), fold);
        }

        c.Fill(band, LinearGradient.Vertical(24, 124, Lighten(ButtonViolet, 0.3f), ButtonViolet, Darken(ButtonViolet, 0.15f)));
        c.Stroke(band.Expand(-3), 5, ArtKit.GoldPaint(24, 124), BlendMode.Atop);
        c.Fill(new RoundedRect(60, 32, 600, 36, 14), Color.White.WithAlpha(0.22f), BlendMode.Atop);
        // Tails, folds and rounded corners all end by x 80 on the left, mirrored on the right, so
        // 110 keeps them out of the stretched middle.
        return c.ToSprite(name, new SliceBorder(110, 0, 110, 0));
    }

    public static Sprite IconBack(string name)
    {
        var c = new Canvas(112, 112);
        RoundIcon(c, ButtonBlue);
        // The two strokes meet at (42, 56), which makes the arrow point left.
        var chevron = new Capsule(62, 36, 42, 56, 7).Union(new Capsule(42, 56, 62, 76, 7));
        c.Fill(chevron.Translate(0, 3), Darken(ButtonBlue, 0.5f).WithAlpha(0.5f));
        c.Fill(chevron, Color.White);
        return c.ToSprite(name);
    }

    public static Sprite IconSettings(string name)
    {
        var c = new Canvas(112, 112);
        RoundIcon(c, ButtonViolet);
        Shape gear = new Circle(56, 56, 24);
        for (var i = 0; i < 8; i++)
        {
            // Each tooth starts as the one at the top, from y 22 to 38. The body begins at y 32,
            // so 6 pixels overlap and 10 stick out; eight turns of 45 degrees complete the circle.
            gear = gear.Union(TransformedShape.Rotate(new RoundedRect(50, 22, 12, 16, 3), i * 45, 56, 56));
        }

        gear = gear.Subtract(new Circle(56, 56, 10));
        c.Fill(gear.Translate(0, 3), Darken(ButtonViolet, 0.5f).WithAlpha(0.5f));
        c.Fill(gear, Color.White);
        return c.ToSprite(name);
    }

    public static Sprite Background(string name, int width, int height)
    {
        var c = new Canvas(width, height);
        // The seed is the width, so backgrounds of equal width share it whatever their height.
        ArtKit.Sky(c, width / 2f, height * 0.3f, rays: false, motifSeed: width);
        return c.ToSprite(name);
    }

    /// <summary>
    /// Paints the base of the round icons and must run before the glyph, which it would otherwise
    /// cover. Its coordinates are fixed for a 112 by 112 canvas.
    /// </summary>
    private static void RoundIcon(Canvas c, Color color)
    {
        var disc = new Circle(56, 52, 46);
        c.Shadow(disc, 0, 6, 12, Shadow);
        // The same circle 6 pixels lower; the disc painted over it leaves only a dark lip at the
        // bottom.
        c.Fill(new Circle(56, 58, 46), Darken(color, 0.4f));
        c.Fill(disc, LinearGradient.Vertical(6, 98, Lighten(color, 0.3f), color));
        c.Fill(new Ellipse(56, 30, 32, 16), Color.White.WithAlpha(0.25f), BlendMode.Atop);
    }
}
