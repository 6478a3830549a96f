using Korvo.Server.Game;

namespace Korvo.Server.Accounts;

/// <summary>
/// Bounds how many accounts are made per connection (for its lifetime) and per remote address (per hour), so a
/// client cannot mint starting chips by signing up with new device ids. Game thread only.
/// </summary>
public sealed class NewAccountLimiter(TimeProvider time, int perConnection, int perAddressPerHour)
{
    private static readonly TimeSpan Window = TimeSpan.FromHours(1);
    private readonly Dictionary<string, (DateTimeOffset Start, int Count)> _byAddress = new(StringComparer.Ordinal);

    /// <summary>Whether <paramref name="session"/> may make one more account; when it may, it is counted.</summary>
    public bool TryTake(Session session)
    {
        if (session.AccountsCreated >= perConnection)
        {
            return false;
        }

        var now = time.GetUtcNow();
        var address = HostOf(session.RemoteAddress);
        var (start, count) = _byAddress.GetValueOrDefault(address, (now, 0));
        if (now - start >= Window)
        {
            (start, count) = (now, 0);
        }

        if (count >= perAddressPerHour)
        {
            return false;
        }

        if (_byAddress.Count > 10_000)
        {
            foreach (var old in _byAddress.Where(p => now - p.Value.Start >= Window).Select(p => p.Key).ToList())
            {
                _byAddress.Remove(old);
            }
        }

        _byAddress[address] = (start, count + 1);
        session.AccountsCreated++;
        return true;
    }

    /// <summary>The address without the port ("127.0.0.1:5000", "::1:5000" as the transport writes them).</summary>
    private static string HostOf(string remote)
    {
        var colon = remote.LastIndexOf(':');
        return colon > 0 && remote.AsSpan(colon + 1).IndexOfAnyExceptInRange('0', '9') < 0 ? remote[..colon] : remote;
    }
}
