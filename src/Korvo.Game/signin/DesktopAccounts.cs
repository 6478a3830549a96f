using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvo.Platform.Services;

namespace Korvo.Game.SignIn;

/// <summary>An account of a sign-in provider on this desktop.</summary>
public sealed record DesktopAccount(string Id, string Name, string Email, string Token);

/// <summary>What the player typed into the account panel.</summary>
public readonly record struct AccountEntry(string Name, string Email);

/// <summary>The in-app panel where the player gives the account of a provider; null when cancelled.</summary>
public interface IAccountPanel
{
    void Show(string provider, Action<AccountEntry?> done);
}

/// <summary>
/// The provider accounts of the desktop sign-in stand-ins, kept in the protected store (never logged). An account's
/// id is stable (made from the provider and the e-mail address) and its token is made once, at random, and kept,
/// so that signing in again with the same account presents the same token. The signed-in account of each provider
/// is remembered until it signs out.
/// </summary>
public sealed class DesktopAccounts(ProtectedStore store)
{
    private const string AccountsKey = "signin.accounts.";
    private const string SessionKey = "signin.session.";

    public DesktopAccount? Current(string provider)
    {
        var id = store.Get(SessionKey + provider);
        return id == null ? null : All(provider).FirstOrDefault(a => a.Id == id);
    }

    /// <summary>Signs in with the account of that e-mail address, made on first use.</summary>
    public DesktopAccount SignIn(string provider, AccountEntry entry)
    {
        var id = MakeId(provider, entry.Email);
        var accounts = All(provider);
        var account = accounts.FirstOrDefault(a => a.Id == id);
        if (account == null)
        {
            account = new DesktopAccount(id, entry.Name.Trim(), entry.Email.Trim(), NewToken());
            accounts.Add(account);
        }
        else if (account.Name != entry.Name.Trim())
        {
            accounts.Remove(account);
            account = account with { Name = entry.Name.Trim() };
            accounts.Add(account);
        }

        Save(provider, accounts);
        store.Set(SessionKey + provider, id);
        return account;
    }

    public void SignOut(string provider) => store.Delete(SessionKey + provider);

    /// <summary>The account a token belongs to, if any.</summary>
    public DesktopAccount? ByToken(string provider, string token) =>
        All(provider).FirstOrDefault(a => CryptographicOperations.FixedTimeEquals(
            Encoding.UTF8.GetBytes(a.Token), Encoding.UTF8.GetBytes(token)));

    /// <summary>Whether an entry can make an account: a name and a plausible e-mail address.</summary>
    public static bool IsValid(AccountEntry entry)
    {
        var email = entry.Email.Trim();
        var at = email.IndexOf('@', StringComparison.Ordinal);
        return entry.Name.Trim().Length > 0 && at > 0 && at == email.LastIndexOf('@')
            && email.IndexOf('.', at) > at + 1 && !email.EndsWith('.') && !email.Contains(' ', StringComparison.Ordinal);
    }

    internal static string MakeId(string provider, string email)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(provider + "\n" + email.Trim().ToLowerInvariant()));
        var digits = new StringBuilder();
        foreach (var b in hash.AsSpan(0, 8))
        {
            digits.Append((b % 100).ToString("00", System.Globalization.CultureInfo.InvariantCulture));
        }

        return digits.ToString();
    }

    private static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    private List<DesktopAccount> All(string provider)
    {
        var text = store.Get(AccountsKey + provider);
        if (text == null)
        {
            return [];
        }

        try
        {
            return JsonSerializer.Deserialize<List<DesktopAccount>>(text) ?? [];
        }
        catch (JsonException)
        {
            GameLog.Error("stored " + provider + " accounts unreadable; starting with none");
            return [];
        }
    }

    private void Save(string provider, List<DesktopAccount> accounts) =>
        store.Set(AccountsKey + provider, JsonSerializer.Serialize(accounts));

    /// <summary>The account as the provider's "me" reply gives it.</summary>
    internal static string MeJson(DesktopAccount a) => new JsonObject
    {
        ["id"] = a.Id,
        ["name"] = a.Name,
        ["email"] = a.Email,
    }.ToJsonString().Replace("@", "\\u0040", StringComparison.Ordinal);
}
