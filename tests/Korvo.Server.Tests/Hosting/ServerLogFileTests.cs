/*
 * Tests FileLoggerProvider at its limits: a disk that takes no more data, and a log that outgrows
 * its size cap. Both write through an ordinary logger, so the provider's own writing and rolling
 * do the work.
 */
using Korvo.Server.Hosting;
using Korvo.Server.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Tests.Hosting;

public sealed class ServerLogFileTests
{
    [Fact]
    public void A_full_disk_loses_lines_but_never_ends_the_process()
    {
        if (!File.Exists("/dev/full"))
        {
            return; // Linux only: every write to /dev/full fails with "no space left on device"
        }

        // There is nothing to assert: an exception that escaped from the background writing would
        // end the test process itself.
        using (var provider = new FileLoggerProvider("/dev/full"))
        {
            var log = provider.CreateLogger("Korvo.Server");
            for (var i = 0; i < 2000; i++)
            {
                log.LogError(new InvalidOperationException("boom"), "line {N}", i);
            }

            Thread.Sleep(1200); // past the sink's flush interval; reaching the end is the test
        }

    }

    [Fact]
    public void The_log_rolls_and_keeps_a_capped_number_of_files()
    {
        var folder = TestServer.NewFolder();
        try
        {
            var path = Path.Combine(folder, "logs", "server.log");
            // 500 lines with 60 dots each come to over 30,000 bytes, so the 4096-byte cap is
            // passed many times. Two old files plus the current one make three. Disposing the
            // provider writes out what is pending before the files are read.
            using (var provider = new FileLoggerProvider(path, maxBytes: 4096, keepFiles: 2))
            {
                var log = provider.CreateLogger("Korvo.Server");
                for (var i = 0; i < 500; i++)
                {
                    log.LogWarning("line {N} {Pad}", i, new string('.', 60));
                }
            }

            var files = Directory.GetFiles(Path.Combine(folder, "logs")).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(3, files.Length);
            // The 200 bytes leave room for a last line that runs past the cap.
            Assert.All(files, f => Assert.True(new FileInfo(f).Length <= 4096 + 200, f));
            var last = File.ReadAllText(files[^1]);
            Assert.Contains("Warning Korvo.Server: line 499", last, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
