using Microsoft.Extensions.Logging;
using Serilog;
using Serilog.Events;
using Serilog.Extensions.Logging;

namespace Korvo.Platform.Services;

/// <summary>
/// Writes log lines (rich-text tags stripped) to a file through Serilog's file sink. When the file reaches
/// <see cref="MaxBytes"/> a new one is started (<c>name_001.log</c>, <c>name_002.log</c>, ...) and only the newest
/// <see cref="KeepFiles"/> besides the current one are kept. A file that cannot be written (disk full, no access)
/// loses the lines; logging never throws.
/// </summary>
[ProviderAlias("KorvoFile")]
public sealed class FileLoggerProvider : ILoggerProvider
{
    private readonly Serilog.Core.Logger _serilog;
    private readonly SerilogLoggerProvider _inner;

    public FileLoggerProvider(string filePath, long maxBytes = 4 * 1024 * 1024, int keepFiles = 3, LogLevel minLevel = LogLevel.Debug)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        ArgumentOutOfRangeException.ThrowIfNegative(keepFiles);
        FilePath = Path.GetFullPath(filePath);
        MaxBytes = maxBytes;
        KeepFiles = keepFiles;
        MinLevel = minLevel;
        _serilog = new LoggerConfiguration()
            .MinimumLevel.Is(ToSerilog(minLevel))
            .WriteTo.File(new PlainLineFormatter(), FilePath, fileSizeLimitBytes: maxBytes, rollOnFileSizeLimit: true,
                retainedFileCountLimit: keepFiles + 1)
            .CreateLogger();
        _inner = new SerilogLoggerProvider(_serilog, dispose: true);
    }

    public string FilePath { get; }

    public long MaxBytes { get; }

    public int KeepFiles { get; }

    public LogLevel MinLevel { get; }

    public Microsoft.Extensions.Logging.ILogger CreateLogger(string categoryName) => _inner.CreateLogger(categoryName);

    public void Dispose()
    {
        try
        {
            _inner.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The last buffered lines could not be written (disk full); closing the log must not fail for it.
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

    internal static LogLevel FromSerilog(LogEventLevel level) => level switch
    {
        LogEventLevel.Verbose => LogLevel.Trace,
        LogEventLevel.Debug => LogLevel.Debug,
        LogEventLevel.Information => LogLevel.Information,
        LogEventLevel.Warning => LogLevel.Warning,
        LogEventLevel.Error => LogLevel.Error,
        _ => LogLevel.Critical,
    };

    private static LogEventLevel ToSerilog(LogLevel level) => level switch
    {
        LogLevel.Trace => LogEventLevel.Verbose,
        LogLevel.Debug => LogEventLevel.Debug,
        LogLevel.Information => LogEventLevel.Information,
        LogLevel.Warning => LogEventLevel.Warning,
        LogLevel.Error => LogEventLevel.Error,
        _ => LogEventLevel.Fatal,
    };
}
