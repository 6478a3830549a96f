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

    /// <summary>The player rolled or moved at least once by its own request ("RC", "MUK").</summary>
    public bool HasPlayed { get; set; }

    /// <summary>A player that left before playing: its fee goes to the house, not into the prizes.</summary>
    public bool LeftBeforePlaying => Departed && !HasPlayed && !IsBot;

    public bool ReceivesEvents => !IsBot && !Departed;
}
