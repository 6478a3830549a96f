/*
 * Checks line breaking, glyph positions and run colours in TextLayout, and the mapping between
 * window and canvas in Letterbox. Lay gives each character a width of 10, so expected positions
 * can be counted by hand, and Lines rebuilds the text of each line from its glyphs.
 */
using System.Numerics;
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Tests.Rendering;

public class TextLayoutTests
{
    // Every character is 10 units wide.
    private static TextLayout.Result Lay(string text, float width) =>
        TextLayout.Lay([new TextRun(text, Color.White)], width, _ => 10f);

    /// <summary>
    /// Spaces yield no glyphs, so words join up here, and a blank line has no group at all; it
    /// shows only as a 0 in LineWidths.
    /// </summary>
    private static string[] Lines(TextLayout.Result r) =>
        r.Glyphs.GroupBy(g => g.Line).OrderBy(g => g.Key).Select(g => new string([.. g.Select(x => (char)x.Codepoint)])).ToArray();

    /// <summary>
    /// At width 75, "one two" takes 70 and stays together. At 35, a word longer than the line is
    /// cut after three letters.
    /// </summary>
    [Theory]
    [InlineData("one two three", 1000, new[] { "onetwothree" }, new[] { 130f })]
    [InlineData("one two three", 75, new[] { "onetwo", "three" }, new[] { 70f, 50f })]
    [InlineData("one two three", 55, new[] { "one", "two", "three" }, new[] { 30f, 30f, 50f })]
    [InlineData("abcdefgh", 35, new[] { "abc", "def", "gh" }, new[] { 30f, 30f, 20f })]
    [InlineData("a\nb\n\nc", 1000, new[] { "a", "b", "c" }, new[] { 10f, 10f, 0f, 10f })]
    [InlineData("trailing   ", 1000, new[] { "trailing" }, new[] { 80f })]
    public void WrapsAtWordsAndKeepsLineWidthsWithoutTrailingSpaces(string text, float width, string[] lines, float[] widths)
    {
        var r = Lay(text, width);
        Assert.Equal(lines, Lines(r));
        Assert.Equal(widths, r.LineWidths);
    }

    [Fact]
    public void WrappedLinesDropLeadingSpacesButTextKeepsItsIndent()
    {
        // The full text needs 70 units, so "cd" wraps to x 0, while the two opening spaces still
        // push "ab" to 20.
        var r = Lay("  ab cd", 45);
        Assert.Equal(20f, r.Glyphs[0].X);
        var second = r.Glyphs.First(g => g.Line == 1);
        Assert.Equal(0f, second.X);
    }

    [Fact]
    public void ColoursFollowTheirRuns()
    {
        var red = new Color(1, 0, 0);
        var r = TextLayout.Lay([new TextRun("ab ", Color.White), new TextRun("cd", red)], float.PositiveInfinity, _ => 10f);
        Assert.Equal([Color.White, Color.White, red, red], r.Glyphs.Select(g => g.Color));
        // The space has no glyph but still advances, so the third glyph, c, sits at 30.
        Assert.Equal(30f, r.Glyphs[2].X);
    }

    /// <summary>
    /// The scale is the smaller of w / 1080 and h / 1920, and the spare room is halved. A window
    /// 1000 wide leaves (1000 - 540) / 2 = 230 at each side.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0, 0)]
    [InlineData(1000, 960, 0.5f, 230, 0)]
    [InlineData(540, 1200, 0.5f, 0, 120)]
    public void LetterboxFitsTheCanvasAndMapsThePointerBack(float w, float h, float scale, float ox, float oy)
    {
        var box = new Letterbox(new Vector2(1080, 1920), new Vector2(w, h));
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new Vector2(ox, oy), box.Offset);
        var p = new Vector2(333, 1777);
        var back = box.WindowToCanvas(box.CanvasToWindow(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
        // The corner of the letterboxed area, not of the window, is the canvas origin.
        Assert.Equal(Vector2.Zero, box.WindowToCanvas(new Vector2(ox, oy)));
    }
}
