namespace Korvo.Server.Tambola.Tables;

/// <summary>A person or a bot as the table shows it.</summary>
public sealed record TambolaPlayer(string AccountId, string Name, string Picture, string LoginType, bool IsBot = false);
