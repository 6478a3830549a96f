using System.Diagnostics;
using System.Text.Json.Nodes;
using Korvo.Client.Tests.Support;
using Korvo.Game.Ludo.Match;
using Korvo.Game.Screens;
using Korvo.Server.Hosting;
using Microsoft.Extensions.Configuration;

namespace Korvo.EndToEnd.Tests.Support;

/// <summary>
/// An in-process game server on a free port with short delays and seeded dice, and a headless game client signed
/// in as a new guest on it, on the Ludo dashboard. Server events the client received are kept in <see cref="Received"/>.
/// An async test enters the client's context (<see cref="Enter"/>) to read the game state between frames.
/// </summary>
public sealed class MatchTable : IAsyncDisposable
{
    /// <summary>How much faster than real time the client's clock runs: its walks finish well before the server moves on.</summary>
    public const double SpeedUp = 80;

    /// <summary>The client's frames are 1/30 s (the walks and tweens are frame-time based).</summary>
    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(1.0 / 30);

    private readonly string _serverData;

    private MatchTable(GameServer server, string serverData, ClientHarness client)
    {
        _serverData = serverData;
        Server = server;
        Client = client;
        SocketHandler.AddOnSocketResponse(Keep);
    }

    public GameServer Server { get; }

    public ClientHarness Client { get; }

    public List<(string En, JsonObject Data)> Received { get; } = [];

    public static async Task<MatchTable> StartAsync(int diceSeed, Action<PrefsWriter>? prefs = null)
    {
        var settings = new Dictionary<string, string?>
        {
            ["Ludo:DiceSeed"] = diceSeed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Ludo:SquareSeconds"] = "0.008",
            ["Ludo:CaptureSeconds"] = "0.05",
            ["Ludo:NoMovePassSeconds"] = "0.01",
            ["Ludo:AutoPlaySeconds"] = "0.01",
            ["Ludo:BotDelayMinSeconds"] = "0.005",
            ["Ludo:BotDelayMaxSeconds"] = "0.01",
            ["Ludo:StartPauseSeconds"] = "0.3",
            ["Ludo:FirstTurnSeconds"] = "0.1",
            ["Ludo:BotFillSeconds"] = "0",
        };
        var data = ClientHarness.NewRoot();
        var server = await GameServer.StartAsync(new GameServerOptions
        {
            Port = 0,
            DataFolder = data,
            Configuration = new ConfigurationBuilder().AddInMemoryCollection(settings).Build(),
        });
        var client = new ClientHarness(new ClientSettings
        {
            connType = ConnectionType.ChooseServer,
            serverType = ServerType.Live,
            allserver = [server.BaseUrl.ToString(), "", ""],
        }, prefs: prefs, realSocket: true, screens: ScreenCatalog.RegisterAll);
        var table = new MatchTable(server, data, client);
        table.ToDashboard();
        return table;
    }

    public string Screen => Client.Screen;

    /// <summary>Makes the client's context current until the result is disposed.</summary>
    public IDisposable Enter() => Client.Enter();


    /// <summary>
    /// Steps the client's frames until <paramref name="condition"/> holds, its clock at most <see cref="SpeedUp"/>
    /// times ahead of real time; false after <paramref name="realSeconds"/>.
    /// </summary>
    public bool Pump(Func<bool> condition, double realSeconds)
    {
        var host = Client.Host;
        var start = host.VirtualClock.Elapsed.TotalSeconds;
        var real = Stopwatch.StartNew();
        while (!condition())
        {
            if (real.Elapsed.TotalSeconds > realSeconds)
            {
                return false;
            }

            var ahead = ((host.VirtualClock.Elapsed.TotalSeconds - start) / SpeedUp) - real.Elapsed.TotalSeconds;
            if (ahead > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }

            host.VirtualClock.Advance(Frame);
            host.RunFrame();
        }

        return true;
    }

    /// <summary>Lets the panel tweens of a tap play out.</summary>
    public void Settle(double virtualSeconds = 0.7)
    {
        var until = Client.Host.VirtualClock.Elapsed.TotalSeconds + virtualSeconds;
        Pump(() => Client.Host.VirtualClock.Elapsed.TotalSeconds >= until, 10);
    }

    public void Click(string path)
    {
        Client.Host.Click(path);
        Settle();
    }

    public void Require(Func<bool> condition, double realSeconds, string what) =>
        Assert.True(Pump(condition, realSeconds), what + "\n" + string.Join("\n", Client.Logged.TakeLast(40)));

    /// <summary>The match screen with its table built.</summary>
    public bool AtTable => Screen == "LudoPlay" && GameManager.Inst is { ActivePlayerList.Count: > 0 } && LudoLoading.Inst is { IsOpen: false };

    public int OwnSeat => GS.Inst.userinfo.Player_Seat;

    public Players OwnPanel => GameManager.Inst.GetPlayerSetIndex(OwnSeat);

    /// <summary>Switches automatic play on with the own seat's button.</summary>
    public void AutoPlayOn()
    {
        Client.Host.Click(OwnPanel.autobutton!);
        Client.Host.StepFrames();
        Assert.True(LudoMatchController.Inst.AutoTurn);
    }

    /// <summary>The result event of the match, once the client has it.</summary>
    public JsonObject? Result => Last("WD");

    public JsonObject? Last(string en)
    {
        lock (Received)
        {
            return Received.LastOrDefault(e => e.En == en).Data;
        }
    }

    public int Count(string en)
    {
        lock (Received)
        {
            return Received.Count(e => e.En == en);
        }
    }

    /// <summary>Every token stands on a square (none is walking).</summary>
    public bool TokensStill() => GameManager.Inst is { } gm && gm.ALLKUKARIS.Count > 0 &&
        gm.ALLKUKARIS.All(t => t.playerHome.way_Point.Concat(t.playerHome.home_point).Any(s => s.PlayerAdd.Contains(t)));

    /// <summary>Every token's step, by seat and token number.</summary>
    public Dictionary<int, int[]> Board() =>
        GameManager.Inst.ActivePlayerList.ToDictionary(p => p.SeatIndex, p => p.PlayerHome!.All_player.Select(t => t.MovementStep).ToArray());

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        ClientHarness.DeleteRoot(_serverData);
    }

    private void ToDashboard()
    {
        Require(() => Screen == "Login" && !Client.LoadingShown, 20, "the login screen never showed");
        Client.Host.Click("Login/Buttons/Guest");
        Require(() => Screen == "GameSelection" && !Client.LoadingShown, 20, "no game selection after the guest sign-up");
        Settle(0.3);
        Client.Host.Click("GameSelection/Ludo");
        Require(() => Screen == "LudoDashBoard" && !Client.LoadingShown, 10, "no Ludo dashboard");
        Settle(0.3);
    }

    private void Keep(JsonObject ev)
    {
        if (ev["en"]?.GetValue<string>() is { } en)
        {
            lock (Received)
            {
                Received.Add((en, ev["data"] as JsonObject ?? []));
            }
        }
    }
}
