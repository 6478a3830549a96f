/*
 * Covers how the client decides which socket address to connect to. With the Websocket kind the
 * configured address is used directly; with ChooseServer an HTTP reply supplies host and port.
 * FakeHttp scripts the replies and keeps the requested addresses, while ClientHarness runs the
 * client and collects its log. Connection-quality pings use the same fake, so request counts go
 * through Selections, which filters them out.
 */
using System.Net;
using Korvo.Client.Tests.Support;

namespace Korvo.Client.Tests.Core;

public sealed class ConfigServerTests
{
    /// <summary>
    /// Dev makes the second allserver entry the selection host; the first one differs so that
    /// picking the wrong index shows up in the requested address.
    /// </summary>
    private static ClientSettings ChooseServer(float version) => new()
    {
        connType = ConnectionType.ChooseServer,
        serverType = ServerType.Dev,
        allserver = ["http://a.invalid:3011/", "http://sel.invalid:3011/", ""],
        Version = version,
    };

    /// <summary>The requests other than the connection-quality pings.</summary>
    private static List<string> Selections(FakeHttp http) => [.. http.Urls.Where(u => !u.EndsWith("/ping", StringComparison.Ordinal))];

    [Fact]
    public void Websocket_kind_makes_no_request_and_connects_to_the_configured_url_half_a_second_after_start()
    {
        var http = new FakeHttp(_ => (HttpStatusCode.OK, "{}"));
        using var h = new ClientHarness(new ClientSettings { connType = ConnectionType.Websocket, ServerUrl = "ws://10.1.1.1:9/socket.io/?EIO=4&transport=websocket" }, http: http);
        // The two steps bracket the half second: nothing at 0.45 s, and the connection started by
        // 0.60 s.
        h.Host.Advance(0.45);
        Assert.DoesNotContain(h.Logged, l => l.StartsWith("Create method", StringComparison.Ordinal));
        h.Host.Advance(0.15);
        Assert.Contains(h.Logged, l => l.StartsWith("Create method", StringComparison.Ordinal));
        Assert.Equal("Local", Config_Server.Inst.connectionTYP);
        h.Host.Advance(2);
        Assert.Equal("ws://10.1.1.1:9/socket.io/?EIO=4&transport=websocket", h.Socket.Url);
        Assert.Empty(Selections(http));
    }

    [Fact]
    public void Server_selection_retries_failures_and_builds_the_url_from_host_and_port()
    {
        var calls = 0;
        // The first two requests get a 500 and the third succeeds, so three selections and two
        // logged errors are expected. The extra field checks that unknown members in the reply are
        // tolerated.
        var http = new FakeHttp(_ => ++calls < 3
            ? (HttpStatusCode.InternalServerError, "")
            : (HttpStatusCode.OK, "{\"host\":\"10.0.0.5\",\"port\":4000,\"extra\":true}"));
        using var h = new ClientHarness(ChooseServer(2.0f), http: http);

        Assert.True(h.Pump(() => Config_Server.Inst.ServerUrl.StartsWith("ws://10.0.0.5", StringComparison.Ordinal), 10));

        Assert.Equal("ws://10.0.0.5:4000/socket.io/?EIO=4&transport=websocket", Config_Server.Inst.ServerUrl);
        Assert.Equal(3, Selections(http).Count);
        // The version is written without trailing zeros, so 2.0 is sent as v=2.
        Assert.All(Selections(http), u => Assert.Equal("http://sel.invalid:3011/chooseServer?det=android&v=2", u));
        Assert.Equal(2, h.Logged.Count(l => l.StartsWith("Error >>>>>>>>> ", StringComparison.Ordinal)));
        // The socket is created some time after the address is known, so it may still be null
        // while this waits.
        Assert.True(h.Pump(() => h.Socket?.Url == Config_Server.Inst.ServerUrl, 5));
    }

    [Theory]
    [InlineData("{\"host\":\"10.0.0.5\"}")]
    [InlineData("<html>")]
    public void Unusable_selection_reply_ends_without_a_connection(string body)
    {
        // The status is 200 in both cases, so only the content is unusable: one body lacks the
        // port and the other is not JSON.
        var http = new FakeHttp(_ => (HttpStatusCode.OK, body));
        using var h = new ClientHarness(ChooseServer(1.5f), http: http);
        Assert.True(h.Pump(() => Selections(http).Count > 0 && h.Logged.Any(l => l.StartsWith("Config..", StringComparison.Ordinal)), 5));
        // A condition that is never true makes the pump run its full time, so that a late retry or
        // connection attempt would be caught by the checks below.
        h.Pump(() => false, 5);
        Assert.Single(Selections(http));
        Assert.EndsWith("v=1.5", Selections(http)[0], StringComparison.Ordinal);
        Assert.DoesNotContain(h.Logged, l => l.StartsWith("Create method", StringComparison.Ordinal));
    }
}
