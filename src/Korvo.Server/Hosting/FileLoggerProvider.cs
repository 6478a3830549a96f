using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Hosting;

/// <summary>Appends log lines to one file (the standalone server's log in its data folder).</summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    private readonly BlockingCollection<string> _lines = new(10_000);
    private readonly Thread _writer;

    public FileLoggerProvider(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _writer = new Thread(() =>
        {
            using var w = new StreamWriter(stream, new UTF8Encoding(false));
            foreach (var line in _lines.GetConsumingEnumerable())
            {
                w.WriteLine(line);
                if (_lines.Count == 0)
                {
                    w.Flush();
                }
            }
        })
        { IsBackground = true, Name = "Korvo log file" };
        _writer.Start();
    }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    public void Dispose()
    {
        _lines.CompleteAdding();
        _writer.Join(TimeSpan.FromSeconds(2));
    }

    private void Write(string line) => _lines.TryAdd(line);

    private sealed class FileLogger(FileLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel) || owner._lines.IsAddingCompleted)
            {
                return;
            }

            var line = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + logLevel + " " + category + ": " + formatter(state, exception);
            if (exception != null)
            {
                line += Environment.NewLine + exception;
            }

            owner.Write(line);
        }
    }
}
