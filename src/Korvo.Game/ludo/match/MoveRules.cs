namespace Korvo.Game.Ludo.Match;

/// <summary>Which tokens may move with a dice value, whether the choice is the player's, and what a move captures.</summary>
public static class MoveRules
{
    public const int FinishStep = 57;

    /// <summary>A token may move unless it would overshoot the finish; from the yard only with a six.</summary>
    public static bool IsMovable(int step, int dice)
    {
        if (step + dice > FinishStep)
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
    /// Indexes into <paramref name="all"/> of the tokens that <paramref name="mover"/> captures by walking
    /// <paramref name="dice"/> squares. <paramref name="moverPath"/> gives the square of the mover's path index
    /// (0 … 56), <paramref name="squareOf"/> the square token i of <paramref name="all"/> stands on, and
    /// <paramref name="isStar"/> tells the safe squares. Squares are compared by equality.
    /// </summary>
    public static List<int> Captures<TSquare>(TokenSpot mover, int dice, IReadOnlyList<TokenSpot> all,
        Func<int, TSquare> moverPath, Func<int, TSquare> squareOf, Func<TSquare, bool> isStar, bool offlineTeamup)
    {
        var result = new List<int>();
        var targetIndex = mover.Step + dice - 1;
        if (mover.Step < 1 || mover.Step > 51 || targetIndex < 0 || targetIndex >= BoardGeometry.PathLength)
        {
            return result;
        }

        var same = EqualityComparer<TSquare>.Default;
        var target = moverPath(targetIndex);
        for (var i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.Seat == mover.Seat || o.Step < 2 || o.Step > 51)
            {
                continue;
            }

            var square = squareOf(i);
            if (isStar(square) || !same.Equals(square, target))
            {
                continue;
            }

            if (offlineTeamup && o.Colour == LudoColors.Partner(mover.Colour))
            {
                continue;
            }

            result.Add(i);
        }

        return result;
    }
}
