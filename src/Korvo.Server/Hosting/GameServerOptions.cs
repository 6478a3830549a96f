using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Hosting;

/// <summary>How an embedded <see cref="GameServer"/> starts. Unset values come from <see cref="Configuration"/>, then the defaults.</summary>
public sealed class GameServerOptions
{
    /// <summary>Port to listen on; 0 = any free port; null = the "GameServer:Port" setting (default 3011).</summary>
    public int? Port { get; set; }

    /// <summary>Address to listen on (default the loopback address 127.0.0.1).</summary>
    public string Host { get; set; } = "127.0.0.1";

    /// <summary>Folder for the database; overrides the "GameServer:DataFolder" setting.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Database file; overrides the "GameServer:DatabasePath" setting.</summary>
    public string? DatabasePath { get; set; }

    /// <summary>Settings (the "GameServer" section is read); none = defaults only.</summary>
    public IConfiguration? Configuration { get; set; }

    /// <summary>Where the server logs; none = nowhere.</summary>
    public ILoggerFactory? LoggerFactory { get; set; }

    /// <summary>Clock of the game loop and the Engine.IO timers (a fake one in tests).</summary>
    public TimeProvider? Time { get; set; }

    /// <summary>Add the lobby and Ludo modules (<see cref="KorvoGameServiceCollectionExtensions.AddKorvoGame"/>); off gives a bare transport and router.</summary>
    public bool LoadModules { get; set; } = true;

    /// <summary>Extra modules, registered after the built-in ones.</summary>
    public IList<Game.IGameModule> Modules { get; } = [];
}
