/*
 * Pushes raw socket messages through the harness and checks where the receiver's route table sends
 * them. A handler is registered under a code together with its owning component, and the tests
 * follow that registration through delivery, disposal, replacement by another owner and the end of
 * the owner's screen. Messages that reach no handler are judged by the log lines they leave, which
 * the harness collects. The last two tests do the same with the real dashboard and match screens
 * instead of a probe, so they also pin which codes those screens hold while open.
 */
using Korvo.Client.Tests.Lobby;
using Korvo.Client.Tests.Ludo;
using Korvo.Client.Tests.Support;
using Korvo.Platform.Behaviours;

namespace Korvo.Client.Tests.Core;

/// <summary>
/// The probe below is a real component on a screen object because ownership and lifetime are what
/// is tested: a route ends when its owner dies, which a plain object could not show.
/// </summary>
public sealed class EventRoutesTests
{
    /// <summary>A component that records the data of the codes it registers; it lives on a screen object.</summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// One entry per delivery, in order of arrival, made of the code, a space and the compact
        /// JSON of the data, such as GTIT {"a":1}. The assertions compare this text exactly.
        /// </summary>
        public List<string> Got { get; } = [];

        /// <summary>
        /// Passing this as the owner ties the route to the probe's life. The returned handle ends
        /// the route early; a caller that drops it leaves the route to end with the screen.
        /// </summary>
        public IDisposable Handle(string code) => SocketEventReceiver.Inst.Routes.On(code, this, d => Got.Add(code + " " + d.ToJsonString()));
    }

    private static Probe NewProbe(ClientHarness h, string name = "Probe") => h.Host.CreateObject(name).AddComponent<Probe>();

    /// <summary>
    /// Counts log lines that contain the text, not occurrences, so a line holding it twice still
    /// counts as one. Matching is case sensitive.
    /// </summary>
    private static int Count(ClientHarness h, string text) => h.Logged.Count(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void A_code_without_a_handler_is_logged_once_per_screen_and_ignored()
    {
        using var h = new ClientHarness();
        // Three rounds separate what is logged per message from what is logged once: RJTT leaves
        // three dispatcher lines but a single ignored line.
        for (var i = 0; i < 3; i++)
        {
            h.Receive("{\"en\":\"GTIT\",\"data\":{}}");
            h.Receive("{\"en\":\"NOPE\",\"data\":{}}");
            h.Receive("{\"en\":\"RJTT\",\"data\":{}}");
        }

        Assert.Equal(1, Count(h, "\"GTIT\" ignored: nothing handles it on \"Splace\""));
        Assert.Equal(1, Count(h, "\"NOPE\" ignored: unknown event code"));
        Assert.Equal(1, Count(h, "\"RJTT\" ignored"));
        Assert.Equal(3, Count(h, "EN_my goddD"));

        // A new screen starts the once-only record afresh, so GTIT is reported again under the new
        // name, and the second message there adds nothing.
        h.Host.Screens.LoadScreenImmediate("Login");
        h.Receive("{\"en\":\"GTIT\",\"data\":{}}");
        h.Receive("{\"en\":\"GTIT\",\"data\":{}}");
        Assert.Equal(1, Count(h, "\"GTIT\" ignored: nothing handles it on \"Login\""));
    }

    [Fact]
    public void A_flood_of_distinct_unknown_codes_ends_in_one_line()
    {
        using var h = new ClientHarness();
        // Distinct codes defeat the once-per-code rule, so a cap is needed as well. The first
        // UnhandledLogLimit codes get a line each and the 30 beyond it share one closing line.
        for (var i = 0; i < SocketEventReceiver.UnhandledLogLimit + 30; i++)
        {
            h.Receive("{\"en\":\"X" + i + "\",\"data\":{}}");
        }

        Assert.Equal(SocketEventReceiver.UnhandledLogLimit, Count(h, "unknown event code"));
        Assert.Equal(1, Count(h, "more unhandled event codes"));
    }

    [Fact]
    public void A_registered_handler_receives_until_it_is_disposed_or_its_screen_ends()
    {
        using var h = new ClientHarness();
        var probe = NewProbe(h);
        var route = probe.Handle("GTIT");
        probe.Handle("JTT");
        h.Receive("{\"en\":\"GTIT\",\"data\":{\"a\":1}}");
        Assert.Equal(["GTIT {\"a\":1}"], probe.Got);

        // Disposing ends just the GTIT route. The JTT route of the same probe must survive, which
        // the IsRegistered check shows before the screen changes.
        route.Dispose();
        h.Receive("{\"en\":\"GTIT\",\"data\":{\"a\":2}}");
        Assert.Single(probe.Got);
        Assert.True(SocketEventReceiver.Inst.Routes.IsRegistered("JTT"));

        // The probe dies with its screen without unregistering: its handler is dropped.
        h.Host.Screens.LoadScreenImmediate("Login");
        Assert.False(SocketEventReceiver.Inst.Routes.IsRegistered("JTT"));
        h.Receive("{\"en\":\"JTT\",\"data\":{}}");
        Assert.Single(probe.Got);
        Assert.Equal(1, Count(h, "\"JTT\" ignored: nothing handles it on \"Login\""));
    }

    [Fact]
    public void A_second_live_owner_of_a_code_is_logged_and_replaces_the_first_whose_dispose_then_leaves_it()
    {
        using var h = new ClientHarness();
        var first = NewProbe(h, "First");
        var second = NewProbe(h, "Second");
        var older = first.Handle("GAT");
        second.Handle("GAT");
        Assert.Equal(1, Count(h, "\"GAT\" registered by Probe on Second while Probe on First holds it"));

        // Both ways of letting go, the handle and Off with the owner, must check that the caller
        // still holds the code. If they removed by code alone, a screen closing late would cut off
        // its successor, and second would receive nothing.
        older.Dispose();
        SocketEventReceiver.Inst.Routes.Off("GAT", first);
        h.Receive("{\"en\":\"GAT\",\"data\":{}}");
        Assert.Empty(first.Got);
        Assert.Single(second.Got);

        // Off from the current holder does remove the route, so the two calls above had no effect
        // because of their owner and not because Off is inert.
        SocketEventReceiver.Inst.Routes.Off("GAT", second);
        Assert.False(SocketEventReceiver.Inst.Routes.IsRegistered("GAT"));
    }

    [Fact]
    public void RJTT_reaches_its_handler_once_after_the_dispatcher_logs_it()
    {
        using var h = new ClientHarness();
        var probe = NewProbe(h);
        // The handler stores the newest log line instead of the data. If the dispatcher logged
        // after delivery, or delivered twice, the check on that single entry would fail.
        SocketEventReceiver.Inst.Routes.On("RJTT", probe, _ => probe.Got.Add(h.Logged.Last()));
        h.Receive("{\"en\":\"RJTT\",\"data\":{\"a\":1}}");
        Assert.StartsWith("EN_my goddD___________________________{\"a\":1}", Assert.Single(probe.Got), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Splace", false)]
    [InlineData("LudoPlay", false)]
    [InlineData("LudoDashBoard", true)]
    [InlineData("TambolaDashBoard", true)]
    public void Low_balance_reaches_the_registered_panel_only_on_a_dashboard(string screen, bool shown)
    {
        using var h = new ClientHarness();
        h.Host.Screens.LoadScreenImmediate(screen);
        var probe = NewProbe(h);
        probe.Handle("IC");
        h.Receive("{\"en\":\"IC\",\"data\":{}}");
        Assert.Equal(shown, probe.Got.Count == 1);
        // On the screens where the panel is not reached the message is withheld on purpose, so it
        // must not be reported as lacking a handler.
        Assert.DoesNotContain(h.Logged, l => l.Contains("\"IC\" ignored", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(GS.GameSelection.Tambola, SocketEventReceiver.TambolaRoomAlert)]
    [InlineData(GS.GameSelection.Ludo, SocketEventReceiver.LudoTableAlert)]
    public void An_alert_goes_to_the_popup_of_the_selected_game(GS.GameSelection game, string popup)
    {
        using var h = new ClientHarness();
        GS.Inst.gameSelection = game;
        var tambola = NewProbe(h, "Tambola");
        tambola.Handle(SocketEventReceiver.TambolaRoomAlert);
        var ludo = NewProbe(h, "Ludo");
        ludo.Handle(SocketEventReceiver.LudoTableAlert);

        h.Receive("{\"en\":\"WC\",\"data\":{\"msg\":\"Table full\"}}");
        // A WC message without msg raises no alert: the selected popup ends with the one entry
        // from the message before it.
        h.Receive("{\"en\":\"WC\",\"data\":{}}");

        // Both popups are registered in each run, so the empty list of the other one shows that
        // the choice follows gameSelection and not what happens to be registered.
        var (hit, missed) = popup == SocketEventReceiver.TambolaRoomAlert ? (tambola, ludo) : (ludo, tambola);
        Assert.Equal([popup + " {\"msg\":\"Table full\"}"], hit.Got);
        Assert.Empty(missed.Got);
    }

    [Fact]
    public void The_dashboard_takes_its_replies_and_the_table_information_and_drops_them_when_it_closes()
    {
        var logged = new List<string>();
        using var h = new LobbyHarness("LudoDashBoard");
        ClientContext.Current.LogWritten += logged.Add;
        // The fees arrive as strings and come out as the numeric bounds: "10" and "50" give
        // MinBoot 10 and MaxBoot 50.
        h.Receive("""{"en":"GMDS","data":{"tables_category":[{"_id":"b1","fee":"10"},{"_id":"b2","fee":"50"}]}}""");
        Assert.Equal((10, 50), (GS.Inst.MinBoot, GS.Inst.MaxBoot));
        // The player's own entry in pi is the one whose uid is u-1, so the colour must come out
        // green; red would mean that the first entry was taken.
        h.Receive("""
            {"en":"GTI","data":{"_id":"tb9","is_teamup":false,"si":1,"bv":10,"uid":"u-1","gt":"normal","pi":[
              {"si":0,"uid":"a","token":"red","ui":{"un":"A","pp":"","ult":"guest"}},
              {"si":1,"uid":"u-1","token":"green","ui":{"un":"Asha","pp":"","ult":"guest"}}]}}
            """);
        Assert.Equal(("green", 1, "tb9"), (GS.Inst.userinfo.tokenColor, GS.Inst.userinfo.Player_Seat, GS.Inst.gameinfo.tabelId));

        h.Host.Screens.LoadScreenImmediate("GameSelection");
        // With the dashboard gone, the fee of 500 must not reach the bounds, which stay at 10 and
        // 50. Two messages are sent to show that the drop is logged once.
        h.Receive("""{"en":"GMDS","data":{"tables_category":[{"_id":"b3","fee":"500"}]}}""");
        h.Receive("""{"en":"GMDS","data":{"tables_category":[]}}""");
        Assert.Equal((10, 50), (GS.Inst.MinBoot, GS.Inst.MaxBoot));
        Assert.Single(logged, l => l.StartsWith("\"GMDS\" ignored: nothing handles it on \"GameSelection\"", StringComparison.Ordinal));
        // Looks at these codes alone, so routes held by other owners do not disturb the check.
        Assert.Empty(SocketEventReceiver.Inst.Routes.Registered.Intersect(["GMDS", "GWA", "IC", "GTI", "JT"]));
    }

    [Fact]
    public void The_match_screen_registers_its_codes_while_it_is_open()
    {
        var logged = new List<string>();
        using var f = new MatchEventFixture();
        ClientContext.Current.LogWritten += logged.Add;
        string[] match = ["JT", "GTI", "RJT_GTI", "TAD", "UTS", "RC", "MUK", "KUK", "TUT", "LT", "SMIT", "WD", "GACM", "SEMOJI"];
        // Sorting both sides makes this an exact comparison that ignores registration order. A
        // code added to or removed from the match screen must be changed here too.
        Assert.Equal(match.Order(), SocketEventReceiver.Inst.Routes.Registered.Order());

        // Registers a bare screen under this name so that the match screen can be left for one
        // that adds no routes.
        f.Host.Screens.Register("Splace", (root, _) => root.AddChild("Splace"));
        f.Host.Screens.LoadScreenImmediate("Splace");
        Assert.Empty(SocketEventReceiver.Inst.Routes.Registered);
        f.Uts(0, 4);
        f.Uts(0, 5);
        Assert.Single(logged, l => l.StartsWith("\"UTS\" ignored: nothing handles it on \"Splace\"", StringComparison.Ordinal));
        // The messages must stop at the route table. This line would mean that they had still
        // reached the match code after its screen closed.
        Assert.DoesNotContain(logged, l => l.Contains("the match screen is not open", StringComparison.Ordinal));
    }
}
