using System.Numerics;

namespace Korvo.Game.Ludo.Match;

/// <summary>Where one token of a square goes: world position (x, y), scale and draw order.</summary>
public readonly record struct TokenPlacement(Vector2 Position, Vector3 Scale, int Order);
