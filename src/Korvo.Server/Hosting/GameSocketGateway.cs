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
    internal void Attach() => io.Of("/").OnConnection(OnSocket);

    private void OnSocket(SocketIoSocket socket)
    {
        var loop = context.Loop;
        var session = new Session(socket);
        loop.Post(() => context.Sessions.Add(session));
        socket.On("req", e => requests.Enqueue(session, e.Args.Count > 0 ? e.Args[0] : null));
        socket.On("hb", e =>
        {
            socket.Emit("hb", new JsonObject());
            e.Ack();
        });
        socket.Disconnected += (_, reason) => loop.Post(() =>
        {
            requests.Drain(session); // what it sent before closing is handled before its departure
            context.Sessions.Remove(session);
        });
    }
}
