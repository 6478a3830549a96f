using System.Text.Json.Nodes;
using Korvo.Server.Game;
using Korvo.SocketIo;
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Hosting;

/// <summary>
/// Connects the default Socket.IO namespace to the game: a session per socket, its "req" events to the router on
/// the game thread, "hb" answered at once.
/// </summary>
public sealed class GameSocketGateway(SocketIoServer io, GameContext context, ILoggerFactory loggers)
{
    /// <summary>A client that floods requests faster than the game thread handles them loses the excess.</summary>
    public const int MaxQueuedRequests = 2000;

    private readonly ILogger _log = loggers.CreateLogger("Korvo.Server");

    internal void Attach() => io.Of("/").OnConnection(OnSocket);

    private void OnSocket(SocketIoSocket socket)
    {
        var loop = context.Loop;
        var session = new Session(socket);
        var pending = 0;
        loop.Post(() => context.Sessions.Add(session));
        socket.On("req", e =>
        {
            if (Interlocked.Increment(ref pending) > MaxQueuedRequests)
            {
                Interlocked.Decrement(ref pending);
                _log.LogWarning("{Session}: too many requests queued, dropped one", session);
                return;
            }

            var payload = e.Args.Count > 0 ? e.Args[0] : null;
            loop.Post(() =>
            {
                Interlocked.Decrement(ref pending);
                context.Router.Dispatch(session, payload);
                if (session.IsSignedIn)
                {
                    socket.MarkAuthenticated();
                }
            });
        });
        socket.On("hb", e =>
        {
            socket.Emit("hb", new JsonObject());
            e.Ack();
        });
        socket.Disconnected += (_, reason) => loop.Post(() => context.Sessions.Remove(session));
    }
}
