using Korvo.Client.Ludo.Match;

namespace Korvo.Client.Ludo.Offline;

/// <summary>The offline engine's calls into the screen's audio.</summary>
internal static partial class OfflineLinks
{
    /// <summary>Plays the turn sound of a seat (the audio source on its panel).</summary>
    public static void PlayTurnSound(Players seat) => TurnSound(seat);

    static partial void TurnSound(Players seat);
}
