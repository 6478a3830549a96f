using System.Numerics;
using System.Text.Json.Nodes;
using Korvo.DevTools;
using Korvo.Game.Ludo.Match;
using Korvo.Game.Screens;
using Korvo.Platform.Headless;
using Korvo.Platform.Services;

namespace Korvo.Client.Tests.Ludo;

/// <summary>
/// The real "LudoPlay" screen on a headless host with the game's global objects and a socket that records what
/// is sent. The own seat and colour are set before the screen loads; its client context is current until disposed.
/// With <c>receiver</c> the dispatcher is there first, as in the game, so that the screen's components register
/// their events with it.
/// </summary>
internal sealed class LudoScreenFixture : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvo-ludo-tests", Guid.NewGuid().ToString("N"));
    private readonly IDisposable _scope;

    /// <param name="before">Runs in the new client's context before anything is built.</param>
    public LudoScreenFixture(string ownColour = "blue", int ownSeat = 0, bool offline = false, bool receiver = false, Action? before = null)
    {
        Host = new HeadlessHost(new MemorySpriteLibrary());
        Services = PlatformServices.CreateForTests(_root, Host.MainThread, new PlatformServicesOptions { ForcedInternet = true });
        Context = new ClientContext(Host, Services) { SocketFactory = _ => Socket };
        _scope = Context.Enter();
        before?.Invoke();
        var holder = Host.CreateObject("GlobalObjects");
        holder.AddComponent<GS>();
        holder.AddComponent<SocketHandler>();
        holder.AddComponent<SocketEventManager>();
        if (receiver)
        {
            var receiverHolder = Host.CreateObject("Receiver");
            Host.DontDestroyOnLoad(receiverHolder);
            SocketEventReceiver.Inst = null!;
            receiverHolder.AddComponent<SocketEventReceiver>();
        }

        Host.Screens.Register(new LudoPlayScreen());
        Host.StepFrames(1);
        GS.Inst.userinfo.tokenColor = ownColour;
        GS.Inst.userinfo.Player_Seat = ownSeat;
        GS.Inst.userinfo.ID = "me";
        if (offline)
        {
            GS.Inst.gameType = GS.GameType.OFFLINELOCAL;
        }

        Host.Screens.LoadScreenImmediate(LudoPlayScreen.ScreenName);
        Host.StepFrames(1);
    }

    public HeadlessHost Host { get; }

    public PlatformServices Services { get; }

    public ClientContext Context { get; }

    public TestSocket Socket { get; } = new();

    public GameManager Gm => GameManager.Inst;

    public LudoMatchController Mc => LudoMatchController.Inst;

    /// <summary>Seats the players of these seats, own seat included, as the table data does.</summary>
    public void Seat(params int[] seats) => LudoPlayDemo.SeatTable(seats, [.. seats.Select(s => "P" + s)]);

    public LudoHomeController Home(int seat) => Gm.GetPlayerSetIndex(seat).PlayerHome!;

    public LudoPlayer Token(int seat, int number) => Home(seat).All_player[number - 1];

    public IEnumerable<JsonObject> Sent(string code) => Socket.Sent(code);

    public static Vector2 WorldOf(LudoBoxProperty square) => MatchWorld.GetPosition(square.Node);

    /// <summary>Runs frames of <paramref name="dt"/> seconds until <paramref name="done"/> holds; returns the time taken.</summary>
    public double RunAt(double dt, Func<bool> done, double limit = 20)
    {
        var t = 0.0;
        while (!done() && t < limit)
        {
            Host.VirtualClock.Advance(TimeSpan.FromSeconds(dt));
            Host.RunFrame();
            t += dt;
        }

        Assert.True(done(), $"not done after {limit} s at {1 / dt:0} fps");
        return t;
    }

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

/// <summary>A socket that is always connected and records every emitted request.</summary>
internal sealed class TestSocket : IGameSocket
{
    public List<JsonObject> Emitted { get; } = [];

    public string Url { get; set; } = "";

    public string Id => "test";

    public bool Connected => true;

#pragma warning disable CS0067 // the screen tests never open or close the connection
    public event Action? Opened;

    public event Action<string>? Errored;

    public event Action<string>? Closed;
#pragma warning restore CS0067

    public void On(string eventName, Action<JsonNode?> handler)
    {
    }

    public void Connect()
    {
    }

    public void Close()
    {
    }

    /// <summary>Answers a request as the server would (posting its reply to the main thread, say).</summary>
    public Action<JsonObject>? Answer { get; set; }

    public void Emit(string eventName, JsonNode argument)
    {
        if (eventName == "req")
        {
            Emitted.Add(argument.DeepClone().AsObject());
            Answer?.Invoke(Emitted[^1]);
        }
    }

    public IEnumerable<JsonObject> Sent(string code) => Emitted.Where(e => e["en"]?.GetValue<string>() == code);
}
