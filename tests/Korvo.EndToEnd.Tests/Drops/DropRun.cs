/*
 * Breaks a client's connection at random moments of a match and requires that it comes back. Cut
 * picks a moment, waits for it, lets Drop break the connection in one of four ways, then waits
 * until the match reports the client back. Results add up in a DropStats shared by all matches of
 * a run, and the callers loop on its Drops count. The choices come from the Random passed in, so
 * adding or reordering draws changes what a given seed does.
 */
using System.Globalization;
using Korvo.Game.Core;
using Korvo.Platform.Headless;

namespace Korvo.EndToEnd.Tests.Drops;

/// <summary>Figures of a drop run.</summary>
public sealed class DropStats
{
    /// <summary>
    /// Each drop ends as either a rejoin or a match that ended meanwhile, so after Cut returns this
    /// equals Rejoins plus EndedWhileAway.
    /// </summary>
    public int Drops { get; set; }

    public int Rejoins { get; set; }

    public int EndedWhileAway { get; set; }

    public int Matches { get; set; }

    public int ChipChecks { get; set; }

    public Dictionary<string, int> ByMoment { get; } = [];

    public Dictionary<DropKind, int> ByKind { get; } = [];

    public override string ToString() =>
        $"drops {Drops}, rejoins {Rejoins}, ended while away {EndedWhileAway}, matches {Matches}, chip checks {ChipChecks}; "
        + string.Join(" ", ByKind.Select(k => k.Key + ":" + k.Value)) + "; " + string.Join(" ", ByMoment.Select(m => m.Key + ":" + m.Value));
}

/// <summary>Cuts a client's connection at seeded random moments of matches and checks it comes back each time.</summary>
public sealed class DropRun(Random random, DropStats stats)
{
    /// <summary>The count from an environment variable (a long local run), else the short CI count.</summary>
    public static int FromEnvironment(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;

    /// <summary>Drops the connection of <paramref name="match"/>'s client at random moments, up to <paramref name="max"/> times.</summary>
    public void Cut(IDropMatch match, int max)
    {
        var t = match.Table;
        // Counts attempts, not drops: a moment that does not come within its wait uses one up. Cut
        // may therefore make fewer than max drops, and the caller starts another match for the
        // rest.
        for (var i = 0; i < max && !match.Finished; i++)
        {
            var moment = match.Moments[random.Next(match.Moments.Count)];
            if (!match.WaitFor(moment, 30))
            {
                continue;
            }

            // Next(4) gives 0 to 3, the values of the four DropKind members; a new kind needs a
            // higher bound here.
            var kind = (DropKind)random.Next(4);
            // Taken before the drop, because a client may be back so quickly that a later mark
            // would already include the rejoin.
            var mark = match.RejoinMark();
            Drop(match, kind);
            stats.Drops++;
            stats.ByKind[kind] = stats.ByKind.GetValueOrDefault(kind) + 1;
            stats.ByMoment[moment] = stats.ByMoment.GetValueOrDefault(moment) + 1;
            // IsBack must also turn true for a match that ended while the client was away, since
            // Finished is looked at only afterwards.
            t.Require(() => match.IsBack(mark), 60, $"not back after a {kind} drop at the {moment} ({stats})");
            if (match.Finished)
            {
                stats.EndedWhileAway++;
                break;
            }

            stats.Rejoins++;
            // Being connected is not enough; the board must also be right after each rejoin.
            match.AssertBoard();
        }
    }

    private void Drop(IDropMatch match, DropKind kind)
    {
        var t = match.Table;
        switch (kind)
        {
            case DropKind.Server:
                // The account is read on the client's side first, then the session is closed on
                // the server's own loop, and the call blocks until that is done. A session already
                // gone is skipped.
                var account = t.Read(() => GS.Inst.userinfo.ID);
                t.Server.Context.Loop.InvokeAsync(() => t.Server.Context.Sessions.FindByAccount(account)?.Close()).GetAwaiter().GetResult();
                break;
            case DropKind.Client:
                t.Read(() =>
                {
                    SocketHandler.Inst.Close();
                    return 0;
                });
                break;
            case DropKind.Network:
                // From 1 up to just under 5 seconds.
                var away = 1 + (random.NextDouble() * 4);
                var reachable = t.Read(() =>
                {
                    var before = NetworkCheck.Reachability;
                    // Made unreachable before the socket closes, so that the reconnect that
                    // follows already finds no network. The previous check is handed back to be
                    // restored later.
                    NetworkCheck.Reachability = () => false;
                    SocketHandler.Inst.socket.Close();
                    return before;
                });
                t.Settle(away);
                // Checked while the network is still away, as the message is expected only then.
                Assert.Equal(NetworkCheck.NoInternetMessage, t.Read(() => LudoLoading.Inst?.text.Content));
                t.Read(() => NetworkCheck.Reachability = reachable);
                break;
            case DropKind.Minimize:
                var host = (HeadlessHost)t.Client.Host;
                host.SetPaused(true);
                // Stays minimized for 0.5 up to just under 3.5 seconds.
                t.Settle(0.5 + (random.NextDouble() * 3));
                host.SetPaused(false);
                break;
        }
    }
}
