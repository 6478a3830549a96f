/*
 * Turns closed glyph outlines into an 8-bit coverage bitmap. Rasterize measures the points to
 * place and size the bitmap, then hands each edge, shifted to the bitmap's corner, to Line. Line
 * writes only changes of coverage into a shared float buffer, so a cell means nothing until all
 * edges are in and Rasterize has summed the buffer from its start.
 */
using System.Numerics;

namespace Korvo.Platform.Typography;

/// <summary>
/// Fills flattened glyph contours with exact area coverage: each edge adds the signed area it covers to the cells
/// it crosses, and a running sum along each row gives the coverage (non-zero winding, overlaps saturate). This is
/// the method of stb_truetype's second rasterizer, so glyphs drawn here match the ones raylib rasterizes.
/// </summary>
public static class GlyphRasterizer
{
    /// <summary>Largest bitmap side; bigger glyphs are cut (no shipped glyph comes near it).</summary>
    public const int MaxSide = 1024;

    /// <summary>The bitmap of <paramref name="contours"/> (pixels, y down, pen at the origin); null when empty.</summary>
    public static GlyphBitmap? Rasterize(IReadOnlyList<Vector2[]> contours)
    {
        var minX = float.MaxValue;
        var minY = float.MaxValue;
        var maxX = float.MinValue;
        var maxY = float.MinValue;
        foreach (var c in contours)
        {
            foreach (var p in c)
            {
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                {
                    return null;
                }

                minX = MathF.Min(minX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X);
                maxY = MathF.Max(maxY, p.Y);
            }
        }

        // With no points the bounds keep their starting extremes, so this also catches empty input
        // as well as outlines without width or height.
        if (minX >= maxX || minY >= maxY)
        {
            return null;
        }

        var left = (int)MathF.Floor(minX);
        var top = (int)MathF.Floor(minY);
        var w = Math.Min(MaxSide, (int)MathF.Ceiling(maxX) - left);
        var h = Math.Min(MaxSide, (int)MathF.Ceiling(maxY) - top);
        // Line can write at column w and one past it, so the last row needs spare cells after it.
        var acc = new float[(w * h) + w + 4];
        foreach (var c in contours)
        {
            for (var i = 0; i < c.Length; i++)
            {
                var a = c[i];
                // The modulo joins the last point to the first; an open contour would leave the
                // running sum unbalanced.
                var b = c[(i + 1) % c.Length];
                Line(acc, w, h, a.X - left, a.Y - top, b.X - left, b.Y - top);
            }
        }

        var coverage = new byte[w * h];
        // Not reset per row: a closed contour's edges cancel within each row, the last of them at
        // the latest in the next row's first cell.
        var sum = 0f;
        for (var i = 0; i < coverage.Length; i++)
        {
            sum += acc[i];
            var v = MathF.Min(1f, MathF.Abs(sum));
            coverage[i] = (byte)((v * 255f) + 0.5f);
        }

        return new GlyphBitmap(left, top, w, h, coverage);
    }

    private static void Line(float[] acc, int w, int h, float x0, float y0, float x1, float y1)
    {
        // A level edge changes no coverage and would divide by zero in the slope below.
        if (y0 == y1)
        {
            return;
        }

        var dir = 1f;
        if (y0 > y1)
        {
            dir = -1f;
            (x0, x1) = (x1, x0);
            (y0, y1) = (y1, y0);
        }

        var dxdy = (x1 - x0) / (y1 - y0);
        var x = x0;
        if (y0 < 0)
        {
            x -= y0 * dxdy;
        }

        var yEnd = Math.Min(h, (int)MathF.Ceiling(y1));
        for (var y = Math.Max(0, (int)y0); y < yEnd; y++)
        {
            var rowStart = y * w;
            var dy = MathF.Min(y + 1, y1) - MathF.Max(y, y0);
            var xNext = x + (dxdy * dy);
            var d = dy * dir;
            var (xa, xb) = x < xNext ? (x, xNext) : (xNext, x);
            // Clamping x instead of skipping the edge keeps its full d in the row, so the sum
            // still balances.
            xa = Math.Clamp(xa, 0, w);
            xb = Math.Clamp(xb, 0, w);
            var xaFloor = MathF.Floor(xa);
            var xai = (int)xaFloor;
            var xbCeil = MathF.Ceiling(xb);
            var xbi = (int)xbCeil;
            if (xbi <= xai + 1)
            {
                // The edge's mean x splits d between two cells: from 3.25 to 3.75 with d = 1,
                // cells 3 and 4 get 0.5 each.
                var xmf = (0.5f * (xa + xb)) - xaFloor;
                acc[rowStart + xai] += d - (d * xmf);
                acc[rowStart + xai + 1] += d * xmf;
            }
            else
            {
                // Across three or more cells the shares still add up to d: from 0.5 to 2.5 with d
                // = 1, cells 0 to 3 get 0.0625, 0.4375, 0.4375 and 0.0625.
                var s = 1f / (xb - xa);
                var xaf = xa - xaFloor;
                var a0 = 0.5f * s * (1 - xaf) * (1 - xaf);
                var xbf = xb - xbCeil + 1;
                var am = 0.5f * s * xbf * xbf;
                acc[rowStart + xai] += d * a0;
                if (xbi == xai + 2)
                {
                    acc[rowStart + xai + 1] += d * (1 - a0 - am);
                }
                else
                {
                    var a1 = s * (1.5f - xaf);
                    acc[rowStart + xai + 1] += d * (a1 - a0);
                    for (var xi = xai + 2; xi < xbi - 1; xi++)
                    {
                        acc[rowStart + xi] += d * s;
                    }

                    var a2 = a1 + ((xbi - xai - 3) * s);
                    acc[rowStart + xbi - 1] += d * (1 - a2 - am);
                }

                acc[rowStart + xbi] += d * am;
            }

            x = xNext;
        }
    }
}
