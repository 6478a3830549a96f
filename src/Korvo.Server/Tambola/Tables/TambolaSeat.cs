using Korvo.Tambola;

namespace Korvo.Server.Tambola.Tables;

/// <summary>A seat of a Tambola table: the player, the tickets and stake, the marks and the prizes won.</summary>
public sealed class TambolaSeat(int index, TambolaPlayer player, IReadOnlyList<Ticket> tickets, long fee)
{
    private readonly List<int> marks = [];

    public int Index { get; } = index;

    public TambolaPlayer Player { get; } = player;

    public bool IsBot => Player.IsBot;

    public IReadOnlyList<Ticket> Tickets { get; } = tickets;

    /// <summary>Chips this seat stakes (the house's for a bot).</summary>
    public long Fee { get; } = fee;

    /// <summary>Numbers marked with "UCN", in marking order.</summary>
    public IReadOnlyList<int> Marks => marks;

    /// <summary>Patterns this seat won, in winning order.</summary>
    public List<TambolaPattern> Won { get; } = [];

    public bool Connected { get; set; } = true;

    /// <summary>Left the running match ("LTT"): no more claims, no events.</summary>
    public bool Left { get; set; }

    /// <summary>Chips won, once the match is paid.</summary>
    public long ChipsWon { get; set; }

    public bool Holds(int number) => Tickets.Any(t => t.Contains(number));

    public void Mark(int number, bool on)
    {
        if (!Holds(number))
        {
            return;
        }
        marks.Remove(number);
        if (on)
        {
            marks.Add(number);
        }
    }
}
