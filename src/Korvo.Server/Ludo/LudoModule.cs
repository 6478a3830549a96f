using System.Text.Json.Nodes;
using Korvo.Server.Game;
using Korvo.Server.Ludo.Tables;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace Korvo.Server.Ludo;

/// <summary>
/// The Ludo tables on the server: registers the match and private-room requests (room-code joins rate-limited
/// per connection), names a seated player's table in the sign-up reply, plays for players whose connection
/// closed, and refunds unfinished matches when the server stops.
/// </summary>
public sealed class LudoModule(IOptions<LudoSettings> options) : IGameModule, ITableDirectory, IDisposable
{
    /// <summary>The refusal of a Ludo sign-up while the player plays a match of another game.</summary>
    public const string BusyElsewhere = "You are already playing a match in another game. Finish it first.";

    private GameContext ctx = null!;
    private ILogger log = NullLogger.Instance;
    private LudoService service = null!;
    private LudoJoinLimit joinLimit = null!;

    public LudoService Service => service;

    public void Register(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        ctx = context;
        LudoSettings settings = options.Value;
        log = context.Loggers.CreateLogger("Korvo.Server.Ludo");
        if (settings.DiceSeed is int seed)
        {
            log.LogWarning("Ludo dice and bots are seeded ({Seed}): every match with this seed rolls the same", seed);
        }

        var ludo = new LudoContext(
            new LoopClock(context.Loop),
            new SessionOutbound(context.Sessions),
            new AccountLedger(context.Accounts),
            context.Prizes,
            settings.DiceSeed is int diceSeed ? new SeededDice(diceSeed) : new CryptoDice(),
            settings,
            log,
            settings.DiceSeed is int botSeed ? new Random(botSeed) : new Random(),
            new AccountPlayedWith(context.Accounts, LudoService.PlayedWithLimit, log))
        {
            SeatingElsewhereGivenUp = accountId => context.GiveUpWaitingSeatsElsewhere(accountId, this),
        };
        service = new LudoService(ludo);
        joinLimit = new LudoJoinLimit(settings, context.Time, log);
        foreach (string code in LudoService.RequestCodes.Append("IFPT"))
        {
            context.Router.On(code, (session, data) => Handle(code, session, data));
        }
        context.Sessions.Disconnected += OnDisconnected;
        context.AddTableDirectory(this);
    }

    private void Handle(string code, Session session, JsonObject data)
    {
        string accountId = session.AccountId!;
        // The sign-up's snapshot: no database read on the game thread for each move.
        var account = session.SignedInAs is { } known && known.Id == accountId ? known : ctx.Accounts.Get(accountId);
        if (account is null)
        {
            return;
        }
        var player = new LudoPlayer(account.Id, account.Name, account.ProfilePicture, account.LoginType);
        if (code == "JFPT" && !joinLimit.Allow(session))
        {
            session.Send("WC", new JsonObject { ["msg"] = LudoJoinLimit.Refusal });
            return;
        }
        if (code is "FTAJ" or "CPT" or "JFPT" && ctx.IsPlayingElsewhere(accountId, this))
        {
            // One match at a time: a second one would be played for the player by the server, chips at stake.
            log.LogInformation("{Code} from {Account} refused: playing a match of another game", code, accountId);
            session.Send("WC", new JsonObject { ["msg"] = BusyElsewhere });
            return;
        }
        if (code == "IFPT")
        {
            service.Invite(player, data, FindInvitee(data));
            return;
        }
        service.Handle(player, code, data);
    }

    private LudoInvitee? FindInvitee(JsonObject data)
    {
        string id = data.GetStringOr("RuId", "").Trim();
        if (id.Length == 0 || ctx.Accounts.Get(id) is not { } invitee)
        {
            return null;
        }
        return new LudoInvitee(invitee.Id, invitee.Name, ctx.Sessions.IsOnline(invitee.Id));
    }

    private void OnDisconnected(Session session)
    {
        if (session.AccountId is { } accountId && ctx.Sessions.FindByAccount(accountId) is null)
        {
            service.Disconnected(accountId);
        }
    }

    public RunningTable? FindRunningTable(string accountId) =>
        service.TryGetRunningTable(accountId, out string id, out string gameType) ? new RunningTable(id, gameType) : null;

    public bool IsSeated(string accountId) => service.IsSeated(accountId);

    public void GiveUpWaitingSeat(string accountId) => service.GiveUpWaitingSeat(accountId);

    public IReadOnlyList<string> PlayedWith(string accountId) => service.PlayedWith(accountId);

    public void Dispose()
    {
        ctx.Sessions.Disconnected -= OnDisconnected;
        service.Shutdown();
    }
}
