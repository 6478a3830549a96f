using System.Text.Json.Nodes;
using Korvo.Platform.Headless;
using Korvo.Platform.Scene;
using Korvo.Platform.Services;

namespace Korvo.Client.Tests.Support;

/// <summary>
/// The game's global objects on a headless host with a recording socket, scratch preferences and simple stand-in
/// screens (each with the loading overlay), so that tests can drive the connection, the dispatcher and sign-in.
/// The client's context is current from construction to <see cref="Dispose"/> (in the constructing method; an
/// async test that built the harness in another async method enters it with <see cref="Enter"/>).
/// </summary>
public sealed class ClientHarness : IDisposable
{
    public static readonly string[] ScreenNames =
        ["Splace", "Login", "GameSelection", "LudoDashBoard", "LudoPlay", "TambolaDashBoard", "TambolaPlay"];

    private readonly string _root;
    private readonly bool _keepRoot;
    private readonly IDisposable _scope;

    /// <param name="root">Profile folder to use and keep (a second start of the same profile); a fresh one otherwise.</param>
    /// <param name="realSocket">Connect through SocketIOClient to a real server instead of the recording socket.</param>
    /// <param name="screens">Registers the screens; stand-ins are added for every name still missing.</param>
    public ClientHarness(ClientSettings? settings = null, Action<PrefsWriter>? prefs = null, bool start = true,
        HttpMessageHandler? http = null, string? root = null, bool realSocket = false, Action<HeadlessHost>? screens = null)
    {
        _keepRoot = root != null;
        _root = root ?? NewRoot();
        Host = new HeadlessHost { ErrorSink = line => Logged.Add("HOST ERROR " + line) };
        Services = PlatformServices.CreateForTests(_root, Host.MainThread, new PlatformServicesOptions
        {
            ProtectedPrefKeys = ["AT"],
            ForcedInternet = realSocket ? null : true,
            HttpHandler = http,
        });
        prefs?.Invoke(new PrefsWriter(Services.Prefs));
        screens?.Invoke(Host);
        foreach (var name in ScreenNames.Where(n => !Host.Screens.IsRegistered(n)))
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

        Host.Screens.ActiveScreenChanged += (_, name) => Visited.Add(name);
        Settings = settings ?? new ClientSettings { connType = ConnectionType.Websocket };
        Settings.ApplyDefaults();
        Context = new ClientContext(Host, Services, Settings);
        if (!realSocket)
        {
            Context.SocketFactory = post => Socket = new RecordingSocket(post);
        }

        Context.LogWritten += OnLog;
        _scope = Context.Enter();
        if (start)
        {
            ClientApp.Start(Context);
        }
    }

    public ClientContext Context { get; }

    public HeadlessHost Host { get; }

    public PlatformServices Services { get; }

    public ClientSettings Settings { get; }

    public RecordingSocket Socket { get; private set; } = null!;

    public List<string> Logged { get; } = [];

    /// <summary>Every screen loaded, in order.</summary>
    public List<string> Visited { get; } = [];

    /// <summary>Sign-up requests sent so far.</summary>
    public int SignUpsSent => Logged.Count(l => l.StartsWith("<color=blue>SEND : </color> : {\"en\":\"SP\"", StringComparison.Ordinal));

    public static string NewRoot() => Path.Combine(Path.GetTempPath(), "korvo-client-tests", Guid.NewGuid().ToString("N"));

    public static void DeleteRoot(string root)
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public string Screen => Host.Screens.ActiveScreen ?? "";

    /// <summary>Makes this client's context current until the result is disposed.</summary>
    public IDisposable Enter() => Context.Enter();

    public bool LoadingShown => Context.Read(() => LudoLoading.Inst is { IsOpen: true });

    /// <summary>Runs frames until the connection is open (the start-up path: 0.5 s + 1 s + 1 s).</summary>
    public void Connect()
    {
        Assert.True(Host.RunUntil(() => Context.SocketHandler.IsConnected(), 10), "connection never opened");
    }

    /// <summary>How much faster than real time <see cref="Pump"/> lets the virtual clock run.</summary>
    public const double PumpSpeedUp = 12;

    /// <summary>
    /// Steps frames until the condition holds or <paramref name="virtualSeconds"/> have passed, keeping the virtual
    /// clock at most <see cref="PumpSpeedUp"/> times ahead of real time, so that other threads (HTTP, sockets) get
    /// their real time: a 5 s heartbeat wait still leaves a loopback answer a few hundred milliseconds.
    /// </summary>
    public bool Pump(Func<bool> condition, double virtualSeconds)
    {
        var start = Host.VirtualClock.Elapsed.TotalSeconds;
        var real = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            var ran = Host.VirtualClock.Elapsed.TotalSeconds - start;
            if (ran >= virtualSeconds)
            {
                return false;
            }

            var wait = (ran / PumpSpeedUp) - real.Elapsed.TotalSeconds;
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            }

            Host.StepFrames();
        }

        return true;
    }

    public void Receive(string json) => Context.SocketEventReceiver.ReceiveData(JsonNode.Parse(json)!.AsObject());

    public void Dispose()
    {
        foreach (var top in Host.Root.Children.ToArray())
        {
            top.DestroyImmediate();
        }

        (Context.Get<SocketHandler>()?.socket as IDisposable)?.Dispose();
        _scope.Dispose();
        Services.Dispose();
        if (!_keepRoot)
        {
            DeleteRoot(_root);
        }
    }

    private void OnLog(string line)
    {
        lock (Logged)
        {
            Logged.Add(line);
        }
    }
}

/// <summary>Writes preferences before the game starts (a returning player's stored state).</summary>
public sealed class PrefsWriter(Prefs prefs)
{
    public void Set(string key, string value) => prefs.SetString(key, value);

    public void Set(string key, int value) => prefs.SetInt(key, value);
}
