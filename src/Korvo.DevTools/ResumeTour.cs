using System.Collections;
using System.Text.Json.Nodes;
using Korvo.Game.Ludo.Match;
using Korvo.Platform;
using Korvo.Platform.Behaviours;

namespace Korvo.DevTools;

/// <summary>
/// A developer walk through the resume after a drop (--resume-tour DIR): a new guest starts an online match against
/// the computer and plays a few turns by tapping the dice and the tokens; then the embedded server ends the
/// session, the network goes away for a few seconds (nothing reachable, the connection closed) and the window is
/// paused and resumed as a minimize and restore do. Each time the player comes back into the match and plays on.
/// Pictures: the board before each drop, the internet message while the network is away, the board after each
/// rejoin; the board's tokens and the turn before and after go to the log.
/// </summary>
public sealed class ResumeTour : TapTour
{
    /// <summary>The developer option's key.</summary>
    public const string OptionKey = "resume-tour";

    private const float TimeOut = 60f;
    private const int TurnsBetweenDrops = 2;
    private const float AwaySeconds = 4f;

    /// <summary>Has the embedded server end the session of an account; null without an embedded server.</summary>
    public Action<string>? EndSession;

    private readonly List<string> _events = [];

    public static ResumeTour Start(GameHost host, TapInput input, Action<string> capture, Action<string>? endSession)
    {
        var holder = host.CreateObject("ResumeTour");
        host.DontDestroyOnLoad(holder);
        var tour = holder.AddComponent<ResumeTour>();
        tour.Input = input;
        tour.Capture = capture;
        tour.EndSession = endSession;
        return tour;
    }

    protected override string TourName => "resume tour";

    protected override void Start()
    {
        SocketHandler.AddOnSocketResponse(Keep);
        StartCoroutine(Walk());
    }

    protected override void OnDestroy() => SocketHandler.RemoveOnSocketResponse(Keep);

    private string Screen => Host?.Screens.ActiveScreen ?? "";

    private static bool Loading => LudoLoading.Inst is { IsOpen: true };

    private static bool AtTable => GameManager.Inst is { ActivePlayerList.Count: > 0 } && !Loading;

    private IEnumerator Walk()
    {
        yield return Until(() => Screen is "Login" or "GameSelection" && !Loading, TimeOut);
        if (Screen == "Login")
        {
            yield return Tap("Buttons/Guest");
        }

        yield return Until(() => Screen == "GameSelection" && !Loading, TimeOut);
        yield return Tap("GameSelection/Ludo");
        yield return Until(() => Screen == "LudoDashBoard" && !Loading, TimeOut);
        yield return Tap("Modes/Computer");
        yield return Tap("ComputerScreen/BG/ColorSelection/BlueToken", 0.3f);
        yield return Tap("ComputerScreen/BG/PlayButton", 0.2f);
        yield return Until(() => Screen == "LudoPlay" && AtTable, TimeOut);
        yield return Shot("01_match_start");
        yield return PlayTurns(TurnsBetweenDrops + 1);

        // (a) The server ends the session.
        if (EndSession == null)
        {
            GameLog.Error("resume tour: no embedded server to end the session (started with --server?)");
        }
        else
        {
            yield return Drop("server drop", "02_before_server_drop", "03_rejoined_after_server_drop", () => EndSession(GS.Inst.userinfo.ID), null);
        }

        yield return PlayTurns(TurnsBetweenDrops);

        // (b) The network goes away: nothing is reachable and the connection closes.
        var reachable = NetworkCheck.Reachability;
        yield return Drop("network gone", "04_before_network_gone", "06_rejoined_after_network_gone", () =>
        {
            NetworkCheck.Reachability = () => false;
            SocketHandler.Inst.socket.Close();
        }, NetworkAway(reachable));
        yield return PlayTurns(TurnsBetweenDrops);

        // (c) The window is minimized and restored: the host pauses (no frames run) and resumes.
        var host = Host!;
        yield return Drop("minimize", "07_before_minimize", "08_rejoined_after_minimize", () =>
        {
            host.SetPaused(true);
            _ = Task.Delay(TimeSpan.FromSeconds(AwaySeconds)).ContinueWith(_ => host.MainThread.Post(() => host.SetPaused(false)), TaskScheduler.Default);
        }, null);
        yield return PlayTurns(TurnsBetweenDrops);
        yield return Shot("09_playing_on", 0.5f);
        Host!.Quit();
    }

    /// <summary>The internet message while the network is away, then the network back.</summary>
    private IEnumerator NetworkAway(Func<bool> reachable)
    {
        yield return Until(() => LudoLoading.Inst?.text.Content == NetworkCheck.NoInternetMessage && Loading, 15);
        yield return Shot("05_no_internet", 0.3f);
        yield return new WaitForSecondsRealtime(AwaySeconds);
        NetworkCheck.Reachability = reachable;
    }

    /// <summary>A picture of the board, the drop, the time away, and the board once the match is back.</summary>
    private IEnumerator Drop(string name, string beforeShot, string afterShot, Action drop, IEnumerator? away)
    {
        yield return Until(() => AtTable && GameManager.Inst.ALLKUKARIS.All(t => !t.IsWalking), 10);
        yield return Shot(beforeShot, 0.2f);
        var before = Board();
        var rejoins = Count("RJT_GTI");
        GameLog.Log("resume tour: " + name + " at " + before);
        drop();
        if (away != null)
        {
            yield return away;
        }

        yield return Until(() => Count("RJT_GTI") > rejoins && Screen == "LudoPlay" && AtTable, TimeOut);
        if (Count("RJT_GTI") <= rejoins)
        {
            GameLog.Error("resume tour: no rejoin after the " + name);
        }

        yield return Shot(afterShot, 0.8f);
        GameLog.Log("resume tour: back after the " + name + " at " + Board() + " (before: " + before + ")");
    }

    /// <summary>Taps the dice on the own turns and the token offered, for <paramref name="turns"/> own rolls.</summary>
    private IEnumerator PlayTurns(int turns)
    {
        var rolled = 0;
        var end = Time.RealtimeSinceStartup + 120f;
        while (Time.RealtimeSinceStartup < end)
        {
            var mc = LudoMatchController.Inst;
            var gm = GameManager.Inst;
            if (mc == null || gm == null || gm.ActivePlayerList.Count == 0 || Loading)
            {
                yield return null;
                continue;
            }

            var own = gm.GetPlayerSetIndex(GS.Inst.userinfo.Player_Seat);
            if (mc.gamePlaystep == GamePlay.RollDice && own.DiceOf is { myTurn: true } && Input.Pending == 0)
            {
                if (rolled == turns)
                {
                    yield break;
                }

                rolled++;
                TapNode(own.Dice!.Node);
                yield return new WaitForSecondsRealtime(0.4f);
            }
            else if (mc.gamePlaystep == GamePlay.PlayerMovement && Input.Pending == 0
                && gm.ALLKUKARIS.Where(t => t.Ring != null && t.Ring.Node.ActiveSelf && t.movement_able)
                    .OrderByDescending(t => t.MovementStep).FirstOrDefault() is { Player_image: { } image })
            {
                yield return new WaitForSecondsRealtime(0.3f);
                TapNode(image.Node);
                yield return new WaitForSecondsRealtime(0.3f);
            }

            yield return null;
        }

        GameLog.Error("resume tour: " + rolled + " of " + turns + " own turns played");
    }

    /// <summary>The tokens' steps by seat and whose turn it is, for the log.</summary>
    private static string Board()
    {
        var gm = GameManager.Inst;
        if (gm == null)
        {
            return "(no board)";
        }

        var seats = gm.ActivePlayerList.Select(p => "seat " + p.SeatIndex + " [" + string.Join(",", p.PlayerHome!.All_player.Select(t => t.MovementStep)) + "]");
        return string.Join(" ", seats) + ", turn of seat " + LudoMatchController.Inst?.ActivePlayer;
    }

    private int Count(string en)
    {
        lock (_events)
        {
            return _events.Count(e => e == en);
        }
    }

    private void Keep(JsonObject ev)
    {
        if (ev["en"] is JsonValue value && value.TryGetValue<string>(out var en))
        {
            lock (_events)
            {
                _events.Add(en);
            }
        }
    }
}
