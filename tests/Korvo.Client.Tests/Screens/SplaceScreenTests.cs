/*
 * Loads the splash screen on a headless host and checks its orientation, its loading bar and its
 * pictures. Load registers the screen, lets the test prepare the host, then loads it; the test
 * steps frames afterwards, because the bar sets its target only once frames run. Bar timings are
 * derived from SplaceScreen.BarFillSpeed, so they follow a change of speed.
 */
using Korvo.Game.Assets.Art;
using Korvo.Game.Core;
using Korvo.Game.Screens;
using Korvo.Platform.Art;
using Korvo.Platform.Headless;
using Korvo.Platform.Scene;
using Korvo.Platform.Screens;

namespace Korvo.Client.Tests.Screens;

public sealed class SplaceScreenTests
{
    private static HeadlessHost Load(Action<HeadlessHost>? before = null)
    {
        var host = new HeadlessHost();
        host.Screens.Register(new SplaceScreen());
        before?.Invoke(host);
        host.Screens.LoadScreenImmediate(SplaceScreen.ScreenName);
        return host;
    }

    [Fact]
    public void SplashTurnsTheScreenToPortrait()
    {
        // Starts in landscape so that portrait can only come from the screen.
        var host = Load(h => h.Orientation = Orientation.Landscape);
        host.StepFrames();
        Assert.Equal(Orientation.Portrait, host.Orientation);
    }

    [Fact]
    public void LoadingBarFillsAtItsSpeedAndStopsWhenFull()
    {
        var host = Load();
        var bar = host.FindRequired("Canvas/LoadingBar").GetComponent<LoadingBar>()!;
        var filled = 0;
        bar.Filled += () => filled++;
        host.StepFrames();
        Assert.Equal(1f, bar.targetProgress);

        host.Advance(1.0);
        // After one second the fill should equal the speed; the 0.03 margin absorbs the size of a
        // frame.
        Assert.InRange(bar.innerProgress.FillAmount, SplaceScreen.BarFillSpeed - 0.03f, SplaceScreen.BarFillSpeed + 0.03f);
        Assert.Equal(0, filled);

        // This wait alone is long enough to fill an empty bar, so the fill must be full and the
        // extra second after it must neither overshoot nor raise Filled again.
        host.Advance(1.0 / SplaceScreen.BarFillSpeed);
        Assert.Equal(1f, bar.innerProgress.FillAmount);
        host.Advance(1.0);
        Assert.Equal(1f, bar.innerProgress.FillAmount);
        Assert.Equal(1, filled);
    }

    [Fact]
    public void TargetIsTheStartingFillPlusOne()
    {
        var host = Load();
        var bar = host.FindRequired("Canvas/LoadingBar").GetComponent<LoadingBar>()!;
        // Must be set before the first frame, when the target is taken from the current fill: 0.25
        // + 1 = 1.25.
        bar.innerProgress.FillAmount = 0.25f;
        host.StepFrames();
        Assert.Equal(1.25f, bar.targetProgress, 3);
        host.Advance(0.5);
        Assert.InRange(bar.innerProgress.FillAmount, 0.25f + (0.5f * SplaceScreen.BarFillSpeed) - 0.03f, 0.25f + (0.5f * SplaceScreen.BarFillSpeed) + 0.03f);
    }

    [Fact]
    public void EveryPictureTheScreenNamesIsDrawnByTheArt()
    {
        var host = Load();
        var library = new SpriteLibrary(_ => { });
        KorvoArt.Register(library, KorvoArt.LoadFont());
        var paths = host.FindRequired("Canvas").GetComponentsInChildren<Image>(includeInactive: true)
            .Select(i => i.SpritePath)
            .OfType<string>()
            .ToList();

        // Also guards the check below, which would pass on an empty list.
        Assert.Contains(KorvoArt.SplashLogo, paths);
        Assert.All(paths, p => Assert.True(library.Contains(p), $"no art for {p}"));
    }
}
