namespace Korvo.Server.Ludo.Rules;

/// <summary>A token sent back to its yard: its seat and token index (0..3).</summary>
public readonly record struct LudoCapture(int Seat, int Token);
