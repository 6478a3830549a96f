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
/// in as a new guest on it, on the Ludo dashboard; <see cref="AddClientAsync"/> signs in another client on the same
/// server (the clients' frames then run together). Server events a client received are kept in <see cref="Received"/>.
/// Tables are made in async methods, so no client context stays current: a test enters one (<see cref="Enter"/>)
/// or reads through <see cref="Read"/> to see the game state between frames.
/// </summary>
public sealed class MatchTable : IAsyncDisposable
{
    /// <summary>How much faster than real time the client's clock runs: its walks finish well before the server moves on.</summary>
    public const double SpeedUp = 80;

    /// <summary>The client's frames are 1/30 s (the walks and tweens are frame-time based).</summary>
    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(1.0 / 30);

    private readonly string? _serverData;
    private readonly List<MatchTable> _group;

    /// <param name="serverData">The server's data folder when this table owns the server; null for an added client.</param>
    private MatchTable(GameServer server, string? serverData, ClientHarness client, List<MatchTable>? group)
    {
        _serverData = serverData;
        Server = server;
        Client = client;
        _group = group ?? [];
        _group.Add(this);
        using (client.Enter())
        {
            SocketHandler.AddOnSocketResponse(Keep);
        }
    }

    public GameServer Server { get; }

    /// <summary>The game whose dashboard the client opens after the sign-in.</summary>
    public string Game { get; private init; } = "Ludo";

    public ClientHarness Client { get; }

    public List<(string En, JsonObject Data)> Received { get; } = [];

    /// <param name="settings">More server settings (they may override the short Ludo timings).</param>
    /// <param name="game">The game card chosen after the sign-in: "Ludo" or "Tambola".</param>
    public static async Task<MatchTable> StartAsync(int diceSeed, Action<PrefsWriter>? prefs = null,
        IReadOnlyDictionary<string, string?>? settings = null, string game = "Ludo")
    {
        var all = new Dictionary<string, string?>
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
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
        {
            all[key] = value;
        }

        var data = ClientHarness.NewRoot();
        var server = await GameServer.StartAsync(new GameServerOptions
        {
            Port = 0,
            DataFolder = data,
            Configuration = new ConfigurationBuilder().AddInMemoryCollection(all).Build(),
        });
        var table = new MatchTable(server, data, NewClient(server, prefs), null) { Game = game };
        table.ToDashboard();
        return table;
    }

    /// <summary>Another game client, in its own host and context, signed in as a new guest on this table's server.</summary>
    public async Task<MatchTable> AddClientAsync(Action<PrefsWriter>? prefs = null)
    {
        await Task.Yield();
        var table = new MatchTable(Server, null, NewClient(Server, prefs), _group) { Game = Game };
        table.ToDashboard();
        return table;
    }

    private static ClientHarness NewClient(GameServer server, Action<PrefsWriter>? prefs) => new(new ClientSettings
    {
        connType = ConnectionType.ChooseServer,
        serverType = ServerType.Live,
        allserver = [server.BaseUrl.ToString(), "", ""],
    }, prefs: prefs, realSocket: true, screens: ScreenCatalog.RegisterAll);

    public string Screen => Client.Screen;

    /// <summary>Makes the client's context current until the result is disposed.</summary>
    public IDisposable Enter() => Client.Enter();

    /// <summary>Reads the game state of this client (one of several) between frames.</summary>
    public T Read<T>(Func<T> read) => Client.Context.Read(read);


    /// <summary>
    /// Steps the frames of every client on the server until <paramref name="condition"/> (read in this client's
    /// context) holds, this client's clock at most <see cref="SpeedUp"/> times ahead of real time; false after
    /// <paramref name="realSeconds"/>. <paramref name="eachFrame"/> runs after every round of frames.
    /// </summary>
    public bool Pump(Func<bool> condition, double realSeconds, Action? eachFrame = null)
    {
        using var scope = Client.Enter();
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

            foreach (var t in _group.ToArray())
            {
                t.Client.Host.VirtualClock.Advance(Frame);
                t.Client.Host.RunFrame();
            }

            eachFrame?.Invoke();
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

    public void Require(Func<bool> condition, double realSeconds, string what, Action? eachFrame = null) =>
        Assert.True(Pump(condition, realSeconds, eachFrame), what + "\n" + string.Join("\n", Client.Logged.TakeLast(40)));

    /// <summary>The match screen with its table built.</summary>
    public bool AtTable => Screen == "LudoPlay" && Read(() => GameManager.Inst is { ActivePlayerList.Count: > 0 } && LudoLoading.Inst is { IsOpen: false });

    public int OwnSeat => Read(() => GS.Inst.userinfo.Player_Seat);

    public Players OwnPanel => Read(() => GameManager.Inst.GetPlayerSetIndex(OwnSeat));

    /// <summary>Switches automatic play on with the own seat's button.</summary>
    public void AutoPlayOn()
    {
        Client.Host.Click(OwnPanel.autobutton!);
        Client.Host.StepFrames();
        Assert.True(Read(() => LudoMatchController.Inst.AutoTurn));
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
    public bool TokensStill() => Read(() => GameManager.Inst is { } gm && gm.ALLKUKARIS.Count > 0 &&
        gm.ALLKUKARIS.All(t => t.playerHome.way_Point.Concat(t.playerHome.home_point).Any(s => s.PlayerAdd.Contains(t))));

    /// <summary>Every token's step, by seat and token number.</summary>
    public Dictionary<int, int[]> Board() => Read(() =>
        GameManager.Inst.ActivePlayerList.ToDictionary(p => p.SeatIndex, p => p.PlayerHome!.All_player.Select(t => t.MovementStep).ToArray()));

    public async ValueTask DisposeAsync()
    {
        _group.Remove(this);
        Client.Dispose();
        if (_serverData != null)
        {
            await Server.DisposeAsync();
            ClientHarness.DeleteRoot(_serverData);
        }
    }

    private void ToDashboard()
    {
        Require(() => Screen == "Login" && !Client.LoadingShown, 20, "the login screen never showed");
        Client.Host.Click("Login/Buttons/Guest");
        Require(() => Screen == "GameSelection" && !Client.LoadingShown, 20, "no game selection after the guest sign-up");
        Settle(0.3);
        Client.Host.Click("GameSelection/" + (Game == "Tambola" ? "tambola" : Game));
        var dashboard = Game + "DashBoard";
        Require(() => Screen == dashboard && !Client.LoadingShown, 10, "no " + Game + " dashboard");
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
