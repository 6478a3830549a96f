using System.Globalization;
using System.Net;

namespace Korvo.LoadGen;

/// <summary>Command line of the load generator; every limit is bounded.</summary>
internal sealed record LoadOptions(Uri Url, int Connections, TimeSpan Duration, TimeSpan HeartbeatInterval, int ConnectConcurrency, int Flooders = 0)
{
    public const int MaxConnections = 20_000;
    public static readonly TimeSpan MaxDuration = TimeSpan.FromMinutes(5);

    public static LoadOptions Parse(string[] args)
    {
        var url = new Uri("http://127.0.0.1:3011/");
        var n = 100;
        var duration = TimeSpan.FromSeconds(20);
        var hb = TimeSpan.FromSeconds(5);
        var concurrency = 100;
        var flooders = 0;
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--url":
                    url = new Uri(Next());
                    break;
                case "--connections" or "-n":
                    n = int.Parse(Next(), CultureInfo.InvariantCulture);
                    break;
                case "--duration":
                    duration = TimeSpan.FromSeconds(double.Parse(Next(), CultureInfo.InvariantCulture));
                    break;
                case "--hb-interval":
                    hb = TimeSpan.FromSeconds(double.Parse(Next(), CultureInfo.InvariantCulture));
                    break;
                case "--connect-concurrency":
                    concurrency = int.Parse(Next(), CultureInfo.InvariantCulture);
                    break;
                case "--flood":
                    flooders = int.Parse(Next(), CultureInfo.InvariantCulture);
                    break;
                default:
                    throw new ArgumentException($"unknown option {args[i]}");
            }
        }

        if (n is < 1 or > MaxConnections)
        {
            throw new ArgumentException($"--connections must be 1..{MaxConnections}");
        }

        if (duration <= TimeSpan.Zero || duration > MaxDuration)
        {
            throw new ArgumentException($"--duration must be more than 0 and at most {MaxDuration.TotalSeconds} s");
        }

        if (hb < TimeSpan.FromMilliseconds(100))
        {
            throw new ArgumentException("--hb-interval must be at least 0.1 s");
        }

        // Load is only ever sent to this machine.
        var isLoopback = url.IsLoopback || (IPAddress.TryParse(url.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
        if (!isLoopback)
        {
            throw new ArgumentException("--url must name a loopback address (127.0.0.0/8, ::1 or localhost)");
        }

        if (flooders < 0 || flooders > n)
        {
            throw new ArgumentException("--flood must be 0..connections");
        }

        return new LoadOptions(url, n, duration, hb, Math.Clamp(concurrency, 1, 1000), flooders);
    }
}
