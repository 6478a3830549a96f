using Serilog;
using Serilog.Events;
using Serilog.Extensions.Logging;

namespace Korvo.Server.Hosting;

/// <summary>
/// The standalone server's log file in its data folder, written by Serilog's file sink: a new file is started when
/// one reaches <c>maxBytes</c> (server_001.log, server_002.log, ...) and only the newest <c>keepFiles</c> besides the
/// current one are kept. A full disk loses lines; logging never throws.
/// </summary>
public sealed class FileLoggerProvider : Microsoft.Extensions.Logging.ILoggerProvider
{
    private readonly SerilogLoggerProvider _inner;

    public FileLoggerProvider(string path, long maxBytes = 10_000_000, int keepFiles = 10)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        ArgumentOutOfRangeException.ThrowIfNegative(keepFiles);
        var logger = new LoggerConfiguration()
            .MinimumLevel.Information()
            .WriteTo.File(Path.GetFullPath(path), LogEventLevel.Information,
                "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} {Level} {SourceContext}: {Message:lj}{NewLine}{Exception}",
                fileSizeLimitBytes: maxBytes, rollOnFileSizeLimit: true, retainedFileCountLimit: keepFiles + 1,
                flushToDiskInterval: TimeSpan.FromSeconds(1), buffered: true)
            .CreateLogger();
        _inner = new SerilogLoggerProvider(logger, dispose: true);
    }

    public Microsoft.Extensions.Logging.ILogger CreateLogger(string categoryName) => _inner.CreateLogger(categoryName);

    public void Dispose()
    {
        try
        {
            _inner.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The last buffered lines could not be written (disk full); stopping must not fail for it.
        }
    }
}
