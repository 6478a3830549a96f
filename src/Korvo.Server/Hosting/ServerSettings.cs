using Microsoft.Extensions.Configuration;

namespace Korvo.Server.Hosting;

/// <summary>A chip plan of the coin store.</summary>
public sealed class CoinPlan
{
    public string Id { get; set; } = "";

    public long Chips { get; set; }

    public long Amount { get; set; }
}

/// <summary>
/// The server's settings, read from the configuration section "GameServer" (appsettings.json, environment
/// variables such as GameServer__StartingChips, command-line --GameServer:StartingChips=...). Everything
/// not configured keeps the default given here. Registered as <c>IOptions&lt;ServerSettings&gt;</c> by
/// <see cref="KorvoGameServiceCollectionExtensions.AddKorvoGame"/>.
/// </summary>
public sealed class ServerSettings
{
    public const string SectionName = "GameServer";

    /// <summary>Port the standalone server listens on when no --urls is given.</summary>
    public int Port { get; set; } = 3011;

    /// <summary>Host named by /chooseServer; default: the address the request came in on.</summary>
    public string? PublicHost { get; set; }

    /// <summary>Port named by /chooseServer; default: the port the request came in on.</summary>
    public int? PublicPort { get; set; }

    public long StartingChips { get; set; } = 10_000;

    /// <summary>Entry fees offered by "GMDS", lowest first.</summary>
    public List<long>? Fees { get; set; }

    /// <summary>Share of each pot the house keeps, in percent.</summary>
    public decimal CommissionPercent { get; set; } = 10;

    /// <summary>Prize split per number of seats, in percent of the prize pool, first place first.</summary>
    public Dictionary<string, List<int>>? Prizes { get; set; }

    public List<CoinPlan>? CoinPlans { get; set; }

    public List<string>? ChatPhrases { get; set; }

    /// <summary>Country shown in the statistics of an account that has none.</summary>
    public string DefaultCountry { get; set; } = "India";

    /// <summary>Folder for the database and logs; default: the user's data folder, Korvo/server.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Database file; default: korvo.db in the data folder.</summary>
    public string? DatabasePath { get; set; }

    /// <summary>How often the database's write-ahead log is checkpointed into the database file (0: only at stop).</summary>
    public int CheckpointIntervalSeconds { get; set; } = 300;

    /// <summary>How often an online backup of the database is written (0: never).</summary>
    public int BackupIntervalMinutes { get; set; } = 60;

    /// <summary>Backups kept; older ones are deleted.</summary>
    public int BackupsKept { get; set; } = 24;

    /// <summary>Folder of the backups; default: "backups" beside the database.</summary>
    public string? BackupFolder { get; set; }

    /// <summary>Size at which the server log starts a new file.</summary>
    public long LogFileSizeLimitBytes { get; set; } = 10_000_000;

    /// <summary>Older log files kept besides the current one.</summary>
    public int LogFilesKept { get; set; } = 10;

    /// <summary>Requests of one connection waiting for the game thread; more are dropped.</summary>
    public int MaxQueuedRequestsPerConnection { get; set; } = 200;

    /// <summary>Requests of all connections waiting for the game thread; more are dropped.</summary>
    public int MaxQueuedRequests { get; set; } = 20_000;

    /// <summary>A connection that has this many requests dropped while its queue stays full is closed (0: never).</summary>
    public int CloseAfterDroppedRequests { get; set; } = 2_000;

    /// <summary>Accounts one connection may make (guest or provider sign-ups with new ids); more are refused.</summary>
    public int NewAccountsPerConnection { get; set; } = 3;

    /// <summary>Accounts one remote address may make per hour.</summary>
    public int NewAccountsPerAddressPerHour { get; set; } = 30;

    /// <summary>Log lines about bad requests written per connection and minute; the rest are counted.</summary>
    public int BadRequestLogsPerConnectionPerMinute { get; set; } = 10;

    /// <summary>Log lines about bad requests written per minute over all connections.</summary>
    public int BadRequestLogsPerMinute { get; set; } = 100;

    public int PingIntervalMs { get; set; } = 25_000;

    public int PingTimeoutMs { get; set; } = 20_000;

    /// <summary>Largest message a client may send, in bytes (the largest game request, a sign-up, is a few kilobytes).</summary>
    public int MaxPayload { get; set; } = 64 * 1024;

    /// <summary>Open connections at most; default: below the process's open-file limit.</summary>
    public int? MaxConnections { get; set; }

    /// <summary>Time a connection has to sign in ("SP") before it is closed.</summary>
    public int SignInTimeoutMs { get; set; } = 60_000;

    /// <summary>Browser origins allowed to connect; default: any (the desktop client sends none).</summary>
    public List<string>? AllowedOrigins { get; set; }

    /// <summary>How far back "GAFL" looks for other players.</summary>
    public int FriendsRecentDays { get; set; } = 7;

    public int FriendsListLimit { get; set; } = 50;

    public static ServerSettings From(IConfiguration? configuration)
    {
        var s = new ServerSettings();
        configuration?.GetSection(SectionName).Bind(s);
        s.ApplyDefaults();
        return s;
    }

    /// <summary>Fills the lists left unset (lists are not pre-filled, since binding appends to existing lists).</summary>
    public void ApplyDefaults()
    {
        Fees = Fees is { Count: > 0 } ? [.. Fees.Where(f => f >= 0).Distinct().Order()] : [10, 50, 100, 500, 1000, 5000];
        Prizes = Prizes is { Count: > 0 } ? Prizes : new() { ["2"] = [100], ["3"] = [70, 30], ["4"] = [70, 30] };
        CoinPlans = CoinPlans is { Count: > 0 } ? CoinPlans :
        [
            new() { Id = "plan_5k", Chips = 5_000, Amount = 49 },
            new() { Id = "plan_12k", Chips = 12_000, Amount = 99 },
            new() { Id = "plan_30k", Chips = 30_000, Amount = 199 },
            new() { Id = "plan_80k", Chips = 80_000, Amount = 449 },
            new() { Id = "plan_200k", Chips = 200_000, Amount = 999 },
        ];
        ChatPhrases = ChatPhrases is { Count: > 0 } ? ChatPhrases :
        [
            "Hello!", "Good luck!", "Well played!", "Hurry up!", "Nice move!", "Oops!",
            "Thank you!", "Good game!", "Wow!", "I'm coming for you!", "So close!", "Bye!",
        ];
        if (CommissionPercent is < 0 or > 100)
        {
            throw new InvalidOperationException($"{SectionName}:CommissionPercent must be between 0 and 100.");
        }
    }

    public string ResolveDataFolder() => DataFolder is { Length: > 0 } f ? f
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Korvo", "server");

    public string ResolveBackupFolder() => BackupFolder is { Length: > 0 } b ? b
        : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(ResolveDatabasePath())) ?? ".", "backups");

    public string ResolveDatabasePath() => DatabasePath is { Length: > 0 } p ? p : Path.Combine(ResolveDataFolder(), "korvo.db");
}
