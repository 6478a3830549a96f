using Korvo.Platform.Scene;

namespace Korvo.Game.Core;

/// <summary>Setters for a controller's scene references, which stay null until the screen design wires them.</summary>
internal static class UiFields
{
    public static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Content = value;
        }
    }

    public static void SetInteractable(Button? button, bool on)
    {
        if (button != null)
        {
            button.Interactable = on;
        }
    }
}
