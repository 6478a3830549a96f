using System.Globalization;
using Korvo.Client.Bench;

// Startup, frame rate, idle CPU, memory and quit time of the real client beside a minimal Raylib-cs window.
// Run under a display (xvfb-run -a -s "-screen 0 1280x2048x24" dotnet run -c Release --project bench/Korvo.Client.Bench).
//   [--client PATH]  the client executable (default: the Release build of src/Korvo.Client)
//   [--runs N]       runs of each measurement (default 3)
//   [--window WxH]   window size (default 540x960)
//   floor SECONDS W H        (internal) the minimal window
//   compare A B              compare PNGs (two files or two folders)
if (args.Length > 0 && args[0] == "floor")
{
    return FloorWindow.Run(double.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture));
}

if (args.Length == 3 && args[0] == "compare")
{
    return ImageCompare.Run(args[1], args[2]);
}

string? Arg(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
var client = Arg("--client") ?? Path.Combine(FindRoot(), "src", "Korvo.Client", "bin", "Release", "net10.0", "Korvo");
var runs = int.Parse(Arg("--runs") ?? "3", CultureInfo.InvariantCulture);
var window = Arg("--window") ?? "540x960";
var wh = window.Split('x');
if (!File.Exists(client))
{
    Console.Error.WriteLine($"client not found: {client} (dotnet build -c Release src/Korvo.Client, or --client PATH)");
    return 2;
}

var self = Environment.ProcessPath!;

// The same board against a game server in a process of its own: what the embedded server costs the client.
using var separate = SeparateServer.Start(Path.Combine(Path.GetDirectoryName(client)!, "Korvo.Server"), 3472);
var report = new BenchReport();
for (var run = 0; run < runs; run++)
{
    Console.Error.WriteLine($"run {run + 1}/{runs}");
    report.Add("floor", Scenarios.Start(new RunProbe(self, ["floor", "12", wh[0], wh[1]]), isFloor: true));
    report.Add("client", Scenarios.Start(new RunProbe(client, ["--timings", "1", "--profile", "bench", "--exit-after", "14", "--window", window]), isFloor: false));
    report.Add("floor", Scenarios.Board(new RunProbe(self, ["floor", "10", wh[0], wh[1]])));
    report.Add("client", Scenarios.Board(new RunProbe(client, ["--timings", "1", "--profile", "bench", "--demo-board", "blue", "--always-draw", "1", "--exit-after", "10", "--window", window])));
    if (separate != null)
    {
        report.Add("client", Scenarios.Board(
            new RunProbe(client, ["--timings", "1", "--profile", "bench", "--demo-board", "blue", "--always-draw", "1", "--exit-after", "10", "--window", window, "--server", separate.BaseUrl]),
            Scenarios.SeparateSuffix));
    }
}

report.Print(window);
return 0;

static string FindRoot()
{
    var dir = AppContext.BaseDirectory;
    while (dir != null && !File.Exists(Path.Combine(dir, "Korvo.sln")))
    {
        dir = Path.GetDirectoryName(dir);
    }

    return dir ?? Directory.GetCurrentDirectory();
}
