namespace Korvo.Game.Core;

/// <summary>The game's log: the platform log, and the current client's <see cref="ClientContext.LogWritten"/>.</summary>
public static class GameLog
{
    public static void Log(string line)
    {
        Korvo.Platform.Services.Log.Info(line);
        ClientContext.CurrentOrNull?.OnLogWritten(line);
    }

    public static void Error(string line)
    {
        Korvo.Platform.Services.Log.Error(line);
        ClientContext.CurrentOrNull?.OnLogWritten(line);
    }
}
