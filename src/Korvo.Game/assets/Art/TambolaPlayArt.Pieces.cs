/*
 * Draws the pictures of the Tambola match screen: panels, balls, tickets, claim buttons, pattern
 * plates, win banners and tabs. A sprite method paints its own canvas from back to front and
 * returns it as a sprite under the name its caller gives, so no call depends on an earlier one.
 * Frames meant to stretch pass a SliceBorder wide enough to hold their rounded corners; icons and
 * lettered pictures pass none and scale as a whole. PatternSprite and BannerSprite both take their
 * colour from PatternColour and their words from DisplayName. DrawMiniTicket, Grid and Speaker
 * supply parts to these methods and make no sprite themselves.
 */
using System.Numerics;
using Korvo.Platform.Art;
using Korvo.Platform.Art.Fonts;
using Korvo.Platform.Art.Paints;
using Korvo.Platform.Art.Shapes;
using Korvo.Platform.Rendering;
using Korvo.Tambola;
using static Korvo.Game.Assets.Art.KorvoPalette;

namespace Korvo.Game.Assets.Art;

/// <summary>The drawings of the Tambola match screen's pictures.</summary>
internal static partial class TambolaPlayArt
{
    private static readonly Color Lilac = Rgb(236, 230, 255);
    /// <summary>
    /// Outlines both the board slots and the player rows, so a change here shows in the two.
    /// </summary>
    private static readonly Color LilacDeep = Rgb(196, 184, 240);

    /// <summary>
    /// Stretches in height alone: the top and bottom 60 units are fixed, which holds the rounded
    /// corners (6 + 40 = 46), and the width has no slices.
    /// </summary>
    private static Sprite LeftBarSprite(string name)
    {
        var c = new Canvas(140, 1080);
        var bar = new RoundedRect(6, 6, 128, 1068, 40);
        c.Shadow(bar, 4, 0, 16, Shadow);
        c.Fill(bar, LinearGradient.Vertical(0, 1080, Rgb(84, 52, 190), Rgb(52, 30, 140), Rgb(34, 18, 98)));
        c.Stroke(bar.Expand(-2), 4, Color.White.WithAlpha(0.35f), BlendMode.Atop);
        // This sheen runs from y = 16 to 316, past the fixed top 60, so it grows longer as the bar
        // is stretched.
        c.Fill(new RoundedRect(18, 16, 104, 300, 30), Color.White.WithAlpha(0.08f), BlendMode.Atop);
        return c.ToSprite(name, new SliceBorder(0, 60, 0, 60));
    }

    private static Sprite PageSprite(string name)
    {
        var c = new Canvas(256, 256);
        var body = new RoundedRect(24, 20, 208, 208, 44);
        c.Shadow(body, 0, 10, 24, Shadow);
        c.Fill(body, LinearGradient.Vertical(20, 228, Rgb(255, 255, 255), Rgb(238, 234, 252)));
        c.Stroke(body.Expand(-2), 4, Gold, BlendMode.Atop);
        // A second, finer line set 9 inside the edge, clear of the 4-wide gold one, makes a double
        // frame.
        c.Stroke(body.Expand(-9), 2, GoldLight.WithAlpha(0.8f), BlendMode.Atop);
        // The bottom corner sets the least border that works: 28 of shadow margin plus a radius of
        // 44 is exactly 72. A larger radius or a deeper margin needs a larger border.
        return c.ToSprite(name, new SliceBorder(72, 72, 72, 72));
    }

    private static Sprite BoardSlotSprite(string name)
    {
        var c = new Canvas(64, 64);
        var disc = new Circle(32, 32, 26);
        // The light spot at (26, 24) lies up and to the left of the disc's centre (32, 32), so the
        // slot looks domed.
        c.Fill(disc, new RadialGradient(26, 24, 34, 34, new GradientStop(0, Color.White), new GradientStop(1, Lilac)));
        c.Stroke(disc, 2.5f, LilacDeep);
        return c.ToSprite(name);
    }

    private static Sprite BoardRingSprite(string name)
    {
        var c = new Canvas(72, 72);
        // The additive glow goes down first; the ring and disc then cover its middle and leave the
        // light outside them.
        c.Shadow(new Circle(36, 36, 30), 0, 0, 8, Gold.WithAlpha(0.9f), BlendMode.Add);
        c.Fill(Circle.Ring(36, 36, 34, 26), ArtKit.GoldPaint(2, 70));
        // The disc's radius of 27 overlaps the ring's inner radius of 26 by one unit, so no seam
        // shows between them.
        c.Fill(new Circle(36, 36, 27), Rgb(255, 214, 90));
        return c.ToSprite(name);
    }

    /// <summary>
    /// The middle stays transparent. The hole's radius is 38, the same as the ball in
    /// BallFaceSprite, so at their drawn sizes the ring fits around the ball.
    /// </summary>
    private static Sprite BallRingSprite(string name)
    {
        var c = new Canvas(96, 96);
        c.Fill(Circle.Ring(48, 48, 47, 38), Color.White);
        // The radius 42.5 is halfway between the ring's edges at 38 and 47.
        c.Stroke(new Circle(48, 48, 42.5f), 2, Gold.WithAlpha(0.6f), BlendMode.Atop);
        return c.ToSprite(name);
    }

    /// <summary>
    /// One shape for all balls, tinted by the given colour: lighter at the upper left, the plain
    /// colour at 55 percent of the gradient, darker at the rim. The white centre is left without a
    /// number.
    /// </summary>
    private static Sprite BallFaceSprite(string name, Color colour)
    {
        var c = new Canvas(84, 84);
        var ball = new Circle(42, 42, 38);
        c.Shadow(ball, 0, 3, 6, Shadow);
        c.Fill(ball, new RadialGradient(30, 26, 56, 56,
            new GradientStop(0, Lighten(colour, 0.45f)), new GradientStop(0.55f, colour), new GradientStop(1, Darken(colour, 0.35f))));
        c.Fill(new Circle(42, 42, 24), new RadialGradient(36, 34, 30, 30, new GradientStop(0, Color.White), new GradientStop(1, Rgb(232, 232, 244))));
        c.Stroke(new Circle(42, 42, 24), 2, Darken(colour, 0.3f).WithAlpha(0.6f));
        c.Fill(new Ellipse(28, 20, 10, 6), Color.White.WithAlpha(0.6f), BlendMode.Atop);
        return c.ToSprite(name);
    }

    private static Sprite BallRailSprite(string name)
    {
        var c = new Canvas(480, 120);
        var rail = new RoundedRect(8, 8, 464, 104, 52);
        c.Shadow(rail, 0, 4, 10, Shadow);
        c.Fill(rail, LinearGradient.Vertical(8, 112, InkDeep, Rgb(54, 30, 128)));
        // Subtracting the rail moved down by 6 leaves a thin sliver along its top edge. The shadow
        // of that sliver darkens the inside just below the edge, so the rail looks sunken.
        c.Shadow(rail.Subtract(rail.Translate(0, 6)), 0, 0, 6, Color.Black.WithAlpha(0.5f), BlendMode.Atop);
        c.Stroke(rail.Expand(-1.5f), 3, Gold, BlendMode.Atop);
        // The border of 60 is exactly the left margin of 8 plus the end radius of 52, so the round
        // ends keep their shape and the straight middle stretches.
        return c.ToSprite(name, new SliceBorder(60, 0, 60, 0));
    }

    private static Sprite HeaderPlateSprite(string name)
    {
        var c = new Canvas(300, 100);
        // The radius of 42 is half the height of 84, which makes the ends full half circles; they
        // end at x = 48, inside the border of 50.
        var plate = new RoundedRect(6, 6, 288, 84, 42);
        c.Shadow(plate, 0, 4, 10, Shadow);
        c.Fill(plate, LinearGradient.Vertical(6, 90, Rgb(96, 60, 206), Rgb(58, 32, 150)));
        c.Stroke(plate.Expand(-1.5f), 3, Color.White.WithAlpha(0.55f), BlendMode.Atop);
        return c.ToSprite(name, new SliceBorder(50, 0, 50, 0));
    }

    private static Sprite TicketIconSprite(string name)
    {
        var c = new Canvas(96, 96);
        // Two circles centred on the short edges bite the notches out of the ticket. This happens
        // before the turn, so the notches tilt with it.
        var stub = new RoundedRect(10, 24, 76, 48, 8).Subtract(new Circle(10, 48, 9)).Subtract(new Circle(86, 48, 9));
        var tilted = TransformedShape.Rotate(stub, -14, 48, 48);
        c.Shadow(tilted, 0, 3, 5, Shadow);
        c.Fill(tilted, ArtKit.GoldPaint(20, 76));
        c.Stroke(tilted, 2.5f, GoldEdge);
        for (var i = 0; i < 3; i++)
        {
            // Each dot gets the ticket's own angle and centre, which keeps the row, at x = 32, 48
            // and 64 before the turn, in line with the tilted ticket.
            c.Fill(TransformedShape.Rotate(new Circle(32 + (i * 16), 48, 5), -14, 48, 48), GoldEdge.WithAlpha(0.8f));
        }

        return c.ToSprite(name);
    }

    private static Sprite ClaimIconSprite(string name)
    {
        var c = new Canvas(96, 96);
        var cup = new PathBuilder().MoveTo(26, 18).LineTo(70, 18).CubicTo(70, 50, 60, 60, 48, 62).CubicTo(36, 60, 26, 50, 26, 18).Close().Build();
        // Cup, stem, foot and two ring handles become one shape, so the shadow and the outline
        // follow the outer contour and draw no lines where the parts meet. The handles at x = 24
        // and 72 mirror each other about 48.
        Shape whole = cup.Union(new RoundedRect(43, 60, 10, 14, 2)).Union(new RoundedRect(30, 72, 36, 10, 4))
            .Union(Circle.Ring(24, 32, 12, 6)).Union(Circle.Ring(72, 32, 12, 6));
        c.Shadow(whole, 0, 3, 5, Shadow);
        c.Fill(whole.Expand(2.5f), GoldEdge);
        c.Fill(whole, ArtKit.GoldPaint(18, 82));
        c.Fill(Polygon.Star(48, 36, 10, 4.5f), Color.White.WithAlpha(0.8f), BlendMode.Atop);
        return c.ToSprite(name);
    }

    private static Sprite TicketCardSprite(string name)
    {
        var c = new Canvas(256, 256);
        var body = new RoundedRect(20, 16, 216, 216, 36);
        c.Shadow(body, 0, 10, 22, Shadow);
        c.Fill(body, LinearGradient.Vertical(16, 232, Rgb(255, 246, 214), Rgb(255, 230, 160)));
        c.Stroke(body.Expand(-2), 4, GoldDeep, BlendMode.Atop);
        c.Stroke(body.Expand(-10), 2, Color.White.WithAlpha(0.9f), BlendMode.Atop);
        // The lower corners need 24 + 36 = 60 units, so a border of 64 keeps them from stretching.
        return c.ToSprite(name, new SliceBorder(64, 64, 64, 64));
    }

    private static Sprite TicketCellSprite(string name)
    {
        var c = new Canvas(96, 80);
        var cell = new RoundedRect(4, 4, 88, 70, 14);
        c.Fill(cell.Translate(0, 3), Rgb(214, 170, 80).WithAlpha(0.6f));
        c.Fill(cell, LinearGradient.Vertical(4, 74, Color.White, Rgb(250, 246, 236)));
        c.Stroke(cell.Expand(-1), 2, Rgb(232, 200, 130), BlendMode.Atop);
        // The lower corners fill the border of 20 exactly: 6 below the cell plus a radius of 14.
        return c.ToSprite(name, new SliceBorder(20, 20, 20, 20));
    }

    private static Sprite CellMarkSprite(string name)
    {
        var c = new Canvas(80, 80);
        var dab = new Circle(40, 40, 34);
        // All three stops stay slightly transparent, at 0.9 to 0.95, so whatever lies under the
        // mark still shows faintly.
        c.Fill(dab, new RadialGradient(32, 30, 44, 44,
            new GradientStop(0, Lighten(ButtonRed, 0.35f).WithAlpha(0.95f)), new GradientStop(0.7f, ButtonRed.WithAlpha(0.9f)), new GradientStop(1, Darken(ButtonRed, 0.25f).WithAlpha(0.9f))));
        c.Stroke(dab.Expand(-2), 3, Color.White.WithAlpha(0.7f), BlendMode.Atop);
        return c.ToSprite(name);
    }

    private static Sprite TicketCoverSprite(string name)
    {
        var c = new Canvas(128, 128);
        var body = new RoundedRect(4, 4, 120, 120, 30);
        c.Fill(body, InkDeep.WithAlpha(0.74f));
        // Slanted stripes, each rising from (x, 128) to (x + 128, 0). The loop starts at −128
        // because a stripe's top end lies 128 to the right of its foot; starting at 0 would leave
        // the upper left half bare. Atop blending holds the stripes to the rounded body.
        for (var x = -128; x < 256; x += 24)
        {
            c.Fill(new Capsule(x, 128, x + 128, 0, 4), Color.White.WithAlpha(0.05f), BlendMode.Atop);
        }

        return c.ToSprite(name, new SliceBorder(40, 40, 40, 40));
    }

    // The claim toggle (180 × 60) and the claim buttons (164 × 72) are narrower than two slice borders: their
    // sprites are drawn at 2.5 times the size they are shown, unsliced.
    private static Sprite ClaimToggleSprite(string name)
    {
        var c = new Canvas(450, 150);
        ArtKit.RaisedButton(c, 24, 10, 402, 126, 54, GoldDeep, lip: 12);
        return c.ToSprite(name);
    }

    private static Sprite ClaimPanelSprite(string name)
    {
        var c = new Canvas(256, 256);
        var body = new RoundedRect(20, 16, 216, 216, 40);
        c.Shadow(body, 0, 10, 22, Shadow);
        c.Fill(body, LinearGradient.Vertical(16, 232, Rgb(74, 44, 170), Rgb(40, 20, 110)));
        c.Stroke(body.Expand(-2), 4, Gold, BlendMode.Atop);
        // The lower corners take up 24 + 40 = 64, the whole border, so a larger radius needs a
        // larger border.
        return c.ToSprite(name, new SliceBorder(64, 64, 64, 64));
    }

    private static Sprite ClaimButtonSprite(string name, Color colour)
    {
        var c = new Canvas(410, 180);
        ArtKit.RaisedButton(c, 22, 12, 366, 154, 42, colour, lip: 14);
        return c.ToSprite(name);
    }

    private static Sprite ClaimedSprite(string name, OutlineFont font)
    {
        var c = new Canvas(410, 180);
        // Same canvas and same rectangle as ClaimButtonSprite, so the stamped version can take the
        // button's place without a shift. Change the two together.
        c.Fill(new RoundedRect(22, 12, 366, 154, 42), Rgb(30, 24, 60).WithAlpha(0.8f));
        // The stamp turns about its own centre, (75 + 130, 46 + 42) = (205, 88). The word must
        // turn about that same point, not its own position, to stay level with the frame.
        var stamp = TransformedShape.Rotate(new RoundedRect(75, 46, 260, 84, 16), -8, 205, 88);
        c.Stroke(stamp, 7, Gold);
        c.Fill(TransformedShape.Rotate(font.TextCentered("CLAIMED", 56, 205, 106), -8, 205, 88), Gold);
        return c.ToSprite(name);
    }

    private static Sprite RaysSprite(string name)
    {
        var c = new Canvas(900, 900);
        const int count = 16;
        var wedges = new Vector2[count][];
        for (var i = 0; i < count; i++)
        {
            // Rays start every 360 / 16 = 22.5 degrees and are half as wide, so beams and gaps are
            // equal: the second runs from 22.5 to 33.75 degrees.
            var a0 = i * 2f * MathF.PI / count;
            var a1 = a0 + (MathF.PI / count);
            wedges[i] = [new(450, 450), new(450 + (MathF.Cos(a0) * 450), 450 + (MathF.Sin(a0) * 450)), new(450 + (MathF.Cos(a1) * 450), 450 + (MathF.Sin(a1) * 450))];
        }

        // All wedges go into one polygon and share one gradient. It reaches zero alpha at radius
        // 450, so the wedges' straight outer edges do not show.
        c.Fill(new Polygon(wedges), new RadialGradient(450, 450, 450, 450,
            new GradientStop(0, GoldLight.WithAlpha(0.55f)), new GradientStop(0.6f, Gold.WithAlpha(0.18f)), new GradientStop(1, Gold.WithAlpha(0))));
        return c.ToSprite(name);
    }

    private static Sprite GlowSprite(string name)
    {
        var c = new Canvas(256, 256);
        // The light fades out at radius 128, half the canvas, so the square border of the sprite
        // stays invisible.
        c.FillAll(new RadialGradient(128, 128, 128, 128,
            new GradientStop(0, GoldLight.WithAlpha(0.8f)), new GradientStop(0.5f, Gold.WithAlpha(0.3f)), new GradientStop(1, Gold.WithAlpha(0))));
        return c.ToSprite(name);
    }

    private static Sprite PlayerRowSprite(string name)
    {
        var c = new Canvas(256, 120);
        var row = new RoundedRect(8, 8, 240, 100, 50);
        c.Shadow(row, 0, 4, 8, Shadow.WithAlpha(0.25f));
        c.Fill(row, LinearGradient.Vertical(8, 108, Rgb(246, 242, 255), Rgb(226, 218, 250)));
        c.Stroke(row.Expand(-1.5f), 3, LilacDeep, BlendMode.Atop);
        // The round ends reach x = 58, within the fixed 60, so a row can be widened without
        // flattening them.
        return c.ToSprite(name, new SliceBorder(60, 0, 60, 0));
    }

    /// <summary>A mini ticket of 3 × 9 cells with the pattern's cells lit, and the pattern's name under it.</summary>
    private static Sprite PatternSprite(string name, TambolaPattern pattern, OutlineFont font)
    {
        var c = new Canvas(560, 240);
        var colour = PatternColour(pattern);
        var plate = new RoundedRect(10, 10, 540, 216, 48);
        c.Shadow(plate, 0, 8, 16, Shadow);
        c.Fill(plate, LinearGradient.Vertical(10, 226, Lighten(colour, 0.25f), colour, Darken(colour, 0.25f)));
        c.Stroke(plate.Expand(-2), 5, Gold, BlendMode.Atop);
        c.Fill(new RoundedRect(24, 18, 512, 80, 36), Color.White.WithAlpha(0.18f), BlendMode.Atop);
        // The mini ticket fills x = 40 to 216, and the name is centred on 380 in the space to its
        // right.
        DrawMiniTicket(c, pattern, 40, 36, 176, 150);
        // The text size is fixed, so a long name is not shrunk: past about 2 × (380 − 216) = 328
        // units it would run into the mini ticket.
        var text = font.TextCentered(pattern.DisplayName(), 52, 380, 130);
        c.Fill(text.Translate(0, 4), Darken(colour, 0.5f).WithAlpha(0.6f));
        c.Fill(text, Color.White);
        return c.ToSprite(name);
    }

    /// <summary>
    /// Paints 3 rows of 5 cells onto the caller's canvas. After a margin of 8 on each side, the 176
    /// × 150 card gives cells of 160 / 5 = 32 by 134 / 3 ≈ 44.7, and each box is then 4 smaller
    /// both ways to leave gaps.
    /// </summary>
    private static void DrawMiniTicket(Canvas c, TambolaPattern pattern, float x, float y, float w, float h)
    {
        var card = new RoundedRect(x, y, w, h, 14);
        c.Fill(card, Rgb(255, 244, 210));
        c.Stroke(card, 3, GoldDeep);
        var cw = (w - 16) / 5f;
        var ch = (h - 16) / 3f;
        for (var r = 0; r < 3; r++)
        {
            for (var col = 0; col < 5; col++)
            {
                // Decides whether the pattern covers this cell. A value without its own arm falls
                // to the last one, which lights five scattered cells by index r × 5 + col: 1 and 3
                // in the top row, 7 in the middle, 10 and 13 in the bottom. A new pattern needs an
                // arm here or it will show those five.
                var lit = pattern switch
                {
                    TambolaPattern.TopLine => r == 0,
                    TambolaPattern.MiddleLine => r == 1,
                    TambolaPattern.BottomLine => r == 2,
                    TambolaPattern.FourCorners => r != 1 && (col == 0 || col == 4),
                    TambolaPattern.FullHouse => true,
                    _ => (r * 5) + col is 1 or 3 or 7 or 10 or 13,
                };
                var cell = new RoundedRect(x + 8 + (col * cw) + 2, y + 8 + (r * ch) + 2, cw - 4, ch - 4, 6);
                c.Fill(cell, lit ? ButtonRed : Color.White);
                if (lit)
                {
                    // The dot is sized by the cell's shorter side, so it stays round and inside
                    // the box: 32 × 0.16 ≈ 5.1.
                    c.Fill(new Circle(x + 8 + (col * cw) + (cw / 2), y + 8 + (r * ch) + (ch / 2), Math.Min(cw, ch) * 0.16f), Color.White.WithAlpha(0.8f));
                }
            }
        }
    }

    private static Sprite BannerSprite(string name, TambolaPattern pattern, OutlineFont font)
    {
        var c = new Canvas(1000, 360);
        var colour = PatternColour(pattern);
        // The points at x = 920 and 80, halfway down, cut a V of 40 into each end of the ribbon.
        // The plaque painted later covers its middle from x = 230 to 770.
        var ribbon = new PathBuilder().MoveTo(40, 110).LineTo(960, 110).LineTo(920, 180).LineTo(960, 250).LineTo(40, 250)
            .LineTo(80, 180).Close().Build();
        c.Shadow(ribbon, 0, 10, 20, Shadow);
        c.Fill(ribbon, LinearGradient.Vertical(110, 250, Lighten(colour, 0.2f), colour, Darken(colour, 0.3f)));
        c.Stroke(ribbon, 6, Gold, BlendMode.Atop);
        var plaque = new RoundedRect(230, 40, 540, 280, 60);
        c.Shadow(plaque, 0, 10, 20, Shadow);
        c.Fill(plaque.Expand(6), GoldEdge);
        c.Fill(plaque, ArtKit.GoldPaint(40, 320));
        c.Fill(new RoundedRect(250, 54, 500, 100, 44), Color.White.WithAlpha(0.3f), BlendMode.Atop);
        // The title has a fixed size of 84 and is not fitted to the plaque, which is 540 wide, so
        // a new pattern's name must be short enough.
        var title = font.TextCentered(pattern.DisplayName(), 84, 500, 204);
        c.Fill(title.Translate(0, 6), GoldEdge.WithAlpha(0.8f));
        c.Fill(title, Color.White);
        var sub = font.TextCentered("CLAIMED!", 40, 500, 284);
        c.Fill(sub, Ink);
        // Each entry is centre x, centre y and outer radius. All four stars lie to the sides of
        // the plaque, and the gold gradient is set from each star's own top and bottom.
        foreach (var (sx, sy, r) in new[] { (120f, 60f, 26f), (880f, 70f, 22f), (150f, 300f, 18f), (860f, 300f, 24f) })
        {
            var star = Polygon.Star(sx, sy, r, r * 0.45f);
            c.Fill(star.Expand(2), GoldEdge);
            c.Fill(star, ArtKit.GoldPaint(sy - r, sy + r));
        }

        return c.ToSprite(name);
    }

    private static Sprite TabSprite(string name, TabIcon icon, bool selected)
    {
        var c = new Canvas(128, 128);
        // The sound tabs show their state by colour, green or grey, whatever selected says. The
        // others are violet until selected, then red for Back and gold for the rest.
        var colour = icon switch
        {
            TabIcon.SoundOn => ButtonGreen,
            TabIcon.Mute => ButtonGrey,
            TabIcon.Back => selected ? ButtonRed : Rgb(110, 80, 190),
            _ => selected ? GoldDeep : Rgb(110, 80, 190),
        };
        ArtKit.RaisedButton(c, 10, 10, 108, 108, 30, colour, lip: 8);
        // SoundOn and Mute both reach the last arm, which compares the icon again to choose waves
        // or a cross. A new icon without an arm would also get the crossed speaker.
        Shape glyph = icon switch
        {
            TabIcon.User => new Circle(64, 44, 16).Union(new PathBuilder().MoveTo(34, 88).CubicTo(36, 62, 92, 62, 94, 88).Close().Build()),
            TabIcon.Numbers => Grid(),
            TabIcon.Back => new PathBuilder().MoveTo(36, 58).LineTo(62, 34).LineTo(62, 50).LineTo(92, 50).LineTo(92, 66).LineTo(62, 66).LineTo(62, 82).Close().Build(),
            _ => Speaker(icon == TabIcon.SoundOn),
        };
        c.Fill(glyph.Translate(0, 3), Darken(colour, 0.5f).WithAlpha(0.6f));
        // The sound icons are full white at all times; the others are dimmed to 80 percent until
        // selected.
        c.Fill(glyph, selected || icon is TabIcon.SoundOn or TabIcon.Mute ? Color.White : Color.White.WithAlpha(0.8f));
        if (selected)
        {
            c.Stroke(new RoundedRect(12, 12, 104, 96, 28), 4, GoldLight, BlendMode.Atop);
        }

        return c.ToSprite(name);
    }

    private static Shape Grid()
    {
        // A circle of radius zero covers no area and just gives the loop a shape to join the first
        // square to.
        Shape g = new Circle(0, 0, 0);
        for (var r = 0; r < 3; r++)
        {
            for (var col = 0; col < 3; col++)
            {
                // Squares of 14 at steps of 18 leave gaps of 4; the whole grid spans x = 38 to 88
                // and y = 32 to 82.
                g = g.Union(new RoundedRect(38 + (col * 18), 32 + (r * 18), 14, 14, 3));
            }
        }

        return g;
    }

    private static Shape Speaker(bool on)
    {
        // The speaker body is common to both states, so switching sound on or off changes just the
        // marks to its right. Growing it by 2 thickens the outline evenly.
        Shape glyph = Polygon.Of(new(36, 50), new(50, 50), new(68, 34), new(68, 86), new(50, 70), new(36, 70)).Expand(2);
        // On adds two arcs about (72, 60) that start at −50 and sweep 100 degrees, so they lie
        // evenly around the horizontal. Off adds two strokes crossing at (86, 60).
        return on
            ? glyph.Union(new Arc(72, 60, 12, 6, -50, 100)).Union(new Arc(72, 60, 24, 6, -50, 100))
            : glyph.Union(new Capsule(76, 48, 96, 72, 4)).Union(new Capsule(96, 48, 76, 72, 4));
    }
}
