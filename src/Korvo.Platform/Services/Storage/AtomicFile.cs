using Microsoft.Extensions.Logging;

namespace Korvo.Platform.Services;

/// <summary>Where <see cref="AtomicFile.Read"/> found the content it returned.</summary>
public enum AtomicFileSource
{
    /// <summary>Neither the file nor its backup exists (first run).</summary>
    None,
    Main,
    Backup,

    /// <summary>Both were unreadable; the caller starts empty.</summary>
    Lost,
}

/// <summary>
/// Small files replaced atomically: the new content goes to "name.tmp" and is flushed to disk, then renamed over the
/// file while the previous version is kept as "name.bak". A reader that finds the file torn or corrupt falls back to
/// the backup; a corrupt file is kept aside as "name.corrupt" for inspection.
/// </summary>
public static class AtomicFile
{
    /// <summary>Files larger than this are taken as damaged (these files hold a few settings).</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    public static string TempPath(string path) => path + ".tmp";

    public static string BackupPath(string path) => path + ".bak";

    public static string CorruptPath(string path) => path + ".corrupt";

    /// <summary>Replaces <paramref name="path"/> with <paramref name="content"/>; throws on I/O failure.</summary>
    public static void Write(string path, ReadOnlySpan<byte> content, UnixFileMode? unixMode = null)
    {
        var tmp = TempPath(path);
        var options = new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (unixMode is { } mode && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = mode;
            if (File.Exists(tmp))
            {
                File.Delete(tmp); // UnixCreateMode applies only to a newly created file
            }
        }

        using (var fs = new FileStream(tmp, options))
        {
            fs.Write(content);
            fs.Flush(flushToDisk: true);
        }

        if (File.Exists(path))
        {
            File.Replace(tmp, path, BackupPath(path), ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(tmp, path, overwrite: true);
        }
    }

    /// <summary>
    /// Reads the newest readable version: the file itself, else its backup. <paramref name="parse"/> returns null (or
    /// throws) for content it rejects. A leftover temp file from an interrupted write is removed.
    /// </summary>
    public static T? Read<T>(string path, Func<byte[], T?> parse, ILogger log, out AtomicFileSource source)
        where T : class
    {
        var name = Path.GetFileName(path);
        var tmp = TempPath(path);
        if (File.Exists(tmp))
        {
            log.Write(LogLevel.Warning, $"{name}: removing an unfinished write ({Path.GetFileName(tmp)})");
            TryDelete(tmp, log);
        }

        var mainExists = File.Exists(path);
        if (mainExists)
        {
            var value = TryParse(path, parse, log, out var error);
            if (value != null)
            {
                source = AtomicFileSource.Main;
                return value;
            }

            // Moved aside (not copied) so that the next write does not turn the damaged file into the backup.
            log.Write(LogLevel.Error, $"{name} is damaged ({error}); keeping it as {Path.GetFileName(CorruptPath(path))}");
            try
            {
                File.Move(path, CorruptPath(path), overwrite: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Write(LogLevel.Warning, $"{name}: cannot keep the damaged copy: {ex.Message}");
            }
        }

        var bak = BackupPath(path);
        if (File.Exists(bak))
        {
            var value = TryParse(bak, parse, log, out var error);
            if (value != null)
            {
                log.Write(LogLevel.Warning, $"{name}: using the last good copy ({Path.GetFileName(bak)})");
                source = AtomicFileSource.Backup;
                return value;
            }

            log.Write(LogLevel.Error, $"{Path.GetFileName(bak)} is damaged too ({error})");
        }
        else if (!mainExists)
        {
            source = AtomicFileSource.None;
            return null;
        }

        source = AtomicFileSource.Lost;
        return null;
    }

    private static T? TryParse<T>(string file, Func<byte[], T?> parse, ILogger log, out string error)
        where T : class
    {
        try
        {
            if (new FileInfo(file).Length > MaxBytes)
            {
                error = "larger than " + MaxBytes + " bytes";
                return null;
            }

            var value = parse(File.ReadAllBytes(file));
            error = value == null ? "unreadable content" : string.Empty;
            return value;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            error = ex.Message;
            if (ex is IOException or UnauthorizedAccessException)
            {
                log.Write(LogLevel.Warning, $"{Path.GetFileName(file)} cannot be read: {ex.Message}");
            }

            return null;
        }
    }

    private static void TryDelete(string file, ILogger log)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"cannot remove {Path.GetFileName(file)}: {ex.Message}");
        }
    }
}
