/*
 * Takes the player from the game choice to the chosen game's dashboard. onSelectGameButtons
 * handles the button names; for a game it may first send a request, then Select stores the choice
 * in the shared GS state and loads the screen after a short delay. The coin store and log-out
 * buttons only start a request or the log-out and leave this screen's state alone.
 */
using System.Text.Json.Nodes;
using Korvo.Game.SignIn;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;
using Korvo.Platform.Screens;

namespace Korvo.Game.Ludo.Lobby;

/// <summary>The game-selection screen: Ludo or Tambola, the coin store and log-out.</summary>
public sealed class GameSelectionController : Behaviour
{
    public static GameSelectionController? Inst { get => ClientContext.Current.Get<GameSelectionController>(); set => ClientContext.Current.Set(value); }

    /// <summary>The coin store panel "StoreScreen" and its animated body "BG".</summary>
    public Node? coinStore;
    public Node? storeBG;
    public Node? backToHomeSelection;

    /// <summary>
    /// Holds the screen name between Select and LoadNextScreen, because Invoke takes a method name
    /// and passes no argument.
    /// </summary>
    private string _nextScreen = "";

    protected override void Awake()
    {
        Inst = this;
        coinStore = Host?.Find("StoreScreen");
        storeBG = coinStore?.Find("BG");
        Host!.Orientation = Orientation.Portrait;
    }

    protected override void OnDestroy()
    {
        // A newer screen may already have registered itself; its entry must survive the end of
        // this one.
        if (Inst == this)
        {
            Inst = null;
        }
    }

    public void onSelectGameButtons(string name)
    {
        SoundManager.PlayClick();
        // The names are case-sensitive: "Ludo" has a capital, "tambola" has none.
        switch (name)
        {
            case "Ludo":
                // The flag decides only whether the request goes out; the dashboard is loaded
                // either way.
                if (SocketEventReceiver.Inst.isLTSend)
                {
                    Send(SocketEventManager.Inst.SEND_LT_DATA());
                }

                Select(GS.GameSelection.Ludo, "LudoDashBoard");
                break;
            case "tambola":
                if (SocketEventReceiver.Inst.isLTSend)
                {
                    Send(SocketEventManager.Inst.SEND_LTT_DATA());
                }

                Select(GS.GameSelection.Tambola, "TambolaDashBoard");
                break;
            case "CoinStore":
                // Sends the request only; the store panel isn't opened here.
                Send(SocketEventManager.Inst.SEND_PD_DATA());
                break;
            case "LogOut":
                LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
                LoginProccess.Inst.LogOut();
                break;
        }
    }

    public void OpenPanelWithAnim(Node? panel) => PanelAnim.Open(panel);

    public void ClosePanelWithAnim(Node? panel) => PanelAnim.Close(panel);

    private void Select(GS.GameSelection game, string screen)
    {
        LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
        // The shared state is set at once, 0.3 seconds before the load, so that the next screen
        // finds the new game and a cleared isCanRejoin.
        GS.Inst.gameSelection = game;
        GS.Inst.isCanRejoin = false;
        GS.Inst.gameType = GS.GameType.CASHGAME;
        _nextScreen = screen;
        Invoke(nameof(LoadNextScreen), 0.3f);
    }

    private void LoadNextScreen() => ClientServices.LoadScreen(_nextScreen);

    private static void Send(JsonObject evt) => SocketHandler.Inst.SendData(evt);
}
