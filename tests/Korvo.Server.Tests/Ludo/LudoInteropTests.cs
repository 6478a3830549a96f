using Korvo.Server.Tests.Support;
using Xunit.Abstractions;

namespace Korvo.Server.Tests.Ludo;

/// <summary>The reference client (npm socket.io-client) signs up and plays a Ludo match against the computer.</summary>
public class LudoInteropTests(ITestOutputHelper output)
{
    /// <summary>Short pauses and bot delays; the turn time stays long, so a move the server makes for the client fails the script.</summary>
    private static readonly Dictionary<string, string?> FastSettings = new()
    {
        ["Ludo:SquareSeconds"] = "0.002",
        ["Ludo:CaptureSeconds"] = "0.01",
        ["Ludo:NoMovePassSeconds"] = "0.005",
        ["Ludo:BotDelayMinSeconds"] = "0.002",
        ["Ludo:BotDelayMaxSeconds"] = "0.005",
        ["Ludo:StartPauseSeconds"] = "0.05",
        ["Ludo:FirstTurnSeconds"] = "0.02",
    };

    /// <summary>
    /// "default": polling first, then the upgrade to WebSocket; "polling": polling only. The dice seed is new each
    /// run and named on failure, so a failing match can be replayed.
    /// </summary>
    [Theory]
    [InlineData("default")]
    [InlineData("polling")]
    public async Task The_reference_client_plays_a_match_against_the_computer_to_its_result(string mode)
    {
        var seed = Random.Shared.Next();
        await using var server = await TestServer.StartAsync(new(FastSettings)
        {
            ["Ludo:DiceSeed"] = seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        var (code, text) = await Node.RunScriptAsync("ludo-vs-computer.js", [server.Server.BaseUrl.ToString(), mode], TimeSpan.FromSeconds(90));
        output.WriteLine($"Ludo:DiceSeed {seed}: {text}");
        Assert.True(code == 0, $"Ludo:DiceSeed {seed}: {text}");
        Assert.Contains("PASS ludo vs computer (" + mode + ")", text);
        var totals = server.Server.Context.Accounts.GetTotals();
        Assert.Equal(totals.Granted, totals.Balances + totals.Escrow + totals.Commission);
        Assert.Equal(0, totals.Escrow);
    }
}
