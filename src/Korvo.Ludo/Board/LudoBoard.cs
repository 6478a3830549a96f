namespace Korvo.Ludo.Board;

/// <summary>
/// The board by numbers (its cells are <see cref="LudoGrid"/>). The shared track has 52 squares numbered clockwise from red's start square.
/// A token's step is 0 in the yard, s = 1..57 on square s − 1 of its colour's path
/// (path 0..50 on the track, 51..55 the home column, 56 the finish).
/// </summary>
public static class LudoBoard
{
    public const int TrackLength = 52;
    public const int SeatCount = 4;
    public const int TokensPerSeat = 4;
    public const int YardStep = 0;
    public const int StartStep = 1;
    public const int LastTrackStep = 51;
    public const int FinishStep = 57;
    public const int StarOffset = 8;
    public const int HomeColumnLength = FinishStep - LastTrackStep - 1;

    /// <summary>Track square of the colour's start square.</summary>
    public static int StartSquare(LudoColor color) => color switch
    {
        LudoColor.Red => 0,
        LudoColor.Green => 13,
        LudoColor.Yellow => 26,
        LudoColor.Blue => 39,
        _ => throw new ArgumentOutOfRangeException(nameof(color)),
    };

    /// <summary>Shared-track square of a token of <paramref name="color"/> on <paramref name="step"/>, or −1 off the track.</summary>
    public static int TrackSquare(LudoColor color, int step) =>
        IsOnTrack(step) ? (StartSquare(color) + step - 1) % TrackLength : -1;

    /// <summary>Star squares: every start square and the square eight steps after it. Tokens there are safe.</summary>
    public static bool IsStar(int square)
    {
        if (square is < 0 or >= TrackLength)
        {
            return false;
        }
        int offset = square % 13;
        return offset == 0 || offset == StarOffset;
    }

    public static bool IsOnTrack(int step) => step is >= StartStep and <= LastTrackStep;

    public static bool IsInHomeColumn(int step) => step is > LastTrackStep and < FinishStep;

    /// <summary>Step reached by a token on <paramref name="step"/> with <paramref name="dice"/>, or −1 when it cannot move.</summary>
    public static int Target(int step, int dice)
    {
        if (dice is < 1 or > 6 || step is < YardStep or >= FinishStep)
        {
            return -1;
        }
        if (step == YardStep)
        {
            return dice == 6 ? StartStep : -1;
        }
        int target = step + dice;
        return target <= FinishStep ? target : -1;
    }

    /// <summary>Squares a move walks: one out of the yard, else the dice value.</summary>
    public static int SquaresWalked(int fromStep, int dice) => fromStep == YardStep ? 1 : dice;

    /// <summary>The Teamup partner seat, opposite at the table.</summary>
    public static int Partner(int seat) => (seat + 2) % SeatCount;
}
