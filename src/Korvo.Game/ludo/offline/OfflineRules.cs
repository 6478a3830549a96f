namespace Korvo.Game.Ludo.Offline;

/// <summary>
/// The rules the offline engine plays the server's part with: the turn's dice value, who plays next and the
/// count of sixes in a row.
/// </summary>
public static class OfflineRules
{
    public const int LastTrackStep = 51;

    /// <summary>
    /// The dice value of a turn for a seat with <paramref name="tokens"/>. A seat with every token in the yard gets
    /// a six half the time and a plain draw otherwise (7/12 for a six). Otherwise a plain draw, moved to the
    /// smallest value that is not blocked when it is blocked; when every value is blocked the plain draw stands.
    /// </summary>
    public static int DiceValue(IReadOnlyList<OfflineToken> tokens, Random random)
    {
        ArgumentNullException.ThrowIfNull(tokens);
        ArgumentNullException.ThrowIfNull(random);
        if (tokens.Count > 0 && tokens.All(t => t.Step == 0))
        {
            return random.Next(1, 3) == 1 ? 6 : random.Next(1, 7);
        }

        var v = random.Next(1, 7);
        if (!IsBlocked(v, tokens))
        {
            return v;
        }

        for (var d = 1; d <= 6; d++)
        {
            if (!IsBlocked(d, tokens))
            {
                return d;
            }
        }

        return v;
    }

    /// <summary>
    /// True when moving one own track token by <paramref name="dice"/> would put it on another own track token that
    /// does not stand on a star square. Tokens in the yard, the home column or the finish take no part.
    /// </summary>
    public static bool IsBlocked(int dice, IReadOnlyList<OfflineToken> tokens)
    {
        for (var x = 0; x < tokens.Count; x++)
        {
            var tx = tokens[x];
            if (!OnTrack(tx.Step) || tx.OnStar)
            {
                continue;
            }

            for (var y = 0; y < tokens.Count; y++)
            {
                if (y != x && OnTrack(tokens[y].Step) && tokens[y].Step + dice == tx.Step)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The seats of a match of <paramref name="players"/> in turn order: 2 → 0, 2; 3 → 0, 1, 2; 4 → 0 … 3.</summary>
    public static IReadOnlyList<int> SeatsInPlay(int players) => players switch
    {
        2 => [0, 2],
        3 => [0, 1, 2],
        _ => [0, 1, 2, 3],
    };

    /// <summary>
    /// Whether the seat that just moved plays again: it has not finished and the move came with a six, a capture
    /// or an arrival at the destination (all together still one more turn).
    /// </summary>
    public static bool PlaysAgain(bool finished, int lastDice, bool captured, bool destination) =>
        !finished && (lastDice == 6 || captured || destination);

    /// <summary>
    /// The next seat after <paramref name="active"/> in <paramref name="seats"/> (cycle order) whose player has not
    /// finished; <paramref name="active"/> itself when every other seat has finished.
    /// </summary>
    public static int NextSeat(int active, IReadOnlyList<int> seats, Func<int, bool> finished)
    {
        ArgumentNullException.ThrowIfNull(seats);
        ArgumentNullException.ThrowIfNull(finished);
        var at = -1;
        for (var i = 0; i < seats.Count; i++)
        {
            if (seats[i] == active)
            {
                at = i;
            }
        }

        if (at < 0)
        {
            // A seat outside the match: continue from the first seat in play after it in the 0 → 3 cycle.
            at = seats.Count - 1;
            for (var i = 0; i < seats.Count; i++)
            {
                if (seats[i] > active)
                {
                    at = i - 1;
                    break;
                }
            }
        }

        for (var k = 1; k <= seats.Count; k++)
        {
            var s = seats[(((at + k) % seats.Count) + seats.Count) % seats.Count];
            if (!finished(s))
            {
                return s;
            }
        }

        return active;
    }

    /// <summary>Sixes in a row after a turn whose dice value is <paramref name="dice"/>.</summary>
    public static int SixesInARow(int count, int dice) => dice == 6 ? count + 1 : 0;

    private static bool OnTrack(int step) => step >= 1 && step <= LastTrackStep;
}
