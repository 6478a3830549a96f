/*
 * Answers sign-up and the lobby requests by registering one handler per request code on the game's
 * router. Sign-up comes first for a connection: it binds an account to the session, and the
 * handlers that use the account id rely on that without checking it again. Fee, coin plan and
 * phrase lists come straight from the settings, whose defaults must already be filled in. Profile
 * and friends list go through ReadThen, which separates the database read from building the reply.
 * Unusable input is reported by throwing BadRequestException.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvo.Server.Accounts;
using Korvo.Server.Game;
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Lobby;

/// <summary>
/// Sign-up and the lobby requests: "SP", "SETTING", "MP", "PD", "GACM", "GAFL", "GMDS", "GWA", and harmless
/// defaults for "LT"/"LTT" until a table module registers its own.
/// </summary>
public sealed class LobbyModule : IGameModule
{
    /// <summary>
    /// These four fields are null until Register runs, so no handler may be called before it.
    /// </summary>
    private GameContext _ctx = null!;
    private SignUpService _signUp = null!;
    private ILogger _log = null!;
    private NewAccountLimiter _newAccounts = null!;

    public void Register(GameContext context)
    {
        _ctx = context;
        _log = context.Loggers.CreateLogger("Korvo.Server.Lobby");
        _signUp = new SignUpService(context.Accounts, context.Settings.StartingChips, context.Loggers.CreateLogger("Korvo.Server.Accounts"));
        _newAccounts = new NewAccountLimiter(context.Time, context.Settings.NewAccountsPerConnection, context.Settings.NewAccountsPerAddressPerHour);
        var r = context.Router;
        // Must be open to connections without an account, since this request is what gives them
        // one.
        r.On("SP", SignUp, requiresSignIn: false);
        r.On("SETTING", Setting);
        r.On("MP", Profile);
        r.On("PD", CoinPlans);
        r.On("GACM", ChatPhrases);
        r.On("GAFL", FriendsList);
        r.On("GMDS", Fees);
        r.On("GWA", WinAmount);
        r.On("LT", (s, _) => _log.LogDebug("{Session}: LT with no table", s));
        r.On("LTT", (s, _) => _log.LogDebug("{Session}: LTT with no table", s));
    }

    private void SignUp(Session session, JsonObject data)
    {
        // The limiter goes in as a callback, so an allowance is used up only when the service
        // calls it, not by each sign-up request.
        var result = _signUp.SignUp(data, () => _newAccounts.TryTake(session));
        if (result.Account is not { } account)
        {
            // A failed sign-up without a refusal text gets no reply at all.
            if (result.Refusal != null)
            {
                session.Send("WC", new JsonObject { ["msg"] = result.Refusal });
            }

            return;
        }

        session.DeviceId = data.GetStringOr("DeviceId", "");
        // Binding comes before the reply, so the session already belongs to the account when the
        // client learns that sign-up succeeded.
        _ctx.Sessions.Bind(session, account.Id);
        // A snapshot kept on the session; LudoModule takes the player's name and picture from it
        // instead of reading the store for each move.
        session.SignedInAs = account;
        // Lets a returning player find a match still running. Without one, "tbid" is an empty
        // string and "gt" is left out of the reply.
        var table = _ctx.FindRunningTable(account.Id);
        var reply = new JsonObject
        {
            ["tbid"] = table?.TableId ?? "",
            ["_id"] = account.Id,
            ["ult"] = account.LoginType,
            ["chips"] = account.Chips,
            ["un"] = account.Name,
            ["pp"] = account.ProfilePicture,
        };
        // The provider id is sent under a key that depends on the login type; other login types
        // get neither key.
        if (account.LoginType == LoginTypes.Facebook)
        {
            reply["fid"] = account.ProviderId ?? "";
        }
        else if (account.LoginType == LoginTypes.Google)
        {
            reply["gid"] = account.ProviderId ?? "";
        }

        if (table != null)
        {
            reply["gt"] = table.GameType;
        }

        session.Send("SP", reply);
    }

    private void Setting(Session session, JsonObject data)
    {
        // Takes the first key that is a known setting field and ignores the rest, so one request
        // changes at most one setting.
        var field = data.Select(p => p.Key).FirstOrDefault(k => AccountStore.SettingFields.Contains(k))
            ?? throw new BadRequestException("no setting field");
        var value = data.GetInt(field);
        if (value is not (0 or 1))
        {
            throw new BadRequestException($"setting \"{field}\" must be 0 or 1");
        }

        // Stored before it is echoed, so a write that throws sends no confirmation.
        _ctx.Accounts.SetSetting(session.AccountId!, field, value);
        session.Send("SETTING", new JsonObject { [field] = value });
    }

    private void Profile(Session session, JsonObject data)
    {
        var id = session.AccountId!;
        // The id is copied to a local first, so the read does not touch the session. An account
        // missing by then ends as a bad request, not an empty profile.
        _ctx.ReadThen(session, "MP", () => _ctx.Accounts.Get(id), found => SendProfile(session, found ?? throw new BadRequestException("account gone")));
    }

    private void SendProfile(Session session, Account a)
    {
        session.Send("MP", new JsonObject
        {
            ["un"] = a.Name,
            ["Chips"] = a.Chips.ToString(CultureInfo.InvariantCulture),
            ["country"] = a.Country ?? _ctx.Settings.DefaultCountry,
            ["counters"] = new JsonObject
            {
                ["hw"] = a.Wins.ToString(CultureInfo.InvariantCulture),
                ["hl"] = a.Losses.ToString(CultureInfo.InvariantCulture),
            },
        });
    }

    private void CoinPlans(Session session, JsonObject data)
    {
        var plans = new JsonArray();
        // Non-null only because ServerSettings.ApplyDefaults fills the list when it is not
        // configured.
        foreach (var p in _ctx.Settings.CoinPlans!)
        {
            plans.Add(new JsonObject { ["_id"] = p.Id, ["chips"] = p.Chips, ["amount"] = p.Amount });
        }

        session.Send("PD", new JsonObject { ["plan_details"] = plans });
    }

    private void ChatPhrases(Session session, JsonObject data) =>
        session.Send("GACM", new JsonArray([.. _ctx.Settings.ChatPhrases!.Select(p => (JsonNode)p)]));

    private void FriendsList(Session session, JsonObject data)
    {
        var type = data.GetString("type");
        if (type == "FB")
        {
            session.Send("GAFL", new JsonObject { ["type"] = "FB", ["list"] = new JsonArray(), ["fb_btn"] = false });
            return;
        }

        if (type != "GAME")
        {
            throw new BadRequestException($"unknown list type \"{type}\"");
        }

        // Players this account played with (most recent first), then other players online now; never the
        // whole list of accounts. "btn_invite" is true for those who cannot be invited now: offline or seated.
        // Who is online is taken on the game thread; the played-with history and the accounts are read off it.
        var me = session.AccountId!;
        // A negative limit counts as 0, which gives an empty list.
        var limit = Math.Max(0, _ctx.Settings.FriendsListLimit);
        // ToList takes the snapshot now; a lazy query would walk the live sessions later, inside
        // the read.
        var online = _ctx.Sessions.All.Select(other => other.AccountId).OfType<string>().ToList();
        _ctx.ReadThen(session, "GAFL", () =>
        {
            // Seeding the set with the caller keeps them off their own list, and Add returning
            // false drops repeats. For caller a, history b, c and online a, c, d, the result is b,
            // c, d.
            var listed = new HashSet<string>(StringComparer.Ordinal) { me };
            // The limit applies to ids before accounts are looked up, so an id without an account
            // shortens the list instead of being replaced by a later one.
            return _ctx.PlayedWith(me).Concat(online).Where(listed.Add).Take(limit)
                .Select(_ctx.Accounts.Get).OfType<Account>().ToList();
        }, accounts =>
        {
            var list = new JsonArray();
            foreach (var a in accounts)
            {
                list.Add(Entry(a.Id, a.Name));
            }

            session.Send("GAFL", new JsonObject { ["type"] = "GAME", ["list"] = list });
        });
    }

    /// <summary>
    /// Online and seated states are checked when the reply is built, so they can differ from the
    /// snapshot that chose the players.
    /// </summary>
    private JsonObject Entry(string id, string name) => new()
    {
        ["_id"] = id,
        ["un"] = name,
        ["btn_invite"] = !_ctx.Sessions.IsOnline(id) || _ctx.IsSeated(id),
    };

    /// <summary>The stable id of an entry fee in "GMDS".</summary>
    public static string FeeId(long fee) => "fee_" + fee.ToString(CultureInfo.InvariantCulture);

    private void Fees(Session session, JsonObject data)
    {
        var list = new JsonArray();
        foreach (var fee in _ctx.Settings.Fees!)
        {
            list.Add(new JsonObject { ["_id"] = FeeId(fee), ["fee"] = fee });
        }

        session.Send("GMDS", new JsonObject { ["tables_category"] = list });
    }

    private void WinAmount(Session session, JsonObject data)
    {
        var seats = data.GetInt("ms");
        var fee = data.GetLong("bv");
        if (!_ctx.Prizes.Supports(seats))
        {
            throw new BadRequestException($"no prize table for {seats} seats");
        }

        // The fee comes from the client, so it is bounded before any prize is computed from it; 0
        // and 1,000,000,000,000 are both accepted.
        if (fee is < 0 or > 1_000_000_000_000)
        {
            throw new BadRequestException($"entry fee {fee} out of range");
        }

        // Index 0 is first place; the seat check above ensures a prize table exists for this
        // count.
        var first = _ctx.Prizes.Prizes(seats, fee)[0];
        session.Send("GWA", new JsonObject { ["win_amount"] = first.ToString(CultureInfo.InvariantCulture) });
    }
}
