/*
 * Stores outgoing events in sending order instead of delivering them, so tests can query them by
 * account and code.
 */
using System.Text.Json.Nodes;
using Korvo.Server.Ludo.Tables;

namespace Korvo.Server.Tests.Ludo;

internal sealed record SentEvent(string Account, string En, JsonObject Data);

internal sealed class RecordingOutbound : ILudoOutbound
{
    public List<SentEvent> Events { get; } = [];

    public Action<SentEvent>? OnSend { get; set; }

    public void Send(string accountId, string en, JsonObject data)
    {
        var e = new SentEvent(accountId, en, data);
        Events.Add(e);
        // Runs after the event is stored, so a hook that inspects Events already finds it there.
        OnSend?.Invoke(e);
    }

    public IEnumerable<SentEvent> To(string account) => Events.Where(e => e.Account == account);

    public IEnumerable<SentEvent> To(string account, string en) => Events.Where(e => e.Account == account && e.En == en);

    public int Count(string en) => Events.Count(e => e.En == en);
}
