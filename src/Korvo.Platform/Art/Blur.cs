/*
 * Blurs a float mask in place by running a horizontal and a vertical box pass for each of three
 * box widths picked from the standard deviation. Each horizontal pass writes to a scratch buffer
 * and the vertical pass writes back, so the result ends up in the caller's array.
 */
namespace Korvo.Platform.Art;

/// <summary>Gaussian blur of a single-channel mask approximated by three box blurs.</summary>
internal static class Blur
{
    public static void Gaussian(float[] mask, int width, int height, float sigma)
    {
        var tmp = new float[mask.Length];
        foreach (var size in BoxSizes(sigma, 3))
        {
            var r = (size - 1) / 2;
            // A width of 1 has radius 0 and would change nothing; a sigma of 0.01 gives three such
            // widths, so the mask stays as it was.
            if (r <= 0)
            {
                continue;
            }

            Horizontal(mask, tmp, width, height, r);
            Vertical(tmp, mask, width, height, r);
        }
    }

    /// <summary>
    /// Picks odd widths, so each box has a centre pixel, whose combined variance is near sigma².
    /// For sigma 3 and n 3, ideal is 6.08, wl drops from 6 to 5 and m rounds from 1.5 to 2, giving
    /// 5, 5, 7.
    /// </summary>
    private static int[] BoxSizes(float sigma, int n)
    {
        var ideal = Math.Sqrt((12 * sigma * sigma / n) + 1);
        var wl = (int)Math.Floor(ideal);
        if (wl % 2 == 0)
        {
            wl--;
        }

        var wu = wl + 2;
        var m = (int)Math.Round(((12 * sigma * sigma) - (n * wl * wl) - (4 * n * wl) - (3 * n)) / ((-4 * wl) - 4));
        var sizes = new int[n];
        for (var i = 0; i < n; i++)
        {
            sizes[i] = i < m ? wl : wu;
        }

        return sizes;
    }

    private static void Horizontal(float[] src, float[] dst, int w, int h, int r)
    {
        var inv = 1f / ((2 * r) + 1);
        Parallel.For(0, h, y =>
        {
            var row = y * w;
            var acc = 0f;
            for (var x = -r; x <= r; x++)
            {
                acc += At(src, row, x, w);
            }

            for (var x = 0; x < w; x++)
            {
                dst[row + x] = acc * inv;
                // Slides the window one pixel, so the cost does not grow with the radius; pixels
                // outside count as 0, which fades the mask at its borders.
                acc += At(src, row, x + r + 1, w) - At(src, row, x - r, w);
            }
        });
    }

    private static void Vertical(float[] src, float[] dst, int w, int h, int r)
    {
        var inv = 1f / ((2 * r) + 1);
        Parallel.For(0, w, x =>
        {
            var acc = 0f;
            for (var y = -r; y <= r; y++)
            {
                acc += y >= 0 && y < h ? src[(y * w) + x] : 0f;
            }

            for (var y = 0; y < h; y++)
            {
                dst[(y * w) + x] = acc * inv;
                var add = y + r + 1;
                var sub = y - r;
                acc += (add < h ? src[(add * w) + x] : 0f) - (sub >= 0 ? src[(sub * w) + x] : 0f);
            }
        });
    }

    private static float At(float[] a, int row, int x, int w) => x >= 0 && x < w ? a[row + x] : 0f;
}
