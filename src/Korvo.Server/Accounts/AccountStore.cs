/*
 * Keeps player accounts and their chips in one SQLite file, and moves chips between balances,
 * table escrow and the house so that no step loses or creates any unrecorded. Open is the way in:
 * it takes the file for this process, checks it, builds the schema and refunds escrow left behind
 * before handing out the store. From then on a table goes through TakeFees and ends in SettleTable
 * or a refund, each in one transaction that also writes ledger rows. Public methods take the lock,
 * then use small private helpers that share one connection and a cache of commands, so those
 * helpers rely on the lock being held.
 */
using System.Data;
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Accounts;

/// <summary>
/// Accounts and chips in SQLite (WAL). The schema is created on first open. Chips move only inside
/// transactions, and every movement is written to the ledger; the sum of all balances, the chips held by
/// running tables (escrow) and the house's commission equals the chips ever granted. Thread-safe (one
/// connection behind a lock); every statement takes its values as parameters.
/// </summary>
public sealed class AccountStore : IDisposable
{
    /// <summary>Escrow owner standing for the house's own stake (for seats it fills with bots).</summary>
    public const string HouseAccount = "~house";

    /// <summary>
    /// Stored in the file's user_version by CreateSchema, which refuses a file with a higher
    /// number. CREATE TABLE IF NOT EXISTS leaves an existing table as it is, so raising this number
    /// alone adds no column to an older database.
    /// </summary>
    private const int SchemaVersion = 2;
    private readonly SqliteConnection _db;
    private readonly TimeProvider _time;
    private readonly ILogger _log;
    private readonly Lock _lock = new();
    /// <summary>
    /// Keyed by the exact SQL text. It stays small because varying values travel as parameters, and
    /// the few texts that are built up use only fixed fragments, such as the four setting names.
    /// </summary>
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);
    private bool _disposed;
    /// <summary>
    /// Set once the exclusive lock is won. Dispose reads it, so a store that failed to get the file
    /// does not try to checkpoint a database held by someone else.
    /// </summary>
    private bool _locked;

    /// <summary>
    /// Only stores its arguments; the store is not usable until Open has run the lock, check,
    /// schema and refund steps on it.
    /// </summary>
    private AccountStore(SqliteConnection db, TimeProvider time, ILogger log)
    {
        _db = db;
        _time = time;
        _log = log;
    }

    /// <summary>
    /// Inside this class the name hides System.IO.Path, which is why Open writes that type out in
    /// full.
    /// </summary>
    public string Path { get; private init; } = "";

    /// <summary>
    /// Opens (creating when needed) the database at <paramref name="path"/>; chips left in escrow by a previous run are
    /// refunded. A damaged database is refused (the message names the latest backup in <paramref name="backupFolder"/>).
    /// </summary>
    public static AccountStore Open(string path, TimeProvider time, ILogger log, string? backupFolder = null)
    {
        // GetFullPath comes first because a bare file name has no directory part; resolved against
        // the current directory, it gets one.
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        // Without pooling, disposing the connection really closes the file, which also gives up
        // the exclusive lock held on it.
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
        }
        catch
        {
            // No store owns the connection yet, so it has to be closed here; after the next step
            // store.Dispose does that.
            db.Dispose();
            throw;
        }

        var store = new AccountStore(db, time, log) { Path = path };
        try
        {
            // The order matters. The lock comes first, so nothing is checked or refunded while
            // another server runs on the file; the integrity check precedes the first writes; and
            // the schema must exist before RefundAllEscrow reads the escrow table.
            store.LockExclusively();
            store.CheckIntegrity(backupFolder);
            store.Exec("PRAGMA journal_mode=WAL;");
            store.Exec("PRAGMA synchronous=NORMAL;");
            store.Exec("PRAGMA foreign_keys=ON;");
            // Replaces the zero timeout that LockExclusively set so that it could fail quickly.
            store.Exec("PRAGMA busy_timeout=5000;");
            store.CreateSchema();
            // Escrow rows outlive the process, but the tables they belonged to do not. The figure
            // counts players' chips only: house stakes go back to the commission and are left out,
            // so nothing is logged when only those were held.
            var refunded = store.RefundAllEscrow("restart");
            if (refunded > 0)
            {
                log.LogInformation("Refunded {Chips} chips held by tables of the previous run", refunded);
            }
        }
        catch
        {
            // Closes the connection and the commands cached so far, so a failed start does not
            // leave the file locked.
            store.Dispose();
            throw;
        }

        return store;
    }

    /// <summary>
    /// One server per database: a second one would refund the first one's running tables at start. The connection
    /// takes SQLite's exclusive lock on the file itself and keeps it until it closes (whatever name or link the
    /// file is opened by), so another server fails here at once.
    /// </summary>
    private void LockExclusively()
    {
        // Turns off SQLite's own waiting, so a locked file is reported rather than waited for;
        // Open sets a normal timeout afterwards.
        Exec("PRAGMA busy_timeout=0;");
        // In this mode SQLite keeps a lock after the transaction that took it has ended. Without
        // it, the COMMIT below would let the file go again.
        Exec("PRAGMA locking_mode=EXCLUSIVE;");
        try
        {
            // Uses a command of its own instead of the cached helper, because the short
            // CommandTimeout must not stick to a command that is used again.
            using var take = _db.CreateCommand();
            take.CommandText = "BEGIN EXCLUSIVE; COMMIT;";
            take.CommandTimeout = 1; // the provider retries a busy database until this runs out
            take.ExecuteNonQuery();
            _locked = true;
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is 5 or 6)
        {
            // Codes 5 and 6 are SQLITE_BUSY and SQLITE_LOCKED. Other SQLite errors are not caught
            // here and reach the caller of Open unchanged.
            throw new InvalidOperationException(
                $"The database {Path} is in use by another Korvo server (SQLite holds it locked); stop that server first.", ex);
        }
    }

    /// <summary>
    /// Boils the check down to one string: "ok" lets the start go on, and anything else becomes an
    /// exception that tells the operator which backup to copy, if one is found.
    /// </summary>
    private void CheckIntegrity(string? backupFolder)
    {
        string verdict;
        // Damage can show up in two ways: as rows describing problems, at most 20 here, or as an
        // exception when SQLite cannot read on. Both end up in the verdict.
        try
        {
            var rows = new List<string>();
            using var check = _db.CreateCommand();
            check.CommandText = "PRAGMA integrity_check(20);";
            using (var r = check.ExecuteReader())
            {
                while (r.Read())
                {
                    rows.Add(r.GetString(0));
                }
            }

            verdict = string.Join("; ", rows);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is 11 or 26)
        {
            verdict = ex.Message; // SQLITE_CORRUPT, SQLITE_NOTADB
        }

        // A sound database yields the single row "ok". Several joined rows, or no row at all, do
        // not equal it and count as damage.
        if (verdict == "ok")
        {
            return;
        }

        var latest = backupFolder == null ? null : DatabaseBackups.Latest(backupFolder);
        throw new InvalidOperationException(
            $"The database {Path} is damaged ({Truncate(verdict, 300)}). The server will not start on it. " +
            (latest != null
                ? $"The latest backup is {latest}: stop, move the damaged file aside, copy the backup to {Path} and start again."
                : "No backup was found" + (backupFolder != null ? $" in {backupFolder}." : ".")));
    }

    /// <summary>
    /// The ellipsis comes on top of max, so a cut text is max + 1 characters long: 301 for a limit
    /// of 300.
    /// </summary>
    private static string Truncate(string s, int max) => s.Length <= max ? s : s[..max] + "…";

    /// <summary>Moves the write-ahead log into the database file (as far as no reader holds it back).</summary>
    public void Checkpoint()
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            Exec("PRAGMA wal_checkpoint(TRUNCATE);");
        }
    }

    /// <summary>Writes a consistent copy of the database to <paramref name="file"/> (SQLite's online backup).</summary>
    public void BackupTo(string file)
    {
        // The copy is built under a temporary name and renamed at the end, so a backup that fails
        // halfway leaves an earlier file of the final name untouched.
        var temp = file + ".part";
        // The block ends before the move because the target must be closed by then; with pooling
        // off, disposing it releases the file.
        using (var target = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = temp, Pooling = false }.ToString()))
        {
            target.Open();
            // The lock is held for the whole copy, so other calls on the store wait until it is
            // done. Opening the target beforehand keeps that wait shorter.
            lock (_lock)
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                _db.BackupDatabase(target);
            }
        }

        File.Move(temp, file, overwrite: true);
    }

    private void CreateSchema()
    {
        // SQLite reports 0 for a new file, which passes the check below and gets the full schema.
        var version = Convert.ToInt32(Scalar("PRAGMA user_version;"), CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
        {
            throw new InvalidOperationException($"Database schema {version} is newer than this server ({SchemaVersion}).");
        }

        // Tables, indexes, seed rows and version number commit together, so a failure partway does
        // not leave a half-built schema marked as current.
        using var tx = _db.BeginTransaction();
        // The CHECK on chips makes an update that would push a balance below zero fail. The
        // provider index skips NULL, so many guests can exist while a login type and provider id
        // pair stays unique. INSERT OR IGNORE seeds the two house counters once and keeps their
        // values on later opens. The house value has no CHECK, as commission may go negative while
        // house stakes are out.
        Exec("""
            CREATE TABLE IF NOT EXISTS accounts (
              id TEXT PRIMARY KEY,
              name TEXT NOT NULL,
              login_type TEXT NOT NULL,
              device_id TEXT NOT NULL DEFAULT '',
              provider_id TEXT,
              token_hash TEXT,
              pp TEXT NOT NULL DEFAULT '',
              email TEXT NOT NULL DEFAULT '',
              country TEXT,
              chips INTEGER NOT NULL CHECK (chips >= 0),
              mu INTEGER NOT NULL DEFAULT 1,
              su INTEGER NOT NULL DEFAULT 1,
              vibrate INTEGER NOT NULL DEFAULT 1,
              p_notification INTEGER NOT NULL DEFAULT 1,
              hw INTEGER NOT NULL DEFAULT 0,
              hl INTEGER NOT NULL DEFAULT 0,
              created_at INTEGER NOT NULL,
              last_seen INTEGER NOT NULL
            );
            CREATE UNIQUE INDEX IF NOT EXISTS ux_accounts_provider ON accounts (login_type, provider_id) WHERE provider_id IS NOT NULL;
            CREATE INDEX IF NOT EXISTS ix_accounts_device ON accounts (device_id, login_type);
            CREATE INDEX IF NOT EXISTS ix_accounts_last_seen ON accounts (last_seen);
            CREATE TABLE IF NOT EXISTS escrow (
              table_id TEXT NOT NULL,
              account_id TEXT NOT NULL,
              amount INTEGER NOT NULL CHECK (amount >= 0),
              PRIMARY KEY (table_id, account_id)
            );
            CREATE TABLE IF NOT EXISTS house (
              key TEXT PRIMARY KEY,
              value INTEGER NOT NULL
            );
            INSERT OR IGNORE INTO house (key, value) VALUES ('granted', 0), ('commission', 0);
            CREATE TABLE IF NOT EXISTS ledger (
              seq INTEGER PRIMARY KEY AUTOINCREMENT,
              at INTEGER NOT NULL,
              account_id TEXT NOT NULL,
              delta INTEGER NOT NULL,
              reason TEXT NOT NULL,
              ref TEXT NOT NULL DEFAULT ''
            );
            CREATE TABLE IF NOT EXISTS played_with (
              account_id TEXT NOT NULL,
              other_id TEXT NOT NULL,
              seq INTEGER NOT NULL,
              at INTEGER NOT NULL,
              PRIMARY KEY (account_id, other_id)
            );
            CREATE INDEX IF NOT EXISTS ix_played_with_recent ON played_with (account_id, seq DESC);
            """, tx);
        Exec($"PRAGMA user_version={SchemaVersion};", tx);
        tx.Commit();
    }

    /// <summary>A new unguessable account id (24 hex digits).</summary>
    public static string NewAccountId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));

    public Account? Get(string id)
    {
        lock (_lock)
        {
            return QueryOne("SELECT * FROM accounts WHERE id = $id", ("$id", id));
        }
    }

    /// <summary>The guest account bound to a device (the most recently seen, should there be several).</summary>
    public Account? FindGuestByDevice(string deviceId)
    {
        // The login type is part of the filter because accounts of other types carry a device id
        // too. TouchSignIn rewrites that id, so one device can end up with several guest accounts.
        lock (_lock)
        {
            return QueryOne(
                "SELECT * FROM accounts WHERE device_id = $d AND login_type = $t ORDER BY last_seen DESC LIMIT 1",
                ("$d", deviceId), ("$t", LoginTypes.Guest));
        }
    }

    /// <summary>
    /// Null when there is no match; the unique index on these two columns means there is at most
    /// one.
    /// </summary>
    public Account? FindByProvider(string loginType, string providerId)
    {
        lock (_lock)
        {
            return QueryOne("SELECT * FROM accounts WHERE login_type = $t AND provider_id = $p", ("$t", loginType), ("$p", providerId));
        }
    }

    /// <summary>Whether <paramref name="tokenHash"/> is the hash bound to the account (constant-time compare).</summary>
    public bool TokenMatches(string id, string tokenHash)
    {
        lock (_lock)
        {
            // An unknown account and an account without a token hash both give null here, and both
            // count as no match.
            var stored = Scalar("SELECT token_hash FROM accounts WHERE id = $id", null, ("$id", id)) as string;
            // Expects the hash in the same text form as it was stored. Letter case matters, and a
            // different length is a mismatch.
            return stored != null && CryptographicOperations.FixedTimeEquals(
                System.Text.Encoding.ASCII.GetBytes(stored), System.Text.Encoding.ASCII.GetBytes(tokenHash));
        }
    }

    /// <summary>Creates an account and grants it its starting chips, in one transaction.</summary>
    public Account Create(string loginType, string name, string deviceId, long startingChips,
        string? providerId = null, string? tokenHash = null, string pp = "", string email = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegative(startingChips);
        var id = NewAccountId();
        var now = Now();
        lock (_lock)
        {
            // The new balance, the granted counter and the ledger row belong together: 1000
            // starting chips add 1000 to both sides of the totals. A provider id already in use
            // breaks the unique index, and the whole creation is rolled back.
            using var tx = _db.BeginTransaction();
            Exec("""
                INSERT INTO accounts (id, name, login_type, device_id, provider_id, token_hash, pp, email, chips, created_at, last_seen)
                VALUES ($id, $name, $lt, $dev, $pid, $th, $pp, $email, $chips, $now, $now)
                """, tx, ("$id", id), ("$name", name), ("$lt", loginType), ("$dev", deviceId), ("$pid", providerId),
                ("$th", tokenHash), ("$pp", pp), ("$email", email), ("$chips", startingChips), ("$now", now));
            AddHouse("granted", startingChips, tx);
            Ledger(tx, id, startingChips, "grant", "starting chips");
            tx.Commit();
            // Reads the row back so that the result carries the column defaults. This has to
            // follow the commit, because QueryOne runs without a transaction and the provider
            // rejects such a command while one is pending.
            return QueryOne("SELECT * FROM accounts WHERE id = $id", ("$id", id))!;
        }
    }

    /// <summary>Notes a sign-in: last seen time and device; name, picture and e-mail when given.</summary>
    public void TouchSignIn(string id, string deviceId, string? name = null, string? pp = null, string? email = null)
    {
        lock (_lock)
        {
            // COALESCE keeps the stored value when an argument is null. An empty string is not
            // null and overwrites it, and the device id is replaced in any case. An unknown id
            // changes no row and raises no error.
            Exec("""
                UPDATE accounts SET last_seen = $now, device_id = $dev,
                  name = COALESCE($name, name), pp = COALESCE($pp, pp), email = COALESCE($email, email)
                WHERE id = $id
                """, null, ("$now", Now()), ("$dev", deviceId), ("$name", name), ("$pp", pp), ("$email", email), ("$id", id));
        }
    }

    /// <summary>
    /// The time written here decides the order and cut-off in RecentlySeen, and which guest
    /// FindGuestByDevice prefers.
    /// </summary>
    public void TouchSeen(string id)
    {
        lock (_lock)
        {
            Exec("UPDATE accounts SET last_seen = $now WHERE id = $id", null, ("$now", Now()), ("$id", id));
        }
    }

    /// <summary>
    /// SetSetting puts these names straight into its SQL, as a column name cannot be a parameter.
    /// Each entry must therefore be a real column of accounts.
    /// </summary>
    public static readonly IReadOnlyList<string> SettingFields = ["mu", "su", "vibrate", "p_notification"];

    /// <summary>Stores one setting ("mu", "su", "vibrate", "p_notification") as 0 or 1.</summary>
    public bool SetSetting(string id, string field, int value)
    {
        if (!SettingFields.Contains(field))
        {
            throw new ArgumentException($"Unknown setting {field}.", nameof(field));
        }

        lock (_lock)
        {
            // The column name comes from the fixed list above, never from the request.
            return Exec($"UPDATE accounts SET {field} = $v WHERE id = $id", null, ("$v", value != 0 ? 1 : 0), ("$id", id)) == 1;
        }
    }

    /// <summary>
    /// Null clears the country. The result is false when no account has this id.
    /// </summary>
    public bool SetCountry(string id, string? country)
    {
        lock (_lock)
        {
            return Exec("UPDATE accounts SET country = $c WHERE id = $id", null, ("$c", country), ("$id", id)) == 1;
        }
    }

    /// <summary>Accounts seen since <paramref name="since"/>, newest first, without <paramref name="excludeId"/>.</summary>
    public IReadOnlyList<Account> RecentlySeen(string excludeId, DateTimeOffset since, int limit)
    {
        lock (_lock)
        {
            // The id breaks ties between equal times, so the order is repeatable. The time is
            // converted to Unix milliseconds because that is how Now stores it.
            return Query(
                "SELECT * FROM accounts WHERE id <> $ex AND last_seen >= $since ORDER BY last_seen DESC, id LIMIT $lim",
                ("$ex", excludeId), ("$since", since.ToUnixTimeMilliseconds()), ("$lim", limit));
        }
    }

    /// <summary>
    /// Notes that the accounts played a match together: each becomes the most recent co-player of the others (in
    /// the order given, the last one first), and each account keeps its <paramref name="keep"/> most recent ones.
    /// </summary>
    public void RecordPlayedWith(IReadOnlyList<string> accountIds, int keep)
    {
        ArgumentNullException.ThrowIfNull(accountIds);
        ArgumentOutOfRangeException.ThrowIfNegative(keep);
        // Repeated ids would pair an account with itself or count it twice; fewer than two
        // distinct ids means there is no co-player to note.
        var ids = accountIds.Distinct(StringComparer.Ordinal).ToList();
        if (ids.Count < 2)
        {
            return;
        }

        var now = Now();
        lock (_lock)
        {
            using var tx = _db.BeginTransaction();
            // Rows of one match share the same time, so recency rests on this running number. For
            // p1, p2, p3 on an empty table, p1 gets p2=1 and p3=2, p2 gets p1=3 and p3=4, and p3
            // gets p1=5 and p2=6. PlayedWith for p1 then lists p3 before p2.
            var seq = (long)Scalar("SELECT COALESCE(MAX(seq), 0) FROM played_with", tx)!;
            foreach (var a in ids)
            {
                foreach (var b in ids.Where(b => b != a))
                {
                    // A pair that has met before keeps its single row and moves to the front with
                    // a new number.
                    Exec("""
                        INSERT INTO played_with (account_id, other_id, seq, at) VALUES ($a, $b, $seq, $at)
                        ON CONFLICT (account_id, other_id) DO UPDATE SET seq = excluded.seq, at = excluded.at
                        """, tx, ("$a", a), ("$b", b), ("$seq", ++seq), ("$at", now));
                }

                // Trims the account just updated to its highest numbers. With keep at 0 the
                // subquery is empty, so its whole list goes.
                Exec("""
                    DELETE FROM played_with WHERE account_id = $a AND other_id NOT IN
                      (SELECT other_id FROM played_with WHERE account_id = $a ORDER BY seq DESC LIMIT $keep)
                    """, tx, ("$a", a), ("$keep", keep));
            }

            tx.Commit();
        }
    }

    /// <summary>The accounts this one played a match with, most recent first, at most <paramref name="limit"/>.</summary>
    public IReadOnlyList<string> PlayedWith(string accountId, int limit)
    {
        lock (_lock)
        {
            // Only the reader is disposed; the command belongs to the cache. The rows are copied
            // to a list so that nothing reads from the connection once the lock is released.
            using var r = Command("SELECT other_id FROM played_with WHERE account_id = $a ORDER BY seq DESC LIMIT $lim", null,
                ("$a", accountId), ("$lim", limit)).ExecuteReader();
            var list = new List<string>();
            while (r.Read())
            {
                list.Add(r.GetString(0));
            }

            return list;
        }
    }

    /// <summary>
    /// Returns 0 for an unknown account as well as for an empty balance, so it cannot tell whether
    /// an account exists.
    /// </summary>
    public long GetChips(string id)
    {
        lock (_lock)
        {
            return Scalar("SELECT chips FROM accounts WHERE id = $id", null, ("$id", id)) is long c ? c : 0;
        }
    }

    /// <summary>
    /// Takes the entry fees of a table from several accounts at once into the table's escrow: all of them, or
    /// none when an account is unknown or short of chips. <paramref name="houseStake"/> is put in by the house
    /// (for seats it fills with bots) and returns to it on refund or settlement.
    /// </summary>
    public FeeResult TakeFees(string tableId, IReadOnlyList<ChipStake> stakes, long houseStake = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(houseStake);
        // Each stake is checked against the balance on its own. With 100 chips, two stakes of 60
        // from one account would both pass although together they need 120.
        if (stakes.Select(s => s.AccountId).Distinct().Count() != stakes.Count)
        {
            throw new ArgumentException("An account appears twice.", nameof(stakes));
        }

        // The house pays through houseStake and from the commission, not from a row in accounts,
        // so its name is not accepted as a player.
        if (stakes.Any(s => s.Amount < 0 || s.AccountId == HouseAccount))
        {
            throw new ArgumentException("A stake is negative or names the house.", nameof(stakes));
        }

        lock (_lock)
        {
            using var tx = _db.BeginTransaction(IsolationLevel.Serializable);
            var shortOnes = new List<string>();
            // Goes through the whole list instead of stopping at the first failure, so the caller
            // learns of each account that cannot pay. An unknown account gives no number and lands
            // in the same list.
            foreach (var s in stakes)
            {
                var chips = Scalar("SELECT chips FROM accounts WHERE id = $id", tx, ("$id", s.AccountId));
                if (chips is not long c || c < s.Amount)
                {
                    shortOnes.Add(s.AccountId);
                }
            }

            // The ids travel as one JSON array, so the SQL text is the same for any number of
            // players and the cached command fits.
            var already = Convert.ToInt64(Scalar("SELECT COUNT(*) FROM escrow WHERE table_id = $t AND account_id IN (SELECT value FROM json_each($ids))",
                tx, ("$t", tableId), ("$ids", System.Text.Json.JsonSerializer.Serialize(stakes.Select(s => s.AccountId)))), CultureInfo.InvariantCulture);
            // PutEscrow adds to an existing row, so a repeated call would charge a player twice
            // without this check. Other accounts may still join the same table later. The
            // exception leaves the transaction uncommitted, and disposing it rolls back.
            if (already > 0)
            {
                throw new InvalidOperationException("An account already paid into this table.");
            }

            if (shortOnes.Count > 0)
            {
                tx.Rollback();
                return new FeeResult(false, shortOnes);
            }

            // Balances were checked above under the same lock and transaction, so they still hold
            // here. A fee of 100 lowers the balance by 100, raises the escrow by 100 and is logged
            // as -100.
            foreach (var s in stakes)
            {
                Exec("UPDATE accounts SET chips = chips - $a WHERE id = $id", tx, ("$a", s.Amount), ("$id", s.AccountId));
                PutEscrow(tx, tableId, s.AccountId, s.Amount);
                Ledger(tx, s.AccountId, -s.Amount, "fee", tableId);
            }

            if (houseStake > 0)
            {
                // The house pays out of its commission, which may drop below zero: from 0, a stake
                // of 100 gives commission -100 and escrow +100, so the sum stays the same.
                AddHouse("commission", -houseStake, tx);
                PutEscrow(tx, tableId, HouseAccount, houseStake);
                Ledger(tx, HouseAccount, -houseStake, "house stake", tableId);
            }

            tx.Commit();
            return new FeeResult(true, []);
        }
    }

    /// <summary>Returns everything a table holds to whoever paid it. Returns the chips refunded.</summary>
    public long RefundTable(string tableId, string reason = "refund")
    {
        // A table that holds nothing gives 0 and changes nothing, so repeating a refund pays no
        // one twice. The house's stake is returned too but is not part of the result.
        lock (_lock)
        {
            using var tx = _db.BeginTransaction();
            var total = RefundWhere(tx, "table_id = $t", reason, ("$t", tableId));
            tx.Commit();
            return total;
        }
    }

    /// <summary>Returns one account's fee from a table (a player leaving before the match starts).</summary>
    public long RefundSeat(string tableId, string accountId, string reason = "refund")
    {
        // Touches only this account's row; other players' fees and the house stake stay in escrow.
        lock (_lock)
        {
            using var tx = _db.BeginTransaction();
            var total = RefundWhere(tx, "table_id = $t AND account_id = $a", reason, ("$t", tableId), ("$a", accountId));
            tx.Commit();
            return total;
        }
    }

    private long RefundAllEscrow(string reason)
    {
        lock (_lock)
        {
            using var tx = _db.BeginTransaction();
            // The condition is true for each row, so the refund covers the tables of the whole
            // database.
            var total = RefundWhere(tx, "1 = 1", reason);
            tx.Commit();
            return total;
        }
    }

    /// <summary>
    /// The condition is pasted into both the SELECT and the DELETE with the same arguments, so
    /// exactly the rows paid back are removed. It must be fixed text from this class, with values
    /// passed in args. The caller owns the transaction and commits it.
    /// </summary>
    private long RefundWhere(SqliteTransaction tx, string where, string reason, params (string, object?)[] args)
    {
        // The rows are collected and the reader closed before the first update, so escrow is not
        // being read while the refunds are written.
        var rows = new List<(string Table, string Account, long Amount)>();
        var cmd = Command($"SELECT table_id, account_id, amount FROM escrow WHERE {where}", tx, args);
        using (var r = cmd.ExecuteReader())
        {
            while (r.Read())
            {
                rows.Add((r.GetString(0), r.GetString(1), r.GetInt64(2)));
            }
        }

        long total = 0;
        foreach (var (table, account, amount) in rows)
        {
            // The house has no row in accounts; its share goes back to the commission counter it
            // came from and is not added to the total.
            if (account == HouseAccount)
            {
                AddHouse("commission", amount, tx);
            }
            else
            {
                Exec("UPDATE accounts SET chips = chips + $a WHERE id = $id", tx, ("$a", amount), ("$id", account));
                total += amount;
            }

            Ledger(tx, account, amount, reason, table);
        }

        Exec($"DELETE FROM escrow WHERE {where}", tx, args);
        return total;
    }

    /// <summary>
    /// Ends a table: pays the prizes out of its escrow, keeps the rest as the house's commission, and counts
    /// a win for each of <paramref name="winners"/> and a loss for each of <paramref name="losers"/>, all in one
    /// transaction. Throws (changing nothing) when the prizes exceed what the table holds.
    /// </summary>
    public void SettleTable(string tableId, IReadOnlyList<ChipPayout> payouts, IEnumerable<string> winners, IEnumerable<string> losers)
    {
        if (payouts.Any(p => p.Amount < 0 || p.AccountId == HouseAccount))
        {
            throw new ArgumentException("A payout is negative or names the house.", nameof(payouts));
        }

        lock (_lock)
        {
            using var tx = _db.BeginTransaction();
            // Includes the house's stake, so prizes may be paid from it. A table without escrow
            // holds 0.
            var held = Convert.ToInt64(Scalar("SELECT COALESCE(SUM(amount), 0) FROM escrow WHERE table_id = $t", tx, ("$t", tableId)), CultureInfo.InvariantCulture);
            var paid = payouts.Sum(p => p.Amount);
            // This and the unknown account check below throw before the commit, so disposing the
            // transaction undoes any prize already paid.
            if (paid > held)
            {
                throw new InvalidOperationException($"Table {tableId} holds {held} chips, prizes need {paid}.");
            }

            foreach (var p in payouts)
            {
                if (Exec("UPDATE accounts SET chips = chips + $a WHERE id = $id", tx, ("$a", p.Amount), ("$id", p.AccountId)) != 1)
                {
                    throw new InvalidOperationException($"Unknown account {p.AccountId}.");
                }

                Ledger(tx, p.AccountId, p.Amount, "prize", tableId);
            }

            // What is not paid out becomes commission. Two fees of 100 and a house stake of 100
            // make 300 held; a prize of 270 leaves 30. As the stake had lowered the commission by
            // 100, the house ends up 70 down on this table.
            AddHouse("commission", held - paid, tx);
            // Skips a ledger row that would record a movement of zero.
            if (held - paid != 0)
            {
                Ledger(tx, HouseAccount, held - paid, "commission", tableId);
            }

            // The chips now sit in balances and commission, so the escrow must go in the same
            // transaction or they would be counted twice.
            Exec("DELETE FROM escrow WHERE table_id = $t", tx, ("$t", tableId));
            CountResults(tx, winners, losers);
            tx.Commit();
        }
    }

    /// <summary>Counts wins ("hw") and losses ("hl") without moving chips.</summary>
    public void RecordResults(IEnumerable<string> winners, IEnumerable<string> losers)
    {
        lock (_lock)
        {
            using var tx = _db.BeginTransaction();
            CountResults(tx, winners, losers);
            tx.Commit();
        }
    }

    /// <summary>Gives an account chips from a configured grant. Returns the new balance.</summary>
    public long Grant(string accountId, long amount, string reason)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        lock (_lock)
        {
            using var tx = _db.BeginTransaction();
            // An update that matches no row is not an error in SQL, so the row count is what
            // reveals an unknown account. Throwing here keeps the granted counter from rising for
            // chips no one received.
            if (Exec("UPDATE accounts SET chips = chips + $a WHERE id = $id", tx, ("$a", amount), ("$id", accountId)) != 1)
            {
                throw new InvalidOperationException($"Unknown account {accountId}.");
            }

            AddHouse("granted", amount, tx);
            Ledger(tx, accountId, amount, "grant", reason);
            // Read before the commit and under the lock, so it is the balance this grant produced.
            var balance = (long)Scalar("SELECT chips FROM accounts WHERE id = $id", tx, ("$id", accountId))!;
            tx.Commit();
            return balance;
        }
    }

    /// <summary>Chips a table holds.</summary>
    public long EscrowOf(string tableId)
    {
        lock (_lock)
        {
            return Convert.ToInt64(Scalar("SELECT COALESCE(SUM(amount), 0) FROM escrow WHERE table_id = $t", null, ("$t", tableId)), CultureInfo.InvariantCulture);
        }
    }

    public ChipTotals GetTotals()
    {
        lock (_lock)
        {
            // One transaction under the lock keeps the four figures from the same moment. Example:
            // two accounts granted 1000 each pay 100 into a table with a house stake of 100.
            // Balances are 1800, escrow 300, commission -100 and granted 2000, and 1800 + 300 -
            // 100 = 2000.
            using var tx = _db.BeginTransaction();
            var balances = Convert.ToInt64(Scalar("SELECT COALESCE(SUM(chips), 0) FROM accounts", tx), CultureInfo.InvariantCulture);
            var escrow = Convert.ToInt64(Scalar("SELECT COALESCE(SUM(amount), 0) FROM escrow", tx), CultureInfo.InvariantCulture);
            var commission = (long)Scalar("SELECT value FROM house WHERE key = 'commission'", tx)!;
            var granted = (long)Scalar("SELECT value FROM house WHERE key = 'granted'", tx)!;
            tx.Commit();
            return new ChipTotals(balances, escrow, commission, granted);
        }
    }

    public int CountAccounts()
    {
        lock (_lock)
        {
            return Convert.ToInt32(Scalar("SELECT COUNT(*) FROM accounts"), CultureInfo.InvariantCulture);
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }

            // Set before the cleanup, so a second call returns at once even if something below
            // fails.
            _disposed = true;
            try
            {
                if (_locked)
                {
                    Exec("PRAGMA wal_checkpoint(TRUNCATE);");
                }
            }
            catch (SqliteException ex)
            {
                _log.LogWarning(ex, "WAL checkpoint on close failed");
            }

            // The cached commands belong to the store, as their users never dispose them, and they
            // go before the connection they were made on.
            foreach (var cmd in _commands.Values)
            {
                cmd.Dispose();
            }

            _commands.Clear();
            _db.Dispose();
        }
    }

    /// <summary>
    /// Runs in the caller's transaction. An id listed twice is counted twice, and an unknown id
    /// changes no row without an error.
    /// </summary>
    private void CountResults(SqliteTransaction tx, IEnumerable<string> winners, IEnumerable<string> losers)
    {
        foreach (var w in winners)
        {
            Exec("UPDATE accounts SET hw = hw + 1 WHERE id = $id", tx, ("$id", w));
        }

        foreach (var l in losers)
        {
            Exec("UPDATE accounts SET hl = hl + 1 WHERE id = $id", tx, ("$id", l));
        }
    }

    /// <summary>
    /// Adds to a row that already exists. TakeFees rules that out for players, so it matters for
    /// the house, whose stakes for one table add up in a single row.
    /// </summary>
    private void PutEscrow(SqliteTransaction tx, string tableId, string accountId, long amount) =>
        Exec("""
            INSERT INTO escrow (table_id, account_id, amount) VALUES ($t, $a, $n)
            ON CONFLICT (table_id, account_id) DO UPDATE SET amount = amount + excluded.amount
            """, tx, ("$t", tableId), ("$a", accountId), ("$n", amount));

    /// <summary>
    /// The key must be one of the two seeded by CreateSchema, since an update of a missing key
    /// changes nothing. The delta may be negative.
    /// </summary>
    private void AddHouse(string key, long delta, SqliteTransaction tx) =>
        Exec("UPDATE house SET value = value + $d WHERE key = $k", tx, ("$d", delta), ("$k", key));

    /// <summary>
    /// Only records a movement; the caller changes the balance or counter in the same transaction.
    /// The delta is seen from the account: negative when chips leave it, positive when they arrive.
    /// </summary>
    private void Ledger(SqliteTransaction tx, string accountId, long delta, string reason, string reference) =>
        Exec("INSERT INTO ledger (at, account_id, delta, reason, ref) VALUES ($at, $a, $d, $r, $ref)", tx,
            ("$at", Now()), ("$a", accountId), ("$d", delta), ("$r", reason), ("$ref", reference));

    private long Now() => _time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>A prepared command for the SQL text, kept for reuse (callers hold the lock and never dispose it).</summary>
    private SqliteCommand Command(string sql, SqliteTransaction? tx, params (string Name, object? Value)[] args)
    {
        if (!_commands.TryGetValue(sql, out var cmd))
        {
            cmd = _db.CreateCommand();
            cmd.CommandText = sql;
            _commands[sql] = cmd;
        }

        // A cached command still carries the transaction and parameters of its last use, so both
        // are set anew each time. With null, it can run only while no transaction is open on the
        // connection.
        cmd.Transaction = tx;
        cmd.Parameters.Clear();
        foreach (var (name, value) in args)
        {
            // The provider does not accept a plain null as a parameter value; DBNull is how SQL
            // NULL is passed.
            cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return cmd;
    }

    /// <summary>
    /// Returns the number of rows changed, which several callers compare with 1 to learn whether
    /// the account exists.
    /// </summary>
    private int Exec(string sql, SqliteTransaction? tx = null, params (string, object?)[] args)
    {
        return Command(sql, tx, args).ExecuteNonQuery();
    }

    /// <summary>
    /// Folds SQL NULL and a missing row into null, so callers cannot tell the two apart.
    /// </summary>
    private object? Scalar(string sql, SqliteTransaction? tx = null, params (string, object?)[] args)
    {
        var v = Command(sql, tx, args).ExecuteScalar();
        return v is DBNull ? null : v;
    }

    /// <summary>
    /// Reads the whole result and keeps the first row, so the SQL should limit itself by a unique
    /// key or LIMIT 1.
    /// </summary>
    private Account? QueryOne(string sql, params (string, object?)[] args)
    {
        var list = Query(sql, args);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>
    /// Passes no transaction, so it must not be called between BeginTransaction and its commit or
    /// rollback.
    /// </summary>
    private List<Account> Query(string sql, params (string, object?)[] args)
    {
        using var r = Command(sql, null, args).ExecuteReader();
        var list = new List<Account>();
        while (r.Read())
        {
            // Columns are looked up by name, so SELECT * works whatever their order, but the query
            // must return each one named here. The token hash is deliberately not among them and
            // is read only by TokenMatches.
            list.Add(new Account(
                Id: r.GetString(r.GetOrdinal("id")),
                Name: r.GetString(r.GetOrdinal("name")),
                LoginType: r.GetString(r.GetOrdinal("login_type")),
                DeviceId: r.GetString(r.GetOrdinal("device_id")),
                ProviderId: r.IsDBNull(r.GetOrdinal("provider_id")) ? null : r.GetString(r.GetOrdinal("provider_id")),
                Chips: r.GetInt64(r.GetOrdinal("chips")),
                ProfilePicture: r.GetString(r.GetOrdinal("pp")),
                Email: r.GetString(r.GetOrdinal("email")),
                Country: r.IsDBNull(r.GetOrdinal("country")) ? null : r.GetString(r.GetOrdinal("country")),
                Music: r.GetInt32(r.GetOrdinal("mu")),
                Sound: r.GetInt32(r.GetOrdinal("su")),
                Vibrate: r.GetInt32(r.GetOrdinal("vibrate")),
                Notifications: r.GetInt32(r.GetOrdinal("p_notification")),
                Wins: r.GetInt32(r.GetOrdinal("hw")),
                Losses: r.GetInt32(r.GetOrdinal("hl")),
                CreatedAt: DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(r.GetOrdinal("created_at"))),
                LastSeen: DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(r.GetOrdinal("last_seen")))));
        }

        return list;
    }
}
