/*
 * Shows a table invitation and answers it. Awake finds the popup's fields by path and subscribes
 * to the invite event; the handler fills them, stores the table id in GS and starts Tick once a
 * second. The invitation ends by the accept button, the decline button or the countdown, and each
 * of these cancels Tick. Accepting reads the table id back from GS, so it relies on the handler
 * having run first.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;
using static Korvo.Game.Core.UiFields;

namespace Korvo.Game.Social;

/// <summary>
/// The invitation popup of the Ludo dashboard: who invites, the table's mode, fee and prize, and a countdown
/// after which the invitation declines itself. Accepting joins the table ("JFPT" with the table id in its colour
/// field); declining sends "RFPT".
/// </summary>
public sealed class InviteNotification : Behaviour
{
    public const string ChipsIcon = "DashBoard/ic_chips";
    public const string CoinsIcon = "DashBoard/ic_coins";

    public static InviteNotification? Inst { get => ClientContext.Current.Get<InviteNotification>(); set => ClientContext.Current.Set(value); }

    public new Text? Name;
    public Text? timerText;
    public Text? modeName;
    public Text? entryFees;
    public Text? winAmount;
    public Image? entryIcon;
    public Image? winIcon;
    public int TimerVal;
    /// <summary>
    /// The "_id" of the latest invitation; SocketEventManager reads it through Inst.
    /// </summary>
    public string RequestId = "";

    private IDisposable? _events;

    protected override void Awake()
    {
        Inst = this;
        _events = SocketEventReceiver.Inst?.Routes.On(SocketEventReceiver.LudoInvite, this, OnReceive_IFPT_Data);
        var popup = Node.Find("popup");
        Name = TextAt(popup, "Name");
        timerText = TextAt(popup, "timerBg/timer");
        modeName = TextAt(popup, "inviteInfoBG/Mode/modeNameText");
        entryFees = TextAt(popup, "inviteInfoBG/Entry/EntryText/Entrytxt");
        entryIcon = popup?.Find("inviteInfoBG/Entry/EntryText/icon")?.GetComponent<Image>();
        winAmount = TextAt(popup, "inviteInfoBG/Win/WinText/Wintxt");
        winIcon = popup?.Find("inviteInfoBG/Win/WinText/icon")?.GetComponent<Image>();
    }

    protected override void OnDestroy()
    {
        _events?.Dispose();
        // A newer popup may have taken Inst over, and its registration must survive this one's
        // end.
        if (Inst == this)
        {
            Inst = null;
        }
    }

    /// <summary>A Ludo invitation: the popup opens with its countdown.</summary>
    public void OnReceive_IFPT_Data(JsonObject data)
    {
        // A second invitation can arrive while the first is still counting; without this, two
        // repeating calls would take off two seconds every second.
        CancelInvoke(nameof(Tick));
        TimerVal = data.Int("remove_time");
        SetText(timerText, TimerVal.ToString(CultureInfo.InvariantCulture));
        InvokeRepeating(nameof(Tick), 1, 1);
        SetText(Name, data.Str("un"));
        SetText(winAmount, data.Str("win_prizes"));
        var mode = data.Str("mode_name");
        SetText(modeName, mode);
        SetText(entryFees, data.Str("bv"));
        LudoGameManager.Inst?.OpenPanelWithBlackBgAnim(Node);
        RequestId = data.Str("_id");
        // Fee and prize share one icon: chips when the mode is exactly "practice", coins for any
        // other mode.
        var icon = mode == "practice" ? ChipsIcon : CoinsIcon;
        if (entryIcon != null)
        {
            entryIcon.SpritePath = icon;
        }

        if (winIcon != null)
        {
            winIcon.SpritePath = icon;
        }

        // Kept in the shared game info, where OnClickAcceptButton picks it up for the join
        // request.
        GS.Inst.gameinfo.tabelId = data.Str("t_id");
    }

    public void OnClickAcceptButton()
    {
        SoundManager.PlayClick();
        // Without this the countdown would go on after accepting and send a decline at zero.
        CancelInvoke(nameof(Tick));
        LudoGameManager.Inst?.ClosePanelWithBlackBgAnim(Node);
        var gs = GS.Inst;
        gs.gameType = GS.GameType.CASHGAME;
        // With no friends panel or lobby present, its step is skipped and the join request is
        // still sent.
        if (PlayWithFriendsController.Inst is { } friends)
        {
            // The table information that answers opens the joiner's waiting room.
            friends.playerFriendState = PlayWithFriendsController.PlayerFriendState.Join;
        }

        if (LudoGameManager.Inst is { } lobby)
        {
            lobby.gameSelect = LudoGameManager.GameSelect.PlayerWithFriends;
        }

        SocketHandler.Inst.SendData(SocketEventManager.Inst.SEND_JFPT_DATA(gs.userinfo.ID, gs.gameinfo.tabelId));
    }

    public void OnClickDeclineButton()
    {
        SoundManager.PlayClick();
        Decline();
    }

    /// <summary>Shows the seconds left, then counts one down; at zero the invitation declines itself.</summary>
    public void Tick()
    {
        // The text is set before the subtraction. With "remove_time" 3 the popup opens at 3, the
        // ticks show 3, 2 and 1, and the third brings TimerVal to 0 and declines, three seconds
        // after opening; 0 is not shown. A start value of 0 declines on the first tick, as the
        // test is "at or below zero".
        SetText(timerText, TimerVal.ToString(CultureInfo.InvariantCulture));
        TimerVal -= 1;
        if (TimerVal <= 0)
        {
            Decline();
        }
    }

    /// <summary>
    /// Shared by the button and the countdown; the click sound stays in the button's handler, so a
    /// timeout makes none.
    /// </summary>
    private void Decline()
    {
        TimerVal = 0;
        CancelInvoke(nameof(Tick));
        LudoGameManager.Inst?.ClosePanelWithBlackBgAnim(Node);
        SocketHandler.Inst.SendData(SocketEventManager.Inst.SEND_RFPT_DATA());
    }

    /// <summary>
    /// Gives null when the parent, the path or the Text component is missing, so a changed layout
    /// does not throw here.
    /// </summary>
    private static Text? TextAt(Node? parent, string path) => parent?.Find(path)?.GetComponent<Text>();
}
