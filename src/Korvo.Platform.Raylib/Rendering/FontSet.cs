using Korvo.Platform.Typography;
using Raylib_cs;

namespace Korvo.Platform.RaylibBackend.Rendering;

/// <summary>
/// The shipped fonts (the primary one and the fallbacks beside it) with a glyph atlas per pixel size: text is
/// drawn from the smallest size at least as large as it appears on the window, so glyphs are only ever scaled
/// down a little. A size's atlas is made when first needed and fills as glyphs are first drawn. Text is shaped
/// and measured in font units, the same at every size. Without a usable font, raylib's built-in one is used.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] Sizes = [22, 32, 46, 66, 96, 136];

    private readonly Action<string> _log;
    private readonly GlyphAtlas?[] _atlases = new GlyphAtlas?[Sizes.Length];
    private readonly byte[]? _primaryData;
    private readonly FontStack? _stack;
    private readonly int[] _preload = Codepoints();

    public FontSet(string? path, Action<string> log)
    {
        _log = log;
        try
        {
            if (path != null && File.Exists(path))
            {
                _primaryData = File.ReadAllBytes(path);
                _stack = FontStack.Load(path, log);
                Shaper = new TextShaper(_stack, Sizes[^1]);
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or IndexOutOfRangeException or ArgumentException)
        {
            log($"font {path}: {e.Message}");
            _stack = null;
            Shaper = null;
        }

        if (Shaper == null)
        {
            log($"font {path ?? "(none)"} could not be loaded; using the built-in font");
            BuiltIn = new BuiltInFace(Raylib.GetFontDefault());
        }
    }

    /// <summary>Shapes and measures text; null when only the built-in font is there.</summary>
    public TextShaper? Shaper { get; }

    /// <summary>raylib's own font, used only when the shipped font could not be loaded.</summary>
    public BuiltInFace? BuiltIn { get; }

    /// <summary>The atlas for text of <paramref name="pixelSize"/> window pixels.</summary>
    public GlyphAtlas Pick(float pixelSize)
    {
        var wanted = Sizes.Length - 1;
        for (var i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize * 0.95f)
            {
                wanted = i;
                break;
            }
        }

        return _atlases[wanted] ??= new GlyphAtlas(Shaper!, Sizes[wanted], _primaryData!, _preload, _log);
    }

    public void Dispose()
    {
        for (var i = 0; i < _atlases.Length; i++)
        {
            _atlases[i]?.Dispose();
            _atlases[i] = null;
        }

        _stack?.Dispose();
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

    /// <summary>raylib's built-in font with a codepoint → glyph index map ('?' for the rest).</summary>
    internal sealed class BuiltInFace
    {
        private readonly Dictionary<int, int> _index = [];
        private readonly int _fallback;

        public BuiltInFace(Font font)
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

        /// <summary>Advance of a codepoint in this font's pixels.</summary>
        public float Advance(int codepoint)
        {
            var i = IndexOf(codepoint);
            var g = Font.Glyphs[i];
            return g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width;
        }
    }
}
