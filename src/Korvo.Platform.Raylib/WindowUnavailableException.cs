namespace Korvo.Platform.RaylibBackend;

/// <summary>The window cannot be opened: there is no display to open it on.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
