/*
 * Checks the display order of text that mixes writing directions, one UTF-16 unit at a time and
 * without shaping, by running the steps of Bidi in turn: classes, paragraph direction, levels,
 * visual order.
 */
using Korvo.Platform.Typography;

namespace Korvo.Platform.Tests.Typography;

public class BidiTests
{
    /// <summary>The characters of a paragraph in display order, left to right.</summary>
    private static string Visual(string text)
    {
        var classes = text.Select(c => Bidi.ClassOf(c)).ToArray();
        var levels = Bidi.Levels(classes, Bidi.IsRightToLeft(classes));
        return new string([.. Bidi.VisualOrder(levels).Select(i => text[i])]);
    }

    /// <summary>
    /// Digits keep their own order but move with their neighbours: 12 after Latin stays beside it,
    /// while 12 after Arabic lands to the left of the Arabic.
    /// </summary>
    [Theory]
    [InlineData("abc def", "abc def")]
    [InlineData("אבג", "גבא")]
    [InlineData("abc אבג דה xyz", "abc הד גבא xyz")]
    [InlineData("אבג 123 def", "def 123 גבא")]
    [InlineData("שלום 2024!", "!2024 םולש")]
    [InlineData("abc 12 אבג", "abc 12 גבא")]
    [InlineData("مرحبا Asha 42", "Asha 42 ابحرم")]
    [InlineData("عدد ١٢٣", "١٢٣ ددع")]
    [InlineData("Asha آشا 12", "Asha 12 اشآ")]
    [InlineData("אב 1.5-2", "1.5-2 בא")]
    [InlineData("", "")]
    public void MixedRunsReadInTheirOwnDirection(string text, string shown) => Assert.Equal(shown, Visual(text));
}
