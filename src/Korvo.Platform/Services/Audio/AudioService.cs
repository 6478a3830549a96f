using Korvo.Platform.Audio;
using Microsoft.Extensions.Logging;

namespace Korvo.Platform.Services;

/// <summary>
/// The game's audio: a registry of named clips (from files under the assets folder, or made from samples) and the
/// audio sources that play them. Without a device the backend is silent and this is logged once.
/// </summary>
public sealed class AudioService
{
    private static readonly string[] ClipExtensions = [".wav", ".ogg"];

    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly List<WeakReference<AudioSource>> _sources = [];
    private readonly ILogger _log;

    public AudioService(IAudioBackend? backend, string assetsFolder, ILogger? log = null)
    {
        ArgumentNullException.ThrowIfNull(assetsFolder);
        _log = log ?? Services.Log.For("Audio");
        Backend = backend ?? new NullAudioBackend();
        AssetsFolder = Path.GetFullPath(assetsFolder);
        if (!Backend.HasDevice)
        {
            _log.Write(LogLevel.Information, "no audio device, running silent");
        }
    }

    public IAudioBackend Backend { get; }

    public string AssetsFolder { get; }

    public bool IsSilent => !Backend.HasDevice;

    public IReadOnlyCollection<string> ClipNames => _clips.Keys;

    /// <summary>
    /// Loads <paramref name="relativePath"/> (under the assets folder) as clip <paramref name="name"/>; null, logged,
    /// when the file is missing, outside the assets folder, or unreadable.
    /// </summary>
    public AudioClip? Load(string name, string relativePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var full = Path.GetFullPath(Path.Combine(AssetsFolder, relativePath));
        if (!IsUnder(full, AssetsFolder))
        {
            _log.Write(LogLevel.Error, $"clip path {relativePath} is outside the assets folder");
            return null;
        }

        object? handle;
        try
        {
            handle = File.Exists(full) ? Backend.LoadClip(full) : null;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Error, $"clip {relativePath} cannot be read: {ex.Message}");
            return null;
        }

        if (handle == null)
        {
            _log.Write(LogLevel.Warning, $"clip {name} not loaded: {relativePath} is missing or unreadable");
            return null;
        }

        return Register(name, handle);
    }

    /// <summary>
    /// Loads every .wav and .ogg file under <paramref name="relativeFolder"/>; each is named by its path inside that
    /// folder without extension, with '/' separators ("dice_roll", "voices/number_7"). Returns how many loaded.
    /// </summary>
    public int LoadFolder(string relativeFolder)
    {
        var folder = Path.GetFullPath(Path.Combine(AssetsFolder, relativeFolder));
        if (!IsUnder(folder, AssetsFolder) || !Directory.Exists(folder))
        {
            _log.Write(LogLevel.Warning, $"sound folder {relativeFolder} not found");
            return 0;
        }

        var count = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (!ClipExtensions.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase))
            {
                continue;
            }

            var rel = Path.GetRelativePath(folder, file);
            var name = Path.ChangeExtension(rel, null).Replace(Path.DirectorySeparatorChar, '/');
            if (Load(name, Path.GetRelativePath(AssetsFolder, file)) != null)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Makes clip <paramref name="name"/> from mono 16-bit samples (synthesized effects).</summary>
    public AudioClip? Create(string name, short[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        var handle = Backend.CreateClip(samples, sampleRate);
        if (handle == null)
        {
            _log.Write(LogLevel.Warning, $"clip {name} could not be created");
            return null;
        }

        return Register(name, handle);
    }

    /// <summary>The clip registered under <paramref name="name"/>; null (logged once per name) when there is none.</summary>
    public AudioClip? Get(string name)
    {
        if (_clips.TryGetValue(name, out var clip))
        {
            return clip;
        }

        if (_reportedMissing.Add(name))
        {
            _log.Write(LogLevel.Warning, $"no clip named {name}");
        }

        return null;
    }

    public bool Contains(string name) => _clips.ContainsKey(name);

    public AudioSource CreateSource()
    {
        var source = new AudioSource(this);
        _sources.Add(new WeakReference<AudioSource>(source));
        return source;
    }

    /// <summary>Called by the host once a frame.</summary>
    public void Update()
    {
        Backend.Update();
        _sources.RemoveAll(w => !w.TryGetTarget(out _));
    }

    /// <summary>Stops every source (e.g. on shutdown).</summary>
    public void StopAll()
    {
        foreach (var w in _sources)
        {
            if (w.TryGetTarget(out var s))
            {
                s.Stop();
            }
        }
    }

    internal void Report(string message, Exception ex) => _log.Write(LogLevel.Error, message, ex);

    private static bool IsUnder(string path, string folder)
    {
        var root = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return path.StartsWith(root, StringComparison.Ordinal) || path == folder;
    }

    private AudioClip Register(string name, object handle)
    {
        var clip = new AudioClip(name, handle);
        _clips[name] = clip;
        _reportedMissing.Remove(name);
        return clip;
    }
}
