/*
 * Checks a JPEG's structure without decoding it and reports the size from its frame header.
 * TryVerify hops from marker to marker using each segment's length, and after a scan header
 * SkipEntropyData searches for the next real marker, since scan data has no length. A file passes
 * only if it reaches the end marker having seen a frame with non-zero width and at least one scan.
 */
using System.Buffers.Binary;

namespace Korvo.Platform.Services;

/// <summary>
/// Walks a JPEG file's marker segments up to the end-of-image marker. The decoder fills missing data with grey and
/// skips unknown markers, so truncated or garbled files are caught here.
/// </summary>
internal static class JpegMarkers
{
    private const byte StartOfScan = 0xDA;
    private const byte EndOfImage = 0xD9;

    public static bool TryVerify(ReadOnlySpan<byte> data, out int width, out int height, out string error)
    {
        width = height = 0;
        var scans = 0;
        // Skips the two-byte start marker, which ImageDecoder has already checked through IsJpeg.
        var pos = 2;
        while (pos + 1 < data.Length)
        {
            if (data[pos] != 0xFF)
            {
                error = $"no marker at offset {pos}";
                return false;
            }

            var marker = data[pos + 1];
            if (marker == 0xFF)
            {
                // Advances one byte only, because the second FF may itself begin the marker.
                pos++; // fill byte
                continue;
            }

            if (marker == EndOfImage)
            {
                // Bytes after the end marker are not examined.
                error = width == 0 ? "no frame header" : scans == 0 ? "no image data" : string.Empty;
                return error.Length == 0;
            }

            // Restart markers and 01 stand alone with no length field, so only their two bytes are
            // skipped.
            if (marker is >= 0xD0 and <= 0xD7 or 0x01)
            {
                pos += 2;
                continue;
            }

            if (!IsKnownSegment(marker))
            {
                error = $"unknown marker {marker:X2}";
                return false;
            }

            // The first test keeps the length read inside the data. The length counts its own two
            // bytes but not the marker, hence the minimum of 2: at pos 2 with length 16, the next
            // marker is at 20.
            if (pos + 4 > data.Length || BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 2)..]) is var length && (length < 2 || pos + 2 + length > data.Length))
            {
                error = "segment runs past the end of the file";
                return false;
            }

            if (IsFrame(marker))
            {
                if (length < 8)
                {
                    error = "short frame header";
                    return false;
                }

                // After marker (2 bytes), length (2) and sample precision (1) come height, then
                // width, both big-endian.
                height = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 7)..]);
            }

            pos += 2 + length;
            if (marker == StartOfScan)
            {
                scans++;
                pos = SkipEntropyData(data, pos);
            }
        }

        error = "file ends before the end-of-image marker";
        return false;
    }

    /// <summary>The offset of the first marker after entropy-coded data (stuffed FF 00 and restart markers skipped).</summary>
    private static int SkipEntropyData(ReadOnlySpan<byte> data, int pos)
    {
        while (pos + 1 < data.Length)
        {
            // The FF is left in place for TryVerify to read, so files with several scans continue
            // normally. Running out of data returns the full length, which ends the caller's loop
            // with an error.
            if (data[pos] == 0xFF && data[pos + 1] != 0 && data[pos + 1] is not (>= 0xD0 and <= 0xD7))
            {
                return pos;
            }

            pos++;
        }

        return data.Length;
    }

    /// <summary>
    /// C4, C8 and CC lie in the frame range but are not frame headers, so no size may be read from
    /// them.
    /// </summary>
    private static bool IsFrame(byte marker) => marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);

    private static bool IsKnownSegment(byte marker) => marker is (>= 0xC0 and <= 0xCF) or (>= 0xDA and <= 0xDF) or (>= 0xE0 and <= 0xEF) or 0xFE;
}
