/*
 * Feeds a running Tambola match with server events and number calls through a fixture, then checks
 * the match controller's balls, the ticket panels, the claim banners and the end screens. Ball
 * slides, ring countdowns and banners run on the virtual clock, so the tests advance it by chosen
 * amounts and compare what is left. Claims are covered from both sides: those announced by the
 * server and those made by pressing a panel's buttons.
 */
using System.Numerics;
using Korvo.Game.Tambola.Match;
using Korvo.Platform.Scene;

namespace Korvo.Client.Tests.Tambola;

public class MatchEventTests
{
    [Fact]
    public void Calls_cycle_the_ball_templates_keep_four_balls_and_slide_the_older_ones()
    {
        using var f = new TambolaScreenFixture();
        f.Call(7);
        f.Host.Advance(1);
        Assert.Equal(new Vector2(-95, 0), Assert.Single(f.Mc.balls).Node.AnchoredPosition);

        f.Call(8, 9, 10, 11);
        // Calls 7 to 11 are five balls on four templates, so the fifth reuses Ball1 and the ball
        // for 7 leaves the row. All five calls stay in dealingNumers.
        Assert.Equal(["Ball2", "Ball3", "Ball4", "Ball1"], f.Mc.balls.Select(b => b.Node.Name));
        f.Host.Advance(1);
        // The newest ball rests at -95 and each older one sits 60 further along, which puts the
        // oldest, 8, at 85.
        Assert.Equal([-95 + 180, -95 + 120, -95 + 60, -95], f.Mc.balls.Select(b => b.Node.AnchoredPosition.X));
        Assert.Equal(["8", "9", "10", "11"], f.Mc.balls.Select(b => b.Node.GetChild(0).GetChild(0).GetComponent<Text>()!.Content));
        Assert.Equal(5, f.Mc.dealingNumers.Count);
        Assert.True(f.Mc.allNumbers[10].GetComponent<NumberController>()!.Ring!.Enabled);
    }

    [Fact]
    public void The_newest_ring_counts_down_ten_seconds_while_the_older_one_runs_on()
    {
        using var f = new TambolaScreenFixture();
        f.Call(7);
        f.Host.Advance(4);
        f.Call(8);
        f.Host.Advance(2);
        var older = f.Mc.balls[0].GetComponent<Image>()!;
        var newer = f.Mc.balls[1].GetComponent<Image>()!;
        // A ring empties in 10 s. After 4 s + 2 s the older one has about 0.4 left and the newer
        // one, 2 s old, about 0.8; another 9 s takes the newer to 11 s, so it stops at 0.
        Assert.InRange(older.FillAmount, 0.35f, 0.45f);
        Assert.InRange(newer.FillAmount, 0.75f, 0.85f);
        f.Host.Advance(9);
        Assert.Equal(0, newer.FillAmount);
    }

    [Fact]
    public void Blitz_has_fifty_numbers_and_a_call_above_them_is_not_recorded()
    {
        using var f = new TambolaScreenFixture(mode: "blitz");
        Assert.Equal(50, f.Mc.allNumbers.Count);
        f.Call(51);
        Assert.Empty(f.Mc.dealingNumers);
    }

    [Fact]
    public void Claim_tells_every_held_panel_and_only_another_seats_claim_is_celebrated()
    {
        using var f = new TambolaScreenFixture(tickets: 3, seat: 1);
        f.Ev("CLAIM", """{"totalc":5,"claim":"top","user":{"si":1,"uid":"me","un":"Me"}}""");
        Assert.Equal("5 Claims", f.Mc.claimText!.Content);
        foreach (var n in new[] { 1, 2, 3 })
        {
            // The player's own claim at seat 1 must mark the top line as used for every t on all
            // three held panels, while the banners stay hidden.
            Assert.All(new[] { 1, 2, 3 }, t => Assert.True(TambolaScreenFixture.Shown(f.PanelOf(n).OutOfUse(Korvo.Tambola.TambolaPattern.TopLine, t))));
        }

        var banners = TambolaAnimationsController.Inst!;
        Assert.False(TambolaScreenFixture.Shown(banners.Node));
        f.Ev("CLAIM", """{"totalc":4,"claim":"early_five","user":{"si":2,"uid":"u2","un":"B"}}""");
        f.Host.Advance(1);
        Assert.True(TambolaScreenFixture.Shown(banners.EarlyFive));
        f.Host.Advance(1.2);
        Assert.False(TambolaScreenFixture.Shown(banners.Node));
    }

    [Fact]
    public void A_true_claim_celebrates_and_sends_a_false_one_covers_the_ticket()
    {
        using var f = new TambolaScreenFixture(tickets: 2);
        f.Ev("TADT", """{"pi":[{"si":0,"ui":{"un":"Me","pp":"","ult":"guest"}}],"tticket":8,"ef":"900","tl":"1350","bl":"1300","ml":"1200","fc":"1100","fh":"2700","totalc":6}""");
        f.Call(2, 24, 43, 61, 75);
        // Ticket 2 has the five called numbers marked, so its top-line claim is true. The 1350
        // chips sent with it come from the "tl" value of TADT.
        f.Tap(2, 2, 24, 43, 61, 75);
        f.PanelOf(2).OnClickTicktesButtons("TopLine2");
        Assert.True(f.PanelOf(2).animate2!.ActiveSelf);
        Assert.All(new[] { 1, 2, 3 }, t => Assert.True(TambolaScreenFixture.Shown(f.PanelOf(1).OutOfUse(Korvo.Tambola.TambolaPattern.TopLine, t))));
        Assert.Equal("""{"chips":1350,"claim":"top"}""", Assert.Single(f.Sent("CLAIM"))["data"]!.ToJsonString());
        f.Host.Advance(3.1);
        Assert.False(f.PanelOf(2).animate2!.ActiveSelf);

        // Nothing was tapped on ticket 1, so this claim is false: the ticket is covered and
        // nothing is sent. The press after it sends nothing either, so the earlier CLAIM remains
        // the single one.
        f.PanelOf(1).OnClickTicktesButtons("FullHouse1");
        Assert.True(TambolaScreenFixture.Shown(f.TicketOf(1).TranparentLayer));
        Assert.False(f.TicketOf(1).ticketWinPrefab!.ActiveSelf);
        f.PanelOf(1).OnClickTicktesButtons("EarlyFive3");
        Assert.Single(f.Sent("CLAIM"));
    }

    [Fact]
    public void Win_and_lose_screens_follow_the_chips()
    {
        using var f = new TambolaScreenFixture();
        // Zero chips show the lose screen, and 1 is the smallest whole amount that shows the
        // winner screen.
        f.Ev("WINT", """{"chips":0,"claim":"No claim"}""");
        Assert.True(TambolaScreenFixture.Shown(f.Mc.LoseScreen) && !TambolaScreenFixture.Shown(f.Mc.WinnerScreen));
        f.Ev("WINT", """{"chips":1,"claim":"Early Five"}""");
        Assert.True(TambolaScreenFixture.Shown(f.Mc.WinnerScreen));
        Assert.Equal(("1", "Early Five"), (f.Mc.winChips!.Content, f.Mc.winClaim!.Content));
    }
}
