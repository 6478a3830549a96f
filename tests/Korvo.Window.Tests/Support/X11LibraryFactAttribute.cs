using System.Runtime.InteropServices;

namespace Korvo.Window.Tests.Support;

/// <summary>A test that needs libX11 but no display; skipped, saying why, where the library is missing.</summary>
internal sealed class X11LibraryFactAttribute : FactAttribute
{
    public X11LibraryFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "the display check runs on X11 (Linux)";
        }
        else if (!NativeLibrary.TryLoad("libX11.so.6", out var handle))
        {
            Skip = "libX11.so.6 is not installed (apt-get install libx11-6)";
        }
        else
        {
            NativeLibrary.Free(handle);
        }
    }
}
