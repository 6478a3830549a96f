using Korvo.Server.Accounts;
using Korvo.Server.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Game;

/// <summary>What a game module gets to work with. Everything here is used on the game thread unless it says otherwise.</summary>
public sealed class GameContext
{
    private readonly List<ITableDirectory> _tables = [];

    private readonly RequestQueue? _requests;
    private readonly ReadWorker? _reads;

    internal GameContext(RequestRouter router, SessionRegistry sessions, AccountStore accounts, GameLoop loop,
        ServerSettings settings, IConfiguration configuration, ILoggerFactory loggers, RequestQueue? requests = null,
        ReadWorker? reads = null)
    {
        _requests = requests;
        _reads = reads;
        Router = router;
        Sessions = sessions;
        Accounts = accounts;
        Loop = loop;
        Settings = settings;
        Configuration = configuration;
        Loggers = loggers;
        Prizes = new PrizeTable(settings.CommissionPercent, settings.Prizes!);
    }

    /// <summary>Register request handlers here: <c>Router.On("FTAJ", (session, data) => ...)</c>.</summary>
    public RequestRouter Router { get; }

    /// <summary>Sessions by account, sign-in and disconnect hooks.</summary>
    public SessionRegistry Sessions { get; }

    /// <summary>Accounts and chip movements (thread-safe).</summary>
    public AccountStore Accounts { get; }

    /// <summary>The game thread and its timers.</summary>
    public GameLoop Loop { get; }

    public TimeProvider Time => Loop.Time;

    public ServerSettings Settings { get; }

    /// <summary>The whole configuration, for a module's own section.</summary>
    public IConfiguration Configuration { get; }

    public ILoggerFactory Loggers { get; }

    /// <summary>Pot, commission and prizes per place from the settings.</summary>
    public PrizeTable Prizes { get; }

    /// <summary>
    /// Runs a database read off the game thread and <paramref name="then"/> with its result back on it, as part of
    /// the request <paramref name="code"/> of <paramref name="session"/>. The session's next requests wait until
    /// <paramref name="then"/> has run. Call from a handler (game thread).
    /// <code>
    /// ctx.ReadThen(session, "GAFL", () => ctx.Accounts.RecentlySeen(id, since, 50), list => session.Send("GAFL", ...));
    /// </code>
    /// </summary>
    public void ReadThen<T>(Session session, string code, Func<T> read, Action<T> then)
    {
        _requests?.Pause(session);
        _ = (_reads?.Run(read) ?? Task.Run(read)).ContinueWith(
            done => Loop.Post(() =>
            {
                try
                {
                    Router.Continue(session, code, () => then(done.IsCompletedSuccessfully ? done.Result
                        : throw done.Exception?.InnerException ?? new OperationCanceledException("server stopping")));
                }
                finally
                {
                    _requests?.Resume(session);
                }
            }),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Adds a source of running tables for the sign-up reply.</summary>
    public void AddTableDirectory(ITableDirectory directory) => _tables.Add(directory);

    /// <summary>The running table the account is seated at, asking each directory in turn.</summary>
    public RunningTable? FindRunningTable(string accountId)
    {
        foreach (var t in _tables)
        {
            if (t.FindRunningTable(accountId) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>True while the account sits at a table of any module.</summary>
    public bool IsSeated(string accountId) => _tables.Any(t => t.IsSeated(accountId));

    /// <summary>True while the account plays a started match of a module other than <paramref name="except"/>.</summary>
    public bool IsPlayingElsewhere(string accountId, ITableDirectory except) =>
        _tables.Any(t => !ReferenceEquals(t, except) && t.IsPlaying(accountId));

    /// <summary>Gives up the account's waiting seats in every module but <paramref name="except"/>, which seats it now.</summary>
    public void GiveUpWaitingSeatsElsewhere(string accountId, ITableDirectory except)
    {
        foreach (ITableDirectory t in _tables)
        {
            if (!ReferenceEquals(t, except))
            {
                t.GiveUpWaitingSeat(accountId);
            }
        }
    }

    /// <summary>Accounts the account played with, most recent first, over every module (each once). Reads the database: call it off the game thread.</summary>
    public IReadOnlyList<string> PlayedWith(string accountId) =>
        [.. _tables.SelectMany(t => t.PlayedWith(accountId)).Distinct(StringComparer.Ordinal)];
}
