/*
 * Runs a Node script against a live server, one process per scenario and transport setting. Cases
 * crosses the scenario names with the transports, and the test hands both to the script through
 * environment variables, then judges the run by exit code and printed output.
 */
using Korvo.Server.Tests.Support;

namespace Korvo.Server.Tests.SocketIo;

/// <summary>The reference client (npm socket.io-client) against our server, in each transport configuration.</summary>
public class NodeClientInteropTests
{
    /// <summary>
    /// Each name goes to the script as ONLY and is looked for again after "PASS ", so it has to
    /// match the script's own wording exactly.
    /// </summary>
    private static readonly string[] Scenarios =
    [
        "connect, emit req, receive res",
        "heartbeat hb answered with hb",
        "acknowledgements, unicode and binary",
        "binary in nested arguments and acknowledgements",
        "transport in use",
        "first emit of a connection handler follows the connect reply",
        "unknown namespace refused",
        "namespaces share one connection; auth payload checked",
        "server pings keep an answering client",
        "server drops a client that stops answering pings",
        "reconnects after a server-side close",
    ];

    /// <summary>"" is the client's default: polling first, then the upgrade to WebSocket.</summary>
    public static TheoryData<string, string> Cases()
    {
        // Three transport settings times eleven scenarios give 33 separate test cases.
        var data = new TheoryData<string, string>();
        foreach (var transports in new[] { "", "polling", "websocket" })
        {
            foreach (var scenario in Scenarios)
            {
                data.Add(transports, scenario);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task ReferenceClientScenario(string transports, string scenario)
    {
        await using var server = await TestServer.StartAsync(new()
        {
            ["GameServer:PingIntervalMs"] = "300",
            ["GameServer:PingTimeoutMs"] = "400",
        });
        TestNamespace.Register(server.Server);
        // The 300 and 400 repeat the ping settings given to the server above; change them
        // together, or the script works with the wrong timing.
        var (code, output) = await Node.RunScriptAsync("client-against-server.js", [server.Server.BaseUrl.ToString(), "300", "400"],
            TimeSpan.FromSeconds(60), new Dictionary<string, string> { ["ONLY"] = scenario, ["TRANSPORTS"] = transports });
        Assert.True(code == 0, output);
        // A zero exit code alone would also fit a run in which no scenario matched the name, so
        // the PASS line is required too.
        Assert.Contains("PASS " + scenario, output);
    }
}
