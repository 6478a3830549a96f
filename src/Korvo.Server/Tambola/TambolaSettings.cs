using Korvo.Tambola;

namespace Korvo.Server.Tambola;

/// <summary>
/// Tambola table settings (configuration section "Tambola", as <c>IOptions&lt;TambolaSettings&gt;</c>; the commission is
/// the server's "GameServer:CommissionPercent"). Times are in seconds.
/// </summary>
public sealed class TambolaSettings
{
    public const string Section = "Tambola";

    /// <summary>The "GAT" options: tickets and their price.</summary>
    public List<TambolaTicketOption>? TicketOptions { get; set; }

    /// <summary>Stake per ticket of a private room.</summary>
    public long PrivateTicketFee { get; set; } = 1000;

    /// <summary>Seats of a private room (and the largest "ms" a room may ask for).</summary>
    public int PrivateMaxPlayers { get; set; } = 4;

    /// <summary>Bots fill a public table up to this many players when its wait ends.</summary>
    public int MinPlayers { get; set; } = 4;

    /// <summary>Seats of a public table; it starts at once when they are all taken.</summary>
    public int MaxPlayers { get; set; } = 10;

    /// <summary>Wait of a public table from its first player.</summary>
    public double WaitSeconds { get; set; } = 20;

    /// <summary>Pause between "PSCOT" and "TADT".</summary>
    public double StartPauseSeconds { get; set; } = 2;

    /// <summary>Between calls at normal tables and private rooms.</summary>
    public double CallSeconds { get; set; } = 6;

    /// <summary>Between calls at blitz tables.</summary>
    public double BlitzCallSeconds { get; set; } = 4;

    /// <summary>Percent of the prize pool per pattern.</summary>
    public TambolaPrizeShareSettings PrizeShares { get; set; } = new();

    /// <summary>Shortest and longest delay of a bot's claim after the call that completed its pattern.</summary>
    public double BotClaimMinSeconds { get; set; } = 1;

    public double BotClaimMaxSeconds { get; set; } = 3;

    /// <summary>How long an ended match stays named for a player who missed "WINT".</summary>
    public double ResultKeepSeconds { get; set; } = 120;

    /// <summary>Seed of reproducible tickets, calls and bot delays (tests); unset, they come from the secure generator.</summary>
    public int? Seed { get; set; }

    /// <summary>Bot names; each is shown with the prefix "Bot ".</summary>
    public List<string>? BotNames { get; set; }

    /// <summary>Fills the lists left unset (binding appends to lists, so they start empty) and checks the values.</summary>
    public TambolaSettings ApplyDefaults()
    {
        TicketOptions = TicketOptions is { Count: > 0 } ? TicketOptions :
        [
            new() { Id = "ticket_1", Tickets = 1, Fee = 1000 },
            new() { Id = "ticket_2", Tickets = 2, Fee = 2000 },
            new() { Id = "ticket_3", Tickets = 3, Fee = 3000 },
        ];
        BotNames = BotNames is { Count: > 0 } ? BotNames : ["Asha", "Ravi", "Mira", "Kabir", "Zoya", "Arjun", "Nila", "Dev", "Tara", "Omar", "Lina", "Vik"];
        int most = TicketLayout.Blitz.StripSize;
        if (TicketOptions.Any(o => o.Tickets < 1 || o.Tickets > most || o.Fee < 0 || string.IsNullOrEmpty(o.Id)))
        {
            throw new InvalidOperationException($"{Section}:TicketOptions need an id, 1 to {most} tickets and a fee of 0 or more.");
        }
        if (PrivateTicketFee < 0 || PrivateMaxPlayers < 2 || MinPlayers < 1 || MaxPlayers < Math.Max(2, MinPlayers))
        {
            throw new InvalidOperationException($"{Section}: PrivateTicketFee ≥ 0, PrivateMaxPlayers ≥ 2 and MinPlayers ≤ MaxPlayers (≥ 2) are needed.");
        }
        try
        {
            Shares.Validate();
        }
        catch (ArgumentException ex)
        {
            throw new InvalidOperationException($"{Section}:PrizeShares: {ex.Message}", ex);
        }
        return this;
    }

    public PrizeShares Shares => new(PrizeShares.EarlyFive, PrizeShares.TopLine, PrizeShares.MiddleLine,
        PrizeShares.BottomLine, PrizeShares.FourCorners, PrizeShares.FullHouse);

    /// <summary>Seconds between calls in a mode.</summary>
    public TimeSpan CallInterval(TambolaMode mode) => Seconds(mode == TambolaMode.Blitz ? BlitzCallSeconds : CallSeconds);

    public static TimeSpan Seconds(double value) => TimeSpan.FromSeconds(Math.Max(0, value));
}
