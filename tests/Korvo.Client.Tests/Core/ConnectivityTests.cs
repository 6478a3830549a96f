/*
 * Exercises what the client does when its connection or the application is interrupted, depending
 * on the screen and game type. Most tests start from On, which yields a signed-in guest on a
 * chosen screen, then pause, resume or drop the socket and feed back a server message. The
 * APP_PAUSE preference links these steps: pausing sets it to T, and a resume that may return to a
 * match sets it to F. The outcome is read from the visited screens, the loading text and isLTSend.
 */
using System.Net;
using Korvo.Client.Tests.Support;

namespace Korvo.Client.Tests.Core;

/// <summary>Pause and resume, drops in a match, the internet message and the connection-quality pings.</summary>
public sealed class ConnectivityTests
{
    /// <summary>
    /// The sign-up reply for a player who still has a table; the table id in tbid is what gives the
    /// client something to return to.
    /// </summary>
    private const string RunningTable =
        "{\"en\":\"SP\",\"data\":{\"tbid\":\"t-9\",\"_id\":\"u-7\",\"ult\":\"guest\",\"chips\":10,\"un\":\"A\",\"pp\":\"\",\"gt\":\"normal\"}}";

    /// <summary>A returning guest, connected and signed in, on <paramref name="screen"/>.</summary>
    private static ClientHarness On(string screen, GS.GameType type = GS.GameType.CASHGAME, Action<PrefsWriter>? prefs = null)
    {
        // The stored login type makes the client sign in by itself as a guest, so no login screen
        // has to be driven.
        var h = new ClientHarness(prefs: p =>
        {
            p.Set("ULT", "guest");
            prefs?.Invoke(p);
        });
        h.Connect();
        // The sign-up must be out before the screen changes, so that tests can count later
        // sign-ups against a settled number.
        Assert.True(h.Host.RunUntil(() => h.Socket.Sent("SP").Any(), 3));
        h.Host.Screens.LoadScreen(screen);
        h.Host.StepFrames();
        GS.Inst.gameType = type;
        return h;
    }

    /// <summary>
    /// Gives an empty string while the loading screen is hidden, so a text left over from earlier
    /// cannot satisfy an assertion.
    /// </summary>
    private static string Loading(ClientHarness h) => h.LoadingShown ? LudoLoading.Inst!.text.Content : "";

    private static void PauseAndResume(ClientHarness h)
    {
        h.Host.SetPaused(true);
        h.Host.StepFrames(3);
        h.Host.SetPaused(false);
    }

    [Theory]
    [InlineData("LudoPlay", GS.GameSelection.Ludo)]
    [InlineData("TambolaPlay", GS.GameSelection.Tambola)]
    public void A_pause_in_an_online_match_closes_the_connection_and_the_resume_brings_the_player_back(string screen, GS.GameSelection game)
    {
        using var h = On(screen);
        GS.Inst.gameSelection = game;
        LudoLoading.Inst!.CloseLoadingScreen();
        // The sign-up from On is already in the list, so a reconnect is recognised by the count
        // rising above this value.
        var signUps = h.Socket.Sent("SP").Count();

        h.Host.SetPaused(true);
        Assert.Equal("T", GamePrefs.GetString("APP_PAUSE"));
        Assert.Equal(1, h.Socket.CloseCalls);
        // The close call is made during the pause itself, but the state is checked only after some
        // frames have run.
        h.Host.StepFrames(3);
        Assert.Equal(SocketState.Close, SocketHandler.Inst.socketState);

        h.Host.SetPaused(false);
        Assert.Equal("F", GamePrefs.GetString("APP_PAUSE"));
        Assert.Equal("Please wait..", Loading(h));

        Assert.True(h.Host.RunUntil(() => h.Socket.Sent("SP").Count() > signUps, 10), "no sign-up after the reconnect");
        h.Socket.Res(RunningTable);
        h.Host.StepFrames(2);
        Assert.Equal(screen, h.Visited[^1]);
        // One visit comes from On and the second from the rejoin, which proves that the screen was
        // loaded again and not merely left open.
        Assert.Equal(2, h.Visited.Count(v => v == screen));
        Assert.True(GS.Inst.isCanRejoin);
        Assert.False(SocketEventReceiver.Inst.isLTSend);
    }

    [Fact]
    public void A_pause_in_an_offline_match_keeps_the_connection_and_shows_no_loading_screen()
    {
        // An offline match does not need the server, so the pause must neither close the socket
        // nor bring up the loading screen.
        using var h = On("LudoPlay", GS.GameType.OFFLINELOCAL);
        LudoLoading.Inst!.CloseLoadingScreen();
        PauseAndResume(h);
        h.Host.StepFrames(3);

        Assert.Equal(0, h.Socket.CloseCalls);
        Assert.True(SocketHandler.Inst.IsConnected());
        Assert.False(h.LoadingShown);
        Assert.Equal("F", GamePrefs.GetString("APP_PAUSE"));
    }

    [Fact]
    public void A_pause_on_game_selection_stays_marked_and_a_running_table_then_waits_there()
    {
        using var h = On("GameSelection");
        PauseAndResume(h);
        h.Host.StepFrames();
        // Unlike in a match, the resume leaves the mark at T here. The running table in the next
        // message therefore only sets isLTSend, and the player stays on game selection.
        Assert.Equal("T", GamePrefs.GetString("APP_PAUSE"));
        Assert.Equal(0, h.Socket.CloseCalls);
        Assert.False(h.LoadingShown);

        h.Socket.Res(RunningTable);
        h.Host.Advance(0.5);
        Assert.Equal("GameSelection", h.Screen);
        Assert.True(SocketEventReceiver.Inst.isLTSend);
        Assert.DoesNotContain("LudoPlay", h.Visited);
    }

    [Theory]
    [InlineData("TambolaDashBoard")]
    [InlineData("LudoDashBoard")]
    public void A_resume_on_a_dashboard_ends_with_the_loading_screen_closed(string screen)
    {
        using var h = On(screen);
        PauseAndResume(h);
        Assert.False(h.LoadingShown);
        Assert.Equal("F", GamePrefs.GetString("APP_PAUSE"));
    }

    [Fact]
    public void A_pause_on_the_ludo_dashboard_saves_the_waiting_room_countdown_and_the_resume_restores_it()
    {
        using var h = On("LudoDashBoard");
        var room = new Countdown { Startsec = 17 };
        // The countdown is registered by hand in place of the waiting room, so the pause has
        // something to stop and save.
        LudoReconnection.Inst!.Hooks.SetWaitingRoom(SocketHandler.Inst, room);

        h.Host.SetPaused(true);
        // One stop and the 17 seconds left must both be recorded before the resume.
        Assert.Equal((1, 17), (room.Stops, GamePrefs.GetInt("startSec")));
        // Parsing with the invariant culture requires the saved text not to depend on the
        // machine's regional settings; five seconds of slack allow for a slow run.
        var saved = DateTime.Parse(GamePrefs.GetString("Timer"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(Math.Abs((DateTime.UtcNow - saved).TotalSeconds) < 5);

        h.Host.SetPaused(false);
        Assert.Equal(1, room.Restores);
        // With a waiting room registered the loading screen remains up after the resume, whereas
        // on a dashboard without one it is closed.
        Assert.True(h.LoadingShown);
    }

    [Fact]
    public void A_pause_in_tambola_play_stops_the_match_timer()
    {
        using var h = On("TambolaPlay");
        var timer = new Countdown();
        LudoReconnection.Inst!.Hooks.SetTambolaTimer(SocketHandler.Inst, timer);
        h.Host.SetPaused(true);
        Assert.Equal(1, timer.Stops);
    }

    /// <summary>
    /// Only the first case returns to the match. A dashboard has no match to return to and an
    /// offline match is not on the server, so both end on GameSelection with isLTSend set.
    /// </summary>
    [Theory]
    [InlineData("LudoPlay", GS.GameType.CASHGAME, "LudoPlay")]
    [InlineData("LudoDashBoard", GS.GameType.CASHGAME, "GameSelection")]
    [InlineData("LudoPlay", GS.GameType.OFFLINELOCAL, "GameSelection")]
    public void A_drop_without_a_pause_brings_the_player_back_only_into_the_online_match_it_dropped_in(string screen, GS.GameType type, string back)
    {
        using var h = On(screen, type);
        // Confirms that no pause mark exists, so the outcome below is decided by the drop alone.
        Assert.False(GamePrefs.HasKey("APP_PAUSE"));
        var signUps = h.Socket.Sent("SP").Count();

        h.Socket.Drop();
        Assert.True(h.Host.RunUntil(() => h.Socket.Sent("SP").Count() > signUps, 10), "no sign-up after the reconnect");
        h.Socket.Res(RunningTable);
        h.Host.Advance(0.5);

        Assert.Equal(back, h.Visited[^1]);
        Assert.Equal(back == "GameSelection", SocketEventReceiver.Inst.isLTSend);
    }

    [Fact]
    public void A_fresh_start_after_a_resume_in_an_earlier_run_goes_to_game_selection()
    {
        // An F left by an earlier run would look like a resume into a match; start-up must turn it
        // back to T, so that the running table leads to game selection.
        using var h = new ClientHarness(prefs: p => p.Set("APP_PAUSE", "F"));
        Assert.Equal("T", GamePrefs.GetString("APP_PAUSE"));
        h.Receive(RunningTable);
        h.Host.Advance(0.5);
        Assert.Equal("GameSelection", h.Screen);
        Assert.True(SocketEventReceiver.Inst.isLTSend);
    }

    [Fact]
    public void Without_internet_the_message_covers_every_screen_and_the_sign_in_waits()
    {
        using var h = new ClientHarness(prefs: p => p.Set("ULT", "guest"));
        h.Services.Device.ForcedInternet = false;
        h.Host.Advance(4);

        Assert.Equal(NetworkCheck.NoInternetMessage, Loading(h));
        Assert.Empty(h.Socket.Sent("SP"));
        Assert.Equal(0, h.Socket.ConnectCalls);
        // Closing the loading screen has no lasting effect while offline, as the message is back
        // one frame later.
        LudoLoading.Inst!.CloseLoadingScreen();
        h.Host.StepFrames();
        Assert.Equal(NetworkCheck.NoInternetMessage, Loading(h));

        h.Services.Device.ForcedInternet = true;
        Assert.True(h.Host.RunUntil(() => h.Socket.Sent("SP").Any(), 6), "no sign-in once the internet is back");
        // The message is still showing when the sign-up goes out, so sending it is not what clears
        // the text.
        Assert.Equal(NetworkCheck.NoInternetMessage, Loading(h));
    }

    [Fact]
    public void The_server_ping_keeps_the_quality_values_and_counts_misses()
    {
        // The handler reads this variable on each request, so assigning it later changes the reply
        // to the following pings.
        var answer = "true";
        var http = new FakeHttp(_ => answer == "fail" ? (HttpStatusCode.ServiceUnavailable, "") : (HttpStatusCode.OK, answer));
        using var h = new ClientHarness(new ClientSettings
        {
            connType = ConnectionType.Websocket,
            serverType = ServerType.Live,
            allserver = ["http://game.invalid:3011/", "", ""],
        }, http: http);

        Assert.True(h.Pump(() => NetworkCheck.Inst!.PingsSent >= 2, 10));
        // Live selects the first allserver entry, and ping is appended to it. Good replies leave
        // zero misses, a response time of 0 and a speed of 1.
        Assert.Equal(("http://game.invalid:3011/ping", 0, 0f, 1), (http.Urls[0], NetworkCheck.Inst!.MissCounter, NetworkCheck.RespTime, NetworkCheck.Speed));

        // An error status and a successful reply with the body false both count as misses.
        foreach (var body in new[] { "fail", "false" })
        {
            answer = body;
            var sent = NetworkCheck.Inst.PingsSent;
            Assert.True(h.Pump(() => NetworkCheck.Inst.PingsSent >= sent + 3, 15));
            // Three more pings are sent but only two misses are required, which leaves room for
            // one whose result has not been counted yet.
            Assert.True(NetworkCheck.Inst.MissCounter >= 2, body);
            Assert.Equal(100f, NetworkCheck.RespTime);
            Assert.Equal(1, NetworkCheck.Speed);
            // The body need not be exactly true: this longer text also resets the miss counter and
            // the response time.
            answer = "ok: true";
            Assert.True(h.Pump(() => NetworkCheck.Inst.MissCounter == 0, 10));
            Assert.Equal(0f, NetworkCheck.RespTime);
        }
    }

    /// <summary>
    /// Stands in for both the waiting-room countdown and the Tambola match timer; a single
    /// stopTimer serves the two interfaces, and the counters show how often each call arrived.
    /// </summary>
    private sealed class Countdown : IWaitingRoomCountdown, ITambolaMatchTimer
    {
        public int Startsec { get; init; }

        public int Stops { get; private set; }

        public int Restores { get; private set; }

        public void stopTimer() => Stops++;

        public void DisplayCurrentSec() => Restores++;
    }
}
