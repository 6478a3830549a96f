using System.Globalization;
using Korvo.Platform.Behaviours;

namespace Korvo.Game.Core;

/// <summary>
/// Reacts to the app being paused and resumed (on the desktop: the window minimized and restored): marks the pause
/// in "APP_PAUSE", closes the connection of an online match (the reconnect and the sign-up reply bring the player
/// back into it), saves the waiting-room countdown on the Ludo dashboard, and shows the loading screen on return.
/// </summary>
public sealed class LudoReconnection : Behaviour
{
    public const string PauseKey = "APP_PAUSE";

    public static LudoReconnection? Inst { get => ClientContext.Current.Get<LudoReconnection>(); set => ClientContext.Current.Set(value); }

    /// <summary>The screen components a pause and resume reach.</summary>
    public PauseHooks Hooks { get; } = new();

    protected override void Awake()
    {
        Inst = this;

        // "F" is left from an earlier run; a fresh start is no resume, so a running table waits on game selection.
        if (GamePrefs.GetString(PauseKey) == "F")
        {
            GamePrefs.SetString(PauseKey, "T");
        }
    }

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    /// <summary>The screens of a running match.</summary>
    public static bool IsMatchScreen(string screen) => screen is "LudoPlay" or "TambolaPlay";

    /// <summary>The sign-in screens and game selection, where a pause or reopen takes nobody back into a match.</summary>
    public static bool IsEntryScreen(string screen) => screen is "Splace" or "Login" or "GameSelection";

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Paused();
        }
        else
        {
            Resumed();
        }
    }

    private static bool Offline => GS.Inst.gameType == GS.GameType.OFFLINELOCAL;

    private void Paused()
    {
        GameLog.Log("App paused");
        GamePrefs.SetString(PauseKey, "T");
        GameLog.Log("APP_PAUSE " + GamePrefs.GetString(PauseKey));
        var screen = ClientServices.ActiveScreen;
        if (screen is not ("Splace" or "Login"))
        {
            if (IsMatchScreen(screen) && !Offline)
            {
                GameLog.Log("<color=yellow>Paused in an online match: closing the connection</color>");
                SocketHandler.Inst.Close();
            }
            else if (screen == "LudoDashBoard" && Hooks.WaitingRoom is { } room)
            {
                var sec = room.Startsec;
                GameLog.Log("Waiting room countdown at " + sec);
                room.stopTimer();
                GamePrefs.SetInt("startSec", sec);
                GamePrefs.SetString("Timer", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            }
        }

        if (screen == "TambolaPlay")
        {
            Hooks.TambolaTimer?.stopTimer();
        }
    }

    private void Resumed()
    {
        GameLog.Log("App resumed");
        var screen = ClientServices.ActiveScreen;
        if (!IsEntryScreen(screen) && GamePrefs.GetString(PauseKey) == "T")
        {
            GamePrefs.SetString(PauseKey, "F");
        }

        if (screen is "Splace" or "Login")
        {
            return;
        }

        if (IsMatchScreen(screen))
        {
            if (!Offline)
            {
                LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
            }

            return;
        }

        LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
        if (screen == "LudoDashBoard" && Hooks.WaitingRoom is { } room)
        {
            room.DisplayCurrentSec();
        }
        else if (screen is "TambolaDashBoard" or "GameSelection" or "LudoDashBoard")
        {
            // Without a waiting room the dashboard has nothing to restore.
            LudoLoading.Inst?.CloseLoadingScreen();
        }
    }
}
