namespace Korvo.Game.Ludo.Match;

/// <summary>Outcome of a roll for the seat that rolled.</summary>
public enum MoveDecision
{
    None,
    Auto,
    Choose,
}
