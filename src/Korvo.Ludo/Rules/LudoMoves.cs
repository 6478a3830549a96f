using Korvo.Ludo.Board;

namespace Korvo.Ludo.Rules;

/// <summary>
/// Captures: a move captures the other tokens on the track square it ends on, unless that square is a star or the
/// move leaves the yard. A token on its own start square (its step 1) or off the track is safe. Which seats are
/// spared (own, partner, gone) is the caller's.
/// </summary>
public static class LudoMoves
{
    /// <summary>
    /// The track square on which a move of a <paramref name="color"/> token from <paramref name="fromStep"/> by
    /// <paramref name="dice"/> captures, or −1 when it captures nothing.
    /// </summary>
    public static int CaptureSquare(LudoColor color, int fromStep, int dice)
    {
        if (fromStep == LudoBoard.YardStep)
        {
            return -1;
        }
        int to = LudoBoard.Target(fromStep, dice);
        int square = to < 0 ? -1 : LudoBoard.TrackSquare(color, to);
        return square < 0 || LudoBoard.IsStar(square) ? -1 : square;
    }

    /// <summary>True when a <paramref name="color"/> token on <paramref name="step"/> is captured by a move onto track <paramref name="square"/>.</summary>
    public static bool IsCapturedOn(LudoColor color, int step, int square) =>
        square >= 0 && step > LudoBoard.StartStep && LudoBoard.TrackSquare(color, step) == square;
}
