using Korvo.Platform.Services;

namespace Korvo.Game.Ludo.Lobby;

/// <summary>The clips a screen's <see cref="SoundManager"/> is given, by name of their files under assets/sounds.</summary>
public static class SoundClips
{
    public const string Folder = "sounds";
    public const string Music = "Music";
    public const int ChatPhrases = 12;

    public static readonly string[] Effects =
    [
        "DiceRoll", "TimeOut", "Timer", "MoveToken", "ButtonClick", "UserTurn", "TokenKill", "TokenSafe", "ReachHome",
        "EarlyFive", "TopLine", "BottomLine", "MiddleLine", "FourCorners", "FullHouse",
    ];

    /// <summary>The spoken quick-chat phrase of message id <paramref name="id"/>.</summary>
    public static string Chat(int id) => "chat/chat_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Every clip name the lobby's sound set uses.</summary>
    public static IEnumerable<string> All => Effects.Append(Music).Concat(Enumerable.Range(0, ChatPhrases).Select(Chat));

    /// <summary>The clip registered under <paramref name="name"/>, loading assets/sounds/name.ogg the first time.</summary>
    public static AudioClip? Get(AudioService audio, string name) =>
        audio.Contains(name) ? audio.Get(name) : audio.Load(name, Path.Combine(Folder, name + ".ogg"));

    /// <summary>Gives a sound manager its clips.</summary>
    public static void Fill(SoundManager sm, AudioService audio)
    {
        sm.DiceRoll = Get(audio, "DiceRoll");
        sm.TimeOut = Get(audio, "TimeOut");
        sm.Timer = Get(audio, "Timer");
        sm.MoveToken = Get(audio, "MoveToken");
        sm.ButtonClick = Get(audio, "ButtonClick");
        sm.UserTurn = Get(audio, "UserTurn");
        sm.TokenKill = Get(audio, "TokenKill");
        sm.TokenSafe = Get(audio, "TokenSafe");
        sm.ReachHome = Get(audio, "ReachHome");
        sm.EarlyFive = Get(audio, "EarlyFive");
        sm.TopLine = Get(audio, "TopLine");
        sm.BottomLine = Get(audio, "BottomLine");
        sm.MiddleLine = Get(audio, "MiddleLine");
        sm.FourCorners = Get(audio, "FourCorners");
        sm.FullHouse = Get(audio, "FullHouse");
        sm.chatAudio = [.. Enumerable.Range(0, ChatPhrases).Select(i => Get(audio, Chat(i)))];
    }
}
