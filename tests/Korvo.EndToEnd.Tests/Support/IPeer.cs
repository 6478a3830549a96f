namespace Korvo.EndToEnd.Tests.Support;

/// <summary>
/// A Socket.IO server standing in for the game server in connection tests: it answers "hb" (until told not
/// to), answers a sign-up with a guest sign-up reply, and counts what it saw.
/// </summary>
public interface IPeer : IAsyncDisposable
{
    int Port { get; }

    /// <summary>Connections accepted so far.</summary>
    int Connections { get; }

    /// <summary>Sign-up requests received so far.</summary>
    int SignUps { get; }

    Task SetAnswerHeartbeatsAsync(bool answer);

    /// <summary>Ends every client connection from the server side.</summary>
    Task DropAllAsync();
}
