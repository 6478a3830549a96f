using System.Numerics;
using Korvo.Platform.Input;

namespace Korvo.Platform.Headless;

/// <summary>
/// Input fed by a test. Each queued step is what one frame sees; a frame with nothing queued sees the pointer
/// where it was, unchanged, and no keys.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Step> _steps = new();
    private Step _frame;

    public Vector2 PointerPosition { get; private set; }

    public bool PointerPressed => _frame.Pressed;

    public bool PointerDown { get; private set; }

    public bool PointerReleased => _frame.Released;

    public float WheelDelta => _frame.Wheel;

    public IReadOnlyList<char> TypedChars => _frame.Chars ?? [];

    public IReadOnlyList<Key> KeysPressed => _frame.Keys ?? [];

    /// <summary>Frames of input still queued.</summary>
    public int Pending => _steps.Count;

    public void Poll()
    {
        _frame = _steps.Count > 0 ? _steps.Dequeue() : default;
        if (_frame.Position is Vector2 p)
        {
            PointerPosition = p;
        }

        if (_frame.Pressed)
        {
            PointerDown = true;
        }

        if (_frame.Released)
        {
            PointerDown = false;
        }
    }

    /// <summary>Queues a pointer press at a canvas position (origin top-left, y down).</summary>
    public void Press(Vector2 canvasPosition) => _steps.Enqueue(new Step { Position = canvasPosition, Pressed = true });

    /// <summary>Queues a pointer move (dragging when down).</summary>
    public void Move(Vector2 canvasPosition) => _steps.Enqueue(new Step { Position = canvasPosition });

    /// <summary>Queues a press and its release within one frame (a fast tap between two frames).</summary>
    public void Tap(Vector2 canvasPosition) => _steps.Enqueue(new Step { Position = canvasPosition, Pressed = true, Released = true });

    public void Release(Vector2 canvasPosition) => _steps.Enqueue(new Step { Position = canvasPosition, Released = true });

    public void Wheel(Vector2 canvasPosition, float delta) => _steps.Enqueue(new Step { Position = canvasPosition, Wheel = delta });

    public void TypeChars(string text) => _steps.Enqueue(new Step { Chars = text.ToCharArray() });

    public void Keys(params Key[] keys) => _steps.Enqueue(new Step { Keys = keys });

    /// <summary>Queues a frame with no input.</summary>
    public void Idle() => _steps.Enqueue(default);

    private struct Step
    {
        public Vector2? Position;
        public bool Pressed;
        public bool Released;
        public float Wheel;
        public char[]? Chars;
        public Key[]? Keys;
    }
}
