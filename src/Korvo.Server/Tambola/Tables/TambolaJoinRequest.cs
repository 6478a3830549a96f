namespace Korvo.Server.Tambola.Tables;

/// <summary>A request to join a private room, waiting for its admin ("IFPT") or accepted ("DJB") and waiting for "JPT".</summary>
public sealed class TambolaJoinRequest(string id, TambolaPlayer joiner, TambolaTable room)
{
    public string Id { get; } = id;

    public TambolaPlayer Joiner { get; } = joiner;

    public TambolaTable Room { get; } = room;

    public bool Accepted { get; set; }
}
