using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Korvo.Platform.Services;

/// <summary>
/// Writes log lines (rich-text tags stripped) to one file. When the file grows past <see cref="MaxBytes"/> it is
/// renamed to <c>name.1.log</c> (older ones shift up to <see cref="KeepFiles"/>) and a new one is started.
/// </summary>
[ProviderAlias("KorvoFile")]
public sealed class FileLoggerProvider : ILoggerProvider
{
    private readonly ConcurrentDictionary<string, FileLogger> _loggers = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private StreamWriter? _writer;
    private long _length;
    private bool _failed;
    private bool _disposed;

    public FileLoggerProvider(string filePath, long maxBytes = 4 * 1024 * 1024, int keepFiles = 3, LogLevel minLevel = LogLevel.Debug)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        ArgumentOutOfRangeException.ThrowIfNegative(keepFiles);
        FilePath = Path.GetFullPath(filePath);
        MaxBytes = maxBytes;
        KeepFiles = keepFiles;
        MinLevel = minLevel;
    }

    public string FilePath { get; }

    public long MaxBytes { get; }

    public int KeepFiles { get; }

    public LogLevel MinLevel { get; }

    public ILogger CreateLogger(string categoryName) => _loggers.GetOrAdd(categoryName, name => new FileLogger(this, name));

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _writer?.Dispose();
            _writer = null;
        }
    }

    internal void Write(LogLevel level, string category, string message, Exception? exception)
    {
        var sb = new StringBuilder(64 + message.Length);
        sb.Append(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
            .Append(' ').Append(LevelName(level))
            .Append(' ').Append(category).Append(": ")
            .Append(LogText.Strip(message));
        if (exception != null)
        {
            sb.AppendLine().Append(exception);
        }

        sb.Append('\n');
        var line = sb.ToString();

        lock (_gate)
        {
            if (_disposed || _failed)
            {
                return;
            }

            try
            {
                var writer = _writer ?? Open();
                if (_length > 0 && _length + line.Length > MaxBytes)
                {
                    writer.Dispose();
                    _writer = null;
                    Roll();
                    writer = Open();
                }

                writer.Write(line);
                writer.Flush();
                _length += Encoding.UTF8.GetByteCount(line);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The log must never take the game down; report once and stop writing to the file.
                _failed = true;
                Console.Error.WriteLine($"log file {FilePath} cannot be written: {ex.Message}");
            }
        }
    }

    internal static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Trace => "TRACE",
        LogLevel.Debug => "DEBUG",
        LogLevel.Information => "INFO",
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        LogLevel.Critical => "FATAL",
        _ => level.ToString().ToUpperInvariant(),
    };

    private StreamWriter Open()
    {
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        if (File.Exists(FilePath) && new FileInfo(FilePath).Length >= MaxBytes)
        {
            Roll();
        }

        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _length = stream.Length;
        _writer = new StreamWriter(stream, new UTF8Encoding(false));
        return _writer;
    }

    private void Roll()
    {
        if (KeepFiles == 0)
        {
            File.Delete(FilePath);
            return;
        }

        for (var i = KeepFiles; i >= 1; i--)
        {
            var from = i == 1 ? FilePath : RolledName(i - 1);
            var to = RolledName(i);
            if (File.Exists(from))
            {
                File.Move(from, to, overwrite: true);
            }
        }
    }

    private string RolledName(int index) =>
        Path.Combine(Path.GetDirectoryName(FilePath) ?? ".", $"{Path.GetFileNameWithoutExtension(FilePath)}.{index}{Path.GetExtension(FilePath)}");

    private sealed class FileLogger(FileLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None && logLevel >= owner.MinLevel;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }

            owner.Write(logLevel, category, formatter(state, exception), exception);
        }
    }
}
