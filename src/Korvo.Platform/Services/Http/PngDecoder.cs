/*
 * Turns PNG bytes into an RGBA sprite in two stages. Decode first walks the chunks, checking
 * checksums and gathering the header, palette, transparency and compressed data until IEND. It
 * then inflates the data to the exact size that RawSize computes from the header, undoes the row
 * filters in place with Unfilter, and has PixelConverter write each row to the output. Interlaced
 * pictures repeat the filter and convert steps for each Adam7 pass. The Header record carries the
 * format through all these steps.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Services;

/// <summary>
/// Decodes PNG files (every colour type and bit depth, palette transparency, Adam7 interlacing) into RGBA sprites.
/// Chunk checksums are verified; damaged or oversized files are rejected with <see cref="InvalidDataException"/>.
/// </summary>
public static class PngDecoder
{
    /// <summary>Largest picture accepted (pixels), so a hostile header cannot ask for gigabytes.</summary>
    public const long MaxPixels = 4096L * 2048L;

    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// First column, first row, column step and row step of the seven passes. The order matters,
    /// because the passes follow each other in the inflated data in this order.
    /// </summary>
    private static readonly (int X0, int Y0, int Dx, int Dy)[] Adam7 =
    [
        (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2),
    ];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(Signature);

    public static Sprite Decode(ReadOnlySpan<byte> data, string name)
    {
        if (!IsPng(data))
        {
            throw new InvalidDataException("not a PNG file");
        }

        var header = default(Header);
        var haveHeader = false;
        byte[]? palette = null;
        byte[]? transparency = null;
        // Image data may be split over several IDAT chunks at arbitrary points, so the bodies are
        // joined here and inflated as one stream.
        using var compressed = new MemoryStream();
        var pos = Signature.Length;
        var ended = false;
        while (!ended)
        {
            if (pos + 12 > data.Length)
            {
                throw new InvalidDataException("file ends inside a chunk");
            }

            var length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            // Lengths beyond int are refused before the casts below, and the long sum keeps a
            // large length from wrapping.
            if (length > int.MaxValue || pos + 12 + (long)length > data.Length)
            {
                throw new InvalidDataException("chunk runs past the end of the file");
            }

            var typeAndBody = data.Slice(pos + 4, 4 + (int)length);
            var type = typeAndBody[..4];
            var body = typeAndBody[4..];
            var crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            if (Crc32(typeAndBody) != crc)
            {
                throw new InvalidDataException("chunk checksum mismatch");
            }

            // The position moves on before the type is examined; type and body are slices already
            // taken, so they stay valid.
            pos += 12 + (int)length;
            if (type.SequenceEqual("IHDR"u8))
            {
                header = ReadHeader(body);
                haveHeader = true;
            }
            else if (!haveHeader)
            {
                throw new InvalidDataException("IHDR is not the first chunk");
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                // A palette holds 1 to 256 colours of three bytes, hence the limit of 768.
                if (body.Length % 3 != 0 || body.Length == 0 || body.Length > 768)
                {
                    throw new InvalidDataException("bad palette");
                }

                palette = body.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                transparency = body.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                compressed.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                ended = true;
            }
            else if ((type[0] & 0x20) == 0)
            {
                throw new InvalidDataException("unknown critical chunk " + System.Text.Encoding.ASCII.GetString(type));
            }
        }

        // The header is filled in by now, since the loop ends only at IEND and that is refused
        // before IHDR. The palette is checked here because Convert reads it without a null test.
        if (header.ColorType == 3 && palette == null)
        {
            throw new InvalidDataException("palette picture without a palette");
        }

        var raw = Inflate(compressed, RawSize(header));
        var rgba = new byte[header.Width * header.Height * 4];
        var converter = new PixelConverter(header, palette, transparency);
        if (header.Interlaced)
        {
            var offset = 0;
            foreach (var (x0, y0, dx, dy) in Adam7)
            {
                // Rounds up the number of columns this pass touches. With x0 4 and dx 8, a width
                // of 5 gives (5 - 4 + 7) / 8 = 1 and a width of 4 gives 0.
                var pw = (header.Width - x0 + dx - 1) / dx;
                var ph = (header.Height - y0 + dy - 1) / dy;
                if (pw <= 0 || ph <= 0)
                {
                    // An empty pass has no bytes in the data, not even filter bytes, so the offset
                    // must stay where it is.
                    continue;
                }

                var rowBytes = RowBytes(header, pw);
                // Only this pass is handed over, so its first row is treated as having no row
                // above; filters do not reach across passes.
                Unfilter(raw.AsSpan(offset, ph * (rowBytes + 1)), rowBytes, header.BytesPerPixel);
                for (var y = 0; y < ph; y++)
                {
                    // The extra 1 skips the filter byte in front of each row.
                    var row = raw.AsSpan(offset + (y * (rowBytes + 1)) + 1, rowBytes);
                    converter.Convert(row, pw, rgba, header.Width, y0 + (y * dy), x0, dx);
                }

                // Must advance by the same amount that RawSize counted for this pass, or later
                // passes would be read from the wrong place.
                offset += ph * (rowBytes + 1);
            }
        }
        else
        {
            var rowBytes = RowBytes(header, header.Width);
            Unfilter(raw, rowBytes, header.BytesPerPixel);
            for (var y = 0; y < header.Height; y++)
            {
                converter.Convert(raw.AsSpan((y * (rowBytes + 1)) + 1, rowBytes), header.Width, rgba, header.Width, y, 0, 1);
            }
        }

        return new Sprite(name, header.Width, header.Height, rgba);
    }

    /// <summary>
    /// Starts with all bits set and inverts at the end, as the PNG checksum requires. Each step
    /// uses the low byte to pick a table entry that stands for eight single-bit steps.
    /// </summary>
    internal static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }

    private static Header ReadHeader(ReadOnlySpan<byte> body)
    {
        if (body.Length != 13)
        {
            throw new InvalidDataException("bad IHDR");
        }

        var w = BinaryPrimitives.ReadUInt32BigEndian(body);
        var h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        if (w == 0 || h == 0 || (long)w * h > MaxPixels)
        {
            throw new InvalidDataException($"picture size {w}x{h} is not accepted");
        }

        // The bytes after the two sizes are bit depth, colour type, compression, filter method and
        // interlace flag. The last three are checked below, before the header is returned.
        var header = new Header((int)w, (int)h, body[8], body[9], body[12] == 1);
        // Palette indexes stop at 8 bits because a palette has at most 256 entries, and only
        // single-channel types may pack several pixels into a byte.
        var ok = header.ColorType switch
        {
            0 => header.BitDepth is 1 or 2 or 4 or 8 or 16,
            3 => header.BitDepth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => header.BitDepth is 8 or 16,
            _ => false,
        };
        if (!ok || body[10] != 0 || body[11] != 0 || body[12] > 1)
        {
            throw new InvalidDataException($"unsupported PNG format (colour type {header.ColorType}, depth {header.BitDepth})");
        }

        return header;
    }

    /// <summary>
    /// Rows are padded to whole bytes: 10 one-bit grey pixels take (10 + 7) / 8 = 2 bytes. The
    /// filter byte is not included.
    /// </summary>
    private static int RowBytes(Header h, int width) => (int)(((long)width * h.Channels * h.BitDepth + 7) / 8);

    /// <summary>
    /// Counts one filter byte per row on top of the pixel bytes, so a plain 10x10 picture with
    /// 8-bit RGB needs 10 * (30 + 1) = 310. The pass sizes must be computed just as in Decode,
    /// which slices the buffer by them.
    /// </summary>
    private static int RawSize(Header h)
    {
        long total = 0;
        if (h.Interlaced)
        {
            foreach (var (x0, y0, dx, dy) in Adam7)
            {
                var pw = (h.Width - x0 + dx - 1) / dx;
                var ph = (h.Height - y0 + dy - 1) / dy;
                if (pw > 0 && ph > 0)
                {
                    total += (long)ph * (RowBytes(h, pw) + 1);
                }
            }
        }
        else
        {
            total = (long)h.Height * (RowBytes(h, h.Width) + 1);
        }

        return total > int.MaxValue ? throw new InvalidDataException("picture too large") : (int)total;
    }

    private static byte[] Inflate(MemoryStream compressed, int expected)
    {
        // Writing left the position at the end, so it is rewound before reading.
        compressed.Position = 0;
        var raw = new byte[expected];
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress, leaveOpen: true);
            // Fills the whole buffer or throws, which turns short data into an error instead of
            // black rows. Data beyond the expected size is not read.
            z.ReadExactly(raw);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("image data is truncated");
        }

        return raw;
    }

    /// <summary>
    /// Restores the bytes in place, top to bottom and left to right, because each filter builds on
    /// neighbours that are already restored. The bpp argument is the distance in bytes to the same
    /// channel of the pixel on the left. The byte additions rely on wrapping: 200 + 100 gives 44.
    /// </summary>
    private static void Unfilter(Span<byte> data, int rowBytes, int bpp)
    {
        var stride = rowBytes + 1;
        var rows = data.Length / stride;
        for (var y = 0; y < rows; y++)
        {
            var filter = data[y * stride];
            var cur = data.Slice((y * stride) + 1, rowBytes);
            var prev = y == 0 ? Span<byte>.Empty : data.Slice(((y - 1) * stride) + 1, rowBytes);
            switch (filter)
            {
                case 0:
                    break;
                case 1:
                    // The first pixel has no left neighbour, which counts as zero, so its bytes
                    // are already right.
                    for (var i = bpp; i < rowBytes; i++)
                    {
                        cur[i] += cur[i - bpp];
                    }

                    break;
                case 2:
                    // On the first row the one above counts as zeros, so nothing changes.
                    if (!prev.IsEmpty)
                    {
                        for (var i = 0; i < rowBytes; i++)
                        {
                            cur[i] += prev[i];
                        }
                    }

                    break;
                case 3:
                    for (var i = 0; i < rowBytes; i++)
                    {
                        var left = i >= bpp ? cur[i - bpp] : 0;
                        var up = prev.IsEmpty ? 0 : prev[i];
                        // The sum is formed as int before halving, so 255 and 255 average to 255
                        // and do not wrap first.
                        cur[i] += (byte)((left + up) >> 1);
                    }

                    break;
                case 4:
                    for (var i = 0; i < rowBytes; i++)
                    {
                        int a = i >= bpp ? cur[i - bpp] : 0;
                        int b = prev.IsEmpty ? 0 : prev[i];
                        // The upper-left byte exists only when there is both a row above and a
                        // pixel to the left.
                        int c = i >= bpp && !prev.IsEmpty ? prev[i - bpp] : 0;
                        cur[i] += Paeth(a, b, c);
                    }

                    break;
                default:
                    throw new InvalidDataException("unknown row filter " + filter);
            }
        }
    }

    /// <summary>
    /// Picks whichever of left (a), up (b) and upper left (c) is nearest to a + b - c. For 10, 20
    /// and 12 the estimate is 18, the distances are 8, 2 and 6, and 20 is returned. Ties must
    /// favour a, then b, to match the encoder.
    /// </summary>
    private static byte Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    /// <summary>
    /// Entry n is the result of pushing byte n through eight steps of the bit-reversed CRC-32
    /// polynomial.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }

    private readonly record struct Header(int Width, int Height, byte BitDepth, byte ColorType, bool Interlaced)
    {
        /// <summary>
        /// A palette pixel counts as one channel, its index. The default serves type 6, the only
        /// other type ReadHeader lets through.
        /// </summary>
        public int Channels => ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

        /// <summary>
        /// Filters work on whole bytes, so packed pixels use a distance of 1: one-bit grey gives 1
        /// / 8 = 0, raised to 1. 16-bit RGB gives 6.
        /// </summary>
        public int BytesPerPixel => Math.Max(1, Channels * BitDepth / 8);
    }

    /// <summary>Turns one unfiltered row into RGBA pixels of the output.</summary>
    private sealed class PixelConverter(Header h, byte[]? palette, byte[]? trns)
    {
        /// <summary>
        /// Largest value a sample can hold, such as 15 at 4 bits; it is both the mask and the
        /// divisor for packed samples.
        /// </summary>
        private readonly int _maxSample = (1 << h.BitDepth) - 1;

        /// <summary>
        /// Writes count pixels to output row y, starting at column x0 and dx columns apart. A plain
        /// picture uses 0 and 1; an Adam7 pass leaves gaps that other passes fill.
        /// </summary>
        public void Convert(ReadOnlySpan<byte> row, int count, byte[] rgba, int width, int y, int x0, int dx)
        {
            for (var i = 0; i < count; i++)
            {
                var o = ((y * width) + x0 + (i * dx)) * 4;
                switch (h.ColorType)
                {
                    case 0:
                        {
                            var g = Sample(row, i, 0);
                            var v = Scale(g);
                            rgba[o] = rgba[o + 1] = rgba[o + 2] = v;
                            // The transparent grey is compared with the unscaled sample. After
                            // scaling, 0x1234 and 0x12FF would both be 0x12 and could not be told
                            // apart.
                            rgba[o + 3] = trns is { Length: >= 2 } && g == BinaryPrimitives.ReadUInt16BigEndian(trns) ? (byte)0 : (byte)255;
                            break;
                        }

                    case 2:
                        {
                            int r = Sample(row, i, 0), g = Sample(row, i, 1), b = Sample(row, i, 2);
                            rgba[o] = Scale(r);
                            rgba[o + 1] = Scale(g);
                            rgba[o + 2] = Scale(b);
                            // A pixel is clear only when all three unscaled channels match the
                            // stored colour.
                            var clear = trns is { Length: >= 6 } && r == BinaryPrimitives.ReadUInt16BigEndian(trns)
                                && g == BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2)) && b == BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4));
                            rgba[o + 3] = clear ? (byte)0 : (byte)255;
                            break;
                        }

                    case 3:
                        {
                            var index = Sample(row, i, 0);
                            // Tests the last of the entry's three bytes: with two colours (6
                            // bytes) index 1 ends at 5 and passes, index 2 ends at 8 and is
                            // refused.
                            if (index * 3 + 2 >= palette!.Length)
                            {
                                throw new InvalidDataException("palette index out of range");
                            }

                            rgba[o] = palette[index * 3];
                            rgba[o + 1] = palette[(index * 3) + 1];
                            rgba[o + 2] = palette[(index * 3) + 2];
                            // The transparency list may be shorter than the palette; colours past
                            // its end are opaque.
                            rgba[o + 3] = trns != null && index < trns.Length ? trns[index] : (byte)255;
                            break;
                        }

                    case 4:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = Scale(Sample(row, i, 0));
                        rgba[o + 3] = Scale(Sample(row, i, 1));
                        break;
                    default:
                        rgba[o] = Scale(Sample(row, i, 0));
                        rgba[o + 1] = Scale(Sample(row, i, 1));
                        rgba[o + 2] = Scale(Sample(row, i, 2));
                        rgba[o + 3] = Scale(Sample(row, i, 3));
                        break;
                }
            }
        }

        /// <summary>Channel <paramref name="c"/> of pixel <paramref name="i"/> at the file's bit depth.</summary>
        private int Sample(ReadOnlySpan<byte> row, int i, int c)
        {
            var index = (i * h.Channels) + c;
            switch (h.BitDepth)
            {
                case 8:
                    return row[index];
                case 16:
                    return (row[index * 2] << 8) | row[(index * 2) + 1];
                default:
                    var bit = index * h.BitDepth;
                    // Packed samples fill a byte from its high bits down. At 2 bits, sample 5
                    // starts at bit 10, so it is in byte 1 with a shift of 8 - 2 - 2 = 4.
                    var shift = 8 - h.BitDepth - (bit & 7);
                    return (row[bit >> 3] >> shift) & _maxSample;
            }
        }

        /// <summary>
        /// Brings a sample to 8 bits: 16-bit values keep their high byte, and small depths are
        /// stretched so their maximum becomes 255. At 4 bits, 5 becomes 5 * 255 / 15 = 85.
        /// </summary>
        private byte Scale(int sample) => h.BitDepth switch
        {
            8 => (byte)sample,
            16 => (byte)(sample >> 8),
            _ when h.ColorType == 3 => (byte)sample,
            _ => (byte)(sample * 255 / _maxSample),
        };
    }
}
