using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Korvo.Platform.RaylibBackend.Audio;

/// <summary>
/// On Linux, silences libasound's own error printing (it writes several lines to stderr while the audio device is
/// probed on a machine without sound hardware); the outcome is logged once by the audio service instead.
/// </summary>
internal static unsafe class AlsaQuiet
{
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        if (NativeLibrary.TryLoad("libasound.so.2", out var lib) &&
            NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&Ignore);
        }
    }

    // The real handler is variadic; the extra arguments are left alone, which the C calling convention allows.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int err, byte* format)
    {
    }
}
