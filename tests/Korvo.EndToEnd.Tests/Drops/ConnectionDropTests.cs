using Korvo.EndToEnd.Tests.Support;
using Xunit.Abstractions;

namespace Korvo.EndToEnd.Tests.Drops;

/// <summary>
/// Connection drops at seeded random moments of paid Ludo and Tambola matches: server side, client side, the
/// network away for a few seconds, and a window minimized and restored. KORVO_DROPS sets the number of drops of
/// each game (100 for a long local run), KORVO_DROP_SEED the seed.
/// </summary>
public sealed class ConnectionDropTests(ITestOutputHelper output)
{
    private static readonly Dictionary<string, string?> Settings = new()
    {
        ["Ludo:TurnSeconds"] = "0.6",
        ["Ludo:ResultKeepSeconds"] = "5",
    };

    [Fact]
    public async Task Ludo_clients_come_back_into_their_matches_after_drops_at_random_moments()
    {
        var drops = DropRun.FromEnvironment("KORVO_DROPS", 8);
        var seed = DropRun.FromEnvironment("KORVO_DROP_SEED", 4711);
        var random = new Random(seed);
        var stats = new DropStats();
        var run = new DropRun(random, stats);
        while (stats.Drops < drops)
        {
            await using var t = await MatchTable.StartAsync(diceSeed: random.Next(1, 1000), settings: Settings);
            using var scope = t.Enter();
            await using var match = await LudoDropMatch.StartAsync(t, stats.Matches, random);
            run.Cut(match, Math.Min(drops - stats.Drops, random.Next(2, 9)));
            match.FinishAndAssertChips();
            stats.Matches++;
            stats.ChipChecks++;
        }

        output.WriteLine("seed " + seed + ": " + stats);
        Assert.True(stats.Rejoins > 0, stats.ToString());
    }

    [Fact]
    public async Task Tambola_clients_come_back_into_their_matches_after_drops_during_calls_claims_and_the_end()
    {
        var drops = DropRun.FromEnvironment("KORVO_DROPS", 6);
        var seed = DropRun.FromEnvironment("KORVO_DROP_SEED", 4711);
        var random = new Random(seed);
        var stats = new DropStats();
        var run = new DropRun(random, stats);
        while (stats.Drops < drops)
        {
            await using var t = await MatchTable.StartAsync(diceSeed: 1, settings: TambolaDropMatch.Settings(random.Next(1, 1000)), game: "Tambola");
            using var scope = t.Enter();
            await using var match = TambolaDropMatch.Start(t, random);
            run.Cut(match, Math.Min(drops - stats.Drops, random.Next(2, 7)));
            match.FinishAndAssertChips();
            stats.Matches++;
            stats.ChipChecks++;
        }

        output.WriteLine("seed " + seed + ": " + stats);
        Assert.True(stats.Rejoins > 0, stats.ToString());
    }
}
