using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Korvo.Audio.Tests;

/// <summary>
/// A private PulseAudio server with one null sink (a clocked device with no hardware behind it), run as this
/// process's child on its own socket; libpulse in this process is pointed at it, so raylib's device plays into it.
/// </summary>
internal sealed partial class PulseSink : IDisposable
{
    private readonly Process _server;
    private readonly string _dir;

    private PulseSink(Process server, string dir)
    {
        _server = server;
        _dir = dir;
    }

    /// <summary>The server's executable, or null when PulseAudio is not installed.</summary>
    public static string? Executable { get; } =
        new[] { "/usr/bin/pulseaudio", "/usr/local/bin/pulseaudio" }.FirstOrDefault(File.Exists);

    public string Log { get; private set; } = "";

    public static PulseSink Start(int rate)
    {
        var dir = Directory.CreateTempSubdirectory("korvo-pulse-").FullName;
        var socket = Path.Combine(dir, "native");
        var info = new ProcessStartInfo(Executable ?? throw new InvalidOperationException("pulseaudio is not installed"))
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = dir,
        };
        foreach (var arg in new[]
                 {
                     "--daemonize=no", "-n", "--exit-idle-time=-1", "--use-pid-file=no", "--log-target=stderr",
                     "-L", $"module-null-sink sink_name=korvo rate={rate} channels=2",
                     "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1",
                 })
        {
            info.ArgumentList.Add(arg);
        }

        // Private state: the server writes its runtime files and cookie under dir, not the user's home.
        info.Environment["HOME"] = dir;
        info.Environment["XDG_RUNTIME_DIR"] = dir;
        info.Environment["XDG_CONFIG_HOME"] = dir;
        info.Environment["PULSE_RUNTIME_PATH"] = dir;
        var server = Process.Start(info)!;
        var sink = new PulseSink(server, dir);
        server.ErrorDataReceived += (_, e) => sink.Log += e.Data + "\n";
        server.OutputDataReceived += (_, e) => sink.Log += e.Data + "\n";
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var clock = Stopwatch.StartNew();
        while (!File.Exists(socket) && !server.HasExited && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            Thread.Sleep(20);
        }

        if (!File.Exists(socket))
        {
            sink.Dispose();
            throw new InvalidOperationException("the PulseAudio null sink did not start: " + sink.Log);
        }

        // libpulse reads the native environment (Environment.SetEnvironmentVariable does not reach it on Unix).
        SetEnv("PULSE_SERVER", "unix:" + socket, 1);
        SetEnv("PULSE_SINK", "korvo", 1);
        return sink;
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }

        _server.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
