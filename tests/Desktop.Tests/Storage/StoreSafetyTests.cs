/*
 * Checks the store and the folder lock against trouble from outside: a second copy of the game, an
 * old write-ahead log, a crash, a full disk and damage that a quick check misses. Stores come from
 * Open with a fixed clock. What they serve from memory is compared with the file, read through a
 * new store or through ReadCommittedInt, which bypasses the store's memory. Several tests copy or
 * change files, and whether the store is open or closed at that moment is what makes the case.
 */
using Desktop.Storage;
using Microsoft.Data.Sqlite;
using Platform;

namespace Desktop.Tests.Storage;

/// <summary>What protects progress from a second copy, an old log put back, a full disk and hidden damage.</summary>
public class StoreSafetyTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly Log log = new();
    private string DbPath => dir.File("prefs.db");
    private static readonly DateTime Stamp = new(2026, 12, 22, 23, 15, 0, DateTimeKind.Utc);

    public void Dispose() => dir.Dispose();

    private SqlitePrefsStore Open(string? path = null) => SqlitePrefsStore.OpenOrRecover(path ?? DbPath, log, () => Stamp);

    [Fact]
    public void A_second_copy_on_the_same_folder_is_refused_with_its_own_exit_code()
    {
        // The lock lasts as long as this object, so the checks on the second copy must stay inside
        // the block.
        using (var first = InstanceLock.TryAcquire(dir.Path, out bool held))
        {
            Assert.True(held);
            Assert.Null(InstanceLock.TryAcquire(dir.Path, out _));
            // Runs the real entry point in this process, so the lock must also refuse a second
            // holder within one process.
            Assert.Equal(Program.AlreadyRunningExitCode, Program.Main(["--headless", "--frames", "2", "--data-dir", dir.Path]));
            Assert.False(File.Exists(DbPath), "the refused copy did not touch the store");
        }
        // Shows that disposing the first lock frees the folder, with no leftover that blocks the
        // next start.
        using var again = InstanceLock.TryAcquire(dir.Path, out bool heldAgain);
        Assert.True(heldAgain);
    }

    [Fact]
    public void Copies_starting_at_once_all_get_the_file_and_additions_lose_no_coins()
    {
        // Without the folder lock (a copy of the game from before it): the schema and the additions still hold.
        var stores = new SqlitePrefsStore[12];
        Parallel.For(0, stores.Length, i => stores[i] = Open());
        try
        {
            // A store that lost the race to create the file might fall back to memory or move the
            // file aside. The path rules out the first.
            Assert.All(stores, s => Assert.Equal(DbPath, s.Path));
            Parallel.For(0, stores.Length, i =>
            {
                // Twelve stores add at once, so each sum must be made from the value in the file.
                // Adding to a remembered value would overwrite coins from the others. 12 * 50 * 7
                // gives 4200.
                for (int n = 0; n < 50; n++) stores[i].AddInt("TotalCoins", 7);
            });
            // Read from the file: each store serves its own reads from memory, seeing its own writes only.
            using var after = Open();
            Assert.True(after.TryGetInt("TotalCoins", out var coins));
            Assert.Equal(12 * 50 * 7, coins);
        }
        finally
        {
            foreach (var s in stores) s?.Dispose();
        }
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)]
    [InlineData(int.MinValue + 5, -100, int.MinValue)]
    [InlineData(null, 666, 666)]
    public void An_addition_saturates_and_starts_from_zero(int? start, int delta, int expected)
    {
        using var s = Open();
        // A null start writes nothing, so that case adds to a missing key and 0 + 666 gives 666.
        if (start is { } v) s.SetInt("TotalCoins", v);
        // Plain int arithmetic would wrap: int.MaxValue - 5 + 100 comes out negative, and the
        // player would lose all coins.
        Assert.Equal(expected, s.AddInt("TotalCoins", delta));
        Assert.True(s.TryGetInt("TotalCoins", out var back));
        Assert.Equal(expected, back);
        s.SetString("Name", "Ada");
        Assert.Equal(5, s.AddInt("Name", 5)); // a value of another type counts as 0, as a reader with default 0 sees it
    }

    [Fact]
    public void An_old_log_put_back_beside_a_newer_store_is_set_aside_not_replayed()
    {
        string oldLog = dir.File("old-wal");
        using (var s = Open())
        {
            s.SetInt("TotalCoins", 5720);
            for (int m = 1; m <= 7; m++) s.SetInt("CurrentMission1" + m, 1);
            // Must be copied while the store is open, because closing folds the log into the main
            // file. This copy knows 5720 coins and missions 1 to 7.
            File.Copy(DbPath + "-wal", oldLog); // what a backup or sync tool keeps
            s.SetInt("TotalCoins", 51610);
            for (int m = 8; m <= 20; m++) s.SetInt("CurrentMission1" + m, 1);
        }
        // Done after the close, so the main file already holds the newer state and the log beside
        // it is older.
        File.Copy(oldLog, DbPath + "-wal", overwrite: true); // and later puts back

        using (var s = Open())
        {
            Assert.True(s.TryGetInt("TotalCoins", out var coins));
            // Replaying the old log would bring pages from the time of 5720 coins back over the
            // newer ones.
            Assert.Equal(51610, coins);
            Assert.True(s.HasKey("CurrentMission120"));
            Assert.Equal(dir.File("prefs.db-wal.stale-20261222-231500"), s.StaleLogPath);
            Assert.True(File.Exists(s.StaleLogPath));
            Assert.Contains("prefs.db-wal.stale-20261222-231500", s.TakeNotice());
        }
        using (var s = Open())
        {
            Assert.True(s.TryGetInt("TotalCoins", out var coins));
            Assert.Equal(51610, coins);
            // The old log was renamed by the previous open, so this start finds nothing odd and
            // reports nothing.
            Assert.Null(s.StaleLogPath);
            Assert.Null(s.RecoveryMessage);
        }
    }

    [Fact]
    public void A_crashed_runs_log_is_folded_in_at_start_up()
    {
        var copy = dir.File("crashed.db");
        using (var s = Open())
        {
            for (int i = 0; i < 300; i++) s.SetInt("TotalCoins", i);
            // Copying the files while the writer is open is what a killed process leaves behind.
            File.Copy(DbPath, copy);
            File.Copy(DbPath + "-wal", copy + "-wal");
        }
        // Makes sure the copied log has content, or the check for an empty log at the end would
        // prove nothing.
        Assert.True(new FileInfo(copy + "-wal").Length > 0);
        using var after = Open(copy);
        Assert.True(after.TryGetInt("TotalCoins", out var c));
        Assert.Equal(299, c);
        Assert.Null(after.StaleLogPath);
        // Opening moved the log's content into the main file and cut the log to zero bytes,
        // leaving no old entries behind.
        Assert.Equal(0, new FileInfo(copy + "-wal").Length);
    }

    [Fact]
    public void A_full_disk_keeps_a_victory_whole_says_so_and_saves_it_when_space_returns()
    {
        using (var s = Open())
        {
            s.RetryInterval = TimeSpan.FromMilliseconds(50);
            s.SetInt("TotalCoins", 1000);
            // Stops the file from growing, which acts like a full disk. Writes that fit in
            // existing pages could still succeed.
            s.LimitPages(0);
            // The addition alone would fit, but the padding does not. The batch must then fail as
            // a whole, so that the file does not show the coins without the mission.
            s.Batch(() =>
            {
                s.AddInt("TotalCoins", 1300);
                s.SetString("Padding", new string('x', 20000)); // needs new pages: the disk is full from here
                s.SetInt("CurrentMission15", 1);
            });
            Assert.True(s.PendingWrites > 0);
            Assert.True(s.TryGetInt("TotalCoins", out var during));
            Assert.Equal(2300, during);
            Assert.Contains("disk is full", s.TakeNotice());
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("disk is full"));
            // Memory already says 1000 + 1300 = 2300, while the file keeps the state from before
            // the batch.
            Assert.Equal(1000, ReadCommittedInt(DbPath, "TotalCoins"));
            Assert.Null(ReadCommittedInt(DbPath, "CurrentMission15"));

            s.LimitPages(1000); // space again: the timer saves it all, in one go
            // The retry runs on a timer, so the test polls, and the limit of 10 seconds turns a
            // missing retry into a failure instead of a hang.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (s.PendingWrites > 0 && DateTime.UtcNow < until) Thread.Sleep(20);
            Assert.Equal(0, s.PendingWrites);
            Assert.Equal(2300, ReadCommittedInt(DbPath, "TotalCoins"));
            Assert.Equal(1, ReadCommittedInt(DbPath, "CurrentMission15"));
        }
    }

    [Fact]
    public void Writes_pending_at_exit_are_tried_once_more_when_the_store_closes()
    {
        var s = Open();
        // An hour keeps the timer out of this test, so only Dispose can write the pending values.
        s.RetryInterval = TimeSpan.FromHours(1);
        s.LimitPages(0);
        s.SetString("Textname", new string('n', 20000));
        s.SetInt("CurrentMission13", 1);
        // The mission flag is small but waits behind the name that failed, so both keys are
        // pending.
        Assert.Equal(2, s.PendingWrites);
        s.LimitPages(1000);
        s.Dispose();
        using var back = Open();
        Assert.True(back.TryGetInt("CurrentMission13", out var done));
        Assert.Equal(1, done);
        Assert.True(back.TryGetString("Textname", out var name));
        Assert.Equal(20000, name.Length);
    }

    [Fact]
    public void Damage_that_only_the_full_integrity_check_finds_is_set_aside()
    {
        using (var s = Open())
            for (int i = 0; i < 50; i++) s.SetInt($"key{i}", i);
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            // An index whose entries no longer match its table: quick_check passes it, integrity_check does not.
            c.Open();
            Run(c, "CREATE INDEX prefs_kind ON prefs(kind)");
            Run(c, "PRAGMA writable_schema = ON");
            // Changes only the stored definition, not the index itself: its entries still hold
            // kind while the schema now says value.
            Run(c, "UPDATE sqlite_schema SET sql = 'CREATE INDEX prefs_kind ON prefs(value)' WHERE name = 'prefs_kind'");
        }
        // A new connection reads the changed schema from the file. The check proves that
        // quick_check alone would accept this database.
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var q = c.CreateCommand();
            q.CommandText = "PRAGMA quick_check";
            Assert.Equal("ok", q.ExecuteScalar());
        }

        using var store = Open();
        Assert.Equal(dir.File("prefs.db.damaged-20261222-231500"), store.MovedAsidePath);
        // The message must name the folder as well, so the player can find the file that was kept.
        Assert.Contains(dir.Path, store.RecoveryMessage);
    }

    private static void Run(SqliteConnection c, string sql)
    {
        using var q = c.CreateCommand();
        q.CommandText = sql;
        q.ExecuteNonQuery();
    }

    // What another reader of the file sees: only committed values.
    private static long? ReadCommittedInt(string path, string key)
    {
        // Read-only and without pooling, so the check cannot change the file and leaves no handle
        // open behind it.
        using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT value FROM prefs WHERE key = $k";
        q.Parameters.AddWithValue("$k", key);
        // SQLite integers arrive as long. A missing key gives null, and so would a value of
        // another type.
        return q.ExecuteScalar() as long?;
    }
}
