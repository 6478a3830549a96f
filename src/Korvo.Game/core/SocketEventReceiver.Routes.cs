using System.Text.Json.Nodes;

namespace Korvo.Game.Core;

/// <summary>
/// The dispatcher's calls into the components that own the payloads. Each is implemented in a partial part of
/// this class beside its owner, for example in ludo/lobby/:
/// <code>partial void LudoGameManager_OnRecieve_GMDS_Data(JsonObject data) => LudoGameManager.Inst.OnRecieve_GMDS_Data(data);</code>
/// An unimplemented one is left out by the compiler, so its event is ignored.
/// </summary>
public sealed partial class SocketEventReceiver
{
    // Ludo match (methods of this class)
    partial void setJTData(JsonObject data);

    partial void Set_GTI_Data(JsonObject data);

    /// <summary>Starts the routine RJT_GTI_SET(data).</summary>
    partial void Start_RJT_GTI_SET(JsonObject data);

    partial void TAD_DATA_SET(JsonObject data);

    partial void UTS_Set_Data(JsonObject data);

    partial void RC_Set_Data(JsonObject data);

    partial void MUK_SET_DATA(JsonObject data);

    partial void KUK_SET(JsonObject data);

    partial void LudoMatchController_RESET_turn();

    partial void LudoMatchController_RemovePlayerWhenDisconnect(int seat);

    partial void GameManager_OnReceiveWinnerevent(JsonObject data);

    partial void GameManager_OnReceiveSMIT(JsonObject data);

    // Ludo lobby
    partial void LudoGameManager_OnRecieve_GMDS_Data(JsonObject data);

    partial void LudoGameManager_OnRecieve_GWA_Data(JsonObject data);

    partial void LudoGameManager_OnReceiveIC_CHIPS();

    partial void LudoStatictisController_OnReceiveMPData(JsonObject data);

    partial void CreateSearchingPlayer_OnReceivePTT_StartTimers(JsonObject data);

    partial void CreateSearchingPlayer_OnReceivePTT_T_R_Event();

    partial void PlayWithFriendsController_openAlertPopup(string msg);

    // Social
    partial void CoinStoreController_OnReceive_PD_Event(JsonObject data);

    partial void InviteFriendsController_OnReceive_GAFL_DATA(JsonObject data);

    /// <summary>"GACM": its data is the array of chat phrases.</summary>
    partial void ChatScreenController_OnReceive_MsgCell(JsonArray data);

    partial void LudoEmojiController_OnReceiveEmojiEvent(JsonObject data);

    // Tambola table (methods of this class)
    partial void set_RJTT_GTI_Data(JsonObject data);

    partial void GTIT_Data(JsonObject data);

    partial void setJTTData(JsonObject data);

    partial void TADT_DATA_SET(JsonObject data);

    // Tambola match, rooms and dashboard
    partial void TambolaMatchController_OnReceiveCN(JsonObject data);

    partial void TambolaMatchController_OnReceiveCLAIM(JsonObject data);

    partial void TambolaMatchController_OnReceiveWINT(JsonObject data);

    partial void TambolaMatchController_OnReceiveLTT(JsonObject data);

    partial void TambolaCreateJoinController_onReceiveIFPTEvent(JsonObject data);

    partial void TambolaCreateJoinController_onReceiveWFPEvent(JsonObject data);

    partial void TambolaCreateJoinController_onReceive_DJB_Event();

    partial void TambolaCreateJoinController_onReceive_RFPT_Event();

    partial void TambolaCreateJoinController_openAlertPopup(string msg);

    partial void TambolaGameManager_OnReceiveGAT(JsonObject data);

    partial void TambolaGameManager_OnReceiveIC_CHIPS();
}
