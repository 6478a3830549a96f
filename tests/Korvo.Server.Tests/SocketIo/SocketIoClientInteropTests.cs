/*
 * Runs the .NET client library against a live server over WebSocket and polling. NewClient fixes
 * the transport, and ConnectAsync must complete before a test emits, because it waits until the
 * namespace is joined. Library callbacks run outside the test's own flow, so they pass results on
 * through task completion sources and blocking collections. The waits on them are limited by
 * Timeouts, so that a missing reply fails the test instead of hanging it.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Korvo.Server.Tests.Support;
using SocketIOClient;
using SocketIOClient.Common;

namespace Korvo.Server.Tests.SocketIo;

/// <summary>The NuGet SocketIOClient (the game client's library) against our server.</summary>
public class SocketIoClientInteropTests
{
    /// <summary>
    /// The nsp part is resolved against the base URL, so "test" selects /test and the empty default
    /// keeps the root. AutoUpgrade is off because a polling case would otherwise move to WebSocket
    /// and no longer test polling.
    /// </summary>
    private static SocketIO NewClient(TestServer server, string nsp = "", bool reconnection = false,
        TransportProtocol transport = TransportProtocol.WebSocket) =>
        new(new Uri(server.Server.BaseUrl, nsp), new SocketIOOptions
        {
            Transport = transport,
            AutoUpgrade = false,
            Reconnection = reconnection,
            ReconnectionDelayMax = 200,
            ConnectionTimeout = TimeSpan.FromSeconds(5),
        });

    /// <summary>Connects and waits for the namespace to be joined (ConnectAsync may return before that).</summary>
    private static async Task ConnectAsync(SocketIO client)
    {
        // Continuations are forced to run asynchronously, so the waiting test does not resume
        // inside the library's event callback.
        var joined = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnConnected(object? sender, EventArgs e) => joined.TrySetResult();
        // Subscribed before connecting, as the event could otherwise fire before anyone listens.
        client.OnConnected += OnConnected;
        try
        {
            await client.ConnectAsync(Timeouts.Token());
            await joined.Task.WaitAsync(Timeouts.Default);
        }
        finally
        {
            // Removed even on failure, since a test may connect the same client again and each
            // call needs its own handler.
            client.OnConnected -= OnConnected;
        }
    }

    /// <summary>
    /// Throws a TimeoutException if the task has not finished within the default limit.
    /// </summary>
    private static async Task<T> WithinAsync<T>(Task<T> task) => await task.WaitAsync(Timeouts.Default);

    /// <summary>
    /// Wraps a request in the shape sent with "req": {"en": name, "data": {...}}; replies on "res"
    /// have the same two keys.
    /// </summary>
    private static JsonObject Envelope(string en, JsonObject data) => new() { ["en"] = en, ["data"] = data };

    [Theory]
    [InlineData(TransportProtocol.WebSocket)]
    [InlineData(TransportProtocol.Polling)]
    public async Task ConnectEmitReceiveAndHeartbeat(TransportProtocol transport)
    {
        await using var server = await TestServer.StartAsync();
        using var client = NewClient(server, transport: transport);
        // Collects replies in order of arrival; Take blocks until one is there or its token is
        // cancelled, so each request below is paired with the next reply.
        var res = new BlockingCollection<JsonObject>();
        var hb = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        client.On("res", ctx =>
        {
            res.Add(ctx.GetValue<JsonObject>(0)!);
            return Task.CompletedTask;
        });
        client.On("hb", ctx =>
        {
            hb.TrySetResult(ctx.RawText);
            return Task.CompletedTask;
        });
        await ConnectAsync(client);
        Assert.True(client.Connected);

        await client.EmitAsync("req", [Envelope("SP", new JsonObject { ["DeviceId"] = "nuget-dev", ["ult"] = "guest", ["_id"] = "" })]);
        var sp = res.Take(Timeouts.Token());
        Assert.Equal("SP", (string)sp["en"]!);
        Assert.Equal(10000, (long)sp["data"]!["chips"]!);

        await client.EmitAsync("req", [Envelope("GWA", new JsonObject { ["ms"] = 2, ["bv"] = 50, ["from_plus"] = true, ["is_teamup"] = false })]);
        // Compares the whole text, which also pins the key order and the fact that win_amount is a
        // string, not a number.
        Assert.Equal("""{"en":"GWA","data":{"win_amount":"90"}}""", res.Take(Timeouts.Token()).ToJsonString());

        await client.EmitAsync("hb", [new JsonObject()]);
        Assert.Contains("{}", await WithinAsync(hb.Task));
        await client.DisconnectAsync();
    }

    [Theory]
    [InlineData(TransportProtocol.WebSocket)]
    [InlineData(TransportProtocol.Polling)]
    public async Task AcknowledgementsCarryUnicodeBothWays(TransportProtocol transport)
    {
        await using var server = await TestServer.StartAsync();
        // The namespace must exist before the client asks to join it.
        TestNamespace.Register(server.Server);
        using var client = NewClient(server, "test", transport: transport);
        await ConnectAsync(client);
        var acked = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The lambda receives the server's acknowledgement, so this covers the direction from
        // client emit to server reply.
        await client.EmitAsync("echo", ["héllo <&> ₹ 😀"], ack =>
        {
            acked.TrySetResult(ack.GetValue<string>(0)!);
            return Task.CompletedTask;
        });
        Assert.Equal("héllo <&> ₹ 😀", await WithinAsync(acked.Task));

        var answer = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The opposite direction: "ask" leads the server to send "question", the client
        // acknowledges it with "fine", and the server passes that text back in "answer". Both
        // handlers have to be in place before "ask" is emitted.
        client.On("question", async ctx => await ctx.SendAckDataAsync(["fine"]));
        client.On("answer", ctx =>
        {
            answer.TrySetResult(ctx.GetValue<string>(0)!);
            return Task.CompletedTask;
        });
        await client.EmitAsync("ask");
        Assert.Equal("fine", await WithinAsync(answer.Task));
    }

    [Theory]
    [InlineData(TransportProtocol.WebSocket)]
    [InlineData(TransportProtocol.Polling)]
    public async Task ClientAnswersServerPingsInTime(TransportProtocol transport)
    {
        await using var server = await TestServer.StartAsync(new()
        {
            ["GameServer:PingIntervalMs"] = "200",
            ["GameServer:PingTimeoutMs"] = "300",
        });
        using var client = NewClient(server, transport: transport);
        var pings = 0;
        var disconnected = false;
        // Counted with Interlocked and polled with Volatile.Read, because the event can be raised
        // on a different thread from the one that waits.
        client.OnPing += (_, _) => Interlocked.Increment(ref pings);
        client.OnDisconnected += (_, _) => disconnected = true;
        await ConnectAsync(client);
        var deadline = DateTime.UtcNow + Timeouts.Default;
        // Five pings at 200 ms take about a second, twice the 500 ms of interval plus timeout, so
        // an unanswered ping would have ended the connection by then. The deadline stops the loop
        // if pings stay away.
        while (Volatile.Read(ref pings) < 5 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(50);
        }

        Assert.True(pings >= 5, $"pings {pings}");
        Assert.False(disconnected);
        Assert.True(client.Connected);
        // Exactly one connection shows that the client kept its first one and left no other
        // behind.
        Assert.Equal(1, server.Server.SocketIo.ConnectionCount);
    }

    [Fact]
    public async Task ReconnectsAfterAServerSideCloseAndSignsInToTheSameAccount()
    {
        await using var server = await TestServer.StartAsync();
        // Reconnection is off by default in NewClient, so the second connect below is made by the
        // test at a moment it chooses.
        using var client = NewClient(server);
        var res = new BlockingCollection<JsonObject>();
        var downs = new BlockingCollection<string>();
        client.On("res", ctx =>
        {
            res.Add(ctx.GetValue<JsonObject>(0)!);
            return Task.CompletedTask;
        });
        client.OnDisconnected += (_, reason) => downs.Add(reason);
        await ConnectAsync(client);
        var signUp = Envelope("SP", new JsonObject { ["DeviceId"] = "nuget-reconnect", ["ult"] = "guest", ["_id"] = "" });
        await client.EmitAsync("req", [signUp]);
        // Remembers the account id, which is used to find the session on the server and to
        // recognise the account afterwards.
        var id = (string)res.Take(Timeouts.Token())["data"]!["_id"]!;

        // The server closes the transport (as on a restart or a ping timeout); the game reconnects by itself.
        var ctx = server.Server.Context;
        // The lookup and the close run on the server's own loop and are awaited, so they do not
        // run on the test's thread alongside the server's work.
        await ctx.Loop.InvokeAsync(() => ctx.Sessions.FindByAccount(id)!.Close());
        Assert.NotNull(downs.Take(Timeouts.Token()));

        // The client reports the DISCONNECT packet before the WebSocket has closed; connecting again before the
        // close is through lets the old transport's teardown hit the new one.
        var deadline = DateTime.UtcNow + Timeouts.Default;
        // Waits for the server's connection count to reach zero, or for the deadline to pass.
        while (server.Server.SocketIo.ConnectionCount > 0 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(10);
        }

        await ConnectAsync(client);
        Assert.True(client.Connected);
        await client.EmitAsync("req", [signUp.DeepClone()]);
        // Signing up again with the same DeviceId must lead back to the first account; a different
        // id would mean a second one was created.
        Assert.Equal(id, (string)res.Take(Timeouts.Token())["data"]!["_id"]!);
    }
}
