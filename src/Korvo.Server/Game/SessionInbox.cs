using System.Text.Json.Nodes;

namespace Korvo.Server.Game;

/// <summary>A session's requests waiting for the game thread (see <see cref="RequestQueue"/>); guarded by locking it.</summary>
internal sealed class SessionInbox
{
    public Queue<JsonNode?> Pending { get; } = new();

    /// <summary>A pump of this session is in the loop's queue.</summary>
    public bool Scheduled { get; set; }

    /// <summary>Off-loop reads in flight; requests wait while it is above zero.</summary>
    public int Paused { get; set; }

    public bool DropLogged { get; set; }

    /// <summary>Requests dropped since the queue was last empty.</summary>
    public int Dropped { get; set; }
}
