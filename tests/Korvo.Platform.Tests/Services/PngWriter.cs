/*
 * Builds PNG files in memory from raw samples, so decoder tests can choose colour type, depth,
 * interlacing and damage. Write arranges the samples into filtered rows through WriteRows,
 * compresses them as one zlib stream and wraps the parts with Chunk, which adds length and
 * checksum. HeaderOnly skips the pixel data altogether. Arguments are not validated: samples must
 * hold width x height x channels values that fit the depth.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Korvo.Platform.Services;

namespace Korvo.Platform.Tests.Services;

/// <summary>Writes PNG files of any colour type and depth (each row with a different filter) for decoder tests.</summary>
internal static class PngWriter
{
    /// <param name="samples">Per pixel, per channel sample values at the given depth (row-major).</param>
    public static byte[] Write(int width, int height, int colorType, int depth, int[] samples, bool interlace = false, byte[]? palette = null, byte[]? trns = null, bool damageIdat = false)
    {
        // A palette picture (type 3) has one channel, the index; anything not listed counts as
        // RGBA.
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var raw = new MemoryStream();
        if (interlace)
        {
            (int X0, int Y0, int Dx, int Dy)[] passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
            // Adam7 interlacing: each pass takes the pixels from a start offset at a fixed step.
            // At width 11 the first pass takes columns 0 and 8, the second only column 4.
            foreach (var (x0, y0, dx, dy) in passes)
            {
                var xs = Enumerable.Range(0, width).Where(x => x >= x0 && (x - x0) % dx == 0).ToArray();
                var ys = Enumerable.Range(0, height).Where(y => y >= y0 && (y - y0) % dy == 0).ToArray();
                // An empty pass must add nothing, not even filter bytes, or the decoder would lose
                // its place in the data.
                if (xs.Length > 0 && ys.Length > 0)
                {
                    WriteRows(raw, xs, ys, width, channels, depth, samples);
                }
            }
        }
        else
        {
            WriteRows(raw, Enumerable.Range(0, width).ToArray(), Enumerable.Range(0, height).ToArray(), width, channels, depth, samples);
        }

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the only values PNG
        // defines.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = (byte)depth;
        ihdr[9] = (byte)colorType;
        ihdr[12] = interlace ? (byte)1 : (byte)0;
        Chunk(png, "IHDR", ihdr);
        // The order matters: PNG wants the palette before tRNS, and both before the first IDAT.
        if (palette != null)
        {
            Chunk(png, "PLTE", palette);
        }

        if (trns != null)
        {
            Chunk(png, "tRNS", trns);
        }

        Chunk(png, "tEXt", Encoding.ASCII.GetBytes("Comment\0ancillary chunks are skipped"));
        var z = new MemoryStream();
        // The stream must be disposed before z is read, since only then are the last block and the
        // checksum written. leaveOpen keeps z open afterwards.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true))
        {
            zs.Write(raw.ToArray());
        }

        var data = z.ToArray();
        if (damageIdat)
        {
            // The low four bits of the first zlib byte name the method, 8 for deflate; 0x0F puts
            // 15 there.
            data[0] = 0x0F; // not a deflate stream (checksums stay right)
        }

        // The cut falls anywhere in the compressed stream, so a decoder has to join the pieces
        // before inflating.
        var half = data.Length / 2; // two IDAT chunks
        Chunk(png, "IDAT", data[..half]);
        Chunk(png, "IDAT", data[half..]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A file with only a header claiming the given size.</summary>
    public static byte[] HeaderOnly(int width, int height)
    {
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Appends one filtered image made of the chosen columns and rows. Each interlace pass is a
    /// separate call, so its filters start again with no row above.
    /// </summary>
    private static void WriteRows(MemoryStream raw, int[] xs, int[] ys, int width, int channels, int depth, int[] samples)
    {
        // Rows are rounded up to whole bytes: 11 one-bit samples take (11 + 7) / 8 = 2.
        var rowBytes = ((xs.Length * channels * depth) + 7) / 8;
        // The distance in bytes to the matching byte of the pixel on the left; below 8 bits it is
        // 1, as PNG requires.
        var bpp = Math.Max(1, channels * depth / 8);
        var prev = new byte[rowBytes];
        for (var r = 0; r < ys.Length; r++)
        {
            var row = new byte[rowBytes];
            var bit = 0;
            foreach (var x in xs)
            {
                for (var c = 0; c < channels; c++)
                {
                    var v = samples[(((ys[r] * width) + x) * channels) + c];
                    if (depth == 16)
                    {
                        row[bit / 8] = (byte)(v >> 8);
                        row[(bit / 8) + 1] = (byte)v;
                    }
                    else if (depth == 8)
                    {
                        row[bit / 8] = (byte)v;
                    }
                    else
                    {
                        // Samples fill a byte from the high end: at depth 2 the second one starts
                        // at bit 2 and is shifted left by 8 - 2 - 2 = 4.
                        row[bit / 8] |= (byte)(v << (8 - depth - (bit % 8)));
                    }

                    bit += depth;
                }
            }

            var filter = r % 5;
            raw.WriteByte((byte)filter);
            var outRow = new byte[rowBytes];
            for (var i = 0; i < rowBytes; i++)
            {
                // Left, above and upper left, with 0 for neighbours outside the image. They are
                // unfiltered values, which the decoder has rebuilt by the time it needs them.
                int a = i >= bpp ? row[i - bpp] : 0, b = r > 0 ? prev[i] : 0, c = i >= bpp && r > 0 ? prev[i - bpp] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    _ => PaethPredictor(a, b, c),
                };
                // The cast wraps modulo 256: 3 - 5 is stored as 254, and adding 5 back gives 3
                // again.
                outRow[i] = (byte)(row[i] - predictor);
            }

            raw.Write(outRow);
            // Keeps the unfiltered row; using outRow here would break the filters that look
            // upwards.
            prev = row;
        }
    }

    private static int PaethPredictor(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c. For a = 10, b = 20, c = 10 that is 20, so b
        // wins. Ties go to a, then b, and the decoder must use the same order.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The length counts the body only, while the checksum covers type and body; both are written
    /// big-endian.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] body)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        var typed = Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        s.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, PngChunks.Crc32(typed));
        s.Write(crc);
    }
}
