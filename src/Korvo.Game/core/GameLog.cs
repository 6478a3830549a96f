namespace Korvo.Game.Core;

/// <summary>The game's log: the platform log, and an event for tests that read what was logged.</summary>
public static class GameLog
{
    private static Action<string> _info = Korvo.Platform.Services.Log.Info;
    private static Action<string> _error = line => Korvo.Platform.Services.Log.Error(line);

    /// <summary>Raised for every line (tests read what was logged).</summary>
    public static event Action<string>? Written;

    public static void Use(Action<string> info, Action<string> error)
    {
        _info = info;
        _error = error;
    }

    public static void Log(string line)
    {
        _info(line);
        Written?.Invoke(line);
    }

    public static void Error(string line)
    {
        _error(line);
        Written?.Invoke(line);
    }
}
