namespace Korvo.Platform.Services;

/// <summary>The system clipboard (the window backend's), or an in-memory one when there is no window.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, "" when it holds none.</summary>
    string GetText();

    void SetText(string text);
}
