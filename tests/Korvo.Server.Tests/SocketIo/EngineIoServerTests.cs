/*
 * Checks the transport over real connections: messages echoed through WebSocket and through HTTP
 * long polling, and the cross-origin headers browsers need. A small Kestrel host on the loopback
 * address runs the engine with handlers that send each message back, so a test sees both
 * directions in one exchange. Expected values are raw packets, in which a leading 0 marks the open
 * packet, 4 a text message and, in polling, b a base64 binary one.
 */
using System.Net;
using System.Net.WebSockets;
using Korvo.Server.Tests.Support;
using Korvo.SocketIo.EngineIo;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Korvo.Server.Tests.SocketIo;

/// <summary>The Engine.IO layer alone, without Socket.IO: an echo server.</summary>
public class EngineIoServerTests
{
    /// <summary>
    /// Owns the web application for one test; disposing it stops the listener and then releases the
    /// application.
    /// </summary>
    private sealed class EchoHost : IAsyncDisposable
    {
        private readonly WebApplication _app;

        private EchoHost(WebApplication app, int port)
        {
            _app = app;
            Port = port;
        }

        public int Port { get; }

        public static async Task<EchoHost> StartAsync(Action<EngineIoOptions>? configure = null)
        {
            var options = new EngineIoOptions();
            // Options are changed before the engine is built from them, so a test can add allowed
            // origins in time.
            configure?.Invoke(options);
            var engine = new EngineIoServer(options);
            // Handlers are attached as each connection is announced and reply on the connection
            // that received the message, so clients do not get each other's echoes.
            engine.Connected += c =>
            {
                c.Message += (conn, text) => conn.Send(text);
                c.BinaryMessage += (conn, data) => conn.Send(data);
            };
            var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
            // The empty builder brings no server of its own, so Kestrel is added here. Port 0 lets
            // the system pick a free port, so hosts can run side by side.
            builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
            var app = builder.Build();
            // Has to come before the engine's handler, which otherwise would find no WebSocket
            // support on the request.
            app.UseWebSockets();
            app.Run(engine.HandleAsync);
            await app.StartAsync();
            // The chosen port is known only once the server has started, so the address is read
            // after StartAsync.
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new EchoHost(app, new Uri(address).Port);
        }

        public async ValueTask DisposeAsync()
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }
    }

    [Fact]
    public async Task TextAndLoneBinaryMessagesEchoOverWebSocketAndPolling()
    {
        await using var host = await EchoHost.StartAsync();
        await using var ws = await RawClient.ConnectAsync(host.Port, "EIO=4&transport=websocket");
        Assert.StartsWith("0{", await ws.ReceiveAsync());
        await ws.SendTextAsync("4héllo");
        Assert.Equal("4héllo", await ws.ReceiveUntilAsync(_ => true));
        await ws.SendBinaryAsync([1, 2, 3]);
        // The client shows a binary frame as "bin:" and its base64 text; the bytes 1, 2, 3 give
        // AQID.
        Assert.Equal("bin:AQID", await ws.ReceiveUntilAsync(_ => true));

        using var poll = await PollingClient.OpenAsync(host.Port, "/engine.io/");
        Assert.Equal((HttpStatusCode.OK, "ok"), await poll.PostAsync("4héllo\u001ebAQID"));
        Assert.Equal((HttpStatusCode.OK, "4héllo\u001ebAQID"), await poll.GetAsync());
    }

    [Fact]
    public async Task CorsOriginsAreAnsweredOnPreflightAndPolls()
    {
        await using var host = await EchoHost.StartAsync(o => o.CorsOrigins.Add("http://game.example"));
        using var poll = await PollingClient.OpenAsync(host.Port, "/engine.io/");
        using var http = new HttpClient();
        // A listed origin gets 204 and its own name back in the header, while an unlisted one gets
        // 400 and no header, which the null stands for.
        foreach (var (origin, expected) in new[] { ("http://game.example", "http://game.example"), ("http://other.example", null) })
        {
            using var preflight = new HttpRequestMessage(HttpMethod.Options, poll.SessionUrl);
            preflight.Headers.Add("Origin", origin);
            preflight.Headers.Add("Access-Control-Request-Method", "POST");
            var res = await http.SendAsync(preflight, Timeouts.Token());
            Assert.Equal(expected != null ? HttpStatusCode.NoContent : HttpStatusCode.BadRequest, res.StatusCode);
            Assert.Equal(expected, res.Headers.TryGetValues("Access-Control-Allow-Origin", out var v) ? v.Single() : null);
        }

        // The reply is ignored, as the POST only queues an echo. Without it the GET below would
        // have no message to return.
        var (_, _) = await poll.SendAsync(HttpMethod.Post, poll.SessionUrl, "4x", r => r.Headers.Add("Origin", "http://game.example"));
        using var get = new HttpRequestMessage(HttpMethod.Get, poll.SessionUrl);
        get.Headers.Add("Origin", "http://game.example");
        var got = await http.SendAsync(get, Timeouts.Token());
        Assert.Equal("http://game.example", got.Headers.GetValues("Access-Control-Allow-Origin").Single());
        Assert.Equal("4x", await got.Content.ReadAsStringAsync());
    }
}
