/*
 * Checks how a ticket takes its stored numbers, how taps mark and unmark cells, and when a prize
 * may be claimed. All tests use the fixture's first ticket except the last, which looks at a
 * ticket that has not started. Claims depend on two separate inputs, the player's marks and the
 * server's calls, and the claim table varies one against the other.
 */
using System.Numerics;
using Korvo.Platform.Scene;
using Korvo.Tambola;

namespace Korvo.Client.Tests.Tambola;

public class TicketTests
{
    [Fact]
    public void Stored_rows_fill_the_cells_blank_cells_cannot_be_tapped_and_corners_are_the_outermost_numbers()
    {
        using var f = new TambolaScreenFixture();
        var t = f.TicketOf(1);
        Assert.Equal(["", "12", "", "35", "47", "", "63", "", "88"], t.Topline.Select(x => x.Content));
        // The button sits on the parent of each cell's text; blank cells keep a button that cannot
        // be pressed.
        Assert.Equal([false, true, false, true, true, false, true, false, true],
            t.Topline.Select(x => x.Node.Parent!.GetComponent<Button>()!.Interactable));
        Assert.Equal([12, 35, 47, 63, 88], t.ticket1TopLine.Select(c => c.Number));
        // Corners are the first and last numbers of the top and bottom rows, not the cells at the
        // edges: the top row starts with a blank, so its left corner is 12.
        Assert.Equal([12, 88, 17, 83], t.ticket1FourNumbers.Select(c => c.Number));
    }

    [Fact]
    public void A_tap_marks_and_reports_a_second_unmarks_and_a_remark_goes_to_the_end()
    {
        using var f = new TambolaScreenFixture();
        // Marks 12 and 35, then the second tap on 12 takes its mark away and leaves 35 alone.
        // Nothing has been called, so marking does not depend on calls.
        f.Tap(1, 12, 35, 12);
        f.Host.Advance(1);
        var t = f.TicketOf(1);
        Assert.Equal([35], t.ticket1SelectedNumbers.Select(c => c.Number));
        Assert.Equal(Vector3.Zero, f.Cell(1, 12).selected!.LocalScale);
        f.Tap(1, 12);
        f.Host.Advance(1);
        Assert.Equal([35, 12], t.ticket1SelectedNumbers.Select(c => c.Number));
        Assert.Equal(Vector3.One, f.Cell(1, 12).selected!.LocalScale);
        // Each of the four taps is reported, unmarking included, with "state" giving the new state
        // of the cell.
        Assert.Equal(["12:true", "35:true", "12:false", "12:true"],
            f.Sent("UCN").Select(e => e["data"]!["no"] + ":" + e["data"]!["state"]!.ToJsonString()));
    }

    /// <summary>
    /// Columns are the name, the marked numbers, the called numbers and the expected answer. The
    /// first word of the name selects the pattern, so it is more than a label. In the failing rows
    /// exactly one number is missing, either from the calls or from the marks: fourteen marks with
    /// 83 called but unmarked are no full house. More than five marks still pass the early five.
    /// </summary>
    public static TheoryData<string, int[], int[], bool> Claims => new()
    {
        { "early five of five called marks", [12, 35, 47, 63, 4], [12, 35, 47, 63, 4], true },
        { "early five with one mark uncalled", [12, 35, 47, 63, 4], [12, 35, 47, 63], false },
        { "early five with a sixth called mark", [12, 35, 47, 63, 4, 21], [12, 35, 47, 63, 4, 21], true },
        { "top line all marked and called", [12, 35, 47, 63, 88], [12, 35, 47, 63, 88], true },
        { "top line with one cell not yet called", [12, 35, 47, 63, 88], [12, 35, 47, 63], false },
        { "top line with one cell unmarked", [12, 35, 47, 63], [12, 35, 47, 63, 88], false },
        { "four corners", [12, 88, 17, 83], [12, 88, 17, 83], true },
        { "full house with fourteen marks", [12, 35, 47, 63, 88, 4, 21, 56, 72, 90, 17, 29, 41, 68], [12, 35, 47, 63, 88, 4, 21, 56, 72, 90, 17, 29, 41, 68, 83], false },
        { "full house with fifteen", [12, 35, 47, 63, 88, 4, 21, 56, 72, 90, 17, 29, 41, 68, 83], [12, 35, 47, 63, 88, 4, 21, 56, 72, 90, 17, 29, 41, 68, 83], true },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void Claim_tests_count_only_marks_of_called_numbers(string name, int[] marks, int[] calls, bool expected)
    {
        using var f = new TambolaScreenFixture();
        f.Call(calls);
        f.Tap(1, marks);
        // A name starting with none of the three words is tested as a full house.
        var pattern = name.StartsWith("early", StringComparison.Ordinal) ? TambolaPattern.EarlyFive
            : name.StartsWith("top", StringComparison.Ordinal) ? TambolaPattern.TopLine
            : name.StartsWith("four", StringComparison.Ordinal) ? TambolaPattern.FourCorners : TambolaPattern.FullHouse;
        Assert.Equal(expected, f.TicketOf(1).Claimable(pattern));
    }

    [Fact]
    public void A_ticket_not_shown_yet_has_empty_lists_and_fails_every_test()
    {
        using var f = new TambolaScreenFixture(tickets: 1);
        // Only one ticket is held, so the second is switched on by hand. No frame is stepped
        // afterwards, which leaves it active but not started.
        f.Host.Root.FindDescendant("Ticket2Object")!.SetActive(true);
        var t2 = f.TicketOf(2);
        Assert.False(t2.Started);
        Assert.All(TambolaPatterns.All, p => Assert.False(t2.Claimable(p)));
    }
}
