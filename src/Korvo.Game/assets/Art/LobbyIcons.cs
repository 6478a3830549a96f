/*
 * Paints the lobby's icons from simple shapes joined and cut with Union, Subtract and Intersect.
 * The round buttons follow one path: Disc makes a canvas with the coloured button on it, the
 * method builds a glyph shape, Glyph paints it in white over a dark drop, and ToSprite turns the
 * canvas into the result. Radio, Profile, Plus, Trophy, Lost and Flag paint on canvases of their
 * own and skip Disc and Glyph. Later fills cover earlier ones, so the order of the calls decides
 * what is visible. Glyph coordinates are written as numbers around the disc centre (80, 76).
 */
using System.Numerics;
using Korvo.Platform.Art;
using Korvo.Platform.Art.Fonts;
using Korvo.Platform.Art.Paints;
using Korvo.Platform.Art.Shapes;
using Korvo.Platform.Rendering;
using static Korvo.Game.Assets.Art.KorvoPalette;

namespace Korvo.Game.Assets.Art;

/// <summary>Round glossy icon buttons of the lobby (white glyph on a coloured disc) and the small marks.</summary>
internal static class LobbyIcons
{
    /// <summary>Icon canvases are this square size; the disc is centred slightly above the middle.</summary>
    public const int Size = 160;

    /// <summary>
    /// The glyph methods repeat 80 and 76 as literals, so moving the centre here would shift the
    /// disc but leave the glyphs behind. Cy is 4 above the canvas middle, which leaves more room
    /// below for the drop and shadow.
    /// </summary>
    private const float Cx = 80;
    private const float Cy = 76;
    private static readonly Color OffGrey = Rgb(132, 128, 160);

    public static Sprite Sound(string name, bool on)
    {
        var c = Disc(on ? ButtonGreen : OffGrey);
        // The outline is a small box that widens into a cone on the right; Expand(3) then thickens
        // it.
        var speaker = Polygon.Of(new(48, 64), new(62, 64), new(82, 46), new(82, 106), new(62, 88), new(48, 88));
        Shape glyph = speaker.Expand(3);
        if (on)
        {
            // Both waves start at -50 degrees and sweep 100, so they are symmetric about the line
            // through the speaker's middle at y = 76.
            glyph = glyph.Union(new Arc(86, 76, 16, 7, -50, 100)).Union(new Arc(86, 76, 30, 7, -50, 100));
        }
        else
        {
            // Two crossed strokes form the mute mark, centred on (106, 76) beside the speaker.
            glyph = glyph.Union(new Capsule(94, 62, 118, 90, 4.5f)).Union(new Capsule(118, 62, 94, 90, 4.5f));
        }

        Glyph(c, glyph, on ? ButtonGreen : OffGrey);
        return c.ToSprite(name);
    }

    public static Sprite Vibrate(string name, bool on)
    {
        var color = on ? ButtonBlue : OffGrey;
        var c = Disc(color);
        // Cutting the smaller rectangle out leaves a frame 6 wide at the sides, with 14 left below
        // the screen (96 to 110).
        var phone = new RoundedRect(62, 42, 36, 68, 8).Subtract(new RoundedRect(68, 50, 24, 46, 3));
        Shape glyph = phone.Union(new Circle(80, 103, 3));
        foreach (var side in new[] { -1f, 1f })
        {
            // The side value mirrors the zigzag: -1 starts at x = 50 and swings out to 44, while 1
            // starts at 110 and swings out to 116.
            var x = 80 + (side * 30);
            var zig = new PathBuilder().MoveTo(x, 54).LineTo(x + (side * 6), 62).LineTo(x, 70).LineTo(x + (side * 6), 78)
                .LineTo(x, 86).LineTo(x + (side * 6), 94).Build();
            glyph = glyph.Union(Polyline(zig, 3));
        }

        if (!on)
        {
            // The wide cut must come before the thin stroke. It clears a channel of radius 8, and
            // the slash of radius 4.5 then sits in it with a gap of about 3.5 on either side. In
            // the opposite order the cut would remove the slash.
            glyph = glyph.Subtract(new Capsule(50, 44, 112, 108, 8)).Union(new Capsule(52, 46, 110, 106, 4.5f));
        }

        Glyph(c, glyph, color);
        return c.ToSprite(name);
    }

    /// <summary>A radio mark: an inset white well with a violet ring, and a glossy green dot when chosen.</summary>
    public static Sprite Radio(string name, bool on)
    {
        var c = new Canvas(80, 80);
        var well = new Circle(40, 40, 32);
        c.Shadow(well, 0, 3, 6, Shadow.WithAlpha(0.35f));
        // The outer disc shows only as a ring 5 wide (32 - 27) once the well is painted over it.
        // That ring is dark green when chosen and lilac otherwise.
        c.Fill(well, on ? Darken(ButtonGreen, 0.25f) : Rgb(178, 170, 214));
        c.Fill(new Circle(40, 40, 27), LinearGradient.Vertical(13, 67, Rgb(226, 224, 240), Color.White));
        if (on)
        {
            var dot = new Circle(40, 40, 18);
            c.Shadow(dot, 0, 2, 5, Darken(ButtonGreen, 0.5f).WithAlpha(0.5f));
            c.Fill(dot, new RadialGradient(34, 33, 22, 22,
                new GradientStop(0, Lighten(ButtonGreen, 0.45f)), new GradientStop(0.7f, ButtonGreen), new GradientStop(1, Darken(ButtonGreen, 0.2f))));
            c.Fill(new Ellipse(35, 31, 7, 4), Color.White.WithAlpha(0.7f));
        }

        return c.ToSprite(name);
    }

    /// <summary>The default profile picture: a white figure on a violet disc.</summary>
    public static Sprite Profile(string name)
    {
        var c = new Canvas(Size, Size);
        var disc = new Circle(80, 80, 74);
        c.Fill(disc, new RadialGradient(60, 50, 110, 110,
            new GradientStop(0, Lighten(ButtonViolet, 0.35f)), new GradientStop(1, Darken(ButtonViolet, 0.35f))));
        // The shoulders' ellipse reaches down to y = 180, past the 160 canvas; intersecting with
        // the disc below trims it to the round edge.
        var figure = new Circle(80, 62, 24).Union(new Ellipse(80, 138, 50, 42));
        c.Fill(figure.Intersect(disc), Color.White.WithAlpha(0.92f), BlendMode.Atop);
        return c.ToSprite(name);
    }

    public static Sprite Stats(string name)
    {
        var c = Disc(ButtonYellow);
        // The three bars end on the same line: 78 + 30, 62 + 46 and 48 + 60 all give 108. The base
        // stroke starts at 111, which leaves a gap of 3.
        Shape bars = new RoundedRect(52, 78, 14, 30, 3).Union(new RoundedRect(73, 62, 14, 46, 3)).Union(new RoundedRect(94, 48, 14, 60, 3));
        bars = bars.Union(new Capsule(46, 114, 114, 114, 3));
        Glyph(c, bars, ButtonYellow);
        return c.ToSprite(name);
    }

    public static Sprite Exit(string name)
    {
        var c = Disc(ButtonRed);
        // The cut-out runs down to y = 108, the same as the frame's bottom, so the doorway is open
        // below and closed on the other three sides.
        var door = new RoundedRect(52, 44, 36, 64, 5).Subtract(new RoundedRect(58, 50, 24, 58, 2));
        var arrow = new Capsule(78, 76, 116, 76, 5).Union(Polygon.Of(new(104, 62), new(120, 76), new(104, 90)).Expand(2));
        Glyph(c, door.Union(arrow), ButtonRed);
        return c.ToSprite(name);
    }

    public static Sprite Share(string name)
    {
        var c = Disc(ButtonBlue);
        var a = new Vector2(104, 52);
        var b = new Vector2(56, 76);
        var d = new Vector2(104, 100);
        // Node b is the hub: the links run from a to b and from b to d, with none between a and d.
        Shape glyph = new Circle(a.X, a.Y, 11).Union(new Circle(b.X, b.Y, 11)).Union(new Circle(d.X, d.Y, 11))
            .Union(new Capsule(a.X, a.Y, b.X, b.Y, 4)).Union(new Capsule(b.X, b.Y, d.X, d.Y, 4));
        Glyph(c, glyph, ButtonBlue);
        return c.ToSprite(name);
    }

    public static Sprite Tutorial(string name, OutlineFont font)
    {
        var c = Disc(ButtonViolet);
        Glyph(c, font.TextCentered("?", 74, 80, 76), ButtonViolet);
        return c.ToSprite(name);
    }

    public static Sprite Logout(string name)
    {
        var c = Disc(ButtonRed);
        // A sweep of 300 degrees leaves a 60 degree gap at the top, where the upright bar stands.
        var ring = new Arc(80, 80, 26, 9, -60, 300);
        var bar = new Capsule(80, 44, 80, 76, 5);
        Glyph(c, ring.Union(bar), ButtonRed);
        return c.ToSprite(name);
    }

    public static Sprite Settings(string name)
    {
        var c = Disc(ButtonViolet);
        Shape gear = new Circle(80, 76, 26);
        for (var i = 0; i < 8; i++)
        {
            // The tooth is drawn once at the top, spanning y 38 to 56, and turned about the disc
            // centre in steps of 45 degrees. It overlaps the body, whose top is at 76 - 26 = 50,
            // so no seam shows.
            gear = gear.Union(TransformedShape.Rotate(new RoundedRect(73, 38, 14, 18, 4), i * 45, 80, 76));
        }

        Glyph(c, gear.Subtract(new Circle(80, 76, 11)), ButtonViolet);
        return c.ToSprite(name);
    }

    public static Sprite Plus(string name)
    {
        var c = new Canvas(96, 96);
        var disc = new Circle(48, 46, 38);
        c.Shadow(disc, 0, 4, 8, Shadow);
        // The same disc 4 lower and darker, painted first so that only a thin lip shows under the
        // button.
        c.Fill(new Circle(48, 50, 38), Darken(ButtonGreen, 0.4f));
        c.Fill(disc, LinearGradient.Vertical(8, 84, Lighten(ButtonGreen, 0.3f), ButtonGreen));
        var cross = new Capsule(48, 28, 48, 64, 6).Union(new Capsule(30, 46, 66, 46, 6));
        c.Fill(cross, Color.White);
        return c.ToSprite(name);
    }

    /// <summary>A gold cup on a plinth.</summary>
    public static Sprite Trophy(string name)
    {
        var c = new Canvas(120, 120);
        var cup = new PathBuilder().MoveTo(34, 22).LineTo(86, 22).CubicTo(86, 58, 74, 70, 60, 72).CubicTo(46, 70, 34, 58, 34, 22).Close().Build();
        // The left handle covers 90 to 270 degrees and the right one -90 to 90, so both bulge away
        // from the cup.
        var handles = new Arc(34, 38, 14, 7, 90, 180).Union(new Arc(86, 38, 14, 7, -90, 180));
        var stem = new RoundedRect(54, 70, 12, 16, 2);
        var plinth = new RoundedRect(38, 86, 44, 18, 5);
        var whole = cup.Union(handles).Union(stem).Union(plinth);
        c.Shadow(whole, 0, 4, 8, Shadow);
        // The enlarged shape goes down first; the gold then covers all but a dark edge 3 wide. The
        // gold gradient ends at 104, the bottom of the plinth (86 + 18).
        c.Fill(whole.Expand(3), GoldEdge);
        c.Fill(whole, ArtKit.GoldPaint(20, 104));
        c.Fill(new Ellipse(50, 36, 6, 12), Color.White.WithAlpha(0.5f), BlendMode.Atop);
        c.Fill(Polygon.Star(60, 42, 11, 5), Lighten(Gold, 0.5f), BlendMode.Atop);
        return c.ToSprite(name);
    }

    /// <summary>A cracked grey shield for games lost.</summary>
    public static Sprite Lost(string name)
    {
        var c = new Canvas(120, 120);
        var shield = new PathBuilder().MoveTo(60, 16).LineTo(96, 28).CubicTo(96, 70, 82, 92, 60, 104).CubicTo(38, 92, 24, 70, 24, 28).Close().Build();
        c.Shadow(shield, 0, 4, 8, Shadow);
        // The colours are derived from ButtonRed, so the shield comes out red and follows that
        // palette entry.
        c.Fill(shield.Expand(3), Darken(ButtonRed, 0.45f));
        c.Fill(shield, LinearGradient.Vertical(16, 104, Lighten(ButtonRed, 0.25f), Darken(ButtonRed, 0.1f)));
        var crack = Polyline(new PathBuilder().MoveTo(60, 18).LineTo(52, 46).LineTo(66, 58).LineTo(56, 84).Build(), 4);
        c.Fill(crack, Darken(ButtonRed, 0.55f), BlendMode.Atop);
        c.Fill(new Ellipse(44, 36, 8, 14), Color.White.WithAlpha(0.35f), BlendMode.Atop);
        return c.ToSprite(name);
    }

    /// <summary>A waving flag for the nationality row.</summary>
    public static Sprite Flag(string name)
    {
        var c = new Canvas(120, 120);
        // The pole's right side is at 26 + 8 = 34, exactly where the cloth begins.
        var pole = new RoundedRect(26, 14, 8, 94, 4);
        var cloth = new PathBuilder().MoveTo(34, 20).CubicTo(56, 10, 70, 32, 96, 22).LineTo(96, 64).CubicTo(70, 74, 56, 52, 34, 62).Close().Build();
        c.Shadow(cloth.Union(pole), 0, 4, 8, Shadow);
        c.Fill(pole, LinearGradient.Horizontal(26, 34, Rgb(220, 220, 236), Rgb(150, 150, 176)));
        c.Fill(new Circle(30, 14, 7), ArtKit.GoldPaint(7, 21));
        c.Fill(cloth, LinearGradient.Horizontal(34, 96, Lighten(ButtonBlue, 0.2f), Darken(ButtonBlue, 0.15f)));
        c.Fill(Polygon.Star(64, 42, 11, 5), Color.White, BlendMode.Atop);
        return c.ToSprite(name);
    }

    /// <summary>A glossy disc with a white rim; the glyph goes on top.</summary>
    internal static Canvas Disc(Color color)
    {
        var c = new Canvas(Size, Size);
        var rim = new Circle(Cx, Cy, 66);
        c.Shadow(rim, 0, 8, 16, Shadow);
        // Layers go from back to front: a dark copy 6 lower for depth, the pale rim of radius 66,
        // then the face of radius 58, which leaves a rim 8 wide. The canvas is returned unfinished
        // so that the caller can add its glyph before calling ToSprite.
        c.Fill(new Circle(Cx, Cy + 6, 66), Darken(color, 0.45f));
        c.Fill(rim, LinearGradient.Vertical(Cy - 66, Cy + 66, Color.White, Rgb(222, 222, 238)));
        var face = new Circle(Cx, Cy, 58);
        c.Fill(face, new RadialGradient(Cx - 18, Cy - 26, 90, 90,
            new GradientStop(0, Lighten(color, 0.35f)), new GradientStop(0.6f, color), new GradientStop(1, Darken(color, 0.28f))));
        c.Fill(new Ellipse(Cx, Cy - 32, 38, 18), Color.White.WithAlpha(0.28f), BlendMode.Atop);
        return c;
    }

    /// <summary>A white glyph with a soft dark drop below it.</summary>
    internal static void Glyph(Canvas c, Shape glyph, Color color)
    {
        // The drop is tinted from the disc's own colour, so callers pass the colour they gave to
        // Disc. It must be painted before the white glyph or it would cover it.
        c.Fill(glyph.Translate(0, 4), Darken(color, 0.5f).WithAlpha(0.55f));
        c.Fill(glyph, Color.White);
    }

    /// <summary>The open path of a built polygon stroked as a line of the given width.</summary>
    internal static Shape Polyline(Polygon path, float width)
    {
        // Only the first contour is used, and it needs at least one point, otherwise the next line
        // throws. A single point gives a dot.
        var pts = path.Contours[0];
        Shape line = new Circle(pts[0].X, pts[0].Y, width / 2f);
        for (var i = 1; i < pts.Length; i++)
        {
            // Neighbouring capsules share an end point, so the joins come out round. No segment is
            // added from the last point back to the first, and width is halved because a capsule
            // takes a radius.
            line = line.Union(new Capsule(pts[i - 1].X, pts[i - 1].Y, pts[i].X, pts[i].Y, width / 2f));
        }

        return line;
    }
}
