using System.Numerics;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Tweens;

namespace Korvo.Game.Tambola.Match;

/// <summary>
/// A called number in the header's ball row: its own image is the countdown ring, the text of its first
/// grandchild the number. Each later call slides it 60 to the right.
/// </summary>
public sealed class Ball : Behaviour
{
    public const float SlideDistance = 60f;
    public const float SlideSeconds = 0.2f;

    public Vector2 transformPos;

    protected override void Awake() => transformPos = Node.AnchoredPosition;

    /// <summary>Slides the ball from where it is to 60 further right in 0.2 s (ease-out-expo).</summary>
    public void BallMovement()
    {
        var from = Node.AnchoredPosition;
        var to = from + new Vector2(SlideDistance, 0);
        Tween.Value(Node, from, to, SlideSeconds, p => OpenMenuSlider(p.X, p.Y)).SetEase(Ease.EaseOutExpo);
    }

    public void OpenMenuSlider(float x, float y) => Node.AnchoredPosition = new Vector2(x, y);
}
