using System.Text.Json.Nodes;

namespace Korvo.Game.Social;

/// <summary>"SMIT": the quick-chat phrase <see cref="Text"/> a seat sent to the table.</summary>
public readonly record struct ChatLine(int Seat, string Text)
{
    /// <summary>Reads "si" and "text".</summary>
    public static ChatLine Parse(JsonObject data) => new(data.Int("si"), data.Str("text"));
}

/// <summary>"SEMOJI": the emoji <see cref="Emoji"/> ("Emoji_0" …) a seat sent to the table.</summary>
public readonly record struct EmojiLine(string Emoji, int Seat)
{
    /// <summary>Reads "eid" and "si".</summary>
    public static EmojiLine Parse(JsonObject data) => new(data.Str("eid"), data.Int("si"));
}
