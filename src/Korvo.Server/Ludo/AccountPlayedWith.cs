using Korvo.Server.Accounts;
using Korvo.Server.Ludo.Tables;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Ludo;

/// <summary>Co-players in the accounts database, so that the friends list outlives a restart.</summary>
internal sealed partial class AccountPlayedWith(AccountStore accounts, int keep, ILogger log) : ILudoPlayedWith
{
    public void Record(IReadOnlyList<string> accountIds)
    {
        try
        {
            accounts.RecordPlayedWith(accountIds, keep);
        }
        catch (Exception ex) when (ex is SqliteException or ObjectDisposedException or InvalidOperationException)
        {
            // The match goes on; only the friends list misses this pairing.
            NotRecorded(log, ex, string.Join(", ", accountIds));
        }
    }

    public IReadOnlyList<string> Recent(string accountId) => accounts.PlayedWith(accountId, keep);

    [LoggerMessage(Level = LogLevel.Error, Message = "Could not note that {Accounts} played together")]
    private static partial void NotRecorded(ILogger logger, Exception ex, string accounts);
}
