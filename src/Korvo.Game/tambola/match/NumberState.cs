namespace Korvo.Game.Tambola.Match;

/// <summary>Whether a board number has been called.</summary>
public enum NumberState
{
    NotDeal = 0,
    Deal = 1,
}
