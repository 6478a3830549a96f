namespace Korvo.Game.Ludo.Offline;

/// <summary>A token of the seat whose dice value is drawn: its step on its own path and whether that square is a star.</summary>
public readonly record struct OfflineToken(int Step, bool OnStar);
