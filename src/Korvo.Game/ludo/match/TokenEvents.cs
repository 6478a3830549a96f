using System.Text.Json.Nodes;

namespace Korvo.Game.Ludo.Match;

/// <summary>"MUK": seat <see cref="Seat"/> moves its token <see cref="Token"/> (1 to 4) by <see cref="Dice"/> squares.</summary>
public readonly record struct TokenMove(int Seat, int Token, int Dice)
{
    /// <summary>Reads "si", "kukari" (the token's number − 1) and "dv", in that order.</summary>
    public static TokenMove Parse(JsonObject data) => new(data.Int("si"), data.Int("kukari") + 1, data.Int("dv"));
}

/// <summary>"KUK": the move being made captures token <see cref="Token"/> (1 to 4) of seat <see cref="Seat"/>.</summary>
public readonly record struct TokenCapture(int Seat, int Token)
{
    /// <summary>Reads "si" and "kukari" (the token's number − 1).</summary>
    public static TokenCapture Parse(JsonObject data) => new(data.Int("si"), data.Int("kukari") + 1);
}
