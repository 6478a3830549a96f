namespace Korvo.Game.Ludo.Match;

/// <summary>The players of the current table.</summary>
public sealed class MatchDetail
{
    public int total_player;
    public int Player_index;
    public int Player_id;
    public string token = "";
    public List<PlayerInfo> player_info = [];
}
