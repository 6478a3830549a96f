namespace Korvo.Game.Ludo.Match;

/// <summary>Where the match components find the offline engine of the screen shown now (per client).</summary>
public static class OfflineEngine
{
    public static IOfflinePlaying? Current { get => ClientContext.Current.Get<IOfflinePlaying>(); set => ClientContext.Current.Set(value); }
}
