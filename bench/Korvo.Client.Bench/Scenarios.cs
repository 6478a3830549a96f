using System.Globalization;

namespace Korvo.Client.Bench;

/// <summary>The two measured runs: start to the first screen (then idle and quit), and frames on the Ludo board.</summary>
internal static class Scenarios
{
    /// <summary>Ends the names of the figures of the run against a separate server.</summary>
    public const string SeparateSuffix = " (separate server)";

    public static Dictionary<string, double> Start(RunProbe p, bool isFloor)
    {
        var m = new Dictionary<string, double>(StringComparer.Ordinal);
        if (p.WaitFor("screen Login", 20_000))
        {
            m["window ms"] = p.Mark("window") ?? double.NaN;
            m["first frame ms"] = p.Mark("first-frame") ?? double.NaN;
            m["login ms"] = p.Mark("screen Login")!.Value;

            // Idle: the login screen with nothing touched (the floor keeps drawing its frame).
            var from = p.Mark("screen Login")!.Value + 2000;
            p.SleepUntil(from);
            var c0 = p.CpuMs();
            p.SleepUntil(from + 3000);
            m["idle CPU %"] = (p.CpuMs() - c0) / 3000 * 100;
            if (!isFloor)
            {
                m["RSS login MB"] = p.RssMb();
            }
        }
        else
        {
            Console.Error.WriteLine("start run: no login screen; last lines:" + Environment.NewLine + p.Tail());
        }

        Quit(p, m, "quit ms (login)");
        return m;
    }

    /// <summary>The board run; <paramref name="suffix"/> names a variant's figures (compared with the floor's plain ones).</summary>
    public static Dictionary<string, double> Board(RunProbe p, string suffix = "")
    {
        var m = new Dictionary<string, double>(StringComparer.Ordinal);
        if (p.WaitFor("screen LudoPlay", 20_000))
        {
            var from = p.Mark("screen LudoPlay")!.Value + 2500;
            p.SleepUntil(from);
            var c0 = p.CpuMs();
            p.SleepUntil(from + 4000);
            var cpu = p.CpuMs() - c0;
            m["board RSS MB" + suffix] = p.RssMb();
            foreach (var (kind, mb) in p.MemoryMap())
            {
                m["  " + kind + " MB" + suffix] = mb;
            }

            // The client's own account of the same moment ("timing: memory LudoPlay ...").
            if (p.Lines.FirstOrDefault(l => l.StartsWith("timing: memory LudoPlay", StringComparison.Ordinal)) is { } memory)
            {
                foreach (var name in new[] { "gc-heap", "gc-committed", "textures" })
                {
                    m["  " + name + " MB" + suffix] = Field(memory, name, name == "textures" ? 2 : 1);
                }

                m["  jit-methods" + suffix] = Field(memory, "jit-methods");
                m["  assemblies" + suffix] = Field(memory, "assemblies");
                m["  threads" + suffix] = Field(memory, "threads");
            }

            p.WaitFor("frames LudoPlay", 30_000);
            var line = p.Lines.FirstOrDefault(l => l.StartsWith("timing: frames LudoPlay", StringComparison.Ordinal));
            var interval = line != null ? Field(line, "interval-median") : double.NaN;
            m["board frame interval ms" + suffix] = interval;
            m["board CPU per frame ms" + suffix] = cpu / (4000 / interval);
        }
        else
        {
            Console.Error.WriteLine("board run: no board; last lines:" + Environment.NewLine + p.Tail());
        }

        Quit(p, m, "quit ms (board)" + suffix);
        return m;
    }

    private static void Quit(RunProbe p, Dictionary<string, double> m, string name)
    {
        p.WaitFor("total", 30_000);
        var end = p.WaitForExit(30_000);
        m[name] = end - (p.Mark("total") ?? double.NaN);
    }

    /// <summary>The number <paramref name="skip"/> words after <paramref name="name"/> in a timing line.</summary>
    private static double Field(string line, string name, int skip = 1)
    {
        var parts = line.Split(' ');
        var i = Array.IndexOf(parts, name);
        return i >= 0 && i + skip < parts.Length ? double.Parse(parts[i + skip], CultureInfo.InvariantCulture) : double.NaN;
    }
}
