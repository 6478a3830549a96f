using Korvo.Platform;
using Korvo.Platform.Services;

namespace Korvo.Game.Core;

/// <summary>The host and the platform services of the running game, for the game's components.</summary>
public static class ClientServices
{
    public static GameHost Host { get; private set; } = null!;

    public static PlatformServices Platform { get; private set; } = null!;

    public static Http Http => Platform.Http;

    /// <summary>The name of the screen shown now ("" before the first).</summary>
    public static string ActiveScreen => Host?.Screens.ActiveScreen ?? "";

    /// <summary>Loads a screen at the end of this frame.</summary>
    public static void LoadScreen(string name) => Host.Screens.LoadScreen(name);

    /// <summary>Wires the game to a host and its services: preferences, reachability and the server host.</summary>
    public static void Use(GameHost host, PlatformServices platform)
    {
        Host = host;
        Platform = platform;
        GamePrefs.Use(new PlatformPrefsStore(platform.Prefs));
        NetworkCheck.Reachability = () => platform.Device.IsInternetReachable;
    }
}
