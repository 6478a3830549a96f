/*
 * Tests coroutines and delayed calls of a Behaviour on a headless host, where time moves only when
 * a test steps it. Each test starts from Make, then starts work, steps the host and reads what the
 * Probe logged or counted. Log entries have the form label@frame, so a test can pin the exact
 * frame on which something resumed. A frame lasts 1/60 s: a wait of 1 s begun on frame 1 ends on
 * frame 61.
 */
using System.Collections;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Headless;

namespace Korvo.Platform.Tests;

public class TimingTests
{
    private sealed class Probe : Behaviour
    {
        public List<string> Log { get; } = [];

        public int Ticks { get; private set; }

        public void Mark(string what) => Log.Add($"{what}@{Time.FrameCount}");

        /// <summary>
        /// The yielded object is passed through unchanged, so one routine serves for different
        /// kinds of wait. Null means resuming on the next frame.
        /// </summary>
        public IEnumerator Wait(object yield, string label)
        {
            yield return yield;
            Mark(label);
        }

        public IEnumerator Nested()
        {
            // A yielded enumerator runs to its end before this routine goes on, so outer is logged
            // after inner, on the same frame.
            yield return Wait(new WaitForSeconds(0.5f), "inner");
            Mark("outer");
        }

        /// <summary>
        /// Tick and Once are reached by name through the strings given to Invoke and
        /// InvokeRepeating, so renaming one means changing those strings too.
        /// </summary>
        private void Tick() => Ticks++;

        private void Once() => Mark("once");
    }

    private static (HeadlessHost Host, Probe Probe) Make()
    {
        var host = new HeadlessHost();
        // One frame is stepped first, so work begins on frame 1. The frame numbers expected in the
        // tests count from there.
        host.StepFrames();
        var probe = host.CreateObject("Probe").AddComponent<Probe>();
        return (host, probe);
    }

    [Fact]
    public void ScaledWaitResumesAfterItsTimeAndRealWaitIgnoresTimeScale()
    {
        var (host, p) = Make();
        p.StartCoroutine(p.Wait(new WaitForSeconds(1f), "scaled"));
        p.StartCoroutine(p.Wait(new WaitForSecondsRealtime(1f), "real"));
        p.StartCoroutine(p.Wait(null!, "next"));
        host.StepFrames();
        Assert.Equal(["next@2"], p.Log);

        // Frame 2 plus 58 is frame 60, which is 59/60 s after the start, so neither wait may end
        // yet.
        host.StepFrames(58);
        Assert.Equal(["next@2"], p.Log);
        host.StepFrames();
        Assert.Equal(["next@2", "scaled@61", "real@61"], p.Log);

        p.Log.Clear();
        host.Time.TimeScale = 0;
        p.StartCoroutine(p.Wait(new WaitForSeconds(0.1f), "paused"));
        p.StartCoroutine(p.Wait(new WaitForSecondsRealtime(0.1f), "real"));
        // At scale 0 the scaled wait stands still, while the real one takes 6 frames, from 61 to
        // 67.
        host.Advance(2);
        Assert.Equal(["real@67"], p.Log);
        host.Time.TimeScale = 1;
        // The paused wait still has its whole 0.1 s to go, which takes 6 frames.
        host.StepFrames(6);
        Assert.Equal(2, p.Log.Count);
        Assert.StartsWith("paused@", p.Log[1]);
    }

    [Fact]
    public void NestedRoutinesWaitForTheInnerOneAndStopWithTheNode()
    {
        var (host, p) = Make();
        p.StartCoroutine(p.Nested());
        host.Advance(0.6);
        Assert.Equal(["inner@31", "outer@31"], p.Log);

        p.Log.Clear();
        var handle = p.StartCoroutine(p.Wait(new WaitForSeconds(0.2f), "never"));
        // Deactivating the node ends its coroutines instead of pausing them, so reactivating it
        // must not bring the wait back.
        p.Node.SetActive(false);
        Assert.False(handle.IsRunning);
        p.Node.SetActive(true);
        var waitUntil = false;
        p.StartCoroutine(p.Wait(new WaitUntil(() => waitUntil), "until"));
        host.Advance(1);
        Assert.Empty(p.Log);
        waitUntil = true;
        host.StepFrames();
        Assert.Single(p.Log, s => s.StartsWith("until@", StringComparison.Ordinal));
    }

    [Fact]
    public void InvokesRunByNameOnScaledTimeUntilCancelled()
    {
        var (host, p) = Make();
        p.Invoke("Once", 0.5f);
        p.InvokeRepeating("Tick", 1f, 0.25f);
        Assert.True(p.IsInvoking("Tick"));
        host.Advance(0.5);
        Assert.Equal(["once@31"], p.Log);
        Assert.False(p.IsInvoking("Once"));

        host.Advance(1.0);
        Assert.Equal(3, p.Ticks); // at 1.0, 1.25, 1.5

        host.Time.TimeScale = 0;
        host.Advance(2);
        Assert.Equal(3, p.Ticks);
        host.Time.TimeScale = 1;
        // The pause leaves no missed calls to catch up on: scaled time stood at 1.5 s, so only the
        // call due at 1.75 s is added.
        host.Advance(0.25);
        Assert.Equal(4, p.Ticks);

        p.CancelInvoke("Tick");
        host.Advance(1);
        Assert.Equal(4, p.Ticks);
        Assert.False(p.IsInvoking());
    }

    [Fact]
    public void InvokeOfMissingMethodIsLoggedAndDestroyedBehaviourStopsInvoking()
    {
        var (host, p) = Make();
        var errors = new List<string>();
        host.ErrorSink = errors.Add;
        p.Invoke("NoSuchMethod", 0.1f);
        // The missing name is reported when Invoke is called, not after the 0.1 s delay.
        Assert.Single(errors);

        p.InvokeRepeating("Tick", 0, 0.1f);
        host.StepFrames();
        var ticks = p.Ticks;
        p.Node.Destroy();
        host.Advance(1);
        Assert.Equal(ticks, p.Ticks);
        Assert.True(p.IsDestroyed);
    }
}
