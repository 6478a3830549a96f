using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvo.Json;

namespace Korvo.Platform.Services;

/// <summary>
/// The game's way of reading and writing JSON on System.Text.Json nodes. The "text form" of a value is its JSON text
/// (a string keeps its quotes); the "trimmed reading" removes the quote character at both ends
/// (<see cref="TrimChars"/>), and numbers and booleans are parsed from it. The readers never throw: a missing field or
/// one that does not parse gives false.
/// </summary>
public static class JsonText
{
    /// <summary>The characters trimmed at both ends by the trimmed reading: the double quote only.</summary>
    public static readonly char[] TrimChars = ['"'];

    /// <summary>Compact, escaping only what JSON requires (non-ASCII and &lt;&gt;&amp;'+ are written as they are).</summary>
    public static readonly JsonSerializerOptions CompactOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = false,
    };

    public static readonly JsonSerializerOptions IndentedOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = true,
    };

    private const int MaxDepth = 64;

    /// <summary>
    /// The JSON text of a value, compact ("null" for a JSON null or a missing node), written as JavaScript writes it:
    /// only quotes, backslashes and control characters are escaped.
    /// </summary>
    public static string TextForm(JsonNode? node) => JsJson.Serialize(node, JsJsonStyle.AsParsed);

    /// <summary>The JSON text indented, for logging.</summary>
    public static string Pretty(JsonNode? node) => JsJson.Serialize(node, JsJsonStyle.AsParsedIndented);

    /// <summary>Removes the quote character at both ends of <paramref name="text"/>.</summary>
    public static string Trim(string text) => text.Trim(TrimChars);

    /// <summary>
    /// The trimmed reading of a value: a string gives its (unescaped) characters with quote characters at both ends
    /// removed; a number or boolean its text as written; an object or array its compact JSON text.
    /// </summary>
    public static string Trimmed(JsonNode? node)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.TryGetValue<string>(out var s))
        {
            return Trim(s);
        }

        return Trim(TextForm(node));
    }

    /// <summary>The node of field <paramref name="name"/>; false when <paramref name="obj"/> is null or lacks it.</summary>
    public static bool TryGetNode(JsonObject? obj, string name, out JsonNode? node)
    {
        node = null;
        return obj != null && obj.TryGetPropertyValue(name, out node);
    }

    public static bool TryGetString(JsonObject? obj, string name, out string value)
    {
        if (TryGetNode(obj, name, out var node))
        {
            value = Trimmed(node);
            return true;
        }

        value = string.Empty;
        return false;
    }

    public static bool TryGetInt(JsonObject? obj, string name, out int value)
    {
        value = 0;
        return TryGetString(obj, name, out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public static bool TryGetLong(JsonObject? obj, string name, out long value)
    {
        value = 0;
        return TryGetString(obj, name, out var s) && long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public static bool TryGetFloat(JsonObject? obj, string name, out float value)
    {
        value = 0;
        return TryGetString(obj, name, out var s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    public static bool TryGetDouble(JsonObject? obj, string name, out double value)
    {
        value = 0;
        return TryGetString(obj, name, out var s) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>"true" / "false" in any case (also from a quoted string).</summary>
    public static bool TryGetBool(JsonObject? obj, string name, out bool value)
    {
        value = false;
        return TryGetString(obj, name, out var s) && bool.TryParse(s, out value);
    }

    public static bool TryGetObject(JsonObject? obj, string name, [NotNullWhen(true)] out JsonObject? value)
    {
        value = TryGetNode(obj, name, out var node) ? node as JsonObject : null;
        return value != null;
    }

    public static bool TryGetArray(JsonObject? obj, string name, [NotNullWhen(true)] out JsonArray? value)
    {
        value = TryGetNode(obj, name, out var node) ? node as JsonArray : null;
        return value != null;
    }

    /// <summary>Element <paramref name="index"/> of an array; false when out of range.</summary>
    public static bool TryGetElement(JsonArray? array, int index, out JsonNode? node)
    {
        node = null;
        if (array == null || index < 0 || index >= array.Count)
        {
            return false;
        }

        node = array[index];
        return true;
    }

    /// <summary>The trimmed readings of every element of an array (see <see cref="Trimmed"/>).</summary>
    public static List<string> TrimmedElements(JsonArray array)
    {
        ArgumentNullException.ThrowIfNull(array);
        var list = new List<string>(array.Count);
        foreach (var e in array)
        {
            list.Add(Trimmed(e));
        }

        return list;
    }

    /// <summary>Parses JSON text completely (duplicate keys and bad nesting are found here, not later).</summary>
    public static bool TryParse(string? text, out JsonNode? node)
    {
        node = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        try
        {
            node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = MaxDepth });
            Materialize(node, 0);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            node = null;
            return false;
        }
    }

    public static bool TryParseObject(string? text, [NotNullWhen(true)] out JsonObject? obj)
    {
        obj = TryParse(text, out var node) ? node as JsonObject : null;
        return obj != null;
    }

    private static void Materialize(JsonNode? node, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new JsonException("too deeply nested");
        }

        switch (node)
        {
            case JsonObject o:
                foreach (var (_, child) in o)
                {
                    Materialize(child, depth + 1);
                }

                break;
            case JsonArray a:
                foreach (var child in a)
                {
                    Materialize(child, depth + 1);
                }

                break;
        }
    }
}
