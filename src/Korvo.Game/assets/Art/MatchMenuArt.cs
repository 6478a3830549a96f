/*
 * Supplies three pictures for the match's result screens: a ray burst, a trophy cup and a minus
 * button. Register hands the sprite library one drawing function per path, and AllPaths lists the
 * same paths for callers that need to go through them. A new picture therefore needs a constant,
 * an entry in AllPaths and a Register line. The drawing methods are private, so the pictures are
 * reached through the library.
 */
using System.Numerics;
using Korvo.Platform.Art;
using Korvo.Platform.Art.Paints;
using Korvo.Platform.Art.Shapes;
using Korvo.Platform.Rendering;
using static Korvo.Game.Assets.Art.KorvoPalette;

namespace Korvo.Game.Assets.Art;

/// <summary>Pictures of the match screen's result screens.</summary>
internal static class MatchMenuArt
{
    public const string WinBurst = "Play/win_burst";
    public const string Trophy = "Play/trophy";

    /// <summary>The fee stepper's "−" (the "+" is the lobby's plus icon).</summary>
    public const string Minus = "Lobby/icon_minus";

    /// <summary>
    /// Must list the same paths as Register; nothing checks that the two agree.
    /// </summary>
    public static IReadOnlyList<string> AllPaths { get; } = [WinBurst, Trophy, Minus];

    /// <summary>
    /// The lambdas postpone drawing until the library invokes them, and each path serves both as
    /// the key and as the sprite's name.
    /// </summary>
    public static void Register(SpriteLibrary library)
    {
        library.Register(WinBurst, () => Burst(WinBurst));
        library.Register(Trophy, () => Cup(Trophy));
        library.Register(Minus, () => MinusIcon(Minus));
    }

    private static Sprite MinusIcon(string name)
    {
        var c = new Canvas(96, 96);
        var disc = new Circle(48, 46, 38);
        c.Shadow(disc, 0, 4, 8, Shadow);
        // The same disc 4 pixels lower in a darker red shows as a lip under the button face.
        c.Fill(new Circle(48, 50, 38), Darken(ButtonRed, 0.4f));
        c.Fill(disc, LinearGradient.Vertical(8, 84, Lighten(ButtonRed, 0.3f), ButtonRed));
        c.Fill(new Capsule(30, 46, 66, 46, 6), Color.White);
        return c.ToSprite(name);
    }

    /// <summary>Gold rays around a warm glow, with a few sparkles.</summary>
    private static Sprite Burst(string name)
    {
        const int size = 512;
        const float c0 = size / 2f;
        var c = new Canvas(size, size);
        c.FillAll(new RadialGradient(c0, c0, c0, c0,
            new GradientStop(0, GoldLight.WithAlpha(0.85f)), new GradientStop(0.35f, Gold.WithAlpha(0.45f)), new GradientStop(1, Gold.WithAlpha(0f))));
        const int rays = 16;
        // All wedges go into one polygon with 16 outlines, so the translucent rays are filled in a
        // single pass with one shared gradient.
        var wedges = new Vector2[rays][];
        for (var i = 0; i < rays; i++)
        {
            var a0 = i * 2f * MathF.PI / rays;
            // Rays start every 22.5° and are 9° wide (180° / 16 × 0.8), so ray 1 spans 22.5° to
            // 31.5° and gaps of 13.5° remain.
            var a1 = a0 + (MathF.PI / rays * 0.8f);
            wedges[i] =
            [
                new(c0, c0),
                new(c0 + (MathF.Cos(a0) * c0), c0 + (MathF.Sin(a0) * c0)),
                new(c0 + (MathF.Cos(a1) * c0), c0 + (MathF.Sin(a1) * c0)),
            ];
        }

        c.Fill(new Polygon(wedges), new RadialGradient(c0, c0, c0, c0,
            new GradientStop(0, Color.White.WithAlpha(0.75f)), new GradientStop(0.5f, GoldLight.WithAlpha(0.35f)), new GradientStop(1, Gold.WithAlpha(0f))));
        // Fixed seed, so the sparkles fall in the same places each time; angle, distance and size
        // are drawn in that order, and changing the order moves them.
        var rnd = new Random(7);
        for (var i = 0; i < 14; i++)
        {
            var a = (float)rnd.NextDouble() * MathF.PI * 2;
            // Distance lies between 115 and 230 pixels from the centre. The largest sparkle has a
            // radius just under 25.6, so even the outermost one stays within the half width of
            // 256.
            var r = (0.45f + ((float)rnd.NextDouble() * 0.45f)) * c0;
            var x = c0 + (MathF.Cos(a) * r);
            var y = c0 + (MathF.Sin(a) * r);
            var s = 6 + ((float)rnd.NextDouble() * 10);
            c.Fill(Polygon.Star(x, y, s * 1.6f, s * 0.35f, 4), Color.White.WithAlpha(0.9f));
        }

        return c.ToSprite(name);
    }

    /// <summary>A gold cup with two handles on a stepped base, a star on its face.</summary>
    private static Sprite Cup(string name)
    {
        const int size = 360;
        var c = new Canvas(size, size);
        const float cx = size / 2f;
        var bowl = new PathBuilder()
            .MoveTo(cx - 110, 40)
            .LineTo(cx + 110, 40)
            .CubicTo(cx + 110, 170, cx + 60, 210, cx, 214)
            .CubicTo(cx - 60, 210, cx - 110, 170, cx - 110, 40)
            .Close()
            .Build();
        // Two half circles centred on the rim's ends: the left starts at 90° and the right at
        // −90°, so each bulges outwards. With the 6 pixel outline they span x = 10 to 350 on the
        // 360 pixel canvas.
        var handles = new Arc(cx - 110, 100, 44, 20, 90, 180).Union(new Arc(cx + 110, 100, 44, 20, -90, 180));
        var stem = new RoundedRect(cx - 20, 206, 40, 60, 10);
        var collar = new RoundedRect(cx - 56, 258, 112, 26, 10);
        var plinth = new RoundedRect(cx - 96, 280, 192, 56, 14);
        // Neighbouring parts overlap by a few pixels, for example the stem from y = 206 under a
        // bowl ending at 214. The union gives one silhouette, so shadow and outline show no lines
        // between the parts.
        var whole = bowl.Union(handles).Union(stem).Union(collar).Union(plinth);

        c.Shadow(whole, 0, 10, 18, Shadow);
        c.Fill(whole.Expand(6), GoldEdge);
        // One paint shared by handles, stem and collar keeps their shading continuous from y = 30
        // to 300.
        var gold = ArtKit.GoldPaint(30, 300);
        c.Fill(handles, gold);
        c.Fill(stem, gold);
        c.Fill(collar, gold);
        // Drawn after handles and stem to cover their inner ends. The gradient runs sideways, with
        // its light band at 0.3, or x = 136, so that the bowl looks round.
        c.Fill(bowl, new LinearGradient(cx - 110, 0, cx + 110, 0,
            new GradientStop(0, GoldDeep), new GradientStop(0.3f, GoldLight), new GradientStop(0.55f, Gold), new GradientStop(1, GoldDeep)));
        c.Fill(new Ellipse(cx, 44, 106, 14), Darken(GoldDeep, 0.2f));
        c.Fill(plinth, LinearGradient.Vertical(280, 336, Rgb(120, 70, 200), Ink));
        c.Fill(new RoundedRect(cx - 60, 296, 120, 24, 8), ArtKit.GoldPaint(296, 320));
        var star = Polygon.Star(cx, 122, 50, 22);
        c.Fill(star.Translate(0, 4), GoldEdge.WithAlpha(0.7f));
        c.Fill(star, Color.White.WithAlpha(0.95f));
        c.Fill(new Ellipse(cx - 60, 90, 14, 40), Color.White.WithAlpha(0.35f), BlendMode.Atop);
        return c.ToSprite(name);
    }
}
