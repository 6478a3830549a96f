/*
 * Tests PngDecoder against files built by PngWriter, so the expected pixels are known exactly and
 * no picture files are needed. The good cases call PngDecoder.Decode directly and compare its RGBA
 * output across colour types, bit depths and interlacing. The damaged cases go through
 * ImageDecoder.TryDecode, which must turn a failure into false, a null sprite and a message.
 */
using Korvo.Platform.Services;

namespace Korvo.Platform.Tests.Services;

public sealed class PngDecoderTests
{
    /// <summary>
    /// An 11 x 7 picture leaves partly filled interlace passes and, at low depths, rows that end in
    /// the middle of a byte. Seven rows are also enough for PngWriter to use its five filters.
    /// </summary>
    private const int W = 11;
    private const int H = 7;

    /// <summary>RGBA 8-bit reference picture: gradients with varying alpha.</summary>
    private static byte[] Reference()
    {
        var rgba = new byte[W * H * 4];
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                var o = ((y * W) + x) * 4;
                // Red and green stay below 256 (at most 230 and 222). Blue reaches 665 and wraps
                // in the cast, which gives the filters uneven data, and alpha runs from 255 down
                // to 159.
                rgba[o] = (byte)(x * 23);
                rgba[o + 1] = (byte)(y * 37);
                rgba[o + 2] = (byte)((x * y * 11) + 5);
                rgba[o + 3] = (byte)(255 - (x * 9) - y);
            }
        }

        return rgba;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Decodes_rgba_8_and_16_bit_with_every_filter(bool interlace)
    {
        var rgba = Reference();
        var eight = rgba.Select(b => (int)b).ToArray();
        // The low byte is filler that the decoder must drop: 0x17 is written as 0x175A and has to
        // come back as 0x17.
        var sixteen = rgba.Select(b => (b << 8) | 0x5A).ToArray();

        Assert.Equal(rgba, PngDecoder.Decode(PngWriter.Write(W, H, 6, 8, eight, interlace), "p").Pixels);
        Assert.Equal(rgba, PngDecoder.Decode(PngWriter.Write(W, H, 6, 16, sixteen, interlace), "p").Pixels);
    }

    [Fact]
    public void Decodes_rgb_grey_and_grey_alpha()
    {
        var rgba = Reference();
        var rgb = Enumerable.Range(0, W * H).SelectMany(i => new int[] { rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2] }).ToArray();
        var sprite = PngDecoder.Decode(PngWriter.Write(W, H, 2, 8, rgb, interlace: true), "rgb");
        for (var i = 0; i < W * H; i++)
        {
            // Colour type 2 has no alpha, so 255 is expected in the fourth byte.
            Assert.Equal(new[] { rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], (byte)255 }, sprite.Pixels[(i * 4)..((i * 4) + 4)]);
        }

        var greyAlpha = Enumerable.Range(0, W * H).SelectMany(i => new int[] { i % 256, 255 - i }).ToArray();
        var ga = PngDecoder.Decode(PngWriter.Write(W, H, 4, 8, greyAlpha), "ga");
        // Pixel 12 has grey 12 and alpha 255 - 12 = 243; the grey value is copied to red, green
        // and blue.
        Assert.Equal(new byte[] { 12, 12, 12, 243 }, ga.Pixels[(12 * 4)..((12 * 4) + 4)]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Decodes_low_bit_depth_grey_scaled_to_full_range(int depth)
    {
        // The highest sample value must map to 255: at depth 2 the samples 0 to 3 become 0, 85,
        // 170 and 255. The division is exact for 1, 3 and 15, so rounding plays no part.
        var max = (1 << depth) - 1;
        var samples = Enumerable.Range(0, W * H).Select(i => i % (max + 1)).ToArray();
        var sprite = PngDecoder.Decode(PngWriter.Write(W, H, 0, depth, samples, interlace: depth == 2), "g");
        for (var i = 0; i < W * H; i++)
        {
            Assert.Equal((byte)(samples[i] * 255 / max), sprite.Pixels[i * 4]);
            Assert.Equal(255, sprite.Pixels[(i * 4) + 3]);
        }
    }

    [Fact]
    public void Decodes_palette_with_transparency()
    {
        byte[] palette = [255, 0, 0, 0, 255, 0, 0, 0, 255, 9, 9, 9];
        byte[] trns = [0, 128]; // index 0 clear, 1 half, 2 and 3 opaque
        // The first four pixels use indexes 0 to 3 in turn, so the first 16 output bytes show each
        // palette entry once.
        var samples = Enumerable.Range(0, W * H).Select(i => i % 4).ToArray();
        var sprite = PngDecoder.Decode(PngWriter.Write(W, H, 3, 4, samples, palette: palette, trns: trns), "pal");
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, sprite.Pixels[0..4]);
        Assert.Equal(new byte[] { 0, 255, 0, 128 }, sprite.Pixels[4..8]);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, sprite.Pixels[8..12]);
        Assert.Equal(new byte[] { 9, 9, 9, 255 }, sprite.Pixels[12..16]);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("crc")]
    [InlineData("huge")]
    [InlineData("not-png")]
    [InlineData("bad-index")]
    public void Damaged_files_are_rejected_not_thrown(string damage)
    {
        var good = PngWriter.Write(W, H, 6, 8, Reference().Select(b => (int)b).ToArray());
        // Offset 40 is the last letter of the tEXt chunk type (8 signature bytes, 25 for IHDR, 4
        // for the length), so that chunk's checksum no longer matches. The huge picture would need
        // 14.4 billion bytes and must be refused from its header. The last case has a single
        // palette entry but uses index 5.
        var bytes = damage switch
        {
            "truncated" => good[..(good.Length / 2)],
            "crc" => Flip(good, 40),
            "huge" => PngWriter.HeaderOnly(60000, 60000),
            "not-png" => "GIF89a......"u8.ToArray(),
            _ => PngWriter.Write(2, 1, 3, 8, [0, 5], palette: [1, 2, 3]),
        };

        Assert.False(ImageDecoder.TryDecode(bytes, "bad", out var sprite, out var error));
        Assert.Null(sprite);
        Assert.NotEmpty(error);
        if (damage == "huge")
        {
            Assert.Contains("60000x60000", error, StringComparison.Ordinal);
        }
    }

    private static byte[] Flip(byte[] data, int index)
    {
        var copy = (byte[])data.Clone();
        copy[index] ^= 0xFF;
        return copy;
    }
}
