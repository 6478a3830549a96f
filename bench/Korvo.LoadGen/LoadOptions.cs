/*
 * Turns the command-line arguments into one immutable set of options for the load run. Parse
 * starts from defaults, lets the arguments overwrite them in order, and then checks the combined
 * values, so a limit that spans two options holds whichever comes first. A bad value ends in an
 * exception, which the top-level program turns into a usage message and exit code 2.
 */
using System.Globalization;
using System.Net;

namespace Korvo.LoadGen;

/// <summary>Command line of the load generator; every limit is bounded.</summary>
internal sealed record LoadOptions(Uri Url, int Connections, TimeSpan Duration, TimeSpan HeartbeatInterval, int ConnectConcurrency, int Flooders = 0)
{
    /// <summary>Clients that each sit at a computer table ("FTAJ" with fee 0) on automatic play, besides the other connections.</summary>
    public int Tables { get; init; }

    /// <summary>Seats of each computer table (2 or 4); all but the client's are bots.</summary>
    public int Seats { get; init; } = 4;

    /// <summary>The other connections only answer pings after signing in (no "hb", no "GMDS").</summary>
    public bool Idle { get; init; }

    /// <summary>Process id of the server on this machine, to read its memory and CPU from /proc.</summary>
    public int? ServerPid { get; init; }

    /// <summary>
    /// Applies to ordinary connections and table clients together, not to each group.
    /// </summary>
    public const int MaxConnections = 20_000;
    /// <summary>
    /// Also bounds the whole run, because the program's cancellation timeout is the duration plus
    /// four minutes.
    /// </summary>
    public static readonly TimeSpan MaxDuration = TimeSpan.FromMinutes(5);

    public static LoadOptions Parse(string[] args)
    {
        var url = new Uri("http://127.0.0.1:3011/");
        var n = 100;
        var duration = TimeSpan.FromSeconds(20);
        var hb = TimeSpan.FromSeconds(5);
        var concurrency = 100;
        var flooders = 0;
        var tables = 0;
        var seats = 4;
        var idle = false;
        int? serverPid = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then steps past it: for "-n 500" at
            // index 0 it returns args[1], and the loop goes on at index 2. A following option is
            // taken as the value too, so "-n --idle" fails in int.Parse.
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
                case "--tables":
                    tables = int.Parse(Next(), CultureInfo.InvariantCulture);
                    break;
                case "--seats":
                    seats = int.Parse(Next(), CultureInfo.InvariantCulture);
                    break;
                case "--idle":
                    idle = true;
                    break;
                case "--server-pid":
                    serverPid = int.Parse(Next(), CultureInfo.InvariantCulture);
                    break;
                default:
                    throw new ArgumentException($"unknown option {args[i]}");
            }
        }

        // The pattern tests the sum, since + binds tighter than "is". Negative inputs are refused
        // first, so a sum that overflows int wraps to a negative number and fails the lower bound
        // as well.
        if (n < 0 || tables < 0 || n + tables is < 1 or > MaxConnections)
        {
            throw new ArgumentException($"--connections plus --tables must be 1..{MaxConnections}");
        }

        if (seats is not (2 or 4))
        {
            throw new ArgumentException("--seats must be 2 or 4");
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
        // Uri.Host keeps the brackets of an IPv6 literal, which IPAddress cannot parse in that
        // form with certainty, hence the Trim. Names are not looked up in DNS.
        if (!isLoopback)
        {
            throw new ArgumentException("--url must name a loopback address (127.0.0.0/8, ::1 or localhost)");
        }

        // Flooders are taken out of the ordinary connections, not added to them, so n is their
        // upper limit.
        if (flooders < 0 || flooders > n)
        {
            throw new ArgumentException("--flood must be 0..connections");
        }

        // The connect concurrency is clamped where the other limits throw: 0 becomes 1 and 5000
        // becomes 1000. It sizes a semaphore, and one with no slots would let no client connect.
        return new LoadOptions(url, n, duration, hb, Math.Clamp(concurrency, 1, 1000), flooders)
        {
            Tables = tables,
            Seats = seats,
            Idle = idle,
            ServerPid = serverPid,
        };
    }
}
