namespace Korvo.Game.Ludo.Lobby;

/// <summary>
/// The private-table waiting room the table information "GTI" and the join notices "JT" fill: the joiner's room
/// when this player joined by room code, else the creator's. Reached through <see cref="LudoGameManager.WaitingRoom"/>.
/// </summary>
public interface IWaitingRoom
{
    /// <summary>Opens the room for a friends table.</summary>
    void OpenWaitforPlayerPopup();

    /// <summary>Fills the slot of a seat.</summary>
    void setPlayerName(int seat, string name, string picture, string loginType);

    /// <summary>Shows the entry fee ("Entry Amount : " + boot).</summary>
    void seBootValue(string boot);

    /// <summary>The creator's room once two or more are seated.</summary>
    void enablePlayeBtn();
}
