using Korvo.Platform.Headless;
using Korvo.Platform.Services;

namespace Korvo.Client.Tests.Offline;

/// <summary>
/// A headless host with scratch services and the persistent global objects (game state, an idle connection that
/// never connects and the request builders), its client context current until disposed.
/// </summary>
internal abstract class HostFixture : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvo-offline-tests", Guid.NewGuid().ToString("N"));
    private readonly IDisposable _scope;

    protected HostFixture()
    {
        Host = new HeadlessHost { ErrorSink = Errors.Add };
        Services = PlatformServices.CreateForTests(_root, Host.MainThread, new PlatformServicesOptions { ForcedInternet = true });
        Context = new ClientContext(Host, Services) { SocketFactory = _ => new Lobby.LobbySocket() };
        _scope = Context.Enter();
        var holder = Host.CreateObject("GlobalObjects");
        Host.DontDestroyOnLoad(holder);
        holder.AddComponent<GS>();
        holder.AddComponent<SocketHandler>();
        holder.AddComponent<SocketEventManager>();
        Host.StepFrames();
    }

    public HeadlessHost Host { get; }

    public PlatformServices Services { get; }

    public ClientContext Context { get; }

    public List<string> Errors { get; } = [];

    public void Dispose()
    {
        foreach (var top in Host.Root.Children.ToArray())
        {
            top.DestroyImmediate();
        }

        _scope.Dispose();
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
