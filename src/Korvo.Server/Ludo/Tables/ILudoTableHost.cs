namespace Korvo.Server.Ludo.Tables;

/// <summary>Told by a table when an account stops belonging to it and when the table closes.</summary>
public interface ILudoTableHost
{
    void Released(LudoTable table, string accountId);

    void Closed(LudoTable table);
}
