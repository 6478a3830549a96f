/*
 * Compares JsJson's output with fixed strings for the stringify and as-parsed styles, and with
 * System.Text.Json for the as-parsed styles. Case builds the awkward values by name for the table
 * test. The wider comparisons pass System.Text.Json's relaxed output through Oracle, which turns
 * escaped surrogate pairs back into characters, before demanding equality.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvo.Json;

namespace Korvo.Platform.Tests.Json;

/// <summary>The shared writer in both styles: the server's JSON.stringify form and the client's text form.</summary>
public sealed class JsJsonStyleTests
{
    private static readonly JsonSerializerOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Strings in attributes are stored as UTF-8, which can't hold a lone surrogate, so the table
    /// passes names and the values are built here. A name without an arm, such as "null", gives a
    /// null node.
    /// </summary>
    private static JsonNode? Case(string name) => name switch
    {
        "lone-high" => JsonValue.Create("a\uD800b"),
        "lone-low" => JsonValue.Create("\uDC00"),
        "reversed-pair" => JsonValue.Create("\uDE00\uD83D"),
        "emoji" => JsonValue.Create("😀 ❤️"),
        "line-separators" => JsonValue.Create("\u2028|\u2029"),
        "controls" => JsonValue.Create("\0\u0001\u001f\u007f\u0085\b\f\n\r\t"),
        "quotes-html" => JsonValue.Create("q\"b\\/ <a href='x'>&+</a>"),
        "parsed-numbers" => JsonNode.Parse("[1.50, 1e5, -0, 1E+2, 12345678901234567890123]"),
        "built-numbers" => new JsonArray(1e21, 1e-7, -0.0, 0.1f, 1.5m, long.MaxValue),
        "nested-arrays" => JsonNode.Parse("""[[],[[null,true,[{"a":[]}]],[[[1]]]],{}]"""),
        "separator-key" => new JsonObject { ["k\u2028\"\uD800"] = new JsonArray("x", null) },
        _ => null,
    };

    [Theory]
    [InlineData("lone-high", "\"a\\ud800b\"", "\"a\\uFFFDb\"")]
    [InlineData("lone-low", "\"\\udc00\"", "\"\\uFFFD\"")]
    [InlineData("reversed-pair", "\"\\ude00\\ud83d\"", "\"\\uFFFD\\uFFFD\"")]
    [InlineData("emoji", "\"😀 ❤️\"", "\"😀 ❤️\"")]
    [InlineData("line-separators", "\"\u2028|\u2029\"", "\"\\u2028|\\u2029\"")]
    [InlineData("controls", "\"\\u0000\\u0001\\u001f\u007f\u0085\\b\\f\\n\\r\\t\"", "\"\\u0000\\u0001\\u001F\\u007F\\u0085\\b\\f\\n\\r\\t\"")]
    [InlineData("quotes-html", "\"q\\\"b\\\\/ <a href='x'>&+</a>\"", "\"q\\\"b\\\\/ <a href='x'>&+</a>\"")]
    [InlineData("parsed-numbers", "[1.5,100000,0,100,1.2345678901234568e+22]", "[1.50,1e5,-0,1E+2,12345678901234567890123]")]
    [InlineData("built-numbers", "[1e+21,1e-7,0,0.1,1.5,9223372036854775807]", "[1E+21,1E-07,-0,0.1,1.5,9223372036854775807]")]
    [InlineData("nested-arrays", "[[],[[null,true,[{\"a\":[]}]],[[[1]]]],{}]", "[[],[[null,true,[{\"a\":[]}]],[[[1]]]],{}]")]
    [InlineData("separator-key", "{\"k\u2028\\\"\\ud800\":[\"x\",null]}", "{\"k\\u2028\\\"\\uFFFD\":[\"x\",null]}")]
    [InlineData("null", "null", "null")]
    public void Tricky_values_in_both_styles(string name, string stringify, string asParsed)
    {
        var node = Case(name);
        Assert.Equal(stringify, JsJson.Serialize(node));
        Assert.Equal(asParsed, JsJson.Serialize(node, JsJsonStyle.AsParsed));
    }

    [Fact]
    public void NaN_and_infinities_are_null_as_numbers_and_refused_as_nodes()
    {
        // The same value has two outcomes: WriteNumber writes null, as JSON.stringify does, while
        // a node holding it makes Serialize throw in both styles.
        foreach (var value in new[] { double.NaN, double.PositiveInfinity, double.NegativeInfinity })
        {
            var sb = new StringBuilder();
            JsJson.WriteNumber(sb, value);
            Assert.Equal("null", sb.ToString());
            Assert.Throws<ArgumentException>(() => JsJson.Serialize(JsonValue.Create(value)));
            Assert.Throws<ArgumentException>(() => JsJson.Serialize(JsonValue.Create(value), JsJsonStyle.AsParsed));
        }
    }

    /// <summary>The client's text form is System.Text.Json's relaxed output with supplementary characters unescaped.</summary>
    [Fact]
    public void As_parsed_strings_match_the_relaxed_encoder_for_every_basic_plane_character()
    {
        // Every UTF-16 code unit in order, surrogates included. Split into 16 blocks of 4096, the
        // surrogates all fall in the block from U+D000, where only DBFF followed by DC00 forms a
        // valid pair.
        var chars = Enumerable.Range(0, 0x10000).Select(c => (char)c).ToArray();
        for (var start = 0; start < chars.Length; start += 4096)
        {
            // Ends each block with a valid pair and a lone high surrogate, so the end of the
            // string is covered too. The text serves as both key and value, since both need
            // escaping.
            var text = new string(chars, start, 4096) + "😀x\uD83D";
            var node = new JsonObject { [text] = new JsonArray(text, 1) };
            Assert.Equal(Oracle(node.ToJsonString(Relaxed)), JsJson.Serialize(node, JsJsonStyle.AsParsed));
        }
    }

    [Fact]
    public void Indented_style_indents_as_system_text_json()
    {
        // Covers a number with a trailing zero, empty containers, which indent differently from
        // filled ones, and nesting.
        var node = JsonNode.Parse("""{"a":[1.50,[],{},{"b":"😀\u2028"}],"c":{"d":null}}""");
        var expected = Oracle(node!.ToJsonString(new JsonSerializerOptions(Relaxed) { WriteIndented = true }));
        Assert.Equal(expected, JsJson.Serialize(node, JsJsonStyle.AsParsedIndented));
    }

    /// <summary>Escaped surrogate pairs written back as characters.</summary>
    private static string Oracle(string json)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < json.Length; i++)
        {
            if (json[i] == '\\' && json[i + 1] == 'u' && i + 11 < json.Length && json[i + 6] == '\\' && json[i + 7] == 'u'
                && char.IsHighSurrogate((char)Convert.ToUInt16(json.Substring(i + 2, 4), 16))
                && char.IsLowSurrogate((char)Convert.ToUInt16(json.Substring(i + 8, 4), 16)))
            {
                sb.Append((char)Convert.ToUInt16(json.Substring(i + 2, 4), 16)).Append((char)Convert.ToUInt16(json.Substring(i + 8, 4), 16));
                // Eleven here plus the loop's own increment skips all 12 characters.
                i += 11;
            }
            else if (json[i] == '\\')
            {
                sb.Append(json, i, 2);
                i++;
            }
            else
            {
                sb.Append(json[i]);
            }
        }

        return sb.ToString();
    }
}
