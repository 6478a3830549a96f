/*
 * Passes each of these dashboard replies from the socket dispatcher to the controller currently
 * registered as Inst, and drops the reply silently when no such controller exists.
 */
using System.Text.Json.Nodes;

namespace Korvo.Game.Core;

/// <summary>The dispatcher's rows for the Ludo dashboard's replies.</summary>
public sealed partial class SocketEventReceiver
{
    partial void LudoGameManager_OnRecieve_GMDS_Data(JsonObject data) => LudoGameManager.Inst?.OnRecieve_GMDS_Data(data);

    partial void LudoGameManager_OnRecieve_GWA_Data(JsonObject data) => LudoGameManager.Inst?.OnRecieve_GWA_Data(data);

    partial void LudoGameManager_OnReceiveIC_CHIPS() => LudoGameManager.Inst?.OnReceiveIC_CHIPS();

    partial void LudoStatictisController_OnReceiveMPData(JsonObject data) => LudoStatictisController.Inst?.OnReceiveMPData(data);
}
