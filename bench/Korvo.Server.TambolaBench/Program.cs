using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Korvo.Server.Ludo.Tables;
using Korvo.Server.Tambola;
using Korvo.Server.Tambola.Tables;
using Korvo.Server.TambolaBench;
using Korvo.Tambola;
using Microsoft.Extensions.Logging.Abstractions;

// Runs N concurrent public Tambola tables of 10 persons in-process on a virtual clock with the default timings
// (normal and blitz alternating), every table to its result as fast as the engine goes. The players claim what
// their tickets complete, as the client's claim button does. Prints calls delivered per second, the "CN" fan-out
// latency (call start → event serialized for each player) p50/p99, CPU and memory per table.
//   dotnet run -c Release --project bench/Korvo.Server.TambolaBench -- [tables]
int tables = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 500;
const int Players = 10;
var wall = Stopwatch.StartNew();
var clock = new VirtualLudoClock();
var measured = new MeasuringClock(clock, () => wall.Elapsed);
var outbound = new CountingOutbound(measured, () => wall.Elapsed);
var ledger = new NullLedger();
var settings = new TambolaSettings().ApplyDefaults();
var service = new TambolaService(new TambolaContext(measured, outbound, ledger, SecureRandomSource.Shared, settings, 10, NullLogger.Instance));
var players = new Dictionary<string, TambolaPlayer>();

// A claim goes out as a request after the call has been delivered.
outbound.OnCall = accountId => clock.Schedule(TimeSpan.Zero, () =>
{
    if (service.TableOf(accountId) is not { State: TambolaTableState.Playing } table || table.SeatOf(accountId) is not { } seat)
    {
        return;
    }
    foreach (TambolaPattern pattern in table.OpenPatterns.ToList())
    {
        if (PatternJudge.IsComplete(seat.Tickets, pattern, table.Called))
        {
            service.Handle(players[accountId], "CLAIM", new JsonObject { ["claim"] = pattern.ClaimName() });
        }
    }
});

GC.Collect();
long before = GC.GetTotalMemory(forceFullCollection: true);
TimeSpan cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
for (int t = 0; t < tables; t++)
{
    for (int p = 0; p < Players; p++)
    {
        string id = $"acct{t}_{p}";
        var player = players[id] = new TambolaPlayer(id, "Player " + id, "", "guest");
        TambolaTicketOption option = settings.TicketOptions![(t + p) % settings.TicketOptions.Count];
        service.Handle(player, "FTAJT", new JsonObject { ["ticket"] = option.Tickets, ["bv"] = option.Fee, ["mode"] = t % 2 == 0 ? "normal" : "blitz" });
    }
}
clock.Advance(TimeSpan.FromSeconds(30));
GC.Collect();
long during = GC.GetTotalMemory(forceFullCollection: true);
int playing = service.Tables.Count(t => t.State == TambolaTableState.Playing);
TimeSpan start = wall.Elapsed;
long callsBefore = outbound.Calls;
clock.RunUntil(() => ledger.Settled >= tables, TimeSpan.FromHours(10));
double elapsed = (wall.Elapsed - start).TotalSeconds;
double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds;
long calls = outbound.Calls - callsBefore;
Console.WriteLine($"tables {tables} × {Players} persons, playing after 30 s virtual: {playing}, ended: {ledger.Settled}, virtual time {clock.Now.TotalMinutes:F1} min");
Console.WriteLine($"CN delivered {calls} in {elapsed:F2} s wall = {calls / elapsed:F0} calls/s; events {outbound.Events} ({outbound.Bytes / 1e6:F1} MB of JSON)");
Console.WriteLine($"CN fan-out latency (call start → player's event): p50 {Percentile(outbound.FanOutMs, 50) * 1000:F1} µs, p99 {Percentile(outbound.FanOutMs, 99) * 1000:F1} µs, max {outbound.FanOutMs.DefaultIfEmpty(0).Max():F2} ms");
Console.WriteLine($"work per engine step: p50 {Percentile(measured.WorkMs, 50) * 1000:F1} µs, p99 {Percentile(measured.WorkMs, 99) * 1000:F1} µs over {measured.WorkMs.Count} steps");
Console.WriteLine($"CPU per table (whole match): {cpu / tables:F2} ms; at real speed {cpu / clock.Now.TotalMilliseconds * 100:F3} % of one core for all {tables} tables");
Console.WriteLine($"memory per running table: {(during - before) / (double)tables / 1024:F1} KiB");

static double Percentile(List<double> values, double p)
{
    if (values.Count == 0)
    {
        return 0;
    }
    var sorted = values.Order().ToList();
    return sorted[(int)Math.Clamp(Math.Ceiling(p / 100 * sorted.Count) - 1, 0, sorted.Count - 1)];
}
