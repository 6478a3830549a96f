/*
 * Reads single request fields through Try methods that return false, with a default value, when a
 * field is missing, null, an object or an array. TryString turns text, numbers and booleans into
 * text, which TryLong and TryBool then parse. TryInt reads JSON numbers directly and goes through
 * TryString for the rest.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Korvo.Server.Ludo.Tables;

/// <summary>Lenient readers for request fields: a number or boolean may also arrive as text.</summary>
public static class LudoJson
{
    public static bool TryString(JsonObject? data, string name, out string value)
    {
        value = "";
        if (data is null || !data.TryGetPropertyValue(name, out JsonNode? node) || node is not JsonValue v)
        {
            return false;
        }
        switch (v.GetValueKind())
        {
            case JsonValueKind.String:
                // Spaces go first and quotes second, so spaces inside the quotes stay for the
                // caller to trim.
                value = v.GetValue<string>().Trim().Trim('"');
                return true;
            case JsonValueKind.Number:
            case JsonValueKind.True:
            case JsonValueKind.False:
                value = v.ToJsonString();
                return true;
            default:
                return false;
        }
    }

    public static bool TryInt(JsonObject? data, string name, out int value)
    {
        value = 0;
        if (data is null || !data.TryGetPropertyValue(name, out JsonNode? node) || node is not JsonValue v)
        {
            return false;
        }
        if (v.GetValueKind() == JsonValueKind.Number)
        {
            // A number such as 4.0 that does not read as an int is retried as a double: 4.0 gives
            // 4, 2.5 is refused.
            return v.TryGetValue(out value) || (v.TryGetValue(out double d) && IsWhole(d, out value));
        }
        return TryString(data, name, out string text)
            && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    public static bool TryLong(JsonObject? data, string name, out long value)
    {
        value = 0;
        if (!TryString(data, name, out string text))
        {
            return false;
        }
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }
        // Takes whole numbers written like 1e3 or 1000.0, both giving 1000. Below 9e15 a double
        // holds every whole number exactly, so the cast loses nothing; NaN and infinity fail the
        // tests.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)
            && d == Math.Floor(d) && Math.Abs(d) < 9e15)
        {
            value = (long)d;
            return true;
        }
        return false;
    }

    public static bool TryBool(JsonObject? data, string name, out bool value)
    {
        value = false;
        return TryString(data, name, out string text) && bool.TryParse(text, out value);
    }

    private static bool IsWhole(double d, out int value)
    {
        value = 0;
        if (d != Math.Floor(d) || d is < int.MinValue or > int.MaxValue)
        {
            return false;
        }
        value = (int)d;
        return true;
    }
}
