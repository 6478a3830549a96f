using System.Numerics;

namespace Korvo.Platform.Input;

public enum Key
{
    Backspace,
    Delete,
    Enter,
    Escape,
    Left,
    Right,
    Home,
    End,
    Tab,
    F12,
    CtrlV,
    CtrlC,
}

/// <summary>
/// The input of one frame, polled by the host at the start of the frame. Positions are logical canvas units.
/// Backends (window, scripted test input) implement it.
/// </summary>
public interface IInputSource
{
    /// <summary>Polls the device; called once per frame before the other members are read.</summary>
    void Poll();

    Vector2 PointerPosition { get; }

    bool PointerPressed { get; }

    bool PointerDown { get; }

    bool PointerReleased { get; }

    /// <summary>Wheel movement this frame (positive = away from the user / scroll up).</summary>
    float WheelDelta { get; }

    /// <summary>Characters typed this frame.</summary>
    IReadOnlyList<char> TypedChars { get; }

    /// <summary>Keys pressed (or auto-repeated) this frame.</summary>
    IReadOnlyList<Key> KeysPressed { get; }
}
