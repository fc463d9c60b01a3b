using System.Globalization;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Diagnostics;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace LugnutRally.Engine.Storage;

/// <summary>
/// The settings store in an SQLite file. The file is read whole when opened; changes stay in memory
/// and a save writes only the keys changed since the last save, in one transaction.
///
/// File layout: one table
/// <c>settings(key TEXT PRIMARY KEY, kind INTEGER, int_value INTEGER, text_value TEXT) WITHOUT ROWID</c>,
/// kind 0 = int, 1 = text; <c>PRAGMA user_version</c> holds the layout version.
///
/// Durability: WAL journal with synchronous=FULL. A transaction is the unit of atomicity, so a crash,
/// kill or power cut during a save leaves either the previous save or the new one, never a mix.
/// WAL needs a single sync of the log per commit (a rollback journal needs three or more), which keeps
/// a save of the whole profile within a few milliseconds; FULL (rather than NORMAL) syncs at every
/// commit, so a save that reported success also survives a power cut.
///
/// A file that cannot be read (truncated, not a database, damaged, locked, unopenable) is logged with
/// its path, renamed aside with a timestamp (kept for inspection) and the store starts on defaults.
/// Save never throws: failures are logged and reported as false, and the changes stay pending.
/// Main thread only.
/// </summary>
public sealed class SqliteSettingsBackend : SettingsMap, IDisposable
{
    private const int LayoutVersion = 1;
    private const int KindInt = 0;
    private const int KindText = 1;

    // SQLite primary result codes used to decide whether the file itself is at fault.
    private const int SqliteReadOnly = 8;
    private const int SqliteCorrupt = 11;
    private const int SqliteCantOpen = 14;
    private const int SqliteNotADatabase = 26;

    private SqliteConnection? connection;
    // Raw prepared statements for the save loop: binding through the ADO.NET layer costs several
    // microseconds per value, which made a whole-profile save CPU-bound. Still bound parameters only.
    private sqlite3_stmt? upsert;
    private sqlite3_stmt? delete;
    private int? maxPageCount;

    private SqliteSettingsBackend(string filePath)
    {
        FilePath = filePath;
    }

    public string FilePath { get; }

    /// <summary>Opens (or prepares to create) the store at <paramref name="filePath"/>. Never throws.</summary>
    public static SqliteSettingsBackend Open(string filePath)
    {
        var store = new SqliteSettingsBackend(Path.GetFullPath(filePath));
        store.Load();
        return store;
    }

    /// <summary>Caps the file size in pages; lets tests run a save into a full disk.</summary>
    internal int? MaxPageCount
    {
        get => maxPageCount;
        set
        {
            maxPageCount = value;
            if (connection != null && value != null) Execute(connection, "PRAGMA max_page_count = " + value.Value.ToString(CultureInfo.InvariantCulture));
        }
    }

    public override bool Save()
    {
        for (int attempt = 0; ; attempt++)
        {
            SqliteTransaction? transaction = null;
            try
            {
                if (connection != null && !HasUnsavedChanges) return true;
                EnsureOpen();
                transaction = connection!.BeginTransaction();
                if (replaceAll) Execute(connection, "DELETE FROM settings", transaction);
                WriteChanges();
                transaction.Commit();
                MarkSaved();
                return true;
            }
            catch (Exception e) when (IsStoreFailure(e))
            {
                Abandon(transaction);
                if (attempt == 0 && IsFileAtFault(e))
                {
                    Log.Error("Settings store '" + FilePath + "' could not be written (" + e.Message + "); moving it aside and writing a new one");
                    MoveAside();
                    MarkAllChanged();
                    continue;
                }
                Log.Error("Could not save settings to '" + FilePath + "': " + e.Message);
                return false;
            }
        }
    }

    public void Dispose() => CloseConnection();

    private void WriteChanges()
    {
        foreach (string key in changedKeys)
        {
            if (values.TryGetValue(key, out SettingValue value))
            {
                Check(raw.sqlite3_bind_text16(upsert!, 1, key));
                Check(raw.sqlite3_bind_int(upsert!, 2, value.IsText ? KindText : KindInt));
                if (value.IsText)
                {
                    Check(raw.sqlite3_bind_null(upsert!, 3));
                    Check(raw.sqlite3_bind_text16(upsert!, 4, value.TextValue!));
                }
                else
                {
                    Check(raw.sqlite3_bind_int(upsert!, 3, value.IntValue));
                    Check(raw.sqlite3_bind_null(upsert!, 4));
                }
                Step(upsert!);
            }
            else
            {
                Check(raw.sqlite3_bind_text16(delete!, 1, key));
                Step(delete!);
            }
        }
    }

    private sqlite3_stmt Prepare(string sql)
    {
        Check(raw.sqlite3_prepare_v2(connection!.Handle, sql, out sqlite3_stmt statement));
        return statement;
    }

    private void Step(sqlite3_stmt statement)
    {
        int rc = raw.sqlite3_step(statement);
        SqliteException? failure = null;
        if (rc != raw.SQLITE_DONE)
        {
            sqlite3 db = connection!.Handle!;
            failure = new SqliteException(raw.sqlite3_errmsg(db).utf8_to_string(), rc, raw.sqlite3_extended_errcode(db));
        }
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
        if (failure != null) throw failure;
    }

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, connection!.Handle);
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            EnsureOpen();
            ReadAll();
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            Log.Error("Settings store '" + FilePath + "' is damaged or unreadable (" + e.Message + "); starting on defaults");
            CloseConnection();
            values.Clear();
            MoveAside();
            MarkAllChanged();
        }
    }

    private void EnsureOpen()
    {
        if (connection != null) return;
        string? folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Pooling would keep the file open after Close, and a damaged file must be closed to be moved.
            Pooling = false,
            DefaultTimeout = 2,
        };
        var conn = new SqliteConnection(builder.ToString());
        try
        {
            conn.Open();
            string mode = Scalar(conn, "PRAGMA journal_mode = WAL") as string ?? "";
            // Some file systems cannot share the WAL index; a rollback journal with FULL sync is slower but just as atomic.
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning("Settings store '" + FilePath + "': WAL not available, using journal mode '" + mode + "'");
            Execute(conn, "PRAGMA synchronous = FULL");
            if (maxPageCount != null) Execute(conn, "PRAGMA max_page_count = " + maxPageCount.Value.ToString(CultureInfo.InvariantCulture));
            string check = Scalar(conn, "PRAGMA quick_check") as string ?? "";
            if (check != "ok") throw new InvalidDataException("integrity check: " + check);
            Execute(conn, "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT) WITHOUT ROWID");
            if (Convert.ToInt64(Scalar(conn, "PRAGMA user_version"), CultureInfo.InvariantCulture) == 0)
                Execute(conn, "PRAGMA user_version = " + LayoutVersion.ToString(CultureInfo.InvariantCulture));
        }
        catch
        {
            conn.Dispose();
            throw;
        }

        connection = conn;
        upsert = Prepare("INSERT OR REPLACE INTO settings (key, kind, int_value, text_value) VALUES (?1, ?2, ?3, ?4)");
        delete = Prepare("DELETE FROM settings WHERE key = ?1");
    }

    private void ReadAll()
    {
        using SqliteCommand select = connection!.CreateCommand();
        select.CommandText = "SELECT key, kind, int_value, text_value FROM settings";
        using SqliteDataReader reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) continue;
            string key = reader.GetString(0);
            long kind = reader.IsDBNull(1) ? -1 : reader.GetInt64(1);
            if (kind == KindInt && !reader.IsDBNull(2) && reader.GetFieldType(2) == typeof(long)
                && reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue)
                values[key] = SettingValue.Of((int)reader.GetInt64(2));
            else if (kind == KindText && !reader.IsDBNull(3))
                values[key] = SettingValue.Of(reader.GetString(3));
            else
                Log.Warning("Settings store '" + FilePath + "': ignored malformed entry for key '" + key + "'");
        }
    }

    /// <summary>Renames the store and its journal files aside with a UTC timestamp; they are never deleted.</summary>
    private void MoveAside()
    {
        CloseConnection();
        string stamp = Clock.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string target = FilePath + ".damaged-" + stamp;
        for (int n = 1; File.Exists(target); n++) target = FilePath + ".damaged-" + stamp + "-" + n;
        // The log must go with the database: a stale log next to a fresh file would be replayed into it.
        foreach (string suffix in (string[])["", "-wal", "-shm", "-journal"])
        {
            string from = FilePath + suffix;
            if (!File.Exists(from)) continue;
            try
            {
                File.Move(from, target + suffix);
                if (suffix == "") Log.Error("Settings store moved aside to '" + target + "'");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Could not move '" + from + "' aside: " + e.Message);
            }
        }
    }

    private static bool IsStoreFailure(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException;

    /// <summary>Faults of the file itself, which a fresh file cures; a full disk or a lock is not one of them.</summary>
    private static bool IsFileAtFault(Exception e) => e switch
    {
        SqliteException s => (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase or SqliteReadOnly or SqliteCantOpen,
        InvalidDataException => true,
        _ => false,
    };

    private void Abandon(SqliteTransaction? transaction)
    {
        try { transaction?.Dispose(); }
        catch (SqliteException) { }
        // After an I/O error the connection state is unknown; the next save reopens and rechecks the file.
        CloseConnection();
    }

    private void CloseConnection()
    {
        upsert?.Dispose();
        delete?.Dispose();
        upsert = delete = null;
        try { connection?.Dispose(); }
        catch (SqliteException) { }
        connection = null;
    }

    private static void Execute(SqliteConnection conn, string sql, SqliteTransaction? transaction = null)
    {
        using SqliteCommand command = conn.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection conn, string sql)
    {
        using SqliteCommand command = conn.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
