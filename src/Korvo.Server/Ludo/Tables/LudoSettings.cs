namespace Korvo.Server.Ludo.Tables;

/// <summary>
/// Ludo table settings (configuration section "Ludo", as <c>IOptions&lt;LudoSettings&gt;</c>; the fees are the
/// server's "GameServer:Fees"). Times are in seconds.
/// </summary>
public sealed class LudoSettings
{
    public const string Section = "Ludo";

    /// <summary>Seconds a seat has for its turn before the server rolls and moves for it.</summary>
    public double TurnSeconds { get; set; } = 26;

    /// <summary>Pause per square walked before the next turn starts.</summary>
    public double SquareSeconds { get; set; } = 0.3;

    /// <summary>Extra pause after a move that captured, while the captured token walks home.</summary>
    public double CaptureSeconds { get; set; } = 0.6;

    /// <summary>Delay between a roll with no legal move and the next turn.</summary>
    public double NoMovePassSeconds { get; set; } = 1;

    /// <summary>Shortest and longest thinking time of a bot before it rolls or moves.</summary>
    public double BotDelayMinSeconds { get; set; } = 0.8;

    public double BotDelayMaxSeconds { get; set; } = 1.8;

    /// <summary>Delay before the server rolls or moves for a seat on automatic play or disconnected.</summary>
    public double AutoPlaySeconds { get; set; } = 1;

    /// <summary>Wait before a paid public table is filled with bots; 0 turns bot filling off for paid tables.</summary>
    public double BotFillSeconds { get; set; } = 15;

    /// <summary>Pause between "PSCO" (the match screen loads) and "TAD".</summary>
    public double StartPauseSeconds { get; set; } = 1.5;

    /// <summary>Pause between "TAD"/"RTS" and the first turn.</summary>
    public double FirstTurnSeconds { get; set; } = 0.5;

    /// <summary>How long a decided match stays reachable for rejoin and "GGML".</summary>
    public double ResultKeepSeconds { get; set; } = 120;

    /// <summary>Countdown of a private room ("PTT"): it closes unstarted when the countdown runs out.</summary>
    public double PrivateRoomSeconds { get; set; } = 120;

    /// <summary>Seconds an invitation to a private room ("IFPT") can be accepted ("remove_time").</summary>
    public int InviteSeconds { get; set; } = 30;

    /// <summary>Room-code join attempts ("JFPT") one connection may make per <see cref="JoinAttemptWindowSeconds"/>.</summary>
    public int JoinAttemptsPerWindow { get; set; } = 10;

    public double JoinAttemptWindowSeconds { get; set; } = 60;

    /// <summary>Longest chat text echoed to the table.</summary>
    public int ChatMaxLength { get; set; } = 120;

    /// <summary>Entry fees of public tables (the server's fee list); 0, the computer table, is always accepted.</summary>
    public List<long>? Fees { get; set; }

    /// <summary>
    /// Seed of reproducible dice and bot play (tests and replays); unset, the dice come from the secure generator.
    /// </summary>
    public int? DiceSeed { get; set; }

    /// <summary>Bot names; each is shown with the prefix "Bot ".</summary>
    public List<string>? BotNames { get; set; }

    /// <summary>Fills the lists left unset (binding appends to lists, so they start empty).</summary>
    public LudoSettings ApplyDefaults()
    {
        Fees = Fees is { Count: > 0 } ? Fees : [10, 50, 100, 500, 1000, 5000];
        BotNames = BotNames is { Count: > 0 } ? BotNames : ["Asha", "Ravi", "Mira", "Kabir", "Zoya", "Arjun", "Nila", "Dev", "Tara", "Omar", "Lina", "Vik"];
        return this;
    }

    public TimeSpan Seconds(double value) => TimeSpan.FromSeconds(Math.Max(0, value));
}
