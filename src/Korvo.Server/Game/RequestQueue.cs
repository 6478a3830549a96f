using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Game;

/// <summary>
/// The requests waiting for the game thread, by session, served in turn: a session has at most one request in the
/// loop's queue at a time, so a flooding client only delays itself and everybody's requests and timers keep
/// their place. Bounded per session and in total; excess requests are dropped (logged once per flood), and a
/// connection that goes on sending into its full queue (<c>closeAfterDropped</c> drops in one flood) is closed. While a
/// handler's database read runs off the game thread (<see cref="GameContext.ReadThen{T}"/>) the session's next
/// requests wait, so its replies keep their order and one client has at most one read in flight.
/// </summary>
public sealed class RequestQueue(GameLoop loop, RequestRouter router, int perSession, int total, ILogger log, int closeAfterDropped = 0)
{
    private int _count;

    /// <summary>Requests waiting over all sessions.</summary>
    public int Count => Volatile.Read(ref _count);

    public int PerSession => perSession;

    public int Total => total;

    /// <summary>Queues a request of <paramref name="session"/> (any thread); false when it was dropped.</summary>
    public bool Enqueue(Session session, JsonNode? payload)
    {
        var inbox = session.Inbox;
        lock (inbox)
        {
            if (inbox.Pending.Count >= perSession || Volatile.Read(ref _count) >= total)
            {
                if (!inbox.DropLogged)
                {
                    inbox.DropLogged = true;
                    log.LogWarning("{Session}: too many requests waiting ({Mine} of this connection, {All} in all); dropping until it catches up",
                        session, inbox.Pending.Count, Volatile.Read(ref _count));
                }

                if (++inbox.Dropped == closeAfterDropped)
                {
                    log.LogWarning("{Session}: {Count} requests dropped in one flood; closing the connection", session, closeAfterDropped);
                    loop.Post(session.Close);
                }

                return false;
            }

            inbox.Pending.Enqueue(payload);
            Interlocked.Increment(ref _count);
            ScheduleLocked(session);
        }

        return true;
    }

    /// <summary>Handles whatever the session still has queued, at once (game thread; before its disconnect is handled).</summary>
    public void Drain(Session session)
    {
        while (TakeNext(session, ignorePause: true, out var payload))
        {
            router.Dispatch(session, payload);
        }
    }

    /// <summary>Holds the session's next requests back (game thread).</summary>
    internal void Pause(Session session)
    {
        lock (session.Inbox)
        {
            session.Inbox.Paused++;
        }
    }

    /// <summary>Lets the session's requests go on (game thread).</summary>
    internal void Resume(Session session)
    {
        lock (session.Inbox)
        {
            session.Inbox.Paused = Math.Max(0, session.Inbox.Paused - 1);
            ScheduleLocked(session);
        }
    }

    private void ScheduleLocked(Session session)
    {
        var inbox = session.Inbox;
        if (!inbox.Scheduled && inbox.Paused == 0 && inbox.Pending.Count > 0)
        {
            inbox.Scheduled = true;
            loop.Post(() => Pump(session));
        }
    }

    private void Pump(Session session)
    {
        lock (session.Inbox)
        {
            session.Inbox.Scheduled = false;
        }

        if (TakeNext(session, ignorePause: false, out var payload))
        {
            router.Dispatch(session, payload);
        }

        lock (session.Inbox)
        {
            ScheduleLocked(session); // to the back of the loop's queue: the other sessions come first
        }
    }

    private bool TakeNext(Session session, bool ignorePause, out JsonNode? payload)
    {
        var inbox = session.Inbox;
        lock (inbox)
        {
            if ((inbox.Paused > 0 && !ignorePause) || inbox.Pending.Count == 0)
            {
                payload = null;
                return false;
            }

            payload = inbox.Pending.Dequeue();
            Interlocked.Decrement(ref _count);
            if (inbox.Pending.Count == 0)
            {
                inbox.DropLogged = false;
                inbox.Dropped = 0;
            }

            return true;
        }
    }
}
