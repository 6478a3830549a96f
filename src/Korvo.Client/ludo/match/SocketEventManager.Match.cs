/*
 * Supplies the current match's dice number, or 0 without a match controller.
 */
using Korvo.Client.Ludo.Match;

namespace Korvo.Client.Core;

public sealed partial class SocketEventManager
{
    partial void LudoMatchController_dicenumber(ref int value) => value = LudoMatchController.Inst?.dicenumber ?? 0;
}
