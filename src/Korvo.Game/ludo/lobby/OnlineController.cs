/*
 * Turns the player's choice of seats, colour and entry fee into a prize request or a table request
 * to the server. Awake finds the controls and keeps the fee buttons and "Play" off until
 * changeSelectedPlayersButton is called with a filled fee list. From then on Counter, the index
 * into that list, and bootAmount, the same fee as text, must move together, since requests take
 * the fee from bootAmount. The plus and minus handlers step them through FeeSteps and ShowFee,
 * then ask for a new prize, which setBootValue displays.
 */
using System.Globalization;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;
using static Korvo.Game.Core.UiFields;

namespace Korvo.Game.Ludo.Lobby;

/// <summary>
/// The online matchmaking panel ("PlayOnlineScreen"): two or four seats, a colour, and an entry fee stepped
/// through the server's fee list, with the prize the server quotes; "Play" asks for a table.
/// </summary>
public sealed class OnlineController : Behaviour
{
    /// <summary>
    /// Both radio sprites also serve the private-table screen, which draws its marks through
    /// SetRadio.
    /// </summary>
    public const string RadioOn = "Dashboard/radio_on";
    public const string RadioOff = "Dashboard/radio_off";

    public static OnlineController? Inst { get => ClientContext.Current.Get<OnlineController>(); set => ClientContext.Current.Set(value); }

    public Image? twoPlayerBtn;
    public Image? fourPlayerBtn;
    public Image? blueTokenBtn;
    public Image? redTokenBtn;
    public Image? greenTokenBtn;
    public Image? yellowTokenBtn;
    public Text? bootValueText;
    public Text? winAmount;
    public Button? plusBTn;
    public Button? minusBtn;
    public Button? playNowBtn;
    /// <summary>
    /// Index into Fees, or -1 while there is no fee to choose; the negative value holds back prize
    /// requests from the seat buttons and blocks "Play".
    /// </summary>
    public int Counter = -1;
    /// <summary>
    /// The chosen fee in invariant digits, without the "Entry : " label, so that CurrentFee can
    /// parse it back.
    /// </summary>
    public string bootAmount = "";
    public string tokenName = "blue";
    public PlayerSelection playerSelection = PlayerSelection.TWO_PLAYERS;

    public enum PlayerSelection
    {
        TWO_PLAYERS = 0,
        FOUR_PLAYERS = 1,
    }

    /// <summary>
    /// Looked up on each use, so a list replaced in GS is seen at once; Counter has to be reset
    /// with it, or it may point past the end.
    /// </summary>
    private static List<GS.BootData> Fees => GS.Inst.gameinfo.bootInfo;

    private int Seats => playerSelection == PlayerSelection.FOUR_PLAYERS ? 4 : 2;

    /// <summary>
    /// Text that is no whole number counts as 0: "500" gives 500, and the empty text of a missing
    /// list gives 0.
    /// </summary>
    private int CurrentFee => int.TryParse(bootAmount, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fee) ? fee : 0;

    protected override void Awake()
    {
        Inst = this;
        var bg = Node.Find("BG");
        twoPlayerBtn = ImageAt(bg, "PlayerSelection/TwoPlayer/SelectBtn");
        fourPlayerBtn = ImageAt(bg, "PlayerSelection/FourPlayer/SelectBtn");
        blueTokenBtn = ImageAt(bg, "ColorSelection/BlueToken/radioOnOff");
        redTokenBtn = ImageAt(bg, "ColorSelection/RedToken/radioOnOff");
        greenTokenBtn = ImageAt(bg, "ColorSelection/GreenToken/radioOnOff");
        yellowTokenBtn = ImageAt(bg, "ColorSelection/YellowToken/radioOnOff");
        var win = bg?.Find("GameSelection/MainIcon/WinBG");
        // The prize text is the first child of WinBG; the count is checked first so that
        // GetChild(0) is not asked of an empty node.
        winAmount = win is { ChildCount: > 0 } ? win.GetChild(0).GetComponent<Text>() : null;
        bootValueText = bg?.Find("GameSelection/MainIcon/EntryText")?.GetComponent<Text>();
        plusBTn = bg?.Find("GameSelection/PlusBtn")?.GetComponent<Button>();
        minusBtn = bg?.Find("GameSelection/MinusBtn")?.GetComponent<Button>();
        playNowBtn = bg?.Find("PlayButton")?.GetComponent<Button>();

        // No fee is known before the list arrives: nothing to step through or to play for yet.
        SetInteractable(plusBTn, false);
        SetInteractable(minusBtn, false);
        SetInteractable(playNowBtn, false);
    }

    protected override void OnDestroy()
    {
        // Clears the registration just when it is still this panel's, so a successor that is
        // already registered stays reachable.
        if (Inst == this)
        {
            Inst = null;
        }
    }

    /// <summary>The fee list has arrived: two players and the first fee, the prize asked for.</summary>
    public void changeSelectedPlayersButton(string players)
    {
        SetRadio(twoPlayerBtn, false);
        SetRadio(fourPlayerBtn, false);
        SetRadio(twoPlayerBtn, true);
        if (Fees.Count == 0)
        {
            // An empty list offers nothing to join.
            bootAmount = "";
            SetText(bootValueText, "Entry : -");
            SetInteractable(plusBTn, false);
            SetInteractable(minusBtn, false);
            SetInteractable(playNowBtn, false);
            // Back to -1, so that a list that has become empty also stops "Play" and the seat
            // buttons' prize requests.
            Counter = -1;
            return;
        }

        // Must be set before onSelectPlayerNo, whose prize request reads the fee from this text.
        bootAmount = Fees[0].bootValue.ToString(CultureInfo.InvariantCulture);
        SetText(bootValueText, "Entry : " + bootAmount);
        onSelectPlayerNo(players);
        Counter = 0;
    }

    /// <summary>Sets the player count from "TwoPlayers" / "FourPlayers" and asks for the prize.</summary>
    public void onSelectPlayerNo(string players)
    {
        // The first fee is selected at this point, so there is nothing lower to step down to.
        SetInteractable(minusBtn, false);
        SetInteractable(plusBTn, true);
        SetInteractable(playNowBtn, true);
        // Another string changes neither the selection nor the prize, though the three buttons
        // have been switched by then.
        switch (players)
        {
            case "TwoPlayers":
                playerSelection = PlayerSelection.TWO_PLAYERS;
                SendPrizeRequest(2, false);
                break;
            case "FourPlayers":
                playerSelection = PlayerSelection.FOUR_PLAYERS;
                SendPrizeRequest(4, false);
                break;
        }
    }

    /// <summary>The prize the server quotes.</summary>
    public void setBootValue(string win) => SetText(winAmount, win);

    /// <summary>The buttons "twoPlayer", "fourPlayer", "blue", "red", "green", "yellow".</summary>
    public void onSelectButton(string name)
    {
        SoundManager.PlayClick();
        switch (name)
        {
            case "twoPlayer":
            case "fourPlayer":
                SetRadio(twoPlayerBtn, name == "twoPlayer");
                SetRadio(fourPlayerBtn, name == "fourPlayer");
                // Stored before the request below, because Seats is derived from it.
                playerSelection = name == "twoPlayer" ? PlayerSelection.TWO_PLAYERS : PlayerSelection.FOUR_PLAYERS;
                // Before a fee list is in, the seat choice is just remembered; a prize could not
                // be quoted without a fee.
                if (Counter >= 0)
                {
                    SendPrizeRequest(Seats, false);
                }

                break;
            case "blue":
            case "red":
            case "green":
            case "yellow":
                // The colour has no part in the prize, so nothing is sent here; it goes out with
                // the "Play" request.
                tokenName = name;
                SetRadio(blueTokenBtn, name == "blue");
                SetRadio(redTokenBtn, name == "red");
                SetRadio(greenTokenBtn, name == "green");
                SetRadio(yellowTokenBtn, name == "yellow");
                break;
        }
    }

    /// <summary>The next fee of the list.</summary>
    public void onClickPlusBtn()
    {
        SoundManager.PlayClick();
        // ShowFee is handed over as the callback that brings bootAmount in line with the moved
        // Counter. The prize is asked for just when the step reports true, so a press that moves
        // nothing sends nothing.
        if (FeeSteps.Up(ref Counter, Fees.Count, plusBTn, minusBtn, ShowFee))
        {
            sendPlayerBootUpdateEvent(true);
        }
    }

    /// <summary>The previous fee of the list.</summary>
    public void onClickMinusBtn()
    {
        SoundManager.PlayClick();
        if (FeeSteps.Down(ref Counter, plusBTn, minusBtn, ShowFee))
        {
            sendPlayerBootUpdateEvent(true);
        }
    }

    /// <summary>Asks for the prize of the current seats and fee.</summary>
    public void sendPlayerBootUpdateEvent(bool fromPlus) => SendPrizeRequest(Seats, fromPlus);

    /// <summary>"Play": asks for a table of the chosen seats, fee and colour.</summary>
    public void onclickPlayNowBtn()
    {
        SoundManager.PlayClick();
        // A button that was not found does not block the press, but one that is switched off does.
        // The Counter test stands on its own, so it still holds if enablePlaybtn switches the
        // button on after the list became empty.
        if (playNowBtn is { IsInteractable: false } || Counter < 0)
        {
            return;
        }

        if (playerSelection is PlayerSelection.TWO_PLAYERS or PlayerSelection.FOUR_PLAYERS)
        {
            GS.Inst.gameType = GS.GameType.CASHGAME;
            Send(SocketEventManager.Inst.SEND_FTAJ_DATA(Seats, CurrentFee, false, "", "normal", tokenName));
        }

        // Off for three seconds, so that a second tap does not ask for another table while the
        // first request is under way.
        SetInteractable(playNowBtn, false);
        Invoke(nameof(enablePlaybtn), 3f);
        LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
    }

    /// <summary>"Play" can be pressed again.</summary>
    public void enablePlaybtn() => SetInteractable(playNowBtn, true);

    /// <summary>
    /// Needs Counter to be a valid index; -1 would throw. With fees 100 and 500, Counter 1 gives
    /// bootAmount "500" and the label "Entry : 500".
    /// </summary>
    private void ShowFee()
    {
        bootAmount = Fees[Counter].bootValue.ToString(CultureInfo.InvariantCulture);
        SetText(bootValueText, "Entry : " + bootAmount);
    }

    private void SendPrizeRequest(int seats, bool fromPlus) =>
        Send(SocketEventManager.Inst.SEND_GWA_DATA(seats, CurrentFee, false, false, "", fromPlus));

    private static void Send(System.Text.Json.Nodes.JsonObject evt) => SocketHandler.Inst.SendData(evt);

    /// <summary>
    /// A missing parent, node or image gives null instead of an exception, so a screen lacking a
    /// control can still load.
    /// </summary>
    internal static Image? ImageAt(Node? parent, string path) => parent?.Find(path)?.GetComponent<Image>();

    /// <summary>
    /// Sets one mark and does not touch its neighbours, so callers go through the whole group to
    /// keep a single mark on.
    /// </summary>
    internal static void SetRadio(Image? mark, bool on)
    {
        if (mark != null)
        {
            mark.SpritePath = on ? RadioOn : RadioOff;
        }
    }
}
