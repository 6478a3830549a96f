/*
 * Runs the server executable as a child process with its own port and database, and owns both
 * until disposal. Start launches it, polls over HTTP until it answers, and hands back an instance
 * whose BaseUrl clients connect to. Dispose kills the process and then removes the database files.
 */
using System.Diagnostics;

namespace Korvo.Client.Bench;

/// <summary>The game server in a process of its own (loopback, a throw-away database), for runs with --server.</summary>
internal sealed class SeparateServer : IDisposable
{
    private readonly Process _process;
    private readonly string _database;

    private SeparateServer(Process process, string database, string baseUrl)
    {
        _process = process;
        _database = database;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    /// <summary>Starts the server executable and waits until it answers "ping"; null (and a line on stderr) if it does not.</summary>
    public static SeparateServer? Start(string executable, int port)
    {
        if (!File.Exists(executable))
        {
            Console.Error.WriteLine($"no server executable at {executable}; the separate-server run is skipped");
            return null;
        }

        var baseUrl = $"http://127.0.0.1:{port}/";
        // The process id in the name keeps benches running at the same time off each other's
        // database.
        var database = Path.Combine(Path.GetTempPath(), $"korvo-client-bench-server-{Environment.ProcessId}.db");
        var info = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add(baseUrl);
        info.ArgumentList.Add("--GameServer:DatabasePath=" + database);
        var process = Process.Start(info)!;
        // The output is discarded but must still be read: a full pipe would block the server.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new SeparateServer(process, database, baseUrl);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        // At most 100 tries. Refused connections cost about 100 ms each, so some 10 s in all;
        // requests that hit the 1 s timeout stretch that to about 110 s.
        for (var i = 0; i < 100; i++)
        {
            try
            {
                if (http.GetStringAsync(new Uri(baseUrl + "ping")).GetAwaiter().GetResult().Contains("true", StringComparison.Ordinal))
                {
                    return server;
                }
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
            {
                Thread.Sleep(100);
            }
        }

        Console.Error.WriteLine("the separate server did not answer; its run is skipped");
        // Stops the process and deletes its database, since the caller gets no instance to
        // dispose.
        server.Dispose();
        return null;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            // Kill only requests the end; waiting ensures the process is gone before its files are
            // deleted.
            _process.WaitForExit();
        }

        _process.Dispose();
        // SQLite keeps "-wal" and "-shm" files beside the database. File.Delete ignores a file
        // that is not there.
        foreach (var file in new[] { _database, _database + "-wal", _database + "-shm" })
        {
            File.Delete(file);
        }
    }
}
