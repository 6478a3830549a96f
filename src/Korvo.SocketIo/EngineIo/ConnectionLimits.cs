using System.Globalization;

namespace Korvo.SocketIo.EngineIo;

/// <summary>The default connection ceiling, derived from the process's open-file limit read once at start.</summary>
public static class ConnectionLimits
{
    /// <summary>Descriptors kept free for the database, logs, listeners and the runtime.</summary>
    public const int ReservedDescriptors = 128;

    /// <summary>The ceiling where the open-file limit cannot be read.</summary>
    public const int FallbackMaxConnections = 10_000;

    private static readonly Lazy<int> Default = new(Compute);

    /// <summary>The soft open-file limit less <see cref="ReservedDescriptors"/> (at least 16), or the fallback elsewhere.</summary>
    public static int DefaultMaxConnections => Default.Value;

    /// <summary>The soft limit from /proc/self/limits ("Max open files"), or null when unknown or unlimited.</summary>
    public static long? ReadOpenFileLimit()
    {
        try
        {
            if (!OperatingSystem.IsLinux() || !File.Exists("/proc/self/limits"))
            {
                return null;
            }

            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal))
                {
                    continue;
                }

                var fields = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return fields.Length > 0 && long.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var soft)
                    ? soft
                    : null;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return null;
    }

    internal static int FromLimit(long? openFiles) => openFiles is { } n
        ? (int)Math.Clamp(n - ReservedDescriptors, 16, int.MaxValue)
        : FallbackMaxConnections;

    private static int Compute() => FromLimit(ReadOpenFileLimit());
}
