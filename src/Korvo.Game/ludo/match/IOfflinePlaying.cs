using System.Collections;

namespace Korvo.Game.Ludo.Match;

/// <summary>
/// What the match components call on the offline engine when <c>GS.gameType</c> is <c>OFFLINELOCAL</c>: it stands
/// where the server stands online. The engine registers itself in <see cref="OfflineEngine.Current"/> when it is created.
/// </summary>
public interface IOfflinePlaying
{
    /// <summary>Shows the roll of the seat that tapped its dice.</summary>
    void SetRC(int seat);

    /// <summary>Moves token <paramref name="token"/> (1 … 4) of <paramref name="seat"/>.</summary>
    void MUK(int seat, int token, bool canKill);

    /// <summary>The routine that waits and starts the next turn; the caller starts it.</summary>
    IEnumerator PassTurn(bool flag, bool destination);

    /// <summary>A home has brought all four tokens to the finish.</summary>
    void GetWinnerInLine(LudoHomeController home);
}
