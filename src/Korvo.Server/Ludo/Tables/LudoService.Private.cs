/*
 * Opens, fills and starts private rooms by checking request fields and then calling on LudoTable.
 * Creating and joining run their checks first and only then give up the old seat, map the account
 * in byAccount and call Join, so a refused request changes no seating. Invite stores an entry in
 * invitations and sends it; AcceptInvitation later consumes it by table id, while
 * DeclineInvitation marks it by invitation id. Requests with bad fields are logged, and refusals
 * meant for the player go out through Refuse.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Korvo.Server.Ludo.Rules;
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Ludo.Tables;

/// <summary>
/// Private rooms: "CPT" opens one under the creator's room code, "JFPT" seats a joiner by the code or by an
/// accepted invitation (whose table id travels in "token"), "PLAYL" starts it, "IFPT" invites and "RFPT" declines.
/// Refusals are "WC" with the text to show. Also remembers who played with whom, for the friends list.
/// </summary>
public sealed partial class LudoService
{
    /// <summary>Co-players remembered per account (most recent first).</summary>
    public const int PlayedWithLimit = 50;

    /// <summary>
    /// Keyed by invitation id. A declined or expired entry stays until a newer invitation to the
    /// same table replaces it or DropOldInvitations sweeps it, so a late answer can still be
    /// explained.
    /// </summary>
    private readonly Dictionary<string, LudoInvitation> invitations = new(StringComparer.Ordinal);
    private readonly ILudoPlayedWith playedWith;

    /// <summary>The accounts this one played a started match with, most recent first. Any thread.</summary>
    public IReadOnlyList<string> PlayedWith(string accountId) => playedWith.Recent(accountId);

    /// <summary>True while the account sits at a table (waiting, playing or decided and kept).</summary>
    public bool IsSeated(string accountId) => byAccount.ContainsKey(accountId);

    private void CreatePrivate(LudoPlayer player, JsonObject? data)
    {
        // The fee must be one of the configured Fees; with none configured, no room can be opened.
        // Passing these tests also proves data is not null, which the later data! relies on.
        if (!LudoJson.TryInt(data, "ms", out int size) || size is not (2 or 3 or 4)
            || !LudoJson.TryLong(data, "bv", out long fee) || !(ctx.Settings.Fees ?? []).Contains(fee)
            || !LudoJson.TryString(data, "rn", out string rawCode))
        {
            Log.BadRequest(ctx.Logger, "CPT", player.AccountId, data?.ToJsonString() ?? "null");
            return;
        }
        // TryString strips outer spaces and then quotes, so this second trim removes spaces that
        // stood inside the quotes. Upper-casing makes "ab12c" and "AB12C" the same room.
        string code = rawCode.Trim().ToUpperInvariant();
        if (!RoomCode().IsMatch(code))
        {
            Log.BadRequest(ctx.Logger, "CPT", player.AccountId, data!.ToJsonString());
            Refuse(player, "The room code must be 5 letters or digits.");
            return;
        }
        // IsPlaying has already sent the refusal when it returns true.
        if (IsPlaying(player))
        {
            return;
        }
        // Only waiting rooms block a code, so it can be used again once the match under it has
        // started.
        if (WaitingRoom(code) is not null)
        {
            Log.CodeInUse(ctx.Logger, player.AccountId, code);
            Refuse(player, "The room code " + code + " is already in use. Please create the room again.");
            return;
        }
        if (ctx.Ledger.Balance(player.AccountId) < fee)
        {
            Refuse(player, "You don't have enough chips for the entry fee of " + Amount(fee) + ".");
            return;
        }
        // Reached only after the last check, because from here the player loses the seat held so
        // far.
        LeaveWaiting(player);
        ctx.SeatingElsewhereGivenUp(player.AccountId);
        LudoTable table = Open(size, fee, teamup: false, roomCode: code);
        byAccount[player.AccountId] = table;
        table.Join(player, Colour(data));
        table.StartRoomCountdown(ctx.Settings.PrivateRoomSeconds);
    }

    private void JoinPrivate(LudoPlayer player, JsonObject? data)
    {
        LudoJson.TryString(data, "token", out string token);
        token = token.Trim();
        LudoTable? table;
        // The token field has two uses: a colour name is the wanted colour for a join by code, and
        // any other non-empty text is taken as the table id of an invitation.
        if (token.Length > 0 && !LudoColors.TryParse(token, out _))
        {
            table = AcceptInvitation(player, token);
        }
        else
        {
            LudoJson.TryString(data, "code", out string raw);
            string code = raw.Trim().ToUpperInvariant();
            if (code.Length == 0)
            {
                Refuse(player, "Please enter a room code.");
                return;
            }
            // A waiting room wins over a started one with the same code. The started one is looked
            // up only so that CanSeat can say the match has begun instead of reporting an unknown
            // code.
            table = WaitingRoom(code) ?? tables.Values.FirstOrDefault(t => t.RoomCode == code && t.State != LudoTableState.Closed);
            if (table is null)
            {
                Log.UnknownCode(ctx.Logger, player.AccountId, code);
                Refuse(player, "There is no room with the code " + code + ". Please check the code.");
                return;
            }
        }
        // A null table here means AcceptInvitation refused and has already told the player.
        if (table is null || !CanSeat(player, table))
        {
            return;
        }
        LeaveWaiting(player);
        ctx.SeatingElsewhereGivenUp(player.AccountId);
        byAccount[player.AccountId] = table;
        // An invitation's token is no colour, so an invited player joins without a preference.
        table.Join(player, token.Length > 0 && LudoColors.TryParse(token, out LudoColor c) ? c : null);
    }

    /// <summary>The invited table when the player's invitation to it is still open (it is used up).</summary>
    private LudoTable? AcceptInvitation(LudoPlayer player, string tableId)
    {
        // The client sends back the table id, not the invitation id, so the match is on invitee
        // and table; the latest to expire wins if there are several.
        LudoInvitation? invitation = invitations.Values
            .Where(i => i.InviteeId == player.AccountId && i.TableId == tableId)
            .OrderByDescending(i => i.ExpiresAt)
            .FirstOrDefault();
        // The expiry instant itself is already too late: an invitation sent at 100 s for 30 s is
        // accepted up to, but not at, 130 s.
        if (invitation is null || invitation.Declined || ctx.Clock.Now >= invitation.ExpiresAt)
        {
            string state = invitation is null ? "unknown" : invitation.Declined ? "declined" : "expired";
            Log.InvitationRefused(ctx.Logger, player.AccountId, tableId, state);
            Refuse(player, invitation is { Declined: true }
                ? "You declined this invitation."
                : "This invitation has expired.");
            return null;
        }
        // Used up before the room is checked, so a refusal for a closed or full room spends it
        // too.
        invitations.Remove(invitation.Id);
        if (!tables.TryGetValue(tableId, out LudoTable? table) || table.State == LudoTableState.Closed)
        {
            Refuse(player, "This room has closed.");
            return null;
        }
        return table;
    }

    /// <summary>Whether the player may sit down at the room; the refusal is sent when not.</summary>
    private bool CanSeat(LudoPlayer player, LudoTable table)
    {
        // The first failing test decides the text, so a player already at this table hears that
        // even while its match is running. The balance is only compared here; no chips move.
        string? refusal = null;
        if (byAccount.GetValueOrDefault(player.AccountId) == table)
        {
            refusal = "You are already in this room.";
        }
        else if (IsPlaying(player))
        {
            // Returns at once because IsPlaying has sent its own text; going on would send a
            // second one.
            return false;
        }
        else if (table.State != LudoTableState.Waiting)
        {
            refusal = "The match in this room has already started.";
        }
        else if (table.IsFull)
        {
            refusal = "This room is full.";
        }
        else if (ctx.Ledger.Balance(player.AccountId) < table.Fee)
        {
            refusal = "You don't have enough chips for this room's entry fee of " + Amount(table.Fee) + ".";
        }
        if (refusal is null)
        {
            return true;
        }
        Log.JoinRefused(ctx.Logger, player.AccountId, table.Id, refusal);
        Refuse(player, refusal);
        return false;
    }

    private void StartPrivate(LudoPlayer player, LudoTable table, JsonObject? data)
    {
        // The table id is optional: missing or empty means the player's own table, and a different
        // id is logged without an answer.
        if (LudoJson.TryString(data, "tbid", out string tbid) && tbid.Length > 0 && tbid != table.Id)
        {
            Log.BadRequest(ctx.Logger, "PLAYL", player.AccountId, data!.ToJsonString());
            return;
        }
        // RequestStart returns the text of its refusal, or null when there is none.
        if (table.RequestStart(player.AccountId) is { } refusal)
        {
            Refuse(player, refusal);
        }
    }

    /// <summary>"IFPT": a player seated in a waiting private room invites <paramref name="invitee"/> (null: no such account).</summary>
    public void Invite(LudoPlayer inviter, JsonObject? data, LudoInvitee? invitee)
    {
        ArgumentNullException.ThrowIfNull(inviter);
        // The inviter must sit in a waiting private room; a table id in the request is checked
        // only when it is not empty.
        if (!byAccount.TryGetValue(inviter.AccountId, out LudoTable? table) || !table.IsPrivate
            || table.State != LudoTableState.Waiting
            || (LudoJson.TryString(data, "tbid", out string tbid) && tbid.Length > 0 && tbid != table.Id))
        {
            Log.BadRequest(ctx.Logger, "IFPT", inviter.AccountId, data?.ToJsonString() ?? "null");
            return;
        }
        // Inviting oneself gets the same answer as an unknown account.
        if (invitee is null || invitee.AccountId == inviter.AccountId)
        {
            Log.BadRequest(ctx.Logger, "IFPT", inviter.AccountId, data?.ToJsonString() ?? "null");
            Refuse(inviter, "That player could not be found.");
            return;
        }
        if (!invitee.Online)
        {
            Refuse(inviter, invitee.Name + " is not online.");
            return;
        }
        if (IsSeated(invitee.AccountId))
        {
            Refuse(inviter, invitee.Name + " is already at a table.");
            return;
        }
        DropOldInvitations();
        // A new invitation replaces the earlier ones to this table, including a declined one, so
        // declining does not rule out being invited again.
        foreach (LudoInvitation old in invitations.Values.Where(i => i.InviteeId == invitee.AccountId && i.TableId == table.Id).ToList())
        {
            invitations.Remove(old.Id);
        }
        // At least one second, so a zero or negative setting still gives an invitation that can be
        // accepted.
        int seconds = Math.Max(1, ctx.Settings.InviteSeconds);
        var invitation = new LudoInvitation(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12)), table.Id,
            inviter.AccountId, invitee.AccountId, ctx.Clock.Now + TimeSpan.FromSeconds(seconds));
        invitations[invitation.Id] = invitation;
        Log.Invited(ctx.Logger, inviter.AccountId, invitee.AccountId, table.Id);
        // Quotes the first place's prize, or the whole pool when the prize table has no entry for
        // this size, the same fallback LudoCashier uses when paying.
        long prize = ctx.Prizes.Supports(table.Size) ? ctx.Prizes.Prizes(table.Size, table.Fee)[0] : ctx.Prizes.PrizePool(table.Size, table.Fee);
        ctx.Outbound.Send(invitee.AccountId, "IFPT", new JsonObject
        {
            ["remove_time"] = seconds,
            ["un"] = inviter.Name,
            ["win_prizes"] = Amount(prize),
            ["mode_name"] = "Private",
            ["bv"] = table.Fee,
            ["_id"] = invitation.Id,
            ["t_id"] = table.Id,
        });
    }

    /// <summary>"RFPT": the invitee declines; requests that are not this player's Ludo invitations are left alone.</summary>
    private void DeclineInvitation(LudoPlayer player, JsonObject? data)
    {
        // The id is the "_id" sent with the invitation. Comparing the invitee keeps one player
        // from declining another's.
        if (LudoJson.TryString(data, "request_id", out string id) && invitations.TryGetValue(id, out LudoInvitation? invitation)
            && invitation.InviteeId == player.AccountId)
        {
            // Marked rather than removed, so that a later attempt to accept is told it was
            // declined.
            invitation.Declined = true;
            Log.Declined(ctx.Logger, player.AccountId, invitation.TableId);
            return;
        }
        Log.BadRequest(ctx.Logger, "RFPT", player.AccountId, data?.ToJsonString() ?? "null");
    }

    private void DropOldInvitations()
    {
        TimeSpan now = ctx.Clock.Now;
        // Entries outlive their expiry by ten minutes: one that expired at 130 s is still kept at
        // 730 s and goes at the first sweep after that. Invite sweeps before it adds a new one.
        foreach (LudoInvitation old in invitations.Values.Where(i => now - i.ExpiresAt > TimeSpan.FromMinutes(10)).ToList())
        {
            invitations.Remove(old.Id);
        }
    }

    private void RecordPlayedTogether(LudoTable table)
    {
        // Bots are left out, and a lone human has nobody to be recorded with.
        List<string> humans = table.Occupied.Where(s => !s.IsBot).Select(s => s.Player.AccountId).ToList();
        if (humans.Count > 1)
        {
            playedWith.Record(humans);
        }
    }

    private LudoTable? WaitingRoom(string code) =>
        tables.Values.FirstOrDefault(t => t.RoomCode == code && t.State == LudoTableState.Waiting);

    /// <summary>True (and "WC" sent) when the player is in a started match.</summary>
    private bool IsPlaying(LudoPlayer player)
    {
        // Starting counts as playing, so a player cannot slip away to another room between the
        // start and the first turn. Any other state lets the caller go on and give up that seat.
        if (byAccount.TryGetValue(player.AccountId, out LudoTable? current)
            && current.State is LudoTableState.Starting or LudoTableState.Playing)
        {
            Log.AlreadyPlaying(ctx.Logger, player.AccountId, current.Id);
            Refuse(player, "You are already playing a match.");
            return true;
        }
        return false;
    }

    /// <summary>Another game seats the player: a seat at a waiting table here is given up.</summary>
    public void GiveUpWaitingSeat(string accountId)
    {
        // Callers from another game have not gone through IsPlaying, so the state is tested here
        // and a started match is left alone.
        if (byAccount.TryGetValue(accountId, out LudoTable? current) && current.State == LudoTableState.Waiting)
        {
            current.Leave(accountId);
            // Removed only if the account still maps to the table just left; an entry changed
            // during Leave is kept.
            if (byAccount.GetValueOrDefault(accountId) == current)
            {
                byAccount.Remove(accountId);
            }
        }
    }

    /// <summary>
    /// Does not look at the table's state: callers must first have ruled out a started match
    /// through IsPlaying or CanSeat.
    /// </summary>
    private void LeaveWaiting(LudoPlayer player)
    {
        if (byAccount.TryGetValue(player.AccountId, out LudoTable? current))
        {
            current.Leave(player.AccountId);
            if (byAccount.GetValueOrDefault(player.AccountId) == current)
            {
                byAccount.Remove(player.AccountId);
            }
        }
    }

    private void Refuse(LudoPlayer player, string message) =>
        ctx.Outbound.Send(player.AccountId, "WC", new JsonObject { ["msg"] = message });

    /// <summary>
    /// Null, meaning no preference, when the token is missing or names no colour.
    /// </summary>
    private static LudoColor? Colour(JsonObject? data) =>
        LudoJson.TryString(data, "token", out string token) && LudoColors.TryParse(token, out LudoColor c) ? c : null;

    private static string Amount(long chips) => chips.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Expects a trimmed, upper-cased code; lower-case letters would fail.
    /// </summary>
    [GeneratedRegex("^[A-Z0-9]{5}$")]
    private static partial Regex RoomCode();

    private static partial class Log
    {
        /// <summary>
        /// The logging source generator writes these bodies and matches placeholders to parameters
        /// by name, so rename both together.
        /// </summary>
        [LoggerMessage(Level = LogLevel.Warning, Message = "{Event} from {Account} ignored: bad fields {Data}")]
        public static partial void BadRequest(ILogger logger, string @event, string account, string data);

        [LoggerMessage(Level = LogLevel.Information, Message = "CPT from {Account} refused: room code {Code} in use")]
        public static partial void CodeInUse(ILogger logger, string account, string code);

        [LoggerMessage(Level = LogLevel.Information, Message = "JFPT from {Account} refused: no room {Code}")]
        public static partial void UnknownCode(ILogger logger, string account, string code);

        [LoggerMessage(Level = LogLevel.Information, Message = "JFPT from {Account} to {Table} refused: {Reason}")]
        public static partial void JoinRefused(ILogger logger, string account, string table, string reason);

        [LoggerMessage(Level = LogLevel.Information, Message = "Invitation of {Account} to {Table} refused: {State}")]
        public static partial void InvitationRefused(ILogger logger, string account, string table, string state);

        [LoggerMessage(Level = LogLevel.Information, Message = "{Inviter} invites {Invitee} to {Table}")]
        public static partial void Invited(ILogger logger, string inviter, string invitee, string table);

        [LoggerMessage(Level = LogLevel.Information, Message = "{Account} declines the invitation to {Table}")]
        public static partial void Declined(ILogger logger, string account, string table);
    }
}
