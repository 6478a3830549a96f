/*
 * Feeds received messages to the socket event receiver and checks what they change: user data,
 * stored preferences, the loading overlay and the screen. Most attention goes to the sign-up
 * reply, which either leads to game selection or, after a resume with a table still running,
 * straight back into the match. Screen changes do not happen inside Receive, so the tests advance
 * the host's time or step its frames before they look at the screen. The final test fixes the
 * complete list of codes in the receiver's table.
 */
using Korvo.Client.Tests.Support;

namespace Korvo.Client.Tests.Core;

public sealed class SocketEventReceiverTests
{
    private const string SignUpReply =
        "{\"en\":\"SP\",\"data\":{\"tbid\":\"\",\"_id\":\"u-7\",\"ult\":\"guest\",\"chips\":2500.5,\"un\":\"Asha\",\"pp\":\"pics/7.png\"}}";

    [Fact]
    public void Sign_up_reply_fills_the_user_stores_the_login_and_goes_to_game_selection()
    {
        using var h = new ClientHarness();
        // Gives the seat a real value first, so that the -1 expected below proves a reset by the
        // reply and not a default.
        GS.Inst.userinfo.Player_Seat = 2;

        h.Receive(SignUpReply);

        var u = GS.Inst.userinfo;
        Assert.Equal(("u-7", "guest", 2500.5, "Asha", "pics/7.png", -1), (u.ID, u.Ult, u.Chips, u.Name, u.PicUrl, u.Player_Seat));
        Assert.Equal("guest", GamePrefs.GetString("ULT"));
        Assert.Equal("guest", LoginProccess.Ult);
        Assert.True(h.LoadingShown);
        // The switch is delayed: after a quarter of a second the old screen is still up, and the
        // new one must follow within one more second.
        h.Host.Advance(0.25);
        Assert.Equal("Splace", h.Screen);
        Assert.True(h.Host.RunUntil(() => h.Screen == "GameSelection", 1));
        Assert.False(GS.Inst.isCanRejoin);
    }

    /// <summary>
    /// The reply is read field by field and nothing is rolled back. The id and ult come before
    /// chips and are kept; the name, the stored login and the screen change come after it and do
    /// not happen, whether chips is unreadable or absent.
    /// </summary>
    [Theory]
    [InlineData("\"chips\":\"lots\"", "u-7", "guest", 0)]
    [InlineData("\"x\":0", "u-7", "guest", 0)]
    public void Sign_up_reply_with_a_bad_or_missing_field_stops_there(string chips, string id, string ult, double expectedChips)
    {
        using var h = new ClientHarness();
        h.Receive("{\"en\":\"SP\",\"data\":{\"tbid\":\"\",\"_id\":\"u-7\",\"ult\":\"guest\"," + chips + ",\"un\":\"Asha\",\"pp\":\"\"}}");
        h.Receive("{\"en\":\"RTS\",\"data\":{}}");

        Assert.Equal((id, ult, expectedChips, ""), (GS.Inst.userinfo.ID, GS.Inst.userinfo.Ult, GS.Inst.userinfo.Chips, GS.Inst.userinfo.Name));
        Assert.False(GamePrefs.HasKey("ULT"));
        h.Host.Advance(1);
        Assert.Equal("Splace", h.Screen);
        Assert.Contains(h.Logged, l => l.Contains("\"SP\" handler stopped", StringComparison.Ordinal));
    }

    /// <summary>
    /// The value F marks a resume, while T or no value does not. Without a resume the player lands
    /// on game selection with isLTSend set; with one, the selected game decides which play screen
    /// opens.
    /// </summary>
    [Theory]
    [InlineData(null, GS.GameSelection.Ludo, "GameSelection", true)]
    [InlineData("T", GS.GameSelection.Ludo, "GameSelection", true)]
    [InlineData("F", GS.GameSelection.Ludo, "LudoPlay", false)]
    [InlineData("F", GS.GameSelection.Tambola, "TambolaPlay", false)]
    public void Sign_up_reply_with_a_running_table_rejoins_only_after_a_resume(string? appPause, GS.GameSelection game,
        string screen, bool ltPending)
    {
        // Set during the run: a value left from an earlier run is no resume.
        using var h = new ClientHarness();
        if (appPause != null)
        {
            GamePrefs.SetString("APP_PAUSE", appPause);
        }

        GS.Inst.gameSelection = game;
        // Starts from a mode other than CLASSIC so that the change is visible. Rejoining Ludo sets
        // CLASSIC; the other three rows keep ADVENTURE.
        GS.Inst.gameMode = GS.GameMode.ADVENTURE;

        h.Receive("{\"en\":\"SP\",\"data\":{\"tbid\":\"t-9\",\"_id\":\"u-7\",\"ult\":\"google\",\"chips\":10,\"un\":\"A\",\"pp\":\"\",\"gid\":\"g-1\",\"gt\":\"normal\"}}");
        h.Host.Advance(0.5);

        Assert.Equal(screen, h.Screen);
        Assert.Equal(ltPending, SocketEventReceiver.Inst.isLTSend);
        Assert.True(GS.Inst.isCanRejoin);
        Assert.Equal(("t-9", "normal"), (GS.Inst.userinfo.Current_Table_ID, GS.Inst.userinfo.Game_Type));
        Assert.Equal("g-1", GamePrefs.GetString("GID"));
        // Set for Tambola, where called numbers are held back until the rejoin is done.
        Assert.Equal(game == GS.GameSelection.Tambola, SocketEventReceiver.Inst.isCN);
        Assert.Equal(screen == "LudoPlay" ? GS.GameMode.CLASSIC : GS.GameMode.ADVENTURE, GS.Inst.gameMode);
    }

    [Fact]
    public void Sign_up_reply_without_a_table_after_a_resume_still_shows_the_overlay_and_game_selection()
    {
        using var h = new ClientHarness();
        // The resume mark alone is not enough to rejoin. SignUpReply has an empty tbid, so the
        // normal route is taken.
        GamePrefs.SetString("APP_PAUSE", "F");
        h.Receive(SignUpReply);
        Assert.True(h.LoadingShown);
        h.Host.Advance(0.5);
        Assert.Equal("GameSelection", h.Screen);
    }

    /// <summary>
    /// Field priority is fixed and does not follow the order in the message: su comes first here,
    /// yet mu is applied and SOUND is left unset. Values may be strings or numbers.
    /// </summary>
    [Theory]
    [InlineData("{\"su\":\"0\",\"mu\":1}", "MUSIC", 1)]
    [InlineData("{\"vibrate\":\"1\"}", "VIBRATE", 1)]
    [InlineData("{\"su\":0}", "SOUND", 0)]
    [InlineData("{\"p_notification\":2}", "p_notification", 0)]
    public void Setting_applies_only_the_first_known_field(string data, string key, int value)
    {
        using var h = new ClientHarness();
        h.Receive("{\"en\":\"SETTING\",\"data\":" + data + "}");
        var keys = new[] { "MUSIC", "SOUND", "VIBRATE", "p_notification" };
        // The default of -1 tells a key that was never written from one stored as 0.
        Assert.Equal(value, GamePrefs.GetInt(key, -1));
        Assert.All(keys.Where(k => k != key), k => Assert.False(GamePrefs.HasKey(k), k));
    }

    [Fact]
    public void Codes_are_matched_exactly_and_a_failing_handler_does_not_stop_later_events()
    {
        using var h = new ClientHarness();
        // A complete sign-up in the wrong case must be ignored. If codes were matched loosely, the
        // id would become x.
        h.Receive("{\"en\":\"sp\",\"data\":{\"tbid\":\"\",\"_id\":\"x\",\"ult\":\"guest\",\"chips\":1,\"un\":\"X\",\"pp\":\"\"}}");
        h.Receive("{\"en\":\"NOPE\",\"data\":{}}");
        h.Receive("{\"en\":\"LT\",\"data\":{}}");
        // WC without msg and, after it, a message without a code are incomplete input. Neither may
        // keep the valid sign-up below from being handled.
        h.Receive("{\"en\":\"WC\",\"data\":{}}");
        h.Receive("{\"data\":{}}");
        Assert.Equal("", GS.Inst.userinfo.ID);

        h.Receive(SignUpReply);
        Assert.Equal("u-7", GS.Inst.userinfo.ID);
    }

    [Fact]
    public void Close_loading_events_close_the_overlay()
    {
        using var h = new ClientHarness();
        foreach (var ev in new[] { "{\"en\":\"RTS\",\"data\":{}}", "{\"en\":\"WC\",\"data\":{\"msg\":\"Table full\"}}", "{\"en\":\"IC\",\"data\":{}}" })
        {
            // The overlay is opened again for each message, so each has to close it by itself.
            LudoLoading.Inst!.OpenLoadingScreen("Please wait..");
            h.Receive(ev);
            Assert.False(h.LoadingShown, ev);
        }

        Assert.Contains(h.Logged, l => l.StartsWith("__212_________ICCCCC________________", StringComparison.Ordinal));
    }

    [Fact]
    public void RJTT_is_handled_once_and_called_numbers_wait_for_the_tambola_rejoin()
    {
        using var h = new ClientHarness();
        h.Receive("{\"en\":\"RJTT\",\"data\":{\"a\":1}}");
        Assert.Single(h.Logged, l => l.StartsWith("EN_my goddD", StringComparison.Ordinal));

        // While isCN is set, a called number is neither logged nor allowed to close the overlay.
        // Once it is cleared, the same message does both.
        SocketEventReceiver.Inst.isCN = true;
        LudoLoading.Inst!.OpenLoadingScreen("Please wait..");
        h.Receive("{\"en\":\"CN\",\"data\":{\"no\":5}}");
        Assert.DoesNotContain(h.Logged, l => l.StartsWith("get_____CNN", StringComparison.Ordinal));
        Assert.True(h.LoadingShown);

        SocketEventReceiver.Inst.isCN = false;
        h.Receive("{\"en\":\"CN\",\"data\":{\"no\":5}}");
        Assert.Contains(h.Logged, l => l.StartsWith("get_____CNN", StringComparison.Ordinal));
        Assert.False(h.LoadingShown);
    }

    [Theory]
    [InlineData("PSCO", "LudoPlay")]
    [InlineData("PSCOT", "TambolaPlay")]
    public void Screen_switch_events_load_the_match_screen(string code, string screen)
    {
        using var h = new ClientHarness();
        h.Receive("{\"en\":\"" + code + "\",\"data\":{}}");
        // The load is carried out when the host steps its frames, so the screen is read after
        // that.
        h.Host.StepFrames();
        Assert.Equal(screen, h.Screen);
    }

    [Fact]
    public void Every_routed_code_is_in_the_table()
    {
        using var h = new ClientHarness();
        // The comparison is exact apart from order, so a code added to the receiver's table must
        // be added here. RJTT is not in the table, although the dispatcher logs it and a handler
        // can be registered for it.
        string[] codes =
        [
            "SP", "SETTING", "WC", "IC", "RTS", "PSCO", "PSCOT", "GMDS", "GWA", "MP", "PTT", "PVT_T_R", "PD", "GAFL", "GACM",
            "SEMOJI", "SMIT", "JT", "GTI", "RJT_GTI", "TAD", "UTS", "RC", "MUK", "KUK", "TUT", "LT", "WD", "GTIT", "JTT",
            "TADT", "CN", "CLAIM", "WINT", "LTT", "IFPT", "WFP", "DJB", "REPT", "GAT",
        ];
        Assert.Equal(codes.Order(), SocketEventReceiver.Inst.Codes.Order());
    }
}
