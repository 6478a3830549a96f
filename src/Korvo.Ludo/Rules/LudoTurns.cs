using Korvo.Ludo.Board;

namespace Korvo.Ludo.Rules;

/// <summary>Whose turn comes next: seating by table size, extra turns, sixes in a row and the order of seats.</summary>
public static class LudoTurns
{
    /// <summary>Sixes in a row that forfeit the turn.</summary>
    public const int ForfeitSixes = 3;

    private static readonly int[] TwoSeats = [0, 2];
    private static readonly int[] ThreeSeats = [0, 1, 2];
    private static readonly int[] FourSeats = [0, 1, 2, 3];

    /// <summary>The seats of a table of <paramref name="players"/>: two face each other (0, 2); three take 0, 1, 2; four all.</summary>
    public static IReadOnlyList<int> SeatOrder(int players) => players switch
    {
        2 => TwoSeats,
        3 => ThreeSeats,
        _ => FourSeats,
    };

    /// <summary>A six, a capture or a token reaching the finish earns one more turn (all together still one).</summary>
    public static bool EarnsExtraTurn(int dice, bool captured, bool reachedFinish) => dice == 6 || captured || reachedFinish;

    /// <summary>Sixes in a row after a roll of <paramref name="dice"/>.</summary>
    public static int SixesInARow(int count, int dice) => dice == 6 ? count + 1 : 0;

    /// <summary>True when the roll that made the count is the third six in a row: no token moves and the turn passes.</summary>
    public static bool IsThirdSix(int sixesInARow) => sixesInARow >= ForfeitSixes;

    /// <summary>
    /// The first seat after <paramref name="seat"/> in the cycle 0 → 1 → 2 → 3 → 0 that is in play;
    /// <paramref name="seat"/> itself when no other is.
    /// </summary>
    public static int NextSeat(int seat, Func<int, bool> inPlay)
    {
        ArgumentNullException.ThrowIfNull(inPlay);
        for (var i = 1; i <= LudoBoard.SeatCount; i++)
        {
            var candidate = (((seat + i) % LudoBoard.SeatCount) + LudoBoard.SeatCount) % LudoBoard.SeatCount;
            if (inPlay(candidate))
            {
                return candidate;
            }
        }

        return seat;
    }
}
