using System.Numerics;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;

namespace Korvo.Platform.Tweens;

/// <summary>
/// Starts tweens: <c>Tween.Scale(node, Vector3.One, 0.3f).SetDelay(0.2f).SetEase(Ease.Spring).OnComplete(...)</c>.
/// Tweens run on scaled time from the next frame, replace a running tween of the same target and property, and
/// land exactly on their end value. Tweens of a destroyed node stop silently.
/// </summary>
public static class Tween
{
    /// <summary>Moves the node's pivot to a scene-space position.</summary>
    public static Tweener<Vector2> Move(Node node, Vector2 to, float duration) =>
        Add(node, TweenProperty.Position, () => node.Position, v => node.Position = v, Vector2.Lerp, to, duration);

    public static Tweener<Vector2> MoveLocal(Node node, Vector2 to, float duration) =>
        Add(node, TweenProperty.LocalPosition, () => node.LocalPosition, v => node.LocalPosition = v, Vector2.Lerp, to, duration);

    public static Tweener<Vector2> MoveAnchored(Node node, Vector2 to, float duration) =>
        Add(node, TweenProperty.AnchoredPosition, () => node.AnchoredPosition, v => node.AnchoredPosition = v, Vector2.Lerp, to, duration);

    public static Tweener<Vector3> Scale(Node node, Vector3 to, float duration) =>
        Add(node, TweenProperty.Scale, () => node.LocalScale, v => node.LocalScale = v, Vector3.Lerp, to, duration);

    /// <summary>Turns the node's local rotation about z to <paramref name="degrees"/> (no wrapping).</summary>
    public static Tweener<float> Rotate(Node node, float degrees, float duration) =>
        Add(node, TweenProperty.Rotation, () => node.LocalRotation, v => node.LocalRotation = v, Lerp, degrees, duration);

    public static Tweener<Vector2> Size(Node node, Vector2 to, float duration) =>
        Add(node, TweenProperty.Size, () => node.Size, v => node.Size = v, Vector2.Lerp, to, duration);

    public static Tweener<Color> Color(Image image, Color to, float duration) =>
        Add(image, TweenProperty.Color, () => image.Color, v => image.Color = v, Rendering.Color.Lerp, to, duration, image.Node);

    public static Tweener<Color> Color(Text text, Color to, float duration) =>
        Add(text, TweenProperty.Color, () => text.Color, v => text.Color = v, Rendering.Color.Lerp, to, duration, text.Node);

    public static Tweener<Color> Alpha(Image image, float alpha, float duration) => Color(image, image.Color.WithAlpha(alpha), duration);

    /// <summary>Tweens a plain value owned by <paramref name="owner"/>; each step goes to <paramref name="onUpdate"/>.
    /// One value tween per owner and <paramref name="id"/>.</summary>
    public static Tweener<float> Value(Node owner, float from, float to, float duration, Action<float> onUpdate, string? id = null) =>
        AddValue(owner, from, to, duration, onUpdate, Lerp, id);

    public static Tweener<Vector2> Value(Node owner, Vector2 from, Vector2 to, float duration, Action<Vector2> onUpdate, string? id = null) =>
        AddValue(owner, from, to, duration, onUpdate, Vector2.Lerp, id);

    public static Tweener<Vector3> Value(Node owner, Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate, string? id = null) =>
        AddValue(owner, from, to, duration, onUpdate, Vector3.Lerp, id);

    public static Tweener<Color> Value(Node owner, Color from, Color to, float duration, Action<Color> onUpdate, string? id = null) =>
        AddValue(owner, from, to, duration, onUpdate, Rendering.Color.Lerp, id);

    /// <summary>Cancels every tween of the node and of its components (no completion callbacks).</summary>
    public static void Cancel(Node node) => node.Host?.Tweens.CancelAll(node);

    public static void Cancel(Node node, TweenProperty property) => node.Host?.Tweens.Cancel(node, property);

    public static bool IsTweening(Node node, TweenProperty? property = null) => node.Host?.Tweens.IsTweening(node, property) ?? false;

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static Tweener<T> Add<T>(object target, TweenProperty property, Func<T> get, Action<T> set, Func<T, T, float, T> lerp, T to, float duration, Node? node = null)
    {
        node ??= (Node)target;
        var host = node.Host ?? throw new InvalidOperationException($"cannot tween '{node.Name}': it is not in a running scene");
        var n = node;
        return host.Tweens.Add(new Tweener<T>(target, property, null, get, set, lerp, () => n.IsDestroyed, to, duration));
    }

    private static Tweener<T> AddValue<T>(Node owner, T from, T to, float duration, Action<T> onUpdate, Func<T, T, float, T> lerp, string? id)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(onUpdate);
        var host = owner.Host ?? throw new InvalidOperationException($"cannot tween '{owner.Name}': it is not in a running scene");
        var current = from;
        var tween = new Tweener<T>(owner, TweenProperty.Value, id, () => current, v => current = v, lerp, () => owner.IsDestroyed, to, duration);
        tween.SetFrom(from).OnUpdate(onUpdate);
        return host.Tweens.Add(tween);
    }
}
