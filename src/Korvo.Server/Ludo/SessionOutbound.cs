using System.Text.Json.Nodes;
using Korvo.Server.Game;
using Korvo.Server.Ludo.Tables;

namespace Korvo.Server.Ludo;

/// <summary>Sends table events to the account's live session, if it has one.</summary>
internal sealed class SessionOutbound(SessionRegistry sessions) : ILudoOutbound
{
    public void Send(string accountId, string en, JsonObject data) => sessions.FindByAccount(accountId)?.Send(en, data);
}
