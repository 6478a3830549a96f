using System.Globalization;
using Raylib_cs;

namespace Korvo.Client.Bench;

/// <summary>
/// Compares PNGs of the same name in two folders (or two files) at one size: both are resized to the smaller
/// picture's size, then the mean absolute difference per channel (0..255) and the share of pixels off by more than
/// 32 in some channel are printed.
/// </summary>
internal static unsafe class ImageCompare
{
    public static int Run(string a, string b)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var pairs = Directory.Exists(a)
            ? Directory.GetFiles(a, "*.png").Order(StringComparer.Ordinal).Select(f => (f, Path.Combine(b, Path.GetFileName(f)))).Where(p => File.Exists(p.Item2)).ToList()
            : [(a, b)];
        var worst = 0.0;
        foreach (var (x, y) in pairs)
        {
            var (mean, share, size) = Compare(x, y);
            worst = Math.Max(worst, mean);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Path.GetFileName(x),-32} {size,-10} mean |d| {mean,6:F2}  pixels off >32: {share * 100,6:F2} %"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{pairs.Count} pictures, largest mean |d| {worst:F2}"));
        return 0;
    }

    private static (double Mean, double Share, string Size) Compare(string x, string y)
    {
        var a = Raylib.LoadImage(x);
        var b = Raylib.LoadImage(y);
        var w = Math.Min(a.Width, b.Width);
        var h = Math.Min(a.Height, b.Height);
        Prepare(ref a, w, h);
        Prepare(ref b, w, h);
        var pa = (byte*)a.Data;
        var pb = (byte*)b.Data;
        long sum = 0;
        long off = 0;
        var n = (long)w * h;
        for (long i = 0; i < n; i++)
        {
            var worst = 0;
            for (var c = 0; c < 3; c++)
            {
                var d = Math.Abs(pa[(i * 4) + c] - pb[(i * 4) + c]);
                sum += d;
                worst = Math.Max(worst, d);
            }

            if (worst > 32)
            {
                off++;
            }
        }

        Raylib.UnloadImage(a);
        Raylib.UnloadImage(b);
        return (sum / (n * 3.0), off / (double)n, $"{w}x{h}");
    }

    private static void Prepare(ref Image image, int w, int h)
    {
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        if (image.Width != w || image.Height != h)
        {
            Raylib.ImageResize(ref image, w, h);
        }
    }
}
