using Microsoft.Extensions.Logging;

namespace Korvo.Platform.Services;

/// <summary>The desktop's share sheet: the text goes to the clipboard and a toast names the chooser's title.</summary>
public sealed class Share
{
    private readonly IClipboard _clipboard;
    private readonly Toast _toast;
    private readonly ILogger _log;

    public Share(IClipboard clipboard, Toast toast, ILogger? log = null)
    {
        ArgumentNullException.ThrowIfNull(clipboard);
        ArgumentNullException.ThrowIfNull(toast);
        _clipboard = clipboard;
        _toast = toast;
        _log = log ?? Services.Log.For("Share");
    }

    /// <summary>Shares <paramref name="text"/> under the chooser title <paramref name="title"/>.</summary>
    public void ShareText(string text, string title)
    {
        try
        {
            _clipboard.SetText(text ?? string.Empty);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _log.Write(LogLevel.Error, "the clipboard cannot be written", ex);
            _toast.Show($"{title}: could not copy to the clipboard");
            return;
        }

        _toast.Show(ToastText(title));
    }

    public static string ToastText(string? title) =>
        string.IsNullOrWhiteSpace(title) ? "Copied to the clipboard" : $"{title}: copied to the clipboard";
}
