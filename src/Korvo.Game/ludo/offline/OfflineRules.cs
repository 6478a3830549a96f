using Korvo.Ludo.Board;
using Korvo.Ludo.Rules;

namespace Korvo.Game.Ludo.Offline;

/// <summary>
/// The rules the offline engine plays the server's part with that are its own: the turn's dice value and whether
/// the seat that moved plays again. Seating and the order of turns are <see cref="LudoTurns"/>.
/// </summary>
public static class OfflineRules
{
    /// <summary>
    /// The dice value of a turn for a seat with <paramref name="tokens"/>, the offline engine's own draw (the server
    /// rolls a fair dice). A seat with every token in the yard gets a six half the time and a plain draw otherwise
    /// (7/12 for a six). Otherwise a plain draw, moved to the smallest value that is not blocked when it is blocked;
    /// when every value is blocked the plain draw stands.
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
            if (!LudoBoard.IsOnTrack(tx.Step) || tx.OnStar)
            {
                continue;
            }

            for (var y = 0; y < tokens.Count; y++)
            {
                if (y != x && LudoBoard.IsOnTrack(tokens[y].Step) && tokens[y].Step + dice == tx.Step)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Whether the seat that just moved plays again: it has not finished and the move came with a six, a capture
    /// or an arrival at the destination (all together still one more turn).
    /// </summary>
    public static bool PlaysAgain(bool finished, int lastDice, bool captured, bool destination) =>
        !finished && LudoTurns.EarnsExtraTurn(lastDice, captured, destination);
}
