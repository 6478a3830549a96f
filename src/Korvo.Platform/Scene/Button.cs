using Korvo.Platform.Behaviours;
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Scene;

/// <summary>
/// A clickable node: a press and release on it (without a drag in between) invokes <see cref="OnClick"/>.
/// While pressed its target image is slightly darkened; when not interactable it is greyed.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private static readonly Color PressedTint = new(0.82f, 0.82f, 0.82f, 1f);
    private static readonly Color DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);
    private bool _interactable = true;
    private bool _pressed;

    public UiEvent OnClick { get; private set; } = new();

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The image that shows the press; the node's own image unless set.</summary>
    public Image? TargetGraphic { get; set; }

    /// <summary>True when enabled, interactable and not inside a non-interactable canvas group.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled && GroupsAllow(Node);

    /// <summary>Invokes the click listeners as a real click would (when interactable).</summary>
    public void Press()
    {
        if (IsInteractable)
        {
            OnClick.Invoke(ex => Host?.LogException(this, "onClick", ex));
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        _pressed = IsInteractable;
        ApplyTint();
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData e)
    {
        _pressed = false;
        ApplyTint();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData e) => Press();

    protected override void Awake() => ApplyTint();

    protected override void OnDisable()
    {
        _pressed = false;
        ApplyTint();
    }

    internal static bool GroupsAllow(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var g = n.GetComponent<CanvasGroup>();
            if (g != null && !g.Interactable)
            {
                return false;
            }
        }

        return true;
    }

    private void ApplyTint()
    {
        if (IsDestroyed)
        {
            return;
        }

        var target = TargetGraphic ?? GetComponent<Image>();
        if (target != null)
        {
            target.StateTint = !_interactable ? DisabledTint : _pressed ? PressedTint : Color.White;
        }
    }

    internal override void ResetCloneState()
    {
        base.ResetCloneState();
        _pressed = false;
    }
}
