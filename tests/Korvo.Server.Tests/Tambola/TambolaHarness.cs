/*
 * Lets tests drive the Tambola service directly, without network or real waiting. TambolaHarness
 * wires the service to a virtual clock, a seeded random source, a recorder for outgoing messages
 * and a real account store. A test creates accounts with Person, sends requests under their ids,
 * moves the clock, and reads the results from Outbound, the tables or the store. Time at the
 * tables passes only when the test advances the clock, so the same seed and steps give the same
 * match.
 */
using System.Text.Json.Nodes;
using Korvo.Server.Accounts;
using Korvo.Server.Ludo.Tables;
using Korvo.Server.Tambola;
using Korvo.Server.Tambola.Tables;
using Korvo.Server.Tests.Support;
using Korvo.Tambola;
using Microsoft.Extensions.Logging.Abstractions;

namespace Korvo.Server.Tests.Tambola;

internal sealed record TambolaEvent(string Account, string En, JsonObject Data);

internal sealed class TambolaRecorder : ITambolaOutbound
{
    public List<TambolaEvent> Events { get; } = [];

    /// <summary>
    /// Called in the middle of the service's own sending, so a handler that sends requests
    /// re-enters the service at that point.
    /// </summary>
    public Action<TambolaEvent>? OnSend { get; set; }

    public void Send(string accountId, string en, JsonObject data)
    {
        var e = new TambolaEvent(accountId, en, data);
        // Recorded before the callback runs, so messages caused by the callback come after this
        // one in the list.
        Events.Add(e);
        OnSend?.Invoke(e);
    }

    /// <summary>
    /// Evaluated lazily over the live list. Copy the result before sending more requests while
    /// looping over it, or the enumeration fails.
    /// </summary>
    public IEnumerable<JsonObject> To(string account, string en) => Events.Where(e => e.Account == account && e.En == en).Select(e => e.Data);

    /// <summary>
    /// Throws when no such message was sent, which makes a missing message fail the test by itself.
    /// </summary>
    public JsonObject Last(string account, string en) => To(account, en).Last();

    public int Count(string en) => Events.Count(e => e.En == en);
}

/// <summary>The Tambola service on a virtual clock, with recorded events and the real chips store in a temporary folder.</summary>
internal sealed class TambolaHarness : IDisposable
{
    private readonly string folder = TestServer.NewFolder();

    public TambolaHarness(TambolaSettings? settings = null, int seed = 11)
    {
        // Settings given by a test replace those of Fast entirely; the two are not merged.
        Settings = (settings ?? Fast()).ApplyDefaults();
        // The store runs on system time, and only the tables follow the virtual clock.
        Accounts = AccountStore.Open(Path.Combine(folder, "t.db"), TimeProvider.System, NullLogger.Instance);
        Context = new TambolaContext(Clock, Outbound, new AccountTambolaLedger(Accounts), new SeededRandomSource(seed), Settings, 10, NullLogger.Instance);
        Service = new TambolaService(Context);
    }

    public VirtualLudoClock Clock { get; } = new();

    public TambolaRecorder Outbound { get; } = new();

    public AccountStore Accounts { get; }

    public TambolaSettings Settings { get; }

    public TambolaContext Context { get; }

    public TambolaService Service { get; }

    /// <summary>
    /// Holds only accounts made by Person, so sending for another id, such as a bot's, throws.
    /// </summary>
    private readonly Dictionary<string, TambolaPlayer> players = [];

    /// <summary>A new account with that many chips; returns its id.</summary>
    public string Person(string name, long chips = 10_000)
    {
        // The device id is derived from the name, so use a different name for each person in a
        // test.
        Account a = Accounts.Create("guest", name, "dev-" + name, chips);
        players[a.Id] = new TambolaPlayer(a.Id, name, "pic/" + name, "guest");
        return a.Id;
    }

    /// <summary>
    /// Exceptions from the service go straight to the test, with no router in between to catch
    /// them.
    /// </summary>
    public bool Send(string account, string en, JsonObject? data = null) => Service.Handle(players[account], en, data ?? []);

    public void Buy(string account, int tickets, string mode = "normal") =>
        Send(account, "FTAJT", new JsonObject { ["ticket"] = tickets, ["bv"] = tickets * 1000, ["mode"] = mode });

    public TambolaTable TableOf(string account) => Service.TableOf(account) ?? throw new InvalidOperationException("no table");

    /// <summary>
    /// The limit is in virtual seconds, so an hour costs little real time. The result has to be
    /// asserted, as false means the condition was not met.
    /// </summary>
    public bool RunUntil(Func<bool> done, double seconds = 3600) => Clock.RunUntil(done, TimeSpan.FromSeconds(seconds));

    /// <summary>The tickets the player got in "GTIT", as the client reads them.</summary>
    public List<Ticket> TicketsOf(string account)
    {
        JsonObject gtit = Outbound.Last(account, "GTIT");
        JsonObject own = gtit["pi"]!.AsArray().Select(p => p!.AsObject()).Single(p => (int)p["si"]! == (int)gtit["si"]!);
        return [.. own["ticketsNo"]!.AsArray().Select(t => Ticket.FromRows(t!.AsArray().Select(r => (IReadOnlyList<int>)r!.AsArray().Select(n => (int)n!).ToList()).ToList()))];
    }

    public long Chips(string account) => Accounts.GetChips(account);

    /// <summary>Round numbers: a call every second, bots claim 0.1–0.5 s after the call.</summary>
    public static TambolaSettings Fast() => new()
    {
        WaitSeconds = 5,
        StartPauseSeconds = 1,
        CallSeconds = 1,
        BlitzCallSeconds = 1,
        BotClaimMinSeconds = 0.1,
        BotClaimMaxSeconds = 0.5,
        ResultKeepSeconds = 30,
    };

    public void Dispose()
    {
        // The service goes first, because stopping a running match refunds its fees and needs the
        // store open. Tests may have called Shutdown already, so it has to bear a second call.
        Service.Shutdown();
        Accounts.Dispose();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
