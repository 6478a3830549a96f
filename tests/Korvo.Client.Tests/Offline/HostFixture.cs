using Korvo.Game.Ludo.Offline;
using Korvo.Platform.Headless;
using Korvo.Platform.Services;

namespace Korvo.Client.Tests.Offline;

/// <summary>
/// A headless host with scratch services and the persistent global objects (game state, an idle connection that
/// never connects and the request builders); the offline dice source is put back afterwards.
/// </summary>
internal abstract class HostFixture : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvo-offline-tests", Guid.NewGuid().ToString("N"));
    private readonly Func<Random> _previousRandom = OfflinePlaying.RandomSource;

    protected HostFixture()
    {
        Host = new HeadlessHost { ErrorSink = Errors.Add };
        Services = PlatformServices.CreateForTests(_root, Host.MainThread, new PlatformServicesOptions { ForcedInternet = true });
        ClientServices.Use(Host, Services);
        SocketHandler.SocketFactory = _ => new Lobby.LobbySocket();
        var holder = Host.CreateObject("GlobalObjects");
        Host.DontDestroyOnLoad(holder);
        holder.AddComponent<GS>();
        holder.AddComponent<SocketHandler>();
        holder.AddComponent<SocketEventManager>();
        Host.StepFrames();
    }

    public HeadlessHost Host { get; }

    public PlatformServices Services { get; }

    public List<string> Errors { get; } = [];

    public void Dispose()
    {
        foreach (var top in Host.Root.Children.ToArray())
        {
            top.DestroyImmediate();
        }

        OfflinePlaying.RandomSource = _previousRandom;
        SocketHandler.SocketFactory = post => new SocketIoGameSocket(post);
        Services.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
