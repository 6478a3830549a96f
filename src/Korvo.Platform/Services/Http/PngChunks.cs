/*
 * Validates a PNG's chunk structure without decompressing any pixels. TryVerify starts right after
 * the eight signature bytes, which it does not compare, and steps from chunk to chunk until IEND,
 * stopping at the first error with a message. Crc32 and its prebuilt table supply the checksum for
 * each chunk.
 */
using System.Buffers.Binary;

namespace Korvo.Platform.Services;

/// <summary>Walks a PNG file's chunks up to IEND, checking their lengths and checksums (the decoder skips them).</summary>
internal static class PngChunks
{
    internal static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Checks every chunk up to IEND; the size comes from the header chunk, which must come first.</summary>
    public static bool TryVerify(ReadOnlySpan<byte> data, out int width, out int height, out string error)
    {
        width = height = 0;
        var pos = Signature.Length;
        while (true)
        {
            // Twelve bytes is the smallest chunk: 4 for the length, 4 for the type and 4 for the
            // checksum.
            if (pos + 12 > data.Length)
            {
                error = "file ends inside a chunk";
                return false;
            }

            var length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            // The first test keeps the int casts below valid, and the sum is done in long so a
            // huge length cannot wrap past the check.
            if (length > int.MaxValue || pos + 12 + (long)length > data.Length)
            {
                error = "chunk runs past the end of the file";
                return false;
            }

            // The checksum covers type and body but not the length field.
            var typeAndBody = data.Slice(pos + 4, 4 + (int)length);
            if (Crc32(typeAndBody) != BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]))
            {
                error = "chunk checksum mismatch";
                return false;
            }

            // Only the first chunk starts at this offset, since pos grows by at least 12 per
            // chunk.
            if (pos == Signature.Length)
            {
                if (!typeAndBody[..4].SequenceEqual("IHDR"u8) || length != 13)
                {
                    error = "no header chunk";
                    return false;
                }

                var w = BinaryPrimitives.ReadUInt32BigEndian(typeAndBody[4..]);
                var h = BinaryPrimitives.ReadUInt32BigEndian(typeAndBody[8..]);
                // Sizes above the int range are capped so they do not turn negative.
                width = (int)Math.Min(w, int.MaxValue);
                height = (int)Math.Min(h, int.MaxValue);
            }

            pos += 12 + (int)length;
            if (typeAndBody[..4].SequenceEqual("IEND"u8))
            {
                error = string.Empty;
                return true;
            }
        }
    }

    /// <summary>
    /// Standard CRC-32: the ASCII text "123456789" gives 0xCBF43926.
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

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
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
}
