/*
 * Keeps typed values in an in-memory dictionary that the constructor loads and Save writes back as
 * a whole. Setters and DeleteKey go through Set or Remove, which change the dictionary under
 * _gate, mark it dirty and then call SaveIfAuto. String access to a protected key goes to the
 * ProtectedStore, while int and float access uses the dictionary whatever the key. With AutoSave
 * off, changes wait in memory until Save is called, as PlatformServices does when it is disposed.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Korvo.Platform.Services;

/// <summary>
/// Persistent key-value preferences of one profile: ints, floats and strings, each key keeping the type it was last
/// set with (reading a key as another type gives the default). Stored as "prefs.json" in the profile folder and
/// rewritten atomically after every change (<see cref="AutoSave"/>). String values of the keys named as protected
/// live in the <see cref="ProtectedStore"/> instead, so that secrets never reach the plain file.
/// </summary>
public sealed class Prefs
{
    public const string FileName = "prefs.json";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// The boxed type (int, float or string) is part of the value: it decides which getter can read
    /// it and which section of the file it is written to. Guarded by _gate once the constructor has
    /// returned.
    /// </summary>
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _protectedKeys;
    private readonly ProtectedStore? _protected;
    private readonly ILogger _log;
    private readonly Lock _gate = new();
    /// <summary>
    /// Set when _values has changes that no write has picked up yet. Guarded by _gate.
    /// </summary>
    private bool _dirty;

    public Prefs(string folder, ProtectedStore? protectedStore = null, IEnumerable<string>? protectedKeys = null, ILogger? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        _protected = protectedStore;
        _protectedKeys = new HashSet<string>(protectedKeys ?? [], StringComparer.Ordinal);
        // Every later _protected! relies on this check: a key can only count as protected when
        // there is a store.
        if (_protectedKeys.Count > 0 && protectedStore == null)
        {
            throw new ArgumentException("protected keys need a protected store", nameof(protectedKeys));
        }

        _log = log ?? Services.Log.For("Prefs");
        // Comes last because loading needs FilePath and _log, and may already write the file.
        Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>Write the file after every change (default). When off, changes are written by <see cref="Save"/>.</summary>
    public bool AutoSave { get; set; } = true;

    /// <summary>Where the values were loaded from when this instance was created.</summary>
    public AtomicFileSource LoadedFrom { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
        }
    }

    /// <summary>
    /// For a protected key only the store is asked; a plain value left under the same key is
    /// ignored.
    /// </summary>
    public string GetString(string key, string defaultValue = "")
    {
        if (IsProtected(key))
        {
            return _protected!.Get(key) ?? defaultValue;
        }

        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (IsProtected(key))
        {
            _protected!.Set(key, value);
            // Drops a plain value still held under this key, such as one saved before the key was
            // protected, and rewrites the file if there was one. It runs after the store has taken
            // the new value, so an exception there leaves the old one in place.
            Remove(key);
            return;
        }

        Set(key, value);
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            if (_values.ContainsKey(key))
            {
                return true;
            }
        }

        // The store is asked after _gate is released, so the two lookups are not one atomic step.
        return IsProtected(key) && _protected!.Contains(key);
    }

    public void DeleteKey(string key)
    {
        if (IsProtected(key))
        {
            _protected!.Delete(key);
        }

        Remove(key);
    }

    /// <summary>Removes every key, protected ones included.</summary>
    public void DeleteAll()
    {
        foreach (var key in _protectedKeys)
        {
            _protected!.Delete(key);
        }

        lock (_gate)
        {
            // With no plain values the file needs no rewrite; the protected keys are already
            // deleted by now.
            if (_values.Count == 0)
            {
                return;
            }

            _values.Clear();
            _dirty = true;
        }

        SaveIfAuto();
    }

    /// <summary>Writes pending changes. False (and logged) when the file cannot be written; the values stay in memory.</summary>
    public bool Save()
    {
        byte[] bytes;
        lock (_gate)
        {
            if (!_dirty)
            {
                return true;
            }

            bytes = Serialize(_values);
            // Cleared together with taking the snapshot, not after the write, so that a change
            // made while the file is being written sets it again and is not lost to the next Save.
            _dirty = false;
        }

        // The disk work runs outside _gate, so getters and setters on other threads do not wait
        // for it.
        try
        {
            ProtectedStore.CreateFolder(Folder);
            AtomicFile.Write(FilePath, bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lock (_gate)
            {
                // The snapshot did not reach the file, so the next Save has to try again.
                _dirty = true;
            }

            _log.Write(LogLevel.Error, $"preferences cannot be saved to {FilePath}: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// Values are split by type into the sections "int", "float" and "string", which Parse needs to
    /// restore the types: 1 under "int" comes back as an int, 1 under "float" as a float.
    /// </summary>
    internal static byte[] Serialize(IReadOnlyDictionary<string, object> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, WriterOptions))
        {
            w.WriteStartObject();
            WriteSection<int>(w, "int", values, static (w, v) => w.WriteNumberValue(v));
            WriteSection<float>(w, "float", values, static (w, v) =>
            {
                if (float.IsFinite(v))
                {
                    w.WriteNumberValue(v);
                }
                else
                {
                    // JSON has no number for NaN or the infinities and the writer throws on them,
                    // so they are stored as strings such as "NaN", which Parse accepts in the
                    // "float" section.
                    w.WriteStringValue(v.ToString(CultureInfo.InvariantCulture));
                }
            });
            WriteSection<string>(w, "string", values, static (w, v) => w.WriteStringValue(v));
            w.WriteEndObject();
        }

        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>The values in a file's content, or null when it is not a complete preferences file.</summary>
    internal static Dictionary<string, object>? Parse(byte[] content)
    {
        // Malformed or empty content throws here; AtomicFile.Read treats that like a null result
        // and turns to the backup.
        using var doc = JsonDocument.Parse(content);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            foreach (var entry in section.Value.EnumerateObject())
            {
                // The section name and the JSON kind must agree. An int entry of 3000000000 does
                // not fit an Int32, so it falls through to null.
                object? value = (section.Name, entry.Value.ValueKind) switch
                {
                    ("int", JsonValueKind.Number) when entry.Value.TryGetInt32(out var i) => i,
                    ("float", JsonValueKind.Number) when entry.Value.TryGetSingle(out var f) => f,
                    ("float", JsonValueKind.String) when float.TryParse(entry.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => f,
                    ("string", JsonValueKind.String) => entry.Value.GetString()!,
                    _ => null,
                };
                if (value == null)
                {
                    // One bad entry or unknown section with entries rejects the whole file, so a
                    // damaged file is never loaded in part.
                    return null;
                }

                // A key found in two sections keeps the value read last.
                values[entry.Name] = value;
            }
        }

        return values;
    }

    private static void WriteSection<T>(Utf8JsonWriter w, string name, IReadOnlyDictionary<string, object> values, Action<Utf8JsonWriter, T> write)
    {
        w.WriteStartObject(name);
        // Ordinal key order makes the output depend only on the values, not on the order they were
        // set in.
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (value is T typed)
            {
                w.WritePropertyName(key);
                write(w, typed);
            }
        }

        w.WriteEndObject();
    }

    private bool IsProtected(string key) => _protectedKeys.Contains(key);

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Setting an equal value of the same type neither marks the dictionary dirty nor
            // writes the file. Int 1 over float 1 does count as a change, because the key's type
            // changes.
            if (_values.TryGetValue(key, out var old) && old.GetType() == value.GetType() && old.Equals(value))
            {
                return;
            }

            _values[key] = value;
            _dirty = true;
        }

        SaveIfAuto();
    }

    private void Remove(string key)
    {
        lock (_gate)
        {
            if (!_values.Remove(key))
            {
                return;
            }

            _dirty = true;
        }

        SaveIfAuto();
    }

    private void SaveIfAuto()
    {
        if (AutoSave)
        {
            Save();
        }
    }

    /// <summary>
    /// Takes no lock around _values, as only the constructor calls it, before other threads can
    /// have the instance.
    /// </summary>
    private void Load()
    {
        var values = AtomicFile.Read(FilePath, Parse, _log, out var source);
        LoadedFrom = source;
        if (values != null)
        {
            foreach (var (k, v) in values)
            {
                _values[k] = v;
            }
        }

        // After None there is nothing to repair, and after Main the file is already good.
        if (source is AtomicFileSource.Backup or AtomicFileSource.Lost)
        {
            if (source == AtomicFileSource.Lost)
            {
                _log.Write(LogLevel.Error, "preferences could not be recovered; starting with none");
            }

            _dirty = true; // write a sound file again at once
            // Called directly, so the repair does not depend on AutoSave. After Lost this writes a
            // file with three empty sections.
            Save();
        }
    }
}
