/*
 * Rates each legal token for one roll and picks the highest total. ChooseToken calls Score per
 * token; Score adds up bonuses and penalties, asking Threats whether opponents could reach the
 * token's square before and after the move. No state is kept between calls.
 */
using Korvo.Server.Ludo.Rules;

namespace Korvo.Server.Bots;

/// <summary>
/// Chooses a bot's move from the public board only: capture first, then finish, leave the yard, escape a
/// threatened square, avoid landing in reach of an opponent, and otherwise advance the leading token.
/// </summary>
public static class LudoBotStrategy
{
    /// <summary>
    /// The weights add up rather than rank strictly: a capture that lands in danger on step 20 gets
    /// 120 - 60 - 5 = 55 before the small advance bonus, less than finishing at 90.
    /// </summary>
    private const int CaptureScore = 120;
    private const int FinishScore = 90;
    private const int LeaveYardScore = 70;
    private const int HomeColumnScore = 45;
    private const int EscapeScore = 50;
    private const int StarScore = 25;
    private const int DangerPenalty = 60;

    public static int ChooseToken(ILudoBoardView board, int seat, int dice, IReadOnlyList<int> legal)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(legal);
        if (legal.Count == 0)
        {
            throw new ArgumentException("No legal token to choose from.", nameof(legal));
        }
        int best = legal[0];
        double bestScore = double.MinValue;
        foreach (int token in legal)
        {
            double score = Score(board, seat, token, dice);
            // Strictly greater, so on a tie the token listed earlier in legal wins.
            if (score > bestScore)
            {
                bestScore = score;
                best = token;
            }
        }
        return best;
    }

    public static double Score(ILudoBoardView board, int seat, int token, int dice)
    {
        ArgumentNullException.ThrowIfNull(board);
        LudoColor color = board.ColorOf(seat);
        int from = board.StepOf(seat, token);
        int to = LudoBoard.Target(from, dice);
        if (to < 0)
        {
            // A negative target means the token cannot use this roll; the lowest score keeps it
            // behind any playable token.
            return double.MinValue;
        }
        double score = 0;
        score += CaptureScore * board.CapturesOf(seat, token, dice).Count;
        if (to == LudoBoard.FinishStep)
        {
            score += FinishScore;
        }
        if (from == LudoBoard.YardStep)
        {
            score += LeaveYardScore;
        }
        if (from <= LudoBoard.LastTrackStep && to > LudoBoard.LastTrackStep)
        {
            score += HomeColumnScore;
        }
        int fromSquare = LudoBoard.TrackSquare(color, from);
        int toSquare = LudoBoard.TrackSquare(color, to);
        // A negative square is off the shared track, and stars count as safe from threats. Both
        // checks read the board before the move; an opponent token on the target square is at
        // distance 0, so it adds no threat.
        bool threatenedNow = fromSquare >= 0 && !LudoBoard.IsStar(fromSquare) && Threats(board, seat, fromSquare) > 0;
        bool threatenedAfter = toSquare >= 0 && !LudoBoard.IsStar(toSquare) && Threats(board, seat, toSquare) > 0;
        if (threatenedNow && !threatenedAfter)
        {
            // Tokens further along have more to lose: escaping from step 40 earns 50 + 10 = 60.
            score += EscapeScore + from / 4.0;
        }
        if (threatenedAfter)
        {
            score -= DangerPenalty + to / 4.0;
        }
        if (toSquare >= 0 && LudoBoard.IsStar(toSquare))
        {
            score += StarScore;
        }
        // Advance the leader: among otherwise equal moves prefer the token furthest along.
        score += from / 10.0;
        return score;
    }

    /// <summary>Opponent tokens that could land on track square <paramref name="square"/> with one roll.</summary>
    public static int Threats(ILudoBoardView board, int seat, int square)
    {
        ArgumentNullException.ThrowIfNull(board);
        int count = 0;
        foreach (int other in board.Seats)
        {
            if (other == seat || (board.Teamup && other == LudoBoard.Partner(seat)) || !board.TokensOnBoard(other))
            {
                continue;
            }
            LudoColor otherColor = board.ColorOf(other);
            for (int t = 0; t < LudoBoard.TokensPerSeat; t++)
            {
                int step = board.StepOf(other, t);
                int at = LudoBoard.TrackSquare(otherColor, step);
                if (at < 0)
                {
                    continue;
                }
                // Adding TrackLength keeps the remainder non-negative across the wrap: from the
                // last square to square 2 is 3 steps.
                int distance = (square - at + LudoBoard.TrackLength) % LudoBoard.TrackLength;
                // The step limit leaves out opponents that would turn off the track before
                // reaching the square.
                if (distance is >= 1 and <= 6 && step + distance <= LudoBoard.LastTrackStep)
                {
                    count++;
                }
            }
        }
        return count;
    }
}
