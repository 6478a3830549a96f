namespace Korvo.Server.Ludo.Rules;

/// <summary>What every player can see of a match: seats, colours and token positions.</summary>
public interface ILudoBoardView
{
    bool Teamup { get; }

    IEnumerable<int> Seats { get; }

    LudoColor ColorOf(int seat);

    int StepOf(int seat, int token);

    bool TokensOnBoard(int seat);

    List<LudoCapture> CapturesOf(int seat, int token, int dice);
}
