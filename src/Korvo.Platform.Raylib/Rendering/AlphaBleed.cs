/*
 * Works on RGBA bytes, four per pixel in row order, and rewrites only the colour of pixels whose
 * alpha is 0, leaving their alpha at 0. Apply spreads colour outwards from the visible pixels in
 * rings: a ring is averaged from the pixels already done, then marked done, and its unfinished
 * neighbours form the next ring. HasDoneNeighbour picks the first ring. No state is kept between
 * calls.
 */
namespace Korvo.Platform.RaylibBackend.Rendering;

/// <summary>
/// Gives fully transparent pixels the colour of their nearest visible neighbours, so that filtering and mipmaps
/// (which mix neighbouring texels in straight alpha) do not darken the edges of shapes.
/// </summary>
internal static class AlphaBleed
{
    public static byte[] Apply(byte[] rgba, int width, int height)
    {
        var n = width * height;
        var hasClear = false;
        var hasVisible = false;
        for (var i = 0; i < n && !(hasClear && hasVisible); i++)
        {
            if (rgba[(i * 4) + 3] == 0)
            {
                hasClear = true;
            }
            else
            {
                hasVisible = true;
            }
        }

        // With nothing to fill or nothing to fill from (an empty image too), the caller gets its
        // own array back, not a copy.
        if (!hasClear || !hasVisible)
        {
            return rgba;
        }

        var px = (byte[])rgba.Clone();
        var done = new bool[n];
        var frontier = new List<int>();
        for (var i = 0; i < n; i++)
        {
            done[i] = px[(i * 4) + 3] != 0;
        }

        for (var i = 0; i < n; i++)
        {
            // A clear pixel that touches a visible one only at a corner waits for the second ring.
            if (!done[i] && HasDoneNeighbour(done, i, width, height))
            {
                frontier.Add(i);
            }
        }

        var next = new List<int>();
        var queued = new bool[n];
        while (frontier.Count > 0)
        {
            foreach (var i in frontier)
            {
                int r = 0, g = 0, b = 0, k = 0;
                var x = i % width;
                var y = i / width;
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if ((dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= width || ny >= height)
                        {
                            continue;
                        }

                        var j = (ny * width) + nx;
                        if (done[j])
                        {
                            r += px[j * 4];
                            g += px[(j * 4) + 1];
                            b += px[(j * 4) + 2];
                            k++;
                        }
                    }
                }

                if (k > 0)
                {
                    // Integer division rounds down: reds of 255 and 100 give 355 / 2 = 177.
                    px[i * 4] = (byte)(r / k);
                    px[(i * 4) + 1] = (byte)(g / k);
                    px[(i * 4) + 2] = (byte)(b / k);
                }
            }

            // Marked only once the whole ring is coloured, so its pixels never average each other
            // and their order does not matter.
            foreach (var i in frontier)
            {
                done[i] = true;
            }

            next.Clear();
            foreach (var i in frontier)
            {
                var x = i % width;
                var y = i / width;
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= width || ny >= height)
                        {
                            continue;
                        }

                        var j = (ny * width) + nx;
                        // Neighbouring ring pixels reach the same clear pixel; queued lets it into
                        // the next ring once.
                        if (!done[j] && !queued[j])
                        {
                            queued[j] = true;
                            next.Add(j);
                        }
                    }
                }
            }

            (frontier, next) = (next, frontier);
        }

        return px;
    }

    private static bool HasDoneNeighbour(bool[] done, int i, int width, int height)
    {
        var x = i % width;
        var y = i / width;
        // The x tests stop a wrap into another row: at width 4, pixel 4 starts row 1, and i - 1
        // would be the end of row 0.
        return (x > 0 && done[i - 1]) || (x < width - 1 && done[i + 1]) || (y > 0 && done[i - width]) || (y < height - 1 && done[i + width]);
    }
}
