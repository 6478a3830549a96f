using System.Diagnostics;
using System.Globalization;

namespace Korvo.Platform.RaylibBackend;

/// <summary>
/// Timing lines for measurements ("timing: ..." on standard output): milliseconds since the process started at
/// the window, the first drawn frame and each screen's first drawn frame; where the memory goes a few seconds into each
/// screen; frame intervals and work per screen at the end.
/// </summary>
internal sealed class FrameTimings
{
    /// <summary>The memory line of a screen is written this long after its first frame (its art is up by then).</summary>
    private const double MemoryAfterSeconds = 4.0;

    private readonly Stopwatch _clock;
    private readonly Func<(int Count, long Bytes, int Uploads)> _textures;
    private readonly HashSet<string> _memoryDone = new(StringComparer.Ordinal);
    private double _screenSince;
    private readonly Dictionary<string, List<(double Interval, double Work)>> _frames = new(StringComparer.Ordinal);
    private string? _lastScreen;
    private double _lastDrawn = double.NaN;
    private bool _first = true;

    public FrameTimings(Stopwatch clock, Func<(int Count, long Bytes, int Uploads)> textures)
    {
        _clock = clock;
        _textures = textures;
    }

    public static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public static void Line(FormattableString text) => Console.Out.WriteLine("timing: " + text.ToString(CultureInfo.InvariantCulture));

    /// <summary>The stored first frame was shown.</summary>
    public void EarlyFrame()
    {
        _first = false;
        Line($"first-frame {SinceProcessStart():F0} ms (stored picture)");
    }

    /// <summary>A frame of <paramref name="screen"/> started at <paramref name="started"/> was drawn at <paramref name="drawn"/> (seconds).</summary>
    public void Drawn(string? screen, double started, double drawn)
    {
        var name = screen ?? "(none)";
        if (_first)
        {
            _first = false;
            Line($"first-frame {SinceProcessStart():F0} ms");
        }

        if (!_frames.TryGetValue(name, out var list))
        {
            _frames[name] = list = [];
            _screenSince = drawn;
            Line($"screen {name} {SinceProcessStart():F0} ms");
        }
        else if (name == _lastScreen && !double.IsNaN(_lastDrawn))
        {
            list.Add(((drawn - _lastDrawn) * 1000, (drawn - started) * 1000));
        }

        _lastScreen = name;
        _lastDrawn = drawn;
        if (drawn - _screenSince >= MemoryAfterSeconds && _memoryDone.Add(name))
        {
            Memory(name);
        }
    }

    /// <summary>Managed heap, JIT, assemblies, textures and threads of this moment.</summary>
    private void Memory(string screen)
    {
        var gc = GC.GetGCMemoryInfo();
        var (textures, textureBytes, uploads) = _textures();
        using var process = Process.GetCurrentProcess();
        Line($"memory {screen} gc-heap {GC.GetTotalMemory(false) / 1048576.0:F1} MB gc-committed {gc.TotalCommittedBytes / 1048576.0:F1} MB jit-methods {System.Runtime.JitInfo.GetCompiledMethodCount()} jit-il {System.Runtime.JitInfo.GetCompiledILBytes() / 1024.0:F0} KB assemblies {AppDomain.CurrentDomain.GetAssemblies().Length} textures {textures} {textureBytes / 1048576.0:F1} MB uploads {uploads} threads {process.Threads.Count} gcs {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} gc-pause {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms allocated {GC.GetTotalAllocatedBytes() / 1048576.0:F0} MB");
    }

    public void Report(long frames, long drawn)
    {
        foreach (var (screen, list) in _frames)
        {
            if (list.Count == 0)
            {
                continue;
            }

            var intervals = list.Select(x => x.Interval).Order().ToArray();
            var work = list.Select(x => x.Work).Order().ToArray();
            Line($"frames {screen} {list.Count} interval-median {intervals[intervals.Length / 2]:F2} ms interval-p95 {intervals[(int)(intervals.Length * 0.95)]:F2} ms work-median {work[work.Length / 2]:F2} ms");
        }

        var cpu = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
        var gc = GC.GetGCMemoryInfo();
        Line($"total frames {frames} drawn {drawn} cpu {cpu:F0} ms run {_clock.Elapsed.TotalMilliseconds:F0} ms managed-heap {gc.HeapSizeBytes / 1048576.0:F1} MB committed {gc.TotalCommittedBytes / 1048576.0:F1} MB");
    }
}
