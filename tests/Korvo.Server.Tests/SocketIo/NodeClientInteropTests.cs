using Korvo.Server.Tests.Support;

namespace Korvo.Server.Tests.SocketIo;

/// <summary>The reference client (npm socket.io-client) against our server.</summary>
public class NodeClientInteropTests
{
    [Theory]
    [InlineData("connect, emit req, receive res")]
    [InlineData("heartbeat hb answered with hb")]
    [InlineData("acknowledgements, unicode and binary")]
    [InlineData("unknown namespace refused")]
    [InlineData("namespaces share one connection; auth payload checked")]
    [InlineData("server pings keep an answering client")]
    [InlineData("server drops a client that stops answering pings")]
    [InlineData("reconnects after a server-side close")]
    public async Task ReferenceClientScenario(string scenario)
    {
        await using var server = await TestServer.StartAsync(new()
        {
            ["GameServer:PingIntervalMs"] = "300",
            ["GameServer:PingTimeoutMs"] = "400",
        });
        TestNamespace.Register(server.Server);
        var (code, output) = await Node.RunScriptAsync("client-against-server.js", [server.Server.BaseUrl.ToString(), "300", "400"],
            TimeSpan.FromSeconds(60), new Dictionary<string, string> { ["ONLY"] = scenario });
        Assert.True(code == 0, output);
        Assert.Contains("PASS " + scenario, output);
    }
}
