/*
 * Tests the two questions asked about a pattern: whether the called numbers complete it on a
 * ticket, and whether a player's marks together with the calls make it claimable. Table-driven
 * cases judge the shared fixture ticket, whose rows are repeated here as number arrays. Hand-made
 * tickets cover several tickets at once and blank rows. A seeded random run then ties both answers
 * together: whatever is claimable must also be complete.
 */
namespace Korvo.Tambola.Tests;

public class PatternJudgeTests
{
    /// <summary>
    /// These arrays repeat the numbered cells of Fixtures.Rows, so a change to that ticket must be
    /// made here too.
    /// </summary>
    private static readonly int[] Top = [12, 35, 41, 63, 83];
    private static readonly int[] Middle = [4, 21, 56, 72, 88];
    private static readonly int[] Bottom = [17, 29, 47, 68, 90];
    /// <summary>
    /// First and last number of the top row, then of the bottom row. None of them needs to lie in
    /// an outer column: 12 and 17 are in column 1.
    /// </summary>
    private static readonly int[] Corners = [12, 83, 17, 90];
    /// <summary>
    /// Static fields are initialised in textual order, so this must stay below the three rows it
    /// spreads.
    /// </summary>
    private static readonly int[] All = [.. Top, .. Middle, .. Bottom];

    /// <summary>
    /// The number array in each case holds the calls. Near misses sit beside the hits: 1 is not on
    /// the ticket, so calling 4, 12, 21, 35 and 1 gives only four hits. The outer-column case calls
    /// 4 and 88 from the middle row but lacks the corners 12 and 17.
    /// </summary>
    public static TheoryData<string, TambolaPattern, int[], bool> Rulings => new()
    {
        { "five called", TambolaPattern.EarlyFive, [4, 12, 21, 35, 90], true },
        { "four called", TambolaPattern.EarlyFive, [4, 12, 21, 35], false },
        { "five called, one off the ticket", TambolaPattern.EarlyFive, [4, 12, 21, 35, 1], false },
        { "top row called", TambolaPattern.TopLine, Top, true },
        { "top row but one", TambolaPattern.TopLine, Top[..4], false },
        { "middle row is not top", TambolaPattern.TopLine, Middle, false },
        { "middle row called", TambolaPattern.MiddleLine, Middle, true },
        { "middle row but one", TambolaPattern.MiddleLine, Middle[1..], false },
        { "bottom row called", TambolaPattern.BottomLine, Bottom, true },
        { "bottom row but one", TambolaPattern.BottomLine, [17, 29, 47, 68], false },
        { "outermost numbered cells", TambolaPattern.FourCorners, Corners, true },
        { "a corner not called", TambolaPattern.FourCorners, [12, 83, 17], false },
        { "cells of the outer columns", TambolaPattern.FourCorners, [4, 83, 88, 90], false },
        { "all fifteen", TambolaPattern.FullHouse, All, true },
        { "fourteen", TambolaPattern.FullHouse, All[1..], false },
    };

    [Theory]
    [MemberData(nameof(Rulings))]
    public void TheRulingCountsOnlyCalledNumbers(string name, TambolaPattern pattern, int[] called, bool complete)
    {
        // Comparing inside Assert.True lets the case name serve as the failure message.
        Assert.True(complete == PatternJudge.IsComplete(Fixtures.Ticket, pattern, Fixtures.Called(called)), name);
    }

    [Fact]
    public void AnyOfThePlayersTicketsCanCompleteThePattern()
    {
        Ticket other = Ticket.FromRows([[1, 10, 20, 30, 40], [], []]);
        CalledNumbers called = Fixtures.Called(Middle);

        // The ticket that fails comes first, so a judge that stopped at the first ticket would be
        // caught here.
        Assert.True(PatternJudge.IsComplete([other, Fixtures.Ticket], TambolaPattern.MiddleLine, called));
        Assert.False(PatternJudge.IsComplete([other], TambolaPattern.MiddleLine, called));
    }

    [Fact]
    public void ATicketWithoutCornersOrARowNeverCompletesThem()
    {
        // With all ninety numbers called, only the ticket's shape can make a pattern fail. An
        // empty bottom row has no uncalled number, so a plain check that everything in it was
        // called would wrongly succeed. Ten numbers are likewise no full house.
        Ticket ticket = Ticket.FromRows([[1, 10, 20, 30, 40], [2, 11, 21, 31, 41], []]);
        CalledNumbers called = CalledNumbers.From(90, Enumerable.Range(1, 90));

        Assert.False(PatternJudge.IsComplete(ticket, TambolaPattern.FourCorners, called));
        Assert.False(PatternJudge.IsComplete(ticket, TambolaPattern.BottomLine, called));
        Assert.False(PatternJudge.IsComplete(ticket, TambolaPattern.FullHouse, called));
        Assert.True(PatternJudge.IsComplete(ticket, TambolaPattern.TopLine, called));
    }

    /// <summary>
    /// The first array holds the player's marks, the second the calls. A number counts only if it
    /// is on the ticket, marked and called. One wrong mark also spoils an early five: with six
    /// marks, five of them called, the uncalled 56 still makes the answer false.
    /// </summary>
    public static TheoryData<string, TambolaPattern, int[], int[], bool> ButtonTests => new()
    {
        { "five marks, all called", TambolaPattern.EarlyFive, [4, 12, 21, 35, 41], [4, 12, 21, 35, 41, 90], true },
        { "five called, four marked", TambolaPattern.EarlyFive, [4, 12, 21, 35], [4, 12, 21, 35, 41], false },
        { "six marks, one not called", TambolaPattern.EarlyFive, [4, 12, 21, 35, 41, 56], [4, 12, 21, 35, 41], false },
        { "marks off the ticket do not count", TambolaPattern.EarlyFive, [4, 12, 21, 35, 1], [1, 4, 12, 21, 35], false },
        { "top row marked and called", TambolaPattern.TopLine, Top, Top, true },
        { "top row marked, one not called", TambolaPattern.TopLine, Top, Top[1..], false },
        { "top row called, one not marked", TambolaPattern.TopLine, Top[1..], Top, false },
        { "corners marked and called", TambolaPattern.FourCorners, Corners, Corners, true },
        { "corners called, not marked", TambolaPattern.FourCorners, [12, 83], Corners, false },
        { "fifteen marks, all called", TambolaPattern.FullHouse, All, All, true },
        { "fourteen marks, all called", TambolaPattern.FullHouse, All[1..], All, false },
    };

    [Theory]
    [MemberData(nameof(ButtonTests))]
    public void TheButtonTestNeedsMarksAndCalls(string name, TambolaPattern pattern, int[] marked, int[] called, bool claimable)
    {
        Assert.True(claimable == PatternJudge.IsClaimable(Fixtures.Ticket, pattern, marked.ToHashSet(), Fixtures.Called(called)), name);
    }

    // The button must never send a claim that the ruling refuses.
    [Fact]
    public void WhatTheButtonAcceptsTheRulingAccepts()
    {
        var random = new SeededRandomSource(5);
        int claimable = 0;
        for (int round = 0; round < 2000; round++)
        {
            Ticket ticket = TicketGenerator.Deal(TicketLayout.Normal, 1, random)[0];
            int[] order = CallOrder.Draw(90, random);
            // The number of calls varies from none to the whole draw, so the rounds cover early,
            // middle and finished games.
            CalledNumbers called = CalledNumbers.From(90, order.Take(random.Next(91)));
            // Marks: mostly called numbers of the ticket, sometimes a wrong one.
            var marked = ticket.Numbers.Where(n => called.Contains(n) ? random.Next(10) > 0 : random.Next(20) == 0).ToHashSet();
            // The marks are already fixed in a set, so all patterns of a round are judged on the
            // same marks and no further random values are drawn.
            foreach (TambolaPattern pattern in TambolaPatterns.All)
            {
                if (PatternJudge.IsClaimable(ticket, pattern, marked, called))
                {
                    claimable++;
                    Assert.True(PatternJudge.IsComplete(ticket, pattern, called), $"{pattern} on {ticket}");
                }
            }
        }
        // Without this floor the test would pass even if nothing was ever claimable, since the
        // implication above would then go unchecked.
        Assert.True(claimable > 500, $"only {claimable} claimable cases");
    }
}
