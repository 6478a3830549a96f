using System.Text.Json.Nodes;
using Korvo.Platform.Headless;
using Korvo.Platform.Scene;
using Korvo.Platform.Services;

namespace Korvo.Client.Tests.Support;

/// <summary>
/// The game's global objects on a headless host with a recording socket, scratch preferences and simple stand-in
/// screens (each with the loading overlay), so that tests can drive the connection, the dispatcher and sign-in.
/// </summary>
public sealed class ClientHarness : IDisposable
{
    public static readonly string[] ScreenNames =
        ["Splace", "Login", "GameSelection", "LudoDashBoard", "LudoPlay", "TambolaDashBoard", "TambolaPlay"];

    private readonly string _root;

    public ClientHarness(ClientSettings? settings = null, Action<PrefsWriter>? prefs = null, bool start = true,
        HttpMessageHandler? http = null)
    {
        _root = Path.Combine(Path.GetTempPath(), "korvo-client-tests", Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost { ErrorSink = line => Logged.Add("HOST ERROR " + line) };
        Services = PlatformServices.CreateForTests(_root, Host.MainThread,
            new PlatformServicesOptions { ProtectedPrefKeys = ["AT"], ForcedInternet = true, HttpHandler = http });
        prefs?.Invoke(new PrefsWriter(Services.Prefs));
        foreach (var name in ScreenNames)
        {
            Host.Screens.Register(name, (root, _) =>
            {
                var screen = root.AddChild(name);
                LudoLoading.Build(screen);
                if (name == "Login")
                {
                    screen.AddComponent<Login>();
                }
            });
        }

        SocketHandler.SocketFactory = post => Socket = new RecordingSocket(post);
        GameLog.Written += Logged.Add;
        Settings = settings ?? new ClientSettings { connType = ConnectionType.Websocket };
        Settings.ApplyDefaults();
        if (start)
        {
            ClientApp.Start(Host, Services, Settings);
        }
    }

    public HeadlessHost Host { get; }

    public PlatformServices Services { get; }

    public ClientSettings Settings { get; }

    public RecordingSocket Socket { get; private set; } = null!;

    public List<string> Logged { get; } = [];

    public string Screen => Host.Screens.ActiveScreen ?? "";

    public bool LoadingShown => LudoLoading.Inst is { IsOpen: true };

    /// <summary>Runs frames until the connection is open (the start-up path: 0.5 s + 1 s + 1 s).</summary>
    public void Connect()
    {
        Assert.True(Host.RunUntil(() => SocketHandler.Inst.IsConnected(), 10), "connection never opened");
    }

    /// <summary>Steps frames, giving other threads (HTTP, sockets) a millisecond of real time per frame.</summary>
    public bool Pump(Func<bool> condition, double virtualSeconds)
    {
        var end = Host.VirtualClock.Elapsed.TotalSeconds + virtualSeconds;
        while (!condition())
        {
            if (Host.VirtualClock.Elapsed.TotalSeconds >= end)
            {
                return false;
            }

            Thread.Sleep(1);
            Host.StepFrames();
        }

        return true;
    }

    public void Receive(string json) => SocketEventReceiver.Inst.ReceiveData(JsonNode.Parse(json)!.AsObject());

    public void Dispose()
    {
        foreach (var top in Host.Root.Children.ToArray())
        {
            top.DestroyImmediate();
        }

        GameLog.Written -= Logged.Add;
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

/// <summary>Writes preferences before the game starts (a returning player's stored state).</summary>
public sealed class PrefsWriter(Prefs prefs)
{
    public void Set(string key, string value) => prefs.SetString(key, value);

    public void Set(string key, int value) => prefs.SetInt(key, value);
}
