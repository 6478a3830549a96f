/*
 * Draws the board and the parts of its four yards as sprites. Board works from back to front:
 * frame, face, track cells, home columns and finally the centre; it takes cell positions from
 * LudoGrid and colours from LudoColors, and CellRect and CellCentre turn a grid cell into pixels.
 * The yard pictures are separate sprites in neutral greys and white, so one picture can serve
 * every colour through tinting. Each sprite method paints on a canvas of its own, so they can be
 * called in any order.
 */
using System.Numerics;
using Korvo.Game.Ludo.Match;
using Korvo.Ludo.Board;
using Korvo.Platform.Art;
using Korvo.Platform.Art.Paints;
using Korvo.Platform.Art.Shapes;
using Korvo.Platform.Rendering;
using static Korvo.Game.Assets.Art.KorvoPalette;
using LudoColors = Korvo.Game.Ludo.Match.LudoColors;

namespace Korvo.Game.Assets.Art;

/// <summary>The Ludo board: the cross with its track, home columns, stars, arrows and the finish, and the yards.</summary>
internal static class LudoBoardArt
{
    /// <summary>Pixels of one cell in the board picture; the 15 × 15 grid is 1080 pixels inside a 1140 pixel frame.</summary>
    public const int Cell = 72;
    public const int Size = 1140;
    /// <summary>
    /// Margin between the picture's edge and the grid on all sides: (1140 − 15 × 72) / 2 = 30
    /// pixels. Every conversion from cell to pixel starts here, so changing Cell or Size moves the
    /// whole grid with it.
    /// </summary>
    public const int Origin = (Size - (15 * Cell)) / 2;

    /// <summary>Board units the board picture spans (the grid is 30 units).</summary>
    public const float UnitsWide = 30f * Size / (15 * Cell);

    /// <summary>
    /// Fills the whole face before the cells are drawn; what stays visible between the cells forms
    /// the grid lines.
    /// </summary>
    private static readonly Color Lines = Rgb(178, 170, 222);
    private static readonly Color CellTop = Rgb(255, 255, 255);
    private static readonly Color CellBottom = Rgb(238, 236, 250);
    private static readonly Color StarGrey = Rgb(196, 190, 230);

    /// <summary>
    /// Looks up a colour by its string name, which is why callers holding a LudoColor go through
    /// ToWire first.
    /// </summary>
    public static Color Colour(string colour)
    {
        var (r, g, b) = LudoColors.Rgb(colour);
        return Rgb(r, g, b);
    }

    /// <summary>
    /// Later paint covers earlier paint, so the face must come before the cells.
    /// </summary>
    public static Sprite Board(string name)
    {
        var c = new Canvas(Size, Size);
        var frame = new RoundedRect(6, 6, Size - 12, Size - 12, 46);
        c.Shadow(frame, 0, 10, 26, Shadow);
        c.Fill(frame, LinearGradient.Vertical(6, Size - 6, Rgb(98, 62, 196), Ink, InkDeep));
        c.Stroke(frame.Expand(-3), 4, ArtKit.GoldPaint(6, Size - 6), BlendMode.Atop);
        var face = new RoundedRect(Origin - 6, Origin - 6, (15 * Cell) + 12, (15 * Cell) + 12, 26);
        c.Fill(face, Lines);
        // Subtracting the face shrunk by 10 leaves only a 10 pixel rim, whose blurred shadow
        // darkens the edge and makes the face look sunken.
        c.Shadow(face.Subtract(face.Expand(-10)), 0, 0, 8, Color.Black.WithAlpha(0.25f), BlendMode.Atop);

        // Each colour's path cell 0 is its start and cell 50 holds its arrow. The grid cell is the
        // key, and ToDictionary throws on a repeated key, so no two colours may share a start cell
        // or an arrow cell.
        var starts = Enum.GetValues<LudoColor>().ToDictionary(col => LudoGrid.PathCell(col, 0), col => col.ToWire());
        var arrows = Enum.GetValues<LudoColor>().ToDictionary(col => LudoGrid.PathCell(col, 50), col => col.ToWire());
        foreach (var cell in LudoGrid.Track)
        {
            // The order of the tests decides what a cell shows: a start cell is coloured and gets
            // a white star whatever IsStar says, and an arrow appears only on a cell that is
            // neither a start nor a star.
            if (starts.TryGetValue(cell, out var startColour))
            {
                ColouredCell(c, cell, Colour(startColour));
                Star(c, cell, Color.White, Darken(Colour(startColour), 0.35f));
            }
            else
            {
                WhiteCell(c, cell);
                if (LudoGrid.IsStar(cell))
                {
                    Star(c, cell, StarGrey, Rgb(150, 142, 200));
                }
                else if (arrows.TryGetValue(cell, out var arrowColour))
                {
                    // The arrow points opposite to the vector EntrySide returns, in board axes
                    // where y grows upwards; Arrow does the flip to picture axes.
                    Arrow(c, cell, BoardGeometry.EntrySide(arrowColour) * -1, Colour(arrowColour));
                }
            }
        }

        foreach (var colour in Enum.GetValues<LudoColor>())
        {
            foreach (var cell in LudoGrid.HomeColumn(colour))
            {
                ColouredCell(c, cell, Colour(colour.ToWire()));
            }
        }

        Centre(c);
        return c.ToSprite(name);
    }

    /// <summary>
    /// Insetting every side by 2.5 leaves a 67 pixel square in a 72 pixel cell, and so a 5 pixel
    /// line between neighbours. Cell (0, 0) starts at 32.5.
    /// </summary>
    private static RoundedRect CellRect(GridCell cell, float inset = 2.5f) =>
        new(Origin + (cell.Col * Cell) + inset, Origin + (cell.Row * Cell) + inset, Cell - (2 * inset), Cell - (2 * inset), 9);

    private static Vector2 CellCentre(GridCell cell) =>
        new(Origin + (cell.Col * Cell) + (Cell / 2f), Origin + (cell.Row * Cell) + (Cell / 2f));

    private static void WhiteCell(Canvas c, GridCell cell)
    {
        var r = CellRect(cell);
        c.Fill(r, LinearGradient.Vertical(r.Bounds.Y, r.Bounds.Bottom, CellTop, CellBottom));
    }

    /// <summary>
    /// Used for start cells and home columns alike, so both get the same shading; the translucent
    /// white strip over the top 42% is the gloss.
    /// </summary>
    private static void ColouredCell(Canvas c, GridCell cell, Color colour)
    {
        var r = CellRect(cell);
        var b = r.Bounds;
        c.Fill(r, LinearGradient.Vertical(b.Y, b.Bottom, Lighten(colour, 0.22f), colour, Darken(colour, 0.12f)));
        c.Fill(new RoundedRect(b.X + 4, b.Y + 3, b.Width - 8, b.Height * 0.42f, 7), Color.White.WithAlpha(0.22f), BlendMode.Atop);
    }

    private static void Star(Canvas c, GridCell cell, Color fill, Color edge)
    {
        var p = CellCentre(cell);
        var star = Polygon.Star(p.X, p.Y + 1, Cell * 0.34f, Cell * 0.15f);
        c.Fill(star.Expand(2.5f).Translate(0, 2), edge.WithAlpha(0.55f));
        c.Fill(star.Expand(2.5f), edge);
        c.Fill(star, LinearGradient.Vertical(p.Y - (Cell * 0.34f), p.Y + (Cell * 0.3f), Lighten(fill, 0.3f), fill));
    }

    /// <summary>
    /// The shape is laid out in fractions of a cell along and across the direction. The direction
    /// is not normalised, so it needs length 1; a longer vector would stretch the arrow beyond its
    /// cell.
    /// </summary>
    private static void Arrow(Canvas c, GridCell cell, Vector2 direction, Color colour)
    {
        var p = CellCentre(cell);
        // Board pictures are y-down: the board's up (y+) is the picture's up (y−).
        var d = new Vector2(direction.X, -direction.Y);
        // Perpendicular to d. Board direction (0, 1) gives d = (0, −1) and n = (1, 0), so the tip
        // lies 0.36 × 72 ≈ 26 pixels above the cell centre and the barbs 21.6 pixels to either
        // side.
        var n = new Vector2(-d.Y, d.X);
        Vector2 At(float along, float across) => p + (d * along * Cell) + (n * across * Cell);
        var shape = Polygon.Of(
            At(0.36f, 0), At(0.02f, 0.3f), At(0.02f, 0.13f), At(-0.34f, 0.13f),
            At(-0.34f, -0.13f), At(0.02f, -0.13f), At(0.02f, -0.3f));
        c.Fill(shape.Expand(2.5f), Darken(colour, 0.35f));
        c.Fill(shape, LinearGradient.Vertical(p.Y - (Cell * 0.3f), p.Y + (Cell * 0.3f), Lighten(colour, 0.25f), colour));
    }

    private static void Centre(Canvas c)
    {
        // The finish covers cells 6 to 8 in both directions: x0 = 462, x1 = 678, m = 570. The
        // board is square, so the same values serve as x and y.
        float x0 = Origin + (6 * Cell), x1 = Origin + (9 * Cell), m = (x0 + x1) / 2;
        // The first two points of each triangle must be its outer edge and the third the centre,
        // because the gradient below starts from the middle of the first two.
        var tri = new Dictionary<string, Vector2[]>
        {
            [LudoColors.Red] = [new(x0, x0), new(x0, x1), new(m, m)],
            [LudoColors.Green] = [new(x0, x0), new(x1, x0), new(m, m)],
            [LudoColors.Yellow] = [new(x1, x0), new(x1, x1), new(m, m)],
            [LudoColors.Blue] = [new(x0, x1), new(x1, x1), new(m, m)],
        };
        var square = new RoundedRect(x0 + 1, x0 + 1, x1 - x0 - 2, x1 - x0 - 2, 6);
        // White base that shows through as seams, since each triangle is shrunk by 2.5 before it
        // is filled.
        c.Fill(square, Color.White);
        foreach (var (colour, pts) in tri)
        {
            var col = Colour(colour);
            // For red this is (462, 570), the middle of the left edge; the gradient runs from
            // there, light, to the darker centre.
            var outer = (pts[0] + pts[1]) / 2;
            var shape = Polygon.Of(pts).Expand(-2.5f);
            c.Fill(shape, new LinearGradient(outer.X, outer.Y, m, m,
                new GradientStop(0, Lighten(col, 0.25f)), new GradientStop(0.7f, col), new GradientStop(1, Darken(col, 0.2f))));
        }

        var medal = new Circle(m, m, Cell * 0.36f);
        c.Shadow(medal, 0, 3, 8, Shadow);
        c.Fill(medal, ArtKit.GoldPaint(m - (Cell * 0.36f), m + (Cell * 0.36f)));
        c.Fill(new Circle(m, m, Cell * 0.28f), LinearGradient.Vertical(m - 20, m + 20, Color.White, Rgb(236, 232, 252)));
        var star = Polygon.Star(m, m + 1, Cell * 0.2f, Cell * 0.09f);
        c.Fill(star, ArtKit.GoldPaint(m - 14, m + 14));
    }

    /// <summary>A yard, drawn light so that the home's tint gives its colour.</summary>
    public static Sprite Yard(string name)
    {
        const int s = 6 * Cell;
        var c = new Canvas(s, s);
        var body = new RoundedRect(3, 3, s - 6, s - 6, 30);
        c.Fill(body, LinearGradient.Vertical(3, s - 3, Color.White, Rgb(226, 226, 226), Rgb(196, 196, 196)));
        c.Fill(new RoundedRect(14, 12, s - 28, (s / 2f) - 20, 22), Color.White.WithAlpha(0.35f), BlendMode.Atop);
        c.Stroke(body.Expand(-10), 4, Color.Black.WithAlpha(0.10f), BlendMode.Atop);
        // The fixed seed gives the same circles at every drawing. Each circle takes its x, y and
        // radius in that order, so an added or reordered NextDouble call changes the whole
        // pattern.
        var rnd = new Random(7);
        for (var i = 0; i < 26; i++)
        {
            var x = 20 + ((float)rnd.NextDouble() * (s - 40));
            var y = 20 + ((float)rnd.NextDouble() * (s - 40));
            var r = 6 + ((float)rnd.NextDouble() * 16);
            // A circle may reach past the yard: at x = 20 with a radius near 22 it would pass the
            // left edge. Atop keeps the paint on what is already drawn.
            c.Stroke(new Circle(x, y, r), 3, Color.White, BlendMode.Atop, 0.12f);
        }

        return c.ToSprite(name);
    }

    public static Sprite YardPanel(string name)
    {
        // Takes 8.6 twelfths of the yard's 432 pixels; 309.6 is cut to 309 by the cast.
        var s = (int)(8.6f / 12f * 6 * Cell);
        var c = new Canvas(s, s);
        ArtKit.WhitePanel(c, 10, 8, s - 20, s - 22, 34);
        return c.ToSprite(name);
    }

    /// <summary>A yard spot, drawn light so that the home's tint gives its colour.</summary>
    public static Sprite YardSpot(string name)
    {
        var c = new Canvas(104, 104);
        var disc = new Circle(52, 52, 48);
        c.Shadow(disc, 0, 3, 8, Shadow.WithAlpha(0.35f));
        c.Fill(disc, new RadialGradient(44, 40, 60, 60, new GradientStop(0, Color.White), new GradientStop(1, Rgb(206, 206, 206))));
        var socket = new Circle(52, 54, 32);
        c.Fill(socket, Rgb(168, 168, 168));
        // The socket minus a copy moved 5 pixels down leaves a crescent along its upper edge, so
        // the shadow falls there and the socket looks recessed.
        c.Shadow(socket.Subtract(socket.Translate(0, 5)), 0, 0, 4, Color.Black.WithAlpha(0.35f), BlendMode.Atop);
        c.Stroke(disc.Expand(-2), 3, Color.White, BlendMode.Atop);
        return c.ToSprite(name);
    }

    /// <summary>Small sparkles at the corners of a yard.</summary>
    public static Sprite YardShine(string name)
    {
        const int s = 396;
        var c = new Canvas(s, s);
        // Radii 14 and 10 alternate around the corners, so diagonal corners match and neighbours
        // differ.
        foreach (var (x, y, r) in new[] { (34f, 34f, 14f), (s - 34f, 34f, 10f), (s - 34f, s - 34f, 14f), (34f, s - 34f, 10f) })
        {
            c.Shadow(new Circle(x, y, r * 0.4f), 0, 0, r * 1.5f, Color.White.WithAlpha(0.7f), BlendMode.Add);
            c.Fill(Polygon.Star(x, y, r, r * 0.22f, 4), Color.White.WithAlpha(0.9f));
        }

        return c.ToSprite(name);
    }
}
