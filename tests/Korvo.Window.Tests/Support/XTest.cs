using System.Runtime.InteropServices;

namespace Korvo.Window.Tests.Support;

/// <summary>
/// Fake pointer input through the X server's XTest extension, on a connection of its own that stays open while the
/// window tests run (see <see cref="RealWindowCollection"/>).
/// </summary>
public sealed partial class XTest : IDisposable
{
    private nint _display;

    public XTest()
    {
        _display = XOpenDisplay(0);
        if (_display == 0)
        {
            throw new InvalidOperationException($"cannot open X display '{Environment.GetEnvironmentVariable("DISPLAY")}'");
        }

        if (XTestQueryExtension(_display, out _, out _, out _, out _) == 0)
        {
            throw new InvalidOperationException("the X server has no XTEST extension");
        }
    }

    /// <summary>Moves the pointer to a point of the screen (root window coordinates).</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, default);
        XSync(_display, 0);
    }

    /// <summary>Presses or releases the left button with no delay; the server has handled it on return.</summary>
    public void Left(bool press)
    {
        XTestFakeButtonEvent(_display, 1, press ? 1 : 0, default);
        XFlush(_display);
        XSync(_display, 0);
    }

    /// <summary>A press and its release sent together: both reach the window before its next frame.</summary>
    public void ZeroDelayClick()
    {
        XTestFakeButtonEvent(_display, 1, 1, default);
        XTestFakeButtonEvent(_display, 1, 0, default);
        XFlush(_display);
        XSync(_display, 0);
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            XCloseDisplay(_display);
            _display = 0;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, CULong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, CULong delay);
}
