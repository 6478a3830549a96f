namespace Korvo.Server.Accounts;

/// <summary>Login types as the game names them in "ult".</summary>
public static class LoginTypes
{
    public const string Guest = "guest";
    public const string Facebook = "FB";
    public const string Google = "google";
}

/// <summary>A stored account (a snapshot; change it through <see cref="AccountStore"/>).</summary>
public sealed record Account(
    string Id,
    string Name,
    string LoginType,
    string DeviceId,
    string? ProviderId,
    long Chips,
    string ProfilePicture,
    string Email,
    string? Country,
    int Music,
    int Sound,
    int Vibrate,
    int Notifications,
    int Wins,
    int Losses,
    DateTimeOffset CreatedAt,
    DateTimeOffset LastSeen);

/// <summary>An account's entry fee for a table.</summary>
public readonly record struct ChipStake(string AccountId, long Amount);

/// <summary>A prize paid from a table's pot.</summary>
public readonly record struct ChipPayout(string AccountId, long Amount);

/// <summary>Outcome of taking entry fees: all were taken, or none (and which accounts were short or unknown).</summary>
public sealed record FeeResult(bool Taken, IReadOnlyList<string> ShortAccounts);

/// <summary>Totals for the conservation check: Balances + Escrow + Commission always equals Granted.</summary>
public readonly record struct ChipTotals(long Balances, long Escrow, long Commission, long Granted);
