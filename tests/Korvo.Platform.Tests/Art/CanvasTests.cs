/*
 * Paints shapes of known geometry on a small Canvas and checks single pixels against values that
 * can be worked out by hand. A pixel is sampled at its centre, so pixel x stands for x + 0.5; many
 * of the coordinates below are chosen with that half in mind. Finished sprites are read as bytes
 * through Px, and the canvas itself as floats through GetPixel.
 */
using System.Numerics;
using Korvo.Platform.Art;
using Korvo.Platform.Art.Paints;
using Korvo.Platform.Art.Shapes;
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Tests.Art;

public class CanvasTests
{
    private static readonly Color Red = Color.FromBytes(237, 26, 33);

    /// <summary>
    /// Pixels lie row by row, four bytes each in the order red, green, blue, alpha.
    /// </summary>
    private static byte[] Px(Sprite s, int x, int y) => s.Pixels.AsSpan(((y * s.Width) + x) * 4, 4).ToArray();

    [Fact]
    public void FilledCircleIsSolidInsideClearOutsideAndSmoothOnTheEdge()
    {
        var c = new Canvas(64, 64);
        // The centre 32.5 is the middle of pixel 32, so distances along that row are whole
        // numbers.
        c.Fill(new Circle(32.5f, 32.5f, 20), Red);
        var s = c.ToSprite("circle");

        Assert.Equal(new byte[] { 237, 26, 33, 255 }, Px(s, 32, 32));
        Assert.Equal(new byte[] { 237, 26, 33, 255 }, Px(s, 20, 32));
        // Pixel (12, 12) is at the corner of the box around the circle, about 28.3 from the
        // centre, so a fill of the whole box would be caught too.
        foreach (var (x, y) in new[] { (0, 0), (63, 0), (0, 63), (63, 63), (12, 12) })
        {
            Assert.Equal(0, Px(s, x, y)[3]);
        }

        // Pixel centres on the horizontal through the centre at distances 19, 20 and 21 from it.
        var edge = Enumerable.Range(51, 3).Select(x => Px(s, x, 32)[3]).ToArray();
        Assert.Equal(255, edge[0]);
        // This pixel's centre lies right on the edge, so about half of it is covered, close to 128
        // of 255.
        Assert.InRange(edge[1], 100, 155);
        Assert.Equal(0, edge[2]);

        // Every partly covered pixel keeps the fill colour (straight alpha).
        for (var x = 0; x < 64; x++)
        {
            var p = Px(s, x, 32);
            // Colour mixed with the clear background would be darker here; two steps either way
            // allow for rounding.
            if (p[3] is > 0 and < 255)
            {
                Assert.InRange(p[0], 235, 239);
            }
        }
    }

    [Fact]
    public void PolygonUsesNonZeroWinding()
    {
        Vector2[] Square(float x0, float y0, float size, bool clockwise)
        {
            Vector2[] pts = [new(x0, y0), new(x0 + size, y0), new(x0 + size, y0 + size), new(x0, y0 + size)];
            return clockwise ? pts : [.. pts.Reverse()];
        }

        var hole = new Canvas(40, 40);
        hole.Fill(new Polygon(Square(4, 4, 32, true), Square(14, 14, 12, false)), Color.White);
        var same = new Canvas(40, 40);
        same.Fill(new Polygon(Square(4, 4, 32, true), Square(14, 14, 12, true)), Color.White);

        // In the first canvas the inner square runs the other way, so the winding is 1 - 1 = 0 and
        // leaves a hole. In the second it is 1 + 1 = 2 and stays filled, where an even-odd rule
        // would leave a hole as well.
        Assert.Equal(0f, hole.GetPixel(20, 20).A);
        Assert.Equal(1f, hole.GetPixel(8, 8).A);
        Assert.Equal(1f, same.GetPixel(20, 20).A);
    }

    [Fact]
    public void RowDistancesMatchPointDistances()
    {
        var star = Polygon.Star(50, 50, 40, 18);
        var row = new float[100];
        star.DistanceRow(47, 0, row, 1f);
        for (var x = 0; x < 100; x++)
        {
            var exact = star.Distance(x + 0.5f, 47.5f);
            // Both sides are clamped to one pixel, so exact values count only near the edge;
            // farther away just the side, inside or outside, has to agree.
            Assert.Equal(Math.Clamp(exact, -1f, 1f), Math.Clamp(row[x], -1f, 1f), 4);
        }
    }

    [Fact]
    public void RoundedRectCornersAreCut()
    {
        var c = new Canvas(100, 60);
        c.Fill(new RoundedRect(0, 0, 100, 60, 20), Color.White);
        // Pixel (1, 1) is about 26 from the corner's arc centre at (20, 20), beyond the radius of
        // 20. Pixel (20, 1) is just past the arc, on the straight edge.
        Assert.Equal(0f, c.GetPixel(1, 1).A);
        Assert.Equal(1f, c.GetPixel(20, 1).A);
        Assert.Equal(1f, c.GetPixel(50, 30).A);
    }

    [Fact]
    public void AtopPaintsOnlyWhereSomethingIsAlready()
    {
        var c = new Canvas(40, 20);
        c.Fill(new RoundedRect(0, 0, 20, 20, 0), Color.White);
        c.Fill(new RoundedRect(0, 0, 40, 20, 0), Red, BlendMode.Atop);
        // The red covers the whole canvas, but only the left half was painted before; the right
        // half stays clear.
        Assert.Equal(Red, c.GetPixel(10, 10));
        Assert.Equal(0f, c.GetPixel(30, 10).A);
    }

    [Fact]
    public void ShadowIsSoftOffsetAndConservesCoverage()
    {
        var c = new Canvas(120, 120);
        var square = new RoundedRect(40, 40, 40, 40, 0);
        c.Shadow(square, 0, 10, 12, Color.Black);

        var total = 0f;
        for (var y = 0; y < 120; y++)
        {
            for (var x = 0; x < 120; x++)
            {
                total += c.GetPixel(x, y).A;
            }
        }

        // The square covers 40 * 40 = 1600 pixels. Blurring spreads that coverage but must not add
        // or lose any, within three percent.
        Assert.InRange(total, 1600 * 0.97f, 1600 * 1.03f);
        Assert.InRange(c.GetPixel(60, 70).A, 0.9f, 1f);
        Assert.InRange(c.GetPixel(60, 50).A, 0.3f, 0.7f); // the original top edge, 10 px above the moved one
        // The moved square spans 50 to 90, so y 92 is just below it while y 28 is far above;
        // without the offset downwards the two would not differ this way.
        Assert.True(c.GetPixel(60, 92).A > c.GetPixel(60, 28).A);
        Assert.Equal(0f, c.GetPixel(2, 2).A);
    }

    [Fact]
    public void GradientsHitTheirStops()
    {
        var c = new Canvas(101, 3);
        c.FillAll(LinearGradient.Horizontal(0.5f, 100.5f, Color.Black, Color.White));
        // The ends sit on the centres of pixels 0 and 100, so these are exactly black and white
        // and pixel 50 is exactly half way.
        Assert.Equal(0f, c.GetPixel(0, 1).R, 3);
        Assert.Equal(0.5f, c.GetPixel(50, 1).R, 3);
        Assert.Equal(1f, c.GetPixel(100, 1).R, 3);

        var conic = new ConicGradient(50, 50, 0, new GradientStop(0, Color.Black), new GradientStop(1, Color.White));
        Assert.Equal(0.25f, conic.At(50, 90).R, 2); // a quarter turn clockwise from "right" is straight down
    }

    [Fact]
    public void StrokeIsABandAroundTheEdge()
    {
        var c = new Canvas(80, 80);
        c.Stroke(new Circle(40, 40, 30), 6, Color.White);
        // A width of 6 on a radius of 30 covers distances 27 to 33. The pixels tested lie near 0,
        // 29.5 and 36.5: inside the ring, on it and outside.
        Assert.Equal(0f, c.GetPixel(40, 40).A);
        Assert.Equal(1f, c.GetPixel(69, 40).A);
        Assert.Equal(0f, c.GetPixel(76, 40).A);
    }
}
