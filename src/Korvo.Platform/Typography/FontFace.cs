using System.Numerics;
using System.Runtime.InteropServices;
using Korvo.Platform.Art.Fonts;
using HbBlob = HarfBuzzSharp.Blob;
using HbFace = HarfBuzzSharp.Face;
using HbFont = HarfBuzzSharp.Font;

namespace Korvo.Platform.Typography;

/// <summary>
/// One TrueType font file: shaped by HarfBuzz (which reads the file's GSUB/GPOS tables) and outlined by the
/// managed <see cref="OutlineFont"/> reader, both over one copy of the bytes. Units are the font's own.
/// </summary>
public sealed class FontFace : IDisposable
{
    private readonly GCHandle _pin;
    private readonly HbBlob _blob;
    private readonly HbFace _face;
    private readonly OutlineFont _outlines;

    private FontFace(string name, byte[] data)
    {
        Name = name;
        _outlines = OutlineFont.FromBytes(data);
        _pin = GCHandle.Alloc(data, GCHandleType.Pinned);
        var pin = _pin;
        _blob = new HbBlob(_pin.AddrOfPinnedObject(), data.Length, HarfBuzzSharp.MemoryMode.ReadOnly, () => pin.Free());
        _face = new HbFace(_blob, 0);
        Font = new HbFont(_face);
        UnitsPerEm = _outlines.UnitsPerEm;
        Font.SetScale(UnitsPerEm, UnitsPerEm);
        Ascender = _outlines.Ascender;
        Descender = _outlines.Descender;
    }

    public string Name { get; }

    public int UnitsPerEm { get; }

    /// <summary>Ascender and descender of the horizontal header (descender negative).</summary>
    public int Ascender { get; }

    public int Descender { get; }

    internal HbFont Font { get; }

    public static FontFace Load(string path) => new(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    public static FontFace FromBytes(string name, byte[] data) => new(name, data);

    /// <summary>Glyph id of a codepoint; 0 (notdef) when the font lacks it.</summary>
    public int GlyphOf(int codepoint) => Font.TryGetGlyph(codepoint, out var g) ? (int)g : 0;

    public bool Has(int codepoint) => GlyphOf(codepoint) != 0;

    /// <summary>Horizontal advance of a glyph in font units.</summary>
    public int Advance(int glyph) => Font.GetHorizontalGlyphAdvance((uint)glyph);

    /// <summary>The glyph's flattened contours in pixels (y down) at <paramref name="scale"/> pixels per unit.</summary>
    public IReadOnlyList<Vector2[]> Contours(int glyph, float scale, float x, float baseline) =>
        _outlines.GlyphContours(glyph, scale, x, baseline);

    public void Dispose()
    {
        Font.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }
}
