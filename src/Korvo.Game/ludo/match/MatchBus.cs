namespace Korvo.Game.Ludo.Match;

/// <summary>
/// The match broadcasts of one client (on its <see cref="Core.ClientContext"/>): squares and tokens are told to
/// lay out, show rings, enter and leave.
/// </summary>
public sealed class MatchBus
{
    public event Action<string, LudoPlayer>? Add_Player;

    public event Action<LudoPlayer>? Remove_Player;

    public event Action? SetPlayerSize;

    public event Action<bool>? SetPlayerRing;

    public event Action? stopAllCroutine;

    public void OnAdd_Player(string squareName, LudoPlayer token) => Add_Player?.Invoke(squareName, token);

    public void OnRemove_Player(LudoPlayer token) => Remove_Player?.Invoke(token);

    public void OnSetPlayerSize() => SetPlayerSize?.Invoke();

    public void OnSetPlayerRing(bool show) => SetPlayerRing?.Invoke(show);

    public void OnstopAllCroutine() => stopAllCroutine?.Invoke();
}
