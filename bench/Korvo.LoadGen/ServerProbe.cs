using System.Globalization;

namespace Korvo.LoadGen;

/// <summary>Reads a local process's resident memory and CPU time from /proc (Linux only).</summary>
internal sealed class ServerProbe(int pid)
{
    private static readonly double TicksPerSecond = 100;

    public int Pid { get; } = pid;

    /// <summary>VmRSS in KiB, or -1 when unreadable.</summary>
    public long RssKib() => StatusField("VmRSS:");

    /// <summary>VmHWM (peak resident memory) in KiB, or -1.</summary>
    public long PeakRssKib() => StatusField("VmHWM:");

    /// <summary>Threads of the process, or -1.</summary>
    public long Threads() => StatusField("Threads:");

    /// <summary>User plus system CPU time used so far, or NaN.</summary>
    public double CpuSeconds()
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{Pid}/stat");
            // Fields after the parenthesised command name: state is field 3; utime 14 and stime 15.
            var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(rest[11], CultureInfo.InvariantCulture) + long.Parse(rest[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return double.NaN;
        }
    }

    private long StatusField(string name)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{Pid}/status"))
            {
                if (line.StartsWith(name, StringComparison.Ordinal))
                {
                    return long.Parse(line[name.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
        }

        return -1;
    }
}
