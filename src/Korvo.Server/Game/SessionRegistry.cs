namespace Korvo.Server.Game;

/// <summary>
/// The connected sessions and which account each is signed in as. Game thread only.
/// An account has at most one live session: when a second connection signs in as it, the older one is
/// marked <see cref="Session.Superseded"/> and closed; its <see cref="Disconnected"/> still fires, but
/// <see cref="FindByAccount"/> already returns the newer session, so modules can tell a real departure
/// (FindByAccount returns null) from a reconnect. A connection that signs in as another account first ends
/// its former account's session the way a disconnect does (<see cref="Disconnected"/> with the former account).
/// </summary>
public sealed class SessionRegistry
{
    private readonly HashSet<Session> _all = [];
    private readonly Dictionary<string, Session> _byAccount = new(StringComparer.Ordinal);

    public IReadOnlyCollection<Session> All => _all;

    public int SignedInCount => _byAccount.Count;

    /// <summary>Raised after a session signed in (each "SP" that succeeds, also a repeated one).</summary>
    public event Action<Session>? SignedIn;

    /// <summary>
    /// Raised after a session's connection closed, or when it signs in as another account (then with
    /// <see cref="Session.AccountId"/> still the former account).
    /// </summary>
    public event Action<Session>? Disconnected;

    /// <summary>The live session signed in as the account, or null.</summary>
    public Session? FindByAccount(string accountId) => _byAccount.GetValueOrDefault(accountId);

    public bool IsOnline(string accountId) => _byAccount.ContainsKey(accountId);

    internal void Add(Session session) => _all.Add(session);

    internal void Bind(Session session, string accountId)
    {
        if (session.AccountId != null && session.AccountId != accountId)
        {
            if (_byAccount.TryGetValue(session.AccountId, out var mine) && mine == session)
            {
                _byAccount.Remove(session.AccountId);
            }

            // The former account leaves as on a disconnect: its seats are played for, its session state ends.
            Disconnected?.Invoke(session);
            session.Items.Clear();
        }

        session.AccountId = accountId;
        if (_byAccount.TryGetValue(accountId, out var older) && older != session)
        {
            older.Superseded = true;
            _byAccount[accountId] = session;
            older.Close();
        }
        else
        {
            _byAccount[accountId] = session;
        }

        SignedIn?.Invoke(session);
    }

    internal void Remove(Session session)
    {
        if (!_all.Remove(session))
        {
            return;
        }

        session.Closed = true;
        if (session.AccountId != null && _byAccount.TryGetValue(session.AccountId, out var current) && current == session)
        {
            _byAccount.Remove(session.AccountId);
        }

        Disconnected?.Invoke(session);
    }
}
