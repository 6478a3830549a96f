namespace Korvo.Game.Ludo.Match;

/// <summary>Where the match components find the offline engine of the screen shown now.</summary>
public static class OfflineEngine
{
    public static IOfflinePlaying? Current;
}
