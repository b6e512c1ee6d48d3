using Microsoft.Data.Sqlite;
using Platform;

namespace Desktop.Storage;

/// <summary>The player's preferences in one SQLite file; every write is committed and synced before it returns.</summary>
/// <remarks>
/// WAL journal with synchronous=FULL: each commit syncs the WAL file, so a returned write survives a killed
/// process and also a power cut or OS crash. NORMAL would only survive a killed process (the commit would
/// still sit in the OS cache), and progress is worth one sync per write.
/// </remarks>
public sealed class SqlitePrefsStore : IPrefsStore, IDisposable
{
    private const int SchemaVersion = 1;
    private const string KindInt = "int", KindFloat = "float", KindString = "string";

    private readonly SqliteConnection connection;
    private readonly SqliteCommand select, upsert, delete, deleteAll, exists;
    private readonly Log log;
    private readonly object gate = new();

    // Values whose write failed (disk full, file gone): kept for this run so the game stays consistent.
    private readonly Dictionary<string, object?> unsaved = new(StringComparer.Ordinal);
    private bool writeFailureReported;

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

    /// <summary>Where a damaged store was moved, when it was.</summary>
    public string? MovedAsidePath { get; private set; }

    private SqlitePrefsStore(SqliteConnection connection, string? path, Log log)
    {
        this.connection = connection;
        this.log = log;
        Path = path;
        select = Prepare("SELECT kind, value FROM prefs WHERE key = $key", "$key");
        upsert = Prepare("INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value", "$key", "$kind", "$value");
        delete = Prepare("DELETE FROM prefs WHERE key = $key", "$key");
        deleteAll = Prepare("DELETE FROM prefs");
        exists = Prepare("SELECT 1 FROM prefs WHERE key = $key", "$key");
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

    /// <summary>How long a write waits for another process (a second copy of the game) to release the file.</summary>
    private const int LockWaitSeconds = 5;

    internal static SqlitePrefsStore OpenOrRecover(string path, Log log, Func<DateTime> utcNow, int lockWaitSeconds)
    {
        string full;
        try { full = System.IO.Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return InMemory(log, $"The progress file path '{path}' is not usable ({e.Message}).");
        }

        try
        {
            var dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemory(log, $"The data folder for '{full}' cannot be created ({e.Message}).");
        }

        var first = TryOpen(full, log, lockWaitSeconds);
        if (first.Store != null) return first.Store;
        if (!first.Damaged) return InMemory(log, $"The progress file '{full}' cannot be opened ({first.Reason}).");

        log.Error($"Preferences store '{full}' is damaged: {first.Reason}");
        string aside;
        try { aside = MoveAside(full, utcNow()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemory(log, $"The progress file '{full}' is damaged and could not be set aside ({e.Message}).");
        }
        log.Warning($"Moved the damaged preferences store to '{aside}'; starting with a fresh store");

        var fresh = TryOpen(full, log, lockWaitSeconds);
        if (fresh.Store == null) return InMemory(log, $"A fresh progress file '{full}' cannot be created ({fresh.Reason}).");
        fresh.Store.MovedAsidePath = aside;
        fresh.Store.RecoveryMessage =
            $"Your saved progress could not be read. The damaged file was kept as {System.IO.Path.GetFileName(aside)}, and the game starts with fresh progress.";
        return fresh.Store;
    }

    private readonly record struct OpenResult(SqlitePrefsStore? Store, bool Damaged, string Reason);

    private sealed class SchemaException(string message) : Exception(message);

    private static OpenResult TryOpen(string path, Log log, int lockWaitSeconds)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // the file must be really closed before it can be moved aside
            DefaultTimeout = lockWaitSeconds,
        }.ToString();
        SqliteConnection? conn = null;
        try
        {
            conn = new SqliteConnection(cs);
            conn.Open();
            Exec(conn, $"PRAGMA busy_timeout = {lockWaitSeconds * 1000}");
            // Check before anything writes: switching to WAL would change the header of a file we must keep as it is.
            CheckIntegrity(conn);
            EnsureSchema(conn);
            var mode = Scalar(conn, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                log.Warning($"Preferences store runs in journal mode '{mode}' instead of WAL");
            Exec(conn, "PRAGMA synchronous = FULL");
            Exec(conn, "PRAGMA fullfsync = ON"); // macOS: a plain fsync does not reach the disk
            var store = new SqlitePrefsStore(conn, path, log);
            return new OpenResult(store, false, "");
        }
        catch (SqliteException e)
        {
            conn?.Dispose();
            return new OpenResult(null, IsDamage(e.SqliteErrorCode), e.Message);
        }
        catch (SchemaException e)
        {
            conn?.Dispose();
            return new OpenResult(null, true, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            conn?.Dispose();
            return new OpenResult(null, false, e.Message);
        }
    }

    // Damage means the bytes are wrong; permissions, locks or a full disk are not damage and leave the file alone.
    private static bool IsDamage(int sqliteErrorCode) => (sqliteErrorCode & 0xff) switch
    {
        11 => true, // SQLITE_CORRUPT
        24 => true, // SQLITE_FORMAT
        26 => true, // SQLITE_NOTADB
        _ => false,
    };

    private static void CheckIntegrity(SqliteConnection conn)
    {
        using var c = conn.CreateCommand();
        c.CommandText = "PRAGMA quick_check";
        using var r = c.ExecuteReader();
        while (r.Read())
        {
            var line = r.GetString(0);
            if (line != "ok") throw new SchemaException($"integrity check failed: {line}");
        }
    }

    private static void EnsureSchema(SqliteConnection conn)
    {
        long version = (long)(Scalar(conn, "PRAGMA user_version") ?? 0L);
        var tables = new List<string>();
        using (var c = conn.CreateCommand())
        {
            c.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite_%'";
            using var r = c.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }

        if (tables.Count == 0 && version == 0)
        {
            using var tx = conn.BeginTransaction();
            Exec(conn, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value)", tx);
            Exec(conn, $"PRAGMA user_version = {SchemaVersion}", tx);
            tx.Commit();
            return;
        }
        if (version != SchemaVersion) throw new SchemaException($"unexpected store version {version}");
        if (!tables.Contains("prefs")) throw new SchemaException("the prefs table is missing");

        var columns = new HashSet<string>(StringComparer.Ordinal);
        using (var c = conn.CreateCommand())
        {
            c.CommandText = "SELECT name FROM pragma_table_info('prefs')";
            using var r = c.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(0));
        }
        if (!columns.SetEquals(["key", "kind", "value"])) throw new SchemaException("the prefs table has other columns than key, kind, value");
    }

    /// <summary>Moves the file and its journal files to "name.damaged-yyyyMMdd-HHmmss" (UTC), adding a counter if that is taken.</summary>
    internal static string MoveAside(string path, DateTime utcNow)
    {
        string stamp = utcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            string target = $"{path}.damaged-{stamp}" + (n == 1 ? "" : $"-{n}");
            if (File.Exists(target) || File.Exists(target + "-wal"))
            {
                if (n >= 1000) throw new IOException($"no free name to set '{path}' aside");
                continue;
            }
            try { File.Move(path, target, overwrite: false); }
            catch (IOException) when (File.Exists(target)) { continue; } // taken between the check and the move
            // The journal goes with its database: a stale one next to the fresh file would be replayed into it.
            if (File.Exists(path + "-wal")) File.Move(path + "-wal", target + "-wal", overwrite: false);
            if (File.Exists(path + "-shm")) File.Delete(path + "-shm");
            if (File.Exists(path + "-journal")) File.Move(path + "-journal", target + "-journal", overwrite: false);
            return target;
        }
    }

    private static SqlitePrefsStore InMemory(Log log, string reason)
    {
        log.Error($"{reason} Progress is kept in memory for this run only.");
        var conn = new SqliteConnection("Data Source=:memory:");
        conn.Open();
        EnsureSchema(conn);
        return new SqlitePrefsStore(conn, null, log)
        {
            RecoveryMessage = "Your progress cannot be saved on this computer right now, so this session will not be kept. See game.log for the reason.",
        };
    }

    private static void Exec(SqliteConnection conn, string sql, SqliteTransaction? tx = null)
    {
        using var c = conn.CreateCommand();
        c.CommandText = sql;
        c.Transaction = tx;
        c.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection conn, string sql)
    {
        using var c = conn.CreateCommand();
        c.CommandText = sql;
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

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (unsaved.TryGetValue(key, out var v)) return v != null;
            try
            {
                exists.Parameters[0].Value = key;
                return exists.ExecuteScalar() != null;
            }
            catch (SqliteException e)
            {
                log.Error($"Preferences store could not be read: {e.Message}");
                return false;
            }
        }
    }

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
            try
            {
                select.Parameters[0].Value = key;
                using var r = select.ExecuteReader();
                if (!r.Read()) { kind = null; value = null; return false; }
                kind = r.IsDBNull(0) ? null : r.GetValue(0) as string;
                value = r.IsDBNull(1) ? null : r.GetValue(1);
                return true;
            }
            catch (SqliteException e)
            {
                log.Error($"Preferences store could not be read: {e.Message}");
                kind = null; value = null;
                return false;
            }
        }
    }

    // ---- writing: one autocommit statement each, so each is its own transaction ----

    public void SetInt(string key, int value) => Write(key, KindInt, (long)value, value);
    public void SetFloat(string key, float value) => Write(key, KindFloat, float.IsNaN(value) ? DBNull.Value : (double)value, value);
    public void SetString(string key, string value) => Write(key, KindString, value ?? "", value ?? "");

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            try
            {
                delete.Parameters[0].Value = key;
                delete.ExecuteNonQuery();
                unsaved.Remove(key);
            }
            catch (SqliteException e)
            {
                ReportWriteFailure(e);
                unsaved[key] = null;
            }
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            try
            {
                deleteAll.ExecuteNonQuery();
                unsaved.Clear();
            }
            catch (SqliteException e) { ReportWriteFailure(e); }
        }
    }

    private void Write(string key, string kind, object dbValue, object memoryValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            try
            {
                upsert.Parameters[0].Value = key;
                upsert.Parameters[1].Value = kind;
                upsert.Parameters[2].Value = dbValue;
                upsert.ExecuteNonQuery();
                unsaved.Remove(key);
                if (unsaved.Count > 0) RetryUnsaved();
            }
            catch (SqliteException e)
            {
                ReportWriteFailure(e);
                unsaved[key] = memoryValue;
            }
        }
    }

    // The store works again: earlier writes that failed are made now, each in its own transaction.
    private void RetryUnsaved()
    {
        foreach (var (key, value) in unsaved.ToArray())
        {
            if (value == null)
            {
                delete.Parameters[0].Value = key;
                delete.ExecuteNonQuery();
            }
            else
            {
                upsert.Parameters[0].Value = key;
                (upsert.Parameters[1].Value, upsert.Parameters[2].Value) = value switch
                {
                    int i => (KindInt, (object)(long)i),
                    float f => (KindFloat, float.IsNaN(f) ? DBNull.Value : (double)f),
                    _ => (KindString, (object)(string)value),
                };
                upsert.ExecuteNonQuery();
            }
            unsaved.Remove(key);
        }
    }

    private void ReportWriteFailure(SqliteException e)
    {
        log.Error($"Preferences store could not be written: {e.Message}");
        if (writeFailureReported) return;
        writeFailureReported = true;
        RecoveryMessage ??= "Your progress could not be saved (see game.log). This session's changes are kept until you quit.";
    }

    /// <summary>The journal mode and sync level in force (for checks): "wal" and 2 (FULL) on a file.</summary>
    internal (string JournalMode, long Synchronous) Durability()
    {
        lock (gate) return ((string)Scalar(connection, "PRAGMA journal_mode")!, (long)Scalar(connection, "PRAGMA synchronous")!);
    }

    public void Dispose()
    {
        lock (gate)
        {
            select.Dispose(); upsert.Dispose(); delete.Dispose(); deleteAll.Dispose(); exists.Dispose();
            connection.Dispose();
        }
    }
}
