namespace Korvo.Server.Tambola.Tables;

public enum TambolaTableState
{
    /// <summary>Seating players; no fee taken yet.</summary>
    Waiting,

    /// <summary>Fees taken, "PSCOT" sent; "TADT" follows.</summary>
    Starting,

    /// <summary>Numbers are called and claims judged.</summary>
    Playing,

    /// <summary>Paid out; kept for players who missed "WINT".</summary>
    Ended,

    Closed,
}
