namespace Korvo.Server.Game;

/// <summary>A running table an account is seated at, as the sign-up reply names it ("tbid", "gt").</summary>
public sealed record RunningTable(string TableId, string GameType);

/// <summary>Implemented by the table modules so that the sign-up reply can name the account's running table.</summary>
public interface ITableDirectory
{
    /// <summary>The running table the account is seated at, or null. Called on the game thread.</summary>
    RunningTable? FindRunningTable(string accountId);
}
