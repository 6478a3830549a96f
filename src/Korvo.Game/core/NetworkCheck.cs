using System.Collections;
using Korvo.Platform.Behaviours;

namespace Korvo.Game.Core;

/// <summary>
/// Internet reachability, the internet message over every screen while it is gone, and the connection-quality
/// value the sign-up request carries, kept by pinging the server's HTTP side every 2 s.
/// </summary>
public sealed class NetworkCheck : Behaviour
{
    public const string NoInternetMessage = "Please check your internet connection!!";

    /// <summary>Seconds between two pings, and how long a ping has to be answered.</summary>
    public const float PingSeconds = 2f;

    /// <summary>Missed pings in a row after which the quality value is set back.</summary>
    public const int MissThreshold = 2;

    private static readonly ContextValue<int> SpeedValue = new(() => 1);
    private static readonly ContextValue<float> RespTimeValue = new(() => 0);

    public int MissCounter;
    public bool isPongReceived;

    public static NetworkCheck? Inst { get => ClientContext.Current.Get<NetworkCheck>(); set => ClientContext.Current.Set(value); }

    public static int Speed { get => SpeedValue.Value; set => SpeedValue.Value = value; }

    public static float RespTime { get => RespTimeValue.Value; set => RespTimeValue.Value = value; }

    /// <summary>Answers the reachability query (the client's <see cref="ClientContext.Reachability"/>).</summary>
    public static Func<bool> Reachability { get => ClientContext.Current.Reachability; set => ClientContext.Current.Reachability = value; }

    /// <summary>Pings sent so far.</summary>
    public int PingsSent { get; private set; }

    public static bool IsInternetConnection() => Reachability();

    protected override void Awake()
    {
        Inst = this;
        Speed = 1;
    }

    protected override void Start() => StartCoroutine(SpeedCheck());

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    protected override void Update()
    {
        if (!IsInternetConnection())
        {
            LudoLoading.Inst?.OpenLoadingScreen(NoInternetMessage);
        }
    }

    private IEnumerator SpeedCheck()
    {
        yield return new WaitForSecondsRealtime(PingSeconds);
        while (true)
        {
            if (!IsInternetConnection())
            {
                yield return new WaitForSecondsRealtime(1f);
                continue;
            }

            isPongReceived = false;
            Ping();
            yield return new WaitForSecondsRealtime(PingSeconds);
            if (isPongReceived)
            {
                Speed = 1;
                MissCounter = 0;
                RespTime = 0;
            }
            else
            {
                MissCounter++;
                RespTime = 100;
                if (MissCounter > MissThreshold)
                {
                    Speed = 1;
                }
            }
        }
    }

    /// <summary>GET base URL + "ping"; an answer whose body holds "true" counts, whenever it arrives.</summary>
    private void Ping()
    {
        if (ClientContext.Current.PlatformOrNull is not { } platform)
        {
            return;
        }

        PingsSent++;
        platform.Http.GetText(Config_Server.Inst.BaseURL + "ping", r =>
        {
            if (!IsDestroyed)
            {
                isPongReceived = r.IsSuccess && r.Text.Contains("true", StringComparison.Ordinal);
            }
        });
    }
}
