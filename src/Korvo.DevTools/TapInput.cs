using System.Numerics;
using Korvo.Platform.Input;

namespace Korvo.DevTools;

/// <summary>
/// The window's input with scripted taps and typing laid over it: a queued step replaces the device's input for
/// one frame (a tap is a press frame and a release frame); with nothing queued the device's input passes through.
/// </summary>
public sealed class TapInput(IInputSource device) : IInputSource
{
    private readonly Queue<Step> _steps = new();
    private Step? _frame;
    private Vector2 _position;
    private bool _down;

    /// <summary>Frames of scripted input still queued.</summary>
    public int Pending => _steps.Count;

    public Vector2 PointerPosition => Scripted ? _position : device.PointerPosition;

    public bool PointerPressed => _frame?.Pressed ?? (!_down && device.PointerPressed);

    public bool PointerDown => Scripted ? _down : device.PointerDown;

    public bool PointerReleased => _frame?.Released ?? (!_down && device.PointerReleased);

    public float WheelDelta => _frame == null ? device.WheelDelta : 0;

    public IReadOnlyList<char> TypedChars => _frame?.Chars ?? (_frame == null ? device.TypedChars : []);

    public IReadOnlyList<Key> KeysPressed => _frame?.Keys ?? (_frame == null ? device.KeysPressed : []);

    private bool Scripted => _frame != null || _down;

    public void Poll()
    {
        device.Poll();
        _frame = _steps.Count > 0 ? _steps.Dequeue() : null;
        if (_frame is { } f)
        {
            _position = f.Position ?? _position;
            _down = (_down || f.Pressed) && !f.Released;
        }
    }

    /// <summary>
    /// Queues a tap at a canvas position (origin top-left, y down): a press frame, <paramref name="holdFrames"/>
    /// frames held down, then a release frame.
    /// </summary>
    public void Tap(Vector2 canvasPosition, int holdFrames = 0)
    {
        _steps.Enqueue(new Step { Position = canvasPosition, Pressed = true });
        for (var i = 0; i < holdFrames; i++)
        {
            _steps.Enqueue(new Step { Position = canvasPosition });
        }

        _steps.Enqueue(new Step { Position = canvasPosition, Released = true });
    }

    /// <summary>Queues typed characters for one frame.</summary>
    public void Type(string text) => _steps.Enqueue(new Step { Chars = [.. text] });

    /// <summary>Queues keys pressed in one frame.</summary>
    public void Keys(params Key[] keys) => _steps.Enqueue(new Step { Keys = keys });

    private sealed class Step
    {
        public Vector2? Position;
        public bool Pressed;
        public bool Released;
        public char[]? Chars;
        public Key[]? Keys;
    }
}
