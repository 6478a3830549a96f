/*
 * Checks the file's shape and size first, then lets the library decode it and converts the result
 * to RGBA. The decoder hands finished 8x8 blocks to SampleWriter, which places them in the samples
 * array shared with Decode. Once decoding returns, Decode turns those greyscale or YCbCr samples
 * into opaque pixels.
 */
using System.Runtime.CompilerServices;
using JpegLibrary;
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Services;

/// <summary>Decodes 8-bit greyscale and YCbCr JPEG files (baseline and progressive) into RGBA sprites.</summary>
public static class JpegPictureDecoder
{
    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length > 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    public static Sprite Decode(byte[] data, string name)
    {
        if (!IsJpeg(data))
        {
            throw new InvalidDataException("not a JPEG file");
        }

        var decoder = new JpegDecoder();
        decoder.SetInput(data);
        // Identify reads the headers, so it has to run before the size, component count and
        // precision are used.
        decoder.Identify();
        int width = decoder.Width, height = decoder.Height, components = decoder.NumberOfComponents;
        // The product is taken as long so it cannot wrap; passing this limit also keeps the int
        // array sizes below in range.
        if (width < 1 || height < 1 || (long)width * height > PngDecoder.MaxPixels)
        {
            throw new InvalidDataException($"picture size {width}x{height} is not accepted");
        }

        if (decoder.Precision != 8 || components is not (1 or 3))
        {
            throw new InvalidDataException($"unsupported JPEG ({components} components, {decoder.Precision}-bit)");
        }

        var samples = new byte[width * height * components];
        decoder.SetOutputWriter(new SampleWriter(width, height, components, samples));
        decoder.Decode();

        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            var o = i * 4;
            if (components == 1)
            {
                rgba[o] = rgba[o + 1] = rgba[o + 2] = samples[i];
            }
            else
            {
                // Chroma is stored around 128. For Y 100, Cb 128, Cr 228 the offsets are 0 and
                // 100, giving R 240, G 29, B 100.
                float y = samples[i * 3], cb = samples[(i * 3) + 1] - 128f, cr = samples[(i * 3) + 2] - 128f;
                rgba[o] = ToByte(y + (1.402f * cr));
                rgba[o + 1] = ToByte(y - (0.344136f * cb) - (0.714136f * cr));
                rgba[o + 2] = ToByte(y + (1.772f * cb));
            }

            rgba[o + 3] = 255;
        }

        return new Sprite(name, width, height, rgba);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    /// <summary>Collects the decoded 8x8 blocks (already upsampled to full size) into interleaved samples.</summary>
    private sealed class SampleWriter(int width, int height, int components, byte[] output) : JpegBlockOutputWriter
    {
        public override void WriteBlock(ref short blockRef, int componentIndex, int x, int y)
        {
            if (x >= width || y >= height || componentIndex >= components)
            {
                return;
            }

            // Edge blocks are cut to the picture: at width 20 the block at x 16 supplies 4
            // columns.
            int w = Math.Min(width - x, 8), h = Math.Min(height - y, 8);
            for (var dy = 0; dy < h; dy++)
            {
                var row = (((y + dy) * width) + x) * components;
                for (var dx = 0; dx < w; dx++)
                {
                    // The block is 64 shorts stored row by row, and values outside 0 to 255 are
                    // clamped, not wrapped.
                    output[row + (dx * components) + componentIndex] = (byte)Math.Clamp((int)Unsafe.Add(ref blockRef, (dy * 8) + dx), 0, 255);
                }
            }
        }
    }
}
