/*
 * Tests how the window's position, size and fullscreen flag are saved, read back and judged
 * against the monitors present. Load answers null when it has no usable placement, which stands
 * for the default window, but it tries the backup left by an earlier save first. IsReachableOn is
 * a separate step on plain rectangles, so it is tested without a display.
 */
using System.Drawing;
using System.Text;
using Korvo.Platform.Services;
using Microsoft.Extensions.Logging.Abstractions;

namespace Korvo.Platform.Tests.Services;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string FilePath => WindowPlacement.PathIn(_dir.Path);

    [Fact]
    public void A_saved_placement_is_read_back_and_a_later_save_replaces_it()
    {
        // A negative X is valid, as a window may hang over the left edge, and must survive the
        // round trip.
        var first = new WindowPlacement(-40, 25, 600, 1000, Fullscreen: false);
        Assert.True(first.TrySave(FilePath, NullLogger.Instance));
        Assert.Equal(first, WindowPlacement.Load(FilePath, NullLogger.Instance));

        var second = first with { Fullscreen = true, Width = 1280, Height = 720 };
        Assert.True(second.TrySave(FilePath, NullLogger.Instance));
        Assert.Equal(second, WindowPlacement.Load(FilePath, NullLogger.Instance));
    }

    [Fact]
    public void No_file_gives_the_default_window()
    {
        Assert.Null(WindowPlacement.Load(FilePath, NullLogger.Instance));
    }

    /// <summary>
    /// In order: empty, cut off, not an object, fullscreen missing, a number given as text, a
    /// fraction, a width too small, a height too large, a flag given as a number, and control
    /// characters. One bad field rejects the whole placement; nothing is filled in or clamped.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"x\":10,\"y\":10,\"width\":600")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"x\":10,\"y\":10,\"width\":600,\"height\":900}")]
    [InlineData("{\"x\":\"10\",\"y\":10,\"width\":600,\"height\":900,\"fullscreen\":false}")]
    [InlineData("{\"x\":10.5,\"y\":10,\"width\":600,\"height\":900,\"fullscreen\":false}")]
    [InlineData("{\"x\":10,\"y\":10,\"width\":20,\"height\":900,\"fullscreen\":false}")]
    [InlineData("{\"x\":10,\"y\":10,\"width\":600,\"height\":99999,\"fullscreen\":false}")]
    [InlineData("{\"x\":10,\"y\":10,\"width\":600,\"height\":900,\"fullscreen\":1}")]
    [InlineData("\u0000\u0001garbage")]
    public void Damaged_content_falls_back_to_the_default_window(string content)
    {
        // Nothing was saved before, so there is no backup to fall back on and the result has to be
        // null.
        File.WriteAllBytes(FilePath, Encoding.UTF8.GetBytes(content));
        Assert.Null(WindowPlacement.Load(FilePath, NullLogger.Instance));
        Assert.True(File.Exists(AtomicFile.CorruptPath(FilePath))); // kept aside, not overwritten by the next save
    }

    [Fact]
    public void A_damaged_file_falls_back_to_the_last_good_copy()
    {
        var good = new WindowPlacement(100, 100, 540, 960, false);
        good.TrySave(FilePath, NullLogger.Instance);
        (good with { X = 200 }).TrySave(FilePath, NullLogger.Instance); // the first one becomes the backup
        // Writing directly, not through TrySave, damages the copy with X = 200 and leaves the
        // backup alone. The load must then give X = 100.
        File.WriteAllText(FilePath, "{\"x\":");

        Assert.Equal(good, WindowPlacement.Load(FilePath, NullLogger.Instance));
    }

    /// <summary>
    /// Each row is x, y, width, height and the expected answer. At x = -400 the window shows -400 +
    /// 540 = 140 px, which is enough; at -460 it shows 80 px, which is not.
    /// </summary>
    public static TheoryData<int, int, int, int, bool> Positions => new()
    {
        { 100, 100, 540, 960, true },        // fully on the first monitor
        { 1800, 50, 540, 960, true },        // across onto the second monitor
        { -400, 10, 540, 960, true },        // mostly off the left edge, 140 px of the title bar left
        { -460, 10, 540, 960, false },       // only 80 px of it left on screen
        { 100, -25, 540, 960, false },       // title bar above the top
        { 5000, 100, 540, 960, false },      // a monitor that is gone
        { 100, 1070, 540, 960, false },      // below the bottom
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void A_window_is_reachable_only_while_its_title_bar_is_on_a_monitor(int x, int y, int w, int h, bool reachable)
    {
        // The second monitor starts where the first ends, at x = 1920. A window from 1800 to 2340
        // has 120 px on the first and 420 px on the second. A top edge at 1070 leaves only 10 px
        // above the bottom at 1080.
        Rectangle[] monitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];
        Assert.Equal(reachable, new WindowPlacement(x, y, w, h, false).IsReachableOn(monitors));
    }
}
