/*
 * Runs a private match from the choice of player count to the waiting room. "NextBtn" leads from
 * the count to the BG panel, where a room is created with a generated code or joined with a typed
 * one. CreateRoom and JoinRoom record the player's part in playerFriendState, and the IWaitingRoom
 * calls that follow use it to pick the creator's or the joiner's room. Start registers this object
 * as the lobby's waiting room, so those calls reach it. Fee stepping works on Counter and
 * bootAmount, which must stay in step, and alerts from the server arrive through a route held from
 * Awake to OnDestroy.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;
using static Korvo.Game.Core.UiFields;

namespace Korvo.Game.Ludo.Lobby;

/// <summary>
/// The private-table screen ("PlayWithFriendsScreen"): the player count ("PlayerSelect"), then a colour, an entry
/// fee with its quoted prize and the create and join tabs; the alert popup shows the server's refusals ("WC").
/// It is the dashboard's <see cref="IWaitingRoom"/>: the table information fills the joiner's room when this phone
/// joined by code, else the creator's.
/// </summary>
public sealed class PlayWithFriendsController : Behaviour, IWaitingRoom
{
    /// <summary>The room-code alphabet: 37 characters, the letter K twice.</summary>
    public const string glyphs = "QWERTYUIOPLKJKHGFDSAZXCVBNM0123456789";

    /// <summary>
    /// Shown by JoinRoom itself when no code was entered, without asking the server.
    /// </summary>
    public const string EmptyCodeMessage = "Please enter room name";

    public static PlayWithFriendsController? Inst { get => ClientContext.Current.Get<PlayWithFriendsController>(); set => ClientContext.Current.Set(value); }

    public Node? playerSelect;
    public Image? twoPlayerBtn;
    public Image? threePlayerBtn;
    public Image? fourPlayerBtn;
    public PlayerSelection playerSelection = PlayerSelection.TWO_PLAYERS;
    /// <summary>
    /// The table size sent when a room is created; it moves together with playerSelection, which is
    /// always this number less 2 once a count button is pressed.
    /// </summary>
    public int maxPlayer = 2;
    public Image? blueTokenBtn;
    public Image? redTokenBtn;
    public Image? greenTokenBtn;
    public Image? yellowTokenBtn;
    public string tokenName = "blue";
    public Node? creatRoom;
    public Node? joinRoom;
    public Text? bootValueText;
    public Text? winAmount;
    public Button? plusBTn;
    public Button? minusBtn;
    /// <summary>
    /// Index into Fees, -1 while no fee list is loaded.
    /// </summary>
    public int Counter = -1;
    public string bootAmount = "";
    /// <summary>
    /// Filled when editing of the code input ends, not on each keystroke, so "Join" uses the last
    /// finished entry.
    /// </summary>
    public string joinId = "";
    /// <summary>
    /// Decides which waiting room opens and receives names and fee; it has to be right before the
    /// table information comes in.
    /// </summary>
    public PlayerFriendState playerFriendState = PlayerFriendState.Create;
    public Node? createPlayerFindScreen;
    public Node? joinPlayerFindScreen;

    /// <summary>The alert popup (set in the screen design) and its text.</summary>
    public Node? alertPopUp;
    public Text? alertText;

    /// <summary>A uniform index from 0 to the bound (exclusive) for the room code.</summary>
    public Func<int, int> NextIndex = Random.Shared.Next;

    /// <summary>
    /// The alert subscription; null when there was no event receiver at Awake.
    /// </summary>
    private IDisposable? _events;

    /// <summary>
    /// The numbers matter: onClickButton casts the player count less 2 to this type, so reordering
    /// the members would select the wrong one.
    /// </summary>
    public enum PlayerSelection
    {
        TWO_PLAYERS = 0,
        THREE_PLAYERS = 1,
        FOUR_PLAYERS = 2,
    }

    public enum PlayerFriendState
    {
        Create = 0,
        Join = 1,
    }

    private static List<GS.BootData> Fees => GS.Inst.gameinfo.bootInfo;

    /// <summary>
    /// An empty or unreadable bootAmount counts as a fee of 0.
    /// </summary>
    private int CurrentFee => int.TryParse(bootAmount, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fee) ? fee : 0;

    /// <summary>
    /// Searched for on each use and null when the screen has no such node, hence the tolerant calls
    /// around it.
    /// </summary>
    private Node? Bg => Node.Find("BG");

    protected override void Awake()
    {
        Inst = this;
        // Shows the "msg" text of each alert for as long as the subscription lives.
        _events = SocketEventReceiver.Inst?.Routes.On(SocketEventReceiver.LudoTableAlert, this, d => openAlertPopup(d.Str("msg")));
        playerSelect = Node.Find("PlayerSelect");
        twoPlayerBtn = OnlineController.ImageAt(playerSelect, "PlayerSelection/TwoPlayer/SelectBtn");
        threePlayerBtn = OnlineController.ImageAt(playerSelect, "PlayerSelection/ThreePlayer/SelectBtn");
        fourPlayerBtn = OnlineController.ImageAt(playerSelect, "PlayerSelection/FourPlayer/SelectBtn");
        var bg = Bg;
        blueTokenBtn = OnlineController.ImageAt(bg, "ColorSelection/BlueToken/radioOnOff");
        redTokenBtn = OnlineController.ImageAt(bg, "ColorSelection/RedToken/radioOnOff");
        greenTokenBtn = OnlineController.ImageAt(bg, "ColorSelection/GreenToken/radioOnOff");
        yellowTokenBtn = OnlineController.ImageAt(bg, "ColorSelection/YellowToken/radioOnOff");
        creatRoom = bg?.Find("CreateRoomScreen");
        joinRoom = bg?.Find("JoinRoomScreen");
        bootValueText = creatRoom?.Find("MainIcon/EntryText")?.GetComponent<Text>();
        var win = creatRoom?.Find("MainIcon/WinBG");
        winAmount = win is { ChildCount: > 0 } ? win.GetChild(0).GetComponent<Text>() : null;
        plusBTn = creatRoom?.Find("PlusBtn")?.GetComponent<Button>();
        minusBtn = creatRoom?.Find("MinusBtn")?.GetComponent<Button>();
        // The two waiting rooms are looked up under Host, not under this screen's own node, so
        // hiding this screen does not hide them.
        createPlayerFindScreen = Host?.Find(LudoGameManager.CreateWaitingRoom);
        joinPlayerFindScreen = Host?.Find(LudoGameManager.JoinWaitingRoom);
        // A text assigned in the design wins; the lookup just fills a gap.
        alertText ??= alertPopUp?.Find("BG/titleText")?.GetComponent<Text>();
        SetInteractable(plusBTn, false);
        SetInteractable(minusBtn, false);
    }

    protected override void Start()
    {
        if (LudoGameManager.Inst is { } lobby)
        {
            lobby.WaitingRoom = this;
        }
    }

    protected override void OnDestroy()
    {
        // Ends the alert route first, so that no alert is delivered to a destroyed screen.
        _events?.Dispose();
        if (Inst == this)
        {
            Inst = null;
        }
    }

    /// <summary>
    /// The buttons "twoPlayer", "threePlayer", "fourPlayer", "NextBtn", the colours, the tabs "createRoom" and
    /// "joinroom", "Create", "Join" and the alert's "Ok".
    /// </summary>
    public void onClickButton(string name)
    {
        SoundManager.PlayClick();
        var lobby = LudoGameManager.Inst;
        switch (name)
        {
            case "twoPlayer":
            case "threePlayer":
            case "fourPlayer":
                OnlineController.SetRadio(twoPlayerBtn, name == "twoPlayer");
                OnlineController.SetRadio(threePlayerBtn, name == "threePlayer");
                OnlineController.SetRadio(fourPlayerBtn, name == "fourPlayer");
                // The enum value follows from the count: "threePlayer" gives 3, and 3 - 2 = 1 is
                // THREE_PLAYERS. The last arm can mean just "fourPlayer", as the case labels let
                // no other name in.
                maxPlayer = name switch { "twoPlayer" => 2, "threePlayer" => 3, _ => 4 };
                playerSelection = (PlayerSelection)(maxPlayer - 2);
                break;
            case "NextBtn":
                Send(SocketEventManager.Inst.SEND_GMDS_DATA());
                // This node may be at scale zero, as OpenWaitforPlayerPopup leaves it; it must be
                // shown first, or the BG opened inside it would stay invisible.
                PanelAnim.Show(Node);
                lobby?.ClosePanelWithAnim(playerSelect);
                if (lobby != null)
                {
                    // Points the lobby at the panel now in front; OpenWaitforPlayerPopup moves it
                    // on to the waiting room's BG.
                    lobby.backToHomeSelection = Bg;
                }

                lobby?.OpenPanelWithAnim(Bg);
                lobby?.OpenButtonsWithAnim(Node.Find("BackToHome"));
                break;
            case "blue":
            case "red":
            case "green":
            case "yellow":
                tokenName = name;
                OnlineController.SetRadio(blueTokenBtn, name == "blue");
                OnlineController.SetRadio(redTokenBtn, name == "red");
                OnlineController.SetRadio(greenTokenBtn, name == "green");
                OnlineController.SetRadio(yellowTokenBtn, name == "yellow");
                break;
            case "createRoom":
                // The tabs exclude each other, so each case shows one and hides the other, at once
                // and without a tween.
                PanelAnim.Show(creatRoom);
                PanelAnim.Hide(joinRoom);
                break;
            case "joinroom":
                PanelAnim.Hide(creatRoom);
                PanelAnim.Show(joinRoom);
                break;
            case "Create":
                CreateRoom();
                break;
            case "Join":
                JoinRoom();
                break;
            case "Ok":
                lobby?.ClosePanelWithAnim(alertPopUp?.Find("BG"));
                // The popup's root is hidden 0.3 s later, because hiding it right away would cut
                // off the closing animation of the BG inside it.
                Invoke(nameof(HideAlert), 0.3f);
                break;
        }
    }

    /// <summary>The code input's end of editing.</summary>
    public void OnEnterEndJoinId(InputField input) => joinId = input.Text;

    // ---- fee

    /// <summary>The fee list has arrived: the first fee, the prize asked for four seats.</summary>
    public void changeSelectedPlayersButton(string players)
    {
        // With no fees there is no price to step through: the label shows a dash and CurrentFee
        // falls to 0.
        if (Fees.Count == 0)
        {
            bootAmount = "";
            SetText(bootValueText, "Entry : -");
            SetInteractable(plusBTn, false);
            SetInteractable(minusBtn, false);
            Counter = -1;
            return;
        }

        // Comes before SendPrizeRequest, which reads the fee back from this text.
        bootAmount = Fees[0].bootValue.ToString(CultureInfo.InvariantCulture);
        SetText(bootValueText, "Entry : " + bootAmount);
        SetInteractable(minusBtn, false);
        SetInteractable(plusBTn, true);
        SendPrizeRequest(false);
        Counter = 0;
    }

    /// <summary>The prize the server quotes.</summary>
    public void setBootValue(string win) => SetText(winAmount, win);

    public void onClickPlusBtn()
    {
        SoundManager.PlayClick();
        // Up moves Counter and gets ShowFee to refresh the text; a request goes out just when it
        // reports a step, so pressing at the end of the list sends nothing.
        if (FeeSteps.Up(ref Counter, Fees.Count, plusBTn, minusBtn, ShowFee))
        {
            SendPrizeRequest(true);
        }
    }

    public void onClickMinusBtn()
    {
        SoundManager.PlayClick();
        if (FeeSteps.Down(ref Counter, plusBTn, minusBtn, ShowFee))
        {
            SendPrizeRequest(true);
        }
    }

    // ---- create and join

    /// <summary>Makes the five-character room code into the creator's room.</summary>
    public void generateRandom()
    {
        // May be null; the code is then drawn but dropped, and CreateRoom sends an empty one.
        var room = CreateSearchingPlayer.Inst;
        var code = new char[5];
        for (var i = 0; i < code.Length; i++)
        {
            // The bound is exclusive, so the index runs from 0 to 36. As K fills two of the 37
            // places it comes up with a chance of 2 in 37, the other characters with 1 in 37. A
            // replacement for NextIndex must keep to that range, or the lookup throws.
            code[i] = glyphs[NextIndex(glyphs.Length)];
        }

        if (room != null)
        {
            // Stored before setRandomstring is called, which is handed the fee and not the code.
            room.randomString = new string(code);
            room.setRandomstring(bootAmount);
        }
    }

    private void CreateRoom()
    {
        // Has to run first: the request below reads the code back from the creator's room.
        generateRandom();
        LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
        GS.Inst.gameType = GS.GameType.CASHGAME;
        Send(SocketEventManager.Inst.SEND_CPT_DATA(CurrentFee, maxPlayer, CreateSearchingPlayer.Inst?.randomString ?? "", tokenName));
        playerFriendState = PlayerFriendState.Create;
    }

    private void JoinRoom()
    {
        // Set ahead of the empty check, so a refused attempt also leaves Join behind; the next
        // CreateRoom sets it back to Create.
        playerFriendState = PlayerFriendState.Join;
        // Returns before the loading overlay opens, since no request is sent and no answer would
        // come to close it.
        if (joinId.Length == 0)
        {
            openAlertPopup(EmptyCodeMessage);
            return;
        }

        LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
        GS.Inst.gameType = GS.GameType.CASHGAME;
        Send(SocketEventManager.Inst.SEND_JFPT_DATA(joinId, tokenName));
    }

    /// <summary>"WC" while Ludo is selected: the server's message in the alert popup.</summary>
    public void openAlertPopup(string msg)
    {
        // The root is shown at full scale at once and the BG inside it is animated; in a root of
        // scale zero that animation could not be seen.
        PanelAnim.Show(alertPopUp);
        LudoGameManager.Inst?.OpenPanelWithAnim(alertPopUp?.Find("BG"));
        SetText(alertText, msg);
    }

    // ---- waiting rooms

    /// <summary>The table information of a friends match: the waiting room of this phone's part opens.</summary>
    public void OpenWaitforPlayerPopup()
    {
        // Ends the wait that CreateRoom or JoinRoom put on the screen.
        LudoLoading.Inst?.CloseLoadingScreen();
        var room = playerFriendState == PlayerFriendState.Join ? joinPlayerFindScreen : createPlayerFindScreen;
        var lobby = LudoGameManager.Inst;
        PanelAnim.Show(room);
        if (lobby != null)
        {
            lobby.backToHomeSelection = room?.Find("BG");
        }

        lobby?.OpenPanelWithAnim(room?.Find("BG"));
        lobby?.OpenButtonsWithAnim(room?.Find("BackToHome"));
        // Both are put back to scale zero, so that a later "NextBtn" can show the screen and open
        // its BG from nothing again.
        PanelAnim.Hide(Node);
        PanelAnim.Hide(Bg);
    }

    public void setPlayerName(int seat, string name, string picture, string loginType)
    {
        // The seat details go to the room that was opened for this player's part; a room that does
        // not exist is skipped.
        if (playerFriendState == PlayerFriendState.Join)
        {
            JoinSearchingPlayer.Inst?.setPlayerName(seat, name, picture, loginType);
        }
        else
        {
            CreateSearchingPlayer.Inst?.setPlayerName(seat, name, picture, loginType);
        }
    }

    public void seBootValue(string boot)
    {
        if (playerFriendState == PlayerFriendState.Join)
        {
            JoinSearchingPlayer.Inst?.seBootValue(boot);
        }
        else
        {
            CreateSearchingPlayer.Inst?.seBootValue(boot);
        }
    }

    /// <summary>
    /// Goes to the creator's room whatever playerFriendState says; without such a room nothing
    /// happens.
    /// </summary>
    public void enablePlayeBtn() => CreateSearchingPlayer.Inst?.enablePlayeBtn();

    private void HideAlert() => PanelAnim.Hide(alertPopUp);

    /// <summary>
    /// Counter must be within the list. With a second fee of 250, Counter 1 gives bootAmount "250"
    /// and "Entry : 250".
    /// </summary>
    private void ShowFee()
    {
        bootAmount = Fees[Counter].bootValue.ToString(CultureInfo.InvariantCulture);
        SetText(bootValueText, "Entry : " + bootAmount);
    }

    /// <summary>
    /// The prize is quoted for four seats whatever maxPlayer holds; the chosen count goes out with
    /// the create request instead.
    /// </summary>
    private void SendPrizeRequest(bool fromPlus) =>
        Send(SocketEventManager.Inst.SEND_GWA_DATA(4, CurrentFee, false, false, "", fromPlus));

    private static void Send(JsonObject evt) => SocketHandler.Inst.SendData(evt);
}
