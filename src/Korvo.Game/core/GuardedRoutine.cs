using System.Collections;

namespace Korvo.Game.Core;

/// <summary>
/// A routine an event handler starts, stopped with a logged error (like the handler itself) when the event's data
/// lacks a field it reads or holds one it cannot parse.
/// </summary>
public static class GuardedRoutine
{
    public static IEnumerator Of(string code, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        while (true)
        {
            try
            {
                if (!routine.MoveNext())
                {
                    yield break;
                }
            }
            catch (Exception ex) when (ex is MissingFieldException or FormatException or InvalidOperationException
                or ArgumentException or OverflowException or KeyNotFoundException or IndexOutOfRangeException or InvalidCastException)
            {
                GameLog.Error("\"" + code + "\" handler stopped: " + ex.Message);
                yield break;
            }

            yield return routine.Current;
        }
    }
}
