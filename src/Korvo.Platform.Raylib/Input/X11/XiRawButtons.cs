using System.Numerics;
using System.Runtime.InteropServices;

namespace Korvo.Platform.RaylibBackend.Input.X11;

/// <summary>
/// Presses and releases of the left button as the X server sees them, read on a connection of our own through
/// XInput2 raw events on the root window (raw selections are shared, so the window's own input is untouched).
/// They arrive even when a press and its release fall between two frames of the window's button state.
/// </summary>
internal sealed unsafe class XiRawButtons : IDisposable
{
    private readonly XlibApi _x;
    private readonly CULong _root;
    private readonly int _opcode;
    private nint _display;

    private XiRawButtons(XlibApi x, nint display, CULong root, int opcode)
    {
        _x = x;
        _display = display;
        _root = root;
        _opcode = opcode;
    }

    /// <summary>Opens the reader; null with the reason when there is no X server, libXi or XInput 2.</summary>
    public static XiRawButtons? TryOpen(out string? reason)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            reason = "not an X11 platform";
            return null;
        }

        var x = XlibApi.TryLoad(out reason);
        if (x == null)
        {
            return null;
        }

        var display = x.OpenDisplay(null);
        if (display == 0)
        {
            reason = "no X display to open (DISPLAY unset or refused)";
            return null;
        }

        int opcode, firstEvent, firstError;
        fixed (byte* name = "XInputExtension\0"u8)
        {
            if (x.QueryExtension(display, name, &opcode, &firstEvent, &firstError) == 0)
            {
                x.CloseDisplay(display);
                reason = "the X server has no XInput extension";
                return null;
            }
        }

        int major = 2, minor = 2;
        if (x.QueryVersion(display, &major, &minor) != 0 || major < 2)
        {
            x.CloseDisplay(display);
            reason = $"the X server's XInput is {major}.{minor}; raw events need 2.0";
            return null;
        }

        var root = x.DefaultRootWindow(display);
        var bits = stackalloc byte[4];
        bits[XlibApi.XIRawButtonPress >> 3] |= (byte)(1 << (XlibApi.XIRawButtonPress & 7));
        bits[XlibApi.XIRawButtonRelease >> 3] |= (byte)(1 << (XlibApi.XIRawButtonRelease & 7));
        var mask = new XlibApi.XIEventMask { DeviceId = XlibApi.XIAllMasterDevices, MaskLen = 4, Mask = bits };
        x.SelectEvents(display, root, &mask, 1);
        x.Flush(display);
        return new XiRawButtons(x, display, root, opcode);
    }

    /// <summary>
    /// Reads what has arrived since the last call without blocking: true for each press of the left button, false
    /// for each release, in order (the pointer's button mapping applied).
    /// </summary>
    public void Drain(List<bool> leftButton)
    {
        if (_display == 0)
        {
            return;
        }

        Span<byte> map = stackalloc byte[256];
        var mapped = -1; // read with the first button event
        var ev = stackalloc long[24]; // sizeof(XEvent)
        while (_x.Pending(_display) > 0)
        {
            _x.NextEvent(_display, ev);
            var cookie = (XlibApi.XGenericEventCookie*)ev;
            if (cookie->Type != XlibApi.GenericEvent || cookie->Extension != _opcode ||
                (cookie->EvType != XlibApi.XIRawButtonPress && cookie->EvType != XlibApi.XIRawButtonRelease) ||
                _x.GetEventData(_display, cookie) == 0)
            {
                continue;
            }

            var raw = (XlibApi.XIRawEvent*)cookie->Data;
            var button = raw->Detail;
            var press = cookie->EvType == XlibApi.XIRawButtonPress;
            _x.FreeEventData(_display, cookie);

            if (mapped < 0)
            {
                fixed (byte* m = map)
                {
                    mapped = _x.GetPointerMapping(_display, m, map.Length);
                }
            }

            // raw events carry the device's button; the left button is the one mapped to 1
            var logical = button >= 1 && button <= mapped ? map[button - 1] : button;
            if (logical == 1)
            {
                leftButton.Add(press);
            }
        }
    }

    /// <summary>The pointer on the screen (root window coordinates), or null when it is on another screen.</summary>
    public Vector2? Pointer()
    {
        if (_display == 0)
        {
            return null;
        }

        CULong root, child;
        int rootX, rootY, winX, winY;
        uint buttons;
        return _x.QueryPointer(_display, _root, &root, &child, &rootX, &rootY, &winX, &winY, &buttons) != 0
            ? new Vector2(rootX, rootY)
            : null;
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            _x.CloseDisplay(_display);
            _display = 0;
        }
    }
}
