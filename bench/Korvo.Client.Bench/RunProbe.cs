using System.Diagnostics;
using System.Globalization;

namespace Korvo.Client.Bench;

/// <summary>
/// One launched process: arrival times of its "timing:" lines (bench clock, ms after launch), and CPU time and
/// resident memory sampled from /proc at chosen moments.
/// </summary>
internal sealed class RunProbe
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Dictionary<string, double> _marks = new(StringComparer.Ordinal);
    private readonly List<string> _lines = [];
    private readonly Queue<string> _errors = new();
    private readonly Process _process;

    public RunProbe(string file, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["KORVO_TIMINGS"] = "1"; // builds that take the switch from the environment

        // An embedded server of its own: a port and a database nobody else uses.
        info.Environment["KORVO_Client__allserver__0"] = "http://127.0.0.1:3471/";
        info.Environment["KORVO_Client__allserver__2"] = "http://127.0.0.1:3471/";
        info.Environment["KORVO_Client__ServerUrl"] = "ws://127.0.0.1:3471/socket.io/?EIO=4&transport=websocket";
        info.Environment["KORVO_GameServer__DatabasePath"] = Path.Combine(Path.GetTempPath(), "korvo-client-bench.db");
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) => OnLine(e.Data);
        _process.ErrorDataReceived += (_, e) => OnError(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public double Elapsed => _clock.Elapsed.TotalMilliseconds;

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    /// <summary>Ms after launch at which a line starting with "timing: <paramref name="prefix"/>" arrived, if it did.</summary>
    public double? Mark(string prefix)
    {
        lock (_lines)
        {
            return _marks.TryGetValue(prefix, out var t) ? t : null;
        }
    }

    /// <summary>Waits until a timing line with that prefix arrived (or the time ran out).</summary>
    public bool WaitFor(string prefix, double timeoutMs)
    {
        var until = Elapsed + timeoutMs;
        while (Elapsed < until)
        {
            if (Mark(prefix) != null)
            {
                return true;
            }

            if (_process.HasExited)
            {
                Thread.Sleep(100);
                return Mark(prefix) != null;
            }

            Thread.Sleep(2);
        }

        return false;
    }

    public void SleepUntil(double msAfterLaunch)
    {
        var wait = msAfterLaunch - Elapsed;
        if (wait > 0)
        {
            Thread.Sleep(TimeSpan.FromMilliseconds(wait));
        }
    }

    /// <summary>User + system CPU time so far in ms (0 once gone).</summary>
    public double CpuMs()
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{_process.Id}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            return ticks * 10.0; // USER_HZ = 100
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            return 0;
        }
    }

    /// <summary>Resident memory in MB (0 once gone).</summary>
    public double RssMb()
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
        }

        return 0;
    }

    /// <summary>
    /// Resident memory in MB by kind of mapping (/proc/PID/smaps): GL and Mesa libraries, the .NET runtime's
    /// libraries, other native libraries, mapped assemblies, JIT code (the runtime's double-mapped memory), the malloc
    /// heap and other anonymous memory (GC heap, thread stacks, runtime data, large native buffers).
    /// </summary>
    public Dictionary<string, double> MemoryMap()
    {
        var kb = new Dictionary<string, double>(StringComparer.Ordinal);
        try
        {
            var kind = "anonymous";
            foreach (var line in File.ReadLines($"/proc/{_process.Id}/smaps"))
            {
                if (line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    kb[kind] = kb.GetValueOrDefault(kind) + long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
                }
                else if (line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries) is { Length: >= 5 } f && f[0].Contains('-', StringComparison.Ordinal) &&
                    !f[0].EndsWith(':'))
                {
                    kind = KindOf(f.Length > 5 ? f[5].Trim() : string.Empty);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
        }

        return kb.ToDictionary(p => p.Key, p => p.Value / 1024.0, StringComparer.Ordinal);
    }

    private static string KindOf(string path)
    {
        var file = Path.GetFileName(path);
        if (path.Length == 0 || (path.StartsWith('[') && path != "[heap]"))
        {
            return "anonymous";
        }

        if (path == "[heap]")
        {
            return "malloc heap";
        }

        if (path.StartsWith("/memfd:doublemapper", StringComparison.Ordinal))
        {
            return "JIT code";
        }

        if (file.EndsWith(".dll", StringComparison.Ordinal))
        {
            return "assemblies";
        }

        if (file.Contains(".so", StringComparison.Ordinal))
        {
            string[] gl = ["LLVM", "gallium", "dri", "glapi", "libGL", "libEGL", "libgbm", "libdrm", "libxcb", "libX", "libz3", "libelf", "libsensors"];
            string[] runtime = ["coreclr", "clrjit", "libSystem.", "hostfxr", "hostpolicy", "Microsoft."];
            return gl.Any(g => file.Contains(g, StringComparison.Ordinal)) ? "GL/Mesa libs"
                : runtime.Any(r => file.Contains(r, StringComparison.Ordinal)) ? "runtime libs"
                : "other libs";
        }

        return "other files";
    }

    /// <summary>Waits for the process to end; the moment it ended (ms after launch).</summary>
    public double WaitForExit(double timeoutMs)
    {
        if (!_process.WaitForExit(TimeSpan.FromMilliseconds(timeoutMs)))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        var end = Elapsed;
        _process.WaitForExit(); // flushes the output handlers
        return end;
    }

    /// <summary>The last lines of standard error and of standard output (for a run that did not get where it should).</summary>
    public string Tail()
    {
        lock (_lines)
        {
            return string.Join(Environment.NewLine, _errors.Concat(_lines.TakeLast(5)));
        }
    }

    private void OnError(string? line)
    {
        if (line == null)
        {
            return;
        }

        lock (_lines)
        {
            _errors.Enqueue(line);
            if (_errors.Count > 10)
            {
                _errors.Dequeue();
            }
        }
    }

    private void OnLine(string? line)
    {
        if (line == null)
        {
            return;
        }

        var at = Elapsed;
        lock (_lines)
        {
            _lines.Add(line);
            if (line.StartsWith("timing: ", StringComparison.Ordinal))
            {
                var body = line["timing: ".Length..];
                foreach (var key in new[] { "window", "first-frame", "screen Login", "screen LudoPlay", "total", "frames LudoPlay" })
                {
                    if (body.StartsWith(key, StringComparison.Ordinal))
                    {
                        _marks.TryAdd(key, at);
                    }
                }
            }
        }
    }
}
