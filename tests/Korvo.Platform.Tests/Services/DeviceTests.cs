/*
 * Covers Device, which reports reachability, identity and model and passes host events on, and the
 * ScreenShake timer. Network state is injected as a delegate and time as plain numbers, so these
 * results depend on neither a real network nor a clock. Device ids are kept under the folder given
 * to the constructor, here inside a temporary one that is removed after each test.
 */
using Korvo.Platform.Services;
using Microsoft.Extensions.Logging.Abstractions;

namespace Korvo.Platform.Tests.Services;

public sealed class DeviceTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("127.0.0.1", false, true)]
    [InlineData("127.4.5.6", false, true)]
    [InlineData("localhost", false, true)]
    [InlineData("LOCALHOST.", false, true)]
    [InlineData("game.localhost", false, true)]
    [InlineData("[::1]", false, true)]
    [InlineData("192.168.1.20", false, false)]
    [InlineData("192.168.1.20", true, true)]
    [InlineData("play.example.org", false, false)]
    [InlineData("localhost.example.org", false, false)]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    public void Reachability_follows_the_server_host_and_the_interfaces(string? host, bool interfaceUp, bool expected)
    {
        // A loopback host counts as reachable even with all interfaces down; any other host, or
        // none, follows the delegate. Host names match without regard to case or a trailing dot,
        // and game.localhost is local while localhost.example.org is not.
        var device = new Device(_dir.Path, () => interfaceUp, "Test", NullLogger.Instance) { ServerHost = host };
        Assert.Equal(expected, device.IsInternetReachable);
    }

    [Fact]
    public void Forced_reachability_wins_both_ways()
    {
        var device = new Device(_dir.Path, () => true, "Test", NullLogger.Instance) { ServerHost = "127.0.0.1", ForcedInternet = false };
        // The forced value beats both a loopback host and a running interface; null hands the
        // decision back to the normal rule.
        Assert.False(device.IsInternetReachable);
        device.ForcedInternet = null;
        Assert.True(device.IsInternetReachable);
        Assert.True(new Device(_dir.Path, () => false, "Test", NullLogger.Instance) { ServerHost = "example.org", ForcedInternet = true }.IsInternetReachable);
    }

    [Fact]
    public void Id_is_made_once_per_profile()
    {
        var first = new Device(_dir.File("a"), () => true, null, NullLogger.Instance);
        Assert.True(Guid.TryParse(first.Id, out _));
        // A second Device on the same folder must find the stored id again, while another folder
        // gets its own.
        Assert.Equal(first.Id, new Device(_dir.File("a"), () => true, null, NullLogger.Instance).Id);
        Assert.NotEqual(first.Id, new Device(_dir.File("b"), () => true, null, NullLogger.Instance).Id);
        Assert.Equal("Desktop", first.Kind);
        Assert.False(string.IsNullOrWhiteSpace(first.Model));
        Assert.False(string.IsNullOrWhiteSpace(first.OSDescription));
    }

    [Fact]
    public void Model_comes_from_the_product_name_or_is_Desktop()
    {
        File.WriteAllText(_dir.File("product_name"), "ThinkPad X1\n");
        File.WriteAllText(_dir.File("empty"), "  \n");
        // The trailing newline is trimmed. A blank file and an absent one both fall back to
        // Desktop.
        Assert.Equal("ThinkPad X1", Device.ReadModel(_dir.File("product_name")));
        Assert.Equal("Desktop", Device.ReadModel(_dir.File("empty")));
        Assert.Equal("Desktop", Device.ReadModel(_dir.File("none")));
    }

    [Fact]
    public void Host_notifications_reach_the_subscribers()
    {
        var device = new Device(_dir.Path, () => true, "Test", NullLogger.Instance);
        var log = new List<string>();
        device.BackPressed += () => log.Add("back");
        device.PauseChanged += p => log.Add(p ? "pause" : "resume");
        device.VibrateRequested += () => log.Add("vibrate");

        device.RaiseBackPressed();
        device.RaisePause(true);
        device.RaisePause(true); // minimized twice in a row is one pause
        device.RaisePause(false);
        device.Vibrate();
        // Five calls yield four entries, because PauseChanged fires only when the state changes.
        Assert.Equal(["back", "pause", "resume", "vibrate"], log);
    }

    [Fact]
    public void Screen_shake_decays_to_nothing()
    {
        var shake = new ScreenShake(duration: 0.3f, amplitude: 10f);
        // Before Start there is no shake, whatever time is asked for.
        Assert.Equal(System.Numerics.Vector2.Zero, shake.Offset(1f));
        shake.Start(1f);
        Assert.True(shake.IsActive(1.1f));
        // Only the bound is checked, so the direction and exact size of the offset remain free.
        Assert.True(shake.Offset(1.02f).Length() <= 10f);
        // Started at 1 with a duration of 0.3, the shake ends at 1.3; 1.31 lies just past that and
        // must give exactly zero.
        Assert.Equal(System.Numerics.Vector2.Zero, shake.Offset(1.31f));
    }
}
