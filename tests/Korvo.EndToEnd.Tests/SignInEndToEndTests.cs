/*
 * Drives a headless client through guest sign-in, provider sign-in, log-out and server restarts
 * against a game server running in the test process. xUnit creates a new instance of the class for
 * each test case, so InitializeAsync gives each case its own server and data folder, and
 * DisposeAsync takes them down again. Client points a harness at the current _server, so it can be
 * called only once InitializeAsync has finished. The tests click nodes by path, pump frames until
 * a screen or socket condition holds, and then check GS.Inst, GamePrefs and the harness's own
 * records.
 */
using Korvo.Client.Tests.Support;
using Korvo.Game.Screens;
using Korvo.Platform.Headless;
using Korvo.Platform.Screens;
using Korvo.Server.Hosting;

namespace Korvo.EndToEnd.Tests;

/// <summary>
/// The client with its real screens signing in against the in-process game server (found through its
/// server-selection endpoint).
/// </summary>
public sealed class SignInEndToEndTests : IAsyncLifetime
{
    /// <summary>
    /// Shared by each server a test starts, so accounts outlive a restart; the restart test depends
    /// on this when it expects the same ID.
    /// </summary>
    private readonly string _serverData = ClientHarness.NewRoot();
    /// <summary>
    /// Profile roots handed in by a test. A profile used by two clients is listed twice, so
    /// DeleteRoot also gets a folder it has already deleted.
    /// </summary>
    private readonly List<string> _profiles = [];
    private GameServer _server = null!;

    public async Task InitializeAsync() => _server = await StartServerAsync(0);

    public async Task DisposeAsync()
    {
        // The server stops before its data folder is deleted, because it works in that folder
        // until then.
        await _server.DisposeAsync();
        ClientHarness.DeleteRoot(_serverData);
        foreach (var p in _profiles)
        {
            ClientHarness.DeleteRoot(p);
        }
    }

    private Task<GameServer> StartServerAsync(int port) =>
        GameServer.StartAsync(new GameServerOptions { Port = port, DataFolder = _serverData });

    private ClientHarness Client(string? profile = null)
    {
        // The address is copied when the client is built, so a client that is to survive a restart
        // needs the new server on the same port.
        var settings = new ClientSettings { connType = ConnectionType.ChooseServer, serverType = ServerType.Live, allserver = [_server.BaseUrl.ToString(), "", ""] };
        if (profile != null)
        {
            _profiles.Add(profile);
        }

        return new ClientHarness(settings, root: profile, realSocket: true, screens: RealScreens);
    }

    private static void RealScreens(HeadlessHost host)
    {
        ScreenCatalog.RegisterAll(host);
        IScreenDesign[] lobby = [new LoginScreen(), new GameSelectionScreen(), new LudoDashBoardScreen()];
        // Skips designs whose name RegisterAll has already registered.
        foreach (var design in lobby.Where(d => !host.Screens.IsRegistered(d.Name)))
        {
            host.Screens.Register(design);
        }
    }

    private static void SignInAsGuest(ClientHarness h)
    {
        // Arguments are evaluated left to right, so the failure message includes what was logged
        // while pumping.
        Assert.True(h.Pump(() => h.Screen == "Login" && !h.LoadingShown, 20), string.Join("\n", h.Logged));
        h.Host.Click("Login/Buttons/Guest");
        Assert.True(h.Pump(() => h.Screen == "GameSelection", 20), string.Join("\n", h.Logged));
    }

    [Fact]
    public void A_fresh_profile_reaches_login_and_the_guest_button_reaches_game_selection_and_the_dashboard()
    {
        using var h = Client();
        SignInAsGuest(h);

        Assert.Equal(["Splace", "Login", "GameSelection"], h.Visited);
        Assert.StartsWith("Guest", GS.Inst.userinfo.Name, StringComparison.Ordinal);
        Assert.Equal(10_000, GS.Inst.userinfo.Chips);
        Assert.NotEqual("", GS.Inst.userinfo.ID);
        Assert.Equal("guest", GamePrefs.GetString("ULT"));
        Assert.Equal(1, h.SignUpsSent);

        h.Host.Click("GameSelection/Ludo");
        Assert.True(h.Pump(() => h.Screen == "LudoDashBoard", 5));
        h.Host.StepFrames();
        Assert.Equal(GS.Inst.userinfo.Name, h.Host.ReadText("Dashboard/Header/UserName/NameText"));
        Assert.Equal("10000", h.Host.ReadText("Dashboard/Header/UserCoins/CoinText"));
    }

    [Fact]
    public void A_second_start_of_the_same_profile_signs_in_without_the_login_screen()
    {
        var profile = ClientHarness.NewRoot();
        string id;
        using (var first = Client(profile))
        {
            SignInAsGuest(first);
            // Read while the first client is still alive, since GS.Inst gives the state of the
            // current client.
            id = GS.Inst.userinfo.ID;
        }

        using var second = Client(profile);
        Assert.True(second.Pump(() => second.Screen == "GameSelection", 20), string.Join("\n", second.Logged));
        Assert.Equal(["Splace", "GameSelection"], second.Visited);
        Assert.Equal(id, GS.Inst.userinfo.ID);
        // The counter belongs to this harness: a remembered sign-in still sends one sign-up of its
        // own.
        Assert.Equal(1, second.SignUpsSent);
    }

    [Fact]
    public void Log_out_returns_to_the_login_screen()
    {
        using var h = Client();
        SignInAsGuest(h);

        h.Host.Click("GameSelection/Header/LogOut");

        Assert.True(h.Pump(() => h.Screen == "Login", 20), string.Join("\n", h.Logged));
        Assert.Equal("", GamePrefs.GetString("ULT"));
        Assert.Equal("", GS.Inst.userinfo.ID);
        // The one sign-up is the guest's from before; logging out must not send another.
        Assert.Equal(1, h.SignUpsSent);
    }

    [Fact]
    public async Task A_server_restarted_under_a_signed_in_client_is_reconnected_and_signed_up_again_once_per_reopen()
    {
        using var h = Client();
        SignInAsGuest(h);
        var id = GS.Inst.userinfo.ID;
        var port = _server.Port;

        // The second round shows that an earlier reconnect leaves nothing behind that would sign
        // up twice.
        for (var restart = 1; restart <= 2; restart++)
        {
            await _server.DisposeAsync();
            Assert.True(h.Pump(() => SocketHandler.Inst.socketState is SocketState.Close or SocketState.Error, 20));
            // The condition never holds, so this runs to its limit and keeps the client going
            // while no server is there.
            h.Pump(() => false, 3);
            _server = await StartServerAsync(port);

            // One sign-up from the guest button plus one per restart: 2 after the first, 3 after
            // the second.
            var expected = 1 + restart;
            Assert.True(h.Pump(() => h.SignUpsSent == expected && h.Screen == "GameSelection" && SocketHandler.Inst.socketState == SocketState.Running, 30),
                string.Join("\n", h.Logged));
            // Keeps pumping after the count is reached, so that a late duplicate sign-up would
            // show in the next check.
            h.Pump(() => false, 5);
            Assert.Equal(expected, h.SignUpsSent);
            Assert.Equal(id, GS.Inst.userinfo.ID);
        }
    }

    [Theory]
    [InlineData("Facebook", "FB")]
    [InlineData("Google", "google")]
    public void A_provider_sign_in_through_the_account_panel_comes_back_by_itself_on_the_next_start(string button, string ult)
    {
        var profile = ClientHarness.NewRoot();
        string id;
        // The first client is disposed before the second opens the same profile, so only the
        // stored data carries the sign-in over.
        using (var first = Client(profile))
        {
            Assert.True(first.Pump(() => first.Screen == "Login" && !first.LoadingShown, 20), string.Join("\n", first.Logged));
            first.Host.Click("Login/Buttons/" + button);
            // Each field is clicked before typing, so that the text goes to that field.
            first.Host.Click(AccountPanel.ObjectName + "/BG/NameField");
            first.Host.Type("Ravi Kumar");
            first.Host.Click(AccountPanel.ObjectName + "/BG/EmailField");
            first.Host.Type("ravi@example.com");
            first.Host.Click(AccountPanel.ObjectName + "/BG/OK");
            Assert.True(first.Pump(() => first.Screen == "GameSelection", 20), string.Join("\n", first.Logged));
            Assert.Equal(("Ravi Kumar", ult), (GS.Inst.userinfo.Name, GS.Inst.userinfo.Ult));
            id = GS.Inst.userinfo.ID;
        }

        using var second = Client(profile);
        Assert.True(second.Pump(() => second.Screen == "GameSelection", 20), string.Join("\n", second.Logged));
        Assert.Equal(["Splace", "GameSelection"], second.Visited);
        Assert.Equal((id, ult), (GS.Inst.userinfo.ID, GS.Inst.userinfo.Ult));
    }
}
