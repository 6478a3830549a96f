using Korvo.Platform.Behaviours;

namespace Korvo.Platform.Scene;

/// <summary>Fades a subtree and can make it ignore the pointer or stop its buttons (Unity's CanvasGroup).</summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;

    /// <summary>False makes buttons and input fields of the subtree non-interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through the subtree.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
