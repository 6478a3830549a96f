/*
 * Keeps the text in one field that threads can share, storing null as empty.
 */
namespace Korvo.Platform.Services;

public sealed class InMemoryClipboard : IClipboard
{
    private string _text = string.Empty;

    public string GetText() => Volatile.Read(ref _text);

    public void SetText(string text) => Volatile.Write(ref _text, text ?? string.Empty);
}
