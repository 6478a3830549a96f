/*
 * Turns client actions into JSON requests: a builder takes its arguments, adds the player, table
 * and game values it needs from GS, and wraps them through Event as an "en" code with a "data"
 * object. The finished object is what SocketHandler.SendData emits. The sign-up builders also
 * change GS: SignUpDone empties the join code and may clear the photo flag, so building a sign-up
 * consumes that state even if the result is not sent. Awake has to run before a sign-up is built,
 * because SignUpHead copies the device texts it fills.
 */
using System.Text.Json.Nodes;
using Korvo.Platform.Behaviours;

namespace Korvo.Game.Core;

/// <summary>Builds every request the client sends: {"en": code, "data": {...}}. Builders never send.</summary>
public sealed partial class SocketEventManager : Behaviour
{
    /// <summary>
    /// The "!" only silences the compiler: before Awake has registered the component there is no
    /// instance to return.
    /// </summary>
    public static SocketEventManager Inst { get => ClientContext.Current.Get<SocketEventManager>()!; set => ClientContext.Current.Set(value); }

    /// <summary>
    /// Model and kind joined by a space, sent as "dc" in a sign-up; empty until Awake runs.
    /// </summary>
    public string DVCInfo = "";
    public string OSInfo = "";

    protected override void Awake()
    {
        Inst = this;
        var device = ClientServices.Platform.Device;
        DVCInfo = device.Model + " " + device.Kind;
        OSInfo = device.OSDescription;
    }

    /// <summary>
    /// A JsonNode can have only one parent, so data must be a fresh object; one that already sits
    /// in another event makes the assignment throw InvalidOperationException.
    /// </summary>
    private static JsonObject Event(string en, JsonObject data) => new() { ["en"] = en, ["data"] = data };

    /// <summary>
    /// Looked up at each use, so a builder sees the values GS holds at the moment of the call, not
    /// a copy taken in Awake.
    /// </summary>
    private static GS Gs => GS.Inst;

    // Values owned by the match and social components; each is filled by a partial implementation beside its
    // owner (LudoMatchController.dicenumber, InviteFriendsController.ListType, InviteNotification.RequestId).
    partial void LudoMatchController_dicenumber(ref int value);

    partial void InviteFriendsController_ListType(ref string value);

    partial void InviteNotification_RequestId(ref string value);

    /// <summary>
    /// Passes a local by ref for the partial method to overwrite. Without an implementation the
    /// compiler drops the call and the result stays 0.
    /// </summary>
    private int DiceNumber()
    {
        var v = 0;
        LudoMatchController_dicenumber(ref v);
        return v;
    }

    /// <summary>
    /// Works like DiceNumber; the result is "" when no implementation fills it.
    /// </summary>
    private string InviteListType()
    {
        var v = "";
        InviteFriendsController_ListType(ref v);
        return v;
    }

    /// <summary>
    /// Supplies the parameterless SEND_RFPT_DATA, again with "" as the fallback.
    /// </summary>
    private string InviteRequestId()
    {
        var v = "";
        InviteNotification_RequestId(ref v);
        return v;
    }

    // ---- sign-up ("SP")

    public JsonObject SignUp(string referCode, string userId, string pass, string type, string mobileNo, string mailId,
        string loginType, bool from_Upload)
    {
        // FID and GID come from the preferences, where SocketEventReceiver.SP stores them after an
        // "FB" or "google" sign-up reply.
        var data = SignUpHead(serialNumber: "", un: "", id: userId, pp: "", fid: GamePrefs.GetString("FID"),
            fromUpload: from_Upload);
        data["gid"] = GamePrefs.GetString("GID");
        data["oft"] = "";
        data["password"] = pass;
        data["type"] = type;
        data["ue"] = mailId;
        data["mobile_no"] = mobileNo;
        data["ult"] = loginType;
        data["rfc"] = referCode;
        // Sends the table held in gameinfo, whereas FBSignUp and GoogleSignUp send the join code
        // under this key.
        data["tb_id"] = Gs.gameinfo.tabelId;
        return SignUpDone(data);
    }

    public JsonObject FBSignUp(string username, string Fbid, string mailId, string loginType, bool from_Upload,
        string profileUrl, string type)
    {
        var data = SignUpHead(serialNumber: "", un: username, id: "", pp: profileUrl, fid: Fbid, fromUpload: from_Upload);
        data["gid"] = "";
        // SocketHandler.Masked stars out "oft" in the log. A value moved from here to another key
        // would be logged in clear unless that key joins MaskedFields.
        data["oft"] = Gs.AT;
        data["password"] = "";
        data["type"] = type;
        data["ue"] = mailId;
        data["mobile_no"] = "";
        data["ult"] = loginType;
        data["rfc"] = "";
        // Has to be read before SignUpDone empties the join code. With "AB12" stored, this request
        // carries tb_id "AB12" and the next one carries "".
        data["tb_id"] = Gs.PlayWithFrndsJoinCode;
        return SignUpDone(data);
    }

    public JsonObject GoogleSignUp(string AT, string googleId, string mailId, string loginType, bool from_Upload,
        string type, string UserName, string pp)
    {
        // AT travels as SerialNumber here while "oft" stays empty; both keys are masked in the
        // log.
        var data = SignUpHead(serialNumber: AT, un: UserName, id: "", pp: pp, fid: "", fromUpload: from_Upload);
        data["gid"] = googleId;
        data["oft"] = "";
        data["password"] = "";
        data["type"] = type;
        data["ue"] = mailId;
        data["mobile_no"] = "";
        data["ult"] = loginType;
        data["rfc"] = "";
        data["tb_id"] = Gs.PlayWithFrndsJoinCode;
        return SignUpDone(data);
    }

    /// <summary>
    /// Builds the fields the sign-up variants share; each caller then adds its own and finishes
    /// with SignUpDone. It must run while the join code is still set, since from_upload depends on
    /// it.
    /// </summary>
    private JsonObject SignUpHead(string serialNumber, string un, string id, string pp, string fid, bool fromUpload)
    {
        var cfg = Config_Server.Inst;
        // A pending join code overrides the caller's fromUpload: true with code "AB12" is sent as
        // false, true with an empty code as true.
        return new JsonObject
        {
            ["det"] = cfg.deviceTyp,
            ["DeviceId"] = Gs.DEVICE_ID,
            ["os"] = OSInfo,
            ["av"] = cfg.Version,
            ["speed"] = NetworkCheck.Speed,
            ["dc"] = DVCInfo,
            ["nwt"] = "",
            ["SerialNumber"] = serialNumber,
            ["un"] = un,
            ["_id"] = id,
            ["pp"] = pp,
            ["iv"] = "",
            ["fid"] = fid,
            ["from_upload"] = Gs.PlayWithFrndsJoinCode.Length == 0 && fromUpload,
        };
    }

    /// <summary>
    /// Last step of every sign-up builder, after the join code has been copied into data, because
    /// it clears that code for the next sign-up.
    /// </summary>
    private static JsonObject SignUpDone(JsonObject data)
    {
        Gs.PlayWithFrndsJoinCode = "";
        // A missing socket handler counts as None, which clears the photo flag below just as an
        // open connection does.
        var state = SocketHandler.Inst?.socketState ?? SocketState.None;
        // While the connection is closed or failed the photo flag survives, so code that runs
        // after the reconnect can still see it.
        if (state != SocketState.Close && state != SocketState.Error)
        {
            Gs.isPhotoPic = false;
        }

        return Event("SP", data);
    }

    // ---- Ludo lobby and match

    public JsonObject SEND_GMDS_DATA() => Event("GMDS", []);

    public JsonObject SEND_GWA_DATA(int maxSeat, int bootValue, bool teamUp, bool isAddField, string m_ID, bool from_PLUS)
    {
        var data = new JsonObject
        {
            ["game_id"] = Gs.gameinfo.gameId,
            ["mode_id"] = Gs.gameinfo.modeId,
            ["ms"] = maxSeat,
            ["bv"] = bootValue,
            ["from_plus"] = from_PLUS,
            ["is_teamup"] = teamUp,
        };
        // The key is left out entirely when not wanted, rather than sent as null or "".
        if (isAddField)
        {
            data["m_id"] = m_ID;
        }

        return Event("GWA", data);
    }

    public JsonObject SEND_FTAJ_DATA(int maxSeat, int bootValue, bool teamUp, string bootChooseId, string gameType,
        string token) => Event("FTAJ", new JsonObject
        {
            ["uid"] = Gs.userinfo.ID,
            ["gt"] = gameType,
            ["is_teamup"] = teamUp,
            ["bv"] = bootValue,
            ["ms"] = maxSeat,
            ["token"] = token,
        });

    public JsonObject SEND_CPT_DATA(int bootAmount, int maxSeat, string rn, string tokenColor) => Event("CPT", new JsonObject
    {
        ["uid"] = Gs.userinfo.ID,
        ["bv"] = bootAmount,
        ["ms"] = maxSeat,
        ["rn"] = rn,
        ["token"] = tokenColor,
    });

    /// <summary>
    /// The room value goes out under "code" here, while SEND_CPT_DATA sends its rn as "rn".
    /// </summary>
    public JsonObject SEND_JFPT_DATA(string rn, string tokenColor) => Event("JFPT", new JsonObject
    {
        ["uid"] = Gs.userinfo.ID,
        ["code"] = rn,
        ["token"] = tokenColor,
    });

    /// <summary>
    /// The table comes from gameinfo; SEND_PLAY_DATA sends the same two keys but takes the table
    /// from Gs.table_ID.
    /// </summary>
    public JsonObject SEND_PLAYL_DATA() => Event("PLAYL", new JsonObject
    {
        ["tbid"] = Gs.gameinfo.tabelId,
        ["ms"] = Gs.MaxPlayer,
    });

    public JsonObject SEND_RJT_DATA(string ID, string GameType) => Event("RJT", new JsonObject
    {
        ["_id"] = ID,
        ["gt"] = GameType,
    });

    /// <summary>
    /// The empty collection expression makes an empty JsonObject, so the event still carries
    /// "data": {}.
    /// </summary>
    public JsonObject SEND_GGML_DATA() => Event("GGML", []);

    /// <summary>
    /// Names the partner's seat only when it is not the user's turn and the partner has left;
    /// otherwise the user's own seat. That seat is -1 after a sign-up reply until something sets it
    /// again. The table is the one the sign-up reply stored for a rejoin.
    /// </summary>
    public JsonObject Send_RC() => Event("RC", new JsonObject
    {
        ["si"] = !Gs.UserTurn && Gs.Partner_Left ? Gs.PartnerIndex() : Gs.userinfo.Player_Seat,
        ["tbid"] = Gs.userinfo.Current_Table_ID,
    });

    /// <summary>
    /// Token numbers are one-based for callers and zero-based on the wire: tokenIndex 1 is sent as
    /// "kukari" 0, and 4 as 3. The dice value is fetched at build time through DiceNumber, so build
    /// the event before the dice number changes.
    /// </summary>
    public JsonObject SEND_MUK(int PlayerSI, int tokenIndex, bool CanKIll, int MoveMentIndex)
    {
        GameLog.Log("IS CAN KILL OR NOT EVENT SEND :::::" + CanKIll);
        return Event("MUK", new JsonObject
        {
            ["wk"] = CanKIll,
            ["dv"] = DiceNumber(),
            ["kukari"] = tokenIndex - 1,
        });
    }

    /// <summary>
    /// Same event code and token shift as SEND_MUK, with the "kill" list added.
    /// </summary>
    public JsonObject SEND_MUK_WITH_KILL(int PlayerSI, int tokenIndex, bool CanKIll, int OPlayerSI, int OTokenIndex,
        JsonArray KillAlldata)
    {
        GameLog.Log("IS CAN KILL OR NOT EVENT SEND :::::" + CanKIll);
        // KillAlldata becomes a child of this event, so the caller must hand over an array that
        // has no parent and build a new one for the next move.
        return Event("MUK", new JsonObject
        {
            ["wk"] = CanKIll,
            ["kukari"] = tokenIndex - 1,
            ["dv"] = DiceNumber(),
            ["kill"] = KillAlldata,
        });
    }

    public JsonObject Auto_Turn_UDAR(bool Isenable) => Event("UADR", new JsonObject { ["isAuto"] = Isenable });

    /// <summary>
    /// The reply's data is an array of phrases, which SocketEventReceiver.ReceiveData handles
    /// before it asks for an object.
    /// </summary>
    public JsonObject SEND_GACM_DATA() => Event("GACM", []);

    /// <summary>
    /// The table key is "t_id" here and in SEND_SEMOJI_DATA, not the "tbid" of the play requests.
    /// </summary>
    public JsonObject SEND_SMIT_DATA(string msg) => Event("SMIT", new JsonObject
    {
        ["t_id"] = Gs.gameinfo.tabelId,
        ["text"] = msg,
    });

    public JsonObject SEND_SEMOJI_DATA(string id) => Event("SEMOJI", new JsonObject
    {
        ["t_id"] = Gs.gameinfo.tabelId,
        ["eid"] = id,
    });

    public JsonObject SEND_LT_DATA() => Event("LT", new JsonObject { ["uid"] = Gs.userinfo.ID });

    public JsonObject SEND_MP_DATA() => Event("MP", new JsonObject { ["uid"] = Gs.userinfo.ID });

    /// <summary>
    /// The field name itself becomes the key, one setting per event: ("mu", 1) gives data {"mu":
    /// 1}.
    /// </summary>
    public JsonObject SendSettingEvent(string Field, int value) => Event("SETTING", new JsonObject { [Field] = value });

    public JsonObject SEND_PD_DATA() => Event("PD", new JsonObject { ["uid"] = Gs.userinfo.ID });

    // ---- friends and invitations

    public JsonObject SEND_GAFL_DATA(string Type, bool fromGame) => Event("GAFL", new JsonObject
    {
        ["from_game"] = fromGame,
        ["type"] = Type,
    });

    /// <summary>
    /// The list type is read from its owner when the event is built, so it reflects the list chosen
    /// at that moment.
    /// </summary>
    public JsonObject SEND_IFPT_DATA(string Rid) => Event("IFPT", new JsonObject
    {
        ["RuId"] = Rid,
        ["type"] = InviteListType(),
        ["tbid"] = Gs.gameinfo.tabelId,
    });

    /// <summary>
    /// Answers the request the invitation component currently holds; use the overload to name
    /// another one.
    /// </summary>
    public JsonObject SEND_RFPT_DATA() => SEND_RFPT_DATA(InviteRequestId());

    public JsonObject SEND_RFPT_DATA(string re_ID) => Event("RFPT", new JsonObject { ["request_id"] = re_ID });

    // ---- Tambola

    public JsonObject SEND_GAT_DATA() => Event("GAT", []);

    public JsonObject SEND_FTAJT_DATA(int ticketNumber, int ticketFee, string mode) => Event("FTAJT", new JsonObject
    {
        ["ticket"] = ticketNumber,
        ["bv"] = ticketFee,
        ["mode"] = mode,
    });

    public JsonObject SEND_UCN_DATA(int number, bool state) => Event("UCN", new JsonObject
    {
        ["no"] = number,
        ["state"] = state,
    });

    public JsonObject SEND_CLAIM_DATA(int chips, string winCombination) => Event("CLAIM", new JsonObject
    {
        ["chips"] = chips,
        ["claim"] = winCombination,
    });

    public JsonObject SEND_LTT_DATA() => Event("LTT", new JsonObject { ["uid"] = Gs.userinfo.ID });

    public JsonObject SEND_CPTT_DATA(int ticketValue, int maxSeat, string rn, string PartyName) => Event("CPTT", new JsonObject
    {
        ["uid"] = Gs.userinfo.ID,
        ["bv"] = ticketValue,
        ["ms"] = maxSeat,
        ["rn"] = rn,
        ["pn"] = PartyName,
    });

    /// <summary>
    /// As in SEND_JFPT_DATA, rn is sent as "code"; this variant also carries the ticket value as
    /// "bv".
    /// </summary>
    public JsonObject SEND_JFPTT_DATA(int ticketValue, string rn) => Event("JFPTT", new JsonObject
    {
        ["uid"] = Gs.userinfo.ID,
        ["bv"] = ticketValue,
        ["code"] = rn,
    });

    public JsonObject SEND_PLAY_DATA() => Event("PLAY", new JsonObject
    {
        ["tbid"] = Gs.table_ID,
        ["ms"] = Gs.MaxPlayer,
    });

    /// <summary>
    /// The table is the caller's, not one stored in GS, so GS need not know it yet.
    /// </summary>
    public JsonObject SEND_JPT_DATA(string tb_id, int bv) => Event("JPT", new JsonObject
    {
        ["tbid"] = tb_id,
        ["bv"] = bv,
    });

    /// <summary>
    /// Like SEND_JPT_DATA it takes the table from the caller, and adds the request being answered
    /// and s_id under "s".
    /// </summary>
    public JsonObject SEND_ATR_DATA(string re_ID, string s_id, string tb_id, int bv) => Event("ATR", new JsonObject
    {
        ["tbid"] = tb_id,
        ["request_id"] = re_ID,
        ["s"] = s_id,
        ["bv"] = bv,
    });
}
