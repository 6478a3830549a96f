using System.Collections;
using Korvo.Game.Ludo.Lobby;
using Korvo.Game.Social;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.DevTools;

/// <summary>
/// A developer walk through the sign-in and lobby screens (--tour DIR): signs in as a guest when the login screen
/// shows, opens the coin store, the Ludo dashboard and each of its panels, hands a picture of each step to
/// <see cref="Capture"/>, then quits.
/// </summary>
public sealed class LobbyTour : Behaviour
{
    /// <summary>The settings key of "--tour DIR".</summary>
    public const string OptionKey = "Client:Tour";

    private const float Settle = 1.2f;
    private const float TimeOut = 40f;

    /// <summary>Saves a picture of the last frame under a step name.</summary>
    public Action<string> Capture = _ => { };

    public static LobbyTour Start(Korvo.Platform.GameHost host, Action<string> capture)
    {
        var holder = host.CreateObject("LobbyTour");
        host.DontDestroyOnLoad(holder);
        var tour = holder.AddComponent<LobbyTour>();
        tour.Capture = capture;
        return tour;
    }

    protected override void Start() => StartCoroutine(Walk());

    private IEnumerator Walk()
    {
        yield return Until(() => Screen is "Login" or "GameSelection");
        if (Screen == "Login")
        {
            yield return Shot("login");
            Press("Buttons/Facebook");
            yield return Shot("login_account_panel");
            Press("AccountPanel/BG/Cancel");
            yield return new WaitForSecondsRealtime(0.5f);
            LudoLoading.Inst?.CloseLoadingScreen();
            Press("Buttons/Guest");
        }

        yield return Until(() => Screen == "GameSelection");
        yield return Shot("game_selection");
        Press("GameSelection/CoinStore");
        yield return Until(() => CoinStoreController.Inst is { CoinStoreCell.Count: > 0 });
        yield return Shot("coin_store");
        Press("StoreScreen/BG/Close");
        yield return new WaitForSecondsRealtime(0.5f);

        Press("GameSelection/Ludo");
        yield return Until(() => Screen == "LudoDashBoard");
        yield return Shot("ludo_dashboard");
        foreach (var (button, screen, name) in new[]
                 {
                     ("Dock/Setting", "SettingScreen", "settings"),
                     ("Dock/Statistics", "StatictisScreen", "statistics"),
                     ("Modes/OnlineMultiplayer", "PlayOnlineScreen", "online_panel"),
                     ("Modes/PlayWithFriends", "PlayWithFriendsScreen", "friends_panel"),
                 })
        {
            Press(button);
            yield return Shot(name);
            Press(screen + "/BackToHome");
            yield return new WaitForSecondsRealtime(0.6f);
        }

        Press("Dock/Back");
        yield return Shot("exit_popup");
        Press("ExitToLobby/BG/exitNo");
        yield return new WaitForSecondsRealtime(0.6f);
        LudoGameManager.Inst?.OnReceiveIC_CHIPS();
        yield return Shot("not_enough_chips");
        Press("NotEnoughChips/BG/OkBtn");
        LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
        yield return Shot("loading");
        LudoLoading.Inst?.CloseLoadingScreen();
        Host!.Quit();
    }

    private string Screen => Host?.Screens.ActiveScreen ?? "";

    private IEnumerator Shot(string name)
    {
        yield return new WaitForSecondsRealtime(Settle);
        Capture(name);
    }

    private static IEnumerator Until(Func<bool> condition)
    {
        var end = DateTime.UtcNow.AddSeconds(TimeOut);
        while (!condition() && DateTime.UtcNow < end)
        {
            yield return null;
        }
    }

    private void Press(string path)
    {
        var button = Host?.Find(path)?.GetComponent<Button>();
        if (button == null)
        {
            GameLog.Error("tour: no button " + path);
            return;
        }

        button.Press();
    }
}
