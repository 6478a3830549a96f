namespace Korvo.Client.Core;

/// <summary>The game's log. Lines go to the sink the host installs (the platform log).</summary>
public static class GameLog
{
    private static Action<string> _info = _ => { };
    private static Action<string> _error = _ => { };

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
