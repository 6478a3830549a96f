using Korvo.Platform.RaylibBackend;
using Korvo.Window.Tests.Support;

namespace Korvo.Window.Tests;

/// <summary>A missing display is a clear error before the window is opened (raylib itself would crash).</summary>
public class DisplayProbeTests
{
    [X11LibraryFact]
    public void A_display_that_cannot_be_opened_is_refused_with_its_name()
    {
        var ex = Assert.Throws<WindowUnavailableException>(() => X11DisplayProbe.Open(":4242"));
        Assert.Contains("':4242'", ex.Message);
    }
}
