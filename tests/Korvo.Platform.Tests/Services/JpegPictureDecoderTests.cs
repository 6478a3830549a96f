/*
 * Checks ImageDecoder on JPEG input by encoding small pictures in memory and decoding them again.
 * Encode turns an RGB callback into a YCbCr buffer, and Reader hands that buffer to JpegEncoder in
 * 8x8 blocks. Decoded pixels are read as four bytes each, RGBA, and compared within a tolerance
 * because JPEG is lossy. The failure test cuts an encoded picture short and expects a false result
 * with a message.
 */
using System.Buffers;
using System.Runtime.CompilerServices;
using JpegLibrary;
using Korvo.Platform.Services;

namespace Korvo.Platform.Tests.Services;

public sealed class JpegPictureDecoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void Decodes_colour_jpeg_close_to_the_original(int hSub, int vSub)
    {
        // Neither side is a multiple of 8, so the last blocks reach past the picture and the edge
        // handling in Reader is used.
        const int w = 37, h = 21;
        // Four flat quadrants: red, green, blue, grey (compression and subsampling blur only their borders).
        byte[][] colours = [[220, 30, 30], [30, 200, 40], [20, 40, 210], [128, 128, 128]];
        // The borders lie at x = 18 and y = 10, so (33, 3) gives index 1 + 0, green, and (3, 18)
        // gives 0 + 2, blue.
        byte[] Pixel(int x, int y) => colours[(x < w / 2 ? 0 : 1) + (y < h / 2 ? 0 : 2)];

        var jpeg = Encode(w, h, Pixel, (byte)hSub, (byte)vSub);
        Assert.True(ImageDecoder.TryDecode(jpeg, "photo", out var sprite, out var error), error);
        Assert.Equal((w, h), (sprite!.Width, sprite.Height));
        // One point per quadrant, each at least 7 pixels from an inner border, where blur would
        // spoil the comparison.
        foreach (var (x, y) in new[] { (3, 3), (33, 3), (3, 18), (33, 18) })
        {
            var o = ((y * w) + x) * 4;
            var expected = Pixel(x, y);
            for (var c = 0; c < 3; c++)
            {
                Assert.True(Math.Abs(sprite.Pixels[o + c] - expected[c]) <= 20, $"({x},{y}) channel {c}: {sprite.Pixels[o + c]} vs {expected[c]}");
            }

            // JPEG has no alpha channel, so the decoder has to fill in full opacity.
            Assert.Equal(255, sprite.Pixels[o + 3]);
        }
    }

    [Fact]
    public void Truncated_jpeg_is_an_error()
    {
        var jpeg = Encode(16, 16, (_, _) => [10, 20, 30], 1, 1);
        Assert.False(ImageDecoder.TryDecode(jpeg[..(jpeg.Length / 3)], "bad", out _, out var error));
        Assert.NotEmpty(error);
    }

    private static byte[] Encode(int w, int h, Func<int, int, byte[]> rgb, byte hSub, byte vSub)
    {
        var encoder = new JpegEncoder();
        encoder.SetQuantizationTable(JpegStandardQuantizationTable.ScaleByQuality(JpegStandardQuantizationTable.GetLuminanceTable(JpegElementPrecision.Precision8Bit, 0), 95));
        encoder.SetQuantizationTable(JpegStandardQuantizationTable.ScaleByQuality(JpegStandardQuantizationTable.GetChrominanceTable(JpegElementPrecision.Precision8Bit, 1), 95));
        encoder.SetHuffmanTable(true, 0, JpegStandardHuffmanEncodingTable.GetLuminanceDCTable());
        encoder.SetHuffmanTable(false, 0, JpegStandardHuffmanEncodingTable.GetLuminanceACTable());
        encoder.SetHuffmanTable(true, 1, JpegStandardHuffmanEncodingTable.GetChrominanceDCTable());
        encoder.SetHuffmanTable(false, 1, JpegStandardHuffmanEncodingTable.GetChrominanceACTable());
        // Only the first component, luma, takes the sampling factors; the chroma components stay
        // at 1x1. With 2, 2 the chroma is therefore stored at half resolution both ways, and with
        // 1, 1 at full resolution.
        encoder.AddComponent(1, 0, 0, 0, hSub, vSub);
        encoder.AddComponent(2, 1, 1, 1, 1, 1);
        encoder.AddComponent(3, 1, 1, 1, 1, 1);

        var ycc = new byte[w * h * 3];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var p = rgb(x, y);
                float r = p[0], g = p[1], b = p[2];
                var o = ((y * w) + x) * 3;
                // RGB to full-range YCbCr: red (220, 30, 30) becomes (87, 96, 223), and grey (128,
                // 128, 128) stays as it is.
                ycc[o] = Clamp((0.299f * r) + (0.587f * g) + (0.114f * b));
                ycc[o + 1] = Clamp(128f - (0.168736f * r) - (0.331264f * g) + (0.5f * b));
                ycc[o + 2] = Clamp(128f + (0.5f * r) - (0.418688f * g) - (0.081312f * b));
            }
        }

        encoder.SetInputReader(new Reader(w, h, ycc));
        var output = new ArrayBufferWriter<byte>();
        encoder.SetOutput(output);
        encoder.Encode();
        return output.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Clamping comes before the cast because a byte would wrap: pure red gives Cr 255.5, which
    /// rounds to 256 and would become 0.
    /// </summary>
    private static byte Clamp(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    private sealed class Reader(int width, int height, byte[] ycc) : JpegBlockInputReader
    {
        public override int Width => width;

        public override int Height => height;

        public override void ReadBlock(ref short blockRef, int componentIndex, int x, int y)
        {
            for (var dy = 0; dy < 8; dy++)
            {
                for (var dx = 0; dx < 8; dx++)
                {
                    // Past the edge the last column or row is repeated. At width 37 the block at x
                    // = 32 reads columns 32 to 36, then 36 three more times.
                    int sx = Math.Min(x + dx, width - 1), sy = Math.Min(y + dy, height - 1);
                    Unsafe.Add(ref blockRef, (dy * 8) + dx) = ycc[(((sy * width) + sx) * 3) + componentIndex];
                }
            }
        }
    }
}
