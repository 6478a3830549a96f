/*
 * Hands the invite list type and invitation id to the manager, or "" when no panel is registered.
 */
using Korvo.Game.Social;

namespace Korvo.Game.Core;

public sealed partial class SocketEventManager
{
    partial void InviteFriendsController_ListType(ref string value) => value = InviteFriendsController.Inst?.ListType ?? "";

    partial void InviteNotification_RequestId(ref string value) => value = InviteNotification.Inst?.RequestId ?? "";
}
