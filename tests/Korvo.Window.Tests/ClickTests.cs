using System.Numerics;
using Korvo.Platform;
using Korvo.Platform.Art;
using Korvo.Platform.RaylibBackend;
using Korvo.Platform.Scene;
using Korvo.Platform.Timing;
using Korvo.Window.Tests.Support;
using Raylib = Raylib_cs.Raylib;

namespace Korvo.Window.Tests;

/// <summary>Clicks injected into the real window through the X server, seen by a button filling the canvas.</summary>
[Collection(RealWindowCollection.Name)]
public class ClickTests(XTest x)
{
    /// <summary>What the pointer does, each step once the window has handled the one before.</summary>
    public enum Step
    {
        /// <summary>Moves onto the button (the window's centre) and waits until the window reports it there.</summary>
        OntoButton,

        /// <summary>Moves to a point of the screen beside the window (a click there is not the window's).</summary>
        BesideWindow,

        /// <summary>Press and release sent together, before the window's next frame.</summary>
        ZeroDelayClick,

        /// <summary>Press, held until the window shows it and a few frames more, then release.</summary>
        SlowClick,
    }

    /// <summary>Frames a condition may take; far more than it needs, only so that a broken run ends.</summary>
    private const int Patience = 600;

    /// <summary>Frames run after the last step, in which a doubled or late click would show.</summary>
    private const int Settle = 30;

    [XDisplayTheory]
    [InlineData(1, Step.OntoButton, Step.ZeroDelayClick)]
    [InlineData(1, Step.OntoButton, Step.SlowClick)]
    [InlineData(3, Step.OntoButton, Step.ZeroDelayClick, Step.SlowClick, Step.ZeroDelayClick)]
    [InlineData(0, Step.BesideWindow, Step.ZeroDelayClick)]
    public void EachClickOnTheWindowFiresTheButtonOnce(int expectedClicks, params Step[] steps)
    {
        using var app = new RaylibApp(new RaylibAppOptions { Title = "click test", PortraitWidth = 270, PortraitHeight = 480 });
        var host = new GameHost(app.Renderer, app.Input, new SpriteLibrary(), new RealClock(), app.Audio);
        var clicks = 0;
        var button = host.CreateObject("Button");
        button.Size = host.CanvasSize;
        button.AddComponent<Image>();
        button.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        var finished = false;
        using var script = Script(app, x, steps, () => clicks, () => finished = true).GetEnumerator();
        host.BeforeUpdate += () =>
        {
            if (!script.MoveNext())
            {
                host.Quit();
            }
        };
        app.Run(host);

        Assert.True(finished, "the window closed before the steps were done");
        Assert.Equal(expectedClicks, clicks);
    }

    /// <summary>The steps, one frame per item.</summary>
    private static IEnumerable<int> Script(RaylibApp app, XTest x, Step[] steps, Func<int> clicks, Action finished)
    {
        yield return 0; // the window is open and has run a frame
        var onWindow = false;
        foreach (var step in steps)
        {
            var before = clicks();
            var window = Raylib.GetWindowPosition();
            var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            switch (step)
            {
                case Step.OntoButton:
                    onWindow = true;
                    var centre = window + (size / 2);
                    x.MoveTo((int)centre.X, (int)centre.Y);
                    foreach (var f in Until(() => Vector2.Distance(app.Input.PointerPosition, new Vector2(540, 960)) < 8, "the pointer on the button"))
                    {
                        yield return f;
                    }

                    break;
                case Step.BesideWindow:
                    onWindow = false;
                    var beside = window.X >= 60 ? window.X - 40 : window.X + size.X + 40;
                    x.MoveTo((int)beside, (int)(window.Y + (size.Y / 2)));
                    yield return 0;
                    break;
                case Step.ZeroDelayClick:
                    x.ZeroDelayClick();
                    foreach (var f in Until(() => !onWindow || clicks() > before, "the zero-delay click"))
                    {
                        yield return f;
                    }

                    break;
                case Step.SlowClick:
                    x.Left(press: true);
                    foreach (var f in Until(() => app.Input.PointerDown, "the button held"))
                    {
                        yield return f;
                    }

                    for (var i = 0; i < 3; i++)
                    {
                        yield return 0;
                    }

                    x.Left(press: false);
                    foreach (var f in Until(() => clicks() > before, "the slow click"))
                    {
                        yield return f;
                    }

                    break;
            }
        }

        for (var i = 0; i < Settle; i++)
        {
            yield return 0;
        }

        finished();
    }

    private static IEnumerable<int> Until(Func<bool> condition, string what)
    {
        for (var frame = 0; !condition(); frame++)
        {
            if (frame >= Patience)
            {
                throw new TimeoutException($"waited {Patience} frames for {what}");
            }

            yield return frame;
        }
    }
}
