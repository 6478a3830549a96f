/*
 * Measures the Ludo engine in-process, without a network, in one of two modes. Both build a
 * LudoService on a MeasuringClock, seat one player per table with Join, switch on automatic play
 * with Auto and read the counts from CountingOutbound. Virtual mode advances a simulated clock
 * until the tables are settled, which shows raw engine speed and memory. Realtime mode runs on the
 * game loop, where service, counters and lists are touched only through InvokeAsync once the
 * tables exist.
 */
using System.Diagnostics;
using System.Globalization;
using Korvo.Server.Game;
using Korvo.Server.Ludo;
using Korvo.Server.Ludo.Tables;
using Korvo.Server.LudoBench;
using Microsoft.Extensions.Logging.Abstractions;

// Runs N concurrent Ludo tables in-process, each with one player on automatic play and bots in the other seats.
//   virtual [tables]            every table to its result on a virtual clock with the default timings, as fast as
//                               the engine goes: moves/s, per-step work p50/p99, memory per table
//   realtime [tables] [seconds] the real game loop and timers with the default timings: moves/s and how late
//                               events go out (p50/p99) under that load
string mode = args.Length > 0 ? args[0] : "virtual";
int tables = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000;
double seconds = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 30;
var prizes = new PrizeTable(10, new Dictionary<string, List<int>> { ["2"] = [100], ["4"] = [70, 30] });
var wall = Stopwatch.StartNew();

// Any other first argument selects the realtime branch.
if (mode == "virtual")
{
    var clock = new VirtualLudoClock();
    // Actions are scheduled in virtual time but timed with the wall clock, so WorkMs holds real
    // cost. Lateness would compare the two kinds of time, and this mode does not report it.
    var measured = new MeasuringClock(clock, () => wall.Elapsed);
    var outbound = new CountingOutbound();
    var ledger = new NullLedger();
    var settings = new LudoSettings().ApplyDefaults();
    var service = new LudoService(new LudoContext(measured, outbound, ledger, prizes, new CryptoDice(), settings, NullLogger.Instance, new Random(1)));
    GC.Collect();
    // Taken after the service is built and before the first join, so the difference to the later
    // reading covers the tables and what they cause to be recorded.
    long before = GC.GetTotalMemory(forceFullCollection: true);
    Join(service, tables);
    // Lets the matches start before Auto, which needs a running match.
    clock.Advance(TimeSpan.FromSeconds(0.1));
    Auto(service, tables);
    clock.Advance(TimeSpan.FromSeconds(10));
    GC.Collect();
    long during = GC.GetTotalMemory(forceFullCollection: true);
    int running = service.Tables.Count(t => t.State == LudoTableState.Playing);
    TimeSpan start = wall.Elapsed;
    // Runs until the ledger has seen one settlement per table; ten hours of virtual time is the
    // limit if some table does not finish.
    clock.RunUntil(() => ledger.Settled >= tables, TimeSpan.FromHours(10));
    double elapsed = (wall.Elapsed - start).TotalSeconds;
    long moves = outbound.Moves;
    Console.WriteLine($"tables {tables}, playing after 10 s virtual: {running}, decided: {ledger.Settled}, virtual time {clock.Now.TotalMinutes:F1} min");
    Console.WriteLine($"moves {moves} in {elapsed:F2} s wall = {moves / elapsed:F0} moves/s; events {outbound.Events} ({outbound.Events / elapsed:F0}/s, {outbound.Bytes / 1e6:F1} MB of JSON)");
    Console.WriteLine($"work per engine step: p50 {Percentile(measured.WorkMs, 50) * 1000:F1} µs, p99 {Percentile(measured.WorkMs, 99) * 1000:F1} µs, max {measured.WorkMs.Max():F2} ms over {measured.WorkMs.Count} steps");
    // Bytes per table in KiB: a growth of 20,480,000 bytes over 1000 tables is 20 KiB.
    Console.WriteLine($"memory per running table: {(during - before) / (double)tables / 1024:F1} KiB");
}
else
{
    using var loop = new GameLoop(TimeProvider.System, NullLogger.Instance);
    var measured = new MeasuringClock(new LoopClock(loop), () => wall.Elapsed);
    var outbound = new CountingOutbound();
    var ledger = new NullLedger();
    var settings = new LudoSettings().ApplyDefaults();
    LudoService service = null!;
    // The service is created on the loop because its timers run there too. Counters and lists have
    // no locks, so later access also goes through InvokeAsync.
    await loop.InvokeAsync(() =>
    {
        service = new LudoService(new LudoContext(measured, outbound, ledger, prizes, new CryptoDice(), settings, NullLogger.Instance, new Random(1)));
        Join(service, tables);
    });
    long startMoves = 0;
    await Task.Delay(TimeSpan.FromSeconds(0.5));
    await loop.InvokeAsync(() => Auto(service, tables));
    // Together with the 0.5 s before it, this makes the 5 s warm-up named in the report.
    await Task.Delay(TimeSpan.FromSeconds(4.5));
    // Starts the measured window: moves are counted from a snapshot and the samples of the warm-up
    // are dropped. Doing it in one loop call keeps engine steps from falling between these lines.
    await loop.InvokeAsync(() =>
    {
        startMoves = outbound.Moves;
        measured.LatenessMs.Clear();
        measured.WorkMs.Clear();
    });
    var cpu = Process.GetCurrentProcess().TotalProcessorTime;
    await Task.Delay(TimeSpan.FromSeconds(seconds));
    (long moves, List<double> late, List<double> work, int playing, long memory) = await loop.InvokeAsync(() => (
        outbound.Moves - startMoves, measured.LatenessMs.ToList(), measured.WorkMs.ToList(),
        service.Tables.Count(t => t.State == LudoTableState.Playing), GC.GetTotalMemory(false)));
    // Counts the CPU time of the whole process, so 3 s used in a 30 s window reads as 10 % of one
    // core.
    double cpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
    Console.WriteLine($"tables {tables} (playing now {playing}), {seconds:F0} s measured after a 5 s warm-up");
    Console.WriteLine($"moves {moves} = {moves / seconds:F0} moves/s; CPU {cpuSeconds / seconds * 100:F1} % of one core");
    // DefaultIfEmpty lets Max return 0 when no event ran, where an empty list would throw.
    Console.WriteLine($"event lateness (due → run on the game loop): p50 {Percentile(late, 50):F2} ms, p99 {Percentile(late, 99):F2} ms, max {late.DefaultIfEmpty(0).Max():F1} ms over {late.Count} events");
    Console.WriteLine($"work per step: p50 {Percentile(work, 50) * 1000:F1} µs, p99 {Percentile(work, 99) * 1000:F1} µs; heap {memory / 1e6:F0} MB");
}

// Seats one account per table, with four seats for even numbers and two for odd ones, so 1000
// tables split into 500 of each. Auto rebuilds the same account ids to reach these players, so the
// naming must match in both.
static void Join(LudoService service, int tables)
{
    for (int i = 0; i < tables; i++)
    {
        var player = new LudoPlayer("acct" + i.ToString(CultureInfo.InvariantCulture), "Player " + i, "", "guest");
        service.Handle(player, "FTAJ", new() { ["ms"] = i % 2 == 0 ? 4 : 2, ["bv"] = 0, ["token"] = "blue" });
    }
}

// Automatic play is switched on from the match screen, so once the match has started.
static void Auto(LudoService service, int tables)
{
    for (int i = 0; i < tables; i++)
    {
        var player = new LudoPlayer("acct" + i.ToString(CultureInfo.InvariantCulture), "Player " + i, "", "guest");
        service.Handle(player, "UADR", new() { ["isAuto"] = true });
    }
}

// Nearest-rank percentile: the sorted value at position ceil(p / 100 × count), counted from 1. For
// five values p50 gives ceil(2.5) = 3, so index 2; for 150 values p99 gives 149, so index 148. The
// clamp keeps p = 0 at the first element, and an empty list gives 0.
static double Percentile(List<double> values, double p)
{
    if (values.Count == 0)
    {
        return 0;
    }
    var sorted = values.Order().ToList();
    return sorted[(int)Math.Clamp(Math.Ceiling(p / 100 * sorted.Count) - 1, 0, sorted.Count - 1)];
}
