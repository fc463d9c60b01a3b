using System.Globalization;
using System.Text;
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
/// kind 0 = int, 1 = text, texts in UTF-8; <c>PRAGMA user_version</c> holds the layout version and
/// <c>PRAGMA application_id</c> a random id of this file (see <see cref="WalCheck"/>).
///
/// Durability: WAL journal with synchronous=FULL. A transaction is the unit of atomicity, so a crash,
/// kill or power cut during a save leaves either the previous save or the new one, never a mix.
/// WAL needs a single sync of the log per commit (a rollback journal needs three or more), which keeps
/// a save of the whole profile within a few milliseconds; FULL (rather than NORMAL) syncs at every
/// commit, so a save that reported success also survives a power cut. <see cref="Dispose"/> and
/// <see cref="Checkpoint"/> fold the log into the main file, so between sessions the file stands alone.
///
/// Faults: only a file that SQLite calls damaged (not a database, malformed, failed integrity check)
/// is renamed aside with a timestamp (kept for inspection) and replaced. A full disk, a read-only
/// folder, a lock or a missing folder is not damage: the file is left alone, its values are read
/// read-only where possible, each failed save is logged and reported as false, and every change stays
/// pending until a save gets through. Main thread only.
/// </summary>
public sealed class SqliteSettingsBackend : SettingsMap, IDisposable
{
    private const int LayoutVersion = 1;
    private const int KindInt = 0;
    private const int KindText = 1;

    // SQLite primary result codes that mean the file's content is at fault; anything else is I/O.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private SqliteConnection? connection;
    // Raw prepared statements for the save loop: binding through the ADO.NET layer costs several
    // microseconds per value, which made a whole-profile save CPU-bound. Still bound parameters only.
    private sqlite3_stmt? upsert;
    private sqlite3_stmt? delete;
    private int? maxPageCount;
    private int fileId;
    private byte[] utf8 = new byte[256];
    // False while the file exists but could not be read: the next save reads it first, so no key of it
    // is lost to a write made from defaults.
    private bool fileRead;
    private bool refusalLogged;

    private SqliteSettingsBackend(string filePath, bool readOnly)
    {
        FilePath = filePath;
        IsReadOnly = readOnly;
    }

    public string FilePath { get; }

    /// <summary>A store that reads the file and never writes it (another copy of the game holds it).</summary>
    public bool IsReadOnly { get; }

    /// <summary>Whether the last save failed (or, read-only, was refused); cleared by the next good save.</summary>
    public bool LastSaveFailed { get; private set; }

    /// <summary>Opens (or prepares to create) the store at <paramref name="filePath"/>. Never throws.</summary>
    public static SqliteSettingsBackend Open(string filePath)
    {
        var store = new SqliteSettingsBackend(Path.GetFullPath(filePath), readOnly: false);
        store.Load();
        return store;
    }

    /// <summary>
    /// Reads the store at <paramref name="filePath"/> without ever writing, moving or creating anything;
    /// saves are refused. Never throws: an unreadable file gives an empty store and a logged error.
    /// </summary>
    public static SqliteSettingsBackend OpenReadOnly(string filePath)
    {
        var store = new SqliteSettingsBackend(Path.GetFullPath(filePath), readOnly: true);
        if (File.Exists(store.FilePath))
        {
            if (store.TryReadReadOnly(out Dictionary<string, SettingValue>? read, out string error))
                foreach (var (key, value) in read) store.values[key] = value;
            else
                Log.Error("Settings store '" + store.FilePath + "' could not be read (" + error + "); starting on defaults");
        }
        store.fileRead = true;
        return store;
    }

    /// <summary>
    /// Reads a store file without changing it or anything beside it: the values, or null with the reason.
    /// Never throws. For tools that check a file someone hands them.
    /// </summary>
    public static IReadOnlyDictionary<string, SettingValue>? TryRead(string filePath, out string error)
    {
        var probe = new SqliteSettingsBackend(Path.GetFullPath(filePath), readOnly: true);
        if (!File.Exists(probe.FilePath))
        {
            error = "file not found";
            return null;
        }
        return probe.TryReadReadOnly(out Dictionary<string, SettingValue>? read, out error) ? read : null;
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
        if (IsReadOnly)
        {
            if (!refusalLogged) Log.Warning("Settings store '" + FilePath + "' is read-only in this copy of the game; changes are kept in memory only");
            refusalLogged = true;
            LastSaveFailed = true;
            return false;
        }
        bool saved = SaveOnce();
        LastSaveFailed = !saved;
        return saved;
    }

    /// <summary>Saves and folds the log into the main file (suspend); false (logged) when either failed.</summary>
    public bool Checkpoint()
    {
        if (IsReadOnly) return false;
        if (!Save()) return false;
        try
        {
            if (connection != null) Scalar(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
            return true;
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            Log.Warning("Settings store '" + FilePath + "': checkpoint failed (" + e.Message + ")");
            CloseConnection();
            return false;
        }
    }

    /// <summary>Folds the log into the main file and closes it. Unsaved changes are not written.</summary>
    public void Dispose()
    {
        if (connection != null)
        {
            try { Scalar(connection, "PRAGMA wal_checkpoint(TRUNCATE)"); }
            catch (Exception e) when (IsStoreFailure(e))
            {
                Log.Warning("Settings store '" + FilePath + "': checkpoint on close failed (" + e.Message + ")");
            }
        }
        CloseConnection();
    }

    private bool SaveOnce()
    {
        for (int attempt = 0; ; attempt++)
        {
            SqliteTransaction? transaction = null;
            try
            {
                if (!fileRead)
                {
                    LoadPending();
                    if (!fileRead)
                    {
                        Log.Error("Could not save settings to '" + FilePath + "': the existing file cannot be read yet");
                        return false;
                    }
                }
                // The folder was deleted or replaced under the open file: its writes would go nowhere.
                if (connection != null && !File.Exists(FilePath))
                {
                    Log.Warning("Settings store '" + FilePath + "' disappeared while open; writing it again");
                    CloseConnection();
                }
                if (connection != null && !HasUnsavedChanges) return true;
                EnsureOpen();
                transaction = connection!.BeginTransaction();
                if (replaceAll) Execute(connection, "DELETE FROM settings", transaction);
                WriteChanges();
                // Puts the file's id into every commit of the log, so a log from another file is recognised.
                Execute(connection, "PRAGMA application_id = " + fileId.ToString(CultureInfo.InvariantCulture), transaction);
                transaction.Commit();
                MarkSaved();
                return true;
            }
            catch (Exception e) when (IsStoreFailure(e))
            {
                Abandon(transaction);
                if (attempt == 0 && IsDamage(e))
                {
                    Log.Error("Settings store '" + FilePath + "' is damaged (" + e.Message + "); moving it aside and writing a new one");
                    MoveAside(".damaged-");
                    MarkAllChanged();
                    continue;
                }
                Log.Error("Could not save settings to '" + FilePath + "': " + e.Message);
                return false;
            }
        }
    }

    private void WriteChanges()
    {
        foreach (string key in changedKeys)
        {
            if (values.TryGetValue(key, out SettingValue value))
            {
                BindText(upsert!, 1, key);
                Check(raw.sqlite3_bind_int(upsert!, 2, value.IsText ? KindText : KindInt));
                if (value.IsText)
                {
                    Check(raw.sqlite3_bind_null(upsert!, 3));
                    BindText(upsert!, 4, value.TextValue!);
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
                BindText(delete!, 1, key);
                Step(delete!);
            }
        }
    }

    // UTF-8 with an explicit length: the UTF-16 binding reads a leading U+FEFF or U+FFFE as a byte-order mark.
    private void BindText(sqlite3_stmt statement, int index, string text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (utf8.Length < needed) utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        int length = Encoding.UTF8.GetBytes(text, utf8);
        Check(raw.sqlite3_bind_text(statement, index, new ReadOnlySpan<byte>(utf8, 0, length)));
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
        if (!File.Exists(FilePath))
        {
            fileRead = true;
            return;
        }
        LoadPending();
    }

    /// <summary>
    /// Reads the file into memory under any change made since (a change in memory wins). Damage moves the
    /// file aside; an I/O fault falls back to a read-only read, and failing that leaves the read for later.
    /// </summary>
    private void LoadPending()
    {
        if (!File.Exists(FilePath))
        {
            fileRead = true;
            MarkAllChanged();
            return;
        }
        KeepForeignLogAside();
        try
        {
            EnsureOpen();
            Merge(ReadAll(connection!));
            fileRead = true;
            return;
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            CloseConnection();
            if (IsDamage(e))
            {
                Log.Error("Settings store '" + FilePath + "' is damaged or unreadable (" + e.Message + "); starting on defaults");
                MoveAside(".damaged-");
                MarkAllChanged();
                fileRead = true;
                return;
            }
            Log.Error("Settings store '" + FilePath + "' cannot be opened for writing (" + e.Message + "); saves will fail until it can");
        }

        if (TryReadReadOnly(out Dictionary<string, SettingValue>? read, out string error))
        {
            Merge(read);
            fileRead = true;
        }
        else
        {
            Log.Error("Settings store '" + FilePath + "' cannot be read (" + error + "); it is left as it is and read again at the next save");
        }
    }

    private void Merge(Dictionary<string, SettingValue> read)
    {
        // After DeleteAll the file's keys are meant to go.
        if (replaceAll) return;
        foreach (var (key, value) in read)
            if (!changedKeys.Contains(key)) values[key] = value;
    }

    /// <summary>Reads without writing: first as a normal reader, then (read-only folder, no shared index) as an unchanging file.</summary>
    private bool TryReadReadOnly([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Dictionary<string, SettingValue>? read, out string error)
    {
        read = null;
        error = "";
        foreach (string source in (string[])[FilePath, ImmutableUri(FilePath)])
        {
            var builder = new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 2 };
            try
            {
                using var conn = new SqliteConnection(builder.ToString());
                conn.Open();
                string check = Scalar(conn, "PRAGMA quick_check") as string ?? "";
                if (check != "ok") throw new InvalidDataException("integrity check: " + check);
                read = ReadAll(conn);
                return true;
            }
            catch (Exception e) when (IsStoreFailure(e))
            {
                error = e.Message;
                // A damaged file reads the same either way.
                if (IsDamage(e)) return false;
            }
            catch (InvalidOperationException e) when (e.InnerException is SqliteException)
            {
                error = e.Message;
            }
        }
        return false;
    }

    private static string ImmutableUri(string path)
    {
        var sb = new StringBuilder("file:");
        foreach (char c in path)
        {
            if (c is '%' or '?' or '#') sb.Append('%').Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.Append("?immutable=1").ToString();
    }

    private void EnsureOpen()
    {
        if (connection != null) return;
        string? folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        bool fresh = !File.Exists(FilePath);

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
            fileId = Convert.ToInt32(Scalar(conn, "PRAGMA application_id"), CultureInfo.InvariantCulture);
            if (fileId == 0)
            {
                fileId = WalCheck.NewFileId();
                Execute(conn, "PRAGMA application_id = " + fileId.ToString(CultureInfo.InvariantCulture));
            }
        }
        catch
        {
            conn.Dispose();
            throw;
        }

        connection = conn;
        upsert = Prepare("INSERT OR REPLACE INTO settings (key, kind, int_value, text_value) VALUES (?1, ?2, ?3, ?4)");
        delete = Prepare("DELETE FROM settings WHERE key = ?1");
        // A new file (first run, or the old one vanished) gets everything in memory.
        if (fresh && values.Count > 0) MarkAllChanged();
    }

    private Dictionary<string, SettingValue> ReadAll(SqliteConnection conn)
    {
        var read = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        using SqliteCommand select = conn.CreateCommand();
        select.CommandText = "SELECT key, kind, int_value, text_value FROM settings";
        using SqliteDataReader reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) continue;
            string key = reader.GetString(0);
            long kind = reader.IsDBNull(1) ? -1 : reader.GetInt64(1);
            if (kind == KindInt && !reader.IsDBNull(2) && reader.GetFieldType(2) == typeof(long)
                && reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue)
                read[key] = SettingValue.Of((int)reader.GetInt64(2));
            else if (kind == KindText && !reader.IsDBNull(3))
                read[key] = SettingValue.Of(reader.GetString(3));
            else
                Log.Warning("Settings store '" + FilePath + "': ignored malformed entry for key '" + key + "'");
        }
        return read;
    }

    /// <summary>A log that belongs to another file would be replayed into this one; it is renamed aside instead.</summary>
    private void KeepForeignLogAside()
    {
        string? reason = WalCheck.ForeignReason(FilePath);
        if (reason == null) return;
        Log.Error("Settings store '" + FilePath + "': the log beside it belongs to another file (" + reason + "); keeping it aside unread");
        string target = AsideName(".foreign-");
        foreach (string suffix in (string[])["-wal", "-shm"])
        {
            string from = FilePath + suffix;
            if (!File.Exists(from)) continue;
            try { File.Move(from, target + suffix); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Could not move '" + from + "' aside: " + e.Message);
            }
        }
    }

    private string AsideName(string marker)
    {
        string stamp = Clock.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string target = FilePath + marker + stamp;
        for (int n = 1; File.Exists(target) || File.Exists(target + "-wal"); n++) target = FilePath + marker + stamp + "-" + n;
        return target;
    }

    /// <summary>Renames the store and its journal files aside with a UTC timestamp; they are never deleted.</summary>
    private void MoveAside(string marker)
    {
        CloseConnection();
        string target = AsideName(marker);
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

    /// <summary>Faults of the file's content, which a fresh file cures. A full disk, a read-only folder or a lock is not one.</summary>
    private static bool IsDamage(Exception e) => e switch
    {
        SqliteException s => (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase,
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
