namespace Korvo.Game.Core;

/// <summary>Internet reachability and the connection-quality value the sign-up request carries.</summary>
public sealed partial class NetworkCheck
{
    public static int Speed = 1;
    public static float RespTime;

    /// <summary>Answers the reachability query; set by the host from the device service.</summary>
    public static Func<bool> Reachability = () => true;

    public static bool IsInternetConnection() => Reachability();
}
