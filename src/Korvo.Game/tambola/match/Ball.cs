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

    private Vector2? _target;
    private Tweener? _slide;

    protected override void Awake() => transformPos = Node.AnchoredPosition;

    /// <summary>
    /// Slides the ball from where it is to 60 further right in 0.2 s (ease-out-expo). A slide that starts while
    /// the last one runs aims 60 past that one's end, so that balls stay 60 apart however close the calls come.
    /// </summary>
    public void BallMovement()
    {
        var from = Node.AnchoredPosition;
        var to = (_target ?? from) + new Vector2(SlideDistance, 0);
        _target = to;
        _slide?.Cancel();
        _slide = Tween.Value(Node, from, to, SlideSeconds, p => OpenMenuSlider(p.X, p.Y)).SetEase(Ease.EaseOutExpo);
    }

    public void OpenMenuSlider(float x, float y) => Node.AnchoredPosition = new Vector2(x, y);
}
