/*
 * Walks one guest through the lobby screens over a real socket to a server started for the test.
 * The test is a single sequence: each step leaves the screen the next one clicks on, so steps
 * cannot be reordered freely. Waits with a condition look for a server answer or a screen change,
 * while waits on a false condition just let frames run for a set time.
 */
using Korvo.Client.Tests.Support;
using Korvo.Game.Screens;
using Korvo.Game.Social;
using Korvo.Server.Hosting;

namespace Korvo.EndToEnd.Tests;

/// <summary>The game selection, the coin store and the Ludo dashboard against the in-process game server.</summary>
public sealed class LobbyEndToEndTests : IAsyncLifetime
{
    private readonly string _serverData = ClientHarness.NewRoot();
    private GameServer _server = null!;

    /// <summary>
    /// The test framework runs this before the test body, which is why the server field can be
    /// declared as non-null.
    /// </summary>
    public async Task InitializeAsync() =>
        _server = await GameServer.StartAsync(new GameServerOptions { Port = 0, DataFolder = _serverData });

    public async Task DisposeAsync()
    {
        // The server is stopped before its data folder is deleted, as it may still have files open
        // there.
        await _server.DisposeAsync();
        ClientHarness.DeleteRoot(_serverData);
    }

    [Fact]
    public void A_guest_walks_the_store_statistics_fees_and_settings_and_back()
    {
        var settings = new ClientSettings
        {
            connType = ConnectionType.ChooseServer,
            serverType = ServerType.Live,
            allserver = [_server.BaseUrl.ToString(), "", ""],
        };
        using var h = new ClientHarness(settings, realSocket: true, screens: ScreenCatalog.RegisterAll);
        Assert.True(h.Pump(() => h.Screen == "Login" && !h.LoadingShown, 20), string.Join("\n", h.Logged));
        h.Host.Click("Login/Buttons/Guest");
        Assert.True(h.Pump(() => h.Screen == "GameSelection", 20), string.Join("\n", h.Logged));
        h.Host.StepFrames();

        h.Host.Click("GameSelection/CoinStore");
        Assert.True(h.Pump(() => CoinStoreController.Inst is { CoinStoreCell.Count: > 0, CoinStore_ScrollView.Enabled: true }, 10));
        Assert.All(CoinStoreController.Inst!.CoinStoreCell, c => Assert.EndsWith(" INR", c.price!.Content, StringComparison.Ordinal));
        // The popup has to reach full scale before its close button is clicked, since it may still
        // be opening when the list is filled.
        Assert.True(h.Pump(() => h.Host.FindRequired("StoreScreen/BG").LocalScale == System.Numerics.Vector3.One, 2));
        h.Host.Click("StoreScreen/BG/Close");
        Assert.True(h.Host.FindRequired("StoreScreen").LocalScale == System.Numerics.Vector3.Zero);

        h.Host.Click("GameSelection/Ludo");
        Assert.True(h.Pump(() => h.Screen == "LudoDashBoard", 5));
        h.Host.StepFrames();

        h.Host.Click("Dashboard/Dock/Statistics");
        // An empty text or "-" means the statistics have not arrived yet, so the values below are
        // read only after this field is filled.
        Assert.True(h.Pump(() => LudoStatictisController.Inst?.lose?.Content is { Length: > 0 } and not "-", 10), string.Join("\n", h.Logged));
        Assert.Equal(GS.Inst.userinfo.Name, LudoStatictisController.Inst!.userName!.Content);
        Assert.Equal("10000", LudoStatictisController.Inst.chips!.Content);
        // The condition never holds, so this runs frames for 0.6 seconds and its result is ignored
        // on purpose.
        h.Pump(() => false, 0.6);
        h.Host.Click("StatictisScreen/BackToHome");
        h.Pump(() => false, 0.5);

        // Fees may already be loaded from earlier; emptying the list makes a count above zero
        // proof of an answer to this click.
        GS.Inst.gameinfo.bootInfo.Clear();
        h.Host.Click("Dashboard/Modes/OnlineMultiplayer");
        Assert.True(h.Pump(() => GS.Inst.gameinfo.bootInfo.Count > 0, 10));
        Assert.Equal(GS.Inst.gameinfo.bootInfo[0].bootValue, GS.Inst.MinBoot);
        h.Pump(() => false, 0.6);
        h.Host.Click("PlayOnlineScreen/BackToHome");
        h.Pump(() => false, 0.5);

        // The starting value is pinned first, because otherwise the wait for 0 could succeed
        // without any switch.
        Assert.Equal(1, GamePrefs.GetInt("SOUND"));
        h.Host.Click("Dashboard/Header/SoundBtn");
        Assert.True(h.Pump(() => GamePrefs.GetInt("SOUND") == 0, 10), "the server's SETTING answer switches the sound off");

        h.Host.Click("Dashboard/Dock/Back");
        h.Pump(() => false, 0.6);
        h.Host.Click("ExitToLobby/BG/exitYes");
        Assert.True(h.Pump(() => h.Screen == "GameSelection", 5));
    }
}
