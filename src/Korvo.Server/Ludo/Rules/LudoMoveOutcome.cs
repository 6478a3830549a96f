namespace Korvo.Server.Ludo.Rules;

/// <summary>What one move did. <see cref="Seat"/> is the seat whose token moved (the partner's in Teamup).</summary>
public sealed record LudoMoveOutcome(
    int TurnSeat,
    int Seat,
    int Token,
    int Dice,
    int FromStep,
    int ToStep,
    IReadOnlyList<LudoCapture> Captures,
    bool ExtraTurn,
    bool MatchOver)
{
    public bool Finished => ToStep == LudoBoard.FinishStep;

    public int SquaresWalked => LudoBoard.SquaresWalked(FromStep, Dice);
}
