/*
 * Follows a match from one account's side by applying the events sent to it to its own copy of
 * seats, colours and token steps. At each UTS it compares that copy with the server's match and
 * records differences in Errors instead of failing, so a test has to look at that list itself. If
 * told to play, it sends its answers through the harness's virtual clock, and what the server
 * sends in return arrives through the same hook.
 */
using System.Text.Json.Nodes;
using Korvo.Server.Ludo.Rules;

namespace Korvo.Server.Tests.Ludo;

/// <summary>
/// What a client knows from the events it received: its seat, the colours, every token's step, whose turn it is
/// and the dice. Can answer its own turns the way a client does (roll, then move a legal token).
/// </summary>
internal sealed class ClientModel
{
    private readonly LudoHarness harness;
    private readonly bool plays;

    /// <summary>
    /// OnSend holds one handler, so the earlier one is kept and called first; this lets several
    /// models share a harness. Create the model before the account joins, or it misses the events
    /// that set Seat and Colors.
    /// </summary>
    public ClientModel(LudoHarness harness, string account, bool plays)
    {
        this.harness = harness;
        Account = account;
        this.plays = plays;
        Action<SentEvent>? previous = harness.Outbound.OnSend;
        harness.Outbound.OnSend = e =>
        {
            previous?.Invoke(e);
            if (e.Account == account)
            {
                Receive(e);
            }
        };
    }

    public string Account { get; }

    public int Seat { get; private set; } = -1;

    public Dictionary<int, LudoColor> Colors { get; } = [];

    /// <summary>
    /// Steps by seat, then by token: 0 is the yard, 1 the start square and LudoBoard.FinishStep the
    /// finish. A seat that leaves loses its entry.
    /// </summary>
    public Dictionary<int, int[]> Steps { get; } = [];

    public int Turn { get; private set; } = -1;

    public int Dice { get; private set; }

    public bool ThirdSix { get; private set; }

    public List<string> Received { get; } = [];

    public JsonObject? Result { get; private set; }

    public List<string> Errors { get; } = [];

    private void Receive(SentEvent e)
    {
        Received.Add(e.En);
        JsonObject d = e.Data;
        switch (e.En)
        {
            case "GTI":
                Seat = (int)d["si"]!;
                break;
            case "TAD":
                // TAD starts the picture afresh with four tokens in the yard per seat. GTI must
                // have come before it, because CheckColors looks up the model's own seat.
                Colors.Clear();
                Steps.Clear();
                foreach (JsonNode? p in d["pi"]!.AsArray())
                {
                    int si = (int)p!["si"]!;
                    Assert.True(LudoColors.TryParse((string?)p["ui"]!["token"], out LudoColor c));
                    Colors[si] = c;
                    Steps[si] = new int[4];
                }
                CheckColors();
                break;
            case "UTS":
                Turn = (int)d["si"]!;
                Dice = (int)d["dv"]!;
                // Compares before an answer is scheduled, when the events of the previous turn
                // have been applied and the new turn has moved nothing yet.
                CompareWithServer();
                ThirdSix = (bool)d["IsTtsix"]!;
                if (plays && Turn == Seat)
                {
                    Later(() => harness.Send(Account, "RC", new JsonObject { ["si"] = Seat, ["tbid"] = harness.Service.TableOf(Account)?.Id ?? "" }));
                }
                break;
            case "RC":
                // The roll's own event is the cue to move. After a third six, or with no legal
                // token, the model sends nothing and the server has to move on by itself.
                if (plays && (int)d["si"]! == Seat && !ThirdSix)
                {
                    List<int> legal = Enumerable.Range(0, 4).Where(t => LudoBoard.Target(Steps[Seat][t], Dice) >= 0).ToList();
                    if (legal.Count > 0)
                    {
                        // Takes the legal token with the highest index, a fixed choice that keeps
                        // runs repeatable.
                        int token = legal[^1];
                        Later(() => harness.Send(Account, "MUK", new JsonObject { ["wk"] = false, ["dv"] = Dice, ["kukari"] = token }));
                    }
                }
                break;
            case "KUK":
                Steps[(int)d["si"]!][(int)d["kukari"]!] = 0;
                break;
            case "MUK":
                {
                    int si = (int)d["si"]!, k = (int)d["kukari"]!, dv = (int)d["dv"]!;
                    int from = Steps[si][k];
                    // Leaving the yard costs the whole dice for one step: 0 with a six becomes 1,
                    // while 10 with a four becomes 14.
                    Steps[si][k] = from == 0 ? 1 : from + dv;
                    if (Steps[si][k] > LudoBoard.FinishStep)
                    {
                        Errors.Add($"token {si}/{k} walked past the finish");
                    }
                    break;
                }
            case "LT":
                Steps.Remove((int)d["si"]!);
                break;
            case "RJT_GTI":
                Steps.Clear();
                foreach (JsonNode? p in d["pi"]!.AsArray())
                {
                    // Values in dvp are one below the steps used here: -1 is the yard and becomes
                    // 0, 19 becomes 20.
                    Steps[(int)p!["si"]!] = p["dvp"]!.AsArray().Select(v => (int)v! + 1).ToArray();
                }
                Seat = (int)d["si"]!;
                Turn = (int)d["tos"]!;
                break;
            case "WD":
                Result = d;
                break;
        }
    }

    /// <summary>The board as the events told it equals the server's board at every turn start.</summary>
    private void CompareWithServer()
    {
        LudoMatch? match = harness.Service.TableOf(Account)?.Match;
        // Without a table or a running match there is nothing to compare.
        if (match is null)
        {
            return;
        }
        foreach ((int si, int[] steps) in Steps)
        {
            if (!steps.SequenceEqual(match.StepsOf(si)))
            {
                Errors.Add($"seat {si}: client [{string.Join(",", steps)}] server [{string.Join(",", match.StepsOf(si))}]");
            }
        }
        // The loop above covers the seats the client knows; the count also catches a seat that
        // only the server still has on the board.
        if (Steps.Count != match.Seats.Count(match.TokensOnBoard))
        {
            Errors.Add("seat count differs");
        }
    }

    /// <summary>Seat i has the colour i places after seat 0's in the cycle, as the board rotation needs.</summary>
    private void CheckColors()
    {
        LudoColor own = Colors[Seat];
        foreach ((int si, LudoColor c) in Colors)
        {
            // The offset is negative for seats before the model's own: from seat 2, seat 0 is two
            // places back, so Next has to accept negative numbers.
            if (c != own.Next(si - Seat))
            {
                Errors.Add($"seat {si} has {c}, not {own.Next(si - Seat)}");
            }
        }
    }

    /// <summary>
    /// Going through the clock puts the answer after the current event, so the service is not
    /// called again while it is still sending.
    /// </summary>
    private void Later(Action action) => harness.Clock.Schedule(TimeSpan.FromMilliseconds(20), action);
}
