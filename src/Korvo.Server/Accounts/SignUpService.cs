using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Korvo.Server.Game;
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Accounts;

/// <summary>Outcome of a sign-up: the account signed in, or a refusal with the message for the player.</summary>
public sealed record SignUpResult(Account? Account, string? Refusal);

/// <summary>
/// Resolves a sign-up request ("SP") to an account.
/// Guests: a returning guest is found by "_id" only when its "DeviceId" is the one the account is bound
/// to; otherwise (and when "_id" is empty) the device's own guest account is used, or a new one is made.
/// Facebook ("fid" + "oft") and Google ("gid" + "SerialNumber"): the provider id is bound to the SHA-256 hash
/// of the first token; a different token is refused. A provider account may also come back by "_id" without
/// a token (the re-sign-in after a reconnect) from the device it last signed in on.
/// </summary>
public sealed class SignUpService(AccountStore accounts, long startingChips, ILogger log)
{
    public const int MaxNameLength = 40;
    public const int MaxTextLength = 512;

    /// <summary>The refusal shown when the account limits of <see cref="NewAccountLimiter"/> are reached.</summary>
    public const string TooManyAccounts = "Too many new accounts from this connection. Please try again later.";

    /// <summary>Resolves a sign-up; <paramref name="mayCreate"/> is asked (and counts) before a new account is made.</summary>
    public SignUpResult SignUp(JsonObject data, Func<bool>? mayCreate = null)
    {
        mayCreate ??= static () => true;
        var deviceId = Clean(data.GetStringOr("DeviceId", ""), 128);
        var ult = data.GetStringOr("ult", "").Trim();
        var id = data.GetStringOr("_id", "").Trim();
        try
        {
            return ult switch
            {
                LoginTypes.Facebook => Provider(LoginTypes.Facebook, data.GetStringOr("fid", "").Trim(), data.GetStringOr("oft", ""), id, deviceId, data, mayCreate),
                LoginTypes.Google => Provider(LoginTypes.Google, data.GetStringOr("gid", "").Trim(), data.GetStringOr("SerialNumber", ""), id, deviceId, data, mayCreate),
                _ => new SignUpResult(Guest(id, deviceId, mayCreate), null),
            };
        }
        catch (AccountLimitException)
        {
            log.LogWarning("Sign-up refused: new-account limit reached");
            return new SignUpResult(null, TooManyAccounts);
        }
    }

    public static string HashToken(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private Account Guest(string id, string deviceId, Func<bool> mayCreate)
    {
        Account? account = null;
        if (id.Length > 0)
        {
            var byId = accounts.Get(id);
            if (byId != null && byId.LoginType == LoginTypes.Guest && deviceId.Length > 0 && byId.DeviceId == deviceId)
            {
                account = byId;
            }
            else
            {
                log.LogWarning("Guest sign-up for {Id}: account {State}, not signed in by id", id,
                    byId == null ? "unknown" : byId.LoginType != LoginTypes.Guest ? "not a guest" : "bound to another device");
            }
        }

        if (account == null && deviceId.Length > 0)
        {
            account = accounts.FindGuestByDevice(deviceId);
        }

        if (account == null)
        {
            if (deviceId.Length == 0)
            {
                log.LogWarning("Guest sign-up without a DeviceId: new account");
            }

            account = Create(mayCreate, LoginTypes.Guest, GuestName(), deviceId);
            log.LogInformation("New guest account {Id} ({Name})", account.Id, account.Name);
            return account;
        }

        accounts.TouchSignIn(account.Id, deviceId);
        return accounts.Get(account.Id)!;
    }

    private SignUpResult Provider(string loginType, string providerId, string token, string id, string deviceId, JsonObject data,
        Func<bool> mayCreate)
    {
        if (token.Length == 0)
        {
            // Re-sign-in after a reconnect: the guest-style request names the account by id and carries no token.
            var byId = id.Length > 0 ? accounts.Get(id) : null;
            if (byId != null && byId.LoginType == loginType && deviceId.Length > 0 && byId.DeviceId == deviceId)
            {
                accounts.TouchSignIn(byId.Id, deviceId);
                return new SignUpResult(accounts.Get(byId.Id), null);
            }

            log.LogWarning("{Type} sign-up without a token for {Id}: refused", loginType, id.Length > 0 ? id : "(no id)");
            return new SignUpResult(null, null);
        }

        if (providerId.Length == 0 || providerId.Length > 128)
        {
            log.LogWarning("{Type} sign-up without a usable provider id: refused", loginType);
            return new SignUpResult(null, "Sign-in failed. Please try again.");
        }

        var hash = HashToken(token);
        var name = Clean(data.GetStringOr("un", ""), MaxNameLength);
        var pp = Clean(data.GetStringOr("pp", ""), MaxTextLength);
        var email = Clean(data.GetStringOr("ue", ""), MaxTextLength);
        var account = accounts.FindByProvider(loginType, providerId);
        if (account == null)
        {
            account = Create(mayCreate, loginType, name.Length > 0 ? name : "Player" + RandomNumberGenerator.GetInt32(1000, 10000),
                deviceId, providerId, hash, pp, email);
            log.LogInformation("New {Type} account {Id} ({Name})", loginType, account.Id, account.Name);
            return new SignUpResult(account, null);
        }

        if (!accounts.TokenMatches(account.Id, hash))
        {
            log.LogWarning("{Type} sign-up for account {Id}: token does not match the bound one, refused", loginType, account.Id);
            return new SignUpResult(null, "This account is linked to another sign-in. Please sign in again.");
        }

        accounts.TouchSignIn(account.Id, deviceId, name.Length > 0 ? name : null, pp.Length > 0 ? pp : null, email.Length > 0 ? email : null);
        return new SignUpResult(accounts.Get(account.Id), null);
    }

    private Account Create(Func<bool> mayCreate, string loginType, string name, string deviceId, string? providerId = null,
        string? tokenHash = null, string pp = "", string email = "") =>
        mayCreate()
            ? accounts.Create(loginType, name, deviceId, startingChips, providerId, tokenHash, pp, email)
            : throw new AccountLimitException();

    private sealed class AccountLimitException : Exception;

    private static string GuestName() => "Guest" + RandomNumberGenerator.GetInt32(1000, 100_000);

    /// <summary>
    /// Trims, drops control characters and lone surrogates, and caps the length of a value stored from a request;
    /// the cut falls between text elements, so no character or emoji sequence is split.
    /// </summary>
    public static string Clean(string value, int max)
    {
        var sb = new StringBuilder(Math.Min(value.Length, max));
        var text = value.Trim();
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
            }
            else if (!char.IsControl(c) && !char.IsSurrogate(c))
            {
                sb.Append(c);
            }

            if (sb.Length > max + 32)
            {
                break; // enough to find the last whole text element within max
            }
        }

        if (sb.Length <= max)
        {
            return sb.ToString();
        }

        var clean = sb.ToString();
        var cut = 0;
        var e = StringInfo.GetTextElementEnumerator(clean);
        while (e.MoveNext() && e.ElementIndex + e.GetTextElement().Length <= max)
        {
            cut = e.ElementIndex + e.GetTextElement().Length;
        }

        return clean[..cut];
    }
}
