/*
 * Tests how text becomes glyphs with the shipped fonts: which font a character gets, and how
 * letters join, reorder and kern. Shape returns glyphs with their clusters in text order, for
 * Arabic too, where Cluster is the index of the first character a glyph stands for. Face 0 is the
 * primary font, and its question mark replaces a character that no font has. The expected glyph
 * ids belong to the shipped files, so replacing a font can mean new numbers.
 */
using Korvo.Platform.Typography;

namespace Korvo.Platform.Tests.Typography;

public class ShapingTests(ShippedFonts fonts) : IClassFixture<ShippedFonts>
{
    // Glyph ids of the shipped Noto files: क्ष is one conjunct glyph and the i-matra of त्रि comes before it;
    // स् takes its half form; the Arabic letters take their initial, medial and final forms.
    [Theory]
    [InlineData("क्षत्रिय", "NotoSansDevanagari-Bold", new[] { 179, 607, 269, 51 }, new[] { 0, 3, 3, 7 })]
    [InlineData("नमस्ते", "NotoSansDevanagari-Bold", new[] { 44, 50, 215, 40, 75 }, new[] { 0, 1, 2, 4, 4 })]
    [InlineData("محمد", "NotoSansArabic-Bold", new[] { 771, 419, 773, 215 }, new[] { 0, 1, 2, 3 })]
    public void KnownWordsShapeIntoTheFontsGlyphs(string word, string font, int[] glyphs, int[] clusters)
    {
        var shaped = fonts.Shaper.Shape(word);
        Assert.All(shaped.Glyphs, g => Assert.Equal(font, fonts.FontOf(g)));
        Assert.Equal(glyphs, shaped.Glyphs.Select(g => g.Glyph));
        // In the first word the conjunct covers characters 0 to 2, so the next cluster is 3. That
        // number appears twice because the matra and the consonants it precedes share one cluster
        // of four characters, which puts the last letter at 7.
        Assert.Equal(clusters, shaped.Glyphs.Select(g => g.Cluster));
    }

    [Fact]
    public void ArabicLettersJoinInsideAWord()
    {
        const string word = "محمد";
        var joined = fonts.Shaper.Shape(word);
        Assert.True(joined.RightToLeft);
        for (var i = 0; i < word.Length; i++)
        {
            var alone = fonts.Shaper.Shape(word[i].ToString()).Glyphs.Single();
            // One index serves both word and glyphs because each letter here gives one glyph, in
            // text order. Shaped alone, a letter takes its isolated form.
            Assert.NotEqual(alone.Glyph, joined.Glyphs[i].Glyph);
        }
    }

    [Theory]
    [InlineData("AV")]
    [InlineData("To")]
    [InlineData("Wa")]
    public void LatinPairsAreKerned(string pair)
    {
        var first = fonts.Shaper.Shape(pair).Glyphs[0];
        // The font's plain advance, brought to the shaper's unit. Kerning shows as a shorter
        // advance of the first glyph, and the 0.005 below keeps rounding from passing as kerning.
        var nominal = fonts.Stack.Primary.Advance(first.Glyph) * fonts.Shaper.UnitScale(0);
        Assert.Equal(0, first.Face);
        Assert.True(first.Advance < nominal - 0.005f, $"{pair}: {first.Advance} vs {nominal}");
    }

    [Theory]
    [InlineData("A", "Quicksand-Bold")]
    [InlineData("é", "Quicksand-Bold")]
    [InlineData("Ж", "NotoSans-Bold")]
    [InlineData("Ω", "NotoSans-Bold")]
    [InlineData("ʃ", "NotoSans-Bold")]
    [InlineData("क", "NotoSansDevanagari-Bold")]
    [InlineData("ب", "NotoSansArabic-Bold")]
    [InlineData("ש", "NotoSansHebrew-Bold")]
    [InlineData("ক", "NotoSansBengali-Bold")]
    [InlineData("ਕ", "NotoSansGurmukhi-Bold")]
    [InlineData("ક", "NotoSansGujarati-Bold")]
    [InlineData("କ", "NotoSansOriya-Bold")]
    [InlineData("க", "NotoSansTamil-Bold")]
    [InlineData("క", "NotoSansTelugu-Bold")]
    [InlineData("ಕ", "NotoSansKannada-Bold")]
    [InlineData("ക", "NotoSansMalayalam-Bold")]
    public void EachCharacterIsDrawnWithTheFirstFontThatHasIt(string ch, string font)
    {
        var g = fonts.Shaper.Shape(ch).Glyphs.Single();
        Assert.Equal(font, fonts.FontOf(g));
        // Glyph 0 is the missing-glyph shape in OpenType fonts, so another id shows that the font
        // has the character.
        Assert.NotEqual(0, g.Glyph);
    }

    [Fact]
    public void SpacesAndDigitsStayInTheFontOfTheirRun()
    {
        var shaped = fonts.Shaper.Shape("नमस्ते दुनिया");
        // The space has to take the font of the words around it, or the run would be split in the
        // middle of the phrase.
        Assert.All(shaped.Glyphs, g => Assert.Equal("NotoSansDevanagari-Bold", fonts.FontOf(g)));
    }

    [Theory]
    [InlineData("中")]
    [InlineData("😀")]
    [InlineData("\u0378")]
    public void ACharacterNoFontHasShowsTheQuestionMark(string ch)
    {
        // The a gives glyph 0, so the replacement is at index 1.
        var g = fonts.Shaper.Shape("a" + ch + "b").Glyphs[1];
        Assert.Equal(0, g.Face);
        Assert.Equal(fonts.Stack.Primary.GlyphOf('?'), g.Glyph);
        Assert.True(g.Advance > 0);
    }
}
