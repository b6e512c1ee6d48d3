/*
 * Checks the SQLite preferences store: typed reads and writes, agreement between its memory and
 * the file, durability, and recovery from damage. Most tests go through Open, which runs
 * OpenOrRecover on one file in a TempDir with a fixed clock, so opening again shows what reached
 * the disk. A failed write stays readable in memory and is written later. A damaged file is
 * renamed and replaced, and a path that cannot be used leaves a store that lives in memory only.
 */
using Desktop.Storage;
using Platform;

namespace Desktop.Tests.Storage;

public class SqlitePrefsStoreTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly Log log = new();
    private string DbPath => dir.File("prefs.db");
    /// <summary>
    /// Fixed so that names of files set aside can be written out in full: this time gives the
    /// suffix 20261222-231500.
    /// </summary>
    private static readonly DateTime Stamp = new(2026, 12, 22, 23, 15, 0, DateTimeKind.Utc);

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Each call makes a separate store with its own memory, even while another is open on the same
    /// file.
    /// </summary>
    private SqlitePrefsStore Open() => SqlitePrefsStore.OpenOrRecover(DbPath, log, () => Stamp);

    [Fact]
    public void Each_type_round_trips_and_missing_keys_read_as_default()
    {
        using var s = Open();
        s.SetInt("TotalCoins", -42);
        s.SetInt("Max", int.MaxValue);
        s.SetFloat("Volume", 0.3f);
        s.SetFloat("Inf", float.PositiveInfinity);
        s.SetFloat("NaN", float.NaN);
        // Quotes and SQL inside a value must come back unchanged, which fails if values are pasted
        // into the statement text.
        s.SetString("PlayerName", "Zoë \"'); DROP TABLE prefs; --");
        s.SetString("Empty", "");

        Assert.True(s.TryGetInt("TotalCoins", out var coins)); Assert.Equal(-42, coins);
        Assert.True(s.TryGetInt("Max", out var max)); Assert.Equal(int.MaxValue, max);
        Assert.True(s.TryGetFloat("Volume", out var vol)); Assert.Equal(0.3f, vol);
        Assert.True(s.TryGetFloat("Inf", out var inf)); Assert.Equal(float.PositiveInfinity, inf);
        // NaN needs its own check because SQLite turns a NaN bound as a plain real into NULL.
        Assert.True(s.TryGetFloat("NaN", out var nan)); Assert.True(float.IsNaN(nan));
        Assert.True(s.TryGetString("PlayerName", out var name)); Assert.Equal("Zoë \"'); DROP TABLE prefs; --", name);
        Assert.True(s.TryGetString("Empty", out var empty)); Assert.Equal("", empty);

        Assert.False(s.TryGetInt("Nope", out var d)); Assert.Equal(0, d);
        Assert.False(s.HasKey("Nope"));
        // An empty string is a stored value, not a missing key.
        Assert.True(s.HasKey("Empty"));
    }

    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    public void A_value_of_another_type_reads_as_the_default(string stored, string asked)
    {
        using var s = Open();
        switch (stored)
        {
            case "int": s.SetInt("k", 7); break;
            case "float": s.SetFloat("k", 7f); break;
            default: s.SetString("k", "7"); break;
        }
        bool found = asked switch
        {
            "int" => s.TryGetInt("k", out _),
            "float" => s.TryGetFloat("k", out _),
            _ => s.TryGetString("k", out _),
        };
        Assert.False(found);
        // The failed read must not remove or convert the value: the key still exists under its own
        // type.
        Assert.True(s.HasKey("k"));
    }

    [Fact]
    public void A_write_replaces_the_type_and_deletes_take_effect()
    {
        using var s = Open();
        s.SetInt("k", 1);
        s.SetString("k", "one");
        // A key holds one value of one type, so writing the string must also end the integer, in
        // memory as well as in the file.
        Assert.False(s.TryGetInt("k", out _));
        Assert.True(s.TryGetString("k", out var v)); Assert.Equal("one", v);
        s.SetInt("other", 2);
        s.DeleteKey("k");
        Assert.False(s.HasKey("k"));
        Assert.True(s.HasKey("other"));
        s.DeleteAll();
        Assert.False(s.HasKey("other"));
    }

    [Fact]
    public void What_the_store_serves_from_memory_is_what_the_file_holds()
    {
        // Reads after the first come from memory; every kind of write must leave it as a fresh read of the file.
        string[] keys = ["i", "f", "nan", "s", "gone", "retyped", "added", "capped", "never"];
        using var s = Open();
        // Puts each key in memory as missing, so a write that forgot to update that memory would
        // show up below.
        foreach (var k in keys) s.HasKey(k); // remembered as absent first
        s.SetInt("i", 5);
        s.SetFloat("f", 0.25f);
        s.SetFloat("nan", float.NaN);
        s.SetString("s", "x");
        s.SetInt("gone", 1);
        s.DeleteKey("gone");
        s.SetInt("retyped", 3);
        s.SetString("retyped", "three");
        s.AddInt("added", 40);
        s.AddInt("added", 2);
        s.SetInt("capped", int.MaxValue - 1);
        // Two steps from the limit, adding 10 must stop at int.MaxValue in both memory and file.
        s.AddInt("capped", 10);
        s.Batch(() => { s.SetInt("i", 6); s.AddInt("added", 1); });

        // This second store has read nothing yet, so its answers come from the file while the
        // first answers from memory.
        using var file = Open();
        foreach (var k in keys)
        {
            Assert.Equal(file.HasKey(k), s.HasKey(k));
            // Tuple items are evaluated left to right, so the out value is set before it is read
            // as the second item. Comparing both also checks the default given on a failed read.
            Assert.Equal((file.TryGetInt(k, out var fi), fi), (s.TryGetInt(k, out var si), si));
            Assert.Equal((file.TryGetString(k, out var fs), fs), (s.TryGetString(k, out var ss), ss));
            Assert.Equal(file.TryGetFloat(k, out var ff), s.TryGetFloat(k, out var sf));
            Assert.Equal(ff, sf); // NaN equals NaN here
        }
        // 40 + 2, then 1 more in the batch, gives 43. The -1 stands for a missing key and cannot
        // match.
        Assert.Equal(43, file.TryGetInt("added", out var added) ? added : -1);

        s.DeleteAll();
        Assert.All(keys, k => Assert.False(s.HasKey(k)));
    }

    [Fact]
    public void Progress_survives_a_new_host_on_the_same_file()
    {
        // The host is disposed before the store, as the later using ends first, so the store is
        // still open while the host shuts down.
        using (var s = Open())
        using (var host = new GameHost(new HostOptions { Prefs = s }))
        {
            PlayerPrefs.SetInt("TotalCoins", 1300);
            PlayerPrefs.SetString("PlayerName", "Ada");
            PlayerPrefs.SetFloat("Volume", 0.5f);
        }
        using (var s = Open())
        using (var host = new GameHost(new HostOptions { Prefs = s }))
        {
            Assert.Equal(1300, PlayerPrefs.GetInt("TotalCoins"));
            Assert.Equal("Ada", PlayerPrefs.GetString("PlayerName"));
            Assert.Equal(0.5f, PlayerPrefs.GetFloat("Volume"));
            Assert.Equal(5, PlayerPrefs.GetInt("Missing", 5));
            Assert.Null(s.RecoveryMessage);
        }
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_file_store_uses_a_write_ahead_log_synced_at_every_commit()
    {
        using var s = Open();
        // In SQLite's numbering of the synchronous setting, 2 is FULL, which syncs the write-ahead
        // log at each commit. Level 1 would leave the last commits open to loss in a power cut.
        Assert.Equal(("wal", 2L), s.Durability());
    }

    [Fact]
    public void A_returned_write_is_on_disk_while_the_store_is_still_open()
    {
        // Copying the files while the writer is open is what a killed process leaves behind.
        using var s = Open();
        s.SetInt("CurrentMission", 3);
        s.SetInt("CurrentMission", 4);
        var copy = dir.File("copy.db");
        File.Copy(DbPath, copy);
        // Recent commits may exist only in the -wal file, so a copy of the main file alone could
        // miss them. It must keep the copy's name plus -wal, or SQLite will not find it.
        if (File.Exists(DbPath + "-wal")) File.Copy(DbPath + "-wal", copy + "-wal");

        using var after = SqlitePrefsStore.OpenOrRecover(copy, log, () => Stamp);
        Assert.True(after.TryGetInt("CurrentMission", out var m));
        Assert.Equal(4, m);
        Assert.Null(after.MovedAsidePath);
    }

    [Fact]
    public void A_write_that_cannot_be_made_is_reported_and_kept_for_the_run()
    {
        // The short lock wait keeps the test quick, since the write below has to wait in vain
        // before it is reported.
        using var s = SqlitePrefsStore.OpenOrRecover(DbPath, log, () => Stamp, lockWaitSeconds: 1);
        s.SetInt("TotalCoins", 100);
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            // A deferred transaction would take the write lock only at its first write, and the
            // store's writes would then succeed.
            using var tx = other.BeginTransaction(deferred: false); // another process holds the write lock
            s.SetInt("TotalCoins", 250);
            s.SetString("PlayerName", "Ada");
            s.DeleteKey("Nope");
            Assert.True(s.TryGetInt("TotalCoins", out var during));
            // The file still holds 100 here, so 250 can only come from memory.
            Assert.Equal(250, during);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Preferences store could not be written"));
            Assert.NotNull(s.TakeRecoveryMessage());
        }
        // The other connection is closed and its lock gone. This one write must also carry the
        // name that failed earlier, which the reopened store then finds.
        s.SetInt("TotalCoins", 300); // the store works again: the name that failed is written too
        using var reopened = Open();
        Assert.True(reopened.TryGetInt("TotalCoins", out var after));
        Assert.Equal(300, after);
        Assert.True(reopened.TryGetString("PlayerName", out var name));
        Assert.Equal("Ada", name);
    }

    /// <summary>
    /// Each entry pairs a label with an action that spoils the closed file at the given path. The
    /// cases cover a file that is not SQLite, one cut in half, a valid database with the wrong
    /// columns, and one with random bytes behind its start.
    /// </summary>
    public static TheoryData<string, Action<string>> Damages => new()
    {
        { "not a database", p => File.WriteAllText(p, "this is not a database, just some text that is long enough to fill a header page") },
        { "truncated", p => { using (var f = new FileStream(p, FileMode.Open)) f.SetLength(f.Length / 2); } },
        { "wrong schema", p => ReplaceSchema(p) },
        { "garbled pages", p => Garble(p) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_store_is_moved_aside_reported_and_replaced(string what, Action<string> damage)
    {
        // 200 values of 100 characters fill several pages, so halving the file or garbling its
        // later pages hits real data.
        using (var s = Open())
            for (int i = 0; i < 200; i++) s.SetString($"key{i}", new string('x', 100));
        // With a journal left over, SQLite could restore pages from it and hide the damage made
        // next.
        Assert.False(File.Exists(DbPath + "-wal"), "closing checkpoints the journal");
        damage(DbPath);
        // Read after the damage and before the store opens, to show that the file is moved aside
        // byte for byte.
        var damagedBytes = File.ReadAllBytes(DbPath);

        using var store = Open();

        var aside = dir.File("prefs.db.damaged-20261222-231500");
        Assert.Equal(aside, store.MovedAsidePath);
        Assert.Equal(damagedBytes, File.ReadAllBytes(aside));
        Assert.NotNull(store.RecoveryMessage);
        Assert.Contains("prefs.db.damaged-20261222-231500", store.RecoveryMessage);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("damaged"));
        Assert.False(store.HasKey("key1"), what);
        store.SetInt("TotalCoins", 10);
        Assert.True(store.TryGetInt("TotalCoins", out var c)); Assert.Equal(10, c);
        // The replacement takes the usual path, so the next start finds it without any special
        // step.
        Assert.Equal(DbPath, store.Path);
    }

    [Fact]
    public void A_second_recovery_in_the_same_second_keeps_the_first_damaged_file()
    {
        File.WriteAllText(DbPath, new string('a', 600));
        Open().Dispose();
        // Removes the fresh store that the first recovery made, so that a second bad file can take
        // its place.
        File.Delete(DbPath);
        File.WriteAllText(DbPath, new string('b', 600));

        using var s = Open();

        Assert.Equal(new string('a', 600), File.ReadAllText(dir.File("prefs.db.damaged-20261222-231500")));
        // The clock is fixed, so both recoveries want the same name. The second gets -2 instead of
        // overwriting the first file.
        Assert.Equal(new string('b', 600), File.ReadAllText(dir.File("prefs.db.damaged-20261222-231500-2")));
        Assert.Contains("kept as prefs.db.damaged-20261222-231500-2,", s.RecoveryMessage);
    }

    [Fact]
    public void An_empty_file_is_a_new_store_not_damage()
    {
        // SQLite treats a file of zero length as an empty database, so there is nothing to rescue.
        File.WriteAllBytes(DbPath, []);
        using var s = Open();
        Assert.Null(s.MovedAsidePath);
        Assert.Null(s.RecoveryMessage);
        s.SetInt("a", 1);
        Assert.True(s.HasKey("a"));
    }

    [Fact]
    public void An_unusable_folder_keeps_progress_in_memory_and_tells_the_player()
    {
        // A plain file stands where the folder should be, so no database can be made below it on
        // any platform.
        var blocker = dir.File("file-not-folder");
        File.WriteAllText(blocker, "x");
        using var s = SqlitePrefsStore.OpenOrRecover(Path.Combine(blocker, "prefs.db"), log, () => Stamp);

        // A null Path marks a store with no file behind it.
        Assert.Null(s.Path);
        Assert.NotNull(s.TakeRecoveryMessage());
        // Taking the message also clears it, so the player is told once.
        Assert.Null(s.TakeRecoveryMessage());
        s.SetInt("TotalCoins", 5);
        Assert.True(s.TryGetInt("TotalCoins", out var c)); Assert.Equal(5, c);
        Assert.Equal("x", File.ReadAllText(blocker));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Builds a sound SQLite file whose prefs table has other columns, so neither the header nor
    /// the table name gives the problem away.
    /// </summary>
    private static void ReplaceSchema(string path)
    {
        File.Delete(path);
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "CREATE TABLE prefs (name TEXT, data BLOB); PRAGMA user_version = 1;";
        cmd.ExecuteNonQuery();
    }

    private static void Garble(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // Keep the 100-byte header so the file still looks like a database, garble the pages behind it.
        var rng = new System.Random(1);
        // Bytes before 4096 are left alone, so the file must be longer than that to be damaged at
        // all. The fixed seed makes the damage the same on each run.
        for (int i = 4096; i < bytes.Length; i++) bytes[i] = (byte)rng.Next(256);
        File.WriteAllBytes(path, bytes);
    }
}
