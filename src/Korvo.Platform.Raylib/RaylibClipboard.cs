using Korvo.Platform.Services;
using Raylib_cs;

namespace Korvo.Platform.RaylibBackend;

/// <summary>The system clipboard through the window (main thread only).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => Raylib.SetClipboardText(text ?? string.Empty);
}
