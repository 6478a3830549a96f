namespace Korvo.Client.Core;

/// <summary>The one connection to the game server.</summary>
public sealed partial class SocketHandler
{
    public static SocketHandler Inst = null!;

    public SocketState socketState = SocketState.None;
}
