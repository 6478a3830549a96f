using Korvo.Platform.Behaviours;

namespace Korvo.Game.Ludo.Match;

/// <summary>A fixed point of a finish square where one token stands, with the draw order of its layer.</summary>
public sealed class TokenPoint : Behaviour
{
    public int Order;
}
