/*
 * Draws the play-mode tiles and the game cards as layered vector shapes on a pixel canvas whose y
 * axis grows downward. A public method takes a canvas with a finished background from Tile or
 * Card, paints its picture over it from back to front, and turns the result into a sprite under
 * the name passed in. Later fills cover earlier ones, so the order of the drawing calls is part of
 * the picture. The class keeps no mutable state, so the public methods do not depend on each
 * other.
 */
using Korvo.Platform.Art;
using Korvo.Platform.Art.Fonts;
using Korvo.Platform.Art.Paints;
using Korvo.Platform.Art.Shapes;
using Korvo.Platform.Rendering;
using static Korvo.Game.Assets.Art.KorvoPalette;

namespace Korvo.Game.Assets.Art;

/// <summary>The big picture buttons: the four play modes of the dashboard and the two game cards.</summary>
internal static class LobbyTiles
{
    /// <summary>
    /// The pictures use literal coordinates worked out for this size: the centre line at x 240 is
    /// half of TileWidth. A new width moves the background but leaves those figures where they are.
    /// </summary>
    public const int TileWidth = 480;
    public const int TileHeight = 560;

    /// <summary>Height of the darker label band at the bottom of a tile (the label text sits there).</summary>
    public const int TileBand = 130;

    public const int CardWidth = 960;
    public const int CardHeight = 560;

    public static Sprite Local(string name)
    {
        var c = Tile(ButtonYellow);
        ArtKit.Pawn(c, 176, 372, 210, TokenBlue);
        ArtKit.Pawn(c, 304, 372, 210, TokenRed);
        ArtKit.Die(c, 240, 140, 110, 14, 6);
        return c.ToSprite(name);
    }

    public static Sprite Computer(string name)
    {
        var c = Tile(ButtonRed);
        const float cx = 240;
        var head = new RoundedRect(cx - 120, 130, 240, 200, 56);
        var ears = new RoundedRect(cx - 146, 190, 292, 80, 24);
        var antenna = new Capsule(cx, 80, cx, 130, 8);
        var bulb = new Circle(cx, 74, 20);
        var neck = new RoundedRect(cx - 50, 326, 100, 40, 12);
        // Joining the parts first gives one shadow and one ink outline around the whole
        // silhouette; outlining them one by one would draw ink across the joints. The bulb stays
        // out because it gets its own glow and outline at the end.
        var robot = head.Union(ears).Union(antenna).Union(neck);
        c.Shadow(robot, 0, 14, 24, Shadow);
        c.Fill(robot.Expand(6), InkDeep);
        c.Fill(ears, LinearGradient.Vertical(190, 270, Rgb(170, 176, 206), Rgb(120, 126, 160)));
        c.Fill(antenna.Union(neck), Rgb(150, 156, 190));
        c.Fill(head, new RadialGradient(cx - 50, 150, 260, 240,
            new GradientStop(0, Color.White), new GradientStop(0.6f, Rgb(226, 230, 246)), new GradientStop(1, Rgb(176, 182, 214))));
        var visor = new RoundedRect(cx - 92, 176, 184, 96, 40);
        c.Fill(visor, LinearGradient.Vertical(176, 272, Rgb(40, 24, 100), InkDeep));
        foreach (var dx in new[] { -42f, 42f })
        {
            var eye = new Circle(cx + dx, 222, 20);
            c.Shadow(eye, 0, 0, 24, TokenBlue.WithAlpha(0.9f), BlendMode.Add);
            c.Fill(eye, new RadialGradient(cx + dx - 5, 216, 22, 22, new GradientStop(0, Color.White), new GradientStop(1, TokenBlue)));
        }

        c.Fill(new Capsule(cx - 30, 300, cx + 30, 300, 7), Rgb(120, 126, 160));
        c.Shadow(bulb, 0, 0, 26, Gold.WithAlpha(0.9f), BlendMode.Add);
        c.Fill(bulb.Expand(5), InkDeep);
        c.Fill(bulb, new RadialGradient(cx - 6, 66, 26, 26, new GradientStop(0, Color.White), new GradientStop(1, Gold)));
        return c.ToSprite(name);
    }

    public static Sprite Online(string name)
    {
        var c = Tile(ButtonBlue);
        const float cx = 240, cy = 220, r = 130;
        var globe = new Circle(cx, cy, r);
        c.Shadow(globe, 0, 14, 26, Shadow);
        c.Fill(globe.Expand(6), InkDeep);
        c.Fill(globe, new RadialGradient(cx - 50, cy - 60, r * 2, r * 2,
            new GradientStop(0, Rgb(150, 226, 255)), new GradientStop(0.55f, Rgb(40, 150, 236)), new GradientStop(1, Rgb(18, 70, 170))));

        // Continents as soft blobs clipped to the globe.
        var land = new Ellipse(cx - 50, cy - 40, 58, 40).Union(new Ellipse(cx - 20, cy + 40, 40, 56))
            .Union(new Ellipse(cx + 70, cy - 20, 44, 62)).Union(new Ellipse(cx + 40, cy + 90, 30, 18));
        // Intersect keeps land off the rim. At the present sizes the four blobs already fit inside
        // the radius of 130, so it matters once one of them is moved or enlarged.
        c.Fill(land.Intersect(globe), LinearGradient.Vertical(cy - r, cy + r, Rgb(120, 230, 120), Rgb(30, 150, 70)));
        foreach (var ry in new[] { 0.35f, 0.75f })
        {
            c.Stroke(new Ellipse(cx, cy, r * ry, r), 4, Color.White.WithAlpha(0.35f), BlendMode.Atop);
        }

        c.Stroke(new Ellipse(cx, cy, r, r * 0.35f), 4, Color.White.WithAlpha(0.35f), BlendMode.Atop);
        c.Fill(new Ellipse(cx - 50, cy - 78, 50, 24), Color.White.WithAlpha(0.35f), BlendMode.Atop);

        // Orbiting tokens.
        var orbit = TransformedShape.Rotate(new Ellipse(cx, cy + 10, r + 70, 50), -18, cx, cy);
        c.Stroke(orbit, 7, Gold.WithAlpha(0.95f));
        ArtKit.Pawn(c, 92, 300, 92, TokenRed);
        ArtKit.Pawn(c, 390, 188, 80, TokenGreen);
        return c.ToSprite(name);
    }

    public static Sprite Friends(string name)
    {
        var c = Tile(ButtonGreen);
        Person(c, 160, 150, 86, TokenYellow);
        Person(c, 320, 150, 86, TokenBlue);
        Person(c, 240, 176, 104, TokenRed);
        var heart = Heart(240, 92, 34);
        c.Shadow(heart, 0, 4, 10, Shadow);
        c.Fill(heart.Expand(4), Color.White);
        c.Fill(heart, LinearGradient.Vertical(60, 126, Lighten(ButtonRed, 0.3f), ButtonRed));
        return c.ToSprite(name);
    }

    /// <summary>The Ludo game card: a miniature board with a die and tokens on a blue-violet card.</summary>
    public static Sprite LudoCard(string name)
    {
        var c = Card(Rgb(64, 110, 240), Rgb(96, 54, 210));
        MiniBoard(c, 70, 70, 400);
        ArtKit.Die(c, 470, 380, 130, -16, 6);
        ArtKit.Pawn(c, 400, 480, 120, TokenBlue);
        return c.ToSprite(name);
    }

    /// <summary>The Tambola game card: a ticket and called balls on a magenta-violet card.</summary>
    public static Sprite TambolaCard(string name, OutlineFont font)
    {
        var c = Card(Rgb(236, 72, 150), Rgb(116, 48, 210));
        var ticket = new RoundedRect(60, 120, 460, 230, 24);
        // The angle of -8 and the pivot (290, 235), the middle of the 460 by 230 ticket, are
        // repeated for the cells and numbers below. They have to change together, or the print
        // slides off the paper.
        var tilt = TransformedShape.Rotate(ticket, -8, 290, 235);
        c.Shadow(tilt, 0, 14, 24, Shadow);
        c.Fill(tilt, Color.White);

        // Three rows of nine cells; the numbers are drawn as glyphs on the cells that hold one.
        int[,] numbers =
        {
            { 4, 0, 23, 0, 41, 0, 0, 72, 85 },
            { 0, 16, 0, 35, 0, 58, 66, 0, 89 },
            { 9, 0, 27, 0, 48, 0, 69, 77, 0 },
        };
        // Cells are 46 wide and 56 high with gaps of 4 and 6, so columns step by 50 and rows by
        // 62: row 1, column 3 starts at x = 233, y = 212. They are laid out upright and rotated
        // only when filled.
        const float cell = 46, x0 = 83, y0 = 150;
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 9; col++)
            {
                var box = new RoundedRect(x0 + (col * (cell + 4)), y0 + (row * (cell + 16)), cell, cell + 10, 8);
                var n = numbers[row, col];
                // Zero marks an empty cell and is tested first, so only a cell with a number can
                // turn gold: 4, 41 and 85, then 35, then 27 and 69. Row 1, column 7 also fits the
                // pattern but holds 0 and stays pale.
                var fill = n == 0 ? Rgb(238, 232, 252) : (row + col) % 4 == 0 ? Lighten(Gold, 0.2f) : Rgb(250, 248, 255);
                c.Fill(TransformedShape.Rotate(box, -8, 290, 235), fill);
                if (n != 0)
                {
                    var cx = x0 + (col * (cell + 4)) + (cell / 2);
                    var cy = y0 + (row * (cell + 16)) + ((cell + 10) / 2);
                    var glyph = font.TextCentered(n.ToString(System.Globalization.CultureInfo.InvariantCulture), 26, cx, cy);
                    c.Fill(TransformedShape.Rotate(glyph, -8, 290, 235), Ink);
                }
            }
        }

        Ball(c, font, 250, 438, 62, TokenRed, 7);
        Ball(c, font, 130, 430, 48, TokenGreen, 32);
        Ball(c, font, 366, 452, 44, TokenBlue, 90);
        return c.ToSprite(name);
    }

    /// <summary>
    /// Paints the background of the mode tiles and returns the canvas still open: the caller adds
    /// its picture and calls ToSprite. The body ends at y 534, which is TileHeight - 26, and that
    /// 26 recurs in the gradient and the band, so it has to change in all of them.
    /// </summary>
    private static Canvas Tile(Color color)
    {
        var c = new Canvas(TileWidth, TileHeight);
        var body = new RoundedRect(16, 10, TileWidth - 32, TileHeight - 36, 56);
        c.Shadow(body, 0, 16, 30, Shadow);
        // A darker copy 10 pixels lower, painted before the body, so that only its bottom edge
        // shows and reads as the button's thickness.
        c.Fill(body.Translate(0, 10), Darken(color, 0.5f));
        c.Fill(body, LinearGradient.Vertical(10, TileHeight - 26, Lighten(color, 0.3f), color, Darken(color, 0.12f)));
        c.Fill(body, new RadialGradient(240, 200, 240, 220,
            new GradientStop(0, Color.White.WithAlpha(0.42f)), new GradientStop(1, Color.White.WithAlpha(0f))), BlendMode.Atop);
        var band = new RoundedRect(16, TileHeight - 26 - TileBand, TileWidth - 32, TileBand, 56);
        // The 60 pixel strip with square corners covers the 56 pixel rounding at the top of the
        // band, which gives it a straight upper edge at y 404. Intersect then trims the lower
        // corners to the tile's own curve.
        c.Fill(band.Union(new RoundedRect(16, TileHeight - 26 - TileBand, TileWidth - 32, 60, 0)).Intersect(body), Darken(color, 0.42f).WithAlpha(0.85f), BlendMode.Atop);
        c.Stroke(body.Expand(-3), 6, LinearGradient.Vertical(10, TileHeight, Color.White.WithAlpha(0.7f), Color.White.WithAlpha(0.15f)), BlendMode.Atop);
        return c;
    }

    /// <summary>
    /// Layers a wide card much as Tile does, without a label band. The lip under the body is a
    /// darkened right colour, so that it matches what the diagonal gradient reaches at the bottom
    /// right.
    /// </summary>
    private static Canvas Card(Color left, Color right)
    {
        var c = new Canvas(CardWidth, CardHeight);
        var body = new RoundedRect(20, 14, CardWidth - 40, CardHeight - 44, 64);
        c.Shadow(body, 0, 18, 34, Shadow);
        c.Fill(body.Translate(0, 12), Darken(right, 0.5f));
        c.Fill(body, new LinearGradient(20, 14, CardWidth - 20, CardHeight - 30,
            new GradientStop(0, Lighten(left, 0.15f)), new GradientStop(1, right)));
        c.Fill(body, new RadialGradient(300, 240, 420, 360,
            new GradientStop(0, Color.White.WithAlpha(0.35f)), new GradientStop(1, Color.White.WithAlpha(0f))), BlendMode.Atop);
        c.Fill(new RoundedRect(50, 26, CardWidth - 100, 110, 55), Color.White.WithAlpha(0.10f), BlendMode.Atop);
        c.Stroke(body.Expand(-3), 7, ArtKit.GoldPaint(14, CardHeight - 30), BlendMode.Atop);
        return c;
    }

    /// <summary>A flat Ludo board seen from above: four yards, the white cross and the coloured finish.</summary>
    private static void MiniBoard(Canvas c, float x, float y, float size)
    {
        // One cell of a 15 by 15 grid; positions below are multiples of it, so the board scales
        // with size (400 gives 26.67 pixels). Yards of 6 by 6 cells in the corners leave arms 3
        // cells wide between them.
        var u = size / 15f;
        var board = new RoundedRect(x, y, size, size, u * 0.8f);
        c.Shadow(board, 0, 12, 22, Shadow);
        c.Fill(board.Expand(6), Color.White);
        c.Fill(board, Rgb(250, 250, 255));
        (Color Color, int Col, int Row)[] yards = [(TokenRed, 0, 0), (TokenGreen, 9, 0), (TokenBlue, 0, 9), (TokenYellow, 9, 9)];
        foreach (var (color, col, row) in yards)
        {
            var yard = new RoundedRect(x + (col * u), y + (row * u), 6 * u, 6 * u, u * 0.8f);
            c.Fill(yard, LinearGradient.Vertical(y + (row * u), y + ((row + 6) * u), Lighten(color, 0.15f), Darken(color, 0.1f)));
            c.Fill(new RoundedRect(x + ((col + 1) * u), y + ((row + 1) * u), 4 * u, 4 * u, u * 0.6f), Color.White);
            // Offsets in cells from the yard's corner. The white square spans 1 to 5, so spots at
            // 2 and 4 with a radius of 0.62 sit evenly inside it, from 1.38 to 4.62.
            foreach (var (dx, dy) in new[] { (2f, 2f), (4f, 2f), (2f, 4f), (4f, 4f) })
            {
                c.Fill(new Circle(x + ((col + dx) * u) - (u * 0.5f) + (u * 0.5f), y + ((row + dy) * u), u * 0.62f), color);
            }
        }

        // Grid lines of the track and the coloured home columns.
        var line = Rgb(210, 208, 230);
        for (var i = 0; i <= 15; i++)
        {
            var p = i * u;
            if (i is >= 6 and <= 9)
            {
                c.Fill(new RoundedRect(x + p - 1, y, 2, 6 * u, 0), line);
                c.Fill(new RoundedRect(x + p - 1, y + (9 * u), 2, 6 * u, 0), line);
                c.Fill(new RoundedRect(x, y + p - 1, 6 * u, 2, 0), line);
                c.Fill(new RoundedRect(x + (9 * u), y + p - 1, 6 * u, 2, 0), line);
            }
            else
            {
                c.Fill(new RoundedRect(x + (6 * u), y + p - 1, 3 * u, 2, 0), line);
                c.Fill(new RoundedRect(x + p - 1, y + (6 * u), 2, 3 * u, 0), line);
            }
        }

        // A home column covers five cells and leaves the outermost cell of its arm uncoloured. The
        // opacity of 0.9 lets the grid lines beneath show through. An arm takes the colour of the
        // next yard clockwise: the top one lies between red and green and is green.
        c.Fill(new RoundedRect(x + (7 * u), y + u, u, 5 * u, 0), TokenGreen.WithAlpha(0.9f));
        c.Fill(new RoundedRect(x + (7 * u), y + (9 * u), u, 5 * u, 0), TokenBlue.WithAlpha(0.9f));
        c.Fill(new RoundedRect(x + u, y + (7 * u), 5 * u, u, 0), TokenRed.WithAlpha(0.9f));
        c.Fill(new RoundedRect(x + (9 * u), y + (7 * u), 5 * u, u, 0), TokenYellow.WithAlpha(0.9f));
        float mx = x + (7.5f * u), my = y + (7.5f * u), l = x + (6 * u), r = x + (9 * u), t = y + (6 * u), b = y + (9 * u);
        c.Fill(Polygon.Of(new(l, t), new(r, t), new(mx, my)), TokenGreen);
        c.Fill(Polygon.Of(new(r, t), new(r, b), new(mx, my)), TokenYellow);
        c.Fill(Polygon.Of(new(l, b), new(r, b), new(mx, my)), TokenBlue);
        c.Fill(Polygon.Of(new(l, t), new(l, b), new(mx, my)), TokenRed);
    }

    /// <summary>
    /// The size is a unit, not the height: the head ends at 0.82 and the body at 2.22 times size
    /// below top, so a size of 104 gives a figure about 231 pixels tall.
    /// </summary>
    private static void Person(Canvas c, float cx, float top, float size, Color color)
    {
        var head = new Circle(cx, top + (size * 0.42f), size * 0.4f);
        var body = new RoundedRect(cx - (size * 0.72f), top + (size * 0.92f), size * 1.44f, size * 1.3f, size * 0.62f);
        var figure = head.Union(body);
        c.Shadow(figure, 0, 10, 18, Shadow);
        // This outline also bridges the gap of 0.1 * size between head and body with 6 pixels from
        // either side. At 104 the gap is 10.4 and closes; above a size of 120 the two outlines
        // would come apart.
        c.Fill(figure.Expand(6), Color.White);
        c.Fill(body, LinearGradient.Vertical(top + size, top + (size * 2.2f), Lighten(color, 0.2f), Darken(color, 0.15f)));
        c.Fill(head, new RadialGradient(cx - (size * 0.15f), top + (size * 0.3f), size * 0.6f, size * 0.6f,
            new GradientStop(0, Rgb(255, 226, 196)), new GradientStop(1, Rgb(232, 176, 130))));
    }

    /// <summary>
    /// Two overlapping circles make the lobes and a triangle the point. The shape reaches 1.1 * r
    /// below cy but only 0.56 * r above it, so cy is not its middle: for r = 34 that is 37 down and
    /// 19 up.
    /// </summary>
    private static Shape Heart(float cx, float cy, float r) =>
        new Circle(cx - (r * 0.5f), cy, r * 0.56f).Union(new Circle(cx + (r * 0.5f), cy, r * 0.56f))
            .Union(Polygon.Of(new(cx - (r * 1.03f), cy + (r * 0.18f)), new(cx + (r * 1.03f), cy + (r * 0.18f)), new(cx, cy + (r * 1.1f))));

    private static void Ball(Canvas c, OutlineFont font, float cx, float cy, float r, Color color, int number)
    {
        var ball = new Circle(cx, cy, r);
        c.Shadow(ball, 0, r * 0.18f, r * 0.4f, Shadow);
        c.Fill(ball, new RadialGradient(cx - (r * 0.35f), cy - (r * 0.4f), r * 1.6f, r * 1.6f,
            new GradientStop(0, Lighten(color, 0.5f)), new GradientStop(0.6f, color), new GradientStop(1, Darken(color, 0.35f))));
        // The white disc has to come before the number, which is sized to fit it: for r = 62 the
        // disc has a radius of 36 and the text a size of 38.4.
        c.Fill(new Circle(cx, cy, r * 0.58f), Color.White);
        c.Fill(font.TextCentered(number.ToString(System.Globalization.CultureInfo.InvariantCulture), r * 0.62f, cx, cy), Ink);
        c.Fill(new Ellipse(cx - (r * 0.35f), cy - (r * 0.55f), r * 0.32f, r * 0.16f), Color.White.WithAlpha(0.6f), BlendMode.Atop);
    }
}
