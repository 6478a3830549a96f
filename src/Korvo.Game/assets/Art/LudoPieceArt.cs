/*
 * Draws the moving pieces of the match, the tokens and dice, together with the glows, rings and
 * sparks that accompany them. Each method paints a canvas of fixed size from back to front and
 * returns it as a sprite; pawn and die bodies come from ArtKit, so those shapes are shared with
 * other pictures. Several effects are plain white with varying alpha, which leaves their hue to a
 * tint. The methods keep no state between calls.
 */
using Korvo.Platform.Art;
using Korvo.Platform.Art.Paints;
using Korvo.Platform.Art.Shapes;
using Korvo.Platform.Rendering;
using static Korvo.Game.Assets.Art.KorvoPalette;

namespace Korvo.Game.Assets.Art;

/// <summary>Tokens, dice and the board's effects.</summary>
internal static class LudoPieceArt
{
    public static Sprite Token(string name, Color colour)
    {
        var c = new Canvas(128, 164);
        ArtKit.Pawn(c, 64, 150, 140, colour);
        return c.ToSprite(name);
    }

    /// <summary>The selection ring: bright dashes with a soft golden glow.</summary>
    public static Sprite TokenRing(string name)
    {
        var c = new Canvas(112, 112);
        const float cx = 56, cy = 56, r = 46;
        c.Shadow(Circle.Ring(cx, cy, r + 3, r - 3), 0, 0, 10, Gold.WithAlpha(0.9f), BlendMode.Add);
        // Twelve dashes at 30° steps, each sweeping 17°, leave gaps of 13°. The dark copy widened
        // by 1.5 is filled first so that it remains as an outline around the white dash.
        for (var i = 0; i < 12; i++)
        {
            var arc = new Arc(cx, cy, r, 7, i * 30, 17);
            c.Fill(arc.Expand(1.5f), GoldDeep);
            c.Fill(arc, Color.White);
        }

        return c.ToSprite(name);
    }

    public static Sprite Die(string name, int face, float rotation = 0)
    {
        var c = new Canvas(128, 128);
        ArtKit.Die(c, 64, 60, 96, rotation, face);
        return c.ToSprite(name);
    }

    /// <summary>A rolling frame: a tilted die with motion streaks.</summary>
    public static Sprite RollFrame(string name, int frame)
    {
        var c = new Canvas(128, 128);
        // Frames 0 to 7 put the streaks at 0°, 45° … 315°, so frame 8 would match frame 0 and the
        // cycle closes without a jump.
        var sweep = frame * 45f;
        // Each further streak lies 7 pixels nearer the centre and is thinner, shorter and fainter
        // than the one before.
        for (var i = 0; i < 3; i++)
        {
            var arc = new Arc(64, 62, 54 - (i * 7), 4 - i, sweep + 150 + (i * 25), 70 - (i * 12));
            c.Fill(arc, Color.White.WithAlpha(0.55f - (i * 0.12f)));
        }

        // Scatters the tilt over −45° to 44° without a random source: frames 0, 1, 2 and 3 give
        // −45°, −8°, 29° and −24°.
        var rotation = ((frame * 37) % 90) - 45f;
        var size = 86 + ((frame % 3) * 5);
        // Steps of 5 modulo 6 show the faces 1, 6, 5, 4, 3, 2, 1, 6, so neighbouring frames always
        // differ and the value stays within 1 to 6.
        ArtKit.Die(c, 64, 60, size, rotation, ((frame * 5) % 6) + 1);
        return c.ToSprite(name);
    }

    /// <summary>The die waiting for a roll: a blank face with a golden "roll" arrow.</summary>
    public static Sprite ReloadDie(string name)
    {
        var c = new Canvas(128, 128);
        ArtKit.Die(c, 64, 60, 96, -8, 1);
        // Hides the pip of face 1. The cover is centred on (64, 60) and turned by −8°, the same
        // pivot and angle as the die beneath; if one changes, the other must follow.
        var cover = TransformedShape.Rotate(new RoundedRect(30, 26, 68, 68, 14), -8, 64, 60);
        c.Fill(cover, Rgb(244, 244, 252));
        var arc = new Arc(64, 60, 24, 9, -200, 250);
        c.Fill(arc.Expand(2.5f), GoldEdge);
        c.Fill(arc, ArtKit.GoldPaint(34, 86));
        // The arc starts at −200° and sweeps 250°, so it ends at 50°. The arrowhead is placed
        // around that end point, about (79, 78); a different start or sweep needs a new angle
        // here.
        var a = 50 * MathF.PI / 180f;
        float hx = 64 + (24 * MathF.Cos(a)), hy = 60 + (24 * MathF.Sin(a));
        var head = Polygon.Of(new(hx - 14, hy - 4), new(hx + 12, hy - 10), new(hx + 4, hy + 14));
        c.Fill(head.Expand(2.5f), GoldEdge);
        c.Fill(head, Gold);
        return c.ToSprite(name);
    }

    /// <summary>A footprint puff, white so that the walking token's colour tints it.</summary>
    public static Sprite FootPrint(string name)
    {
        var c = new Canvas(64, 64);
        c.Fill(new Circle(32, 32, 26), new RadialGradient(32, 32, 26, 26,
            new GradientStop(0, Color.White.WithAlpha(0.55f)), new GradientStop(0.7f, Color.White.WithAlpha(0.35f)), new GradientStop(1, Color.White.WithAlpha(0f))));
        c.Stroke(new Circle(32, 32, 21), 4, Color.White.WithAlpha(0.9f));
        return c.ToSprite(name);
    }

    public static Sprite Glow(string name)
    {
        var c = new Canvas(192, 192);
        // Alpha reaches zero at radius 96, the distance from the centre to the canvas edges, so
        // the glow ends without a visible border.
        c.FillAll(new RadialGradient(96, 96, 96, 96,
            new GradientStop(0, Color.White), new GradientStop(0.35f, Color.White.WithAlpha(0.7f)), new GradientStop(1, Color.White.WithAlpha(0f))));
        return c.ToSprite(name);
    }

    public static Sprite Wave(string name)
    {
        var c = new Canvas(160, 160);
        // The glow goes under the crisp ring, and its source is 2 pixels wider on the inside.
        c.Shadow(Circle.Ring(80, 80, 70, 62), 0, 0, 8, Color.White.WithAlpha(0.8f), BlendMode.Add);
        c.Fill(Circle.Ring(80, 80, 70, 64), Color.White);
        return c.ToSprite(name);
    }

    public static Sprite Spark(string name)
    {
        var c = new Canvas(64, 64);
        c.Shadow(new Circle(32, 32, 8), 0, 0, 18, Color.White.WithAlpha(0.8f), BlendMode.Add);
        c.Fill(Polygon.Star(32, 32, 28, 6, 4), Color.White);
        return c.ToSprite(name);
    }

    /// <summary>The crown of a finished home, with a plate for its place.</summary>
    public static Sprite Crown(string name)
    {
        var c = new Canvas(232, 196);
        var crown = Polygon.Of(new(22, 150), new(14, 44), new(66, 92), new(116, 18), new(166, 92), new(218, 44), new(210, 150));
        c.Shadow(crown, 0, 8, 14, Shadow);
        c.Fill(crown.Expand(5), GoldEdge);
        c.Fill(crown, ArtKit.GoldPaint(18, 150));
        // These are the three upper tips of the crown polygon; moving a tip means moving its ball
        // too.
        foreach (var (x, y) in new[] { (14f, 44f), (116f, 18f), (218f, 44f) })
        {
            c.Fill(new Circle(x, y, 11), GoldEdge);
            c.Fill(new Circle(x, y, 8), Lighten(Gold, 0.5f));
        }

        // Drawn last because it overlaps the crown's base at y = 150 and must cover it.
        var plate = new RoundedRect(56, 110, 120, 70, 24);
        c.Shadow(plate, 0, 4, 8, Shadow);
        c.Fill(plate, LinearGradient.Vertical(110, 180, Color.White, Rgb(236, 232, 252)));
        c.Stroke(plate.Expand(-2), 4, GoldDeep, BlendMode.Atop);
        return c.ToSprite(name);
    }
}
