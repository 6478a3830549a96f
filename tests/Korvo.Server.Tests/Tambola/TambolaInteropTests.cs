/*
 * Runs a Node script against a live server with short timings and judges it by its exit code and
 * its closing line.
 */
using Korvo.Server.Tests.Support;

namespace Korvo.Server.Tests.Tambola;

/// <summary>The reference client (npm socket.io-client) plays a Tambola match with bots.</summary>
public class TambolaInteropTests
{
    [Fact]
    public async Task The_reference_client_buys_two_tickets_and_follows_a_match_to_its_result()
    {
        await using var server = await TestServer.StartAsync(TambolaEndpointTests.FastSettings);
        var (code, output) = await Node.RunScriptAsync("tambola-match.js", [server.Server.BaseUrl.ToString()], TimeSpan.FromSeconds(90));
        // The script's output serves as the failure message, since the reason for a failure
        // appears only there.
        Assert.True(code == 0, output);
        Assert.Contains("PASS tambola match", output);
    }
}
