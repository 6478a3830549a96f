using Korvo.Platform.Input;

namespace Korvo.Platform.Scene;

/// <summary>A focusable component that takes the frame's typed characters and keys.</summary>
public interface IKeyboardTarget : IFocusable
{
    void OnKeys(IReadOnlyList<char> typed, IReadOnlyList<Key> keys);
}
