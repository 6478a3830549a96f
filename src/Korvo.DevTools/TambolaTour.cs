using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Korvo.Game.Core;
using Korvo.Game.Tambola.Match;
using Korvo.Platform;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;
using Korvo.Tambola;

namespace Korvo.DevTools;

/// <summary>
/// A developer walk through a Tambola match against the bots (--tambola-tour DIR): a new player signs in as a guest,
/// opens the Tambola dashboard, buys three tickets, marks every call and claims every pattern its tickets hold by
/// taps, makes one false claim on the third ticket, and plays to the end screen. Pictures of each step (the
/// dashboard, the ticket purchase, the match with three tickets, the own celebration, another player's claim, the
/// false-claim cover, the end screen) go to <see cref="Capture"/>.
/// </summary>
public sealed class TambolaTour : TapTour
{
    /// <summary>The developer option's key.</summary>
    public const string OptionKey = "tambola-tour";

    private const float TimeOut = 60f;
    private const float MatchTimeOut = 900f;

    /// <summary>Seconds between the player's taps during the match.</summary>
    private const float TapGap = 0.12f;

    private readonly List<(string En, JsonObject Data)> _events = [];

    public static TambolaTour Start(GameHost host, TapInput input, Action<string> capture)
    {
        var holder = host.CreateObject("TambolaTour");
        host.DontDestroyOnLoad(holder);
        var tour = holder.AddComponent<TambolaTour>();
        tour.Input = input;
        tour.Capture = capture;
        return tour;
    }

    protected override string TourName => "tambola tour";

    protected override void Start()
    {
        SocketHandler.AddOnSocketResponse(Keep);
        StartCoroutine(Walk());
    }

    protected override void OnDestroy() => SocketHandler.RemoveOnSocketResponse(Keep);

    private string Screen => Host?.Screens.ActiveScreen ?? "";

    private static bool Shown(Node? node) => node != null && node.LocalScale == Vector3.One;

    private static bool Loading => LudoLoading.Inst is { IsOpen: true };

    private IEnumerator Walk()
    {
        yield return Until(() => Screen is "Login" or "GameSelection" && !Loading, TimeOut);
        if (Screen == "Login")
        {
            yield return Tap("Buttons/Guest");
        }

        yield return Until(() => Screen == "GameSelection" && !Loading, TimeOut);
        yield return Tap("GameSelection/tambola");
        yield return Until(() => Screen == "TambolaDashBoard" && !Loading, TimeOut);
        yield return Shot("01_dashboard");

        yield return Tap("TambolaDashBoard/Modes/Play");
        yield return Until(() => Count("GAT") > 0, TimeOut);
        yield return Shot("02_ticket_purchase");
        yield return Tap("SelectTickets/BG/AllTickets/Ticket3/BuyBtn", 0.2f);
        yield return Until(() => Screen == "TambolaPlay" && Count("TADT") > 0 && !Loading, TimeOut);
        yield return Play();
        yield return Shot("07_end_screen", 1.2f);
        Host!.Quit();
    }

    /// <summary>Marks and claims by taps to the end of the match, stopping for the pictures on the way.</summary>
    private IEnumerator Play()
    {
        var progressShot = false;
        var falseClaim = false;
        var celebration = false;
        var banner = false;
        var end = Time.RealtimeSinceStartup + MatchTimeOut;
        while (Time.RealtimeSinceStartup < end && TambolaMatchController.Inst is { } mc && !mc.isWinner)
        {
            if (!banner && TambolaAnimationsController.Inst is { } celebrate && Shown(celebrate.Node))
            {
                banner = true;
                yield return Shot("05_other_claim", 0.5f);
            }

            if (!progressShot && TambolaTaps.Marks().Length >= 6)
            {
                progressShot = true;
                yield return Shot("03_match_three_tickets", 0.7f);
            }

            var held = TambolaTaps.Held();
            if (progressShot && !falseClaim && held.Count == 3 && TambolaTaps.ClaimButton(held[2], 3, TambolaPattern.FullHouse) is { } wrong)
            {
                // Full house this early cannot hold: the third ticket is covered for the rest of the match.
                falseClaim = true;
                TapNode(wrong);
                var third = held[2];
                yield return Until(() => TambolaTaps.Covered(third), 10);
                yield return Shot("04_false_claim", 0.3f);
                continue;
            }

            if (TambolaTaps.Next() is { } node)
            {
                var claim = node.Find("Used") != null;
                TapNode(node);
                if (claim && !celebration)
                {
                    celebration = true;
                    yield return Shot("06_own_celebration", 0.6f);
                    continue;
                }

                yield return new WaitForSecondsRealtime(TapGap);
                continue;
            }

            yield return null;
        }
    }

    private int Count(string en)
    {
        lock (_events)
        {
            return _events.Count(e => e.En == en);
        }
    }

    private void Keep(JsonObject ev)
    {
        if (ev["en"]?.GetValue<string>() is { } en && ev["data"] is JsonObject data)
        {
            lock (_events)
            {
                _events.Add((en, data));
            }
        }
    }
}
