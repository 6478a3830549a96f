using System.Text.Json.Nodes;

namespace Korvo.Server.Tambola.Tables;

/// <summary>Where the tables' events go: to the live session of an account, if it has one.</summary>
public interface ITambolaOutbound
{
    void Send(string accountId, string en, JsonObject data);
}
