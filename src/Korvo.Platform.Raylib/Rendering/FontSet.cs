using Raylib_cs;

namespace Korvo.Platform.RaylibBackend.Rendering;

/// <summary>
/// The shipped font rasterized at a few sizes; text is drawn from the smallest size at least as large as it
/// appears on the canvas, so glyphs are only ever scaled down a little.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] Sizes = [22, 32, 46, 66, 96, 136];

    private readonly List<Face> _faces = [];
    private readonly bool _owned;

    public FontSet(string? path, Action<string> log)
    {
        var codepoints = Codepoints();
        if (path != null && File.Exists(path))
        {
            foreach (var size in Sizes)
            {
                var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
                if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
                {
                    continue;
                }

                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                _faces.Add(new Face(font));
            }

            _owned = true;
        }

        if (_faces.Count == 0)
        {
            log($"font {path ?? "(none)"} could not be loaded; using the built-in font");
            _faces.Add(new Face(Raylib.GetFontDefault()));
            _owned = false;
        }
    }

    /// <summary>The face for text of <paramref name="pixelSize"/> canvas pixels.</summary>
    public Face Pick(float pixelSize)
    {
        foreach (var f in _faces)
        {
            if (f.Font.BaseSize >= pixelSize * 0.95f)
            {
                return f;
            }
        }

        return _faces[^1];
    }

    /// <summary>The largest face, used for measuring (its metrics are the most precise).</summary>
    public Face Reference => _faces[^1];

    public void Dispose()
    {
        if (_owned)
        {
            foreach (var f in _faces)
            {
                Raylib.UnloadFont(f.Font);
            }
        }

        _faces.Clear();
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
}
