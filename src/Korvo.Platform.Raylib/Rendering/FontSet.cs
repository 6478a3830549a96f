using Raylib_cs;

namespace Korvo.Platform.RaylibBackend.Rendering;

/// <summary>
/// The shipped font rasterized at a few sizes; text is drawn from the smallest size at least as large as it
/// appears on the window, so glyphs are only ever scaled down a little. A size is rasterized when first needed;
/// text is measured with the advances of the largest size (kept as numbers, its atlas is not kept for that).
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] Sizes = [22, 32, 46, 66, 96, 136];

    private readonly string? _path;
    private readonly int[] _codepoints;
    private readonly Action<string> _log;
    private readonly Face?[] _faces = new Face?[Sizes.Length];
    private readonly bool[] _failed = new bool[Sizes.Length];
    private readonly Face? _builtIn;

    public FontSet(string? path, Action<string> log)
    {
        _codepoints = Codepoints();
        _log = log;
        _path = path != null && File.Exists(path) ? path : null;
        var largest = _path != null ? Load(Sizes.Length - 1) : null;
        if (largest == null)
        {
            log($"font {path ?? "(none)"} could not be loaded; using the built-in font");
            _path = null;
            _builtIn = new Face(Raylib.GetFontDefault());
            Reference = new Metrics(_builtIn);
            return;
        }

        Reference = new Metrics(largest);

        // The largest size is drawn only in big windows: rasterized again if one asks for it.
        Raylib.UnloadFont(largest.Font);
        _faces[^1] = null;
    }

    /// <summary>Advances of the largest size, used for measuring (its metrics are the most precise).</summary>
    public Metrics Reference { get; }

    /// <summary>The face for text of <paramref name="pixelSize"/> window pixels.</summary>
    public Face Pick(float pixelSize)
    {
        if (_builtIn != null)
        {
            return _builtIn;
        }

        var wanted = Sizes.Length - 1;
        for (var i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize * 0.95f)
            {
                wanted = i;
                break;
            }
        }

        for (var i = wanted; i < Sizes.Length; i++)
        {
            if ((_faces[i] ?? Load(i)) is { } face)
            {
                return face;
            }
        }

        for (var i = wanted - 1; i >= 0; i--)
        {
            if ((_faces[i] ?? Load(i)) is { } face)
            {
                return face;
            }
        }

        return _builtIn ?? new Face(Raylib.GetFontDefault());
    }

    public void Dispose()
    {
        for (var i = 0; i < _faces.Length; i++)
        {
            if (_faces[i] is { } f)
            {
                Raylib.UnloadFont(f.Font);
                _faces[i] = null;
            }
        }
    }

    private Face? Load(int index)
    {
        if (_path == null || _failed[index])
        {
            return null;
        }

        var font = Raylib.LoadFontEx(_path, Sizes[index], _codepoints, _codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            _failed[index] = true;
            _log($"font {_path} could not be rasterized at {Sizes[index]} px");
            return null;
        }

        // Drawing uses the atlas only; the per-glyph copies raylib keeps are not needed.
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return _faces[index] = new Face(font);
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x20B9, 0x2190, 0x2192, 0x2713]);
        return [.. list];
    }

    /// <summary>One rasterized size of the font with a codepoint → glyph index map.</summary>
    internal sealed class Face
    {
        private readonly Dictionary<int, int> _index = [];
        private readonly int _fallback;

        public Face(Font font)
        {
            Font = font;
            for (var i = 0; i < font.GlyphCount; i++)
            {
                _index[font.Glyphs[i].Value] = i;
            }

            _fallback = _index.TryGetValue('?', out var q) ? q : 0;
        }

        public Font Font { get; }

        public int IndexOf(int codepoint) => _index.TryGetValue(codepoint, out var i) ? i : _fallback;

        /// <summary>Advance of a codepoint in this face's pixels.</summary>
        public float Advance(int codepoint)
        {
            var i = IndexOf(codepoint);
            var g = Font.Glyphs[i];
            return g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width;
        }
    }

    /// <summary>The advances of one face, kept without its atlas.</summary>
    internal sealed class Metrics
    {
        private readonly Dictionary<int, float> _advances = [];
        private readonly float _fallback;

        public Metrics(Face face)
        {
            BaseSize = face.Font.BaseSize;
            for (var i = 0; i < face.Font.GlyphCount; i++)
            {
                var cp = face.Font.Glyphs[i].Value;
                _advances[cp] = face.Advance(cp);
            }

            _fallback = face.Advance('?');
        }

        public int BaseSize { get; }

        public float Advance(int codepoint) => _advances.TryGetValue(codepoint, out var a) ? a : _fallback;
    }
}
