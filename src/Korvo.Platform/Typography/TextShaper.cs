using System.Text;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Korvo.Platform.Typography;

/// <summary>
/// Turns a paragraph into positioned glyphs: bidirectional levels, then runs of one level, one script and one
/// font (the first in the stack that has the character; spaces, digits and marks stay in the font of the run
/// they sit in when it has them), each shaped by HarfBuzz (ligatures, conjuncts, joining forms, kerning).
/// A character no font has shows the primary font's "?". Sizes are fractions of the font size, where the font
/// size is the primary font's ascender-to-descender height (as the text has always been sized). Results are
/// kept for the short texts seen last.
/// </summary>
public sealed class TextShaper
{
    // The cache holds short paragraphs (names, labels, chat lines) up to a total length.
    private const int CachedLengthLimit = 512;
    private const int CacheBudget = 64 * 1024;

    private readonly FontStack _fonts;
    private readonly Dictionary<string, ShapedParagraph> _cache = new(StringComparer.Ordinal);
    private readonly float _primaryScale;
    private readonly int _question;
    private readonly int _grid;
    private int _cachedLength;

    /// <param name="fonts">The fonts, the primary first.</param>
    /// <param name="advanceGrid">
    /// When above 0, the primary font's advances are rounded down to whole pixels at this pixel size (kerning is
    /// added on top), so text measures as it did when it was laid out from glyphs rasterized at that size.
    /// </param>
    public TextShaper(FontStack fonts, int advanceGrid = 0)
    {
        _fonts = fonts;
        _grid = advanceGrid;
        var p = fonts.Primary;
        var height = Math.Max(1, p.Ascender - p.Descender);
        _primaryScale = 1f / height;
        _question = p.GlyphOf('?');
        Ascent = p.Ascender * _primaryScale;
        SpaceAdvance = p.Advance(p.GlyphOf(' ')) * _primaryScale;
        if (_grid > 0)
        {
            SpaceAdvance = MathF.Floor(SpaceAdvance * _grid) / _grid;
        }
    }

    /// <summary>Advance of the primary font's space as a fraction of the font size.</summary>
    public float SpaceAdvance { get; }

    public FontStack Fonts => _fonts;

    /// <summary>The primary font's ascender as a fraction of the font size (its baseline below the line top).</summary>
    public float Ascent { get; }

    /// <summary>Size of one unit of font <paramref name="face"/> as a fraction of the font size (same em size for every font).</summary>
    public float UnitScale(int face) => _primaryScale * _fonts.Primary.UnitsPerEm / (_fonts.Face(face)?.UnitsPerEm ?? _fonts.Primary.UnitsPerEm);

    /// <summary>Shapes one paragraph (a line break inside is shaped like any other character).</summary>
    public ShapedParagraph Shape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (_cache.TryGetValue(text, out var known))
        {
            return known;
        }

        var shaped = ShapeUncached(text);
        if (text.Length > CachedLengthLimit)
        {
            return shaped;
        }

        if (_cachedLength + text.Length > CacheBudget)
        {
            _cache.Clear();
            _cachedLength = 0;
        }

        _cache[text] = shaped;
        _cachedLength += text.Length;
        return shaped;
    }

    private ShapedParagraph ShapeUncached(string text)
    {
        // Characters (by rune), their classes, scripts and fonts.
        var starts = new List<int>(text.Length);
        var cps = new List<int>(text.Length);
        for (var i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used);
            starts.Add(i);
            cps.Add(rune.Value);
            i += Math.Max(1, used);
        }

        var n = cps.Count;
        var classes = new BidiClass[n];
        for (var i = 0; i < n; i++)
        {
            classes[i] = Bidi.ClassOf(cps[i]);
        }

        var rtl = Bidi.IsRightToLeft(classes);
        var levels = Bidi.Levels(classes, rtl);
        var scripts = ResolveScripts(cps);
        var faces = ResolveFaces(cps, classes);

        var glyphs = new List<ShapedGlyph>(text.Length);
        using var buffer = new Buffer();
        for (var i = 0; i < n;)
        {
            var end = i + 1;
            while (end < n && levels[end] == levels[i] && scripts[end] == scripts[i] && faces[end] == faces[i])
            {
                end++;
            }

            var from = starts[i];
            var to = end < n ? starts[end] : text.Length;
            ShapeRun(buffer, text, from, to - from, faces[i], scripts[i], levels[i], glyphs);
            i = end;
        }

        return new ShapedParagraph(text, glyphs, rtl);
    }

    private void ShapeRun(Buffer buffer, string text, int start, int length, int faceIndex, Script script, byte level, List<ShapedGlyph> into)
    {
        var face = faceIndex >= 0 ? _fonts.Face(faceIndex) : null;
        if (face == null)
        {
            faceIndex = 0;
            face = _fonts.Primary;
        }

        buffer.ClearContents();
        buffer.AddUtf16(text, start, length);
        buffer.Direction = (level & 1) == 1 ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.Script = script;
        buffer.GuessSegmentProperties();
        face.Font.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        var scale = UnitScale(faceIndex);
        var primaryScale = UnitScale(0);
        var first = into.Count;
        for (var k = 0; k < infos.Length; k++)
        {
            var cluster = (int)infos[k].Cluster;
            var g = (int)infos[k].Codepoint;
            var p = positions[k];
            if (g == 0)
            {
                // A character no font has: the primary font's question mark.
                into.Add(new ShapedGlyph(0, _question, cluster, QuestionAdvance(primaryScale), 0, 0, level));
                continue;
            }

            var advance = p.XAdvance * scale;
            if (faceIndex == 0 && _grid > 0)
            {
                var nominal = face.Advance(g);
                advance = (MathF.Floor(nominal * scale * _grid) / _grid) + ((p.XAdvance - nominal) * scale);
            }

            into.Add(new ShapedGlyph(faceIndex, g, cluster, advance, p.XOffset * scale, p.YOffset * scale, level));
        }

        if ((level & 1) == 1)
        {
            into.Reverse(first, into.Count - first);
        }
    }

    private float QuestionAdvance(float scale)
    {
        var a = _fonts.Primary.Advance(_question) * scale;
        return _grid > 0 ? MathF.Floor(a * _grid) / _grid : a;
    }

    private static Script[] ResolveScripts(List<int> cps)
    {
        var unicode = UnicodeFunctions.Default;
        var scripts = new Script[cps.Count];
        var last = Script.Common;
        for (var i = 0; i < cps.Count; i++)
        {
            var s = unicode.GetScript(cps[i]);
            if (s == Script.Common || s == Script.Inherited || s == Script.Unknown)
            {
                s = last;
            }

            scripts[i] = s;
            last = s;
        }

        // Leading common characters take the first real script.
        var firstReal = Array.FindIndex(scripts, s => s != Script.Common);
        if (firstReal > 0)
        {
            for (var i = 0; i < firstReal; i++)
            {
                scripts[i] = scripts[firstReal];
            }
        }

        return scripts;
    }

    private int[] ResolveFaces(List<int> cps, BidiClass[] classes)
    {
        var faces = new int[cps.Count];
        for (var i = 0; i < cps.Count; i++)
        {
            var cp = cps[i];
            var prev = i > 0 ? faces[i - 1] : -1;
            var clinging = classes[i] == BidiClass.NSM || cp is 0x200C or 0x200D or (>= 0xFE00 and <= 0xFE0F);
            var neutral = classes[i] is BidiClass.WS or BidiClass.ON or BidiClass.EN or BidiClass.CS or BidiClass.ES or BidiClass.ET;
            if (prev >= 0 && (clinging || (neutral && _fonts.Face(prev)?.Has(cp) == true)))
            {
                faces[i] = prev;
                continue;
            }

            faces[i] = _fonts.FaceFor(cp);
        }

        // Leading spaces and punctuation join the font after them when it has them.
        var firstStrong = Array.FindIndex(classes, c => c is BidiClass.L or BidiClass.R or BidiClass.AL);
        for (var i = 0; i < firstStrong; i++)
        {
            if (faces[firstStrong] > 0 && _fonts.Face(faces[firstStrong])?.Has(cps[i]) == true && classes[i] != BidiClass.NSM)
            {
                faces[i] = faces[firstStrong];
            }
        }

        return faces;
    }
}
