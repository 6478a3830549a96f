using System.Numerics;
using System.Text.Json.Nodes;
using Korvo.EndToEnd.Tests.Support;
using Korvo.Game.Tambola.Match;
using Korvo.Tambola;

namespace Korvo.EndToEnd.Tests;

/// <summary>Whole Tambola matches of headless game clients, tapping their cells and claim buttons, on the in-process server.</summary>
public sealed class TambolaMatchEndToEndTests
{
    [Fact]
    public async Task A_player_buys_two_tickets_marks_every_call_claims_what_they_hold_and_ends_with_the_chips_won()
    {
        await using var t = await MatchTable.StartAsync(diceSeed: 1, settings: TambolaHand.Settings(seed: 21), game: "Tambola");
        using var scope = t.Enter();
        t.Click("TambolaDashBoard/Modes/Play");
        t.Require(() => t.Count("GAT") > 0, 10, "no ticket options");
        t.Settle();
        Assert.Equal(Vector3.One, t.Client.Host.FindRequired("TambolaDashBoard/SelectTickets").LocalScale);
        Assert.Equal("2000", t.Client.Host.ReadText("SelectTickets/BG/AllTickets/Ticket2/Price/Text"));
        t.Client.Host.Click("SelectTickets/BG/AllTickets/Ticket2/BuyBtn");
        t.Require(() => t.Count("GTIT") > 0, 10, "not seated");
        Assert.Equal(2, GS.Inst.ticketNumber);

        t.Require(() => t.Screen == "TambolaPlay" && t.Count("TADT") > 0, 20, "the match never started");
        PlayToTheEnd(t);
        AssertResult(t);
    }

    /// <summary>Taps until "WINT", then lets the end screen open.</summary>
    private static void PlayToTheEnd(MatchTable t, MatchTable? other = null)
    {
        t.Require(() => t.Last("WINT") != null && (other == null || other.Last("WINT") != null), 120, "no result", () =>
        {
            TambolaHand.Play(t);
            if (other != null)
            {
                TambolaHand.Play(other);
            }
        });
        t.Settle(1);
    }

    /// <summary>
    /// The client marked every call on its tickets, never claimed falsely, and "WINT" pays what the server's claim
    /// broadcasts gave its seat, as the end screen shows.
    /// </summary>
    private static void AssertResult(MatchTable t)
    {
        using var scope = t.Enter();
        var wint = t.Last("WINT")!;
        var tadt = t.Last("TADT") ?? t.Last("RJTT")!;
        var seat = t.OwnSeat;
        var won = Claims(t).Where(c => (int)c["user"]!["si"]! == seat).Select(c => Pattern((string)c["claim"]!)).ToList();
        var chips = won.Sum(p => int.Parse((string)tadt[p.PrizeField()]!, System.Globalization.CultureInfo.InvariantCulture));
        Assert.NotEmpty(won);
        Assert.Equal(chips, (int)wint["chips"]!);
        Assert.Equal(string.Join(", ", TambolaPatterns.All.Where(won.Contains).Select(p => p.DisplayName())), (string)wint["claim"]!);

        Assert.True(TambolaMatchController.Inst!.isWinner);
        Assert.Equal(Vector3.One, TambolaMatchController.Inst!.WinnerScreen!.LocalScale);
        Assert.Equal(chips.ToString(System.Globalization.CultureInfo.InvariantCulture), TambolaMatchController.Inst!.winChips!.Content);
        Assert.Equal((string)wint["claim"]!, TambolaMatchController.Inst!.winClaim!.Content);

        var called = TambolaMatchController.Inst!.dealingNumers.Select(n => n.Number).ToHashSet();
        var onTickets = TambolaHand.Held().SelectMany(TambolaHand.Cells).Select(c => c.Number).ToHashSet();
        Assert.Equal(onTickets.Intersect(called).Order(), TambolaHand.Marks());
        Assert.DoesNotContain(TambolaHand.Held(), TambolaHand.Covered);
        Assert.Null(TambolaHand.NextTap());

        // Every claim the client sent was a pattern still open, and each was won by it unless a bot was first.
        var sent = t.Client.Logged.Where(l => l.StartsWith("<color=blue>SEND : </color> : {\"en\":\"CLAIM\"", StringComparison.Ordinal)).ToList();
        Assert.Equal(won.Count, sent.Count(l => won.Any(p => l.Contains('"' + p.ClaimName() + '"', StringComparison.Ordinal))));
    }

    private static List<JsonObject> Claims(MatchTable t)
    {
        lock (t.Received)
        {
            return [.. t.Received.Where(e => e.En == "CLAIM").Select(e => e.Data)];
        }
    }

    private static TambolaPattern Pattern(string claim) =>
        TambolaPatterns.TryParseClaim(claim, out var p) ? p : throw new InvalidOperationException("no pattern " + claim);
}
