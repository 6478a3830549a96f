namespace Korvo.Game.Core;

/// <summary>Internet reachability and the connection-quality value the sign-up request carries.</summary>
public sealed partial class NetworkCheck
{
    private static readonly ContextValue<int> SpeedValue = new(() => 1);
    private static readonly ContextValue<float> RespTimeValue = new(() => 0);

    public static int Speed { get => SpeedValue.Value; set => SpeedValue.Value = value; }

    public static float RespTime { get => RespTimeValue.Value; set => RespTimeValue.Value = value; }

    /// <summary>Answers the reachability query (the client's <see cref="ClientContext.Reachability"/>).</summary>
    public static Func<bool> Reachability { get => ClientContext.Current.Reachability; set => ClientContext.Current.Reachability = value; }

    public static bool IsInternetConnection() => Reachability();
}
