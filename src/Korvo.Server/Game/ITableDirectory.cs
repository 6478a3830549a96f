namespace Korvo.Server.Game;

/// <summary>A running table an account is seated at, as the sign-up reply names it ("tbid", "gt").</summary>
public sealed record RunningTable(string TableId, string GameType);

/// <summary>
/// Implemented by the table modules so that the sign-up reply can name the account's running table and the
/// friends list can tell who is seated and who played with whom.
/// </summary>
public interface ITableDirectory
{
    /// <summary>The running table the account is seated at, or null. Called on the game thread.</summary>
    RunningTable? FindRunningTable(string accountId);

    /// <summary>True while the account sits at any table of the module, waiting ones included. Game thread.</summary>
    bool IsSeated(string accountId) => FindRunningTable(accountId) is not null;

    /// <summary>True while the account plays a started match of the module (not one decided and kept). Game thread.</summary>
    bool IsPlaying(string accountId) => FindRunningTable(accountId) is not null;

    /// <summary>Gives up the account's seat at a waiting table of the module (it sits down in another game). Game thread.</summary>
    void GiveUpWaitingSeat(string accountId)
    {
    }

    /// <summary>Accounts the account played a match with, most recent first. Any thread (it may read the database).</summary>
    IReadOnlyList<string> PlayedWith(string accountId) => [];
}
