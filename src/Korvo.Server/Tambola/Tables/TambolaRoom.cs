namespace Korvo.Server.Tambola.Tables;

/// <summary>What makes a table a private room: its code, party name, admin and the stake every player pays.</summary>
public sealed record TambolaRoom(string Code, string PartyName, string AdminId, long Stake, int Tickets);
