using Korvo.Platform.Rendering;

namespace Korvo.Platform.Headless;

/// <summary>A sprite library for tests: every path gives a 1×1 white sprite named by the path; requests are recorded.</summary>
public sealed class MemorySpriteLibrary : ISpriteLibrary
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string>? _known;

    /// <summary>Every path exists.</summary>
    public MemorySpriteLibrary()
    {
    }

    /// <summary>Only <paramref name="knownPaths"/> exist for <see cref="Contains"/>; others still resolve (as the placeholder would).</summary>
    public MemorySpriteLibrary(IEnumerable<string> knownPaths) => _known = new HashSet<string>(knownPaths, StringComparer.Ordinal);

    public IReadOnlyCollection<string> Requested => _sprites.Keys;

    public Sprite Get(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!_sprites.TryGetValue(path, out var s))
        {
            s = new Sprite(path, 1, 1, [255, 255, 255, 255]);
            _sprites[path] = s;
        }

        return s;
    }

    public bool Contains(string path) => _known == null || _known.Contains(path);
}
