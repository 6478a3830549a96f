using System.Text.Json.Nodes;

namespace Korvo.Server.Ludo.Tables;

/// <summary>Delivers a server event to an account's open connection; an account with none is skipped.</summary>
public interface ILudoOutbound
{
    void Send(string accountId, string en, JsonObject data);
}
