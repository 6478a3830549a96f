using Korvo.Ludo.Board;
using Korvo.Ludo.Rules;

namespace Korvo.Game.Ludo.Match;

/// <summary>Which tokens may move with a dice value, whether the choice is the player's, and what a move captures.</summary>
public static class MoveRules
{
    /// <summary>A token may move unless it would overshoot the finish; from the yard only with a six.</summary>
    /// <remarks>The client's own test, not <see cref="LudoBoard.Target"/>: it takes the dice the turn start sent as it is.</remarks>
    public static bool IsMovable(int step, int dice)
    {
        if (step + dice > LudoBoard.FinishStep)
        {
            return false;
        }

        return step != 0 || dice == 6;
    }

    /// <summary>Step of the last movable token, 0 if none.</summary>
    public static int LastMovableStep(IReadOnlyList<int> steps, IReadOnlyList<bool> movable)
    {
        var step = 0;
        for (var i = 0; i < steps.Count; i++)
        {
            if (movable[i])
            {
                step = steps[i];
            }
        }

        return step;
    }

    /// <summary>True when exactly <paramref name="count"/> movable tokens stand on the last movable token's step.</summary>
    public static bool AllMovableOnOneStep(int count, IReadOnlyList<int> steps, IReadOnlyList<bool> movable)
    {
        var step = LastMovableStep(steps, movable);
        var n = 0;
        for (var i = 0; i < steps.Count; i++)
        {
            if (movable[i] && steps[i] == step)
            {
                n++;
            }
        }

        return n == count;
    }

    /// <summary>
    /// What happens after a roll: <see cref="MoveDecision.None"/> when nothing can move,
    /// <see cref="MoveDecision.Auto"/> when the first movable token is played at once (one choice, or all choices
    /// on one step), else <see cref="MoveDecision.Choose"/>.
    /// </summary>
    public static MoveDecision Decide(IReadOnlyList<int> steps, IReadOnlyList<bool> movable)
    {
        var n = movable.Count(m => m);
        if (n == 0)
        {
            return MoveDecision.None;
        }

        if (n == 1 || AllMovableOnOneStep(n, steps, movable))
        {
            return MoveDecision.Auto;
        }

        return MoveDecision.Choose;
    }

    /// <summary>
    /// Indexes into <paramref name="all"/> of the tokens that <paramref name="mover"/> captures by moving
    /// <paramref name="dice"/>: the other seats' tokens on the square the move ends on, by <see cref="LudoMoves"/>.
    /// </summary>
    /// <remarks>
    /// Only an offline Teamup spares the partner colour: online the client reports partners too and the server,
    /// which decides captures, spares them.
    /// </remarks>
    public static List<int> Captures(TokenSpot mover, int dice, IReadOnlyList<TokenSpot> all, bool offlineTeamup)
    {
        var result = new List<int>();
        var square = LudoColors.ColorOf(mover.Colour) is { } colour ? LudoMoves.CaptureSquare(colour, mover.Step, dice) : -1;
        if (square < 0)
        {
            return result;
        }

        var partner = LudoColors.Partner(mover.Colour);
        for (var i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.Seat == mover.Seat || (offlineTeamup && o.Colour == partner))
            {
                continue;
            }

            if (LudoColors.ColorOf(o.Colour) is { } c && LudoMoves.IsCapturedOn(c, o.Step, square))
            {
                result.Add(i);
            }
        }

        return result;
    }
}
