/*
 * Passes chat, emoji, phrase and result messages to the current controller of each kind; a message
 * with no registered receiver is dropped.
 */
using System.Text.Json.Nodes;
using Korvo.Game.Ludo.Match;
using Korvo.Game.Social;

namespace Korvo.Game.Core;

/// <summary>The dispatcher's rows for chat, emoji and the match result.</summary>
public sealed partial class SocketEventReceiver
{
    partial void ChatScreenController_OnReceive_MsgCell(JsonArray data) => ChatScreenController.Inst?.OnReceive_MsgCell(data);

    partial void LudoEmojiController_OnReceiveEmojiEvent(JsonObject data) => LudoEmojiController.Inst?.OnReceiveEmojiEvent(data);

    partial void GameManager_OnReceiveSMIT(JsonObject data)
    {
        // The pattern fails for null as well as for a destroyed manager, so messages arriving
        // after the match's teardown are ignored.
        if (GameManager.Inst is { IsDestroyed: false } gm)
        {
            gm.OnReceiveSMIT(data);
        }
    }

    partial void GameManager_OnReceiveWinnerevent(JsonObject data)
    {
        if (GameManager.Inst is { IsDestroyed: false } gm)
        {
            gm.OnReceiveWinnerevent(data);
        }
    }
}
