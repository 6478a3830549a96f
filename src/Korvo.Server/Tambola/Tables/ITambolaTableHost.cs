namespace Korvo.Server.Tambola.Tables;

/// <summary>What a table tells the service that owns it.</summary>
public interface ITambolaTableHost
{
    /// <summary>The account no longer belongs to the table.</summary>
    void Released(TambolaTable table, string accountId);

    /// <summary>The match started (fees taken).</summary>
    void Started(TambolaTable table);

    /// <summary>The table is gone.</summary>
    void Closed(TambolaTable table);
}
