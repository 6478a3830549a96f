using Korvo.Platform.Scene;

namespace Korvo.Game.Core;

/// <summary>The private-room waiting countdown of the Ludo dashboard, as a pause and resume see it.</summary>
public interface IWaitingRoomCountdown
{
    /// <summary>The second the countdown stands at.</summary>
    int Startsec { get; }

    void stopTimer();

    /// <summary>Restores the countdown from the preferences "startSec" and "Timer" saved on pause.</summary>
    void DisplayCurrentSec();
}

/// <summary>The Tambola match's called-number timer, stopped when the app is paused in the match.</summary>
public interface ITambolaMatchTimer
{
    void stopTimer();
}

/// <summary>
/// The screen components a pause and resume reach, registered by their owners while they live (a destroyed owner
/// counts as none).
/// </summary>
public sealed class PauseHooks
{
    private (Component Owner, IWaitingRoomCountdown Countdown)? _waitingRoom;
    private (Component Owner, ITambolaMatchTimer Timer)? _tambolaTimer;

    public IWaitingRoomCountdown? WaitingRoom => _waitingRoom is { Owner.IsDestroyed: false } w ? w.Countdown : null;

    public ITambolaMatchTimer? TambolaTimer => _tambolaTimer is { Owner.IsDestroyed: false } t ? t.Timer : null;

    public void SetWaitingRoom(Component owner, IWaitingRoomCountdown? countdown) =>
        _waitingRoom = countdown == null ? null : (owner, countdown);

    public void SetTambolaTimer(Component owner, ITambolaMatchTimer? timer) =>
        _tambolaTimer = timer == null ? null : (owner, timer);
}
