/*
 * Serves Ludo requests by keeping two indexes, open tables by id and accounts by the table they
 * sit at. Handle deals with finding, creating, joining and declining itself and passes the other
 * codes to the table mapped to the player. A public join runs through FindTableAndJoin, which
 * validates, leaves an old table, checks the balance, picks or opens a table and calls Join.
 * Tables report back through ILudoTableHost, where Released and Closed take entries out again.
 * Nothing locks the indexes, so calls must stay on one thread.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Korvo.Server.Ludo.Rules;
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Ludo.Tables;

/// <summary>
/// Public Ludo matchmaking and the routing of match requests to the player's table.
/// Runs on the game loop like the tables it owns.
/// </summary>
public sealed partial class LudoService : ILudoTableHost
{
    /// <summary>Request codes handled here.</summary>
    public static readonly IReadOnlySet<string> RequestCodes =
        new HashSet<string>(StringComparer.Ordinal) {
            "FTAJ", "RJT", "GGML", "RC", "MUK", "UADR", "SMIT", "SEMOJI", "LT", "CPT", "JFPT", "PLAYL", "RFPT",
        };

    private readonly LudoContext ctx;
    private readonly Dictionary<string, LudoTable> tables = new(StringComparer.Ordinal);
    /// <summary>
    /// An account maps to one table at a time. Bots that a table seats for itself get no entry
    /// here.
    /// </summary>
    private readonly Dictionary<string, LudoTable> byAccount = new(StringComparer.Ordinal);

    public LudoService(LudoContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        ctx = context;
        playedWith = context.PlayedWith ?? new MemoryPlayedWith(PlayedWithLimit);
    }

    public IReadOnlyCollection<LudoTable> Tables => tables.Values;

    public LudoTable? TableOf(string accountId) => byAccount.GetValueOrDefault(accountId);

    /// <summary>The table a signed-in player should be taken back to: a started match, or a decided one still kept.</summary>
    public bool TryGetRunningTable(string accountId, out string tableId, out string gameType)
    {
        // Leaving removes the mapping, so a player who walked out of a match is not led back,
        // while one who merely lost the connection still is.
        if (byAccount.TryGetValue(accountId, out LudoTable? table) && table.State is not LudoTableState.Waiting)
        {
            tableId = table.Id;
            gameType = table.GameType;
            return true;
        }
        tableId = gameType = "";
        return false;
    }

    /// <summary>Handles one request; false when the code is not a Ludo request or the player has no table for it.</summary>
    public bool Handle(LudoPlayer player, string en, JsonObject? data)
    {
        ArgumentNullException.ThrowIfNull(player);
        // These four codes work without a current table, so they are answered before the lookup
        // that the remaining codes depend on.
        switch (en)
        {
            case "FTAJ":
                FindTableAndJoin(player, data);
                return true;
            case "CPT":
                CreatePrivate(player, data);
                return true;
            case "JFPT":
                JoinPrivate(player, data);
                return true;
            case "RFPT":
                DeclineInvitation(player, data);
                return true;
        }
        if (!RequestCodes.Contains(en))
        {
            return false;
        }
        if (!byAccount.TryGetValue(player.AccountId, out LudoTable? table))
        {
            if (en == "LT")
            {
                // Sent from the lobby whenever a table might be left behind: harmless without one.
                Log.LeaveWithoutTable(ctx.Logger, player.AccountId);
                return false;
            }
            // Returns true although nothing was done: the code belongs to Ludo, so the caller
            // should not take it for an unknown request.
            Log.NoTable(ctx.Logger, player.AccountId, en);
            return true;
        }
        switch (en)
        {
            case "RC": table.RequestRoll(player.AccountId, data); break;
            case "MUK": table.RequestMove(player.AccountId, data); break;
            case "UADR": table.RequestAuto(player.AccountId, data); break;
            case "SMIT": table.RequestChat(player.AccountId, data); break;
            case "SEMOJI": table.RequestEmoji(player.AccountId, data); break;
            case "RJT": table.RequestRejoin(player.AccountId); break;
            case "GGML": table.RequestResult(player.AccountId); break;
            case "LT": table.Leave(player.AccountId); break;
            case "PLAYL": StartPrivate(player, table, data); break;
        }
        return true;
    }

    /// <summary>The account's last connection closed.</summary>
    public void Disconnected(string accountId)
    {
        if (byAccount.TryGetValue(accountId, out LudoTable? table))
        {
            table.Disconnected(accountId);
        }
    }

    /// <summary>Closes every table; fees of matches still running are refunded.</summary>
    public void Shutdown()
    {
        // Works on a copy, because Close calls back into Closed, which removes the table from this
        // dictionary.
        foreach (LudoTable table in tables.Values.ToList())
        {
            table.Close();
        }
    }

    private void FindTableAndJoin(LudoPlayer player, JsonObject? data)
    {
        // Size must be 2 or 4, and the fee must be 0 or one of the configured fees; with no fee
        // list only 0 passes. A bad field drops the request with a log entry and no reply.
        if (!LudoJson.TryInt(data, "ms", out int size) || size is not (2 or 4)
            || !LudoJson.TryLong(data, "bv", out long fee) || (fee != 0 && !(ctx.Settings.Fees ?? []).Contains(fee)))
        {
            Log.BadJoin(ctx.Logger, player.AccountId, data?.ToJsonString() ?? "null");
            return;
        }
        // A missing or unknown colour is no error: it becomes null, meaning any colour will do.
        LudoColor? wanted = LudoJson.TryString(data, "token", out string token) && LudoColors.TryParse(token, out LudoColor c)
            ? c
            : null;
        bool teamup = LudoJson.TryBool(data, "is_teamup", out bool t) && t && size == 4;
        if (byAccount.TryGetValue(player.AccountId, out LudoTable? current))
        {
            if (current.State is LudoTableState.Starting or LudoTableState.Playing)
            {
                Log.AlreadyPlaying(ctx.Logger, player.AccountId, current.Id);
                ctx.Outbound.Send(player.AccountId, "WC", new JsonObject { ["msg"] = "You are already playing a match." });
                return;
            }
            // Here the old table is waiting or already decided. Leaving it runs Released, which
            // clears the mapping, and closes a waiting table that has no human left.
            current.Leave(player.AccountId);
        }
        if (fee > 0 && ctx.Ledger.Balance(player.AccountId) < fee)
        {
            ctx.Outbound.Send(player.AccountId, "IC", []);
            return;
        }
        LudoTable table = FindWaiting(size, fee, teamup, wanted) ?? Open(size, fee, teamup);
        ctx.SeatingElsewhereGivenUp(player.AccountId);
        // Must be set before Join. Join can fill the table and start the match at once, and a
        // failed or unpaid start calls Released; mapping the account afterwards would leave it
        // tied to a table it no longer sits at.
        byAccount[player.AccountId] = table;
        table.Join(player, wanted);
    }

    private LudoTable? FindWaiting(int size, long fee, bool teamup, LudoColor? wanted)
    {
        // A free game is never shared: each request opens its own table, which bots then fill.
        if (fee == 0)
        {
            return null;
        }
        List<LudoTable> open = tables.Values
            .Where(t => t.State == LudoTableState.Waiting && !t.IsFull && t.Size == size && t.Fee == fee
                && t.Teamup == teamup && t.GameType == LudoTable.NormalType && !t.IsPrivate && t.HumanCount > 0)
            .ToList();
        // The colour is a preference, not a condition. If red is wanted and taken at the first
        // table but free at the second, the second is chosen; if no table has it free, the first
        // open one is.
        return open.FirstOrDefault(t => wanted is null || t.IsColorFree(wanted.Value)) ?? open.FirstOrDefault();
    }

    private LudoTable Open(int size, long fee, bool teamup, string? roomCode = null)
    {
        // Twelve random bytes give an id of 24 hex characters. A room code makes the table
        // private, and such a table is opened without team play.
        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        var table = roomCode is null
            ? new LudoTable(ctx, this, id, size, fee, teamup)
            : new LudoTable(ctx, this, id, size, fee, gameType: LudoTable.PrivateType) { RoomCode = roomCode };
        tables[id] = table;
        return table;
    }

    void ILudoTableHost.Released(LudoTable table, string accountId)
    {
        // Compares the table as well as the account, so a release from an earlier table cannot
        // erase the mapping to the one the player has joined since.
        if (byAccount.TryGetValue(accountId, out LudoTable? current) && current == table)
        {
            byAccount.Remove(accountId);
        }
    }

    void ILudoTableHost.Closed(LudoTable table) => tables.Remove(table.Id);

    void ILudoTableHost.Started(LudoTable table) => RecordPlayedTogether(table);

    private static partial class Log
    {
        [LoggerMessage(Level = LogLevel.Warning, Message = "{Event} from {Account} ignored: no Ludo table")]
        public static partial void NoTable(ILogger logger, string account, string @event);

        [LoggerMessage(Level = LogLevel.Debug, Message = "LT from {Account}: no Ludo table")]
        public static partial void LeaveWithoutTable(ILogger logger, string account);

        [LoggerMessage(Level = LogLevel.Warning, Message = "FTAJ from {Account} ignored: bad fields {Data}")]
        public static partial void BadJoin(ILogger logger, string account, string data);

        [LoggerMessage(Level = LogLevel.Warning, Message = "FTAJ from {Account} refused: already playing at {Table}")]
        public static partial void AlreadyPlaying(ILogger logger, string account, string table);
    }
}
