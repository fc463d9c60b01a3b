using LugnutRally.Engine.Content;

namespace LugnutRally.Engine.Storage;

/// <summary>
/// The settings store the game uses everywhere: ints and texts by key. Backed by a replaceable
/// backend; until the host calls <see cref="UseDefaultFile"/> (or <see cref="Use"/>) it is an
/// in-memory store, so tests and tools never write the player's file by accident.
/// </summary>
public static class SettingsStore
{
    public const string FileName = "settings.db";

    private static ISettingsBackend current = new InMemorySettingsBackend();
    private static bool lastSaveFailed;

    public static ISettingsBackend Current => current;

    /// <summary>
    /// True while progress is not reaching the disk: the last save failed, or this copy of the game only
    /// reads the store. The host shows the player a notice while it holds.
    /// </summary>
    public static bool NotSaving => lastSaveFailed || current is SqliteSettingsBackend { IsReadOnly: true };

    /// <summary>The player's store: persistent data folder + "settings.db".</summary>
    public static string DefaultPath => Path.Combine(AppPaths.PersistentData, FileName);

    /// <summary>Switches to another backend. The previous one is disposed when it can be, without saving.</summary>
    public static void Use(ISettingsBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ISettingsBackend old = current;
        current = backend;
        lastSaveFailed = false;
        if (!ReferenceEquals(old, backend)) (old as IDisposable)?.Dispose();
    }

    /// <summary>Opens the SQLite store at <paramref name="path"/> (default <see cref="DefaultPath"/>) and uses it.</summary>
    public static SqliteSettingsBackend UseDefaultFile(string? path = null)
    {
        var backend = SqliteSettingsBackend.Open(path ?? DefaultPath);
        Use(backend);
        return backend;
    }

    /// <summary>Reads the store at <paramref name="path"/> (default <see cref="DefaultPath"/>) and never writes it: another copy of the game holds it.</summary>
    public static SqliteSettingsBackend UseReadOnlyFile(string? path = null)
    {
        var backend = SqliteSettingsBackend.OpenReadOnly(path ?? DefaultPath);
        Use(backend);
        return backend;
    }

    /// <summary>The game goes to the background: save, and fold the log into the file, as it may never come back.</summary>
    public static bool Suspend()
    {
        bool saved = current is SqliteSettingsBackend file ? file.Checkpoint() : current.Save();
        lastSaveFailed = !saved;
        return saved;
    }

    /// <summary>The game quits: save what is pending, fold the log into the file and close it. The store is in memory afterwards.</summary>
    public static bool Close()
    {
        bool saved = current.Save();
        Use(new InMemorySettingsBackend());
        return saved;
    }

    /// <summary>Back to a fresh in-memory store (tests).</summary>
    public static void Reset() => Use(new InMemorySettingsBackend());

    public static int GetInt(string key, int defaultValue = 0) => current.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => current.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => current.GetString(key, defaultValue);
    public static void SetString(string key, string value) => current.SetString(key, value);
    public static bool HasKey(string key) => current.HasKey(key);
    public static void DeleteKey(string key) => current.DeleteKey(key);
    public static void DeleteAll() => current.DeleteAll();

    /// <summary>Writes pending changes; false (already logged) when they could not be written.</summary>
    public static bool Save()
    {
        bool saved = current.Save();
        lastSaveFailed = !saved;
        return saved;
    }
}
