using Korvo.EndToEnd.Tests.Support;

namespace Korvo.EndToEnd.Tests.Drops;

/// <summary>
/// A running match of one game that the drop runner cuts at its moments: it waits for a moment, tells whether the
/// client is back in it after a drop, and checks the board and the chips (LudoDropMatch, TambolaDropMatch).
/// </summary>
public interface IDropMatch : IAsyncDisposable
{
    MatchTable Table { get; }

    /// <summary>The moments a drop may hit, by name ("roll", "walk", "call", "claim", ...).</summary>
    IReadOnlyList<string> Moments { get; }

    /// <summary>The match has ended for the client (its result arrived).</summary>
    bool Finished { get; }

    /// <summary>Steps the clients until <paramref name="moment"/> happens; false when the match ended first or it never came.</summary>
    bool WaitFor(string moment, double realSeconds);

    /// <summary>A mark to tell afterwards whether the client came back (the number of rejoins so far, say).</summary>
    int RejoinMark();

    /// <summary>The client is back after a drop at <paramref name="mark"/>: rejoined, or the match ended meanwhile.</summary>
    bool IsBack(int mark);

    /// <summary>Right after a rejoin: the client's board is the server's.</summary>
    void AssertBoard();

    /// <summary>Plays the match to its end and checks that each account paid once and got its prize once.</summary>
    void FinishAndAssertChips();
}
