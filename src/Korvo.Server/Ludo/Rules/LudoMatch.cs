namespace Korvo.Server.Ludo.Rules;

/// <summary>
/// The rules of one Ludo match: token positions, whose turn it is, legal moves, captures,
/// extra turns, the third-six forfeit, leaving seats, finishing order and the end of the match.
/// Dice values come from the caller. Not thread-safe: one table drives it.
/// </summary>
public sealed class LudoMatch : ILudoBoardView
{
    private readonly LudoColor?[] colors = new LudoColor?[LudoBoard.SeatCount];
    private readonly int[][] steps = new int[LudoBoard.SeatCount][];
    private readonly bool[] left = new bool[LudoBoard.SeatCount];
    private readonly bool[] hasCaptured = new bool[LudoBoard.SeatCount];
    private readonly List<int> finishOrder = [];
    private readonly List<int> leaveOrder = [];
    private int sixesInRow;
    private int nextSeat;
    private List<int> legal = [];

    public LudoMatch(IReadOnlyDictionary<int, LudoColor> seats, bool teamup)
    {
        ArgumentNullException.ThrowIfNull(seats);
        if (seats.Count < 2)
        {
            throw new ArgumentException("A match needs at least two seats.", nameof(seats));
        }
        if (teamup && seats.Count != LudoBoard.SeatCount)
        {
            throw new ArgumentException("Teamup needs four seats.", nameof(seats));
        }
        foreach ((int seat, LudoColor color) in seats)
        {
            if (seat is < 0 or >= LudoBoard.SeatCount)
            {
                throw new ArgumentOutOfRangeException(nameof(seats), seat, "Seat out of range.");
            }
            colors[seat] = color;
        }
        for (int s = 0; s < LudoBoard.SeatCount; s++)
        {
            steps[s] = new int[LudoBoard.TokensPerSeat];
        }
        Teamup = teamup;
        nextSeat = Seats.First();
    }

    public bool Teamup { get; }

    public LudoTurnPhase Phase { get; private set; } = LudoTurnPhase.Idle;

    /// <summary>Seat whose turn it is (or was last, while <see cref="LudoTurnPhase.Idle"/>); −1 before the first turn.</summary>
    public int TurnSeat { get; private set; } = -1;

    public int Dice { get; private set; }

    public bool IsThirdSix { get; private set; }

    public bool IsOver => Phase == LudoTurnPhase.Over;

    /// <summary>The seat the next turn will go to.</summary>
    public int NextSeat => nextSeat;

    public IEnumerable<int> Seats => Enumerable.Range(0, LudoBoard.SeatCount).Where(s => colors[s] is not null);

    public int SeatCount => Seats.Count();

    public bool HasSeat(int seat) => seat is >= 0 and < LudoBoard.SeatCount && colors[seat] is not null;

    public LudoColor ColorOf(int seat) => colors[seat] ?? throw new ArgumentOutOfRangeException(nameof(seat));

    public int StepOf(int seat, int token) => steps[seat][token];

    public IReadOnlyList<int> StepsOf(int seat) => steps[seat];

    public bool HasLeft(int seat) => left[seat];

    public bool HasCaptured(int seat) => hasCaptured[seat];

    public bool IsFinished(int seat) => HasSeat(seat) && steps[seat].All(s => s == LudoBoard.FinishStep);

    public IReadOnlyList<int> FinishOrder => finishOrder;

    public IReadOnlyList<int> LeaveOrder => leaveOrder;

    /// <summary>Legal tokens of the rolled dice, empty before the roll.</summary>
    public IReadOnlyList<int> LegalTokens => Phase == LudoTurnPhase.AwaitMove ? legal : [];

    /// <summary>In Teamup a seat whose tokens are all home moves its partner's tokens.</summary>
    public int MovingSeat(int turnSeat) =>
        Teamup && IsFinished(turnSeat) && !IsFinished(LudoBoard.Partner(turnSeat)) ? LudoBoard.Partner(turnSeat) : turnSeat;

    /// <summary>True when <paramref name="seat"/>'s tokens are on the board (a seat that left a Single match is removed).</summary>
    public bool TokensOnBoard(int seat) => HasSeat(seat) && (Teamup || !left[seat]);

    /// <summary>Tokens of <paramref name="seat"/> that may move by <paramref name="dice"/>.</summary>
    public List<int> LegalFor(int seat, int dice)
    {
        var result = new List<int>(LudoBoard.TokensPerSeat);
        if (!TokensOnBoard(seat))
        {
            return result;
        }
        for (int t = 0; t < LudoBoard.TokensPerSeat; t++)
        {
            if (LudoBoard.Target(steps[seat][t], dice) >= 0)
            {
                result.Add(t);
            }
        }
        return result;
    }

    /// <summary>Tokens a move of <paramref name="seat"/>'s <paramref name="token"/> by <paramref name="dice"/> would capture.</summary>
    public List<LudoCapture> CapturesOf(int seat, int token, int dice)
    {
        var result = new List<LudoCapture>();
        int square = LudoMoves.CaptureSquare(ColorOf(seat), steps[seat][token], dice);
        if (square < 0)
        {
            return result;
        }
        foreach (int other in Seats)
        {
            if (other == seat || (Teamup && other == LudoBoard.Partner(seat)) || !TokensOnBoard(other))
            {
                continue;
            }
            for (int t = 0; t < LudoBoard.TokensPerSeat; t++)
            {
                if (LudoMoves.IsCapturedOn(ColorOf(other), steps[other][t], square))
                {
                    result.Add(new LudoCapture(other, t));
                }
            }
        }
        return result;
    }

    /// <summary>Starts the next turn with <paramref name="dice"/>; returns the seat whose turn it is.</summary>
    public int BeginTurn(int dice)
    {
        if (Phase != LudoTurnPhase.Idle)
        {
            throw new InvalidOperationException($"Cannot start a turn in phase {Phase}.");
        }
        if (dice is < 1 or > 6)
        {
            throw new ArgumentOutOfRangeException(nameof(dice));
        }
        if (nextSeat != TurnSeat)
        {
            sixesInRow = 0;
        }
        TurnSeat = nextSeat;
        Dice = dice;
        sixesInRow = LudoTurns.SixesInARow(sixesInRow, dice);
        IsThirdSix = LudoTurns.IsThirdSix(sixesInRow);
        Phase = LudoTurnPhase.AwaitRoll;
        return TurnSeat;
    }

    /// <summary>Rolls the turn's dice; returns the tokens that may move (none on a third six).</summary>
    public IReadOnlyList<int> Roll()
    {
        if (Phase != LudoTurnPhase.AwaitRoll)
        {
            throw new InvalidOperationException($"Cannot roll in phase {Phase}.");
        }
        Phase = LudoTurnPhase.AwaitMove;
        legal = IsThirdSix ? [] : LegalFor(MovingSeat(TurnSeat), Dice);
        return legal;
    }

    public bool CanMove(int token) => Phase == LudoTurnPhase.AwaitMove && legal.Contains(token);

    /// <summary>Moves <paramref name="token"/> of the moving seat by the turn's dice.</summary>
    public LudoMoveOutcome Move(int token)
    {
        if (!CanMove(token))
        {
            throw new InvalidOperationException($"Token {token} cannot move now.");
        }
        int seat = MovingSeat(TurnSeat);
        int from = steps[seat][token];
        int to = LudoBoard.Target(from, Dice);
        List<LudoCapture> captures = CapturesOf(seat, token, Dice);
        steps[seat][token] = to;
        foreach (LudoCapture c in captures)
        {
            steps[c.Seat][c.Token] = LudoBoard.YardStep;
        }
        if (captures.Count > 0)
        {
            hasCaptured[TurnSeat] = true;
        }
        if (to == LudoBoard.FinishStep && IsFinished(seat) && !finishOrder.Contains(seat))
        {
            finishOrder.Add(seat);
        }
        bool extra = LudoTurns.EarnsExtraTurn(Dice, captures.Count > 0, to == LudoBoard.FinishStep);
        int turnSeat = TurnSeat;
        EndTurn(extra);
        return new LudoMoveOutcome(turnSeat, seat, token, Dice, from, to, captures, extra && !IsOver && nextSeat == turnSeat, IsOver);
    }

    /// <summary>Ends a rolled turn in which no token can move. A six still earns another turn, a third six never does.</summary>
    public void Pass()
    {
        if (Phase != LudoTurnPhase.AwaitMove || legal.Count > 0)
        {
            throw new InvalidOperationException("Pass is only allowed after a roll with no legal move.");
        }
        EndTurn(Dice == 6);
    }

    /// <summary>
    /// A seat leaves. In a Single match its tokens leave the board; in Teamup its partner's player plays it on.
    /// Returns true when it was that seat's turn (the turn has then ended). A seat that has finished only departs.
    /// </summary>
    public bool Leave(int seat)
    {
        if (!HasSeat(seat) || left[seat] || IsOver || (!Teamup && IsFinished(seat)))
        {
            return false;
        }
        left[seat] = true;
        leaveOrder.Add(seat);
        bool wasTurn = seat == TurnSeat && Phase is LudoTurnPhase.AwaitRoll or LudoTurnPhase.AwaitMove;
        if (wasTurn)
        {
            EndTurn(extra: false);
        }
        else
        {
            if (!IsInPlay(nextSeat))
            {
                nextSeat = SeatAfter(nextSeat);
            }
            CheckOver();
        }
        return wasTurn;
    }

    /// <summary>True when the seat still takes turns.</summary>
    public bool IsInPlay(int seat)
    {
        if (!HasSeat(seat) || IsOver)
        {
            return false;
        }
        if (Teamup)
        {
            return !(left[seat] && left[LudoBoard.Partner(seat)]);
        }
        return !left[seat] && !IsFinished(seat);
    }

    /// <summary>Final places, best first. Valid once the match is over.</summary>
    public IReadOnlyList<LudoStanding> Standings()
    {
        var order = new List<int>();
        if (Teamup)
        {
            int winnerTeam = WinningTeam();
            order.Add(winnerTeam);
            order.Add(LudoBoard.Partner(winnerTeam));
            order.Add(1 - winnerTeam);
            order.Add(LudoBoard.Partner(order[2]));
            return order.Select((seat, place) => new LudoStanding(
                seat, place < 2 ? 0 : 2, place < 2 ? LudoStatus.First : LudoStatus.Loser, left[seat])).ToList();
        }
        order.AddRange(finishOrder);
        order.AddRange(Seats.Where(s => !left[s] && !finishOrder.Contains(s))
            .OrderByDescending(s => steps[s].Sum()).ThenBy(s => s));
        order.AddRange(Enumerable.Reverse(leaveOrder).Where(s => !order.Contains(s)));
        int n = order.Count;
        return order.Select((seat, place) => new LudoStanding(
            seat, place, left[seat] ? LudoStatus.Loser : LudoStatus.ForPlace(place, n), left[seat])).ToList();
    }

    private int WinningTeam()
    {
        bool TeamDone(int a) => IsFinished(a) && IsFinished(LudoBoard.Partner(a));
        bool TeamGone(int a) => left[a] && left[LudoBoard.Partner(a)];
        if (TeamDone(0) || TeamGone(1))
        {
            return 0;
        }
        if (TeamDone(1) || TeamGone(0))
        {
            return 1;
        }
        int progress0 = steps[0].Sum() + steps[2].Sum();
        int progress1 = steps[1].Sum() + steps[3].Sum();
        return progress1 > progress0 ? 1 : 0;
    }

    /// <summary>Puts a token on a step directly (test set-ups).</summary>
    internal void Place(int seat, int token, int step)
    {
        if (step is < LudoBoard.YardStep or > LudoBoard.FinishStep)
        {
            throw new ArgumentOutOfRangeException(nameof(step));
        }
        steps[seat][token] = step;
        if (IsFinished(seat) && !finishOrder.Contains(seat))
        {
            finishOrder.Add(seat);
        }
    }

    /// <summary>Ends the match at once (for instance when no human is left); places follow progress.</summary>
    public void Abandon()
    {
        Phase = LudoTurnPhase.Over;
    }

    private void EndTurn(bool extra)
    {
        Phase = LudoTurnPhase.Idle;
        legal = [];
        CheckOver();
        if (IsOver)
        {
            return;
        }
        if (extra && !IsThirdSix && IsInPlay(TurnSeat))
        {
            nextSeat = TurnSeat;
        }
        else
        {
            nextSeat = SeatAfter(TurnSeat);
            sixesInRow = 0;
        }
    }

    private int SeatAfter(int seat) => LudoTurns.NextSeat(seat, IsInPlay);

    private void CheckOver()
    {
        bool over;
        if (Teamup)
        {
            bool TeamDone(int a) => IsFinished(a) && IsFinished(LudoBoard.Partner(a));
            bool TeamGone(int a) => left[a] && left[LudoBoard.Partner(a)];
            over = TeamDone(0) || TeamDone(1) || TeamGone(0) || TeamGone(1);
        }
        else
        {
            over = Seats.Count(s => !left[s] && !IsFinished(s)) <= 1;
        }
        if (over)
        {
            Phase = LudoTurnPhase.Over;
        }
    }
}
