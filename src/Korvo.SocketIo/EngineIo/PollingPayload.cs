using System.Text;

namespace Korvo.SocketIo.EngineIo;

/// <summary>The HTTP long-polling payload: packets joined by the record separator, binary ones as "b" + base64.</summary>
internal static class PollingPayload
{
    public const char Separator = '\x1e';

    public static string Encode(IReadOnlyList<EnginePacket> packets)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < packets.Count; i++)
        {
            if (i > 0)
            {
                sb.Append(Separator);
            }

            var p = packets[i];
            if (p.IsBinary)
            {
                sb.Append('b').Append(Convert.ToBase64String(p.Binary.Span));
            }
            else
            {
                sb.Append(p.Type).Append(p.Text);
            }
        }

        return sb.ToString();
    }

    /// <summary>Splits a POST body into packets; false when any part is not a packet.</summary>
    public static bool TryDecode(string body, List<EnginePacket> packets)
    {
        foreach (var part in body.Split(Separator))
        {
            if (part.Length == 0)
            {
                return false;
            }

            if (part[0] == 'b')
            {
                var bytes = new byte[part.Length * 3 / 4 + 3];
                if (!Convert.TryFromBase64Chars(part.AsSpan(1), bytes, out var n))
                {
                    return false;
                }

                packets.Add(EnginePacket.Bytes(bytes.AsMemory(0, n)));
            }
            else if (part[0] is >= EnginePacket.Open and <= EnginePacket.Noop)
            {
                packets.Add(EnginePacket.Of(part[0], part[1..]));
            }
            else
            {
                return false;
            }
        }

        return true;
    }
}
