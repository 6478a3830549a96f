/*
 * Runs a Socket.IO server on a loopback port that answers just enough of the game's messages for a
 * client to sign in and stay connected: a "req" with "SP" gets a fixed guest profile, and "hb" is
 * echoed until a test turns that off. StartAsync builds the host, hooks in the socket handlers and
 * starts it, and only then is Port known. Socket handlers and test code can run at the same time,
 * so the counters go through Interlocked and Volatile, and the socket list is touched only under
 * its own lock.
 */
using System.Net;
using System.Text.Json.Nodes;
using Korvo.SocketIo;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Korvo.EndToEnd.Tests.Support;

/// <summary>The peer on our own Socket.IO transport (the game server's), in a bare web app on 127.0.0.1.</summary>
public sealed class TransportPeer : IPeer
{
    private readonly WebApplication _app;
    private readonly SocketIoServer _io = new();
    private readonly List<SocketIoSocket> _sockets = [];
    private volatile bool _answerHeartbeats = true;
    private int _connections;
    private int _signUps;

    private TransportPeer(WebApplication app)
    {
        _app = app;
    }

    public int Port { get; private set; }

    /// <summary>
    /// Counts connections ever made, so a drop followed by a reconnect reads 2; a closed socket
    /// does not lower it.
    /// </summary>
    public int Connections => Volatile.Read(ref _connections);

    public int SignUps => Volatile.Read(ref _signUps);

    public static async Task<TransportPeer> StartAsync()
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore();
        // Port 0 lets the system pick a free port, so several peers can run side by side.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var peer = new TransportPeer(builder.Build());
        peer._app.UseWebSockets();
        peer._app.Use(async (http, next) =>
        {
            if (http.Request.Path.Value is "/socket.io/" or "/socket.io")
            {
                await peer._io.HandleAsync(http).ConfigureAwait(false);
            }
            else
            {
                await next(http).ConfigureAwait(false);
            }
        });
        // Registered before the host starts, so the first client to connect already finds its
        // handler.
        peer._io.Of("/").OnConnection(peer.OnSocket);
        await peer._app.StartAsync().ConfigureAwait(false);
        // The bound address, with the real port in place of 0, can be read only after the start.
        var address = peer._app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        peer.Port = new Uri(address).Port;
        return peer;
    }

    public Task SetAnswerHeartbeatsAsync(bool answer)
    {
        _answerHeartbeats = answer;
        return Task.CompletedTask;
    }

    public Task DropAllAsync()
    {
        SocketIoSocket[] sockets;
        // Copied under the lock and looped over outside it: Disconnected removes from the same
        // list, and a removal during the foreach would make it throw.
        lock (_sockets)
        {
            sockets = [.. _sockets];
        }

        foreach (var s in sockets)
        {
            s.Disconnect(close: true);
        }

        return Task.CompletedTask;
    }

    public async ValueTask DisposeAsync()
    {
        // The sockets go first, because open ones would keep their requests running while the web
        // host waits for them to end.
        await _io.StopAsync(TimeSpan.FromSeconds(1)).ConfigureAwait(false);
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    private void OnSocket(SocketIoSocket socket)
    {
        Interlocked.Increment(ref _connections);
        lock (_sockets)
        {
            _sockets.Add(socket);
        }

        socket.On("req", e =>
        {
            // A request with no arguments, a first argument that is not an object, or another "en"
            // gets no reply and is not counted.
            if (e.Args.Count > 0 && e.Args[0] is JsonObject { } req && req["en"]?.GetValue<string>() == "SP")
            {
                Interlocked.Increment(ref _signUps);
                socket.Emit("res", new JsonObject
                {
                    ["en"] = "SP",
                    ["data"] = new JsonObject { ["tbid"] = "", ["_id"] = "peer-user-1", ["ult"] = "guest", ["chips"] = 5000, ["un"] = "Guest 1", ["pp"] = "" },
                });
            }
        });
        socket.On("hb", _ =>
        {
            // Read on every beat, so a change also applies to sockets that are already open.
            if (_answerHeartbeats)
            {
                socket.Emit("hb", new JsonObject());
            }
        });
        socket.Disconnected += (s, _) =>
        {
            lock (_sockets)
            {
                _sockets.Remove(s);
            }
        };
    }
}
