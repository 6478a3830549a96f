using Korvo.Platform;
using Korvo.Platform.Services;

namespace Korvo.Game.Core;

/// <summary>The host and the platform services of the current client (<see cref="ClientContext.Current"/>).</summary>
public static class ClientServices
{
    public static GameHost Host => ClientContext.Current.Host;

    /// <summary>The platform services (null in a context made without them).</summary>
    public static PlatformServices Platform => ClientContext.Current.PlatformOrNull!;

    public static Http Http => ClientContext.Current.Platform.Http;

    /// <summary>The name of the screen shown now ("" before the first).</summary>
    public static string ActiveScreen => ClientContext.Current.HostOrNull?.Screens.ActiveScreen ?? "";

    /// <summary>
    /// Loads a screen at the end of this frame. A screen that is not registered is logged and the loading overlay
    /// is closed (now and once more at the start of the next frame, after whatever the caller opens), so the player
    /// stays on the current screen and can go on.
    /// </summary>
    public static void LoadScreen(string name)
    {
        var host = Host;
        if (host.Screens.IsRegistered(name))
        {
            host.Screens.LoadScreen(name);
            return;
        }

        GameLog.Error("screen \"" + name + "\" is not registered; staying on \"" + ActiveScreen + "\"");
        LudoLoading.Inst?.CloseLoadingScreen();
        host.MainThread.Post(() => LudoLoading.Inst?.CloseLoadingScreen());
    }
}
