namespace Korvo.Server.Ludo.Tables;

/// <summary>An invitation to a private room, open until <see cref="ExpiresAt"/> (table clock) unless declined.</summary>
internal sealed record LudoInvitation(string Id, string TableId, string InviterId, string InviteeId, TimeSpan ExpiresAt)
{
    public bool Declined { get; set; }
}

/// <summary>The account an invitation is for, as the accounts and sessions know it.</summary>
public sealed record LudoInvitee(string AccountId, string Name, bool Online);
