using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.Game.Tambola.Match;

/// <summary>A profile entry of the players page.</summary>
public sealed class TambolaPlayers : Behaviour
{
    public Text? userName;
    public int SeatIndex;

    protected override void Awake() => userName = Node.Find("UserName")?.GetComponent<Text>();
}
