using Korvo.Platform.Rendering;

namespace Korvo.Platform.Art;

/// <summary>
/// Resource path -> sprite. Generators run once, on first use, and their sprite is kept. A path nobody registered
/// (or whose generator fails) yields a magenta box and one log line. With a <see cref="Cache"/>, drawn pictures are
/// stored on disk and later loaded from there instead of drawn; such sprites can drop their pixels once uploaded
/// (they are read again from the cache, or drawn again, when needed).
/// </summary>
public sealed class SpriteLibrary : ISpriteLibrary
{
    private readonly Dictionary<string, Lazy<Sprite>> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private readonly Lock _gate = new();
    private Sprite? _missing;

    public SpriteLibrary(Action<string>? log = null)
    {
        _log = log ?? (line => Console.Error.WriteLine(line));
    }

    /// <summary>Where drawn pictures are kept between runs (none: drawn every run). Set before the first use.</summary>
    public ArtCache? Cache { get; init; }

    /// <summary>Every registered path, in no particular order.</summary>
    public IReadOnlyCollection<string> Paths
    {
        get
        {
            lock (_gate)
            {
                return [.. _entries.Keys];
            }
        }
    }

    public void Register(string path, Func<Sprite> generator)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(generator);
        var entry = new Lazy<Sprite>(() => Generate(path, generator), LazyThreadSafetyMode.ExecutionAndPublication);
        lock (_gate)
        {
            if (!_entries.TryAdd(path, entry))
            {
                throw new InvalidOperationException($"sprite path registered twice: {path}");
            }
        }
    }

    /// <summary>Registers a ready-made sprite (or replaces the one at that path), for example a downloaded picture.</summary>
    public void Set(string path, Sprite sprite)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(sprite);
        lock (_gate)
        {
            _entries[path] = new Lazy<Sprite>(sprite);
        }
    }

    public bool Contains(string path)
    {
        lock (_gate)
        {
            return _entries.ContainsKey(path);
        }
    }

    /// <summary>
    /// The sprite at <paramref name="path"/>, generated on first use (once, even when several threads ask at the
    /// same time).
    /// </summary>
    public Sprite Get(string path)
    {
        Lazy<Sprite>? entry;
        lock (_gate)
        {
            _entries.TryGetValue(path, out entry);
        }

        if (entry == null)
        {
            Report(path, $"sprite not found: {path}");
            return Missing();
        }

        return entry.Value;
    }

    /// <summary>
    /// Generates the given paths now, in order (for example on a worker thread while the splash runs). With a cache,
    /// pictures nobody has drawn yet drop their pixels: they are on disk (stored ones are only checked there).
    /// </summary>
    public void Prepare(IEnumerable<string> paths)
    {
        foreach (var p in paths)
        {
            var sprite = Get(p);
            if (Cache != null && sprite.BackendHandle == null)
            {
                sprite.ReleasePixels();
            }
        }
    }

    /// <summary>The registered paths, those starting with one of <paramref name="firstPrefixes"/> first (in that order).</summary>
    public IReadOnlyList<string> PathsInOrder(params string[] firstPrefixes)
    {
        var all = Paths.Order(StringComparer.Ordinal).ToList();
        return [.. all.OrderBy(p => Rank(p, firstPrefixes))];
    }

    private static int Rank(string path, string[] prefixes)
    {
        for (var i = 0; i < prefixes.Length; i++)
        {
            if (path.StartsWith(prefixes[i], StringComparison.Ordinal))
            {
                return i;
            }
        }

        return prefixes.Length;
    }

    private Sprite Generate(string path, Func<Sprite> generator)
    {
        try
        {
            var cache = Cache;
            if (cache == null)
            {
                return generator();
            }

            // A stored picture is checked but not kept: its pixels are read when it is first uploaded.
            if (cache.TryCheck(path) is var (width, height, border))
            {
                return new Sprite(path, width, height, () => Again(cache, path, generator, width, height)) { Border = border };
            }

            var drawn = generator();
            if (!cache.Store(path, drawn))
            {
                return drawn;
            }

            drawn.PixelSource = () => Again(cache, path, generator, drawn.Width, drawn.Height);
            return drawn;
        }
        catch (Exception ex)
        {
            Report(path, $"sprite failed: {path}: {ex.Message}");
            return Missing();
        }
    }

    /// <summary>Pixels dropped (or not yet read) come from the file, or from the drawing code if the file is gone.</summary>
    private static byte[] Again(ArtCache cache, string path, Func<Sprite> generator, int width, int height)
    {
        if (cache.TryLoad(path) is { } again && again.Width == width && again.Height == height)
        {
            return again.Pixels;
        }

        var drawn = generator();
        cache.Store(path, drawn);
        return drawn.Pixels;
    }

    private void Report(string path, string line)
    {
        bool first;
        lock (_gate)
        {
            first = _reported.Add(path);
        }

        if (first)
        {
            _log(line);
        }
    }

    private Sprite Missing()
    {
        lock (_gate)
        {
            return _missing ??= MakeMissing();
        }
    }

    private static Sprite MakeMissing()
    {
        const int size = 64;
        var px = new byte[size * size * 4];
        for (var i = 0; i < size * size; i++)
        {
            px[(i * 4) + 0] = 255;
            px[(i * 4) + 1] = 0;
            px[(i * 4) + 2] = 255;
            px[(i * 4) + 3] = 255;
        }

        return new Sprite("missing", size, size, px);
    }
}
