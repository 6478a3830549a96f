/*
 * Turns seats, tickets, prizes and calls into the JSON that table events carry, without keeping
 * state or sending anything. Nearly all methods return a fresh node tree, which matters because a
 * JsonNode can have only one parent; Prizes instead writes into an object the caller passes.
 * Ticket and number lists all go through Ints.
 */
using System.Text.Json.Nodes;
using Korvo.Tambola;

namespace Korvo.Server.Tambola.Tables;

/// <summary>The data of the events a Tambola table sends, field by field in the protocol's order.</summary>
internal static class TambolaWire
{
    public const string NoClaim = "No claim";

    /// <summary>A player entry: "si", "ui"; the own entry also "ticket", "ticketsNo" (and "check_no" on resume).</summary>
    public static JsonObject Player(TambolaSeat seat, bool own, bool withMarks = false)
    {
        var entry = new JsonObject
        {
            ["si"] = seat.Index,
            ["ui"] = new JsonObject { ["un"] = seat.Player.Name, ["pp"] = seat.Player.Picture, ["ult"] = seat.Player.LoginType },
        };
        // Tickets and marks go only into the player's own entry, so an entry built for others does
        // not reveal them.
        if (own)
        {
            entry["ticket"] = seat.Tickets.Count;
            entry["ticketsNo"] = new JsonArray([.. seat.Tickets.Select(Ticket)]);
            if (withMarks)
            {
                entry["check_no"] = Ints(seat.Marks);
            }
        }
        return entry;
    }

    public static JsonArray Ticket(Ticket ticket) => new([.. ticket.ToRows().Select(row => (JsonNode)Ints(row))]);

    /// <summary>
    /// The values are read here and now, so numbers added to the source list later do not change a
    /// message already built.
    /// </summary>
    public static JsonArray Ints(IEnumerable<int> values) => new([.. values.Select(v => (JsonNode)JsonValue.Create(v))]);

    /// <summary>
    /// Name, picture and login type sit at the top level here, whereas Player nests them under
    /// "ui".
    /// </summary>
    public static JsonObject Joined(string tableId, TambolaSeat seat, int seated) => new()
    {
        ["_id"] = tableId,
        ["si"] = seat.Index,
        ["ap"] = seated,
        ["un"] = seat.Player.Name,
        ["pp"] = seat.Player.Picture,
        ["ult"] = seat.Player.LoginType,
    };

    /// <summary>The prize fields "ef", "tl", "bl", "ml", "fc", "fh" and "totalc".</summary>
    public static void Prizes(JsonObject data, PrizeSplit prizes, int open)
    {
        // JsonObject keeps insertion order, so this list sets the field order on the wire; a
        // pattern left out of it gets no prize field.
        foreach (TambolaPattern p in (TambolaPattern[])[TambolaPattern.EarlyFive, TambolaPattern.TopLine, TambolaPattern.BottomLine,
            TambolaPattern.MiddleLine, TambolaPattern.FourCorners, TambolaPattern.FullHouse])
        {
            data[p.PrizeField()] = prizes.Text(p);
        }
        data["totalc"] = open;
    }

    public static JsonObject Call(int number, IReadOnlyList<int> sequence) => new() { ["no"] = number, ["open_seq"] = Ints(sequence) };

    public static JsonObject Claim(int open, TambolaPattern pattern, TambolaSeat winner) => new()
    {
        ["totalc"] = open,
        ["claim"] = pattern.ClaimName(),
        ["user"] = new JsonObject { ["si"] = winner.Index, ["uid"] = winner.Player.AccountId, ["un"] = winner.Player.Name },
    };

    /// <summary>
    /// Won patterns are listed in the order of TambolaPatterns.All, not the order they were won,
    /// and joined by ", "; a seat without wins gets NoClaim instead of an empty text.
    /// </summary>
    public static JsonObject Result(TambolaSeat seat) => new()
    {
        ["chips"] = seat.ChipsWon,
        ["claim"] = seat.Won.Count == 0 ? NoClaim : string.Join(", ", TambolaPatterns.All.Where(seat.Won.Contains).Select(p => p.DisplayName())),
    };

    public static JsonObject Message(string text) => new() { ["msg"] = text };
}
