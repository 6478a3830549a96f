/*
 * Runs as a hosted service around AccountStore. Starting first compares the store with the account
 * count remembered in a marker file, then backs up if the newest backup is too old, then sets the
 * backup and checkpoint timers. The timer callbacks and Dispose take one lock, so a checkpoint, a
 * backup and the teardown of the timers do not overlap. Stopping ends the timers before the count
 * is noted a last time. Checkpoint and backup failures are logged and not thrown, so the next tick
 * tries again.
 */
using System.Globalization;
using Korvo.Server.Accounts;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Korvo.Server.Hosting;

/// <summary>
/// Keeps the database durable while the server runs: checkpoints the write-ahead log every
/// <see cref="ServerSettings.CheckpointIntervalSeconds"/>, writes an online backup every
/// <see cref="ServerSettings.BackupIntervalMinutes"/> (and at start when the latest is older) keeping
/// <see cref="ServerSettings.BackupsKept"/>, and warns loudly at start when a database that held accounts has none.
/// </summary>
public sealed class DatabaseMaintenanceService(AccountStore accounts, IOptions<ServerSettings> options, TimeProvider time, ILoggerFactory loggers)
    : IHostedService, IDisposable
{
    private readonly ServerSettings _settings = options.Value;
    private readonly ILogger _log = loggers.CreateLogger("Korvo.Server.Database");
    private readonly Lock _gate = new();
    private ITimer? _checkpoints;
    private ITimer? _backups;

    public string BackupFolder => _settings.ResolveBackupFolder();

    /// <summary>The file beside the database that remembers how many accounts it held.</summary>
    public static string AccountsMarker(string databasePath) => Path.ChangeExtension(databasePath, ".accounts");

    public Task StartAsync(CancellationToken cancellationToken)
    {
        // Must come before the startup backup: the warning names the latest backup, which would
        // otherwise be one just taken of the emptied database.
        WarnIfAccountsVanished();
        var interval = TimeSpan.FromMinutes(_settings.BackupIntervalMinutes);
        if (_settings.BackupsKept > 0 && _settings.BackupIntervalMinutes > 0)
        {
            var latest = DatabaseBackups.Latest(BackupFolder);
            // With an interval of 60 minutes, a backup 75 minutes old is renewed at once. One 20
            // minutes old is left, and the next follows 60 minutes after this start, not 40.
            if (latest == null || time.GetUtcNow() - File.GetLastWriteTimeUtc(latest) >= interval)
            {
                Backup();
            }

            _backups = time.CreateTimer(_ => Backup(), null, interval, interval);
        }

        if (_settings.CheckpointIntervalSeconds > 0)
        {
            var every = TimeSpan.FromSeconds(_settings.CheckpointIntervalSeconds);
            _checkpoints = time.CreateTimer(_ => Checkpoint(), null, every, every);
        }

        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        Dispose();
        RememberAccounts();
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        // Waits for a checkpoint or backup in progress to leave the lock. The fields are nulled,
        // so the container's later Dispose after StopAsync does nothing.
        lock (_gate)
        {
            _checkpoints?.Dispose();
            _backups?.Dispose();
            _checkpoints = _backups = null;
        }
    }

    /// <summary>Checkpoints the log now (timer thread or a test).</summary>
    public void Checkpoint()
    {
        lock (_gate)
        {
            try
            {
                accounts.Checkpoint();
                // Refreshing the marker with each checkpoint leaves a recent count even if the
                // process dies without StopAsync.
                RememberAccounts();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // The exception stops here because one escaping a timer callback would end the
                // process.
                _log.LogError(ex, "Checkpoint of the database {Db} failed", accounts.Path);
            }
        }
    }

    /// <summary>Writes a backup now and drops the oldest beyond the count kept.</summary>
    public string? Backup()
    {
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(BackupFolder);
                var file = Path.Combine(BackupFolder, DatabaseBackups.NewName(time.GetUtcNow()));
                accounts.BackupTo(file);
                // Pruning follows a successful write, so a failed backup does not cost an older
                // one.
                DatabaseBackups.Prune(BackupFolder, _settings.BackupsKept);
                _log.LogInformation("Database backup written: {File}", file);
                return file;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                _log.LogError(ex, "Backup of the database {Db} to {Folder} failed", accounts.Path, BackupFolder);
                return null;
            }
        }
    }

    private void WarnIfAccountsVanished()
    {
        var marker = AccountsMarker(accounts.Path);
        if (!File.Exists(marker) || accounts.CountAccounts() > 0)
        {
            return;
        }

        // NumberStyles.None accepts digits only: "42" with a trailing newline is trimmed and read
        // as 42, while "-5" or an empty file gives no warning.
        if (long.TryParse(File.ReadAllText(marker).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var held) && held > 0)
        {
            _log.LogCritical(
                "THE DATABASE {Db} HAS NO ACCOUNTS, BUT IT HELD {Count} WHEN THE SERVER LAST RAN. If the database was not " +
                "reset on purpose, stop the server now and restore the latest backup ({Backup}).",
                accounts.Path, held, DatabaseBackups.Latest(BackupFolder) ?? "none found in " + BackupFolder);
        }
    }

    private void RememberAccounts()
    {
        try
        {
            var count = accounts.CountAccounts();
            // Zero is not written, so the last positive count survives. If 42 accounts vanish, the
            // marker still says 42 and the warning returns at each start until an account exists.
            if (count > 0)
            {
                File.WriteAllText(AccountsMarker(accounts.Path), count.ToString(CultureInfo.InvariantCulture));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or InvalidOperationException)
        {
            _log.LogWarning(ex, "Could not note the account count beside {Db}", accounts.Path);
        }
    }
}
