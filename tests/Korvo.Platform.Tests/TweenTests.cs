/*
 * Tests tweens on a headless host whose clock moves only when a test steps it, at 60 frames per
 * second. A new tween stops the one already running on the same property of the node, while a
 * tween of another property goes on. A normal finish sets the exact end value and runs OnComplete;
 * a tween that is replaced, cancelled or loses its node ends without that callback.
 */
using System.Numerics;
using Korvo.Platform.Headless;
using Korvo.Platform.Tweens;

namespace Korvo.Platform.Tests;

public class TweenTests
{
    [Fact]
    public void ANewTweenReplacesTheOldOneAndLandsExactlyOnItsEnd()
    {
        var host = new HeadlessHost();
        var node = host.CreateObject("Popup");
        node.LocalScale = Vector3.Zero;
        var firstDone = 0;
        var done = 0;
        var first = Tween.Scale(node, new Vector3(2, 2, 2), 1f).OnComplete(() => firstDone++);
        host.StepFrames(10);
        var second = Tween.Scale(node, Vector3.One, 0.3f).SetDelay(0.2f).SetEase(Ease.Spring).OnComplete(() => done++);
        // The old tween stops when the new one is created, not when the new one's delay is over.
        Assert.False(first.IsRunning);

        var before = node.LocalScale;
        // 0.15 s lies inside the 0.2 s delay, so the scale must stay where the first tween left
        // it.
        host.Advance(0.15);
        Assert.Equal(before, node.LocalScale);
        var peak = 0f;
        // The scale is sampled while the host steps, because the overshoot is gone once the tween
        // lands on 1.
        host.RunUntil(() =>
        {
            peak = Math.Max(peak, node.LocalScale.X);
            return !second.IsRunning;
        });
        Assert.Equal(Vector3.One, node.LocalScale);
        Assert.True(peak > 1f, "spring overshoots");
        host.Advance(1);
        Assert.Equal(0, firstDone);
        Assert.Equal(1, done);
        Assert.Equal(Vector3.One, node.LocalScale);
    }

    [Fact]
    public void TimeScaleZeroHoldsScaledTweensButNotRealTimeOnes()
    {
        var host = new HeadlessHost();
        var a = host.CreateObject("A");
        var b = host.CreateObject("B");
        var steps = new List<float>();
        Tween.MoveAnchored(a, new Vector2(60, 0), 0.2f).SetEase(Ease.EaseOutExpo);
        Tween.Value(b, 0f, 1f, 0.2f, steps.Add).SetIgnoreTimeScale();
        host.Time.TimeScale = 0;
        host.Advance(0.5);
        Assert.Equal(Vector2.Zero, a.AnchoredPosition);
        Assert.Equal(1f, steps[^1]);
        // 0.2 s at 60 frames per second makes 12 steps, each of which reports a value.
        Assert.True(steps.Count >= 12);

        host.Time.TimeScale = 1;
        // The held tween still has its whole 0.2 s to run, so 0.25 s is enough to finish it.
        host.Advance(0.25);
        Assert.Equal(new Vector2(60, 0), a.AnchoredPosition);
    }

    [Fact]
    public void CancelStopsWithoutCompletingAndDestroyEndsTweens()
    {
        var host = new HeadlessHost();
        var a = host.CreateObject("A");
        var completed = false;
        Tween.Rotate(a, 90, 1f).OnComplete(() => completed = true);
        Tween.MoveLocal(a, new Vector2(100, 0), 1f);
        host.Advance(0.5);
        // Halfway through both tweens only the rotation is cancelled. The move runs on for its
        // remaining 0.5 s and lands on 100.
        Tween.Cancel(a, TweenProperty.Rotation);
        var rotation = a.LocalRotation;
        host.Advance(1);
        Assert.Equal(rotation, a.LocalRotation);
        Assert.False(completed);
        Assert.Equal(new Vector2(100, 0), a.LocalPosition);

        var b = host.CreateObject("B");
        Tween.Scale(b, Vector3.Zero, 1f).OnComplete(() => completed = true);
        b.Destroy();
        host.Advance(2);
        Assert.False(completed);
        // Ended tweens must also leave the host's list, or they would pile up there.
        Assert.Equal(0, host.Tweens.Count);
    }
}
