/*
 * Keeps the player's choice of seats and colour and turns it into a table request. Awake finds the
 * radio images under "BG", onSelectButton stores each choice and redraws its group, and
 * onclickPlayNowBtn reads the stored values, not the images, when it sends the request. The
 * current panel is reached through Inst, which is held in the client context.
 */
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.Game.Ludo.Lobby;

/// <summary>The panel for playing against the computer ("ComputerScreen"): two or four seats and a colour; "Play" asks for a free table.</summary>
public sealed class ComputerScreenController : Behaviour
{
    public static ComputerScreenController? Inst { get => ClientContext.Current.Get<ComputerScreenController>(); set => ClientContext.Current.Set(value); }

    public Image? twoPlayerBtn;
    public Image? fourPlayerBtn;
    public Image? blueTokenBtn;
    public Image? redTokenBtn;
    public Image? greenTokenBtn;
    public Image? yellowTokenBtn;
    /// <summary>
    /// This and tokenName apply when "Play" is pressed without a choice: two seats, blue. Awake
    /// doesn't draw them, so the radios' first look comes from the scene and has to match.
    /// </summary>
    public PlayerSelection playerSelection = PlayerSelection.TWO_PLAYERS;
    public string tokenName = "blue";

    public enum PlayerSelection
    {
        TWO_PLAYERS = 0,
        FOUR_PLAYERS = 1,
    }

    protected override void Awake()
    {
        Inst = this;
        var bg = Node.Find("BG");
        twoPlayerBtn = OnlineController.ImageAt(bg, "PlayerSelection/TwoPlayer/SelectBtn");
        fourPlayerBtn = OnlineController.ImageAt(bg, "PlayerSelection/FourPlayer/SelectBtn");
        blueTokenBtn = OnlineController.ImageAt(bg, "ColorSelection/BlueToken/radioOnOff");
        redTokenBtn = OnlineController.ImageAt(bg, "ColorSelection/RedToken/radioOnOff");
        greenTokenBtn = OnlineController.ImageAt(bg, "ColorSelection/GreenToken/radioOnOff");
        yellowTokenBtn = OnlineController.ImageAt(bg, "ColorSelection/YellowToken/radioOnOff");
    }

    protected override void OnDestroy()
    {
        // Cleared only if it still points here, so a panel that has since taken over Inst stays
        // registered.
        if (Inst == this)
        {
            Inst = null;
        }
    }

    /// <summary>The radio buttons "twoPlayer", "fourPlayer", "blue", "red", "green", "yellow".</summary>
    public void onSelectButton(string name)
    {
        SoundManager.PlayClick();
        // Names are matched exactly; an unknown one plays the click and changes nothing.
        switch (name)
        {
            case "twoPlayer":
            case "fourPlayer":
                // Both images are set on each press, so choosing "fourPlayer" also turns
                // "twoPlayer" off.
                OnlineController.SetRadio(twoPlayerBtn, name == "twoPlayer");
                OnlineController.SetRadio(fourPlayerBtn, name == "fourPlayer");
                playerSelection = name == "twoPlayer" ? PlayerSelection.TWO_PLAYERS : PlayerSelection.FOUR_PLAYERS;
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
        }
    }

    /// <summary>"Play": a table with entry fee 0, filled with the computer's players.</summary>
    public void onclickPlayNowBtn()
    {
        SoundManager.PlayClick();
        GS.Inst.gameType = GS.GameType.CASHGAME;
        // The enum values are 0 and 1, not seat counts, so they are mapped here: FOUR_PLAYERS
        // gives 4, anything else 2.
        var seats = playerSelection == PlayerSelection.FOUR_PLAYERS ? 4 : 2;
        SocketHandler.Inst.SendData(SocketEventManager.Inst.SEND_FTAJ_DATA(seats, 0, false, "", "normal", tokenName));
        LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
    }
}
