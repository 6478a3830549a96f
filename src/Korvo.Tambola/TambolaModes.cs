namespace Korvo.Tambola;

/// <summary>Wire names of the modes ("mode" of "FTAJT", "GTIT", "RJTT").</summary>
public static class TambolaModes
{
    public static string WireName(this TambolaMode mode) => mode switch
    {
        TambolaMode.Normal => "normal",
        TambolaMode.Blitz => "blitz",
        TambolaMode.Private => "private",
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, null),
    };

    /// <summary>Reads a mode a client may ask for with "FTAJT": "normal" or "blitz" (not "private").</summary>
    public static bool TryParsePublic(string? name, out TambolaMode mode)
    {
        switch (name)
        {
            case "normal":
                mode = TambolaMode.Normal;
                return true;
            case "blitz":
                mode = TambolaMode.Blitz;
                return true;
            default:
                mode = default;
                return false;
        }
    }

    public static TicketLayout Layout(this TambolaMode mode) => mode == TambolaMode.Blitz ? TicketLayout.Blitz : TicketLayout.Normal;
}
