/*
 * Pins the exact JSON text of the events the client sends. Build installs a known set of global
 * state, a case's delegate calls one builder on the returned manager, and the result is compared
 * as a string, so key order, number format and omitted keys count as much as the values. A
 * separate test covers the side effects of a sign-up on the join code and the photo flag. The
 * state is global, so it is rebuilt for each call of a builder.
 */
using System.Text.Json.Nodes;

namespace Korvo.Client.Tests.Core;

public sealed class SocketEventManagerTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance per test, so this enters a fresh context before
    /// the test body runs and Dispose leaves it afterwards. Build and the builders rely on being
    /// inside it.
    /// </summary>
    private readonly IDisposable _scope = new ClientContext().Enter();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Replaces the global objects with fresh ones, so changes made by an earlier builder call do
    /// not carry over. The three table ids differ on purpose: t-1, tb-1 and tt-1 in an expected
    /// text show which field the builder read.
    /// </summary>
    private static SocketEventManager Build()
    {
        GamePrefs.SetString("FID", "fid-1");
        GamePrefs.SetString("GID", "gid-1");
        var gs = new GS
        {
            DEVICE_ID = "dev-1",
            AT = "fb-token",
            MaxPlayer = 4,
            table_ID = "tt-1",
        };
        GS.Inst = gs;
        gs.userinfo.ID = "u-1";
        gs.userinfo.Player_Seat = 1;
        gs.userinfo.Current_Table_ID = "t-1";
        gs.gameinfo.gameId = "g-1";
        gs.gameinfo.modeId = "m-1";
        gs.gameinfo.tabelId = "tb-1";
        Config_Server.Inst = new Config_Server { deviceTyp = "android", Version = 2.5f };
        NetworkCheck.Speed = 1;
        // A running socket is the normal condition for the cases. It matters for sign-up, whose
        // handling of the photo flag depends on this state.
        SocketHandler.Inst = new SocketHandler { socketState = SocketState.Running };
        return SocketEventManager.Inst = new SocketEventManager { DVCInfo = "Box Desktop", OSInfo = "Linux" };
    }

    /// <summary>
    /// The device fields that open the data of the three SP cases, in the order they are written. A
    /// change to them is made here once.
    /// </summary>
    private const string Head = "\"det\":\"android\",\"DeviceId\":\"dev-1\",\"os\":\"Linux\",\"av\":2.5,\"speed\":1,\"dc\":\"Box Desktop\",\"nwt\":\"\",";

    /// <summary>
    /// Each row holds a label for failure messages, a delegate and the expected text. The delegates
    /// run after Build, so one that sets GS.Inst first changes the state its own builder will read.
    /// </summary>
    public static TheoryData<string, Func<SocketEventManager, JsonObject>, string> Cases => new()
    {
        { "SignUp", m => m.SignUp("ref", "u-9", "1234", "signup", "9100000000000", "a@b.c", "guest", true),
            "{\"en\":\"SP\",\"data\":{" + Head + "\"SerialNumber\":\"\",\"un\":\"\",\"_id\":\"u-9\",\"pp\":\"\",\"iv\":\"\",\"fid\":\"fid-1\",\"from_upload\":true,\"gid\":\"gid-1\",\"oft\":\"\",\"password\":\"1234\",\"type\":\"signup\",\"ue\":\"a@b.c\",\"mobile_no\":\"9100000000000\",\"ult\":\"guest\",\"rfc\":\"ref\",\"tb_id\":\"tb-1\"}}" },
        { "FBSignUp", m => m.FBSignUp("Ann", "fb-9", "a@b.c", "FB", false, "http://p", "signup"),
            "{\"en\":\"SP\",\"data\":{" + Head + "\"SerialNumber\":\"\",\"un\":\"Ann\",\"_id\":\"\",\"pp\":\"http://p\",\"iv\":\"\",\"fid\":\"fb-9\",\"from_upload\":false,\"gid\":\"\",\"oft\":\"fb-token\",\"password\":\"\",\"type\":\"signup\",\"ue\":\"a@b.c\",\"mobile_no\":\"\",\"ult\":\"FB\",\"rfc\":\"\",\"tb_id\":\"\"}}" },
        { "GoogleSignUp", m => m.GoogleSignUp("g-token", "go-9", "a@b.c", "google", false, "signup", "Bo", "http://q"),
            "{\"en\":\"SP\",\"data\":{" + Head + "\"SerialNumber\":\"g-token\",\"un\":\"Bo\",\"_id\":\"\",\"pp\":\"http://q\",\"iv\":\"\",\"fid\":\"\",\"from_upload\":false,\"gid\":\"go-9\",\"oft\":\"\",\"password\":\"\",\"type\":\"signup\",\"ue\":\"a@b.c\",\"mobile_no\":\"\",\"ult\":\"google\",\"rfc\":\"\",\"tb_id\":\"\"}}" },
        { "GMDS", m => m.SEND_GMDS_DATA(), "{\"en\":\"GMDS\",\"data\":{}}" },
        { "GWA", m => m.SEND_GWA_DATA(4, 100, false, false, "", true),
            "{\"en\":\"GWA\",\"data\":{\"game_id\":\"g-1\",\"mode_id\":\"m-1\",\"ms\":4,\"bv\":100,\"from_plus\":true,\"is_teamup\":false}}" },
        { "GWA with m_id", m => m.SEND_GWA_DATA(2, 50, true, true, "mm", false),
            "{\"en\":\"GWA\",\"data\":{\"game_id\":\"g-1\",\"mode_id\":\"m-1\",\"ms\":2,\"bv\":50,\"from_plus\":false,\"is_teamup\":true,\"m_id\":\"mm\"}}" },
        { "FTAJ", m => m.SEND_FTAJ_DATA(2, 0, false, "b-1", "normal", "red"),
            "{\"en\":\"FTAJ\",\"data\":{\"uid\":\"u-1\",\"gt\":\"normal\",\"is_teamup\":false,\"bv\":0,\"ms\":2,\"token\":\"red\"}}" },
        { "CPT", m => m.SEND_CPT_DATA(500, 3, "AB12C", "green"),
            "{\"en\":\"CPT\",\"data\":{\"uid\":\"u-1\",\"bv\":500,\"ms\":3,\"rn\":\"AB12C\",\"token\":\"green\"}}" },
        { "JFPT", m => m.SEND_JFPT_DATA("AB12C", "blue"), "{\"en\":\"JFPT\",\"data\":{\"uid\":\"u-1\",\"code\":\"AB12C\",\"token\":\"blue\"}}" },
        { "PLAYL", m => m.SEND_PLAYL_DATA(), "{\"en\":\"PLAYL\",\"data\":{\"tbid\":\"tb-1\",\"ms\":4}}" },
        { "RJT", m => m.SEND_RJT_DATA("u-1", ""), "{\"en\":\"RJT\",\"data\":{\"_id\":\"u-1\",\"gt\":\"\"}}" },
        { "GGML", m => m.SEND_GGML_DATA(), "{\"en\":\"GGML\",\"data\":{}}" },
        { "RC own seat", m => m.Send_RC(), "{\"en\":\"RC\",\"data\":{\"si\":1,\"tbid\":\"t-1\"}}" },
        { "RC partner left", m => { GS.Inst.Partner_Left = true; return m.Send_RC(); },
            "{\"en\":\"RC\",\"data\":{\"si\":3,\"tbid\":\"t-1\"}}" },
        { "RC partner left on own turn", m => { GS.Inst.Partner_Left = true; GS.Inst.UserTurn = true; return m.Send_RC(); },
            "{\"en\":\"RC\",\"data\":{\"si\":1,\"tbid\":\"t-1\"}}" },
        { "MUK", m => m.SEND_MUK(1, 1, false, 7), "{\"en\":\"MUK\",\"data\":{\"wk\":false,\"dv\":0,\"kukari\":0}}" },
        { "MUK with kill", m => m.SEND_MUK_WITH_KILL(0, 3, true, 2, 1, [new JsonObject { ["osi"] = 2, ["okukari"] = 0 }]),
            "{\"en\":\"MUK\",\"data\":{\"wk\":true,\"kukari\":2,\"dv\":0,\"kill\":[{\"osi\":2,\"okukari\":0}]}}" },
        { "UADR", m => m.Auto_Turn_UDAR(true), "{\"en\":\"UADR\",\"data\":{\"isAuto\":true}}" },
        { "GACM", m => m.SEND_GACM_DATA(), "{\"en\":\"GACM\",\"data\":{}}" },
        { "SMIT", m => m.SEND_SMIT_DATA("Hi"), "{\"en\":\"SMIT\",\"data\":{\"t_id\":\"tb-1\",\"text\":\"Hi\"}}" },
        { "SEMOJI", m => m.SEND_SEMOJI_DATA("Emoji_7"), "{\"en\":\"SEMOJI\",\"data\":{\"t_id\":\"tb-1\",\"eid\":\"Emoji_7\"}}" },
        { "LT", m => m.SEND_LT_DATA(), "{\"en\":\"LT\",\"data\":{\"uid\":\"u-1\"}}" },
        { "MP", m => m.SEND_MP_DATA(), "{\"en\":\"MP\",\"data\":{\"uid\":\"u-1\"}}" },
        { "SETTING", m => m.SendSettingEvent("su", 0), "{\"en\":\"SETTING\",\"data\":{\"su\":0}}" },
        { "PD", m => m.SEND_PD_DATA(), "{\"en\":\"PD\",\"data\":{\"uid\":\"u-1\"}}" },
        { "GAFL", m => m.SEND_GAFL_DATA("FB", true), "{\"en\":\"GAFL\",\"data\":{\"from_game\":true,\"type\":\"FB\"}}" },
        { "IFPT", m => m.SEND_IFPT_DATA("r-1"), "{\"en\":\"IFPT\",\"data\":{\"RuId\":\"r-1\",\"type\":\"\",\"tbid\":\"tb-1\"}}" },
        { "RFPT", m => m.SEND_RFPT_DATA("q-1"), "{\"en\":\"RFPT\",\"data\":{\"request_id\":\"q-1\"}}" },
        { "GAT", m => m.SEND_GAT_DATA(), "{\"en\":\"GAT\",\"data\":{}}" },
        { "FTAJT", m => m.SEND_FTAJT_DATA(3, 10, "blitz"), "{\"en\":\"FTAJT\",\"data\":{\"ticket\":3,\"bv\":10,\"mode\":\"blitz\"}}" },
        { "UCN", m => m.SEND_UCN_DATA(42, true), "{\"en\":\"UCN\",\"data\":{\"no\":42,\"state\":true}}" },
        { "CLAIM", m => m.SEND_CLAIM_DATA(250, "four_cor"), "{\"en\":\"CLAIM\",\"data\":{\"chips\":250,\"claim\":\"four_cor\"}}" },
        { "LTT", m => m.SEND_LTT_DATA(), "{\"en\":\"LTT\",\"data\":{\"uid\":\"u-1\"}}" },
        { "CPTT", m => m.SEND_CPTT_DATA(20, 4, "XY9ZQ", "Party"),
            "{\"en\":\"CPTT\",\"data\":{\"uid\":\"u-1\",\"bv\":20,\"ms\":4,\"rn\":\"XY9ZQ\",\"pn\":\"Party\"}}" },
        { "JFPTT", m => m.SEND_JFPTT_DATA(20, "XY9ZQ"), "{\"en\":\"JFPTT\",\"data\":{\"uid\":\"u-1\",\"bv\":20,\"code\":\"XY9ZQ\"}}" },
        { "PLAY", m => m.SEND_PLAY_DATA(), "{\"en\":\"PLAY\",\"data\":{\"tbid\":\"tt-1\",\"ms\":4}}" },
        { "JPT", m => m.SEND_JPT_DATA("tt-2", 30), "{\"en\":\"JPT\",\"data\":{\"tbid\":\"tt-2\",\"bv\":30}}" },
        { "ATR", m => m.SEND_ATR_DATA("q-2", "s-2", "tt-3", 40),
            "{\"en\":\"ATR\",\"data\":{\"tbid\":\"tt-3\",\"request_id\":\"q-2\",\"s\":\"s-2\",\"bv\":40}}" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Builder_produces_the_exact_event(string name, Func<SocketEventManager, JsonObject> build, string expected)
    {
        var manager = Build();
        // The failure text is built even when the check passes, so the builder runs twice. It gets
        // a second Build because a delegate or a sign-up may have changed the state the first run
        // used.
        Assert.True(expected == build(manager).ToJsonString(), name + ": " + build(Build()).ToJsonString());
    }

    /// <summary>
    /// While the socket runs, a sign-up uses up the photo flag. With the connection closed or
    /// failed the flag stays set.
    /// </summary>
    [Theory]
    [InlineData(SocketState.Running, false)]
    [InlineData(SocketState.Close, true)]
    [InlineData(SocketState.Error, true)]
    public void SignUp_clears_join_code_and_keeps_photo_flag_only_while_down(SocketState state, bool photoKept)
    {
        var manager = Build();
        SocketHandler.Inst.socketState = state;
        GS.Inst.isPhotoPic = true;
        GS.Inst.PlayWithFrndsJoinCode = "JOIN1";

        var ev = manager.FBSignUp("n", "f", "m", "FB", true, "", "signup");

        // The join code goes out as tb_id and is then cleared, so it must be read before it is
        // emptied. The value here shows that order.
        Assert.Equal("JOIN1", ev["data"]!["tb_id"]!.GetValue<string>());
        // The argument for from_upload is true, yet the event carries false while isPhotoPic is
        // set.
        Assert.False(ev["data"]!["from_upload"]!.GetValue<bool>());
        Assert.Equal("", GS.Inst.PlayWithFrndsJoinCode);
        Assert.Equal(photoKept, GS.Inst.isPhotoPic);
    }
}
