/*
 * Turns the loosely typed JSON of client requests into strings, numbers, booleans, arrays and
 * objects, and renders requests for the log. The throwing getters for single values wrap an OrNull
 * twin, and the integer readers chain down to GetStringOrNull, so its rules on accepted kinds hold
 * for them too. Log output takes a separate path: ForLog copies the node, and Mask walks the copy.
 * No state changes between calls.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Korvo.Server.Game;

/// <summary>
/// Field readers for request data. Values are read the way the game reads its own: the text form of the
/// value, so a number sent as "4" reads as 4. A missing or unreadable field throws <see cref="BadRequestException"/>,
/// which the router logs and ignores.
/// </summary>
public static class RequestData
{
    /// <summary>
    /// Names match by exact case at any depth; a new secret request field must be added here or its
    /// value reaches the log.
    /// </summary>
    private static readonly HashSet<string> SecretFields = new(StringComparer.Ordinal) { "password", "oft", "SerialNumber" };

    public static string GetString(this JsonObject data, string name) =>
        data.GetStringOrNull(name) ?? throw new BadRequestException($"missing or mistyped \"{name}\"");

    public static string? GetStringOrNull(this JsonObject data, string name)
    {
        // A JSON null arrives as a null node, so it fails the JsonValue test just as objects and
        // arrays do.
        if (!data.TryGetPropertyValue(name, out var node) || node is not JsonValue v)
        {
            return null;
        }

        return v.GetValueKind() switch
        {
            JsonValueKind.String => Text(v, name),
            JsonValueKind.Number => v.ToJsonString(),
            _ => null,
        };
    }

    /// <summary>
    /// The fallback covers a missing or mistyped field; a string that cannot be decoded still
    /// throws.
    /// </summary>
    public static string GetStringOr(this JsonObject data, string name, string fallback) => data.GetStringOrNull(name) ?? fallback;

    public static long GetLong(this JsonObject data, string name) =>
        data.GetLongOrNull(name) ?? throw new BadRequestException($"missing or mistyped \"{name}\"");

    public static long? GetLongOrNull(this JsonObject data, string name)
    {
        var text = data.GetStringOrNull(name);
        // Accepts " 4 " and "-4"; "4.0", "1e3", "1,000" and values beyond the long range give
        // null.
        return text != null && long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    public static int GetInt(this JsonObject data, string name) =>
        data.GetIntOrNull(name) ?? throw new BadRequestException($"missing or mistyped \"{name}\"");

    /// <summary>
    /// The range is checked before the cast, so 2147483648 gives null instead of wrapping to a
    /// negative number.
    /// </summary>
    public static int? GetIntOrNull(this JsonObject data, string name) =>
        data.GetLongOrNull(name) is { } n && n is >= int.MinValue and <= int.MaxValue ? (int)n : null;

    public static bool GetBool(this JsonObject data, string name) =>
        data.GetBoolOrNull(name) ?? throw new BadRequestException($"missing or mistyped \"{name}\"");

    public static bool? GetBoolOrNull(this JsonObject data, string name)
    {
        if (!data.TryGetPropertyValue(name, out var node) || node is not JsonValue v)
        {
            return null;
        }

        // Only lower-case "true" and "false" count as text; "True" and the number 1 give null.
        return v.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.String => Text(v, name).Trim() switch
            {
                "true" => true,
                "false" => false,
                _ => null,
            },
            _ => null,
        };
    }

    public static JsonArray GetArray(this JsonObject data, string name) =>
        data.TryGetPropertyValue(name, out var node) && node is JsonArray a ? a : throw new BadRequestException($"missing or mistyped \"{name}\"");

    public static JsonObject GetObject(this JsonObject data, string name) =>
        data.TryGetPropertyValue(name, out var node) && node is JsonObject o ? o : throw new BadRequestException($"missing or mistyped \"{name}\"");

    /// <summary>A JSON string's text; a string that is not valid UTF-16 (a lone surrogate) is a bad request.</summary>
    public static string Text(JsonValue value, string name)
    {
        try
        {
            return value.GetValue<string>();
        }
        catch (InvalidOperationException)
        {
            throw new BadRequestException($"\"{name}\" is not valid text");
        }
    }

    /// <summary>The JSON text of a request for the log, with passwords and tokens masked.</summary>
    public static string ForLog(JsonNode? node)
    {
        if (node == null)
        {
            return "null";
        }

        try
        {
            // The handler receives the same node after logging, so masking it in place would
            // replace the password it has to read.
            var copy = node.DeepClone();
            Mask(copy);
            return copy.ToJsonString();
        }
        catch (InvalidOperationException)
        {
            return "(not valid text)";
        }
    }

    private static void Mask(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                // The key list is a snapshot because assigning to o[key] during enumeration would
                // invalidate the enumerator.
                foreach (var key in o.Select(p => p.Key).ToList())
                {
                    if (SecretFields.Contains(key))
                    {
                        o[key] = "***";
                    }
                    else
                    {
                        Mask(o[key]);
                    }
                }

                break;
            case JsonArray a:
                foreach (var item in a)
                {
                    Mask(item);
                }

                break;
        }
    }
}
