namespace Korvo.Game.Tambola.Match;

/// <summary>
/// The private room's waiting screen that the table events fill ("GTIT", "JTT"); the room's controller sets
/// <see cref="TambolaRoomLink.Room"/> while it lives.
/// </summary>
public interface ITambolaRoom
{
    /// <summary>Adds a seated player to the waiting room.</summary>
    void GeneratePlayer(int si, string name, string picURL, string Ult);

    /// <summary>Shows the room code.</summary>
    void setRoomIdForJoinPlayers(string code);

    void OpenWaitforPlayerPopup();

    /// <summary>The creator's play button, once two or more are seated.</summary>
    void EnablePlayBtn();
}
