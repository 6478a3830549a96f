namespace Korvo.Server.Game;

/// <summary>Thrown by a request handler for a request it ignores (missing or mistyped field); logged as a warning.</summary>
public sealed class BadRequestException(string message) : Exception(message);
