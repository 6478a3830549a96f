using System.Drawing;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Korvo.Platform.Services;

/// <summary>
/// The window's last size and position (the windowed ones, also while fullscreen) and whether it was fullscreen,
/// kept per profile as "window.json" beside the preferences and replaced atomically.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    public const int MinSize = 180;
    public const int MaxSize = 16384;

    /// <summary>Of the window's top strip (where the title bar is), this much must lie on a monitor to be reachable.</summary>
    private const int GripWidth = 100;
    private const int GripHeight = 30;

    public static string PathIn(string configFolder) => Path.Combine(configFolder, FileName);

    /// <summary>The saved placement, or null when there is none or it is damaged (the default window is used).</summary>
    public static WindowPlacement? Load(string path, ILogger log) =>
        AtomicFile.Read(path, Parse, log, out _);

    /// <summary>Writes the placement; an I/O failure is logged, never thrown (the window works without it).</summary>
    public bool TrySave(string path, ILogger log)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            AtomicFile.Write(path, ToJson());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"{Path.GetFileName(path)} cannot be written: {ex.Message}");
            return false;
        }
    }

    /// <summary>Whether the window's top strip lies on one of <paramref name="monitors"/> far enough to be grabbed.</summary>
    public bool IsReachableOn(IEnumerable<Rectangle> monitors)
    {
        var grip = new Rectangle(X, Y, Width, Math.Min(GripHeight, Height));
        foreach (var monitor in monitors)
        {
            var overlap = Rectangle.Intersect(grip, monitor);
            if (overlap.Width >= Math.Min(GripWidth, Width) && overlap.Height >= Math.Min(GripHeight, Height) / 2)
            {
                return true;
            }
        }

        return false;
    }

    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", X);
            writer.WriteNumber("y", Y);
            writer.WriteNumber("width", Width);
            writer.WriteNumber("height", Height);
            writer.WriteBoolean("fullscreen", Fullscreen);
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>The placement in <paramref name="json"/>, or null when a field is missing, mistyped or out of range.</summary>
    public static WindowPlacement? Parse(byte[] json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object ||
            !TryInt(root, "x", out var x) || !TryInt(root, "y", out var y) ||
            !TryInt(root, "width", out var w) || !TryInt(root, "height", out var h) ||
            !root.TryGetProperty("fullscreen", out var fs) || fs.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            return null;
        }

        const int far = 1 << 20;
        if (w is < MinSize or > MaxSize || h is < MinSize or > MaxSize || Math.Abs(x) > far || Math.Abs(y) > far)
        {
            return null;
        }

        return new WindowPlacement(x, y, w, h, fs.GetBoolean());
    }

    private static bool TryInt(JsonElement root, string name, out int value)
    {
        value = 0;
        return root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }
}
