using Korvo.Platform.Rendering;

namespace Korvo.Platform.Art;

/// <summary>
/// Resource path -> sprite. Generators run once, on first use, and their sprite is kept. A path nobody registered
/// (or whose generator fails) yields a magenta box and one log line.
/// </summary>
public sealed class SpriteLibrary : ISpriteLibrary
{
    private readonly Dictionary<string, Func<Sprite>> _generators = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private readonly Lock _gate = new();
    private Sprite? _missing;

    public SpriteLibrary(Action<string>? log = null)
    {
        _log = log ?? (line => Console.Error.WriteLine(line));
    }

    /// <summary>Every registered path, in no particular order.</summary>
    public IReadOnlyCollection<string> Paths
    {
        get
        {
            lock (_gate)
            {
                return [.. _generators.Keys];
            }
        }
    }

    public void Register(string path, Func<Sprite> generator)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(generator);
        lock (_gate)
        {
            if (!_generators.TryAdd(path, generator))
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
            _generators[path] = () => sprite;
            _cache[path] = sprite;
        }
    }

    public bool Contains(string path)
    {
        lock (_gate)
        {
            return _generators.ContainsKey(path);
        }
    }

    public Sprite Get(string path)
    {
        Func<Sprite>? generator;
        lock (_gate)
        {
            if (_cache.TryGetValue(path, out var cached))
            {
                return cached;
            }

            _generators.TryGetValue(path, out generator);
        }

        Sprite sprite;
        if (generator == null)
        {
            Report(path, $"sprite not found: {path}");
            sprite = Missing();
        }
        else
        {
            try
            {
                sprite = generator();
            }
            catch (Exception ex)
            {
                Report(path, $"sprite failed: {path}: {ex.Message}");
                sprite = Missing();
            }
        }

        lock (_gate)
        {
            // Another thread may have generated it meanwhile; keep the first.
            if (_cache.TryGetValue(path, out var first))
            {
                return first;
            }

            _cache[path] = sprite;
        }

        return sprite;
    }

    /// <summary>Generates the given paths now (for example on a worker thread while a loading bar runs).</summary>
    public void Prepare(IEnumerable<string> paths)
    {
        foreach (var p in paths)
        {
            Get(p);
        }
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
