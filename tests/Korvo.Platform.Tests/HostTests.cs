/*
 * Checks frame-level behaviour of the host: overlays draw after the scene, a shake displaces the
 * scene only for its duration, and work posted from another thread waits for the next frame.
 */
using System.Numerics;
using Korvo.Platform.Headless;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;

namespace Korvo.Platform.Tests;

public class HostTests
{
    [Fact]
    public void OverlaysDrawAfterTheSceneAndTheShakeMovesOnlyTheSceneForItsTime()
    {
        var host = new HeadlessHost();
        var box = host.CreateObject("Box");
        box.AddComponent<Image>();
        using var overlay = host.AddOverlay((r, size) => r.DrawRect(Matrix3x2.Identity, new RectangleF(0, 0, size.X, 10), Color.Black));
        host.StepFrames();
        // Baseline transform of the scene's first draw call, compared during and after the shake;
        // the overlay is the last call of the frame.
        var still = host.Recorder.LastFrame[0].World;
        Assert.Equal(DrawKind.Rect, host.Recorder.LastFrame[^1].Kind);
        Assert.Equal(Color.Black, host.Recorder.LastFrame[^1].Color);

        host.Shake(0.3f, 12f);
        host.StepFrames(2);
        Assert.True(host.IsShaking);
        Assert.NotEqual(Vector2.Zero, host.ShakeOffset);
        Assert.NotEqual(still, host.Recorder.LastFrame[0].World);
        Assert.Equal(Matrix3x2.Identity, host.Recorder.LastFrame[^1].World);

        host.Advance(0.35);
        Assert.False(host.IsShaking);
        Assert.Equal(still, host.Recorder.LastFrame[0].World);
    }

    [Fact]
    public async Task WorkPostedFromAnotherThreadRunsAtTheStartOfTheNextFrame()
    {
        var host = new HeadlessHost();
        var ran = new List<long>();
        await Task.Run(() => host.MainThread.Post(() => ran.Add(host.Time.FrameCount)));
        Assert.Empty(ran);
        host.StepFrames();
        // The counter still reads 0, so the posted work ran inside the first step before that
        // frame was counted.
        Assert.Equal([0L], ran);
    }
}
