/*
 * Translates between Socket.IO packets and their text form. TryDecode reads the fields from left
 * to right with one index, parses the rest as JSON and checks it against the packet type and the
 * attachment count. A binary packet then still holds placeholders; once its attachments have been
 * collected, RestoreBinaries puts them into the JSON tree. Encode goes the other way and learns
 * whether a packet is binary only after writing its body, so it may write the header twice. The
 * class keeps no state between calls.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvo.SocketIo.Buffers;

namespace Korvo.SocketIo;

/// <summary>Socket.IO 5 packet encoding: <c>type[attachments-][/nsp,][id][json]</c>.</summary>
internal static class SocketIoCodec
{
    public const int MaxAttachments = 256;

    /// <summary>
    /// Deeper JSON fails to parse and is reported as "invalid payload". The limit also bounds the
    /// recursion of PlaceholdersValid and Restore on decoded packets.
    /// </summary>
    private static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = 64 };

    public static bool TryDecode(string text, out SocketIoPacket? packet, out string? error) =>
        TryDecode(Encoding.UTF8.GetBytes(text), out packet, out error);

    /// <summary>Decodes a packet from the UTF-8 text of a message.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> text, out SocketIoPacket? packet, out string? error)
    {
        packet = null;
        error = null;
        // The types are the digits 0 to 6. Example for the steps below:
        // 51-/chat,12["f",{"_placeholder":true,"num":0}] gives type 5, one attachment, namespace
        // "/chat", id 12 and the array as data.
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
            while (i < text.Length && char.IsAsciiDigit((char)text[i]))
            {
                i++;
            }

            // The count needs one to four digits and a closing '-'. Five digits are refused here,
            // before they are parsed; 257 to 9999 fail the next check. "0-" is accepted and means
            // that no binary frames follow.
            if (i == start || i >= text.Length || text[i] != '-' || i - start > 4)
            {
                error = "illegal attachments";
                return false;
            }

            attachments = (int)ParseDigits(text[start..i]);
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
            var comma = text[i..].IndexOf((byte)',');
            // Without a comma the rest of the text is the namespace, so "0/chat" joins "/chat"
            // with no payload.
            var end = comma < 0 ? text.Length : i + comma;
            nsp = end - i == 1 ? "/" : Encoding.UTF8.GetString(text[i..end]);
            i = comma < 0 ? text.Length : end + 1;
        }

        long? id = null;
        if (i < text.Length && char.IsAsciiDigit((char)text[i]))
        {
            var start = i;
            while (i < text.Length && char.IsAsciiDigit((char)text[i]))
            {
                i++;
            }

            // At most 15 digits, so ParseDigits cannot overflow a long.
            if (i - start > 15)
            {
                error = "illegal id";
                return false;
            }

            id = ParseDigits(text[start..i]);
        }

        JsonNode? data = null;
        // Kept apart from data because the JSON literal null also parses to a null node: "0" is a
        // valid connect packet, "0null" is not.
        var hasData = i < text.Length;
        if (hasData)
        {
            try
            {
                data = JsonNode.Parse(text[i..], documentOptions: ParseOptions);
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

        // Checked before any binary frame is awaited, so a packet that points to a missing
        // attachment is refused at once.
        if (attachments > 0 && !PlaceholdersValid(data, attachments))
        {
            error = "illegal attachments";
            return false;
        }

        packet = new SocketIoPacket { Type = type, Namespace = nsp, Id = id, Data = data, AttachmentCount = attachments };
        return true;
    }

    /// <summary>
    /// Expects ASCII digits only and does not check for overflow; both callers limit the length
    /// first.
    /// </summary>
    private static long ParseDigits(ReadOnlySpan<byte> digits)
    {
        long n = 0;
        foreach (var d in digits)
        {
            n = (n * 10) + (d - '0');
        }

        return n;
    }

    /// <summary>
    /// For types that need a payload a missing one arrives as null and fails the pattern. An event
    /// must be an array that starts with its name as a string, while an ack may be an empty array.
    /// </summary>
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

    /// <summary>
    /// Walks the whole tree and stops at the first bad placeholder. It checks that each number is
    /// in range, not that every attachment is used or is used once.
    /// </summary>
    private static bool PlaceholdersValid(JsonNode? node, int count)
    {
        switch (node)
        {
            case JsonObject o when o.TryGetPropertyValue("_placeholder", out var ph) && ph is JsonValue:
                // A plain value under "_placeholder" marks the object as a placeholder, so
                // {"_placeholder":false} or a num equal to count fails the packet. If the value is
                // an object, an array or null, the next case treats the object as ordinary data.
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

    /// <summary>
    /// Needs "_placeholder" to be true and "num" to be a non-negative integer. The caller compares
    /// num with the attachment count; num has no meaning when the result is false.
    /// </summary>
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
        var w = new PooledBufferWriter();
        Encode(w, type, nsp, id, data, hasData, attachments);
        // The text has to be taken before Release, which gives up the writer's buffer.
        var text = Encoding.UTF8.GetString(w.WrittenSpan);
        w.Release();
        return (text, attachments);
    }

    /// <summary>Writes a packet as UTF-8 to <paramref name="output"/>; byte arrays anywhere in <paramref name="data"/> become attachments.</summary>
    public static void Encode(PooledBufferWriter output, SocketIoPacketType type, string nsp, long? id, object? data, bool hasData,
        List<ReadOnlyMemory<byte>> attachments)
    {
        // The output may already hold bytes, such as an Engine.IO type byte, so a rewind goes back
        // to this point and not to zero.
        var start = output.WrittenCount;
        WriteHeader(output, type, nsp, id, 0);
        if (!hasData)
        {
            return;
        }

        var bodyStart = output.WrittenCount;
        new Utf8ArgWriter(output, attachments).WriteArg(data);
        // The list must be empty on entry, since its count decides here whether the packet is
        // binary.
        if (attachments.Count == 0)
        {
            return;
        }

        // Binary after all: the header names the binary type and the attachment count.
        var body = output.WrittenSpan[bodyStart..].ToArray();
        // The body was copied first because the new header is longer and overwrites its start:
        // 2["f",...] becomes 51-["f",...] with one attachment.
        output.Rewind(start);
        type = type switch
        {
            SocketIoPacketType.Event => SocketIoPacketType.BinaryEvent,
            SocketIoPacketType.Ack => SocketIoPacketType.BinaryAck,
            _ => type,
        };
        WriteHeader(output, type, nsp, id, attachments.Count);
        output.Write(body);
    }

    private static void WriteHeader(PooledBufferWriter output, SocketIoPacketType type, string nsp, long? id, int attachments)
    {
        output.Write((byte)('0' + (int)type));
        if (type is SocketIoPacketType.BinaryEvent or SocketIoPacketType.BinaryAck)
        {
            output.WriteInvariant(attachments);
            output.Write((byte)'-');
        }

        // The default namespace is left out, as TryDecode assumes "/" when none is given. Any
        // other needs the comma to part it from the id or payload, as in 2/chat,12["f"].
        if (nsp != "/")
        {
            output.WriteUtf8(nsp);
            output.Write((byte)',');
        }

        if (id != null)
        {
            output.WriteInvariant(id.Value);
        }
    }

    /// <summary>True for a value node that holds bytes (a received attachment, or <c>JsonValue.Create(bytes)</c>).</summary>
    public static bool TryGetBinary(JsonNode? node, out byte[] bytes)
    {
        bytes = [];
        // A node parsed from JSON text is backed by a JsonElement and is turned away, so a
        // received string is not taken for bytes.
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

    /// <summary>
    /// Replaces children through their parent, so the node passed in stays the root. A placeholder
    /// out of range is left as it is.
    /// </summary>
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
                // The keys are copied first because the loop assigns to the object it would
                // otherwise be enumerating.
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
}
