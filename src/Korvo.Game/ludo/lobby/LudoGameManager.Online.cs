namespace Korvo.Game.Ludo.Lobby;

/// <summary>The dashboard's replies that feed the online matchmaking panel.</summary>
public sealed partial class LudoGameManager
{
    partial void OnlineController_changeSelectedPlayersButton(string players) => OnlineController.Inst?.changeSelectedPlayersButton(players);

    partial void OnlineController_setBootValue(string win) => OnlineController.Inst?.setBootValue(win);
}
