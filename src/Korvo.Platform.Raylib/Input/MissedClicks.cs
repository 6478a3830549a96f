namespace Korvo.Platform.RaylibBackend.Input;

/// <summary>
/// Finds the left clicks the window's per-frame button state missed: a press and its release that both fall between
/// two frames leave that state unchanged. It is fed the device's own presses and releases, which arrive no later
/// than the window's state shows them (often a frame earlier), and once a frame what the window showed.
/// </summary>
internal sealed class MissedClicks
{
    private bool _down;
    private int _owed;

    /// <summary>A press of the device; <paramref name="onWindow"/> is false when the pointer was not on our window.</summary>
    public void Press(bool onWindow) => _down = onWindow;

    public void Release()
    {
        if (_down)
        {
            _down = false;
            _owed++;
        }
    }

    /// <summary>
    /// Settles one frame given what the window's button state showed; true when the frame is to get a click
    /// (press and release) the window missed. While the window shows the button pressed or held it is following
    /// the clicks itself; each release it shows is one of the device's clicks it did see.
    /// </summary>
    public bool TakeMissed(bool pressed, bool down, bool released)
    {
        if (released)
        {
            _owed = Math.Max(0, _owed - 1);
            return false;
        }

        if (pressed || down || _owed == 0)
        {
            return false;
        }

        _owed--;
        return true;
    }
}
