/*
 * Covers the logging path from message to file: LogText strips rich-text tags, FileLoggerProvider
 * writes and rolls the files, and Log builds factories and holds the static logger. Messages are
 * plain text throughout, so braces in them must not be taken for format placeholders. The tests
 * write through a provider, a factory or the static Log, then read the file back. Log.Configure
 * changes static state, which the test that uses it must undo.
 */
using Korvo.Platform.Services;
using Microsoft.Extensions.Logging;

namespace Korvo.Platform.Tests.Services;

public sealed class LoggingTests
{
    /// <summary>
    /// Tag names match in either case, with or without a value. Spaces inside the tags are kept,
    /// and a lone angle bracket or an unknown name such as &lt;bold&gt; is left alone.
    /// </summary>
    [Theory]
    [InlineData("<color=blue>SEND : </color> : {\"en\":\"SP\"}", "SEND :  : {\"en\":\"SP\"}")]
    [InlineData("<Color=blue><b>♥ Share ♥</b></Color>", "♥ Share ♥")]
    [InlineData("<Color><b> Action Call </b></Color>GUEST", " Action Call GUEST")]
    [InlineData("<color=#ff0000ff>red</color> <i>it</i> <size=30>big</size>", "red it big")]
    [InlineData("a < b and c > d, <bold> stays", "a < b and c > d, <bold> stays")]
    [InlineData("", "")]
    public void Rich_text_tags_are_stripped(string input, string expected) =>
        Assert.Equal(expected, LogText.Strip(input));

    [Fact]
    public void File_log_is_stripped_and_rolls_over()
    {
        using var dir = new TempFolder();
        var path = dir.File("logs/korvo.log");
        using (var provider = new FileLoggerProvider(path, maxBytes: 2048, keepFiles: 2))
        {
            var logger = provider.CreateLogger("Korvo");
            logger.Write(LogLevel.Information, "<color=green> Bundle Id {x} </color>");
            // The file is read while the provider is still open, so a line has to reach the file
            // at once and the file must allow other readers.
            Assert.Contains("INFO Korvo:  Bundle Id {x} \n", File.ReadAllText(path), StringComparison.Ordinal);

            // The messages alone come to 4690 characters, more than twice maxBytes, before any
            // prefix is added.
            for (var i = 0; i < 100; i++)
            {
                logger.Write(LogLevel.Warning, "line " + i + new string('.', 40));
            }
        }

        // Serilog's rolling: korvo.log, then korvo_001.log, korvo_002.log, ...; the current file plus two kept.
        var files = Directory.GetFiles(dir.File("logs"), "korvo*.log").Order(StringComparer.Ordinal).ToArray();
        // Three files are the current one plus keepFiles. The unnumbered first file must be the
        // one deleted, being the oldest.
        Assert.Equal(3, files.Length);
        Assert.DoesNotContain(dir.File("logs/korvo.log"), files);
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= 2048 + 100, f));
        // In ordinal order the zero-padded numbers sort by age, so the last entry is the newest
        // file.
        Assert.Contains("line 99", File.ReadAllText(files[^1]), StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_disk_loses_lines_but_never_throws()
    {
        if (!File.Exists("/dev/full"))
        {
            return; // Linux only: every write to /dev/full fails with "no space left on device"
        }

        // The limit of 1 GiB keeps rolling out of the test. There is no assertion: it passes if
        // neither the writes nor Dispose throw.
        using (var provider = new FileLoggerProvider("/dev/full", maxBytes: 1 << 30))
        {
            var logger = provider.CreateLogger("Korvo");
            for (var i = 0; i < 200; i++)
            {
                logger.Write(LogLevel.Error, "line " + i, new InvalidOperationException("boom"));
            }
        }
    }

    [Fact]
    public void Json_messages_pass_through_the_logging_pipeline_unformatted()
    {
        using var dir = new TempFolder();
        var path = dir.File("korvo.log");
        using (var factory = Log.CreateFactory(path, LogLevel.Debug, console: false))
        {
            // The {0} stands for user text inside a payload; passed through a formatter it would
            // be replaced or throw.
            factory.CreateLogger("Socket").Write(LogLevel.Information, "<color=blue>RECEIVE : </color>{\"en\":\"SP\",\"data\":{\"un\":\"{0}\"}}");
            factory.CreateLogger("Socket").Write(LogLevel.Debug, "detail");
        }

        var text = File.ReadAllText(path);
        Assert.Contains("INFO Socket: RECEIVE : {\"en\":\"SP\",\"data\":{\"un\":\"{0}\"}}\n", text, StringComparison.Ordinal);
        Assert.Contains("DEBUG Socket: detail", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Static_log_follows_configuration_and_falls_back_to_the_console()
    {
        using var dir = new TempFolder();
        var path = dir.File("korvo.log");
        var early = Log.For("Early"); // taken before configuration, as static fields are
        var factory = Log.CreateFactory(path, LogLevel.Information, console: false);
        // Loggers taken earlier must now write to this factory too, as the "Early" line proves.
        Log.Configure(factory);
        try
        {
            Log.Warn("<b>configured</b> {braces}");
            early.Write(LogLevel.Error, "from early");
        }
        finally
        {
            // Unconfigure comes before Dispose so that the static log never points at a disposed
            // factory, and the finally block keeps a failure here from affecting other tests.
            Log.Unconfigure(factory);
            factory.Dispose();
        }

        Log.Info("after unconfigure"); // console again; must not throw on the disposed factory
        var text = File.ReadAllText(path);
        Assert.Contains("WARN Korvo: configured {braces}", text, StringComparison.Ordinal);
        Assert.Contains("ERROR Early: from early", text, StringComparison.Ordinal);
        Assert.DoesNotContain("after unconfigure", text, StringComparison.Ordinal);
    }
}
