namespace Korvo.Server.Tambola;

/// <summary>One ticket option of "GAT": <see cref="Tickets"/> tickets for <see cref="Fee"/> chips.</summary>
public sealed class TambolaTicketOption
{
    public string Id { get; set; } = "";

    public int Tickets { get; set; }

    public long Fee { get; set; }
}
