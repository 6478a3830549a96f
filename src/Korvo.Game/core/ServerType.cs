namespace Korvo.Game.Core;

/// <summary>Index into <see cref="Config_Server.allserver"/>.</summary>
public enum ServerType
{
    Live = 0,
    Dev = 1,
    Local = 2,
}

/// <summary>How the game server is found.</summary>
public enum ConnectionType
{
    ChooseServer = 0,
    Websocket = 1,
}
