namespace Korvo.Game.Ludo.Match;

/// <summary>A token as the move rules see it: its seat, colour, number (1 … 4) and step (0 yard … 57 finished).</summary>
public readonly record struct TokenSpot(int Seat, string Colour, int PlayerNo, int Step);
