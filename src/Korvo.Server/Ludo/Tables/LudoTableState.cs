namespace Korvo.Server.Ludo.Tables;

public enum LudoTableState
{
    /// <summary>Seats are being filled; no fee is taken yet.</summary>
    Waiting,

    /// <summary>Fees taken, the match screen is loading.</summary>
    Starting,

    Playing,

    /// <summary>The result is declared; kept for rejoin and "GGML" for a while.</summary>
    Over,

    Closed,
}
