using System.Text.Json.Nodes;
using Korvo.Server.Game;
using Korvo.SocketIo;

namespace Korvo.Server.Hosting;

/// <summary>
/// Connects the default Socket.IO namespace to the game: a session per socket, its "req" events to the router on
/// the game thread in turn with the other sessions (<see cref="RequestQueue"/>), "hb" answered at once.
/// </summary>
public sealed class GameSocketGateway(SocketIoServer io, GameContext context, RequestQueue requests)
{
    private PreparedEvent? _heartbeat;

    internal void Attach()
    {
        var nsp = io.Of("/");
        _heartbeat = nsp.Prepare("hb", new JsonObject());
        nsp.OnConnection(OnSocket);
    }

    private void OnSocket(SocketIoSocket socket)
    {
        var heartbeat = _heartbeat!;
        var loop = context.Loop;
        var session = new Session(socket);
        loop.Post(() => context.Sessions.Add(session));
        socket.On("req", e => requests.Enqueue(session, e.Args.Count > 0 ? e.Args[0] : null));
        socket.On("hb", e =>
        {
            socket.Emit(heartbeat); // one encoded reply shared by every connection
            e.Ack();
        });
        socket.Disconnected += (_, reason) => loop.Post(() =>
        {
            requests.Drain(session); // what it sent before closing is handled before its departure
            context.Sessions.Remove(session);
        });
    }
}
