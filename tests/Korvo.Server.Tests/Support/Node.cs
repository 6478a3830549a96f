/*
 * Lets tests run Node.js scripts against the server as child processes. RunScriptAsync first
 * awaits EnsureInstalledAsync, which checks for node and installs the npm packages if needed, and
 * then starts the script through RunAsync. The installation runs once per process through a Lazy
 * task, and a lock file keeps separate test processes from installing together.
 */
using System.Diagnostics;
using System.Text;

namespace Korvo.Server.Tests.Support;

/// <summary>Runs the node scripts of tests/interop, installing its npm packages first when they are missing.</summary>
internal static class Node
{
    /// <summary>
    /// The Lazy keeps the task itself, so concurrent callers share one installation, and a failed
    /// one is handed to later callers again without a retry.
    /// </summary>
    private static readonly Lazy<Task<string>> Installed = new(InstallAsync);

    public static string InteropFolder { get; } = FindInteropFolder();

    public static Task<string> EnsureInstalledAsync() => Installed.Value;

    private static string FindInteropFolder()
    {
        // Climbs from the build output folder to the root of the drive and takes the first
        // ancestor that holds tests/interop/package.json, so the depth of the output folder does
        // not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "interop");
            if (File.Exists(Path.Combine(candidate, "package.json")))
            {
                return candidate;
            }
        }

        throw new InvalidOperationException("tests/interop/package.json not found above " + AppContext.BaseDirectory);
    }

    private static async Task<string> InstallAsync()
    {
        // With allowMissing a node that cannot be started gives code -1 instead of an exception,
        // so both cases end in the advice below.
        var (code, output) = await RunAsync("node", ["--version"], TimeSpan.FromSeconds(30), allowMissing: true);
        if (code != 0)
        {
            throw new InvalidOperationException(
                "Node.js is required for the Socket.IO interop tests (install the Debian packages nodejs and npm): " + output);
        }

        // Other test processes may want the packages at the same moment: one installs, the others wait for it.
        using var installLock = await LockAsync(Path.Combine(InteropFolder, ".npm-install.lock"));
        // Checked while holding the lock: a process that waited finds the folder made by the other
        // one and skips the installation.
        if (!Directory.Exists(Path.Combine(InteropFolder, "node_modules", "socket.io-client")))
        {
            // "npm ci" needs a lock file, so without one the plain install is used.
            var args = File.Exists(Path.Combine(InteropFolder, "package-lock.json")) ? "ci" : "install";
            var (npmCode, npmOut) = await RunAsync("npm", [args, "--no-audit", "--no-fund"], TimeSpan.FromMinutes(4));
            if (npmCode != 0)
            {
                throw new InvalidOperationException($"npm {args} in {InteropFolder} failed:\n{npmOut}");
            }
        }

        return output.Trim();
    }

    /// <summary>
    /// FileShare.None makes a second open fail with an IOException, which is retried every 200 ms.
    /// After five minutes, longer than the four allowed to npm, the exception passes to the caller.
    /// Disposing the stream frees the lock and deletes the file.
    /// </summary>
    private static async Task<FileStream> LockAsync(string path)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(5);
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(200);
            }
        }
    }

    /// <summary>Runs a script of tests/interop with node; returns its exit code and output.</summary>
    public static async Task<(int Code, string Output)> RunScriptAsync(string script, IEnumerable<string> args, TimeSpan timeout,
        IDictionary<string, string>? env = null)
    {
        await EnsureInstalledAsync();
        return await RunAsync("node", [Path.Combine(InteropFolder, script), .. args], timeout, env: env);
    }

    private static async Task<(int Code, string Output)> RunAsync(string file, IEnumerable<string> args, TimeSpan timeout,
        bool allowMissing = false, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            WorkingDirectory = InteropFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        foreach (var (k, v) in env ?? new Dictionary<string, string>())
        {
            psi.Environment[k] = v;
        }

        Process p;
        try
        {
            p = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception ex) when (allowMissing)
        {
            return (-1, $"{file} not found ({ex.Message})");
        }

        using (p)
        {
            var output = new StringBuilder();
            // Both reads start before the wait: a child that fills a pipe nobody reads would block
            // and never exit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var cts = new CancellationTokenSource(timeout);
            try
            {
                await p.WaitForExitAsync(cts.Token);
            }
            catch (OperationCanceledException)
            {
                // npm and node can start children that inherit the pipes; if those lived on, the
                // reads below would not reach their end.
                p.Kill(entireProcessTree: true);
                output.Append("(killed after ").Append(timeout).Append(")\n");
            }

            output.Append(await stdout).Append(await stderr);
            // Kill does not wait for the exit, so the process may still count as running here; -1
            // then stands in for its code.
            return (p.HasExited ? p.ExitCode : -1, output.ToString());
        }
    }
}
