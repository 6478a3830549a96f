namespace Korvo.EndToEnd.Tests.Drops;

/// <summary>How a client loses its connection.</summary>
public enum DropKind
{
    /// <summary>The server ends the client's session.</summary>
    Server,

    /// <summary>The client's side closes the connection (the reconnect follows at once).</summary>
    Client,

    /// <summary>The network goes away for a few seconds: the connection closes and nothing is reachable.</summary>
    Network,

    /// <summary>The window is minimized and restored (app pause and resume).</summary>
    Minimize,
}
