using Korvo.Platform.Typography;
using Raylib_cs;

namespace Korvo.Platform.RaylibBackend.Rendering;

/// <summary>
/// The glyphs of one pixel size, packed in rows on atlas pages (grey-alpha textures) as they are first drawn.
/// Glyphs are keyed by font and glyph id; the primary font's Latin-1 glyphs are put in up front, rasterized by
/// raylib as they always were, everything else by <see cref="GlyphRasterizer"/> from the font's outlines.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Transparent texels drawn around every glyph so bilinear sampling fades its edges.</summary>
    public const int Pad = 1;

    private const int Gap = 2 * Pad;

    /// <summary>Texels a size may hold; past it the atlas starts again from the preloaded glyphs.</summary>
    private const long TexelBudget = 8L * 1024 * 1024;

    private readonly TextShaper _shaper;
    private readonly Action<string> _log;
    private readonly Dictionary<(int Face, int Glyph), Slot> _slots = [];
    private readonly List<Page> _pages = [];
    private readonly int _ascent;
    private readonly byte[] _primaryData;
    private readonly IReadOnlyList<int> _preload;

    public GlyphAtlas(TextShaper shaper, int size, byte[] primaryData, IReadOnlyList<int> preload, Action<string> log)
    {
        _shaper = shaper;
        _log = log;
        Size = size;
        _ascent = (int)(shaper.Ascent * size);
        _primaryData = primaryData;
        _preload = preload;
        Preload(primaryData, preload);
    }

    /// <summary>Pixels per unit of font size.</summary>
    public int Size { get; }

    /// <summary>Glyphs held and the texels of their pages (for the memory figures).</summary>
    public int GlyphCount => _slots.Count;

    public long TexelCount => _pages.Sum(p => (long)p.Width * p.Height);

    /// <summary>The atlas place of a glyph, rasterized now when it is new; empty for glyphs with no ink.</summary>
    public Slot Get(int face, int glyph)
    {
        if (_slots.TryGetValue((face, glyph), out var slot))
        {
            return slot;
        }

        slot = Slot.Empty;
        try
        {
            var font = _shaper.Fonts.Face(face);
            if (font != null)
            {
                var scale = _shaper.UnitScale(face) * Size;
                if (GlyphRasterizer.Rasterize(font.Contours(glyph, scale, 0, 0)) is { } bitmap)
                {
                    slot = Put(bitmap.Width, bitmap.Height, bitmap.Coverage, bitmap.Left, bitmap.Top + _ascent);
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidDataException or OverflowException)
        {
            _log($"glyph {glyph} of font {face} could not be rasterized at {Size} px: {e.Message}");
        }

        _slots[(face, glyph)] = slot;
        return slot;
    }

    public void Dispose()
    {
        foreach (var p in _pages)
        {
            Raylib.UnloadTexture(p.Texture);
        }

        _pages.Clear();
        _slots.Clear();
    }

    private void Preload(byte[] data, IReadOnlyList<int> codepoints)
    {
        var primary = _shaper.Fonts.Primary;
        var wanted = codepoints.Where(cp => primary.Has(cp)).ToArray();
        if (wanted.Length == 0)
        {
            return;
        }

        GlyphInfo* infos;
        fixed (byte* bytes = data)
        fixed (int* cps = wanted)
        {
            infos = Raylib.LoadFontData(bytes, data.Length, Size, cps, wanted.Length, FontType.Default);
        }

        if (infos == null)
        {
            _log($"font could not be rasterized at {Size} px; its glyphs are drawn from outlines");
            return;
        }

        // One page sized for what is preloaded, with room for a few more.
        long area = 0;
        for (var i = 0; i < wanted.Length; i++)
        {
            area += (long)(infos[i].Image.Width + Gap) * (infos[i].Image.Height + Gap);
        }

        AddPage(PageSide(area * 5 / 4));
        for (var i = 0; i < wanted.Length; i++)
        {
            var info = infos[i];
            var glyph = primary.GlyphOf(info.Value);
            var img = info.Image;
            if (img.Width <= 0 || img.Height <= 0 || img.Data == null || img.Format != PixelFormat.UncompressedGrayscale)
            {
                _slots[(0, glyph)] = Slot.Empty;
                continue;
            }

            var coverage = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height).ToArray();
            _slots[(0, glyph)] = Put(img.Width, img.Height, coverage, info.OffsetX, info.OffsetY);
        }

        Raylib.UnloadFontData(infos, wanted.Length);
    }

    /// <summary>Drops every page (after drawing what is queued with them) and preloads again.</summary>
    private void StartAgain()
    {
        _log($"glyph atlas at {Size} px is full ({_slots.Count} glyphs); starting again");
        Rlgl.DrawRenderBatchActive();
        Dispose();
        Preload(_primaryData, _preload);
    }

    private static int PageSide(long area)
    {
        var side = 256;
        while ((long)side * side < area && side < 4096)
        {
            side *= 2;
        }

        return side;
    }

    private Page AddPage(int side)
    {
        var image = Raylib.GenImageColor(side, side, new Raylib_cs.Color(255, 255, 255, 0));
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var page = new Page(texture, side, side);
        _pages.Add(page);
        return page;
    }

    private Slot Put(int w, int h, byte[] coverage, int offsetX, int offsetY)
    {
        var cellW = w + Gap;
        var cellH = h + Gap;
        var page = _pages.Count > 0 ? _pages[^1] : null;
        if (page != null && page.X + cellW > page.Width)
        {
            page.X = 0;
            page.Y += page.RowHeight;
            page.RowHeight = 0;
        }

        if (page == null || page.Y + cellH > page.Height || cellW > page.Width)
        {
            if (TexelCount >= TexelBudget)
            {
                StartAgain();
            }

            page = AddPage(PageSide(Math.Max((long)Size * Size * 36, (long)Math.Max(cellW, cellH) * Math.Max(cellW, cellH))));
        }

        var x = page.X + Pad;
        var y = page.Y + Pad;
        page.X += cellW;
        page.RowHeight = Math.Max(page.RowHeight, cellH);

        var pixels = new byte[w * h * 2];
        for (var i = 0; i < w * h; i++)
        {
            pixels[2 * i] = 255;
            pixels[(2 * i) + 1] = coverage[i];
        }

        fixed (byte* p = pixels)
        {
            Raylib.UpdateTextureRec(page.Texture, new Rectangle(x, y, w, h), p);
        }

        return new Slot(page.Texture, new Rectangle(x, y, w, h), offsetX, offsetY);
    }

    /// <summary>A glyph's texels on a page and where its top-left goes relative to the pen on the line's top.</summary>
    internal readonly record struct Slot(Texture2D Texture, Rectangle Rec, int OffsetX, int OffsetY)
    {
        public static readonly Slot Empty = new(default, default, 0, 0);

        public bool IsEmpty => Rec.Width <= 0 || Rec.Height <= 0;
    }

    private sealed class Page(Texture2D texture, int width, int height)
    {
        public Texture2D Texture { get; } = texture;

        public int Width { get; } = width;

        public int Height { get; } = height;

        public int X { get; set; }

        public int Y { get; set; }

        public int RowHeight { get; set; }
    }
}
