using System.Diagnostics;
using System.Globalization;
using Korvo.LoadGen;

// Load generator for a running Korvo server on this machine:
//   dotnet run -c Release --project bench/Korvo.LoadGen -- --url http://127.0.0.1:3011/ -n 1000 --duration 30
LoadOptions options;
try
{
    options = LoadOptions.Parse(args);
}
catch (Exception ex) when (ex is ArgumentException or FormatException or UriFormatException)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine("usage: Korvo.LoadGen --url http://127.0.0.1:PORT/ -n CONNECTIONS [--duration S] [--hb-interval S] [--connect-concurrency N] [--flood N]");
    return 2;
}

var stats = new LoadStats();
using var cts = new CancellationTokenSource(options.Duration + TimeSpan.FromMinutes(2));
var clients = Enumerable.Range(0, options.Connections).Select(i => new LoadClient(i, options, stats)).ToArray();
var gate = new SemaphoreSlim(options.ConnectConcurrency);
var total = Stopwatch.StartNew();
Console.WriteLine($"Opening {options.Connections} connections to {options.Url} ...");
var opened = await Task.WhenAll(clients.Select(async c =>
{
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
var rampSeconds = total.Elapsed.TotalSeconds;
var signedIn = opened.Count(x => x);
Console.WriteLine($"Signed in {signedIn}/{options.Connections} in {rampSeconds:F1} s; heart-beating for {options.Duration.TotalSeconds:F0} s ...");

var steady = Stopwatch.StartNew();
var hbBefore = stats.Heartbeat.Count;
var until = DateTime.UtcNow + options.Duration;
var live = clients.Where(c => c.Connected).ToArray();
await Task.WhenAll(live.Take(options.Flooders).Select(c => Task.Run(() => c.FloodLoopAsync(until, cts.Token)))
    .Concat(live.Skip(options.Flooders).Select(c => c.HeartbeatLoopAsync(until, cts.Token))));
var steadySeconds = steady.Elapsed.TotalSeconds;
await Task.Delay(TimeSpan.FromSeconds(1));
var held = clients.Count(c => c.Connected);
var hbCount = stats.Heartbeat.Count - hbBefore;

string F(double v) => double.IsNaN(v) ? "-" : v.ToString("F2", CultureInfo.InvariantCulture);
Console.WriteLine();
Console.WriteLine($"connections requested   {options.Connections} (opened {options.ConnectConcurrency} at a time)");
Console.WriteLine($"connections held        {held} (dropped {stats.Dropped.Value})");
Console.WriteLine($"sign-ups (SP)           {stats.SignUp.Count} in {rampSeconds:F1} s = {stats.SignUp.Count / rampSeconds:F0}/s; p50 {F(stats.SignUp.PercentileMs(50))} ms, p99 {F(stats.SignUp.PercentileMs(99))} ms");
Console.WriteLine($"heartbeats (hb)         {hbCount} in {steadySeconds:F1} s = {hbCount / steadySeconds:F0}/s; p50 {F(stats.Heartbeat.PercentileMs(50))} ms, p99 {F(stats.Heartbeat.PercentileMs(99))} ms; unanswered at next beat {stats.MissedHeartbeats.Value}");
Console.WriteLine($"game requests (GMDS)    {stats.GameRequest.Count} answered through the game thread; p50 {F(stats.GameRequest.PercentileMs(50))} ms, p99 {F(stats.GameRequest.PercentileMs(99))} ms, max {F(stats.GameRequest.PercentileMs(100))} ms");
if (options.Flooders > 0)
{
    Console.WriteLine($"flood (GAFL)            {options.Flooders} clients sent {stats.FloodSent.Value}, answered {stats.FloodAnswered.Value}");
}

Console.WriteLine($"requests per second     {(stats.SignUp.Count + stats.Heartbeat.Count) / total.Elapsed.TotalSeconds:F0} over the whole run");
Console.WriteLine($"server pings answered   {stats.Pings.Value}");
foreach (var e in stats.Errors.Take(10))
{
    Console.WriteLine("error: " + e);
}

await Task.WhenAll(clients.Select(c => c.CloseAsync()));
return held == options.Connections ? 0 : 1;
