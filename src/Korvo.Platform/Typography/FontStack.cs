namespace Korvo.Platform.Typography;

/// <summary>
/// The fonts text is drawn with, in order: a character is drawn with the first font that has it. Fonts after the
/// first are read from their files only when a character the earlier ones lack first appears.
/// </summary>
public sealed class FontStack : IDisposable
{
    /// <summary>Fallback files looked for beside the primary font, in the order they are tried.</summary>
    public static readonly IReadOnlyList<string> FallbackFiles =
    [
        "NotoSans-Bold.ttf",
        "NotoSansDevanagari-Bold.ttf",
        "NotoSansArabic-Bold.ttf",
        "NotoSansHebrew-Bold.ttf",
        "NotoSansBengali-Bold.ttf",
        "NotoSansGurmukhi-Bold.ttf",
        "NotoSansGujarati-Bold.ttf",
        "NotoSansOriya-Bold.ttf",
        "NotoSansTamil-Bold.ttf",
        "NotoSansTelugu-Bold.ttf",
        "NotoSansKannada-Bold.ttf",
        "NotoSansMalayalam-Bold.ttf",
    ];

    private readonly string[] _paths;
    private readonly FontFace?[] _faces;
    private readonly bool[] _failed;
    private readonly Dictionary<int, int> _pick = [];
    private readonly Action<string> _log;

    /// <param name="primary">The first font, already loaded.</param>
    /// <param name="fallbacks">Files of the fonts after it.</param>
    public FontStack(FontFace primary, IEnumerable<string> fallbacks, Action<string>? log = null)
    {
        _paths = [string.Empty, .. fallbacks];
        _faces = new FontFace?[_paths.Length];
        _failed = new bool[_paths.Length];
        _faces[0] = primary;
        _log = log ?? (_ => { });
    }

    public int Count => _faces.Length;

    public FontFace Primary => _faces[0]!;

    /// <summary>The primary font at <paramref name="primaryPath"/> and the fallbacks found in its folder.</summary>
    public static FontStack Load(string primaryPath, Action<string>? log = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(primaryPath)) ?? ".";
        var fallbacks = FallbackFiles.Select(f => Path.Combine(dir, f)).Where(File.Exists);
        return new FontStack(FontFace.Load(primaryPath), fallbacks, log);
    }

    /// <summary>The font at <paramref name="index"/>, or null when its file could not be read.</summary>
    public FontFace? Face(int index)
    {
        if (_faces[index] is { } f || _failed[index])
        {
            return _faces[index];
        }

        try
        {
            return _faces[index] = FontFace.Load(_paths[index]);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException)
        {
            _failed[index] = true;
            _log($"font {_paths[index]} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Index of the first font that has <paramref name="codepoint"/>; -1 when none has it.</summary>
    public int FaceFor(int codepoint)
    {
        if (_pick.TryGetValue(codepoint, out var known))
        {
            return known;
        }

        var found = -1;
        if (_faces[0]!.Has(codepoint))
        {
            found = 0;
        }
        else
        {
            for (var i = 1; i < _faces.Length && found < 0; i++)
            {
                if (Face(i)?.Has(codepoint) == true)
                {
                    found = i;
                }
            }
        }

        if (_pick.Count >= 8192)
        {
            _pick.Clear();
        }

        _pick[codepoint] = found;
        return found;
    }

    public void Dispose()
    {
        foreach (var f in _faces)
        {
            f?.Dispose();
        }
    }
}
