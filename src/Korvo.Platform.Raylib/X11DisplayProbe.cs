using System.Runtime.InteropServices;
using System.Text;

namespace Korvo.Platform.RaylibBackend;

/// <summary>
/// Opens a connection to the X display before the window does, because raylib goes on into GL calls (and crashes)
/// when its own connection fails. The connection stays open until the window has its own: closing the only client
/// of a display would make the X server reset under the window's connection.
/// </summary>
internal sealed unsafe class X11DisplayProbe : IDisposable
{
    private readonly delegate* unmanaged<nint, int> _close;
    private nint _display;

    private X11DisplayProbe(nint display, delegate* unmanaged<nint, int> close)
    {
        _display = display;
        _close = close;
    }

    /// <summary>
    /// The open connection, or null where no check is possible (not X11, or libX11 missing: the window is left to
    /// try). Throws <see cref="WindowUnavailableException"/> when libX11 is there but the display cannot be opened.
    /// </summary>
    public static X11DisplayProbe? Open(string? displayName)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            return null;
        }

        nint display;
        if (string.IsNullOrEmpty(displayName))
        {
            display = ((delegate* unmanaged<byte*, nint>)open)(null);
        }
        else
        {
            var name = Encoding.UTF8.GetBytes(displayName + "\0");
            fixed (byte* p = name)
            {
                display = ((delegate* unmanaged<byte*, nint>)open)(p);
            }
        }

        if (display == 0)
        {
            throw new WindowUnavailableException(string.IsNullOrEmpty(displayName)
                ? "no X display to open the window on (DISPLAY is not set); start the game from a desktop session"
                : $"the X display '{displayName}' cannot be opened; start the game from a desktop session");
        }

        return new X11DisplayProbe(display, (delegate* unmanaged<nint, int>)close);
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            _close(_display);
            _display = 0;
        }
    }
}
