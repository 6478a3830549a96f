/*
 * Builds a running Tambola screen without a window and gives tests short ways to send it events,
 * call numbers, tap cells and read what the client sent. The constructor enters the client
 * context, adds the global components, fills the GS state and only then loads the screen, which
 * reads that state. Ev hands events straight to the receiver, while client requests end up in
 * Socket. Dispose takes everything down in reverse, so each test must dispose its fixture.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Korvo.Client.Tests.Ludo;
using Korvo.Game.Screens;
using Korvo.Game.Tambola.Match;
using Korvo.Game.Tambola.Tickets;
using Korvo.Platform.Headless;
using Korvo.Platform.Scene;
using Korvo.Platform.Services;

namespace Korvo.Client.Tests.Tambola;

/// <summary>
/// The real "TambolaPlay" screen on a headless host with the dispatcher, the own tickets stored as "GTIT" leaves
/// them, and a socket that records requests; events go to <see cref="SocketEventReceiver.ReceiveData"/>.
/// </summary>
internal sealed class TambolaScreenFixture : IDisposable
{
    /// <summary>
    /// Tickets, rows, cells; 0 is a blank. Each row has five numbers and no number is on two
    /// tickets, so a mark or a tap belongs to exactly one ticket. Tests repeat these values as
    /// literals, so a change here breaks them.
    /// </summary>
    public static readonly int[][][] Tickets =
    [
        [[0, 12, 0, 35, 47, 0, 63, 0, 88], [4, 0, 21, 0, 0, 56, 0, 72, 90], [0, 17, 29, 0, 41, 0, 68, 0, 83]],
        [[2, 0, 24, 0, 43, 0, 61, 75, 0], [0, 15, 0, 38, 0, 52, 0, 77, 86], [9, 19, 0, 39, 0, 58, 0, 0, 89]],
        [[0, 11, 26, 0, 45, 0, 66, 0, 81], [5, 0, 0, 33, 49, 0, 69, 78, 0], [7, 0, 28, 0, 0, 59, 0, 79, 87]],
    ];

    /// <summary>
    /// A new folder for each fixture keeps stored data from leaking between tests.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvo-tambola-tests", Guid.NewGuid().ToString("N"));
    private readonly IDisposable _scope;

    /// <param name="server">Set up before the screen loads (an answering socket, say).</param>
    public TambolaScreenFixture(int tickets = 1, string mode = "normal", int seat = 0, bool rejoin = false, Action<TambolaScreenFixture>? server = null)
    {
        Host = new HeadlessHost(new MemorySpriteLibrary());
        Services = PlatformServices.CreateForTests(_root, Host.MainThread, new PlatformServicesOptions { ForcedInternet = true });
        // The factory hands out the same socket however often it is asked, so requests from before
        // and after a reconnect are found in one place.
        Context = new ClientContext(Host, Services) { SocketFactory = _ => Socket };
        _scope = Context.Enter();
        var holder = Host.CreateObject("GlobalObjects");
        // The holder must outlive the screen load below, or the components and the state set on
        // them would go with the old screen.
        Host.DontDestroyOnLoad(holder);
        holder.AddComponent<GS>();
        holder.AddComponent<SocketHandler>();
        holder.AddComponent<SocketEventManager>();
        holder.AddComponent<SocketEventReceiver>();
        Host.Screens.Register(new TambolaPlayScreen());
        Host.StepFrames(1);
        var gs = GS.Inst;
        gs.userinfo.ID = "me";
        gs.userinfo.Player_Seat = seat;
        gs.ticketNumber = tickets;
        gs.modeValue = mode;
        gs.isCanRejoin = rejoin;
        // A rejoining client starts without tickets; they must come from "RJTT" or from the server
        // callback.
        if (!rejoin)
        {
            TambolaTableEvents.StoreTickets(TicketsJson(tickets));
        }

        // Runs after the default state is set, so the callback can override it, and before the
        // load, so its socket answers the screen's first request.
        server?.Invoke(this);
        Host.Screens.LoadScreenImmediate(TambolaPlayScreen.ScreenName);
        Host.StepFrames(2);
    }

    public HeadlessHost Host { get; }

    public PlatformServices Services { get; }

    public ClientContext Context { get; }

    public TestSocket Socket { get; } = new();

    public TambolaMatchController Mc => TambolaMatchController.Inst!;

    /// <summary>
    /// Parses a new array at each call, which matters because a JsonNode can have only one parent.
    /// A count above three gives all three tickets.
    /// </summary>
    public static JsonArray TicketsJson(int count) =>
        JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(Tickets.Take(count)))!.AsArray();

    /// <summary>
    /// Tickets count from 1, and any number other than 1 or 2 gives the third.
    /// </summary>
    public TicketControllerBase TicketOf(int n) => n switch
    {
        1 => TicketController.Inst!,
        2 => TicketController1.Inst!,
        _ => TicketController2.Inst!,
    };

    public WinningController PanelOf(int n) => TicketOf(n).ticketWinPrefab!.GetComponent<WinningController>()!;

    /// <summary>
    /// Single throws when the number is not on that ticket, so a wrong number in a test fails at
    /// once.
    /// </summary>
    public Game.Tambola.Tickets.Ticket Cell(int ticket, int number) =>
        TicketOf(ticket).Node.GetComponentsInChildren<Game.Tambola.Tickets.Ticket>(includeInactive: true).Single(c => c.Number == number);

    /// <summary>
    /// The data is pasted in as raw JSON: Ev("LTT", "{\"si\":1}") delivers
    /// {"en":"LTT","data":{"si":1}}.
    /// </summary>
    public void Ev(string en, string data) =>
        SocketEventReceiver.Inst.ReceiveData(JsonNode.Parse("{\"en\":\"" + en + "\",\"data\":" + data + "}")!.AsObject());

    /// <summary>
    /// Kept across separate Call calls, because "open_seq" carries the whole history: Call(12) and
    /// then Call(35) send [12] and [12,35].
    /// </summary>
    private readonly List<int> _called = [];

    /// <summary>Calls numbers one by one as the server does.</summary>
    public void Call(params int[] numbers)
    {
        foreach (var n in numbers)
        {
            _called.Add(n);
            Ev("CN", "{\"no\":" + n + ",\"open_seq\":[" + string.Join(",", _called) + "]}");
        }
    }

    /// <summary>Taps the cells of these numbers on a ticket (through the cell's button).</summary>
    public void Tap(int ticket, params int[] numbers)
    {
        foreach (var n in numbers)
        {
            Cell(ticket, n).Node.GetComponent<Button>()!.Press();
            Host.Advance(0.8);
        }
    }

    public IEnumerable<JsonObject> Sent(string code) => Socket.Sent(code);

    /// <summary>
    /// These nodes are hidden by a zero scale and not by being inactive, so ActiveSelf would not
    /// tell. Null counts as not shown.
    /// </summary>
    public static bool Shown(Node? node) => node != null && node.LocalScale != Vector3.Zero;

    public void Dispose()
    {
        // Copied to an array first, since destroying a node changes the collection being walked.
        // The nodes go while the context is still entered.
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
