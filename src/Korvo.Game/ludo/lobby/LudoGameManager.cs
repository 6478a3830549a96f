using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Korvo.Game.Ludo.Match;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.Game.Ludo.Lobby;

/// <summary>
/// The Ludo dashboard: the header, the buttons that open its panels, the exit prompt, the not-enough-chips popup,
/// the lobby replies "GMDS", "GWA" and "IC", the table information "GTI" and "JT" while this player waits for
/// a table, and the panel animations the lobby panels share.
/// </summary>
/// <remarks>
/// The panels of the private tables, online matchmaking and offline set-up hook in through the partial methods
/// below, implemented beside their components.
/// </remarks>
public sealed partial class LudoGameManager : Behaviour
{
    public const string CreateWaitingRoom = "PlayerFindingScreenCreate";
    public const string JoinWaitingRoom = "PlayerFindingScreenJoin";

    public static LudoGameManager? Inst { get => ClientContext.Current.Get<LudoGameManager>(); set => ClientContext.Current.Set(value); }

    public Node? localScreen;
    public Node? computerScreen;
    public Node? onlineMultiplayer;
    public Node? playWithFriends;
    public Node? settingScreen;
    public Node? stasticsScreen;
    public Node? exitPopUp;
    public Node? exitPopUpBG;
    public Node? gameTypeSelection;
    public Node? singleMode;
    public Node? teamUpMode;
    public Node? computerSelection;
    public Node? onlineSelection;
    public Node? playwithfriendsSelection;
    public Node? settingBG;
    public Node? staticticBG;
    public Node? selectPlayerInPlayFriends;
    public Image? twoPlayerBtn;
    public Image? threePlayerBtn;
    public Image? fourPlayerBtn;
    public Text? userName;
    public Text? userChips;

    /// <summary>The not-enough-chips popup (set in the screen design); its child "BG" is the animated body.</summary>
    public Node? chipsOver;

    /// <summary>Images of the dashboard's sound and vibration toggles (set in the screen design).</summary>
    public Image? Soundbtn;
    public Image? VibrateBtn;

    /// <summary>The panel the back-to-home button closes: the one opened last.</summary>
    public Node? backToHomeSelection;

    public GameSelect gameSelect;

    /// <summary>The private-table waiting room "GTI" and "JT" fill, set by the private-table panel; none until it is built.</summary>
    public IWaitingRoom? WaitingRoom { get; set; }

    private IDisposable? _events;

    public enum GameSelect
    {
        Local = 0,
        Online = 1,
        Computer = 2,
        PlayerWithFriends = 3,
    }

    // ---- hooks of the panels built later (private tables, matchmaking)

    partial void OnlineController_changeSelectedPlayersButton(string players);

    partial void PlayWithFriendsController_changeSelectedPlayersButton(string players);

    partial void OnlineController_setBootValue(string win);

    partial void PlayWithFriendsController_setBootValue(string win);

    partial void CreateSearchingPlayer_stopTimer();

    partial void CreateSearchingPlayer_resetData();

    partial void JoinSearchingPlayer_resetData();

    protected override void Awake()
    {
        Inst = this;
        _events = SocketEventReceiver.Inst?.Routes.On(
            this,
            ("GMDS", OnRecieve_GMDS_Data),
            ("GWA", OnRecieve_GWA_Data),
            ("IC", _ => OnReceiveIC_CHIPS()),
            ("GTI", TableJoinEvents.Set_GTI_Data),
            ("JT", TableJoinEvents.setJTData));
        localScreen = Find("LocalScreen");
        computerScreen = Find("ComputerScreen");
        onlineMultiplayer = Find("PlayOnlineScreen");
        playWithFriends = Find("PlayWithFriendsScreen");
        settingScreen = Find("SettingScreen");
        stasticsScreen = Find("StatictisScreen");
        exitPopUp = Find("ExitToLobby");
        exitPopUpBG = exitPopUp?.Find("BG");
        gameTypeSelection = localScreen?.Find("SelectGame");
        singleMode = localScreen?.Find("SelectPlayerForSingleType");
        teamUpMode = localScreen?.Find("SelectPlayerForTeamUp");
        computerSelection = computerScreen?.Find("BG");
        onlineSelection = onlineMultiplayer?.Find("BG");
        playwithfriendsSelection = playWithFriends?.Find("BG");
        settingBG = settingScreen?.Find("BG");
        staticticBG = stasticsScreen?.Find("BG");
        selectPlayerInPlayFriends = playWithFriends?.Find("PlayerSelect");
        twoPlayerBtn = Find("PlayerSelect/PlayerSelection/TwoPlayer/SelectBtn")?.GetComponent<Image>();
        threePlayerBtn = Find("PlayerSelect/PlayerSelection/ThreePlayer/SelectBtn")?.GetComponent<Image>();
        fourPlayerBtn = Find("PlayerSelect/PlayerSelection/FourPlayer/SelectBtn")?.GetComponent<Image>();
        userName = Find("Header/UserName/NameText")?.GetComponent<Text>();
        userChips = Find("Header/UserCoins/CoinText")?.GetComponent<Text>();

        if (userName != null)
        {
            userName.Content = GS.Inst.userinfo.Name;
        }

        if (userChips != null)
        {
            userChips.Content = BasicStuff.ShortNumber(GS.Inst.userinfo.Chips);
        }
    }

    protected override void OnDestroy()
    {
        _events?.Dispose();
        if (Inst == this)
        {
            Inst = null;
        }
    }

    protected override void Update()
    {
        if (Host!.BackPressedThisFrame && exitPopUp != null && !PanelAnim.IsShown(exitPopUp))
        {
            PanelAnim.Show(exitPopUp);
            OpenPanelWithAnim(exitPopUpBG);
        }
    }

    // ---- buttons

    public void onClickButtons(string name)
    {
        SoundManager.PlayClick();
        switch (name)
        {
            case "LocalMultiplayer":
                gameSelect = GameSelect.Local;
                OpenLobbyScreen(localScreen, gameTypeSelection);
                break;
            case "Computer":
                gameSelect = GameSelect.Computer;
                OpenLobbyScreen(computerScreen, computerSelection);
                break;
            case "OnlineMultiplayer":
                gameSelect = GameSelect.Online;
                OpenLobbyScreen(onlineMultiplayer, onlineSelection);
                Send(SocketEventManager.Inst.SEND_GMDS_DATA());
                break;
            case "PlayWithFriends":
                gameSelect = GameSelect.PlayerWithFriends;
                OpenLobbyScreen(playWithFriends, selectPlayerInPlayFriends);
                break;
            case "Setting":
                OpenLobbyScreen(settingScreen, settingBG);
                break;
            case "Statistics":
                Send(SocketEventManager.Inst.SEND_MP_DATA());
                OpenLobbyScreen(stasticsScreen, staticticBG);
                break;
            case "Back":
                PanelAnim.Show(exitPopUp);
                OpenPanelWithAnim(exitPopUpBG);
                break;
            case "exitYes":
                LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
                Invoke(nameof(LoadGameSelection), 0.3f);
                break;
            case "exitNo":
                ClosePanelWithAnim(exitPopUpBG);
                Invoke(nameof(HideExitPopUp), 0.3f);
                break;
        }
    }

    /// <summary>The back button of a lobby screen: closes the panel opened last and hides its screen.</summary>
    public void onClickBackToHome()
    {
        SoundManager.PlayClick();
        var target = backToHomeSelection;
        ClosePanelWithAnim(target);
        StartCoroutine(HideScreenOf(target));

        var create = Find(CreateWaitingRoom);
        var join = Find(JoinWaitingRoom);
        if (PanelAnim.IsShown(create) || PanelAnim.IsShown(join))
        {
            CreateSearchingPlayer_stopTimer();
            Send(SocketEventManager.Inst.SEND_LT_DATA());
            CreateSearchingPlayer_resetData();
            JoinSearchingPlayer_resetData();
        }
    }

    /// <summary>The OK button of the not-enough-chips popup.</summary>
    public void onClickOkChipsButton()
    {
        SoundManager.PlayClick();
        PanelAnim.Hide(chipsOver);
        PanelAnim.Hide(chipsOver?.Find("BG"));
        PanelAnim.Hide(onlineMultiplayer);
        PanelAnim.Hide(onlineSelection);
        PanelAnim.Hide(playWithFriends);
        PanelAnim.Hide(playwithfriendsSelection);
        PanelAnim.Hide(selectPlayerInPlayFriends);
    }

    // ---- dashboard toggles

    public void MusicManage() => Toggle("MUSIC", "mu", null, null, null);

    public void SoundManage() => Toggle("SOUND", "su", Soundbtn, "Dashboard/sound_off", "Dashboard/sound_on");

    public void VibrateManage() => Toggle("VIBRATE", "vibrate", VibrateBtn, "Dashboard/vibrate_off", "Dashboard/vibrate_on");

    // ---- lobby replies

    /// <summary>"IC": the player has too few chips for the table asked for.</summary>
    public void OnReceiveIC_CHIPS()
    {
        PanelAnim.Show(chipsOver);
        OpenPanelWithAnim(chipsOver?.Find("BG"));
    }

    /// <summary>"GMDS": the entry fees on offer, lowest first.</summary>
    public void OnRecieve_GMDS_Data(JsonObject data)
    {
        var gs = GS.Inst;
        gs.MinBoot = 0;
        gs.MaxBoot = 0;
        gs.gameinfo.bootInfo = [];
        foreach (var element in data.Arr("tables_category"))
        {
            var fee = element as JsonObject ?? throw new FormatException("\"tables_category\" holds a non-object");
            var boot = new GS.BootData { bootID = fee.Str("_id") };
            boot.bootValue = int.Parse(fee.Str("fee"), NumberStyles.Integer, CultureInfo.InvariantCulture);
            gs.gameinfo.bootInfo.Add(boot);
        }

        if (gs.gameinfo.bootInfo.Count > 0)
        {
            gs.MinBoot = gs.gameinfo.bootInfo[0].bootValue;
            gs.MaxBoot = gs.gameinfo.bootInfo[^1].bootValue;
        }

        OnlineController_changeSelectedPlayersButton("TwoPlayers");
        PlayWithFriendsController_changeSelectedPlayersButton("TwoPlayers");
    }

    /// <summary>"GWA": the prize the server quotes for the chosen seats and fee.</summary>
    public void OnRecieve_GWA_Data(JsonObject data)
    {
        var win = data.Str("win_amount");
        OnlineController_setBootValue(win);
        PlayWithFriendsController_setBootValue(win);
    }

    // ---- shared panel animations

    public void OpenPanelWithAnim(Node? panel) => PanelAnim.Open(panel);

    public void OpenButtonsWithAnim(Node? button) => PanelAnim.Open(button);

    public void ClosePanelWithAnim(Node? panel) => PanelAnim.Close(panel);

    public void CloseButtonsWithAnim(Node? button) => PanelAnim.Close(button);

    public void OpenPanelWithBlackBgAnim(Node? panel) => PanelAnim.OpenWithBlackBg(panel);

    public void ClosePanelWithBlackBgAnim(Node? panel) => PanelAnim.CloseWithBlackBg(panel);

    // ---- helpers

    private void OpenLobbyScreen(Node? screen, Node? panel)
    {
        PanelAnim.Show(screen);
        OpenPanelWithAnim(panel);
        backToHomeSelection = panel;
        OpenButtonsWithAnim(screen?.Find("BackToHome"));
    }

    private IEnumerator HideScreenOf(Node? target)
    {
        yield return new WaitForSeconds(0.25f);
        var screen = target?.Parent;
        PanelAnim.Hide(screen);
        PanelAnim.Hide(screen?.Find("BackToHome"));
    }

    private void LoadGameSelection() => ClientServices.LoadScreen("GameSelection");

    private void HideExitPopUp() => PanelAnim.Hide(exitPopUp);

    /// <summary>
    /// A toggle goes through the server when it can (the preference changes with the server's "SETTING" answer);
    /// otherwise the preference flips at once. The button's sprite follows the preference as it was.
    /// </summary>
    private void Toggle(string pref, string field, Image? button, string? offSprite, string? onSprite)
    {
        SoundManager.PlayClick();
        var wasOn = pref == "SOUND" ? SoundManager.IsSoundOn : GamePrefs.GetInt(pref) == 1;
        var value = wasOn ? 0 : 1;
        if (GS.Inst.gameType != GS.GameType.OFFLINELOCAL || SocketHandler.Inst.socketState == SocketState.Running)
        {
            Send(SocketEventManager.Inst.SendSettingEvent(field, value));
        }
        else
        {
            GamePrefs.SetInt(pref, value);
        }

        if (button != null)
        {
            button.SpritePath = wasOn ? offSprite : onSprite;
        }
    }

    private Node? Find(string nameOrPath) => Host?.Find(nameOrPath);

    private static void Send(JsonObject evt) => SocketHandler.Inst.SendData(evt);
}
