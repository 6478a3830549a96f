using Korvo.Client.Ludo.Lobby;

namespace Korvo.Client.Ludo.Match;

/// <summary>The match components' calls into the screen's sound manager and loading overlay.</summary>
internal static partial class MatchLinks
{
    public static void OpenLoadingScreen(string text) => LudoLoading.Inst?.OpenLoadingScreen(text);

    /// <summary>Plays the clip of that name of the sound manager.</summary>
    static partial void PlayClip(string clip);

    internal static class Sounds
    {
        public static void DiceRoll() => PlayClip(nameof(DiceRoll));

        public static void MoveToken() => PlayClip(nameof(MoveToken));

        public static void TokenSafe() => PlayClip(nameof(TokenSafe));

        public static void ReachHome() => PlayClip(nameof(ReachHome));

        public static void TokenKill() => PlayClip(nameof(TokenKill));
    }
}
