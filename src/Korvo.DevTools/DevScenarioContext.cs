using Korvo.Platform;
using Korvo.Platform.Services;

namespace Korvo.DevTools;

/// <summary>What a developer scenario is started with: the host, its services and the executable's hooks.</summary>
public sealed class DevScenarioContext
{
    public required GameHost Host { get; init; }

    public required PlatformServices Services { get; init; }

    /// <summary>The scripted pointer, present when the scenario asked for one.</summary>
    public TapInput? Input { get; init; }

    /// <summary>Reads another option of the command line or settings (null when absent).</summary>
    public required Func<string, string?> Option { get; init; }

    /// <summary>Starts the game as a player starts it (sign-in screens, connection to the server).</summary>
    public required Action StartGame { get; init; }

    /// <summary>Has the embedded game server end the session of an account; null without an embedded server.</summary>
    public Action<string>? EndSession { get; init; }

    /// <summary>Saves the last rendered frame as a PNG file at the path; false when it could not be written.</summary>
    public required Func<string, bool> SaveFrame { get; init; }

    /// <summary>Saves the last frame as "STEP.png" in <paramref name="folder"/>, logging where it went.</summary>
    public Action<string> CaptureInto(string folder) => step =>
    {
        var path = Path.Combine(folder, step + ".png");
        Directory.CreateDirectory(folder);
        Log.Info(SaveFrame(path) ? "tour picture " + path : "tour picture " + path + " could not be written");
    };
}
