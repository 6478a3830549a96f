namespace Korvo.Server.Ludo.Tables;

/// <summary>Who sits on a seat: an account, or a bot (whose id never names an account).</summary>
public sealed record LudoPlayer(string AccountId, string Name, string Picture, string LoginType, bool IsBot = false);
