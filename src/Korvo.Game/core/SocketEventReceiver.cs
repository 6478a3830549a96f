using System.Collections;
using System.Text.Json.Nodes;
using Korvo.Platform.Behaviours;

namespace Korvo.Game.Core;

/// <summary>
/// Routes every object the server sends to the handler that owns its event code. Handles the sign-up reply,
/// settings, alerts, the low-balance notice and screen switches itself; every other code goes to the handler a
/// screen's component has registered in <see cref="Routes"/> while it lives.
/// </summary>
/// <remarks>
/// A code nothing handles on the current screen (its screen is not open, or its feature is not built) is logged
/// once per screen and ignored.
/// </remarks>
public sealed class SocketEventReceiver : Behaviour
{
    public static SocketEventReceiver Inst { get => ClientContext.Current.Get<SocketEventReceiver>()!; set => ClientContext.Current.Set(value); }

    /// <summary>Route key of the private Tambola room's alert popup, which shows "WC" while Tambola is selected.</summary>
    public const string TambolaRoomAlert = "WC:TambolaRoom";

    /// <summary>Route key of the private Ludo table's alert popup, which shows "WC" otherwise.</summary>
    public const string LudoTableAlert = "WC:LudoTable";

    /// <summary>
    /// Route key of the Ludo invitation popup: "IFPT" goes there while "LudoDashBoard" is the active screen, and to
    /// the Tambola room screen (which registers "IFPT" itself) on every other screen.
    /// </summary>
    public const string LudoInvite = "IFPT:LudoInvite";

    /// <summary>Distinct unhandled codes logged per screen; one line then says that further ones are not.</summary>
    public const int UnhandledLogLimit = 40;

    /// <summary>The rows of the own Tambola tickets as received (arrays; empty objects before the first ticket).</summary>
    public JsonNode topLine = new JsonObject();
    public JsonNode middleLine = new JsonObject();
    public JsonNode threeLine = new JsonObject();
    public JsonNode topLine1 = new JsonObject();
    public JsonNode middleLine1 = new JsonObject();
    public JsonNode threeLine1 = new JsonObject();
    public JsonNode topLine2 = new JsonObject();
    public JsonNode middleLine2 = new JsonObject();
    public JsonNode threeLine2 = new JsonObject();
    public JsonNode User_check = new JsonObject();
    public bool isLTSend;
    public bool isCN;

    private readonly Dictionary<string, Action<JsonObject>> _table;
    private readonly HashSet<string> _unhandled = new(StringComparer.Ordinal);
    private string? _unhandledScreen;
    private bool _unhandledOverflow;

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
            ["GACM"] = _ => GameLog.Error("\"GACM\" without its phrase list ignored"),
            ["TAD"] = d =>
            {
                LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
                Route("TAD", d);
            },
            ["CN"] = CN,
            ["IFPT"] = d => Route(ClientServices.ActiveScreen == "LudoDashBoard" ? LudoInvite : "IFPT", d),
        };

        // Ludo lobby, private tables, social, Ludo match, Tambola table, match, rooms and dashboard.
        foreach (var code in (string[])["GMDS", "GWA", "MP", "PTT", "PVT_T_R", "PD", "GAFL", "SEMOJI", "SMIT", "JT",
                     "GTI", "RJT_GTI", "UTS", "RC", "MUK", "KUK", "TUT", "LT", "WD", "GTIT", "JTT", "TADT", "CLAIM", "WINT",
                     "LTT", "WFP", "DJB", "REPT", "GAT"])
        {
            _table[code] = d => Route(code, d);
        }
    }

    /// <summary>The event codes this dispatcher routes.</summary>
    public IReadOnlyCollection<string> Codes => _table.Keys;

    /// <summary>The handlers the live screens' components have registered.</summary>
    public EventRoutes Routes { get; } = new();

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
                Route(code, phrases);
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
            Route(code, data);
        }

        if (_table.TryGetValue(code, out var action))
        {
            Run(code, action, data);
        }
        else if (code != "RJTT")
        {
            Unhandled(code, known: false);
        }
    }

    /// <summary>Runs the handler registered for the key, or logs that there is none.</summary>
    private void Route(string key, JsonNode data)
    {
        if (!Routes.TryGet(key, out var route))
        {
            Unhandled(key, known: true);
            return;
        }

        switch (route.Handler, data)
        {
            case (Action<JsonObject> handler, JsonObject obj):
                Run(key, handler, obj);
                break;
            case (Action<JsonArray> handler, JsonArray list):
                Run(key, _ => handler(list), []);
                break;
            default:
                GameLog.Error("\"" + key + "\" ignored: its data is not what " + route.Owner.GetType().Name + " handles");
                break;
        }
    }

    /// <summary>Logs a code nothing handles, once per code on each screen.</summary>
    private void Unhandled(string code, bool known)
    {
        var screen = ClientServices.ActiveScreen;
        if (screen != _unhandledScreen)
        {
            _unhandledScreen = screen;
            _unhandled.Clear();
            _unhandledOverflow = false;
        }

        if (_unhandledOverflow || _unhandled.Contains(code))
        {
            return;
        }

        if (_unhandled.Count == UnhandledLogLimit)
        {
            _unhandledOverflow = true;
            GameLog.Error("more unhandled event codes on \"" + screen + "\"; not logging further ones");
            return;
        }

        _unhandled.Add(code);
        var shown = code.Length <= 40 ? code : code[..40] + "…";
        GameLog.Error(known
            ? "\"" + shown + "\" ignored: nothing handles it on \"" + screen + "\" (logged once per screen)"
            : "\"" + shown + "\" ignored: unknown event code (logged once per screen)");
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
        data.Str("msg");
        Route(GS.Inst.gameSelection == GS.GameSelection.Tambola ? TambolaRoomAlert : LudoTableAlert, data);
    }

    private void IC(JsonObject data)
    {
        GameLog.Log("__212_________ICCCCC________________" + data.ToJsonString());
        LudoLoading.Inst?.CloseLoadingScreen();
        var screen = ClientServices.ActiveScreen;
        if (screen is "LudoDashBoard" or "TambolaDashBoard")
        {
            // The dashboard's manager shows its not-enough-chips panel.
            Route("IC", data);
        }
    }

    private void CN(JsonObject data)
    {
        if (isCN)
        {
            return;
        }

        GameLog.Log("get_____CNN__________");
        Route("CN", data);
        LudoLoading.Inst?.CloseLoadingScreen();
    }
}
