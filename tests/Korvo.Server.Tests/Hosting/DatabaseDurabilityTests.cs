/*
 * Covers what protects the accounts on disk: checkpoints of the write-ahead log, scheduled backups
 * with pruning, and the checks made when the server starts. Tests sign guests up over the socket
 * to put real rows in the database, then move a fake clock, or stop the server and harm its files
 * before starting it again on the same folder. Backups are opened directly with SQLite to count
 * the accounts in them.
 */
using System.Text.Json.Nodes;
using Korvo.Server.Accounts;
using Korvo.Server.Hosting;
using Korvo.Server.Tests.Support;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Korvo.Server.Tests.Hosting;

public sealed class DatabaseDurabilityTests
{
    /// <summary>
    /// Waits for the answer to "SP", so the account exists by the time the method returns.
    /// </summary>
    private static async Task SignUpAsync(TestServer server, string device)
    {
        await using var c = await RawClient.ConnectAsync(server.Port);
        await c.HandshakeAsync();
        await c.SendRequestAsync("SP", new JsonObject { ["DeviceId"] = device, ["ult"] = "guest", ["_id"] = "" });
        await c.ReceiveResAsync("SP");
    }

    private static long CountIn(string file)
    {
        // Read-only, so that counting neither changes a backup nor creates a missing file; without
        // pooling, no handle stays open on it afterwards.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM accounts";
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public async Task The_log_is_checkpointed_and_backups_are_written_on_schedule_and_pruned()
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(new() { ["GameServer:BackupsKept"] = "3" }, configure: o => o.Time = time);
        var backups = Path.Combine(server.Folder, "backups");
        Assert.Single(DatabaseBackups.List(backups));          // one at start
        await SignUpAsync(server, "dev-1");
        await SignUpAsync(server, "dev-2");
        var wal = Path.Combine(server.Folder, "korvo.db-wal");
        // The two sign-ups are still in the write-ahead log. This has to be seen first, or the
        // zero length checked after the checkpoint would prove nothing.
        Assert.True(new FileInfo(wal).Length > 0);

        time.Advance(TimeSpan.FromSeconds(300));
        Assert.Equal(0, new FileInfo(wal).Length);            // checkpointed into the database file

        // The clock goes from 00:05 to 05:05 in steps of an hour, so the newest file carries hour
        // 05 in its name. With the one written at start there are more backups than the three to
        // keep, and the oldest are pruned.
        for (var hour = 0; hour < 5; hour++)
        {
            time.Advance(TimeSpan.FromMinutes(60));
        }

        var kept = DatabaseBackups.List(backups);
        Assert.Equal(3, kept.Count);
        Assert.Contains("korvo-20260101-05", kept[^1], StringComparison.Ordinal);
        Assert.Equal(2, CountIn(kept[^1]));                   // a consistent copy, taken while the server runs
    }

    [Fact]
    public async Task A_damaged_database_is_refused_naming_the_latest_backup()
    {
        var folder = TestServer.NewFolder();
        string backup;
        await using (var server = await TestServer.StartAsync(folder: folder))
        {
            for (var i = 0; i < 30; i++)
            {
                await SignUpAsync(server, "dev-" + i);
            }

            // Taken after the sign-ups, since the backup made at start holds none of them. Leaving
            // the block stops the server, so the database file can then be overwritten.
            backup = server.Server.Services.GetRequiredService<DatabaseMaintenanceService>().Backup()!;
        }

        var db = Path.Combine(folder, "korvo.db");
        using (var f = new FileStream(db, FileMode.Open, FileAccess.Write))
        {
            f.Position = 4096; // page 2 onwards: table pages, the file header stays readable
            f.Write(Enumerable.Repeat((byte)0x5A, (int)(f.Length - 4096)).ToArray());
        }

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => TestServer.StartAsync(folder: folder));
        Assert.Contains("is damaged", error.Message, StringComparison.Ordinal);
        Assert.Contains("The latest backup is " + backup, error.Message, StringComparison.Ordinal);
        // The refused start must leave the backup usable, with its 30 accounts.
        Assert.Equal(30, CountIn(backup));
    }

    [Fact]
    public async Task A_data_folder_whose_accounts_vanished_is_warned_about_loudly()
    {
        var folder = TestServer.NewFolder();
        await using (var server = await TestServer.StartAsync(folder: folder))
        {
            await SignUpAsync(server, "dev-1");
        }

        // The pattern also takes files such as korvo.db-wal, but the rest of the folder stays.
        // What is left there has to tell the server that one account existed.
        foreach (var f in Directory.GetFiles(folder, "korvo.db*"))
        {
            File.Delete(f);
        }

        var log = new LogCapture();
        await using (await TestServer.StartAsync(folder: folder, configure: o => o.LoggerFactory = log))
        {
            Assert.True(log.Has(LogLevel.Critical, "HAS NO ACCOUNTS, BUT IT HELD 1"));
        }

        // The counterpart: an empty database alone must not raise the alarm, only one in a folder
        // that held accounts before.
        var quiet = new LogCapture();
        await using (await TestServer.StartAsync(folder: TestServer.NewFolder(), configure: o => o.LoggerFactory = quiet))
        {
            Assert.DoesNotContain(quiet.Lines, l => l.Level == LogLevel.Critical); // a new data folder is no alarm
        }
    }
}
