using System.Collections;
using System.Text.Json.Nodes;
using Korvo.Platform.Behaviours;

namespace Korvo.Game.Core;

/// <summary>
/// Routes every object the server sends to the handler that owns its event code. Handles the sign-up reply,
/// settings, alerts, the low-balance notice and screen switches itself.
/// </summary>
/// <remarks>
/// The rows owned by the match, lobby, social and Tambola components call the partial methods declared in
/// SocketEventReceiver.Routes.cs; each is implemented beside its owner. A row whose owner is not built yet is
/// ignored, like an unknown code.
/// </remarks>
public sealed partial class SocketEventReceiver : Behaviour
{
    public static SocketEventReceiver Inst { get => ClientContext.Current.Get<SocketEventReceiver>()!; set => ClientContext.Current.Set(value); }

    public JsonObject topLine = [];
    public JsonObject middleLine = [];
    public JsonObject threeLine = [];
    public JsonObject topLine1 = [];
    public JsonObject middleLine1 = [];
    public JsonObject threeLine1 = [];
    public JsonObject topLine2 = [];
    public JsonObject middleLine2 = [];
    public JsonObject threeLine2 = [];
    public JsonObject User_check = [];
    public bool isLTSend;
    public bool isCN;

    private readonly Dictionary<string, Action<JsonObject>> _table;

    public SocketEventReceiver()
    {
        _table = new Dictionary<string, Action<JsonObject>>(StringComparer.Ordinal)
        {
            ["SP"] = SP,
            ["SETTING"] = SET_SETTING_DATA,
            ["WC"] = WC,
            ["IC"] = IC,
            ["RTS"] = _ => LudoLoading.Inst?.CloseLoadingScreen(),
            ["PSCO"] = _ => ClientServices.LoadScreen("LudoPlay"),
            ["PSCOT"] = _ => ClientServices.LoadScreen("TambolaPlay"),
            ["GMDS"] = d => LudoGameManager_OnRecieve_GMDS_Data(d),
            ["GWA"] = d => LudoGameManager_OnRecieve_GWA_Data(d),
            ["MP"] = d => LudoStatictisController_OnReceiveMPData(d),
            ["PTT"] = d => CreateSearchingPlayer_OnReceivePTT_StartTimers(d),
            ["PVT_T_R"] = _ => CreateSearchingPlayer_OnReceivePTT_T_R_Event(),
            ["PD"] = d => CoinStoreController_OnReceive_PD_Event(d),
            ["GAFL"] = d => InviteFriendsController_OnReceive_GAFL_DATA(d),
            ["GACM"] = _ => GameLog.Error("\"GACM\" without its phrase list ignored"),
            ["SEMOJI"] = d => LudoEmojiController_OnReceiveEmojiEvent(d),
            ["SMIT"] = d => GameManager_OnReceiveSMIT(d),
            ["JT"] = d => setJTData(d),
            ["GTI"] = d => Set_GTI_Data(d),
            ["RJT_GTI"] = d => Start_RJT_GTI_SET(d),
            ["TAD"] = d =>
            {
                LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
                TAD_DATA_SET(d);
            },
            ["UTS"] = d => UTS_Set_Data(d),
            ["RC"] = d => RC_Set_Data(d),
            ["MUK"] = d => MUK_SET_DATA(d),
            ["KUK"] = d => KUK_SET(d),
            ["TUT"] = _ => LudoMatchController_RESET_turn(),
            ["LT"] = d => LudoMatchController_RemovePlayerWhenDisconnect(d.Int("si")),
            ["WD"] = d => GameManager_OnReceiveWinnerevent(d),
            ["GTIT"] = d => GTIT_Data(d),
            ["JTT"] = d => setJTTData(d),
            ["TADT"] = d => TADT_DATA_SET(d),
            ["CN"] = CN,
            ["CLAIM"] = d => TambolaMatchController_OnReceiveCLAIM(d),
            ["WINT"] = d => TambolaMatchController_OnReceiveWINT(d),
            ["LTT"] = d => TambolaMatchController_OnReceiveLTT(d),
            ["IFPT"] = d => TambolaCreateJoinController_onReceiveIFPTEvent(d),
            ["WFP"] = d => TambolaCreateJoinController_onReceiveWFPEvent(d),
            ["DJB"] = _ => TambolaCreateJoinController_onReceive_DJB_Event(),
            ["REPT"] = _ => TambolaCreateJoinController_onReceive_RFPT_Event(),
            ["GAT"] = d => TambolaGameManager_OnReceiveGAT(d),
        };
    }

    /// <summary>The event codes this dispatcher routes.</summary>
    public IReadOnlyCollection<string> Codes => _table.Keys;

    protected override void Awake()
    {
        if (Inst != null && !Inst.IsDestroyed)
        {
            return;
        }

        Inst = this;
        SocketHandler.AddOnSocketResponse(ReceiveData);
    }

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            SocketHandler.RemoveOnSocketResponse(ReceiveData);
            Inst = null!;
        }
    }

    /// <summary>Hands the event's data to the handler of its code. A handler that fails stops where it failed.</summary>
    public void ReceiveData(JsonObject ev)
    {
        string code;
        JsonObject data;
        try
        {
            code = ev.Str("en");
            if (code == "GACM" && ev["data"] is JsonArray phrases)
            {
                // The chat phrases arrive as an array, the one event whose data is not an object.
                Run(code, _ => ChatScreenController_OnReceive_MsgCell(phrases), []);
                return;
            }

            data = ev.Obj("data");
        }
        catch (Exception ex) when (ex is MissingFieldException or FormatException)
        {
            GameLog.Error("event without code or data ignored: " + ex.Message);
            return;
        }

        if (code == "RJTT")
        {
            GameLog.Log("EN_my goddD___________________________" + data.ToJsonString());
            Run(code, d => set_RJTT_GTI_Data(d), data);
        }

        if (_table.TryGetValue(code, out var action))
        {
            Run(code, action, data);
        }
    }

    private static void Run(string code, Action<JsonObject> action, JsonObject data)
    {
        try
        {
            action(data);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            GameLog.Error("\"" + code + "\" handler stopped: " + ex.Message);
        }
    }

    /// <summary>Loads a screen after 0.3 s of game time.</summary>
    public IEnumerator loadScene(string name)
    {
        yield return new WaitForSeconds(0.3f);
        ClientServices.LoadScreen(name);
    }

    private void SP(JsonObject data)
    {
        var gs = GS.Inst;
        var tbid = data.Str("tbid");
        isLTSend = false;
        gs.userinfo.ID = data.Str("_id");
        gs.userinfo.Ult = data.Str("ult");
        gs.userinfo.Chips = data.Double("chips");
        gs.userinfo.Name = data.Str("un");
        gs.userinfo.PicUrl = data.Str("pp");
        gs.userinfo.Player_Seat = -1;

        GamePrefs.SetString("ULT", data.Str("ult"));
        if (gs.userinfo.Ult == "FB")
        {
            GamePrefs.SetString("FID", data.Str("fid"));
        }
        else if (gs.userinfo.Ult == "google")
        {
            GamePrefs.SetString("GID", data.Str("gid"));
        }

        LoginProccess.Ult = GamePrefs.GetString("ULT");

        GameLog.Log("UID " + GamePrefs.GetString("UID"));
        GameLog.Log("ULT " + gs.userinfo.Ult);
        GameLog.Log("PP " + gs.userinfo.PicUrl);
        GameLog.Log("Level " + (data.Has("level") ? data.Str("level") : ""));
        GameLog.Log("APP_PAUSE " + GamePrefs.GetString("APP_PAUSE"));

        if (tbid.Length > 0)
        {
            gs.isCanRejoin = true;
            gs.userinfo.Current_Table_ID = tbid;
            gs.userinfo.Game_Type = data.Str("gt");
            gs.userinfo.ID = data.Str("_id");
            if (GamePrefs.GetString("APP_PAUSE") == "F")
            {
                GameLog.Log("APP_PAUSE " + GamePrefs.GetString("APP_PAUSE"));
                if (gs.gameSelection == GS.GameSelection.Tambola)
                {
                    isCN = true;
                    ClientServices.LoadScreen("TambolaPlay");
                }
                else
                {
                    gs.gameMode = GS.GameMode.CLASSIC;
                    ClientServices.LoadScreen("LudoPlay");
                }

                LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
                return;
            }

            isLTSend = true;
        }
        else
        {
            LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
        }

        StartCoroutine(loadScene("GameSelection"));
    }

    /// <summary>Applies the first settings field the server sent.</summary>
    public void SET_SETTING_DATA(JsonObject data)
    {
        foreach (var (field, key) in SettingKeys)
        {
            if (data.Has(field))
            {
                GamePrefs.SetInt(key, data.Str(field) == "1" ? 1 : 0);
                return;
            }
        }
    }

    private static readonly (string Field, string Key)[] SettingKeys =
    [
        ("mu", "MUSIC"),
        ("su", "SOUND"),
        ("vibrate", "VIBRATE"),
        ("p_notification", "p_notification"),
    ];

    private void WC(JsonObject data)
    {
        LudoLoading.Inst?.CloseLoadingScreen();
        var msg = data.Str("msg");
        if (GS.Inst.gameSelection == GS.GameSelection.Tambola)
        {
            TambolaCreateJoinController_openAlertPopup(msg);
        }
        else
        {
            PlayWithFriendsController_openAlertPopup(msg);
        }
    }

    private void IC(JsonObject data)
    {
        GameLog.Log("__212_________ICCCCC________________" + data.ToJsonString());
        LudoLoading.Inst?.CloseLoadingScreen();
        var screen = ClientServices.ActiveScreen;
        if (screen == "LudoDashBoard")
        {
            LudoGameManager_OnReceiveIC_CHIPS();
        }
        else if (screen == "TambolaDashBoard")
        {
            TambolaGameManager_OnReceiveIC_CHIPS();
        }
    }

    private void CN(JsonObject data)
    {
        if (isCN)
        {
            return;
        }

        GameLog.Log("get_____CNN__________");
        TambolaMatchController_OnReceiveCN(data);
        LudoLoading.Inst?.CloseLoadingScreen();
    }
}
