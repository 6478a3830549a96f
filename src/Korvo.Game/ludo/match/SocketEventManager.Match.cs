/*
 * Passes out the match controller's current dice number, or 0 when none exists.
 */
using Korvo.Game.Ludo.Match;

namespace Korvo.Game.Core;

public sealed partial class SocketEventManager
{
    partial void LudoMatchController_dicenumber(ref int value) => value = LudoMatchController.Inst?.dicenumber ?? 0;
}
