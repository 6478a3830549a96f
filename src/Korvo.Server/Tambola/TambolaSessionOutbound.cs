using System.Text.Json.Nodes;
using Korvo.Server.Game;
using Korvo.Server.Tambola.Tables;

namespace Korvo.Server.Tambola;

/// <summary>Sends table events to the account's live session, if it has one.</summary>
internal sealed class TambolaSessionOutbound(SessionRegistry sessions) : ITambolaOutbound
{
    public void Send(string accountId, string en, JsonObject data) => sessions.FindByAccount(accountId)?.Send(en, data);
}
