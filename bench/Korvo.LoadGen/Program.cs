/*
 * Drives a load run in phases: parse the options, open and sign in the ordinary connections, seat
 * the table clients, hold a steady load for the chosen duration, then report and close. The
 * clients share one LoadStats, whose totals run from the start, so the steady phase takes
 * snapshots first and subtracts them later. When a server process id is given, a ServerProbe reads
 * memory between the phases, and the order of those readings is what lets growth be assigned to
 * connections or to tables. The exit code tells whether the requested connections were still held
 * at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Korvo.LoadGen;

// Load generator for a running Korvo server on this machine:
//   dotnet run -c Release --project bench/Korvo.LoadGen -- --url http://127.0.0.1:3011/ -n 1000 --duration 30
//   ... -n 10000 --idle --tables 2500 --server-pid PID     (idle connections plus computer tables on automatic play)
LoadOptions options;
try
{
    options = LoadOptions.Parse(args);
}
catch (Exception ex) when (ex is ArgumentException or FormatException or UriFormatException)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine("usage: Korvo.LoadGen --url http://127.0.0.1:PORT/ -n CONNECTIONS [--duration S] [--hb-interval S] [--connect-concurrency N] [--flood N]"
        + " [--idle] [--tables T] [--seats 2|4] [--server-pid PID]");
    // Exit code 2 marks bad arguments; a run that loses connections ends with 1.
    return 2;
}

var stats = new LoadStats();
var probe = options.ServerPid is int pid ? new ServerProbe(pid) : null;
// One time limit for the ramps and the steady phase together: with a duration of 30 s the token is
// cancelled after 4.5 minutes.
using var cts = new CancellationTokenSource(options.Duration + TimeSpan.FromMinutes(4));
var clients = Enumerable.Range(0, options.Connections).Select(i => new LoadClient(i, options, stats)).ToArray();
// Ids go on where the ordinary clients stop, so no two clients share one: with 1000 connections
// and 2500 tables these are 1000 to 3499.
var tableClients = Enumerable.Range(options.Connections, options.Tables).Select(i => new LoadClient(i, options, stats)).ToArray();
var gate = new SemaphoreSlim(options.ConnectConcurrency);
var total = Stopwatch.StartNew();

// Opens a group and returns how many clients signed in. A slot of the gate is held through both
// connecting and signing in, which limits the handshakes in flight. A timeout or cancellation
// inside the try counts as one failed client and is recorded, without stopping the others.
async Task<int> OpenAsync(IEnumerable<LoadClient> group)
{
    var opened = await Task.WhenAll(group.Select(async c =>
    {
        // Stands before the try so that the finally releases only a slot that was really taken.
        await gate.WaitAsync(cts.Token);
        try
        {
            if (!await c.ConnectAsync(cts.Token))
            {
                return false;
            }

            await c.SignInAsync(cts.Token);
            return true;
        }
        catch (Exception ex) when (ex is TimeoutException or OperationCanceledException)
        {
            stats.Errors.Add("sign-in: " + ex.Message);
            return false;
        }
        finally
        {
            gate.Release();
        }
    }));
    return opened.Count(x => x);
}

// Baseline for the memory per connection, so it has to be read before the first client connects.
var rssStart = probe?.RssKib() ?? -1;
Console.WriteLine($"Opening {options.Connections} connections to {options.Url} ...");
var signedIn = await OpenAsync(clients);
var rampSeconds = total.Elapsed.TotalSeconds;
// The ramp time is already taken, so this pause before the memory reading does not count in it.
await Task.Delay(TimeSpan.FromSeconds(2));
var rssConnections = probe?.RssKib() ?? -1;
Console.WriteLine($"Signed in {signedIn}/{options.Connections} in {rampSeconds:F1} s" + (probe is null ? "" : $"; server RSS {rssStart / 1024} -> {rssConnections / 1024} MiB"));

var tableRamp = Stopwatch.StartNew();
var seatedClients = 0;
if (options.Tables > 0)
{
    Console.WriteLine($"Seating {options.Tables} clients at computer tables of {options.Seats} seats ...");
    var tablesSignedIn = await OpenAsync(tableClients);
    await Task.WhenAll(tableClients.Where(c => c.Connected).Select(c => c.JoinTableAsync(cts.Token)));
    // Waits at most 60 s for the seats. The empty continuation absorbs a timeout or cancellation,
    // so the run goes on with the clients that did get a seat, counted on the next line.
    await Task.WhenAll(tableClients.Select(c => c.Seated)).WaitAsync(TimeSpan.FromSeconds(60), cts.Token).ContinueWith(_ => { }, TaskScheduler.Default);
    seatedClients = tableClients.Count(c => c.Seated.IsCompleted);
    // Polls for up to 100 × 100 ms, about 10 s, and stops sooner once as many matches have started
    // as clients are seated.
    for (var i = 0; i < 100 && stats.MatchesStarted.Value < seatedClients; i++)
    {
        await Task.Delay(100);
    }

    await Task.Delay(TimeSpan.FromSeconds(2));
    Console.WriteLine($"Signed in {tablesSignedIn}/{options.Tables}, seated {seatedClients}, matches started {stats.MatchesStarted.Value} in {tableRamp.Elapsed.TotalSeconds:F1} s");
}

var rssTables = probe?.RssKib() ?? -1;
Console.WriteLine($"Steady load for {options.Duration.TotalSeconds:F0} s ...");
var steady = Stopwatch.StartNew();
// These snapshots are subtracted in the report, so that heartbeats, turns and decided matches from
// the ramp do not inflate the steady figures.
var hbBefore = stats.Heartbeat.Count;
var turnsBefore = stats.Turns.Value;
var decidedBefore = stats.MatchesDecided.Value;
var until = DateTime.UtcNow + options.Duration;
var live = clients.Where(c => c.Connected).ToArray();
var cpuSamples = new List<double>();
var cpuStart = probe?.CpuSeconds() ?? double.NaN;
// Samples the server's CPU about once a second until the shared deadline. Only this task writes
// cpuSamples, and the list is read after the task has been awaited, so it needs no lock.
var sampler = Task.Run(async () =>
{
    if (probe is null)
    {
        return;
    }

    var last = cpuStart;
    var clock = Stopwatch.StartNew();
    while (DateTime.UtcNow < until)
    {
        await Task.Delay(1000);
        var now = probe.CpuSeconds();
        // Divides by the measured time, because a delay can overshoot: 0.6 CPU seconds in 1.2 s
        // gives 50. The unit is percent of one core, so a server busy on several cores can pass
        // 100.
        cpuSamples.Add((now - last) / clock.Elapsed.TotalSeconds * 100);
        last = now;
        clock.Restart();
    }
});
// The first live clients flood and the rest send heartbeats, unless idle mode leaves them out;
// table clients run the heartbeat loop in both cases. The sequence is lazy, so the loops start
// when WhenAll enumerates it.
var steadyLoops = live.Take(options.Flooders).Select(c => Task.Run(() => c.FloodLoopAsync(until, cts.Token)))
    .Concat(options.Idle ? [] : live.Skip(options.Flooders).Select(c => c.HeartbeatLoopAsync(until, cts.Token)))
    .Concat(tableClients.Where(c => c.Connected).Select(c => c.HeartbeatLoopAsync(until, cts.Token)));
// The added delay keeps the phase at its full length even when there is no loop to run, as with
// idle connections and no tables.
await Task.WhenAll(steadyLoops.Append(Task.Delay(options.Duration)));
var steadySeconds = steady.Elapsed.TotalSeconds;
var cpuEnd = probe?.CpuSeconds() ?? double.NaN;
await sampler;
foreach (var c in tableClients)
{
    c.KeepPlaying = false;
}

var rssEnd = probe?.RssKib() ?? -1;
await Task.Delay(TimeSpan.FromSeconds(1));
// Counted before the clients are closed at the end, since the exit code depends on these two
// numbers.
var held = clients.Count(c => c.Connected);
var tablesHeld = tableClients.Count(c => c.Connected);
var hbCount = stats.Heartbeat.Count - hbBefore;

// NaN stands for a figure that could not be measured and prints as "-".
string F(double v) => double.IsNaN(v) ? "-" : v.ToString("F2", CultureInfo.InvariantCulture);
string Pcts(LatencyRecorder r) => $"p50 {F(r.PercentileMs(50))} ms, p99 {F(r.PercentileMs(99))} ms, p999 {F(r.PercentileMs(99.9))} ms, max {F(r.PercentileMs(100))} ms";
Console.WriteLine();
Console.WriteLine($"connections requested   {options.Connections}{(options.Idle ? " idle" : "")} + {options.Tables} at tables (opened {options.ConnectConcurrency} at a time)");
Console.WriteLine($"connections held        {held} + {tablesHeld} at tables (dropped {stats.Dropped.Value})");
Console.WriteLine($"sign-ups (SP)           {stats.SignUp.Count}; p50 {F(stats.SignUp.PercentileMs(50))} ms, p99 {F(stats.SignUp.PercentileMs(99))} ms");
Console.WriteLine($"heartbeats (hb)         {hbCount} in {steadySeconds:F1} s = {hbCount / steadySeconds:F0}/s; p50 {F(stats.Heartbeat.PercentileMs(50))} ms, p99 {F(stats.Heartbeat.PercentileMs(99))} ms; unanswered at next beat {stats.MissedHeartbeats.Value}");
Console.WriteLine($"game requests (GMDS)    {stats.GameRequest.Count} answered through the game thread; {Pcts(stats.GameRequest)}");
if (options.Tables > 0)
{
    var turns = stats.Turns.Value - turnsBefore;
    Console.WriteLine($"tables                  {seatedClients} seated of {options.Tables}; matches started {stats.MatchesStarted.Value}, decided {stats.MatchesDecided.Value} ({stats.MatchesDecided.Value - decidedBefore} in the steady phase)");
    Console.WriteLine($"turns (UTS)             {turns} in {steadySeconds:F1} s = {turns / steadySeconds:F0}/s; moves (MUK) {stats.Moves.Value}");
    Console.WriteLine($"own rolls (RC -> RC)    {stats.Roll.Count}; {Pcts(stats.Roll)}");
}

if (options.Flooders > 0)
{
    Console.WriteLine($"flood (GAFL)            {options.Flooders} clients sent {stats.FloodSent.Value}, answered {stats.FloodAnswered.Value}");
}

Console.WriteLine($"server pings answered   {stats.Pings.Value}");
if (probe is not null)
{
    long Mib(long kib) => kib / 1024;
    // KiB of growth over the number of connections: from 50,000 to 150,000 KiB with 1000
    // connections is 100 KiB each. With no connections the result is NaN instead of a division by
    // zero.
    var perConnection = options.Connections > 0 ? (rssConnections - rssStart) / (double)options.Connections : double.NaN;
    var perTable = seatedClients > 0 ? (rssTables - rssConnections) / (double)seatedClients : double.NaN;
    Console.WriteLine($"server RSS              start {Mib(rssStart)} MiB, after connections {Mib(rssConnections)} MiB, after tables {Mib(rssTables)} MiB, end {Mib(rssEnd)} MiB, peak {Mib(probe.PeakRssKib())} MiB; threads {probe.Threads()}");
    Console.WriteLine($"server RSS per unit     {F(perConnection)} KiB per signed-in connection, {F(perTable)} KiB per table (its client's connection included)");
    // CPU seconds used over wall seconds: 15 s of CPU in a 30 s phase is 50 % of one core.
    var cpuMean = (cpuEnd - cpuStart) / steadySeconds * 100;
    var cpuMax = cpuSamples.Count > 0 ? cpuSamples.Max() : double.NaN;
    Console.WriteLine($"server CPU (steady)     mean {F(cpuMean)} % of one core, max 1 s sample {F(cpuMax)} % ({Environment.ProcessorCount} cores)");
}

foreach (var e in stats.Errors.Take(10))
{
    Console.WriteLine("error: " + e);
}

await Task.WhenAll(clients.Concat(tableClients).Select(c => c.CloseAsync()));
// Success needs every requested connection, tables included, to be still open; recorded errors and
// missed heartbeats alone do not change the code.
return held == options.Connections && tablesHeld == options.Tables ? 0 : 1;
