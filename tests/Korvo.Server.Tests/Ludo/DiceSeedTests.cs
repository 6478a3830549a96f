/*
 * Checks that a configured dice seed decides the rolls of a match. The helper starts a fresh
 * server with the seed, plays a two-seat match on auto play and collects the dice, and the test
 * compares the sequences of separate servers.
 */
using System.Text.Json.Nodes;
using Korvo.Server.Tests.Support;

namespace Korvo.Server.Tests.Ludo;

public class DiceSeedTests
{
    /// <summary>
    /// The near-zero delays keep thirty turns short in real time.
    /// </summary>
    private static async Task<List<int>> FirstDice(int seed)
    {
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?>
        {
            ["Ludo:DiceSeed"] = seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Ludo:BotDelayMinSeconds"] = "0",
            ["Ludo:BotDelayMaxSeconds"] = "0",
            ["Ludo:SquareSeconds"] = "0",
            ["Ludo:NoMovePassSeconds"] = "0",
            ["Ludo:AutoPlaySeconds"] = "0",
            ["Ludo:StartPauseSeconds"] = "0.01",
            ["Ludo:FirstTurnSeconds"] = "0.01",
        });
        await using var c = await WireClient.SignInAsync(server.Port, "dev-seed");
        await c.SendAsync("FTAJ", new JsonObject { ["uid"] = c.AccountId, ["gt"] = "normal", ["is_teamup"] = false, ["bv"] = 0, ["ms"] = 2, ["token"] = "blue" });
        await c.WaitAsync("TAD");
        await c.SendAsync("UADR", new JsonObject { ["isAuto"] = true });
        var dice = new List<int>();
        while (dice.Count < 30)
        {
            // UTS announces the turns of both seats, so the list holds the match's dice in order,
            // not one player's.
            dice.Add((int)(await c.WaitAsync("UTS"))["dv"]!);
        }

        return dice;
    }

    [Fact]
    public async Task A_dice_seed_replays_the_same_rolls()
    {
        var first = await FirstDice(42);
        Assert.Equal(30, first.Count);
        Assert.Equal(first, await FirstDice(42));
        Assert.NotEqual(first, await FirstDice(43));
    }
}
