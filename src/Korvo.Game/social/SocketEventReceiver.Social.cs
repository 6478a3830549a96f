using System.Text.Json.Nodes;
using Korvo.Game.Social;

namespace Korvo.Game.Core;

/// <summary>The dispatcher's row for the coin plans.</summary>
public sealed partial class SocketEventReceiver
{
    partial void CoinStoreController_OnReceive_PD_Event(JsonObject data) => CoinStoreController.Inst?.OnReceive_PD_Event(data);
}
