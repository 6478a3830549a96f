/*
 * Remembers, for each account, whom it recently played with, newest first. Record and Recent share
 * one dictionary and take the same lock, so a reader never sees a half-updated list.
 */
namespace Korvo.Server.Ludo.Tables;

/// <summary>Co-players kept in memory only (lost when the process ends), <paramref name="keep"/> per account.</summary>
public sealed class MemoryPlayedWith(int keep) : ILudoPlayedWith
{
    private readonly Dictionary<string, List<string>> byAccount = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public void Record(IReadOnlyList<string> accountIds)
    {
        ArgumentNullException.ThrowIfNull(accountIds);
        lock (gate)
        {
            foreach (string a in accountIds)
            {
                if (!byAccount.TryGetValue(a, out List<string>? list))
                {
                    byAccount[a] = list = [];
                }
                // Removing before inserting moves a repeated co-player to the front without
                // duplicates. Recording a, b, c leaves a with c, b.
                foreach (string b in accountIds.Where(b => b != a))
                {
                    list.Remove(b);
                    list.Insert(0, b);
                }
                if (list.Count > keep)
                {
                    list.RemoveRange(keep, list.Count - keep);
                }
            }
        }
    }

    public IReadOnlyList<string> Recent(string accountId)
    {
        lock (gate)
        {
            // Copied under the lock, so later records don't change the caller's list.
            return byAccount.TryGetValue(accountId, out List<string>? list) ? [.. list] : [];
        }
    }
}
