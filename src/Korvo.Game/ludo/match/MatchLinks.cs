/*
 * Plays the match's sound effects and opens the loading screen through the current singletons,
 * doing nothing while they are absent.
 */
using Korvo.Game.Ludo.Lobby;
using Korvo.Platform.Services;

namespace Korvo.Game.Ludo.Match;

/// <summary>The match components' calls into the screen's sound manager and loading overlay.</summary>
internal static class MatchLinks
{
    public static void OpenLoadingScreen(string text) => LudoLoading.Inst?.OpenLoadingScreen(text);

    private static void Play(Func<SoundManager, AudioClip?> clip)
    {
        // Takes a selector so the clip is read from the current manager; without a manager, the
        // selector is not run either.
        var sm = SoundManager.Inst;
        sm?.PlaySound(clip(sm));
    }

    internal static class Sounds
    {
        public static void DiceRoll() => Play(s => s.DiceRoll);

        public static void MoveToken() => Play(s => s.MoveToken);

        public static void TokenSafe() => Play(s => s.TokenSafe);

        public static void ReachHome() => Play(s => s.ReachHome);

        public static void TokenKill() => Play(s => s.TokenKill);
    }
}
