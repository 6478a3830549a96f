/*
 * Turns an argument tree into UTF-8 JSON in a shared output buffer while collecting its binary
 * parts in a list. WriteArg dispatches on the runtime type and recurses through .NET containers;
 * JSON nodes branch off to WriteNode and WriteValue. Both paths meet in WriteString for text and
 * WritePlaceholder for bytes, so one numbering runs through the whole tree. Values without a
 * direct form are built as text by JsJson and then copied in by Fallback.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvo.Json;
using Korvo.SocketIo.Buffers;

namespace Korvo.SocketIo;

/// <summary>
/// Writes event arguments (plain .NET values or JSON nodes) as UTF-8 JSON exactly as <see cref="JsJson"/> writes them
/// (JavaScript's JSON.stringify), byte arrays as attachment placeholders. Strings, integers and the containers are
/// written here; rarer values (fractions, other types) go through <see cref="JsJson"/>.
/// </summary>
internal readonly struct Utf8ArgWriter(PooledBufferWriter output, List<ReadOnlyMemory<byte>> attachments)
{
    /// <summary>
    /// Lower-case digits, matching the escapes JSON.stringify produces.
    /// </summary>
    private static ReadOnlySpan<byte> Hex => "0123456789abcdef"u8;

    /// <summary>
    /// Nested values come back through this method, so a byte array inside a list inside a
    /// dictionary still becomes an attachment.
    /// </summary>
    public void WriteArg(object? value)
    {
        // Case order matters. Strings, byte arrays and JSON containers are enumerable too, so they
        // must be matched before the collection cases; otherwise a byte array would be written as
        // a list of numbers. Dictionaries likewise precede IEnumerable, which would yield their
        // entries as array items.
        switch (value)
        {
            case null:
                output.Write("null"u8);
                break;
            case JsonNode node:
                WriteNode(node);
                break;
            case byte[] bytes:
                WritePlaceholder(bytes);
                break;
            case ReadOnlyMemory<byte> rom:
                WritePlaceholder(rom);
                break;
            case ArraySegment<byte> seg:
                WritePlaceholder(seg);
                break;
            case string s:
                WriteString(output, s);
                break;
            case bool b:
                output.Write(b ? "true"u8 : "false"u8);
                break;
            case int i:
                output.WriteInvariant(i);
                break;
            case long l:
                output.WriteInvariant(l);
                break;
            // The value is still boxed here, so one culture-independent conversion serves all
            // these types, including ulong values above the range of long.
            case short or byte or uint or ulong or ushort or sbyte:
                output.WriteUtf8(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
            case double d:
                Fallback(sb => JsJson.WriteNumber(sb, d));
                break;
            case float f:
                Fallback(sb => JsJson.WriteNumber(sb, f));
                break;
            // The cast limits a decimal to double precision, so digits beyond that are rounded.
            case decimal m:
                Fallback(sb => JsJson.WriteNumber(sb, (double)m));
                break;
            case IDictionary dict:
                output.Write((byte)'{');
                var first = true;
                foreach (DictionaryEntry e in dict)
                {
                    if (!first)
                    {
                        output.Write((byte)',');
                    }

                    first = false;
                    // JSON keys must be strings, so a key such as the integer 7 is written as "7".
                    WriteString(output, Convert.ToString(e.Key, CultureInfo.InvariantCulture) ?? "");
                    output.Write((byte)':');
                    WriteArg(e.Value);
                }

                output.Write((byte)'}');
                break;
            case IList list:
                output.Write((byte)'[');
                for (var i = 0; i < list.Count; i++)
                {
                    if (i > 0)
                    {
                        output.Write((byte)',');
                    }

                    WriteArg(list[i]);
                }

                output.Write((byte)']');
                break;
            // A plain sequence has no count or index, so it is enumerated once and a flag places
            // the commas.
            case IEnumerable seq:
                output.Write((byte)'[');
                var firstItem = true;
                foreach (var item in seq)
                {
                    if (!firstItem)
                    {
                        output.Write((byte)',');
                    }

                    firstItem = false;
                    WriteArg(item);
                }

                output.Write((byte)']');
                break;
            default:
                // Using the runtime type includes the properties of the actual class. The
                // serializer turns a byte array property into base64 text, so bytes inside such an
                // object do not become attachments.
                var tree = JsonSerializer.SerializeToNode(value, value.GetType());
                Fallback(sb => JsJson.Write(sb, tree));
                break;
        }
    }

    /// <summary>
    /// Null is a normal input: a JSON null inside an object or array is represented by a null node.
    /// </summary>
    private void WriteNode(JsonNode? node)
    {
        switch (node)
        {
            case null:
                output.Write("null"u8);
                break;
            case JsonObject obj:
                output.Write((byte)'{');
                for (var i = 0; i < obj.Count; i++)
                {
                    if (i > 0)
                    {
                        output.Write((byte)',');
                    }

                    var (key, value) = obj.GetAt(i);
                    WriteString(output, key);
                    output.Write((byte)':');
                    WriteNode(value);
                }

                output.Write((byte)'}');
                break;
            case JsonArray arr:
                output.Write((byte)'[');
                for (var i = 0; i < arr.Count; i++)
                {
                    if (i > 0)
                    {
                        output.Write((byte)',');
                    }

                    WriteNode(arr[i]);
                }

                output.Write((byte)']');
                break;
            case JsonValue value:
                // Bytes must be recognised before WriteValue, which has no path that adds an
                // attachment.
                if (SocketIoCodec.TryGetBinary(value, out var bytes))
                {
                    WritePlaceholder(bytes);
                }
                else
                {
                    WriteValue(value);
                }

                break;
        }
    }

    private void WriteValue(JsonValue value)
    {
        // The guards test how the value can be read, not just its kind. 5 is written as int,
        // 3000000000 fails int but fits long, and 1.5 fails both and reaches the fallback.
        switch (value.GetValueKind())
        {
            case JsonValueKind.String when value.TryGetValue<string>(out var s):
                WriteString(output, s);
                break;
            case JsonValueKind.Number when value.TryGetValue<int>(out var i):
                output.WriteInvariant(i);
                break;
            case JsonValueKind.Number when value.TryGetValue<long>(out var l):
                output.WriteInvariant(l);
                break;
            case JsonValueKind.True:
                output.Write("true"u8);
                break;
            case JsonValueKind.False:
                output.Write("false"u8);
                break;
            case JsonValueKind.Null:
                output.Write("null"u8);
                break;
            default:
                Fallback(sb => JsJson.Write(sb, value));
                break;
        }
    }

    private void Fallback(Action<StringBuilder> write)
    {
        var sb = new StringBuilder();
        write(sb);
        // Copying chunk by chunk avoids joining the builder into one intermediate string.
        foreach (var chunk in sb.GetChunks())
        {
            output.WriteUtf8(chunk.Span);
        }
    }

    private void WritePlaceholder(ReadOnlyMemory<byte> bytes)
    {
        output.Write("{\"_placeholder\":true,\"num\":"u8);
        // The index is the list's count before the add: the first attachment gets 0, the next 1.
        // Writing the number after adding would shift each reference by one.
        output.WriteInvariant(attachments.Count);
        output.Write((byte)'}');
        // Stores a view of the caller's memory, not a copy, so the bytes must stay unchanged while
        // the list is in use.
        attachments.Add(bytes);
    }

    /// <summary>A string as JSON.stringify writes it: quote, backslash, control characters and lone surrogates escaped.</summary>
    public static void WriteString(PooledBufferWriter output, string s)
    {
        output.Write((byte)'"');
        // Marks the first character not yet written. For a"b, the quote at index 1 flushes a,
        // start becomes 2, and the final write emits b.
        var start = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c >= 0x20 && c != '"' && c != '\\' && !char.IsSurrogate(c))
            {
                continue;
            }

            // A valid pair stays in the current run, so both halves are encoded together as one
            // character. The length test makes a high surrogate at the very end count as lone.
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                i++;
                continue;
            }

            // Pending text must go out before the escape to keep the order; the slice is empty
            // when two escaped characters are adjacent.
            output.WriteUtf8(s.AsSpan(start, i - start));
            start = i + 1;
            switch (c)
            {
                case '"':
                    output.Write("\\\""u8);
                    break;
                case '\\':
                    output.Write("\\\\"u8);
                    break;
                case '\b':
                    output.Write("\\b"u8);
                    break;
                case '\f':
                    output.Write("\\f"u8);
                    break;
                case '\n':
                    output.Write("\\n"u8);
                    break;
                case '\r':
                    output.Write("\\r"u8);
                    break;
                case '\t':
                    output.Write("\\t"u8);
                    break;
                default:
                    var span = output.GetSpan(6);
                    span[0] = (byte)'\\';
                    span[1] = (byte)'u';
                    span[2] = Hex[(c >> 12) & 0xF];
                    span[3] = Hex[(c >> 8) & 0xF];
                    span[4] = Hex[(c >> 4) & 0xF];
                    span[5] = Hex[c & 0xF];
                    output.Advance(6);
                    break;
            }
        }

        // Writes what follows the last escape, or the whole string in one go when nothing needed
        // escaping.
        output.WriteUtf8(s.AsSpan(start));
        output.Write((byte)'"');
    }
}
