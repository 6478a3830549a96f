/*
 * Tests line breaking, glyph placement and caret positions of shaped text at font size 36. Lay
 * runs the layout on one white run, with no width limit unless one is given, and the expected
 * widths come from laying out pieces on their own, not from fixed numbers. Glyphs are tied back to
 * the text by Cluster, the index of the first character they stand for, and PenX gives their place
 * along the line. The shipped fonts are loaded once and shared by the tests of the class.
 */
using System.Numerics;
using System.Text;
using Korvo.Platform.Rendering;
using Korvo.Platform.Typography;

namespace Korvo.Platform.Tests.Typography;

public class ShapedLayoutTests(ShippedFonts fonts) : IClassFixture<ShippedFonts>
{
    private const float Size = 36f;

    private ShapedLayout.Result Lay(string text, float width = float.PositiveInfinity) =>
        ShapedLayout.Lay([new TextRun(text, Color.White)], width, fonts.Shaper, Size);

    /// <summary>
    /// Single throws if the text takes more than one line, so this is only for text that stays on
    /// one.
    /// </summary>
    private float Width(string text) => Lay(text).LineWidths.Single();

    /// <summary>The text each line shows (its characters from the first cluster to the end of the last), spaces dropped.</summary>
    private static string[] Lines(ShapedLayout.Result r, string text)
    {
        // Sorted cluster starts, closed by the text length, so the entry after a cluster marks its
        // end. In "hello world again" the d of the first line starts at 10 and the next entry is
        // 11, which gives text[0..11].
        var starts = r.Glyphs.Select(g => g.Cluster).Distinct().Order().Append(text.Length).ToList();
        return [.. r.Glyphs.Where(g => !g.IsSpace).GroupBy(g => g.Line).OrderBy(l => l.Key).Select(l =>
        {
            // Taking the lowest and highest cluster makes the result independent of the order of
            // the glyphs, which matters for right-to-left lines.
            var from = l.Min(g => g.Cluster);
            var to = starts[starts.IndexOf(l.Max(g => g.Cluster)) + 1];
            return text[from..to].Replace(" ", "", StringComparison.Ordinal);
        })];
    }

    [Theory]
    [InlineData("hello world again", "hello world", new[] { "helloworld", "again" })]
    [InlineData("नमस्ते दुनिया नमस्ते", "नमस्ते दुनिया", new[] { "नमस्तेदुनिया", "नमस्ते" })]
    [InlineData("مرحبا بالعالم مرحبا", "مرحبا بالعالم", new[] { "مرحبابالعالم", "مرحبا" })]
    public void WrapsWhereTheShapedTextStopsFitting(string text, string firstLine, string[] lines)
    {
        // One unit of slack keeps rounding from pushing the last word out, yet is too little to
        // let the next word in.
        var width = Width(firstLine) + 1;
        var r = Lay(text, width);
        Assert.Equal(lines, Lines(r, text));
        Assert.All(r.LineWidths, w => Assert.True(w <= width, $"{w} > {width}"));
        // The space at the break does not count: the line is as wide as its words laid out alone.
        Assert.Equal(Width(firstLine), r.LineWidths[0], 3);
    }

    [Fact]
    public void AWordWiderThanTheLineBreaksBetweenClusters()
    {
        const string word = "क्षत्रियक्षत्रिय";
        // Half the width cannot hold the word, and there is no space in it to break at.
        var r = Lay(word, Width(word) / 2);
        Assert.True(r.LineWidths.Count >= 2);

        // The conjunct and the reordered matra stay together on one line.
        foreach (var cluster in r.Glyphs.GroupBy(g => g.Cluster))
        {
            Assert.Single(cluster.Select(g => g.Line).Distinct());
        }
    }

    [Fact]
    public void MixedLineKeepsNumbersInOrderInsideArabic()
    {
        const string text = "Asha آشا 12";
        // Sorting by PenX reads the line as it is shown. The line starts with Latin, yet 12
        // follows Arabic and so stands to the left of it.
        var order = Lay(text).Glyphs.Where(g => !g.IsSpace).OrderBy(g => g.PenX).Select(g => text[g.Cluster]);
        Assert.Equal("Asha12اشآ", new string([.. order]));
    }

    [Fact]
    public void GlyphsFollowEachOtherByTheirAdvances()
    {
        var r = Lay("Tom آشا Аня");
        var placed = r.Glyphs.OrderBy(g => g.PenX).ToList();
        for (var i = 1; i < placed.Count; i++)
        {
            // The text changes script and direction twice, so this also covers the seams between
            // runs: no gap and no overlap.
            Assert.Equal(placed[i - 1].PenX + placed[i - 1].Advance, placed[i].PenX, 3);
        }

        Assert.Equal(placed[^1].PenX + placed[^1].Advance, r.LineWidths[0], 3);
    }

    /// <summary>
    /// The index is a position between characters, from 0 to the length. Position 0 is the left
    /// edge for Latin and the right edge for Hebrew.
    /// </summary>
    [Theory]
    [InlineData("abc", 0, 0f)]
    [InlineData("abc", 3, 1f)]
    [InlineData("אבג", 0, 1f)]
    [InlineData("אבג", 3, 0f)]
    public void CaretStandsAtTheLeadingEdge(string text, int index, float fractionOfWidth)
    {
        var r = Lay(text);
        Assert.Equal(fractionOfWidth * r.LineWidths[0], ShapedLayout.CaretX(r, index), 3);
    }

    [Fact]
    public void CaretMovesWithEachTypedCharacterIncludingSpaces()
    {
        const string text = "ab cd ";
        var r = Lay(text);
        // Six characters give seven positions, and the last step, over the trailing space, must
        // move the caret as well.
        var xs = Enumerable.Range(0, text.Length + 1).Select(i => ShapedLayout.CaretX(r, i)).ToList();
        for (var i = 1; i < xs.Count; i++)
        {
            Assert.True(xs[i] > xs[i - 1], $"caret {i}: {xs[i]} after {xs[i - 1]}");
        }
    }

    public static TheoryData<string> Hostile()
    {
        // The fixed seed builds the same text again on the next run, so a failure can be repeated.
        var rnd = new Random(7);
        var mixed = new StringBuilder();
        string[] pieces = ["a", "क्ष", "ि", "م", "ح", "ש", "1", " ", "\u0301", "\u200D", "\u202E", "\uD83D\uDE00", "\n", "\t", "Ж"];
        while (mixed.Length < 10_000)
        {
            mixed.Append(pieces[rnd.Next(pieces.Length)]);
        }

        // These cover surrogates without a partner, long stacks of combining marks, a long word
        // without spaces, a random mix, control characters and direction controls.
        return
        [
            "\uD800",
            "a\uDC00b",
            "\uDC00\uD800",
            "x\uD83D",
            "a" + new string('\u0301', 2_000),
            "क" + string.Concat(Enumerable.Repeat("\u094D\u093F", 1_000)),
            new string('W', 10_000),
            mixed.ToString(),
            "\0\u0001\u001F\u007F\uFFFF\uFEFF",
            "\u202Eabc\u202Cdef\u2067ghi\u2069",
        ];
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void HostileTextNeverThrowsAndStaysFinite(string text)
    {
        var r = Lay(text, 300);
        Assert.All(r.Glyphs, g => Assert.True(float.IsFinite(g.X) && float.IsFinite(g.Y) && float.IsFinite(g.PenX)));
        Assert.All(r.LineWidths, w => Assert.True(float.IsFinite(w)));
        // Positions before the start and past the end are included: CaretX has to answer them with
        // a finite number instead of throwing.
        foreach (var i in new[] { -1, 0, 1, text.Length / 2, text.Length, text.Length + 5 })
        {
            Assert.True(float.IsFinite(ShapedLayout.CaretX(r, i)));
        }

        // Every glyph it draws can be rasterized.
        foreach (var g in r.Glyphs.Where(g => !g.IsSpace).DistinctBy(g => (g.Face, g.GlyphId)).Take(200))
        {
            // UnitScale brings font units to size 1 and Size brings that to 36. The result is
            // dropped because a null bitmap is fine here; only an exception fails the test. At
            // most 200 distinct glyphs are tried, which bounds the work for long texts.
            var contours = fonts.Stack.Face(g.Face)!.Contours(g.GlyphId, fonts.Shaper.UnitScale(g.Face) * Size, 0, 0);
            _ = GlyphRasterizer.Rasterize(contours);
        }
    }
}
