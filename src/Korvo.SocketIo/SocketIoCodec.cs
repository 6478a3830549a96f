using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvo.Json;

namespace Korvo.SocketIo;

/// <summary>Socket.IO 5 packet encoding: <c>type[attachments-][/nsp,][id][json]</c>.</summary>
internal static class SocketIoCodec
{
    public const int MaxAttachments = 256;

    private static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = 64 };

    public static bool TryDecode(string text, out SocketIoPacket? packet, out string? error)
    {
        packet = null;
        error = null;
        if (text.Length == 0 || text[0] < '0' || text[0] > '6')
        {
            error = "unknown packet type";
            return false;
        }

        var type = (SocketIoPacketType)(text[0] - '0');
        var i = 1;
        var attachments = 0;
        if (type is SocketIoPacketType.BinaryEvent or SocketIoPacketType.BinaryAck)
        {
            var start = i;
            while (i < text.Length && char.IsAsciiDigit(text[i]))
            {
                i++;
            }

            if (i == start || i >= text.Length || text[i] != '-' || i - start > 4)
            {
                error = "illegal attachments";
                return false;
            }

            attachments = int.Parse(text.AsSpan(start, i - start), CultureInfo.InvariantCulture);
            if (attachments > MaxAttachments)
            {
                error = "too many attachments";
                return false;
            }

            i++;
        }

        var nsp = "/";
        if (i < text.Length && text[i] == '/')
        {
            var comma = text.IndexOf(',', i);
            var end = comma < 0 ? text.Length : comma;
            nsp = text[i..end];
            i = comma < 0 ? text.Length : comma + 1;
        }

        long? id = null;
        if (i < text.Length && char.IsAsciiDigit(text[i]))
        {
            var start = i;
            while (i < text.Length && char.IsAsciiDigit(text[i]))
            {
                i++;
            }

            if (i - start > 15)
            {
                error = "illegal id";
                return false;
            }

            id = long.Parse(text.AsSpan(start, i - start), CultureInfo.InvariantCulture);
        }

        JsonNode? data = null;
        var hasData = i < text.Length;
        if (hasData)
        {
            try
            {
                data = JsonNode.Parse(text.AsSpan(i).ToString(), documentOptions: ParseOptions);
            }
            catch (JsonException)
            {
                error = "invalid payload";
                return false;
            }
        }

        if (!IsPayloadValid(type, hasData, data))
        {
            error = "invalid payload";
            return false;
        }

        if (attachments > 0 && !PlaceholdersValid(data, attachments))
        {
            error = "illegal attachments";
            return false;
        }

        packet = new SocketIoPacket { Type = type, Namespace = nsp, Id = id, Data = data, AttachmentCount = attachments };
        return true;
    }

    private static bool IsPayloadValid(SocketIoPacketType type, bool hasData, JsonNode? data) => type switch
    {
        SocketIoPacketType.Connect => !hasData || data is JsonObject,
        SocketIoPacketType.Disconnect => !hasData,
        SocketIoPacketType.ConnectError => data is JsonObject || (data is JsonValue v && v.GetValueKind() == JsonValueKind.String),
        SocketIoPacketType.Event or SocketIoPacketType.BinaryEvent =>
            data is JsonArray a && a.Count > 0 && a[0] is JsonValue n && n.GetValueKind() == JsonValueKind.String,
        SocketIoPacketType.Ack or SocketIoPacketType.BinaryAck => data is JsonArray,
        _ => false,
    };

    private static bool PlaceholdersValid(JsonNode? node, int count)
    {
        switch (node)
        {
            case JsonObject o when o.TryGetPropertyValue("_placeholder", out var ph) && ph is JsonValue:
                return TryGetPlaceholder(o, out var num) && num < count;
            case JsonObject o:
                foreach (var (_, v) in o)
                {
                    if (!PlaceholdersValid(v, count))
                    {
                        return false;
                    }
                }

                return true;
            case JsonArray a:
                foreach (var v in a)
                {
                    if (!PlaceholdersValid(v, count))
                    {
                        return false;
                    }
                }

                return true;
            default:
                return true;
        }
    }

    public static bool TryGetPlaceholder(JsonNode? node, out int num)
    {
        num = -1;
        return node is JsonObject o
            && o.TryGetPropertyValue("_placeholder", out var ph) && ph is JsonValue phv && phv.GetValueKind() == JsonValueKind.True
            && o.TryGetPropertyValue("num", out var n) && n is JsonValue nv && nv.TryGetValue<int>(out num) && num >= 0;
    }

    /// <summary>Encodes a packet; byte arrays anywhere in <paramref name="data"/> become attachments.</summary>
    public static (string Text, List<ReadOnlyMemory<byte>> Attachments) Encode(
        SocketIoPacketType type, string nsp, long? id, object? data, bool hasData = true)
    {
        var attachments = new List<ReadOnlyMemory<byte>>();
        var body = new StringBuilder();
        if (hasData)
        {
            WriteArg(body, data, attachments);
        }

        if (attachments.Count > 0)
        {
            type = type switch
            {
                SocketIoPacketType.Event => SocketIoPacketType.BinaryEvent,
                SocketIoPacketType.Ack => SocketIoPacketType.BinaryAck,
                _ => type,
            };
        }

        var sb = new StringBuilder(body.Length + 16);
        sb.Append((char)('0' + (int)type));
        if (type is SocketIoPacketType.BinaryEvent or SocketIoPacketType.BinaryAck)
        {
            sb.Append(attachments.Count.ToString(CultureInfo.InvariantCulture)).Append('-');
        }

        if (nsp != "/")
        {
            sb.Append(nsp).Append(',');
        }

        if (id != null)
        {
            sb.Append(id.Value.ToString(CultureInfo.InvariantCulture));
        }

        sb.Append(body);
        return (sb.ToString(), attachments);
    }

    /// <summary>Writes a value of a plain .NET or JSON-node tree as JavaScript would.</summary>
    public static void WriteArg(StringBuilder sb, object? value, List<ReadOnlyMemory<byte>> attachments)
    {
        switch (value)
        {
            case null:
                sb.Append("null");
                break;
            case JsonNode node:
                WriteNode(sb, node, attachments);
                break;
            case byte[] bytes:
                WritePlaceholder(sb, bytes, attachments);
                break;
            case ReadOnlyMemory<byte> rom:
                WritePlaceholder(sb, rom, attachments);
                break;
            case ArraySegment<byte> seg:
                WritePlaceholder(sb, seg, attachments);
                break;
            case string s:
                JsJson.WriteString(sb, s);
                break;
            case bool b:
                sb.Append(b ? "true" : "false");
                break;
            case int or long or short or byte or uint or ulong or ushort or sbyte:
                sb.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
            case double d:
                JsJson.WriteNumber(sb, d);
                break;
            case float f:
                JsJson.WriteNumber(sb, f);
                break;
            case decimal m:
                JsJson.WriteNumber(sb, (double)m);
                break;
            case IDictionary dict:
                sb.Append('{');
                var first = true;
                foreach (DictionaryEntry e in dict)
                {
                    if (!first)
                    {
                        sb.Append(',');
                    }

                    first = false;
                    JsJson.WriteString(sb, Convert.ToString(e.Key, CultureInfo.InvariantCulture) ?? "");
                    sb.Append(':');
                    WriteArg(sb, e.Value, attachments);
                }

                sb.Append('}');
                break;
            case IEnumerable seq:
                sb.Append('[');
                var firstItem = true;
                foreach (var item in seq)
                {
                    if (!firstItem)
                    {
                        sb.Append(',');
                    }

                    firstItem = false;
                    WriteArg(sb, item, attachments);
                }

                sb.Append(']');
                break;
            default:
                JsJson.Write(sb, JsonSerializer.SerializeToNode(value, value.GetType()));
                break;
        }
    }

    /// <summary>A JSON tree as <see cref="JsJson"/> writes it, with binary values turned into attachments.</summary>
    private static void WriteNode(StringBuilder sb, JsonNode? node, List<ReadOnlyMemory<byte>> attachments)
    {
        switch (node)
        {
            case JsonObject obj:
                sb.Append('{');
                var first = true;
                foreach (var (key, value) in obj)
                {
                    if (!first)
                    {
                        sb.Append(',');
                    }

                    first = false;
                    JsJson.WriteString(sb, key);
                    sb.Append(':');
                    WriteNode(sb, value, attachments);
                }

                sb.Append('}');
                break;
            case JsonArray arr:
                sb.Append('[');
                for (var i = 0; i < arr.Count; i++)
                {
                    if (i > 0)
                    {
                        sb.Append(',');
                    }

                    WriteNode(sb, arr[i], attachments);
                }

                sb.Append(']');
                break;
            default:
                if (TryGetBinary(node, out var bytes))
                {
                    WritePlaceholder(sb, bytes, attachments);
                }
                else
                {
                    JsJson.Write(sb, node);
                }

                break;
        }
    }

    /// <summary>True for a value node that holds bytes (a received attachment, or <c>JsonValue.Create(bytes)</c>).</summary>
    public static bool TryGetBinary(JsonNode? node, out byte[] bytes)
    {
        bytes = [];
        if (node is not JsonValue value || value.TryGetValue<JsonElement>(out _) || !value.TryGetValue<byte[]>(out var b))
        {
            return false;
        }

        bytes = b;
        return true;
    }

    /// <summary>Replaces the placeholders of a complete binary packet with value nodes holding the attachments.</summary>
    public static void RestoreBinaries(SocketIoPacket packet)
    {
        if (packet.Data != null)
        {
            Restore(packet.Data, packet.Attachments);
        }
    }

    private static void Restore(JsonNode node, List<byte[]> attachments)
    {
        switch (node)
        {
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    if (TryGetPlaceholder(a[i], out var num) && num < attachments.Count)
                    {
                        a[i] = JsonValue.Create(attachments[num]);
                    }
                    else if (a[i] is { } child)
                    {
                        Restore(child, attachments);
                    }
                }

                break;
            case JsonObject o:
                foreach (var key in o.Select(p => p.Key).ToList())
                {
                    if (TryGetPlaceholder(o[key], out var num) && num < attachments.Count)
                    {
                        o[key] = JsonValue.Create(attachments[num]);
                    }
                    else if (o[key] is { } child)
                    {
                        Restore(child, attachments);
                    }
                }

                break;
        }
    }

    private static void WritePlaceholder(StringBuilder sb, ReadOnlyMemory<byte> bytes, List<ReadOnlyMemory<byte>> attachments)
    {
        sb.Append("{\"_placeholder\":true,\"num\":")
            .Append(attachments.Count.ToString(CultureInfo.InvariantCulture))
            .Append('}');
        attachments.Add(bytes);
    }
}
