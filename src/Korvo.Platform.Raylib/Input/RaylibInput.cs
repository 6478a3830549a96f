using System.Diagnostics;
using System.Numerics;
using Korvo.Platform.Input;
using Korvo.Platform.RaylibBackend.Input.X11;
using Korvo.Platform.Rendering;
using Korvo.Platform.Services;
using Raylib_cs;

namespace Korvo.Platform.RaylibBackend.Input;

/// <summary>
/// Mouse and keyboard of the window, with the pointer mapped into the logical canvas through the letterbox. On X11 the
/// X server's own button events are read as well, so a click whose press and release both fall between two frames
/// (which the window's per-frame button state never shows) still reaches the game, once.
/// </summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly (KeyboardKey Raylib, Key Key)[] Keys =
    [
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.F12, Key.F12),
    ];

    private readonly Func<Letterbox> _letterbox;
    private readonly List<char> _chars = [];
    private readonly List<Key> _keys = [];
    private readonly XiRawButtons? _rawButtons;
    private readonly MissedClicks _missed = new();
    private readonly List<bool> _rawLeft = [];
    private Vector2 _missedAt;
    private long _lastDrain = Stopwatch.GetTimestamp();

    /// <summary>Button events older than this (the game was paused, minimized) are not taken for clicks on the window.</summary>
    private static readonly TimeSpan StaleAfter = TimeSpan.FromSeconds(1);

    /// <summary>Reads the open window's input; call after the window is open.</summary>
    public RaylibInput(Func<Letterbox> letterbox)
    {
        _letterbox = letterbox ?? throw new ArgumentNullException(nameof(letterbox));
        _rawButtons = XiRawButtons.TryOpen(out var reason);
        if (_rawButtons == null)
        {
            Log.Info($"Window: a click between two frames may be missed here ({reason})");
        }
    }

    public Vector2 PointerPosition { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerReleased { get; private set; }

    public float WheelDelta { get; private set; }

    public IReadOnlyList<char> TypedChars => _chars;

    public IReadOnlyList<Key> KeysPressed => _keys;

    /// <summary>F11 or Alt+Enter was pressed in the last poll (that Enter does not reach the game).</summary>
    public bool FullscreenToggled { get; private set; }

    public void Poll()
    {
        PointerPosition = _letterbox().WindowToCanvas(Raylib.GetMousePosition());
        PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        WheelDelta = Raylib.GetMouseWheelMove();
        if (_rawButtons != null && TakeMissedClick())
        {
            PointerPosition = _letterbox().WindowToCanvas(_missedAt);
            PointerPressed = PointerReleased = true;
        }

        _chars.Clear();
        Span<char> utf16 = stackalloc char[2];
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 32 || cp == 127 || !System.Text.Rune.IsValid(cp))
            {
                continue;
            }

            var rune = new System.Text.Rune(cp);
            var n = rune.EncodeToUtf16(utf16);
            for (var i = 0; i < n; i++)
            {
                _chars.Add(utf16[i]);
            }
        }

        _keys.Clear();
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var enter = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        FullscreenToggled = Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && enter);
        foreach (var (rl, key) in Keys)
        {
            if (alt && key == Key.Enter)
            {
                continue;
            }

            if (Raylib.IsKeyPressed(rl) || (key != Key.Escape && key != Key.F12 && Raylib.IsKeyPressedRepeat(rl)))
            {
                _keys.Add(key);
            }
        }

        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            _keys.Add(Key.CtrlV);
        }

        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.C))
        {
            _keys.Add(Key.CtrlC);
        }

        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (shift && Raylib.IsKeyPressed(KeyboardKey.Insert))
        {
            _keys.Add(Key.CtrlV);
        }
    }

    public void Dispose() => _rawButtons?.Dispose();

    /// <summary>Reads the X server's left-button events; true when this frame is to get a click the window missed.</summary>
    private bool TakeMissedClick()
    {
        _rawLeft.Clear();
        _rawButtons!.Drain(_rawLeft);
        var stale = Stopwatch.GetElapsedTime(_lastDrain) > StaleAfter;
        _lastDrain = Stopwatch.GetTimestamp();
        if (_rawLeft.Count > 0)
        {
            var onWindow = false;
            if (!stale && _rawButtons.Pointer() is { } screen && Raylib.IsWindowFocused())
            {
                var at = screen - Raylib.GetWindowPosition();
                onWindow = at.X >= 0 && at.Y >= 0 && at.X < Raylib.GetScreenWidth() && at.Y < Raylib.GetScreenHeight();
                if (onWindow)
                {
                    _missedAt = at;
                }
            }

            foreach (var press in _rawLeft)
            {
                if (press)
                {
                    _missed.Press(onWindow);
                }
                else
                {
                    _missed.Release();
                }
            }
        }

        return _missed.TakeMissed(PointerPressed, PointerDown, PointerReleased);
    }
}
