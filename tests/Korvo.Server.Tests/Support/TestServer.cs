/*
 * Starts a real game server for one test and takes it down again. StartAsync picks or creates the
 * data folder, builds the options, and wraps the running server; tests then connect through Port
 * and inspect the server through Server. Disposal stops the server and removes the folder only if
 * this instance created it, so a test can pass its own folder to two servers in turn and find the
 * data again.
 */
using Korvo.Server.Hosting;
using Microsoft.Extensions.Configuration;

namespace Korvo.Server.Tests.Support;

/// <summary>A game server on a free loopback port with its own temporary data folder.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    private TestServer(GameServer server, string folder, bool ownsFolder)
    {
        Server = server;
        Folder = folder;
        _ownsFolder = ownsFolder;
    }

    private readonly bool _ownsFolder;

    public GameServer Server { get; }

    public string Folder { get; }

    public int Port => Server.Port;

    public static async Task<TestServer> StartAsync(Dictionary<string, string?>? settings = null, string? folder = null,
        Action<GameServerOptions>? configure = null)
    {
        // Ownership is noted before the next line fills in a folder, since afterwards the two
        // cases look alike.
        var owns = folder == null;
        folder ??= NewFolder();
        var options = new GameServerOptions
        {
            Port = 0,
            DataFolder = folder,
            Configuration = new ConfigurationBuilder().AddInMemoryCollection(settings ?? []).Build(),
        };
        // Runs after the defaults are set, so a test can override each of them.
        configure?.Invoke(options);
        return new TestServer(await GameServer.StartAsync(options), folder, owns);
    }

    public static string NewFolder()
    {
        // The random GUID keeps tests that run in parallel out of each other's data.
        var f = Path.Combine(Path.GetTempPath(), "korvo-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(f);
        return f;
    }

    public async ValueTask DisposeAsync()
    {
        // The server stops first, so that it no longer works in the folder when that is deleted.
        await Server.StopAsync();
        if (_ownsFolder)
        {
            try
            {
                // A file still held open raises an IOException, which is ignored: leftover
                // temporary data must not fail a test that passed.
                Directory.Delete(Folder, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
