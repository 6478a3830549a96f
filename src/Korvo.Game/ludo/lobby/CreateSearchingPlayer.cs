using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Korvo.Game.Social;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;
using static Korvo.Game.Core.UiFields;

namespace Korvo.Game.Ludo.Lobby;

/// <summary>
/// The creator's waiting room ("PlayerFindingScreenCreate"): the room code with its share button, the entry fee,
/// the players seated so far, the countdown the server gives ("PTT": a text stepped every second and a bar
/// drawn every frame), the time-over popup ("PVT_T_R") and "Play".
/// </summary>
public sealed class CreateSearchingPlayer : Behaviour, IWaitingRoomCountdown
{
    public const string ShareText = "Hey! Come join my game in Ludo Korvo. Enter my room code : ";
    public const string ShareSubject = "Room Join Code";

    public static CreateSearchingPlayer? Inst { get => ClientContext.Current.Get<CreateSearchingPlayer>(); set => ClientContext.Current.Set(value); }

    public Text? entryAmountText;
    public Text? codeText;
    public Text? player1;
    public Text? player2;
    public Text? player3;
    public Text? player4;
    public IMGLoader? p1PP;
    public IMGLoader? p2PP;
    public IMGLoader? p3PP;
    public IMGLoader? p4PP;
    public string randomString = "";
    public Image? playeBtn;
    public Coroutine? cancleTimer;

    /// <summary>Countdown bar, text, panel and the time-over popup (set in the screen design).</summary>
    public Image? timerFill;
    public Text? timerText;
    public Node? timerObject;
    public Node? timerOverObject;

    public int Startsec;

    /// <summary>The wall clock (UTC) the pause and resume of the countdown measure with.</summary>
    public Func<DateTime> UtcNow = () => DateTime.UtcNow;

    private WaitingRoomSlots _slots = null!;
    private IDisposable? _events;

    int IWaitingRoomCountdown.Startsec => Startsec;

    protected override void Awake()
    {
        Inst = this;
        LudoReconnection.Inst?.Hooks.SetWaitingRoom(this, this);
        _events = SocketEventReceiver.Inst?.Routes.On(
            this,
            ("PTT", OnReceivePTT_StartTimers),
            ("PVT_T_R", _ => OnReceivePTT_T_R_Event()));
        var bg = Node.Find("BG");
        entryAmountText = bg?.Find("EntryAmountText")?.GetComponent<Text>();
        var code = bg?.Find("RoomCodeBg");
        codeText = code is { ChildCount: > 0 } ? code.GetChild(0).GetComponent<Text>() : null;
        playeBtn = bg?.Find("PlayBtn")?.GetComponent<Image>();
        _slots = new WaitingRoomSlots(bg);
        (player1, player2, player3, player4) = (_slots.Name(1), _slots.Name(2), _slots.Name(3), _slots.Name(4));
        (p1PP, p2PP, p3PP, p4PP) = (_slots.Picture(1), _slots.Picture(2), _slots.Picture(3), _slots.Picture(4));
    }

    protected override void OnDestroy()
    {
        _events?.Dispose();
        if (Inst == this)
        {
            Inst = null;
        }
    }

    // ---- room

    /// <summary>Shows the code made by "Create" and the fee.</summary>
    public void setRandomstring(string fee)
    {
        SetText(codeText, randomString);
        SetText(entryAmountText, "Entry Amount : " + fee);
    }

    public void setPlayerName(int seat, string name, string url, string loginType) => _slots.Fill(seat, name, url, loginType);

    public void seBootValue(string text) => SetText(entryAmountText, "Entry Amount : " + text);

    /// <summary>Two or more are seated; the "Play" button stays as the design made it.</summary>
    public void enablePlayeBtn()
    {
    }

    public void resetData() => _slots.Reset();

    /// <summary>The buttons "Share", "Play" and "Invite".</summary>
    public void onSelectButton(string name)
    {
        SoundManager.PlayClick();
        switch (name)
        {
            case "Share":
                ShareController.Inst?.Share(ShareText + randomString, ClientContext.Current.Settings.StorePageUrl, ShareSubject);
                break;
            case "Play":
                LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
                SocketHandler.Inst.SendData(SocketEventManager.Inst.SEND_PLAYL_DATA());
                break;
            case "Invite":
                InviteFriendsController.Inst?.Open();
                break;
        }
    }

    // ---- countdown

    /// <summary>"PTT": the countdown in seconds; a joiner's phone shows none.</summary>
    public void OnReceivePTT_StartTimers(JsonObject data)
    {
        if (PlayWithFriendsController.Inst is not { playerFriendState: PlayWithFriendsController.PlayerFriendState.Create })
        {
            return;
        }

        stopTimer();
        var sec = data.Int("time");
        cancleTimer = StartCoroutine(CountdownBar(sec));
        SetGameStartTxt(sec);
        PanelAnim.Show(timerObject);
    }

    /// <summary>Stops the countdown bar (the text's repetition is left to the next start).</summary>
    public void stopTimer()
    {
        if (cancleTimer != null)
        {
            StopCoroutine(cancleTimer);
            cancleTimer = null;
        }

        if (timerFill != null)
        {
            timerFill.FillAmount = 1;
        }
    }

    public void SetGameStartTxt(int sec)
    {
        CancelInvoke(nameof(SetTime));
        SetText(timerText, sec.ToString(CultureInfo.InvariantCulture) + "S");
        Startsec = sec;
        InvokeRepeating(nameof(SetTime), 1, 1);
    }

    public void SetTime()
    {
        Startsec -= 1;
        if (Startsec < 0)
        {
            Startsec = 0;
            CancelInvoke(nameof(SetTime));
            PanelAnim.Hide(timerObject);
        }

        SetText(timerText, Startsec.ToString(CultureInfo.InvariantCulture) + "S");
    }

    /// <summary>The app pauses: the countdown stops and what is left is kept with the time ("startSec", "Timer").</summary>
    public void SavePausedCountdown()
    {
        stopTimer();
        GamePrefs.SetInt("startSec", Startsec);
        GamePrefs.SetString("Timer", UtcNow().ToString("O", CultureInfo.InvariantCulture));
    }

    /// <summary>The app resumes on the dashboard: the creator's countdown goes on, less the time away.</summary>
    public void DisplayCurrentSec()
    {
        LudoLoading.Inst?.CloseLoadingScreen();
        if (!PanelAnim.IsShown(Node))
        {
            return;
        }

        if (!DateTime.TryParse(GamePrefs.GetString("Timer"), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var paused))
        {
            GameLog.Error("countdown not resumed: no pause time stored");
            return;
        }

        var elapsed = (int)Math.Floor((UtcNow() - paused.ToUniversalTime()).TotalSeconds);
        var left = GamePrefs.GetInt("startSec") - elapsed;
        stopTimer();
        cancleTimer = StartCoroutine(CountdownBar(left));
        SetGameStartTxt(left);
    }

    private IEnumerator CountdownBar(int sec)
    {
        if (timerFill == null)
        {
            yield break;
        }

        timerFill.Enabled = true;
        timerFill.FillAmount = 1;
        float t = 0;
        while (t <= sec)
        {
            t += Time.DeltaTime;
            timerFill.FillAmount = sec <= 0 ? 0 : Math.Clamp(1 - (t / sec), 0, 1);
            yield return null;
        }
    }

    // ---- time over

    /// <summary>"PVT_T_R": the room closed unstarted; the time-over popup opens.</summary>
    public void OnReceivePTT_T_R_Event()
    {
        LudoLoading.Inst?.CloseLoadingScreen();
        LudoGameManager.Inst?.OpenPanelWithAnim(timerOverObject?.Find("BG"));
        PanelAnim.Show(timerOverObject);
    }

    /// <summary>The time-over popup's back button: the popup and the waiting room close. Nothing is sent.</summary>
    public void onClickTimerOverBackBtn()
    {
        SoundManager.PlayClick();
        var lobby = LudoGameManager.Inst;
        lobby?.ClosePanelWithAnim(timerOverObject?.Find("BG"));
        PanelAnim.Hide(timerOverObject);
        var joined = PlayWithFriendsController.Inst is { playerFriendState: PlayWithFriendsController.PlayerFriendState.Join };
        var room = joined ? JoinSearchingPlayer.Inst?.Node : Node;
        lobby?.ClosePanelWithAnim(room?.Find("BG"));
        PanelAnim.Hide(room);
        PanelAnim.Hide(room?.Find("BackToHome"));
        stopTimer();
        CancelInvoke(nameof(SetTime));
        resetData();
        JoinSearchingPlayer.Inst?.resetData();
    }
}
