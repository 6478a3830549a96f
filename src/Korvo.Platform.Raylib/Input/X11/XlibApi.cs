/*
 * Binds native X11 functions to typed function pointers and declares the structs and constants
 * passed through them. TryLoad is the only way in: it loads both libraries, then the constructor
 * looks up each function, and a failure at either stage becomes a null result with a reason.
 * XiRawButtons then calls the pointers directly. Nothing checks the signatures or struct layouts
 * at run time, so they have to match the C declarations exactly.
 */
using System.Runtime.InteropServices;

namespace Korvo.Platform.RaylibBackend.Input.X11;

/// <summary>
/// The few libX11 and libXi entry points the raw button reader uses, resolved at run time so that a machine without
/// the libraries (or not on X11) just goes without.
/// </summary>
internal sealed unsafe class XlibApi
{
    public const int GenericEvent = 35;
    /// <summary>
    /// Event numbers double as bit positions in the selection mask: 15 is byte 1, bit 7 (15
    /// &gt;&gt; 3, 15 &amp; 7), and 16 is byte 2, bit 0.
    /// </summary>
    public const int XIRawButtonPress = 15;
    public const int XIRawButtonRelease = 16;
    public const int XIAllMasterDevices = 1;

    private XlibApi(nint x11, nint xi)
    {
        X11Handle = x11;
        XiHandle = xi;
        // GetExport throws EntryPointNotFoundException when a name is missing, which TryLoad
        // catches, so an instance has all its pointers set.
        OpenDisplay = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        CloseDisplay = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        // CULong stands for C's unsigned long, which is 8 bytes on 64-bit Linux but 4 on 32-bit; a
        // fixed-size type would break one of them.
        DefaultRootWindow = (delegate* unmanaged<nint, CULong>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        QueryExtension = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        Pending = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        NextEvent = (delegate* unmanaged<nint, void*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        GetEventData = (delegate* unmanaged<nint, XGenericEventCookie*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        FreeEventData = (delegate* unmanaged<nint, XGenericEventCookie*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        QueryPointer = (delegate* unmanaged<nint, CULong, CULong*, CULong*, int*, int*, int*, int*, uint*, int>)
            NativeLibrary.GetExport(x11, "XQueryPointer");
        GetPointerMapping = (delegate* unmanaged<nint, byte*, int, int>)NativeLibrary.GetExport(x11, "XGetPointerMapping");
        Flush = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
        QueryVersion = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
        SelectEvents = (delegate* unmanaged<nint, CULong, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
    }

    public nint X11Handle { get; }

    public nint XiHandle { get; }

    public delegate* unmanaged<byte*, nint> OpenDisplay { get; }

    public delegate* unmanaged<nint, int> CloseDisplay { get; }

    public delegate* unmanaged<nint, CULong> DefaultRootWindow { get; }

    /// <summary>
    /// Returns 0 when the extension is absent. The first int receives the major opcode, which is
    /// compared with the Extension field of incoming events.
    /// </summary>
    public delegate* unmanaged<nint, byte*, int*, int*, int*, int> QueryExtension { get; }

    public delegate* unmanaged<nint, int> Pending { get; }

    /// <summary>
    /// Blocks while the queue is empty, so it is called only after Pending has returned more than
    /// 0. The buffer must have room for a whole XEvent.
    /// </summary>
    public delegate* unmanaged<nint, void*, int> NextEvent { get; }

    /// <summary>
    /// Fills in the cookie's Data and returns nonzero on success; each success needs a matching
    /// FreeEventData.
    /// </summary>
    public delegate* unmanaged<nint, XGenericEventCookie*, int> GetEventData { get; }

    public delegate* unmanaged<nint, XGenericEventCookie*, void> FreeEventData { get; }

    public delegate* unmanaged<nint, CULong, CULong*, CULong*, int*, int*, int*, int*, uint*, int> QueryPointer { get; }

    public delegate* unmanaged<nint, byte*, int, int> GetPointerMapping { get; }

    /// <summary>
    /// Requests are buffered on the client, so an event selection may not reach the server until
    /// the connection is flushed.
    /// </summary>
    public delegate* unmanaged<nint, int> Flush { get; }

    /// <summary>
    /// Returns 0 on success, the reverse of QueryExtension. The two ints go in as the version
    /// wanted and come back as the version supported.
    /// </summary>
    public delegate* unmanaged<nint, int*, int*, int> QueryVersion { get; }

    public delegate* unmanaged<nint, CULong, XIEventMask*, int, int> SelectEvents { get; }

    /// <summary>Loads libX11 and libXi; null with the reason when either (or one of its functions) is missing.</summary>
    public static XlibApi? TryLoad(out string? reason)
    {
        reason = null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            reason = "libX11.so.6 is not installed";
            return null;
        }

        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi))
        {
            reason = "libXi.so.6 is not installed (apt-get install libxi6)";
            return null;
        }

        try
        {
            return new XlibApi(x11, xi);
        }
        catch (EntryPointNotFoundException ex)
        {
            // The exception message names the missing function, so it serves as the reason.
            reason = ex.Message;
            return null;
        }
    }

    /// <summary>The header every X event starts with when it is a generic (extension) event.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        /// <summary>
        /// Field order and types fix the offsets: on 64-bit, Serial is at 8 after padding,
        /// Extension at 32 and Data at 48.
        /// </summary>
        public int Type;
        public CULong Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        /// <summary>
        /// Valid only between GetEventData and FreeEventData, so values needed later are copied out
        /// before the free.
        /// </summary>
        public void* Data;
    }

    /// <summary>The leading fields of XIRawEvent (valuators follow and are not read).</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIRawEvent
    {
        public int Type;
        public CULong Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public CULong Time;
        public int DeviceId;
        public int SourceId;
        /// <summary>
        /// The button number of the device, before the pointer mapping; XiRawButtons applies the
        /// mapping itself.
        /// </summary>
        public int Detail;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        /// <summary>
        /// Length of Mask in bytes, not bits; 4 bytes cover event numbers 0 to 31.
        /// </summary>
        public int MaskLen;
        public byte* Mask;
    }
}
