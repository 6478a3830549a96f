namespace Korvo.Server.Ludo.Tables;

/// <summary>Told by a table when an account stops belonging to it, when its match starts and when it closes.</summary>
public interface ILudoTableHost
{
    void Released(LudoTable table, string accountId);

    /// <summary>The fees are taken and the match starts.</summary>
    void Started(LudoTable table);

    void Closed(LudoTable table);
}
