using System.Buffers;
using System.Text;
using Korvo.SocketIo.Buffers;

namespace Korvo.SocketIo.EngineIo;

/// <summary>The HTTP long-polling payload: packets joined by the record separator, binary ones as "b" + base64.</summary>
internal static class PollingPayload
{
    public const char Separator = '\x1e';

    /// <summary>A binary packet of a payload: "b" and the data in base64.</summary>
    public static void WriteBinary(ReadOnlySpan<byte> data, PooledBufferWriter output)
    {
        output.Write((byte)'b');
        var span = output.GetSpan((data.Length + 2) / 3 * 4);
        System.Buffers.Text.Base64.EncodeToUtf8(data, span, out _, out var n);
        output.Advance(n);
    }

    /// <summary>
    /// Splits a POST body (valid UTF-8) into frames: text frames are slices of the body, type byte first; binary
    /// ones are decoded. False when any part is not a packet.
    /// </summary>
    public static bool TryDecode(ReadOnlyMemory<byte> body, List<(ReadOnlyMemory<byte> Data, bool IsBinary)> frames)
    {
        var rest = body;
        while (true)
        {
            var cut = rest.Span.IndexOf((byte)Separator);
            var part = cut < 0 ? rest : rest[..cut];
            if (part.Length == 0)
            {
                return false;
            }

            var first = part.Span[0];
            if (first == 'b')
            {
                if (!TryDecodeBase64(part.Span[1..], out var bytes))
                {
                    return false;
                }

                frames.Add((bytes, true));
            }
            else if (first is >= (byte)EnginePacket.Open and <= (byte)EnginePacket.Noop)
            {
                frames.Add((part, false));
            }
            else
            {
                return false;
            }

            if (cut < 0)
            {
                return true;
            }

            rest = rest[(cut + 1)..];
        }
    }

    private static bool TryDecodeBase64(ReadOnlySpan<byte> utf8, out ReadOnlyMemory<byte> bytes)
    {
        bytes = default;
        var chars = ArrayPool<char>.Shared.Rent(Math.Max(1, utf8.Length));
        try
        {
            var count = Encoding.UTF8.GetChars(utf8, chars);
            var buffer = new byte[count * 3 / 4 + 3];
            if (!Convert.TryFromBase64Chars(chars.AsSpan(0, count), buffer, out var n))
            {
                return false;
            }

            bytes = buffer.AsMemory(0, n);
            return true;
        }
        finally
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }
}
