/*
 * Exercises AccountStore against a real SQLite file, following chips as they move between
 * balances, table escrow and commission. xUnit builds a new instance of the class for each test,
 * so no two tests share a folder or a database. TakeFees moves stakes into the escrow of a table,
 * and SettleTable, RefundTable or RefundSeat moves them out again; AssertConserved then checks
 * that the books still balance. Tests about persistence close the store and open the same file
 * again, because opening also returns chips still held by tables that were running.
 */
using Korvo.Server.Accounts;
using Korvo.Server.Tests.Support;
using Microsoft.Extensions.Logging.Abstractions;

namespace Korvo.Server.Tests;

public sealed class AccountStoreTests : IDisposable
{
    private readonly string _folder = TestServer.NewFolder();

    private string DbPath => Path.Combine(_folder, "korvo.db");

    /// <summary>
    /// The same path is used on each call, so a test has to dispose one store before it opens the
    /// next; opening while another store holds the database throws InvalidOperationException.
    /// </summary>
    private AccountStore Open() => AccountStore.Open(DbPath, TimeProvider.System, NullLogger.Instance);

    public void Dispose()
    {
        // Runs after the test body, when its stores are already closed. A folder that cannot be
        // removed because of an IOException is left behind rather than failing the test.
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The ledger rule: chips granted equal balances plus escrow plus commission. After the
    /// four-player settlement below that is 4000 = 3960 + 0 + 40. A change that moves chips on one
    /// side only breaks the equality.
    /// </summary>
    private static void AssertConserved(AccountStore store)
    {
        var t = store.GetTotals();
        Assert.Equal(t.Granted, t.Balances + t.Escrow + t.Commission);
    }

    [Fact]
    public void TheDatabaseItselfIsLockedWhateverNameItIsOpenedBy()
    {
        using var store = Open();
        var a = store.Create(LoginTypes.Guest, "A", "da", 1000);
        Assert.True(store.TakeFees("t1", [new(a.Id, 100)]).Taken);
        var link = Path.Combine(_folder, "link.db");
        File.CreateSymbolicLink(link, DbPath);
        foreach (var lockFile in Directory.GetFiles(_folder, "*.lock"))
        {
            File.Delete(lockFile); // a lock by file name would be gone now
        }

        // The link has another path but leads to the same database, so both opens can be refused
        // only if the lock belongs to the database itself and not to its name or to a separate
        // lock file.
        foreach (var other in new[] { DbPath, link })
        {
            var error = Assert.Throws<InvalidOperationException>(() => AccountStore.Open(other, TimeProvider.System, NullLogger.Instance));
            Assert.Contains("in use by another Korvo server", error.Message);
        }

        Assert.Equal(100, store.EscrowOf("t1")); // the refused second server refunded nothing of the running match
        // Closed by hand so that the lock is released before the link is opened. The using
        // declaration disposes the store once more at the end of the test, so Dispose has to
        // accept a second call.
        store.Dispose();
        using var afterwards = AccountStore.Open(link, TimeProvider.System, NullLogger.Instance);
        Assert.Equal(0, afterwards.EscrowOf("t1")); // once the first has stopped, the next start refunds as usual
    }

    [Fact]
    public void FeesAreTakenFromAllOrNone()
    {
        using var store = Open();
        var a = store.Create(LoginTypes.Guest, "A", "da", 1000);
        var b = store.Create(LoginTypes.Guest, "B", "db", 50);
        // B has 50 of the 100 asked, so nothing is taken from A either, although A comes first and
        // could pay. Only the account that is short is reported.
        var result = store.TakeFees("t1", [new(a.Id, 100), new(b.Id, 100)]);
        Assert.False(result.Taken);
        Assert.Equal([b.Id], result.ShortAccounts);
        Assert.Equal(1000, store.GetChips(a.Id));
        Assert.Equal(50, store.GetChips(b.Id));
        Assert.Equal(0, store.EscrowOf("t1"));
        // An unknown account refuses the whole call in the same way, even after a valid stake of
        // 10 listed before it.
        Assert.False(store.TakeFees("t1", [new(a.Id, 10), new("no-such-account", 10)]).Taken);
        Assert.Equal(1000, store.GetChips(a.Id));
        AssertConserved(store);
    }

    [Fact]
    public void SettlementPaysPrizesKeepsCommissionAndCountsResults()
    {
        using var store = Open();
        var ids = Enumerable.Range(0, 4).Select(i => store.Create(LoginTypes.Guest, "P" + i, "d" + i, 1000).Id).ToArray();
        Assert.True(store.TakeFees("t4", [.. ids.Select(id => new ChipStake(id, 100))]).Taken);
        Assert.Equal(400, store.EscrowOf("t4"));
        // Four fees of 100 put 400 in escrow, so a prize of 401 is more than the table holds. The
        // call has to throw before anything moves, which leaves the 400 for the valid settlement
        // that follows.
        Assert.Throws<InvalidOperationException>(() => store.SettleTable("t4", [new(ids[0], 401)], [ids[0]], []));
        Assert.Equal(400, store.EscrowOf("t4"));

        // The prizes come to 252 + 108 = 360, and the 40 left of the 400 becomes commission.
        // Balances follow from 1000 - 100 + prize: 1152, 1008, and 900 for the losers. The third
        // argument counts wins and the fourth counts losses.
        store.SettleTable("t4", [new(ids[0], 252), new(ids[1], 108)], [ids[0], ids[1]], [ids[2], ids[3]]);
        Assert.Equal(1152, store.GetChips(ids[0]));
        Assert.Equal(1008, store.GetChips(ids[1]));
        Assert.Equal(900, store.GetChips(ids[3]));
        Assert.Equal(0, store.EscrowOf("t4"));
        Assert.Equal(40, store.GetTotals().Commission);
        Assert.Equal((1, 0), (store.Get(ids[0])!.Wins, store.Get(ids[0])!.Losses));
        Assert.Equal((0, 1), (store.Get(ids[3])!.Wins, store.Get(ids[3])!.Losses));
        AssertConserved(store);
    }

    [Fact]
    public void ChipsAreConservedThroughRandomTableTraffic()
    {
        using var store = Open();
        // The fixed seed repeats the same traffic on each run, so a failure at some step can be
        // reproduced.
        var rng = new Random(1234);
        var ids = Enumerable.Range(0, 8).Select(i => store.Create(LoginTypes.Guest, "P" + i, "d" + i, rng.Next(0, 3000)).Id).ToArray();
        var open = new List<(string Table, string[] Players, long Fee, long House)>();
        for (var step = 0; step < 400; step++)
        {
            var op = rng.Next(5);
            // With no table open a new one is tried whatever was drawn, so the other branches can
            // index the list without finding it empty.
            if (op <= 1 || open.Count == 0)
            {
                var players = ids.OrderBy(_ => rng.Next()).Take(rng.Next(1, 5)).ToArray();
                var fee = new long[] { 0, 10, 50, 100, 500 }[rng.Next(5)];
                // The house adds nothing, or one or two times the fee; the upper bound of Next is
                // exclusive.
                var house = rng.Next(2) == 0 ? 0 : fee * rng.Next(1, 3);
                var table = "t" + step;
                // A refusal, for example when a player cannot pay the fee, must leave the books
                // unchanged, and the table is not listed as open.
                if (store.TakeFees(table, [.. players.Select(p => new ChipStake(p, fee))], house).Taken)
                {
                    open.Add((table, players, fee, house));
                }
            }
            else if (op == 2)
            {
                var t = open[rng.Next(open.Count)];
                store.RefundTable(t.Table);
                open.Remove(t);
            }
            else if (op == 3)
            {
                var t = open[rng.Next(open.Count)];
                // The table stays in the list, so the same seat may be refunded again later, or
                // the table settled or refunded with that seat already paid back. The totals have
                // to hold in those cases too.
                store.RefundSeat(t.Table, t.Players[0]);
            }
            else
            {
                var t = open[rng.Next(open.Count)];
                var held = store.EscrowOf(t.Table);
                // Integer division rounds down, so the prize never exceeds the escrow: 500 held
                // pays 450, and 0 held pays 0.
                var prize = held * 9 / 10;
                store.SettleTable(t.Table, [new(t.Players[^1], prize)], [t.Players[^1]], t.Players[..^1]);
                open.Remove(t);
            }

            // Checked after each step, so a failure points at the operation that broke the
            // balance.
            AssertConserved(store);
        }

        Assert.All(ids, id => Assert.True(store.GetChips(id) >= 0));
    }

    [Fact]
    public void ReopeningKeepsAccountsAndReturnsChipsHeldByTables()
    {
        string id;
        using (var store = Open())
        {
            id = store.Create(LoginTypes.Guest, "Keeper", "dev", 10000).Id;
            store.Grant(id, 500, "test grant");
            // 10000 + 500 - 1000 leaves 9500. The table is never settled, so the next open has to
            // return the player's 1000, giving 10500, while the house's 1000 goes neither to the
            // player nor to commission.
            Assert.True(store.TakeFees("running", [new(id, 1000)], houseStake: 1000).Taken);
            store.SetSetting(id, "su", 0);
            Assert.Equal(9500, store.GetChips(id));
        }

        using (var again = Open())
        {
            var a = again.Get(id)!;
            Assert.Equal("Keeper", a.Name);
            Assert.Equal(10500, a.Chips);
            Assert.Equal(0, a.Sound);
            Assert.Equal(0, again.EscrowOf("running"));
            Assert.Equal(0, again.GetTotals().Commission);
            AssertConserved(again);
        }
    }

    [Fact]
    public void PlayedWithKeepsTheMostRecentCoPlayersFirstBoundedPerAccount()
    {
        using (var store = Open())
        {
            // None of these ids has an account; the history goes by id alone. Within one call the
            // later names count as more recent, so the list of "a" runs b, then d c b, then e d c,
            // and finally b e d.
            store.RecordPlayedWith(["a", "b"], keep: 3);
            store.RecordPlayedWith(["a", "c", "d"], keep: 3);
            store.RecordPlayedWith(["e", "a"], keep: 3);
            store.RecordPlayedWith(["a", "b"], keep: 3); // b again: first once more, not listed twice
            store.RecordPlayedWith(["a", "a"], keep: 3); // nobody else: nothing noted

            Assert.Equal(["b", "e", "d"], store.PlayedWith("a", 10)); // c fell off the three kept
            Assert.Equal(["b", "e"], store.PlayedWith("a", 2));
            Assert.Equal(["d", "a"], store.PlayedWith("c", 10));
            Assert.Equal(["a"], store.PlayedWith("b", 10));
            Assert.Empty(store.PlayedWith("nobody", 10));
        }

        using var reopened = Open();
        Assert.Equal(["b", "e", "d"], reopened.PlayedWith("a", 10));
    }

    [Fact]
    public void ADatabaseOfTheFirstSchemaGainsThePlayedWithHistoryAndKeepsItsAccounts()
    {
        string id;
        using (var store = Open())
        {
            id = store.Create(LoginTypes.Guest, "A", "da", 1000).Id;
        }

        // Takes the file back to schema version 1 by dropping the table and lowering user_version,
        // so the next open has to upgrade it. Pooling is off so that the connection really lets go
        // of the file when disposed.
        using (var old = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + DbPath + ";Pooling=False"))
        {
            old.Open();
            using var cmd = old.CreateCommand();
            cmd.CommandText = "DROP TABLE played_with; PRAGMA user_version=1;";
            cmd.ExecuteNonQuery();
        }

        using var upgraded = Open();
        Assert.Equal(1000, upgraded.GetChips(id));
        // Writing and reading the history shows that the dropped table exists again, not merely
        // that the file opens.
        upgraded.RecordPlayedWith([id, "b"], keep: 5);
        Assert.Equal(["b"], upgraded.PlayedWith(id, 5));
    }
}
