using Microsoft.Data.Sqlite;
using Platform;

namespace Desktop.Storage;

/// <summary>The player's preferences in one SQLite file.</summary>
/// <remarks>
/// What the store guarantees:
/// - A write that returns without a reported failure is committed and synced: WAL journal with
///   synchronous=FULL, so it survives a killed process and also a power cut (NORMAL would only survive a kill).
/// - A coin addition (<see cref="AddInt"/>) is one statement, so two writers never lose each other's coins.
/// - The writes of one <see cref="Batch"/> (a victory's coins and its completion) are kept together or not at all.
/// - A write that fails (disk full, file locked) is kept in memory for the run and retried, every pending write in
///   one transaction: with the next write, every few seconds on a timer, and once more when the store is closed.
/// - Every commit raises a write counter in the file (table meta, by triggers). At start-up a log (-wal) that
///   would take the counter backwards is an old log put back beside a newer file: it is set aside, not replayed.
/// - The log is folded into the file at start-up (a crashed run's) and when the store is closed.
/// - integrity_check runs at start-up; a damaged file is moved aside, never written into or overwritten.
/// - One process per file: the caller holds the data folder's <see cref="InstanceLock"/>. So what this store read or
///   wrote is kept in memory and read from there again (the coin balance is read every frame): only our own writes
///   change the file.
/// </remarks>
public sealed class SqlitePrefsStore : IPrefsStore, IDisposable
{
    private const int SchemaVersion = 1;
    private const string KindInt = "int", KindFloat = "float", KindString = "string";
    private const int SqliteFull = 13;

    private readonly SqliteConnection connection;
    private readonly SqliteCommand select, upsert, delete, deleteAll, add, counter;
    private readonly Log log;
    private readonly object gate = new();

    // Values whose write failed (disk full, file gone): kept for this run so the game stays consistent; null is a delete.
    private readonly Dictionary<string, object?> unsaved = new(StringComparer.Ordinal);
    private bool writeFailureReported;
    private Timer? retryTimer;
    private bool disposed;

    // What the file holds, for every key read or written so far (Present false: no such key). Our own writes keep it
    // up to date; the values that wait for the disk (unsaved) come before it.
    private readonly record struct Cached(bool Present, string? Kind, object? Value);
    private readonly Dictionary<string, Cached> cache = new(StringComparer.Ordinal);

    // The batch being written: its depth, whether it has failed, and what it wrote (to keep if it fails).
    private int batchDepth;
    private bool batchFailed;
    private readonly Dictionary<string, object?> batchWrites = new(StringComparer.Ordinal);

    /// <summary>How often pending writes are tried again while the disk refuses them.</summary>
    internal TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The file in use, or null when this run keeps progress in memory only.</summary>
    public string? Path { get; }

    /// <summary>A one-time notice for the player when the store had to be set aside or cannot be saved; null when all is well.</summary>
    public string? RecoveryMessage { get; private set; }

    /// <summary>The notice once: returns it and clears it, so the window shows it a single time.</summary>
    public string? TakeRecoveryMessage()
    {
        lock (gate)
        {
            var m = RecoveryMessage;
            RecoveryMessage = null;
            return m;
        }
    }

    public string? TakeNotice() => TakeRecoveryMessage();

    /// <summary>Where a damaged store was moved, when it was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Where an old log that would have turned progress back was moved, when one was.</summary>
    public string? StaleLogPath { get; private set; }

    /// <summary>Writes still waiting for the disk.</summary>
    internal int PendingWrites { get { lock (gate) return unsaved.Count; } }

    private SqlitePrefsStore(SqliteConnection connection, string? path, Log log)
    {
        this.connection = connection;
        this.log = log;
        Path = path;
        select = Prepare("SELECT kind, value FROM prefs WHERE key = $key", "$key");
        upsert = Prepare("INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value", "$key", "$kind", "$value");
        delete = Prepare("DELETE FROM prefs WHERE key = $key", "$key");
        deleteAll = Prepare("DELETE FROM prefs");
        // A value that does not read as an integer counts as 0, as a reader with default 0 sees it.
        add = Prepare(
            "INSERT INTO prefs (key, kind, value) VALUES ($key, 'int', $delta) " +
            "ON CONFLICT (key) DO UPDATE SET kind = 'int', value = max(-2147483648, min(2147483647, " +
            "(CASE WHEN prefs.kind = 'int' AND typeof(prefs.value) = 'integer' AND prefs.value BETWEEN -2147483648 AND 2147483647 THEN prefs.value ELSE 0 END) + $delta)) " +
            "RETURNING value", "$key", "$delta");
        counter = Prepare("SELECT value FROM meta WHERE name = 'writes'");
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var c = connection.CreateCommand();
        c.CommandText = sql;
        foreach (var p in parameters) c.Parameters.Add(new SqliteParameter { ParameterName = p });
        c.Prepare();
        return c;
    }

    // ---- opening ----

    public static SqlitePrefsStore OpenOrRecover(string path, Log log) => OpenOrRecover(path, log, static () => DateTime.UtcNow);

    /// <summary>Opens the store at path; a damaged one is moved aside (never overwritten) and a fresh one used. Never throws.</summary>
    /// <param name="utcNow">The machine's clock, for the name of a set-aside file.</param>
    public static SqlitePrefsStore OpenOrRecover(string path, Log log, Func<DateTime> utcNow) => OpenOrRecover(path, log, utcNow, LockWaitSeconds);

    /// <summary>How long a write waits for another process to release the file.</summary>
    private const int LockWaitSeconds = 5;

    internal static SqlitePrefsStore OpenOrRecover(string path, Log log, Func<DateTime> utcNow, int lockWaitSeconds)
    {
        string full;
        try { full = System.IO.Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return InMemory(log, $"The progress file path '{path}' is not usable ({e.Message}).", false);
        }

        try
        {
            var dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemory(log, $"The data folder for '{full}' cannot be created ({e.Message}).", IsDiskFull(e));
        }

        string? staleLog = SetAsideStaleLog(full, log, utcNow);

        var first = TryOpen(full, log, lockWaitSeconds);
        if (first.Store != null)
        {
            if (staleLog != null)
            {
                first.Store.StaleLogPath = staleLog;
                first.Store.RecoveryMessage =
                    $"An older copy of the progress log was found beside your saved progress and would have turned it back. " +
                    $"It was set aside as {System.IO.Path.GetFileName(staleLog)}, in {System.IO.Path.GetDirectoryName(staleLog)}, and your progress is kept.";
            }
            return first.Store;
        }
        if (!first.Damaged) return InMemory(log, $"The progress file '{full}' cannot be opened ({first.Reason}).", first.DiskFull);

        log.Error($"Preferences store '{full}' is damaged: {first.Reason}");
        string aside;
        try { aside = MoveAside(full, utcNow()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemory(log, $"The progress file '{full}' is damaged and could not be set aside ({e.Message}).", IsDiskFull(e));
        }
        log.Warning($"Moved the damaged preferences store to '{aside}'; starting with a fresh store");

        var fresh = TryOpen(full, log, lockWaitSeconds);
        if (fresh.Store == null) return InMemory(log, $"A fresh progress file '{full}' cannot be created ({fresh.Reason}).", fresh.DiskFull);
        fresh.Store.MovedAsidePath = aside;
        fresh.Store.RecoveryMessage =
            $"Your saved progress could not be read. The damaged file was kept as {System.IO.Path.GetFileName(aside)}, in {System.IO.Path.GetDirectoryName(aside)}, and the game starts with fresh progress.";
        return fresh.Store;
    }

    private readonly record struct OpenResult(SqlitePrefsStore? Store, bool Damaged, string Reason, bool DiskFull = false);

    private sealed class SchemaException(string message) : Exception(message);

    private static OpenResult TryOpen(string path, Log log, int lockWaitSeconds)
    {
        SqliteConnection? conn = null;
        try
        {
            conn = Connect(path, lockWaitSeconds);
            // Check before anything writes: switching to WAL would change the header of a file we must keep as it is.
            CheckIntegrity(conn);
            EnsureSchema(conn);
            var mode = Scalar(conn, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                log.Warning($"Preferences store runs in journal mode '{mode}' instead of WAL");
            Exec(conn, "PRAGMA synchronous = FULL");
            Exec(conn, "PRAGMA fullfsync = ON"); // macOS: a plain fsync does not reach the disk
            FoldLog(conn, log);
            var store = new SqlitePrefsStore(conn, path, log);
            return new OpenResult(store, false, "");
        }
        catch (SqliteException e)
        {
            conn?.Dispose();
            return new OpenResult(null, IsDamage(e.SqliteErrorCode), e.Message, (e.SqliteErrorCode & 0xff) == SqliteFull);
        }
        catch (SchemaException e)
        {
            conn?.Dispose();
            return new OpenResult(null, true, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            conn?.Dispose();
            return new OpenResult(null, false, e.Message, IsDiskFull(e));
        }
    }

    private static SqliteConnection Connect(string path, int lockWaitSeconds)
    {
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // the file must be really closed before it can be moved aside
            DefaultTimeout = lockWaitSeconds,
        }.ToString());
        try
        {
            conn.Open();
            Exec(conn, $"PRAGMA busy_timeout = {lockWaitSeconds * 1000}");
            return conn;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    // Writes the log's pages into the file and empties it, so a crashed run's log does not grow from run to run.
    private static void FoldLog(SqliteConnection conn, Log log)
    {
        try { Exec(conn, "PRAGMA wal_checkpoint(TRUNCATE)"); }
        catch (SqliteException e) { log.Warning($"Preferences log could not be folded into the store: {e.Message}"); }
    }

    // Damage means the bytes are wrong; permissions, locks or a full disk are not damage and leave the file alone.
    private static bool IsDamage(int sqliteErrorCode) => (sqliteErrorCode & 0xff) switch
    {
        11 => true, // SQLITE_CORRUPT
        24 => true, // SQLITE_FORMAT
        26 => true, // SQLITE_NOTADB
        _ => false,
    };

    private static bool IsDiskFull(Exception e) => e is IOException && (e.HResult & 0xffff) == 28; // ENOSPC

    // The full check, not quick_check: quick_check passes stores whose indexes disagree with their tables, and the
    // store is only kilobytes.
    private static void CheckIntegrity(SqliteConnection conn)
    {
        using var c = conn.CreateCommand();
        c.CommandText = "PRAGMA integrity_check";
        using var r = c.ExecuteReader();
        while (r.Read())
        {
            var line = r.GetString(0);
            if (line != "ok") throw new SchemaException($"integrity check failed: {line}");
        }
    }

    // One immediate transaction from the first look to the last create: two copies starting at once see either
    // no table or the finished schema, never each other's half.
    private static void EnsureSchema(SqliteConnection conn)
    {
        using var tx = conn.BeginTransaction(deferred: false);
        long version = (long)(Scalar(conn, "PRAGMA user_version", tx) ?? 0L);
        var tables = new List<string>();
        using (var c = conn.CreateCommand())
        {
            c.Transaction = tx;
            c.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite_%'";
            using var r = c.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }

        if (tables.Count == 0 && version == 0)
        {
            Exec(conn, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value)", tx);
            Exec(conn, $"PRAGMA user_version = {SchemaVersion}", tx);
        }
        else
        {
            if (version != SchemaVersion) throw new SchemaException($"unexpected store version {version}");
            if (!tables.Contains("prefs")) throw new SchemaException("the prefs table is missing");
            var columns = new HashSet<string>(StringComparer.Ordinal);
            using (var c = conn.CreateCommand())
            {
                c.Transaction = tx;
                c.CommandText = "SELECT name FROM pragma_table_info('prefs')";
                using var r = c.ExecuteReader();
                while (r.Read()) columns.Add(r.GetString(0));
            }
            if (!columns.SetEquals(["key", "kind", "value"])) throw new SchemaException("the prefs table has other columns than key, kind, value");
        }

        // The write counter, added to older stores too; older builds ignore the extra table and keep it counting.
        if (!tables.Contains("meta"))
        {
            Exec(conn, "CREATE TABLE meta (name TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)", tx);
            Exec(conn, "INSERT INTO meta (name, value) VALUES ('writes', 0)", tx);
            foreach (var what in new[] { "INSERT", "UPDATE", "DELETE" })
                Exec(conn, $"CREATE TRIGGER IF NOT EXISTS prefs_counted_{what.ToLowerInvariant()} AFTER {what} ON prefs BEGIN UPDATE meta SET value = value + 1 WHERE name = 'writes'; END", tx);
        }
        tx.Commit();
    }

    // ---- an old log put back beside a newer file ----

    private readonly record struct Probe(bool Intact, long Writes);

    /// <summary>When the log beside the file would take the write counter backwards (or is damaged while the file
    /// alone is sound), moves it aside so it is never replayed, and returns where it went.</summary>
    private static string? SetAsideStaleLog(string path, Log log, Func<DateTime> utcNow)
    {
        var wal = path + "-wal";
        try
        {
            if (!File.Exists(path) || !File.Exists(wal) || new FileInfo(wal).Length == 0) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }

        // Both looks are taken on copies: opening the real file would replay the log into it.
        var alone = ProbeCopy(path, withLog: false);
        if (alone is not { Intact: true } a) return null;
        var joined = ProbeCopy(path, withLog: true);
        if (joined is { Intact: true } j && j.Writes >= a.Writes) return null;

        try
        {
            string stamp = utcNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            string target = FreeName($"{wal}.stale-{stamp}", t => File.Exists(t));
            File.Move(wal, target, overwrite: false);
            if (File.Exists(path + "-shm")) File.Delete(path + "-shm");
            log.Warning(joined is { Intact: true } jj
                ? $"The preferences log would take the store back from {a.Writes} to {jj.Writes} writes: set it aside as '{target}'"
                : $"The preferences log does not fit the store: set it aside as '{target}'");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"An old preferences log could not be set aside ({e.Message}); it is replayed");
            return null;
        }
    }

    // The file (and its log) copied to a temporary folder and opened there: whether it is sound, and its write count.
    private static Probe? ProbeCopy(string path, bool withLog)
    {
        DirectoryInfo? tmp = null;
        try
        {
            tmp = Directory.CreateTempSubdirectory("skyline-probe-");
            var copy = System.IO.Path.Combine(tmp.FullName, "probe.db");
            File.Copy(path, copy);
            if (withLog) File.Copy(path + "-wal", copy + "-wal");
            using var conn = Connect(copy, 1);
            try { CheckIntegrity(conn); }
            catch (SchemaException) { return new Probe(false, 0); }
            bool hasMeta = Scalar(conn, "SELECT 1 FROM sqlite_schema WHERE type = 'table' AND name = 'meta'") != null;
            long writes = hasMeta && Scalar(conn, "SELECT value FROM meta WHERE name = 'writes'") is long w ? w : 0;
            return new Probe(true, writes);
        }
        catch (SqliteException e) when (IsDamage(e.SqliteErrorCode)) { return new Probe(false, 0); }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException) { return null; }
        finally
        {
            try { tmp?.Delete(recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>name, else name-2, name-3 ... : the first that is not taken.</summary>
    private static string FreeName(string name, Func<string, bool> taken)
    {
        for (int n = 1; n <= 1000; n++)
        {
            string target = name + (n == 1 ? "" : $"-{n}");
            if (!taken(target)) return target;
        }
        throw new IOException($"no free name for '{name}'");
    }

    /// <summary>Moves the file and its journal files to "name.damaged-yyyyMMdd-HHmmss" (UTC), adding a counter if that is taken.</summary>
    internal static string MoveAside(string path, DateTime utcNow)
    {
        string stamp = utcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int attempt = 0; ; attempt++)
        {
            string target = FreeName($"{path}.damaged-{stamp}", t => File.Exists(t) || File.Exists(t + "-wal"));
            try { File.Move(path, target, overwrite: false); }
            catch (IOException) when (File.Exists(target) && attempt < 1000) { continue; } // taken between the check and the move
            // The journal goes with its database: a stale one next to the fresh file would be replayed into it.
            if (File.Exists(path + "-wal")) File.Move(path + "-wal", target + "-wal", overwrite: false);
            if (File.Exists(path + "-shm")) File.Delete(path + "-shm");
            if (File.Exists(path + "-journal")) File.Move(path + "-journal", target + "-journal", overwrite: false);
            return target;
        }
    }

    private static SqlitePrefsStore InMemory(Log log, string reason, bool diskFull)
    {
        log.Error($"{reason} Progress is kept in memory for this run only.");
        var conn = new SqliteConnection("Data Source=:memory:");
        conn.Open();
        EnsureSchema(conn);
        return new SqlitePrefsStore(conn, null, log)
        {
            RecoveryMessage = diskFull
                ? "The disk is full, so your progress cannot be saved: this session will not be kept. Free some space and start the game again."
                : "Your progress cannot be saved on this computer right now, so this session will not be kept. See game.log for the reason.",
        };
    }

    private static void Exec(SqliteConnection conn, string sql, SqliteTransaction? tx = null)
    {
        using var c = conn.CreateCommand();
        c.CommandText = sql;
        c.Transaction = tx;
        c.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection conn, string sql, SqliteTransaction? tx = null)
    {
        using var c = conn.CreateCommand();
        c.CommandText = sql;
        c.Transaction = tx;
        return c.ExecuteScalar();
    }

    // ---- reading ----

    public bool TryGetInt(string key, out int value)
    {
        if (Read(key, out var kind, out var raw) && kind == KindInt && raw is long l && l >= int.MinValue && l <= int.MaxValue)
        {
            value = (int)l;
            return true;
        }
        value = 0;
        return false;
    }

    public bool TryGetFloat(string key, out float value)
    {
        if (Read(key, out var kind, out var raw) && kind == KindFloat)
        {
            switch (raw)
            {
                case double d: value = (float)d; return true;
                case null: value = float.NaN; return true; // SQLite stores NaN as NULL
            }
        }
        value = 0f;
        return false;
    }

    public bool TryGetString(string key, out string value)
    {
        if (Read(key, out var kind, out var raw) && kind == KindString && raw is string s)
        {
            value = s;
            return true;
        }
        value = "";
        return false;
    }

    public bool HasKey(string key) => Read(key, out _, out _);

    private bool Read(string key, out string? kind, out object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (unsaved.TryGetValue(key, out var pending))
            {
                (kind, value) = pending switch
                {
                    int i => (KindInt, (object?)(long)i),
                    float f => (KindFloat, float.IsNaN(f) ? null : (double)f),
                    string s => (KindString, s),
                    _ => (null, null),
                };
                return kind != null;
            }
            if (cache.TryGetValue(key, out var c))
            {
                (kind, value) = (c.Kind, c.Value);
                return c.Present;
            }
            try
            {
                select.Parameters[0].Value = key;
                using var r = select.ExecuteReader();
                bool found = r.Read();
                kind = found && !r.IsDBNull(0) ? r.GetValue(0) as string : null;
                value = found && !r.IsDBNull(1) ? r.GetValue(1) : null;
                cache[key] = new Cached(found, kind, value);
                return found;
            }
            catch (SqliteException e)
            {
                log.Error($"Preferences store could not be read: {e.Message}");
                kind = null; value = null;
                return false;
            }
        }
    }

    /// <summary>The file's write counter (raised by every commit).</summary>
    internal long WriteCount()
    {
        lock (gate) return counter.ExecuteScalar() is long n ? n : 0;
    }

    // ---- writing: one autocommit statement each, unless inside a batch or behind failed writes ----

    public void SetInt(string key, int value) => Write(key, value);
    public void SetFloat(string key, float value) => Write(key, value);
    public void SetString(string key, string value) => Write(key, value ?? "");
    public void DeleteKey(string key) => Write(key, null);

    public void DeleteAll()
    {
        lock (gate)
        {
            try
            {
                deleteAll.ExecuteNonQuery();
                unsaved.Clear();
                cache.Clear();
            }
            catch (SqliteException e) { ReportWriteFailure(e); }
        }
    }

    public int AddInt(string key, int delta)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!Direct) return WriteSum(key, delta);
            try
            {
                add.Parameters[0].Value = key;
                add.Parameters[1].Value = (long)delta;
                int value = (int)(long)add.ExecuteScalar()!;
                cache[key] = new Cached(true, KindInt, (long)value);
                if (batchDepth > 0) batchWrites[key] = value;
                return value;
            }
            catch (SqliteException e)
            {
                Failed(e);
                return WriteSum(key, delta);
            }
        }
    }

    // The sum made here (this process is the only writer: the instance lock) and written as a plain value.
    private int WriteSum(string key, int delta)
    {
        long sum = (TryGetInt(key, out var v) ? v : 0L) + delta;
        int value = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        Write(key, value);
        return value;
    }

    public void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (gate)
        {
            if (batchDepth > 0) { writes(); return; }
            batchWrites.Clear();
            batchFailed = false;
            try
            {
                Exec(connection, "BEGIN IMMEDIATE");
                // Writes that failed before go in with this batch, so what is kept stays whole.
                foreach (var (k, v) in unsaved) Apply(k, v);
            }
            catch (SqliteException e) { FailBatch(e); }
            batchDepth++;
            try { writes(); }
            finally
            {
                batchDepth--;
                if (!batchFailed)
                {
                    try
                    {
                        Exec(connection, "COMMIT");
                        unsaved.Clear();
                    }
                    catch (SqliteException e) { FailBatch(e); }
                }
                batchWrites.Clear();
            }
        }
    }

    // Straight to the file: not behind writes that wait for the disk, and not in a batch that has failed.
    private bool Direct => batchDepth > 0 ? !batchFailed : unsaved.Count == 0;

    private void Write(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!Direct)
            {
                unsaved[key] = value;
                if (batchDepth == 0) TryFlush();
                return;
            }
            try
            {
                Apply(key, value);
                if (batchDepth > 0) batchWrites[key] = value;
            }
            catch (SqliteException e)
            {
                Failed(e);
                unsaved[key] = value;
            }
        }
    }

    private void Failed(SqliteException e)
    {
        if (batchDepth > 0) FailBatch(e);
        else
        {
            ReportWriteFailure(e);
            StartRetrying();
        }
    }

    // The batch keeps nothing in the file: what it wrote so far waits with the other failed writes.
    private void FailBatch(SqliteException e)
    {
        ReportWriteFailure(e);
        try { Exec(connection, "ROLLBACK"); }
        catch (SqliteException) { } // SQLite may have rolled it back itself (a full disk does)
        foreach (var (k, v) in batchWrites) unsaved[k] = v;
        batchWrites.Clear();
        batchFailed = true;
        StartRetrying();
    }

    private void Apply(string key, object? value)
    {
        if (value == null)
        {
            delete.Parameters[0].Value = key;
            delete.ExecuteNonQuery();
            cache[key] = default;
            return;
        }
        var (kind, stored) = value switch
        {
            int i => (KindInt, (object)(long)i),
            float f => (KindFloat, float.IsNaN(f) ? DBNull.Value : (double)f),
            _ => (KindString, (object)(string)value),
        };
        upsert.Parameters[0].Value = key;
        upsert.Parameters[1].Value = kind;
        upsert.Parameters[2].Value = stored;
        upsert.ExecuteNonQuery();
        // As a read of the file gives it back: NULL for NaN.
        cache[key] = new Cached(true, kind, stored is DBNull ? null : stored);
    }

    /// <summary>Writes every pending value in one transaction; true when none is left waiting.</summary>
    internal bool TryFlush()
    {
        lock (gate)
        {
            if (unsaved.Count == 0) return true;
            if (batchDepth > 0 || disposed) return false;
            try
            {
                Exec(connection, "BEGIN IMMEDIATE");
                try
                {
                    foreach (var (k, v) in unsaved) Apply(k, v);
                    Exec(connection, "COMMIT");
                }
                catch
                {
                    try { Exec(connection, "ROLLBACK"); } catch (SqliteException) { }
                    throw;
                }
                unsaved.Clear();
                log.Info("Preferences store: the writes that had failed are saved now");
                return true;
            }
            catch (SqliteException e)
            {
                ReportWriteFailure(e);
                StartRetrying();
                return false;
            }
        }
    }

    private void StartRetrying()
    {
        if (retryTimer != null || disposed) return;
        retryTimer = new Timer(_ =>
        {
            lock (gate)
            {
                if (disposed || !TryFlush()) return;
                retryTimer?.Dispose();
                retryTimer = null;
            }
        }, null, RetryInterval, RetryInterval);
    }

    private void ReportWriteFailure(SqliteException e)
    {
        bool full = (e.SqliteErrorCode & 0xff) == SqliteFull;
        log.Error(full ? $"Preferences store could not be written: the disk is full ({e.Message})" : $"Preferences store could not be written: {e.Message}");
        if (writeFailureReported) return;
        writeFailureReported = true;
        RecoveryMessage ??= full
            ? "The disk is full, so your progress could not be saved. Free some space: the game keeps trying, and this session's changes are kept until you quit."
            : "Your progress could not be saved (see game.log). The game keeps trying, and this session's changes are kept until you quit.";
    }

    /// <summary>The journal mode and sync level in force (for checks): "wal" and 2 (FULL) on a file.</summary>
    internal (string JournalMode, long Synchronous) Durability()
    {
        lock (gate) return ((string)Scalar(connection, "PRAGMA journal_mode")!, (long)Scalar(connection, "PRAGMA synchronous")!);
    }

    /// <summary>Tries the pending writes a last time, folds the log into the file and closes it.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            retryTimer?.Dispose();
            retryTimer = null;
            if (!TryFlush()) log.Error($"Preferences store: {unsaved.Count} change(s) could not be saved before closing");
            disposed = true;
            if (Path != null) FoldLog(connection, log);
            select.Dispose(); upsert.Dispose(); delete.Dispose(); deleteAll.Dispose(); add.Dispose(); counter.Dispose();
            connection.Dispose();
        }
    }

    /// <summary>Test seam: caps the file at its present size plus pages, as a disk that fills up would.</summary>
    internal void LimitPages(long extraPages)
    {
        lock (gate)
        {
            long count = (long)Scalar(connection, "PRAGMA page_count")!;
            Exec(connection, $"PRAGMA max_page_count = {count + extraPages}");
        }
    }
}
