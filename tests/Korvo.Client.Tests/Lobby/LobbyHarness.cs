/*
 * Runs one lobby screen without a window or a server, so a test can click, read nodes and play the
 * server's part. The constructor enters the client context, adds the global components, registers
 * the screens and seeds the player before it loads the requested screen. Tests then act through
 * Click, PressBack and Receive, and read the outcome from the nodes or from the requests
 * LobbySocket has kept. Dispose undoes the setup and deletes the scratch folder, so a harness
 * belongs in a using.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Korvo.Game.Ludo.Lobby;
using Korvo.Game.Screens;
using Korvo.Platform.Headless;
using Korvo.Platform.Input;
using Korvo.Platform.Scene;
using Korvo.Platform.Services;

namespace Korvo.Client.Tests.Lobby;

/// <summary>
/// The lobby's real screen designs on a headless host, with the global state, the request builders and the
/// dispatcher, scratch preferences and a socket that records what is sent (no connection is made). Its client
/// context is current until disposed.
/// </summary>
public sealed class LobbyHarness : IDisposable
{
    private readonly string _root;
    private readonly IDisposable _scope;

    public LobbyHarness(string screen, Action<LobbyHarness>? before = null)
    {
        // A new GUID folder for each harness keeps one test's files from reaching another.
        _root = Path.Combine(Path.GetTempPath(), "korvo-lobby-tests", Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost { ErrorSink = Errors.Add };
        Services = PlatformServices.CreateForTests(_root, Host.MainThread, new PlatformServicesOptions
        {
            ForcedInternet = true,
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
        });
        // The factory ignores its argument and hands out the one Socket, so requests land in the
        // same Sent list whatever it is asked for.
        Context = new ClientContext(Host, Services) { SocketFactory = _ => Socket };
        _scope = Context.Enter();

        var holder = Host.CreateObject("GlobalObjects");
        Host.DontDestroyOnLoad(holder);
        holder.AddComponent<GS>();
        holder.AddComponent<SocketHandler>();
        holder.AddComponent<SocketEventManager>();
        holder.AddComponent<SocketEventReceiver>();
        Host.StepFrames();

        Host.Screens.Register(new LoginScreen());
        Host.Screens.Register(new GameSelectionScreen());
        Host.Screens.Register(new LudoDashBoardScreen());
        Host.Screens.Register(new TambolaDashBoardScreen());
        // The play screen is reduced to its sound object, so "LudoPlay" can be loaded without a
        // real board.
        Host.Screens.Register("LudoPlay", (root, _) => SharedObjects.AddSound(root, music: true));

        // Needs the GS component added above. The id matters to the tests, which expect "u-1" as
        // the uid in requests.
        GS.Inst.userinfo.ID = "u-1";
        GS.Inst.userinfo.Name = "Asha";
        GS.Inst.userinfo.Chips = 1500;
        // Runs after the player is seeded and before the screen loads, so a test can set
        // preferences that the screen reads while loading.
        before?.Invoke(this);
        Host.Screens.LoadScreenImmediate(screen);
        Host.StepFrames();
    }

    public HeadlessHost Host { get; }

    public PlatformServices Services { get; }

    public ClientContext Context { get; }

    public LobbySocket Socket { get; } = new();

    public List<string> Errors { get; } = [];

    /// <summary>Codes of the events sent so far, in order.</summary>
    public IEnumerable<string> SentCodes => Socket.Sent.Select(e => e["en"]!.GetValue<string>());

    public Node Node(string path) => Host.FindRequired(path);

    public Vector3 Scale(string path) => Node(path).LocalScale;

    /// <summary>
    /// Shown asks for a scale of exactly one and Hidden for exactly zero, so halfway through a
    /// tween both are false. Both look at this node alone, not at its parents.
    /// </summary>
    public bool Shown(string path) => Node(path).LocalScale == Vector3.One;

    public bool Hidden(string path) => Node(path).LocalScale == Vector3.Zero;

    public string Text(string path) => Host.ReadText(path) ?? "";

    public string? Sprite(string path) => Node(path).GetComponent<Image>()?.SpritePath;

    /// <summary>Clicks through real pointer events and lets the panel tweens finish.</summary>
    public void Click(string path, double settle = 0.6)
    {
        // With a settle of 0 no time is added after the click, which lets a test check the state
        // before tweens and timers move on.
        Host.Click(path);
        Host.Advance(settle);
    }

    /// <summary>The back key (Escape), then the panel tweens.</summary>
    public void PressBack()
    {
        Host.PressKey(Key.Escape);
        Host.Advance(0.6);
    }

    /// <summary>
    /// Plays the server by handing the message straight to the receiver, past the socket, whose On
    /// keeps no handler. Text that is not a JSON object throws.
    /// </summary>
    public void Receive(string json) => SocketEventReceiver.Inst.ReceiveData(JsonNode.Parse(json)!.AsObject());

    public void Dispose()
    {
        // Loops over a copy because destroying a node changes Children. The nodes go first, while
        // the context is still current.
        foreach (var top in Host.Root.Children.ToArray())
        {
            top.DestroyImmediate();
        }

        _scope.Dispose();
        Services.Dispose();
        try
        {
            // An IOException, for instance from a file still in use, is swallowed so that a
            // leftover temp folder does not fail the test.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A socket that never connects and keeps every emitted "req".</summary>
public sealed class LobbySocket : IGameSocket
{
    public List<JsonObject> Sent { get; } = [];

    public string Url { get; set; } = "";

    public string Id => "";

    public bool Connected => false;

    /// <summary>
    /// The events have empty accessors: subscribing is allowed but keeps nothing, as none of them
    /// is ever raised.
    /// </summary>
    public event Action Opened { add { } remove { } }

    public event Action<string> Errored { add { } remove { } }

    public event Action<string> Closed { add { } remove { } }

    public void On(string eventName, Action<JsonNode?> handler)
    {
    }

    public void Connect()
    {
    }

    public void Close()
    {
    }

    public void Emit(string eventName, JsonNode argument)
    {
        if (eventName == "req")
        {
            // The deep copy keeps the request as it was when sent, even if the caller changes the
            // node later.
            Sent.Add(argument.DeepClone().AsObject());
        }
    }
}
