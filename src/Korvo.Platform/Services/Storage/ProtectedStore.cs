/*
 * Keeps a map of strings in memory and mirrors it to one JSON file. The constructor fills the map
 * through Load; after that Get and Contains answer from memory, while Set, Delete and DeleteAll
 * change the map and have Write save the whole of it again. The public methods take the same lock,
 * and Write relies on its caller holding it. Load runs without the lock, which works because the
 * constructor has not yet handed out the instance.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Korvo.Platform.Services;

/// <summary>
/// Secrets of one profile (the access token) in "secrets.json" beside the preferences, readable and writable by the
/// owner only (0600 on Unix) and replaced atomically. Values are never logged; keys are.
/// </summary>
public sealed class ProtectedStore
{
    public const string FileName = "secrets.json";

    /// <summary>Owner read and write.</summary>
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly ILogger _log;
    /// <summary>
    /// Held across both the change to the map and the file write, so two threads cannot save their
    /// versions in the wrong order or alter the map while Write enumerates it.
    /// </summary>
    private readonly Lock _gate = new();

    public ProtectedStore(string folder, ILogger? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        _log = log ?? Services.Log.For("ProtectedStore");
        // Must come last: Load uses FilePath and the logger set above.
        Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

    public string? Get(string key)
    {
        lock (_gate)
        {
            return _values.GetValueOrDefault(key);
        }
    }

    public bool Contains(string key)
    {
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <summary>Stores a secret; false (and logged, without the value) when the file cannot be written.</summary>
    public bool Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            // Storing the value already held succeeds without touching the disk.
            if (_values.TryGetValue(key, out var old) && old == value)
            {
                return true;
            }

            _values[key] = value;
            return Write();
        }
    }

    public bool Delete(string key)
    {
        lock (_gate)
        {
            // An absent key counts as deleted and costs no write; otherwise the result is that of
            // the save.
            return !_values.Remove(key) || Write();
        }
    }

    public bool DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0)
            {
                return true;
            }

            _values.Clear();
            return Write();
        }
    }

    /// <summary>
    /// Saves the whole map, with the lock held by the caller. I/O and access failures are logged
    /// and become false; other exceptions reach the caller.
    /// </summary>
    private bool Write()
    {
        try
        {
            CreateFolder(Folder);
            using var ms = new MemoryStream();
            // The inner block disposes the writer, which flushes it; reading the stream before
            // that would miss the bytes still buffered.
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                w.WriteStartObject();
                foreach (var (k, v) in _values)
                {
                    w.WriteString(k, v);
                }

                w.WriteEndObject();
            }

            AtomicFile.Write(FilePath, ms.ToArray(), FileMode);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Error, $"protected store cannot be saved to {FilePath}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Creates a profile folder readable by its owner only (where the platform has Unix modes).</summary>
    internal static void CreateFolder(string folder)
    {
        // The overload that takes a mode throws on Windows, hence the branch. On Unix the execute
        // bit is what lets the owner enter the folder.
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else
        {
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Accepts a file whole or not at all: {"a":"1","b":2} gives null, not a map with just "a". A
    /// repeated name keeps its last value, and malformed JSON throws to the caller.
    /// </summary>
    private static Dictionary<string, string>? Parse(byte[] content)
    {
        using var doc = JsonDocument.Parse(content);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String)
            {
                return null;
            }

            values[p.Name] = p.Value.GetString()!;
        }

        return values;
    }

    private void Load()
    {
        var values = AtomicFile.Read(FilePath, Parse, _log, out var source);
        if (values != null)
        {
            foreach (var (k, v) in values)
            {
                _values[k] = v;
            }
        }

        if (source == AtomicFileSource.Lost)
        {
            _log.Write(LogLevel.Error, "protected store could not be recovered; secrets must be entered again");
        }

        // Modes are checked on the backup too, since it holds the same kind of secrets as the main
        // file.
        if (!OperatingSystem.IsWindows())
        {
            TightenMode(FilePath);
            TightenMode(AtomicFile.BackupPath(FilePath));
        }

        // The values came from the backup, so save them to the main file again. A failed save is
        // logged by Write, and the loaded values stay usable in memory.
        if (source == AtomicFileSource.Backup)
        {
            Write();
        }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private void TightenMode(string file)
    {
        try
        {
            // The existence test comes first because reading the mode of a missing file throws,
            // and neither file need exist on a first run.
            if (File.Exists(file) && File.GetUnixFileMode(file) != FileMode)
            {
                _log.Write(LogLevel.Warning, $"{Path.GetFileName(file)} was readable by others; restricting it to its owner");
                File.SetUnixFileMode(file, FileMode);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Failing to change the mode is no reason to refuse the secrets, so loading goes on
            // after the warning.
            _log.Write(LogLevel.Warning, $"cannot restrict {Path.GetFileName(file)}: {ex.Message}");
        }
    }
}
