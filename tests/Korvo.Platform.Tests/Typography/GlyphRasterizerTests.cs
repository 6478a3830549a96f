/*
 * Checks that outlines become bitmaps in which each byte, from 0 to 255, is the share of a pixel
 * inside the outline. Squares give values that can be worked out by hand, and the letter o of a
 * shipped font, loaded once for the class by the xUnit fixture, brings a real hole. Outlines
 * without a usable area give null.
 */
using System.Numerics;
using Korvo.Platform.Typography;

namespace Korvo.Platform.Tests.Typography;

public class GlyphRasterizerTests(ShippedFonts fonts) : IClassFixture<ShippedFonts>
{
    private static Vector2[] Square(float x0, float y0, float x1, float y1, bool clockwise) => clockwise
        ? [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)]
        : [new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0)];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CoverageIsTheAreaInsideEachPixel(bool clockwise)
    {
        // A 4×4 square shifted by half a pixel: full inside, half along the edges, a quarter at the corners.
        var b = GlyphRasterizer.Rasterize([Square(10.5f, 20.5f, 14.5f, 24.5f, clockwise)])!;
        // The span from 10.5 to 14.5 touches pixels 10 to 14, hence 5 columns for a square 4 wide.
        Assert.Equal((10, 20, 5, 5), (b.Left, b.Top, b.Width, b.Height));
        byte At(int x, int y) => b.Coverage[(y * b.Width) + x];
        Assert.Equal(255, At(2, 2));
        // Half of 255 is 127.5 and a quarter is 63.75; the ranges leave room for rounding.
        Assert.InRange(At(0, 2), 126, 129);
        Assert.InRange(At(2, 4), 126, 129);
        Assert.InRange(At(0, 0), 62, 66);
        Assert.InRange(At(4, 4), 62, 66);
    }

    [Fact]
    public void OverlappingContoursSaturateAndHolesStayEmpty()
    {
        var overlap = GlyphRasterizer.Rasterize([Square(0, 0, 8, 8, true), Square(2, 2, 10, 10, true)])!;
        // Pixel (4, 4) lies in both squares, and two full coverages must stop at 255, not wrap
        // around the byte.
        Assert.Equal(255, overlap.Coverage[(4 * overlap.Width) + 4]);

        // The letter o of the primary font, large: ink on its ring, none in its counter.
        var face = fonts.Stack.Primary;
        var o = GlyphRasterizer.Rasterize(face.Contours(face.GlyphOf('o'), 0.1f, 0, 0))!;
        var mid = o.Height / 2;
        Assert.Equal(0, o.Coverage[(mid * o.Width) + (o.Width / 2)]);
        // Three pixels in from the left on the middle row is inside the ring at this scale; a
        // smaller scale or thinner font could move it off.
        Assert.Equal(255, o.Coverage[(mid * o.Width) + 3]);
    }

    [Fact]
    public void EmptyOrBrokenOutlinesGiveNoBitmap()
    {
        Assert.Null(GlyphRasterizer.Rasterize([]));
        Assert.Null(GlyphRasterizer.Rasterize([[new(1, 1), new(5, 1)]]));
        Assert.Null(GlyphRasterizer.Rasterize([[new(0, 0), new(float.NaN, 3), new(4, 4)]]));
    }
}
