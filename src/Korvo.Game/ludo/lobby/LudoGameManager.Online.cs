namespace Korvo.Game.Ludo.Lobby;

/// <summary>The dashboard's replies that feed the online matchmaking panel.</summary>
public sealed partial class LudoGameManager
{
    partial void OnlineController_changeSelectedPlayersButton(string players)
    {
        if (!FriendsSelected)
        {
            OnlineController.Inst?.changeSelectedPlayersButton(players);
        }
    }

    partial void OnlineController_setBootValue(string win)
    {
        if (!FriendsSelected)
        {
            OnlineController.Inst?.setBootValue(win);
        }
    }
}
