using System.Text.Json.Nodes;
using Korvo.Server.Game;
using Korvo.Server.Ludo;
using Korvo.Server.Tambola.Tables;
using Korvo.Tambola;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Korvo.Server.Tambola;

/// <summary>
/// The Tambola tables on the server: registers the Tambola requests, names a player's running table in the sign-up
/// reply, keeps the seats of players whose connection closed, and refunds unfinished matches when the server stops.
/// "RJT" from a player without a Tambola table goes on to the handler registered before (Ludo's).
/// </summary>
public sealed class TambolaModule(IOptions<TambolaSettings> options) : IGameModule, ITableDirectory, IDisposable
{
    private GameContext ctx = null!;
    private TambolaService service = null!;

    public TambolaService Service => service;

    public void Register(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        ctx = context;
        TambolaSettings settings = options.Value;
        ILogger log = context.Loggers.CreateLogger("Korvo.Server.Tambola");
        if (settings.Seed is int seed)
        {
            log.LogWarning("Tambola tickets, calls and bots are seeded ({Seed}): every match with this seed deals the same", seed);
        }
        var tambola = new TambolaContext(
            new LoopClock(context.Loop),
            new TambolaSessionOutbound(context.Sessions),
            new AccountTambolaLedger(context.Accounts),
            settings.Seed is int s ? new SeededRandomSource(s) : new SecureRandomSource(),
            settings,
            context.Settings.CommissionPercent,
            log)
        {
            BusyElsewhere = accountId => context.FindRunningTable(accountId) is { GameType: not TambolaTable.GameType },
            SeatingElsewhereGivenUp = accountId => context.GiveUpWaitingSeatsElsewhere(accountId, this),
        };
        service = new TambolaService(tambola);
        foreach (string code in TambolaService.RequestCodes)
        {
            // "RJT" and "RFPT" are shared with Ludo: what is not Tambola's goes on to the earlier handler.
            RequestHandler? earlier = context.Router.Find(code);
            context.Router.On(code, (session, data) =>
            {
                if (!Handle(code, session, data) && earlier is not null)
                {
                    earlier(session, data);
                }
            });
        }
        context.Sessions.Disconnected += OnDisconnected;
        context.AddTableDirectory(this);
    }

    private bool Handle(string code, Session session, JsonObject data)
    {
        var account = ctx.Accounts.Get(session.AccountId!);
        if (account is null)
        {
            return true;
        }
        return service.Handle(new TambolaPlayer(account.Id, account.Name, account.ProfilePicture, account.LoginType), code, data);
    }

    private void OnDisconnected(Session session)
    {
        if (session.AccountId is { } accountId && ctx.Sessions.FindByAccount(accountId) is null)
        {
            service.Disconnected(accountId);
        }
    }

    public RunningTable? FindRunningTable(string accountId) =>
        service.RunningTableOf(accountId) is { } table ? new RunningTable(table.Id, TambolaTable.GameType) : null;

    public bool IsPlaying(string accountId) => service.IsPlaying(accountId);

    public void GiveUpWaitingSeat(string accountId) => service.GiveUpWaitingSeat(accountId);

    public void Dispose()
    {
        ctx.Sessions.Disconnected -= OnDisconnected;
        service.Shutdown();
    }
}
