/*
 * Paints shapes, shadows and other canvases into one float buffer and turns the result into an
 * 8-bit sprite. Fills turn each row of signed distances into coverage, while shadows first collect
 * coverage in a separate mask, blur it and then paint it tinted. Both, like canvas drawing, end in
 * the same per-pixel blend, which takes straight colours and stores premultiplied ones. Every
 * paint call works on what earlier calls left in the buffer, so their order matters. Large areas
 * are painted with rows in parallel, which works because a row callback writes only to its own
 * row.
 */
using Korvo.Platform.Art.Paints;
using Korvo.Platform.Art.Shapes;
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Art;

/// <summary>
/// An anti-aliased software canvas: shapes are filled by their signed distance (one pixel of smooth edge),
/// shadows are blurred coverage masks. Pixels are premultiplied floats until <see cref="ToSprite"/>.
/// </summary>
public sealed class Canvas
{
    private const int ParallelArea = 40_000;
    /// <summary>
    /// Four floats per pixel (red, green, blue, alpha), row by row; a new canvas is all zeros, that
    /// is, fully transparent.
    /// </summary>
    private readonly float[] _px;

    public Canvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Shape and paint are called from several threads at once when the area is large, so neither
    /// may depend on rows arriving in order.
    /// </summary>
    public void Fill(Shape shape, Paint paint, BlendMode mode = BlendMode.Normal, float opacity = 1f)
    {
        var b = shape.Bounds;
        // The box is widened by a pixel on each side for the smooth edge and clipped to the
        // canvas; x1 and y1 are exclusive.
        var x0 = Math.Max(0, (int)MathF.Floor(b.X) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(b.Y) - 1);
        var x1 = Math.Min(Width, (int)MathF.Ceiling(b.Right) + 1);
        var y1 = Math.Min(Height, (int)MathF.Ceiling(b.Bottom) + 1);
        if (x1 <= x0 || y1 <= y0 || opacity <= 0)
        {
            return;
        }

        var w = x1 - x0;
        ForRows(y0, y1, w, y =>
        {
            var d = Shape.Rent(w);
            try
            {
                var row = d.AsSpan(0, w);
                shape.DistanceRow(y, x0, row, 1f);
                for (var i = 0; i < w; i++)
                {
                    // The edge runs from distance -0.5 (full) to 0.5 (none): a distance of -0.2
                    // gives 0.7, and 0.35 at opacity 0.5.
                    var cov = Math.Clamp(0.5f - row[i], 0f, 1f) * opacity;
                    if (cov > 0)
                    {
                        Blend(x0 + i, y, paint.At(x0 + i + 0.5f, y + 0.5f), cov, mode);
                    }
                }
            }
            finally
            {
                Shape.Return(d);
            }
        });
    }

    public void Fill(Shape shape, Color color, BlendMode mode = BlendMode.Normal, float opacity = 1f) =>
        Fill(shape, new SolidPaint(color), mode, opacity);

    public void Stroke(Shape shape, float width, Paint paint, BlendMode mode = BlendMode.Normal, float opacity = 1f) =>
        Fill(shape.Stroke(width), paint, mode, opacity);

    /// <summary>Paints the whole canvas.</summary>
    public void FillAll(Paint paint, BlendMode mode = BlendMode.Normal, float opacity = 1f) =>
        Fill(new RoundedRect(0, 0, Width, Height, 0), paint, mode, opacity);

    /// <summary>
    /// A soft shadow (or glow, with no offset) of <paramref name="shape"/>: its coverage blurred with a Gaussian
    /// of standard deviation <paramref name="blur"/>/2, moved by (dx, dy) and tinted.
    /// </summary>
    public void Shadow(Shape shape, float dx, float dy, float blur, Color color, BlendMode mode = BlendMode.Normal)
    {
        // The lower limit keeps sigma positive; with a blur of 0 the mask passes through unblurred
        // and the shadow has a hard edge.
        var sigma = MathF.Max(blur / 2f, 0.01f);
        // Room for the blur to spread, since it treats everything outside the mask as empty. A
        // blur of 8 gives sigma 4 and a pad of 14, while its boxes of 7, 7 and 9 reach 10 pixels.
        var pad = (int)MathF.Ceiling(3 * sigma) + 2;
        var b = shape.Bounds;
        var mx0 = (int)MathF.Floor(b.X + dx) - pad;
        var my0 = (int)MathF.Floor(b.Y + dy) - pad;
        var mx1 = (int)MathF.Ceiling(b.Right + dx) + pad;
        var my1 = (int)MathF.Ceiling(b.Bottom + dy) + pad;

        // Clip far-away parts of huge shapes, keeping enough margin for the blur.
        mx0 = Math.Max(mx0, -pad);
        my0 = Math.Max(my0, -pad);
        mx1 = Math.Min(mx1, Width + pad);
        my1 = Math.Min(my1, Height + pad);
        var mw = mx1 - mx0;
        var mh = my1 - my0;
        if (mw <= 0 || mh <= 0)
        {
            return;
        }

        var moved = shape.Translate(dx, dy);
        // Mask cell (0, 0) lies at canvas pixel (mx0, my0), which may be negative; the loops below
        // convert between the two.
        var mask = new float[mw * mh];
        ForRows(0, mh, mw, r =>
        {
            var d = Shape.Rent(mw);
            try
            {
                var row = d.AsSpan(0, mw);
                moved.DistanceRow(my0 + r, mx0, row, 1f);
                for (var i = 0; i < mw; i++)
                {
                    mask[(r * mw) + i] = Math.Clamp(0.5f - row[i], 0f, 1f);
                }
            }
            finally
            {
                Shape.Return(d);
            }
        });

        Blur.Gaussian(mask, mw, mh, sigma);

        // Only the part of the mask over the canvas is painted; the margin outside served the blur
        // alone.
        var cx0 = Math.Max(0, mx0);
        var cy0 = Math.Max(0, my0);
        var cx1 = Math.Min(Width, mx1);
        var cy1 = Math.Min(Height, my1);
        ForRows(cy0, cy1, cx1 - cx0, y =>
        {
            for (var x = cx0; x < cx1; x++)
            {
                var cov = mask[((y - my0) * mw) + (x - mx0)];
                if (cov > 1e-4f)
                {
                    Blend(x, y, color, cov, mode);
                }
            }
        });
    }

    /// <summary>Composites another canvas with its top-left corner at (x, y).</summary>
    public void Draw(Canvas source, int x, int y, float opacity = 1f, BlendMode mode = BlendMode.Normal)
    {
        var x0 = Math.Max(0, x);
        var y0 = Math.Max(0, y);
        var x1 = Math.Min(Width, x + source.Width);
        var y1 = Math.Min(Height, y + source.Height);
        for (var py = y0; py < y1; py++)
        {
            for (var px = x0; px < x1; px++)
            {
                // The pixel comes back in straight alpha because the blend multiplies by alpha
                // again.
                var c = source.GetPixel(px - x, py - y);
                if (c.A > 0)
                {
                    Blend(px, py, c, opacity, mode);
                }
            }
        }
    }

    /// <summary>The pixel in straight (not premultiplied) alpha.</summary>
    public Color GetPixel(int x, int y)
    {
        // The caller keeps x and y in range: an x beyond the right edge would land in the next
        // row.
        var i = ((y * Width) + x) * 4;
        var a = _px[i + 3];
        return a <= 0 ? Color.Clear : new Color(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a);
    }

    /// <summary>Converts to an 8-bit sprite; fractional channel values are dithered to avoid gradient banding.</summary>
    public Sprite ToSprite(string name, SliceBorder border = default)
    {
        var bytes = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = ((y * Width) + x) * 4;
                var a = Math.Clamp(_px[i + 3], 0f, 1f);
                var ab = (byte)MathF.Round(a * 255f);
                // Alpha that rounds to 0 leaves all four bytes 0 and skips the divisions by a tiny
                // or zero alpha below.
                if (ab == 0)
                {
                    continue;
                }

                // One noise value serves all three colour channels, and it depends only on the
                // position, so equal canvases give equal bytes.
                var noise = Dither(x, y);
                bytes[i] = ToByte(_px[i] / a, noise);
                bytes[i + 1] = ToByte(_px[i + 1] / a, noise);
                bytes[i + 2] = ToByte(_px[i + 2] / a, noise);
                bytes[i + 3] = ab;
            }
        }

        return new Sprite(name, Width, Height, bytes) { Border = border };
    }

    /// <summary>
    /// The clamp also catches colours above 1, which added light can leave: 1.0 stored at alpha
    /// 0.75 is 1.33, or 340 before the clamp.
    /// </summary>
    private static byte ToByte(float v, float noise) => (byte)Math.Clamp(MathF.Round((v * 255f) + noise), 0f, 255f);

    // Ordered noise in (-0.45, 0.45): whole values stay exact, in-between values are spread.
    private static float Dither(int x, int y)
    {
        var h = (uint)((x * 374761393) + (y * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // Staying below half a step is what keeps whole values: 100 + 0.45 rounds back to 100,
        // while 100.3 becomes 101 once the noise exceeds 0.2.
        return (((h & 0xFFFF) / 65535f) - 0.5f) * 0.9f;
    }

    /// <summary>
    /// Takes a straight colour and scales it by alpha and coverage before mixing; x and y must lie
    /// inside the canvas.
    /// </summary>
    private void Blend(int x, int y, Color c, float coverage, BlendMode mode)
    {
        var i = ((y * Width) + x) * 4;
        var sa = c.A * coverage;
        var sr = c.R * sa;
        var sg = c.G * sa;
        var sb = c.B * sa;
        var p = _px;
        switch (mode)
        {
            case BlendMode.Normal:
                var k = 1f - sa;
                p[i] = sr + (p[i] * k);
                p[i + 1] = sg + (p[i + 1] * k);
                p[i + 2] = sb + (p[i + 2] * k);
                p[i + 3] = sa + (p[i + 3] * k);
                break;
            case BlendMode.Atop:
                var da = p[i + 3];
                var ka = 1f - sa;
                // The source is scaled by the alpha already there, so empty pixels stay empty, and
                // alpha itself is not written.
                p[i] = (sr * da) + (p[i] * ka);
                p[i + 1] = (sg * da) + (p[i + 1] * ka);
                p[i + 2] = (sb * da) + (p[i + 2] * ka);
                break;
            case BlendMode.Behind:
                // The source gets only the share still uncovered: at alpha 0.75 an opaque source
                // adds 0.25.
                var kb = 1f - p[i + 3];
                p[i] += sr * kb;
                p[i + 1] += sg * kb;
                p[i + 2] += sb * kb;
                p[i + 3] += sa * kb;
                break;
            case BlendMode.Erase:
                var ke = 1f - sa;
                // The source colour plays no part; scaling all four channels alike thins the pixel
                // without shifting its hue.
                p[i] *= ke;
                p[i + 1] *= ke;
                p[i + 2] *= ke;
                p[i + 3] *= ke;
                break;
            case BlendMode.Add:
                // Colour is summed and capped at 1, while alpha grows as in normal blending, so
                // colour may end up larger than alpha.
                p[i] = MathF.Min(p[i] + sr, 1f);
                p[i + 1] = MathF.Min(p[i + 1] + sg, 1f);
                p[i + 2] = MathF.Min(p[i + 2] + sb, 1f);
                p[i + 3] = MathF.Min(p[i + 3] + (sa * (1f - p[i + 3])), 1f);
                break;
        }
    }

    private static void ForRows(int y0, int y1, int width, Action<int> row)
    {
        // 200 × 200 pixels is the smallest square that runs in parallel; smaller work stays on the
        // calling thread. Either way all rows are done on return, which the shadow needs before it
        // blurs its mask.
        if ((long)(y1 - y0) * width >= ParallelArea)
        {
            Parallel.For(y0, y1, row);
        }
        else
        {
            for (var y = y0; y < y1; y++)
            {
                row(y);
            }
        }
    }
}
