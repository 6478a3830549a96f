/*
 * Limits room-code joins with a sliding window of attempt times kept in the session's items, so
 * the count belongs to the connection and not the account. LudoModule calls Allow for each "JFPT"
 * and sends Refusal when it returns false.
 */
using Korvo.Server.Game;
using Korvo.Server.Ludo.Tables;
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Ludo;

/// <summary>
/// Room codes are short and not secret: each connection may try <see cref="LudoSettings.JoinAttemptsPerWindow"/>
/// "JFPT" joins per <see cref="LudoSettings.JoinAttemptWindowSeconds"/>; further attempts are refused and logged
/// (once per window). Game thread.
/// </summary>
internal sealed partial class LudoJoinLimit(LudoSettings settings, TimeProvider time, ILogger log)
{
    public const string Refusal = "Too many attempts to join a room. Please wait a minute and try again.";

    private const string Key = "ludo.jfpt";

    public bool Allow(Session session)
    {
        if (session.Items.GetValueOrDefault(Key) is not Attempts attempts)
        {
            session.Items[Key] = attempts = new Attempts();
        }
        DateTimeOffset now = time.GetUtcNow();
        TimeSpan window = TimeSpan.FromSeconds(Math.Max(0, settings.JoinAttemptWindowSeconds));
        // Drops attempts that have reached the window's age, oldest first. With a 60 s window, an
        // attempt at 0 s stops counting at 60 s.
        while (attempts.Times.Count > 0 && now - attempts.Times.Peek() >= window)
        {
            attempts.Times.Dequeue();
        }
        // At least one attempt per window is allowed, even if the setting is 0 or negative.
        if (attempts.Times.Count < Math.Max(1, settings.JoinAttemptsPerWindow))
        {
            // Only allowed attempts are queued, so retrying while refused does not lengthen the
            // wait.
            attempts.Times.Enqueue(now);
            // Re-arms the warning for the next run of refusals.
            attempts.Logged = false;
            return true;
        }
        if (!attempts.Logged)
        {
            attempts.Logged = true;
            Limited(log, session.ToString(), settings.JoinAttemptsPerWindow, settings.JoinAttemptWindowSeconds);
        }
        return false;
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "JFPT from {Session} refused: over {Limit} room joins in {Seconds} s")]
    private static partial void Limited(ILogger logger, string session, int limit, double seconds);

    private sealed class Attempts
    {
        public Queue<DateTimeOffset> Times { get; } = new();

        public bool Logged { get; set; }
    }
}
