using System.Numerics;
using Korvo.Platform.Scene;
using Korvo.Platform.Tweens;

namespace Korvo.Game.Ludo.Lobby;

/// <summary>The scale tweens the lobby panels open and close with.</summary>
public static class PanelAnim
{
    public const float OpenDelay = 0.2f;
    public const float OpenDuration = 0.3f;
    public const float CloseDuration = 0.1f;

    /// <summary>Scale to one in 0.3 s after 0.2 s, with the spring ease.</summary>
    public static void Open(Node? panel)
    {
        if (panel != null)
        {
            Tween.Scale(panel, Vector3.One, OpenDuration).SetDelay(OpenDelay).SetEase(Ease.Spring);
        }
    }

    /// <summary>Scale to zero in 0.1 s with ease-in-back.</summary>
    public static void Close(Node? panel)
    {
        if (panel != null)
        {
            Tween.Scale(panel, Vector3.Zero, CloseDuration).SetEase(Ease.EaseInBack);
        }
    }

    /// <summary>The panel's dark backdrop image is shown and its first child springs open in 0.3 s.</summary>
    public static void OpenWithBlackBg(Node? panel)
    {
        if (panel == null)
        {
            return;
        }

        var backdrop = panel.GetComponent<Image>();
        if (backdrop != null)
        {
            backdrop.Enabled = true;
        }

        if (panel.ChildCount > 0)
        {
            Tween.Scale(panel.GetChild(0), Vector3.One, OpenDuration).SetEase(Ease.Spring);
        }
    }

    /// <summary>The first child shrinks away in 0.1 s (ease-out-back) and the backdrop is hidden at once.</summary>
    public static void CloseWithBlackBg(Node? panel)
    {
        if (panel == null)
        {
            return;
        }

        if (panel.ChildCount > 0)
        {
            Tween.Scale(panel.GetChild(0), Vector3.Zero, CloseDuration).SetEase(Ease.EaseOutBack);
        }

        var backdrop = panel.GetComponent<Image>();
        if (backdrop != null)
        {
            backdrop.Enabled = false;
        }
    }

    public static bool IsShown(Node? node) => node != null && node.LocalScale != Vector3.Zero;

    /// <summary>Scale one at once (a running scale tween of the node is dropped).</summary>
    public static void Show(Node? node) => SetScale(node, Vector3.One);

    /// <summary>Scale zero at once (a running scale tween of the node is dropped).</summary>
    public static void Hide(Node? node) => SetScale(node, Vector3.Zero);

    private static void SetScale(Node? node, Vector3 scale)
    {
        if (node != null)
        {
            Tween.Cancel(node, TweenProperty.Scale);
            node.LocalScale = scale;
        }
    }
}
