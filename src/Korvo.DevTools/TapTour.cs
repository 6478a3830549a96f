using System.Collections;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.DevTools;

/// <summary>A developer walk that plays by scripted taps and saves a picture of each step.</summary>
public abstract class TapTour : Behaviour
{
    /// <summary>Saves a picture of the last frame under a step name.</summary>
    public Action<string> Capture = _ => { };

    public TapInput Input = null!;

    /// <summary>The walk's name in its log lines.</summary>
    protected abstract string TourName { get; }

    protected IEnumerator Shot(string name, float settle = 1.0f)
    {
        yield return new WaitForSecondsRealtime(settle);
        Capture(name);
    }

    protected IEnumerator Tap(string path, float settle = 0.8f)
    {
        var node = Host?.Root.Find(path) ?? Host?.Find(path);
        if (node == null)
        {
            GameLog.Error(TourName + ": no object " + path);
            yield break;
        }

        TapNode(node);
        yield return new WaitForSecondsRealtime(settle);
    }

    /// <summary>Frames a tap holds the button down between its press and release frames.</summary>
    protected virtual int HoldFrames => 0;

    protected void TapNode(Node node) => Input.Tap(Host!.SceneToCanvas(node.WorldCenter), HoldFrames);

    protected static IEnumerator Until(Func<bool> condition, float seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < end)
        {
            yield return null;
        }
    }
}
