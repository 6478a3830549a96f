using Korvo.Server.Ludo.Rules;

namespace Korvo.Server.Ludo.Tables;

/// <summary>One occupied seat of a table.</summary>
public sealed class LudoSeat(int index, LudoColor color, LudoPlayer player)
{
    public int Index { get; } = index;

    public LudoColor Color { get; } = color;

    public LudoPlayer Player { get; } = player;

    public bool IsBot => Player.IsBot;

    /// <summary>The player's connection is open (bots always are).</summary>
    public bool Connected { get; set; } = true;

    /// <summary>Automatic play switched on by the player ("UADR").</summary>
    public bool Auto { get; set; }

    /// <summary>The player left the table ("LT"); it gets no more events.</summary>
    public bool Departed { get; set; }

    public bool ReceivesEvents => !IsBot && !Departed;
}
