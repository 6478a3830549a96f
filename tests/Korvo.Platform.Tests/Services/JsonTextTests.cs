/*
 * Pins down how JsonText reads loosely typed JSON. TextForm gives a node as JSON text, Trimmed
 * gives the same value without surrounding quotes, and the TryGet readers parse numbers and
 * booleans whether they were sent bare or as strings. Failures are reported by a false result and
 * a default value rather than an exception. Most field tests read the shared Data object, while
 * the parsing tests bring their own text.
 */
using System.Text.Json.Nodes;
using Korvo.Platform.Services;

namespace Korvo.Platform.Tests.Services;

public sealed class JsonTextTests
{
    /// <summary>
    /// Shared by several tests, so they must only read it. Some fields serve two purposes: "big"
    /// fits a long but not an int, whose maximum is 2147483647, and "f" keeps its trailing zero as
    /// text yet reads as 1.5.
    /// </summary>
    private static readonly JsonObject Data = JsonNode.Parse(
        """{"s":"abc","inner":"say \"hi\" now","q":"\"abc\"","n":42,"neg":-7,"f":1.50,"big":12345678901,"t":true,"F":false,"ns":"17","fs":"2.5","bs":"True","nil":null,"o":{"a":[1,"x"]},"arr":[1,"two",{"k":3}],"uni":"Jönö <b>&'+"}""")!.AsObject();

    [Theory]
    [InlineData("s", "\"abc\"", "abc")]
    [InlineData("inner", "\"say \\\"hi\\\" now\"", "say \"hi\" now")]
    [InlineData("q", "\"\\\"abc\\\"\"", "abc")]
    [InlineData("n", "42", "42")]
    [InlineData("f", "1.50", "1.50")]
    [InlineData("t", "true", "true")]
    [InlineData("nil", "null", "null")]
    [InlineData("o", "{\"a\":[1,\"x\"]}", "{\"a\":[1,\"x\"]}")]
    [InlineData("uni", "\"Jönö <b>&'+\"", "Jönö <b>&'+")]
    public void Text_form_keeps_quotes_and_trimmed_reading_removes_them(string field, string textForm, string trimmed)
    {
        // In "q" the quotes belong to the value itself and Trimmed still removes them, while those
        // in "inner" stay because they are not at the ends. The "nil" field yields a null node,
        // which reads as the text "null" and counts as present.
        Assert.Equal(textForm, JsonText.TextForm(Data[field]));
        Assert.Equal(trimmed, JsonText.Trimmed(Data[field]));
        Assert.True(JsonText.TryGetString(Data, field, out var read));
        Assert.Equal(trimmed, read);
    }

    [Fact]
    public void Text_form_writes_emoji_as_they_are_and_keeps_real_escapes()
    {
        // The "raw" value holds a backslash and letters, not an emoji, so its backslashes must
        // come out doubled. Unescaping the finished text blindly would turn it into a real emoji
        // and break the round trip below.
        var obj = new JsonObject { ["name"] = "Ria 😀 ❤️", ["raw"] = "\\uD83D\\uDE00 literal", ["ctl"] = "a\u0001\nb" };
        Assert.Equal(
            "{\"name\":\"Ria 😀 ❤️\",\"raw\":\"\\\\uD83D\\\\uDE00 literal\",\"ctl\":\"a\\u0001\\nb\"}",
            JsonText.TextForm(obj));
        Assert.True(JsonText.TryParseObject(JsonText.TextForm(obj), out var back));
        Assert.Equal("Ria 😀 ❤️", JsonText.Trimmed(back["name"]));
        Assert.Equal("\\uD83D\\uDE00 literal", JsonText.Trimmed(back["raw"]));
    }

    [Fact]
    public void Numbers_and_booleans_parse_from_the_trimmed_text()
    {
        Assert.True(JsonText.TryGetInt(Data, "n", out var n) && n == 42);
        Assert.True(JsonText.TryGetInt(Data, "neg", out var neg) && neg == -7);
        Assert.True(JsonText.TryGetInt(Data, "ns", out var ns) && ns == 17); // a number sent as a string
        Assert.True(JsonText.TryGetLong(Data, "big", out var big) && big == 12345678901);
        Assert.True(JsonText.TryGetFloat(Data, "fs", out var fs) && fs == 2.5f);
        Assert.True(JsonText.TryGetDouble(Data, "f", out var f) && f == 1.5);
        Assert.True(JsonText.TryGetBool(Data, "t", out var t) && t);
        // The key differs from "f" only in case, so lookup must be case-sensitive. The return
        // value says whether reading worked; the out value is the boolean itself.
        Assert.True(JsonText.TryGetBool(Data, "F", out var ff) && !ff);
        Assert.True(JsonText.TryGetBool(Data, "bs", out var bs) && bs);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("s")]
    [InlineData("f")]
    [InlineData("big")]
    [InlineData("nil")]
    [InlineData("o")]
    public void Missing_or_mistyped_fields_fail_as_int(string field)
    {
        Assert.False(JsonText.TryGetInt(Data, field, out var v));
        // A failed read must leave 0 behind, not a partly parsed or truncated number such as 1
        // from 1.50.
        Assert.Equal(0, v);
    }

    [Fact]
    public void Readers_fail_safely()
    {
        // A null container counts as a missing field, and the out string is empty rather than
        // null.
        Assert.False(JsonText.TryGetString(null, "s", out var s));
        Assert.Equal(string.Empty, s);
        Assert.False(JsonText.TryGetBool(Data, "n", out _));
        Assert.False(JsonText.TryGetFloat(Data, "s", out _));
        Assert.False(JsonText.TryGetObject(Data, "arr", out _));
        Assert.False(JsonText.TryGetArray(Data, "o", out _));
        Assert.True(JsonText.TryGetArray(Data, "arr", out var arr));
        // Strings lose their quotes, while a nested object stays as compact JSON text.
        Assert.Equal(["1", "two", "{\"k\":3}"], JsonText.TrimmedElements(arr));
        Assert.True(JsonText.TryGetElement(arr, 2, out var e) && e is JsonObject);
        // The array has three elements, so 3 is the first index past the end; that and a negative
        // index give false instead of throwing.
        Assert.False(JsonText.TryGetElement(arr, 3, out _));
        Assert.False(JsonText.TryGetElement(arr, -1, out _));
    }

    [Theory]
    [InlineData("{\"a\":1,\"a\":2}")]
    [InlineData("{\"a\":")]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]")]
    public void TryParse_rejects_bad_text_up_front(string text)
    {
        // Repeated keys and very deep nesting are refused here together with broken syntax, so a
        // caller that gets true does not meet them later when it walks the node.
        Assert.False(JsonText.TryParse(text, out var node));
        Assert.Null(node);
    }

    [Fact]
    public void TryParseObject_accepts_objects_only()
    {
        Assert.True(JsonText.TryParseObject("{\"en\":\"SP\",\"data\":{}}", out var obj));
        Assert.Equal("SP", JsonText.Trimmed(obj["en"]));
        // An array is valid JSON, but the root must be an object.
        Assert.False(JsonText.TryParseObject("[1]", out _));
    }
}
