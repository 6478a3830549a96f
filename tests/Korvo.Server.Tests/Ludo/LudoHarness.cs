/*
 * Builds a LudoService that runs without network, database or real time, for tests that play
 * tables through their events. Requests go in through Send or Join, events come out in Outbound,
 * and delayed steps happen when RunUntil advances the virtual clock. The pieces given to the
 * service are public, so a test can script the dice or read the ledger while a match runs.
 */
using System.Text.Json.Nodes;
using Korvo.Server.Game;
using Korvo.Server.Ludo.Tables;
using Microsoft.Extensions.Logging.Abstractions;

namespace Korvo.Server.Tests.Ludo;

/// <summary>The Ludo service on a virtual clock, with recorded events, an in-memory ledger and scripted dice.</summary>
internal sealed class LudoHarness
{
    /// <summary>
    /// One seed feeds both the dice and the context's random source, so a run can be repeated. Two
    /// seats give the winner the whole prize; three or four split it 70 to 30.
    /// </summary>
    public LudoHarness(LudoSettings? settings = null, int seed = 7)
    {
        Settings = (settings ?? new LudoSettings()).ApplyDefaults();
        Dice = new ScriptedDice(seed);
        var prizes = new PrizeTable(10, new Dictionary<string, List<int>> { ["2"] = [100], ["3"] = [70, 30], ["4"] = [70, 30] });
        Context = new LudoContext(Clock, Outbound, Ledger, prizes, Dice, Settings, NullLogger.Instance, new Random(seed));
        Service = new LudoService(Context);
    }

    public VirtualLudoClock Clock { get; } = new();

    public RecordingOutbound Outbound { get; } = new();

    public MemoryLedger Ledger { get; } = new();

    public ScriptedDice Dice { get; }

    public LudoSettings Settings { get; }

    public LudoContext Context { get; }

    public LudoService Service { get; }

    public static LudoPlayer Player(string id) => new(id, "Name " + id, "pic/" + id, "guest");

    public bool Send(string account, string en, JsonObject? data = null) => Service.Handle(Player(account), en, data ?? []);

    public void Join(string account, int seats, long fee, string? color = null)
    {
        var data = new JsonObject { ["uid"] = account, ["gt"] = "normal", ["is_teamup"] = false, ["bv"] = fee, ["ms"] = seats };
        // Without a colour the token field is left out, not sent as null.
        if (color is not null)
        {
            data["token"] = color;
        }
        Send(account, "FTAJ", data);
    }

    public LudoTable TableOf(string account) => Service.TableOf(account) ?? throw new InvalidOperationException("no table");

    /// <summary>
    /// The limit counts virtual seconds and keeps a condition that stays false from running on;
    /// check the result to tell the two endings apart.
    /// </summary>
    public bool RunUntil(Func<bool> done, double seconds = 3600) => Clock.RunUntil(done, TimeSpan.FromSeconds(seconds));

    /// <summary>Short timings so that a whole match takes little virtual time.</summary>
    public static LudoSettings Fast() => new()
    {
        BotDelayMinSeconds = 0.01,
        BotDelayMaxSeconds = 0.02,
        SquareSeconds = 0.001,
        CaptureSeconds = 0.001,
        NoMovePassSeconds = 0.01,
        AutoPlaySeconds = 0.01,
        StartPauseSeconds = 0.01,
        FirstTurnSeconds = 0.01,
        BotFillSeconds = 1,
    };
}
