using System.Globalization;
using System.Text.Json.Nodes;
using Korvo.Platform.Services;

namespace Korvo.Game.Core;

/// <summary>
/// Reading of received JSON values: the text form of a value (a string keeps its quotes) trimmed of
/// <see cref="trim_char_arry"/> at both ends. Numbers and booleans are parsed from the trimmed text.
/// A missing field throws <see cref="MissingFieldException"/>, which ends the handler that reads it.
/// </summary>
public static class BasicStuff
{
    public static readonly List<char> trim_char_arry = ['"'];

    /// <summary>The text form of a value: its JSON text (a string keeps its quotes).</summary>
    public static string TextForm(JsonNode? node) => JsonText.TextForm(node);

    /// <summary>The trimmed reading of a value (a string without its quotes; numbers and booleans as written).</summary>
    public static string Trimmed(JsonNode? node) => JsonText.Trimmed(node);

    /// <summary>The field's node; throws when the field is absent.</summary>
    public static JsonNode? Field(this JsonObject data, string key)
    {
        if (!data.TryGetPropertyValue(key, out var node))
        {
            throw new MissingFieldException($"field \"{key}\" missing");
        }

        return node;
    }

    public static bool Has(this JsonObject data, string key) => data.ContainsKey(key);

    /// <summary>The trimmed text of a field.</summary>
    public static string Str(this JsonObject data, string key) => Trimmed(data.Field(key));

    public static int Int(this JsonObject data, string key) =>
        int.Parse(data.Str(key), NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static double Double(this JsonObject data, string key) =>
        double.Parse(data.Str(key), NumberStyles.Float, CultureInfo.InvariantCulture);

    public static float Float(this JsonObject data, string key) =>
        float.Parse(data.Str(key), NumberStyles.Float, CultureInfo.InvariantCulture);

    public static bool Bool(this JsonObject data, string key) => bool.Parse(data.Str(key));

    /// <summary>The field as an object; throws when absent or not an object.</summary>
    public static JsonObject Obj(this JsonObject data, string key) =>
        data.Field(key) as JsonObject ?? throw new FormatException($"field \"{key}\" is not an object");

    /// <summary>The field as an array; throws when absent or not an array.</summary>
    public static JsonArray Arr(this JsonObject data, string key) =>
        data.Field(key) as JsonArray ?? throw new FormatException($"field \"{key}\" is not an array");

    /// <summary>A number in its shortest decimal form, without grouping (1.0 gives "1").</summary>
    public static string ShortNumber(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string ShortNumber(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
