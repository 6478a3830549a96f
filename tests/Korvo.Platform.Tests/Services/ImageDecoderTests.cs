/*
 * Checks ImageDecoder on PNG and JPEG data made in memory. Pictures are encoded by PngWriter or
 * the JPEG writer from known samples, decoded through the Decode helper, and compared as RGBA
 * bytes, exactly for PNG and within a tolerance for JPEG. Damaged inputs are derived from valid
 * ones by small byte edits on copies, and must make TryDecode return false with an error text and
 * no sprite.
 */
using Korvo.Platform.Rendering;
using Korvo.Platform.Services;
using StbImageWriteSharp;

namespace Korvo.Platform.Tests.Services;

public sealed class ImageDecoderTests
{
    /// <summary>
    /// Both sides are odd and not multiples of 8, so interlace passes come out uneven and rows of
    /// low bit depth end inside a byte: 11 one-bit pixels fill one byte and three bits of the next.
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
                rgba[o] = (byte)(x * 23);
                rgba[o + 1] = (byte)(y * 37);
                // The cast keeps the low eight bits: at x = 10, y = 6 the value 665 wraps to 153.
                // Red, green and alpha stay within 0 to 255 for this size.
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
        // Each 16-bit sample carries the 8-bit value in its high byte and filler in the low one:
        // 23 becomes 0x175A. The decoder must keep the high byte, so both depths yield the same
        // picture.
        var sixteen = rgba.Select(b => (b << 8) | 0x5A).ToArray();

        Assert.Equal(rgba, Decode(PngWriter.Write(W, H, 6, 8, eight, interlace), "p").Pixels);
        Assert.Equal(rgba, Decode(PngWriter.Write(W, H, 6, 16, sixteen, interlace), "p").Pixels);
    }

    [Fact]
    public void Decodes_rgb_grey_and_grey_alpha()
    {
        var rgba = Reference();
        var rgb = Enumerable.Range(0, W * H).SelectMany(i => new int[] { rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2] }).ToArray();
        var sprite = Decode(PngWriter.Write(W, H, 2, 8, rgb, interlace: true), "rgb");
        for (var i = 0; i < W * H; i++)
        {
            // The source has no alpha channel, so each pixel must come out opaque.
            Assert.Equal(new[] { rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], (byte)255 }, sprite.Pixels[(i * 4)..((i * 4) + 4)]);
        }

        var greyAlpha = Enumerable.Range(0, W * H).SelectMany(i => new int[] { i % 256, 255 - i }).ToArray();
        var ga = Decode(PngWriter.Write(W, H, 4, 8, greyAlpha), "ga");
        // Pixel 12 was written as grey 12 with alpha 255 - 12 = 243; the grey value is repeated in
        // all three colour channels.
        Assert.Equal(new byte[] { 12, 12, 12, 243 }, ga.Pixels[(12 * 4)..((12 * 4) + 4)]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Decodes_low_bit_depth_grey_scaled_to_full_range(int depth)
    {
        // The largest sample at this depth: 1, 3 or 15. Samples are stretched so that it becomes
        // 255; at depth 2 the values 0 to 3 turn into 0, 85, 170 and 255.
        var max = (1 << depth) - 1;
        var samples = Enumerable.Range(0, W * H).Select(i => i % (max + 1)).ToArray();
        var sprite = Decode(PngWriter.Write(W, H, 0, depth, samples, interlace: depth == 2), "g");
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
        // The indices run 0, 1, 2, 3 and repeat, so the first four pixels show each palette entry
        // once.
        var samples = Enumerable.Range(0, W * H).Select(i => i % 4).ToArray();
        var sprite = Decode(PngWriter.Write(W, H, 3, 4, samples, palette: palette, trns: trns), "pal");
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, sprite.Pixels[0..4]);
        Assert.Equal(new byte[] { 0, 255, 0, 128 }, sprite.Pixels[4..8]);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, sprite.Pixels[8..12]);
        Assert.Equal(new byte[] { 9, 9, 9, 255 }, sprite.Pixels[12..16]);
    }

    [Fact]
    public void Palette_index_past_the_palette_reads_as_transparent_black()
    {
        // The palette has a single colour, and index 5 lies beyond it. That pixel becomes four
        // zero bytes and the picture still decodes.
        var sprite = Decode(PngWriter.Write(2, 1, 3, 8, [0, 5], palette: [1, 2, 3]), "pal");
        Assert.Equal(new byte[] { 1, 2, 3, 255, 0, 0, 0, 0 }, sprite.Pixels);
    }

    [Theory]
    [InlineData(95)] // full-resolution colour
    [InlineData(80)] // colour subsampled 2x2
    public void Decodes_colour_jpeg_close_to_the_original(int quality)
    {
        // Neither side is a multiple of 8, so the right and bottom edges end in partly filled
        // blocks.
        const int w = 37, h = 21;
        // Four flat quadrants: red, green, blue, grey (compression and subsampling blur only their borders).
        byte[][] colours = [[220, 30, 30], [30, 200, 40], [20, 40, 210], [128, 128, 128]];
        // The right half adds 1 and the lower half adds 2, so (33, 18) picks entry 3, the grey.
        byte[] Pixel(int x, int y) => colours[(x < w / 2 ? 0 : 1) + (y < h / 2 ? 0 : 2)];

        var sprite = Decode(Jpeg(w, h, Pixel, quality), "photo");
        Assert.Equal((w, h), (sprite.Width, sprite.Height));
        // One point per quadrant, well away from the borders at x = 18 and y = 10 where colours
        // bleed into each other.
        foreach (var (x, y) in new[] { (3, 3), (33, 3), (3, 18), (33, 18) })
        {
            var o = ((y * w) + x) * 4;
            var expected = Pixel(x, y);
            for (var c = 0; c < 3; c++)
            {
                // JPEG is lossy, so a channel may be off by up to 20.
                Assert.True(Math.Abs(sprite.Pixels[o + c] - expected[c]) <= 20, $"({x},{y}) channel {c}: {sprite.Pixels[o + c]} vs {expected[c]}");
            }

            Assert.Equal(255, sprite.Pixels[o + 3]);
        }
    }

    [Theory]
    [InlineData("png-truncated", "")]
    [InlineData("png-crc", "checksum")]
    [InlineData("png-huge", "60000x60000")]
    [InlineData("png-zero-width", "")]
    [InlineData("png-no-pixels", "")]
    [InlineData("png-bad-zlib", "")]
    [InlineData("jpeg-truncated", "")]
    [InlineData("jpeg-huge", "65000x65000")]
    [InlineData("jpeg-bad-marker", "")]
    [InlineData("jpeg-no-frame", "")]
    [InlineData("empty", "empty body")]
    [InlineData("gif", "unknown picture format")]
    [InlineData("text", "unknown picture format")]
    public void Damaged_and_hostile_files_are_rejected_not_thrown(string damage, string message)
    {
        var png = PngWriter.Write(W, H, 6, 8, Reference().Select(b => (int)b).ToArray());
        var jpeg = Jpeg(16, 16, (_, _) => [10, 20, 30], 90);
        // Byte 40 lies behind the signature and header chunk, which take 33 bytes, so that flip
        // damages a later chunk. The huge sizes stand only in the headers, with no matching pixel
        // data behind them. The four bytes of jpeg-no-frame are just the start and end markers.
        var bytes = damage switch
        {
            "png-truncated" => png[..(png.Length / 2)],
            "png-crc" => Flip(png, 40),
            "png-huge" => PngWriter.HeaderOnly(60000, 60000),
            "png-zero-width" => PngWriter.HeaderOnly(0, 5),
            "png-no-pixels" => PngWriter.HeaderOnly(8, 8),
            "png-bad-zlib" => PngWriter.Write(W, H, 6, 8, Reference().Select(b => (int)b).ToArray(), damageIdat: true),
            "jpeg-truncated" => jpeg[..(jpeg.Length / 3)],
            "jpeg-huge" => JpegWithSize(jpeg, 65000, 65000),
            "jpeg-bad-marker" => BreakMarkers(jpeg),
            "jpeg-no-frame" => [0xFF, 0xD8, 0xFF, 0xD9],
            "empty" => [],
            "gif" => "GIF89a......"u8.ToArray(),
            _ => "<html>not found</html>"u8.ToArray(),
        };

        // The damage name is the assertion message, so a failure tells which case was wrongly
        // accepted.
        Assert.False(ImageDecoder.TryDecode(bytes, "bad", out var sprite, out var error), damage);
        Assert.Null(sprite);
        Assert.NotEmpty(error);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }

    private static Sprite Decode(byte[] data, string name)
    {
        // Passing error as the message makes a failed decode report the decoder's own reason.
        Assert.True(ImageDecoder.TryDecode(data, name, out var sprite, out var error), error);
        return sprite!;
    }

    private static byte[] Jpeg(int w, int h, Func<int, int, byte[]> rgb, int quality)
    {
        var pixels = new byte[w * h * 3];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // The writer takes tightly packed rows of three bytes per pixel, so rgb must
                // return exactly three; a longer array would spill into the next pixel.
                rgb(x, y).CopyTo(pixels, ((y * w) + x) * 3);
            }
        }

        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlue, output, quality);
        return output.ToArray();
    }

    /// <summary>Rewrites the frame header (SOF0) to announce another size.</summary>
    private static byte[] JpegWithSize(byte[] jpeg, int w, int h)
    {
        var copy = (byte[])jpeg.Clone();
        var sof = IndexOfMarker(copy, 0xC0);
        // After the two marker bytes come a two-byte length and one byte of precision, so the
        // height starts at offset 5 and the width at 7, high byte first: 65000 is stored as 0xFD,
        // 0xE8.
        copy[sof + 5] = (byte)(h >> 8);
        copy[sof + 6] = (byte)h;
        copy[sof + 7] = (byte)(w >> 8);
        copy[sof + 8] = (byte)w;
        return copy;
    }

    /// <summary>Turns the Huffman table marker (DHT) into an undefined one.</summary>
    private static byte[] BreakMarkers(byte[] jpeg)
    {
        var copy = (byte[])jpeg.Clone();
        // The index points at the 0xFF byte, and the marker code is the byte after it.
        copy[IndexOfMarker(copy, 0xC4) + 1] = 0x02;
        return copy;
    }

    private static int IndexOfMarker(byte[] data, byte marker)
    {
        // Starts after the two-byte start marker and returns the first match. This is a plain byte
        // scan that does not follow segment lengths, which suffices for the small pictures made
        // here.
        for (var i = 2; i + 1 < data.Length; i++)
        {
            if (data[i] == 0xFF && data[i + 1] == marker)
            {
                return i;
            }
        }

        // Throwing keeps a test from carrying on with a picture that was never damaged.
        throw new InvalidOperationException($"marker {marker:X2} missing");
    }

    private static byte[] Flip(byte[] data, int index)
    {
        var copy = (byte[])data.Clone();
        // Inverting all eight bits changes the byte whatever its value was; working on a copy
        // leaves the caller's array intact.
        copy[index] ^= 0xFF;
        return copy;
    }
}
