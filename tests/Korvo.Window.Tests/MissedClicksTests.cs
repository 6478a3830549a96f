using Korvo.Platform.RaylibBackend.Input;

namespace Korvo.Window.Tests;

public class MissedClicksTests
{
    /// <summary>
    /// Each frame is "RAW WINDOW": the device's events drained that frame (P press on the window, x press elsewhere,
    /// R release), then what the window's button state showed (- up, p pressed, d held, r released).
    /// </summary>
    [Theory]
    [InlineData(1, "PR -")]
    [InlineData(1, "P -", "R -")]
    [InlineData(0, "P p", " d", "R r")]
    [InlineData(0, "P p", "R d", " r")]
    [InlineData(0, "P -", " p", "R r")]
    [InlineData(0, "PR p", " r")]
    [InlineData(0, "xR -")]
    [InlineData(0, "R -")]
    [InlineData(1, "P p", " d", "RPR r", " -")]
    [InlineData(1, "P p", "RP d", "R r", " -")]
    [InlineData(2, "PRPR -", " -")]
    [InlineData(2, "PR -", " -", "P p", "R r", "PR -")]
    public void OnlyClicksTheWindowDidNotShowAreAdded(int expected, params string[] frames)
    {
        var missed = new MissedClicks();
        var added = 0;
        foreach (var frame in frames)
        {
            var (raw, window) = (frame[..^2], frame[^1]);
            foreach (var e in raw.Trim())
            {
                switch (e)
                {
                    case 'P' or 'x':
                        missed.Press(onWindow: e == 'P');
                        break;
                    case 'R':
                        missed.Release();
                        break;
                }
            }

            if (missed.TakeMissed(pressed: window == 'p', down: window == 'd', released: window == 'r'))
            {
                Assert.DoesNotContain(window, "pdr");
                added++;
            }
        }

        Assert.Equal(expected, added);
    }
}
