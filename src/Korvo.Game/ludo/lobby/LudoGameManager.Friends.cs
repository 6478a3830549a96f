namespace Korvo.Game.Ludo.Lobby;

/// <summary>The dashboard's replies and back-to-home steps that feed the private-table screen and its waiting rooms.</summary>
public sealed partial class LudoGameManager
{
    // The fee list and the prize quote go to the panel that asked for them: both panels live on the dashboard.
    private bool FriendsSelected => gameSelect == GameSelect.PlayerWithFriends;

    partial void PlayWithFriendsController_changeSelectedPlayersButton(string players)
    {
        if (FriendsSelected)
        {
            PlayWithFriendsController.Inst?.changeSelectedPlayersButton(players);
        }
    }

    partial void PlayWithFriendsController_setBootValue(string win)
    {
        if (FriendsSelected)
        {
            PlayWithFriendsController.Inst?.setBootValue(win);
        }
    }

    partial void CreateSearchingPlayer_stopTimer() => CreateSearchingPlayer.Inst?.stopTimer();

    partial void CreateSearchingPlayer_resetData() => CreateSearchingPlayer.Inst?.resetData();

    partial void JoinSearchingPlayer_resetData() => JoinSearchingPlayer.Inst?.resetData();
}
