/*
 * Runs a Socket.IO server in a node child process and talks to it in text lines over its standard
 * streams. StartAsync launches the process and waits for its PORT line; later commands are written
 * to standard input and wait for a matching DONE line. OnLine runs on background threads and
 * updates the port, the pending commands and the counters, which is why these use completion
 * sources, a lock and interlocked access.
 */
using System.Diagnostics;
using Interop = Korvo.Server.Tests.Support.Node;

namespace Korvo.EndToEnd.Tests.Support;

/// <summary>
/// The peer on the npm socket.io server (tests/interop/client-peer-server.js, run with node); the npm packages
/// are installed in tests/interop first when missing.
/// </summary>
public sealed class NodePeer : IPeer
{
    private readonly Process _process;
    /// <summary>
    /// Continuations run asynchronously so that code awaiting the port does not run on the thread
    /// delivering output lines.
    /// </summary>
    private readonly TaskCompletionSource<int> _port = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Pending commands by their exact text, so a command may be repeated only after its DONE line
    /// has arrived.
    /// </summary>
    private readonly Dictionary<string, TaskCompletionSource> _commands = [];
    private int _connections;
    private int _signUps;

    private NodePeer(Process process)
    {
        _process = process;
        // Attached before StartAsync begins reading, so the PORT line cannot be missed.
        _process.OutputDataReceived += (_, e) => OnLine(e.Data);
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                Console.Error.WriteLine("node peer: " + e.Data);
            }
        };
    }

    public int Port { get; private set; }

    public int Connections => Volatile.Read(ref _connections);

    public int SignUps => Volatile.Read(ref _signUps);

    public static async Task<NodePeer> StartAsync()
    {
        await Interop.EnsureInstalledAsync().ConfigureAwait(false);
        var folder = Interop.InteropFolder;
        var psi = new ProcessStartInfo("node", ["client-peer-server.js", "0"])
        {
            WorkingDirectory = folder,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var peer = new NodePeer(Process.Start(psi) ?? throw new InvalidOperationException("node did not start"));
        peer._process.BeginOutputReadLine();
        // Standard error is redirected and must be drained, or a full pipe would block node.
        peer._process.BeginErrorReadLine();
        peer.Port = await peer._port.Task.WaitAsync(TimeSpan.FromSeconds(20)).ConfigureAwait(false);
        return peer;
    }

    public Task SetAnswerHeartbeatsAsync(bool answer) => CommandAsync(answer ? "hb on" : "hb off");

    public Task DropAllAsync() => CommandAsync("drop");

    public async ValueTask DisposeAsync()
    {
        try
        {
            // End of input is the signal to exit; after three seconds without an exit the process
            // is killed.
            _process.StandardInput.Close();
            if (!_process.WaitForExit(3000))
            {
                _process.Kill();
            }
        }
        catch (InvalidOperationException)
        {
        }

        _process.Dispose();
        await Task.CompletedTask.ConfigureAwait(false);
    }

    private async Task CommandAsync(string line)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Registered before the command is written, otherwise a quick DONE could arrive with no
        // entry to complete.
        lock (_commands)
        {
            _commands[line] = done;
        }

        await _process.StandardInput.WriteLineAsync(line).ConfigureAwait(false);
        await _process.StandardInput.FlushAsync().ConfigureAwait(false);
        await done.Task.WaitAsync(TimeSpan.FromSeconds(10)).ConfigureAwait(false);
    }

    private void OnLine(string? line)
    {
        // A null line marks the end of the output stream.
        if (line == null)
        {
            return;
        }

        if (line.StartsWith("PORT ", StringComparison.Ordinal))
        {
            _port.TrySetResult(int.Parse(line[5..], System.Globalization.CultureInfo.InvariantCulture));
        }
        else if (line.StartsWith("CONNECT ", StringComparison.Ordinal))
        {
            Interlocked.Increment(ref _connections);
        }
        else if (line.StartsWith("REQ ", StringComparison.Ordinal) && line.Contains("\"en\":\"SP\"", StringComparison.Ordinal))
        {
            // Matches the raw JSON text, so the script must print "en":"SP" without spaces for a
            // sign-up to count.
            Interlocked.Increment(ref _signUps);
        }
        else if (line.StartsWith("DONE ", StringComparison.Ordinal))
        {
            lock (_commands)
            {
                // For "DONE hb off" the key is "hb off"; removing it lets the same command be sent
                // again.
                if (_commands.Remove(line[5..], out var done))
                {
                    done.TrySetResult();
                }
            }
        }
    }
}
