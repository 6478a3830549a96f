namespace Korvo.Window.Tests.Support;

/// <summary>A test that opens the real window; skipped, saying why, only where there is no X display at all.</summary>
internal sealed class XDisplayTheoryAttribute : TheoryAttribute
{
    public XDisplayTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            Skip = "the real-window test runs on X11 (Linux)";
        }
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no X display (DISPLAY is unset): run it under xvfb-run -a, as .ci/run does";
        }
    }
}
