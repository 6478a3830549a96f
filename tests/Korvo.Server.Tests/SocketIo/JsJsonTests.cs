/*
 * Pins the exact text JsJson produces, so that output matches what JavaScript's JSON.stringify
 * gives for the same values. Strings and numbers are written straight into a StringBuilder, while
 * whole trees go through Serialize, once parsed from text and once built in code.
 */
using System.Text;
using System.Text.Json.Nodes;
using Korvo.Json;

namespace Korvo.Server.Tests.SocketIo;

public class JsJsonTests
{
    /// <summary>
    /// Only quotes, backslashes and control characters below U+0020 are escaped; markup characters,
    /// U+007F, U+2028 and text beyond ASCII pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("<b>&'+</b>", "\"<b>&'+</b>\"")]
    [InlineData("Grüße ₹ 日本", "\"Grüße ₹ 日本\"")]
    [InlineData("😀", "\"😀\"")]
    [InlineData("q\"b\\", "\"q\\\"b\\\\\"")]
    [InlineData("a\nb\tc\u0001\u001f\b\f\r", "\"a\\nb\\tc\\u0001\\u001f\\b\\f\\r\"")]
    [InlineData("\u2028\u007f", "\"\u2028\u007f\"")]
    public void StringsAreEscapedAsJsonStringifyDoes(string value, string expected)
    {
        var sb = new StringBuilder();
        JsJson.WriteString(sb, value);
        Assert.Equal(expected, sb.ToString());
    }

    [Fact]
    public void LoneSurrogatesAreEscaped()
    {
        var sb = new StringBuilder();
        JsJson.WriteString(sb, "\ud83d\ude00" + (char)0xD800 + "x" + (char)0xDC00);
        Assert.Equal("\"😀\\ud800x\\udc00\"", sb.ToString());
    }

    /// <summary>
    /// Exponents start at 1e21 and, for small values, below 0.000001: 1e20 is written with all its
    /// digits, 1.5e-7 is not. NaN and infinity become null.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0")]
    [InlineData(1.5, "1.5")]
    [InlineData(-42.0, "-42")]
    [InlineData(1e21, "1e+21")]
    [InlineData(1e20, "100000000000000000000")]
    [InlineData(123456789012345680000.0, "123456789012345680000")]
    [InlineData(0.000001, "0.000001")]
    [InlineData(1.5e-7, "1.5e-7")]
    [InlineData(0.1 + 0.2, "0.30000000000000004")]
    [InlineData(1e300, "1e+300")]
    [InlineData(double.NaN, "null")]
    [InlineData(double.PositiveInfinity, "null")]
    public void NumbersUseJavaScriptsShortestForm(double value, string expected)
    {
        var sb = new StringBuilder();
        JsJson.WriteNumber(sb, value);
        Assert.Equal(expected, sb.ToString());
    }

    [Fact]
    public void ParsedAndBuiltTreesAreWrittenCompactly()
    {
        // Number spelling in the source must not survive: 2.50 becomes 2.5, -0 becomes 0 and 1E3
        // becomes 1000.
        var parsed = JsonNode.Parse("""{ "a" : [1.0, 2.50, -0, 1E3, true, null, "é<>"], "b": {} }""");
        Assert.Equal("""{"a":[1,2.5,0,1000,true,null,"é<>"],"b":{}}""", JsJson.Serialize(parsed));
        var built = new JsonObject { ["n"] = 10000L, ["d"] = 0.5, ["s"] = "Ünï", ["arr"] = new JsonArray(1, "x") };
        Assert.Equal("""{"n":10000,"d":0.5,"s":"Ünï","arr":[1,"x"]}""", JsJson.Serialize(built));
    }
}
