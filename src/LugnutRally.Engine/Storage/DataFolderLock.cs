using LugnutRally.Engine.Diagnostics;

namespace LugnutRally.Engine.Storage;

public enum DataFolderLockState
{
    /// <summary>This process holds the folder; it may save.</summary>
    Held,
    /// <summary>Another copy of the game holds the folder; this one must not save.</summary>
    HeldByAnother,
    /// <summary>No lock could be made (the folder cannot be written); saves will fail on their own and say so.</summary>
    Unavailable,
}

/// <summary>
/// One copy of the game per data folder: two copies saving the same store would each overwrite the
/// other's progress. The lock is an exclusive open of a file in the folder, held for the whole run and
/// released by the system when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lugnutrally.lock";

    private FileStream? stream;

    private DataFolderLock(DataFolderLockState state, FileStream? stream)
    {
        State = state;
        this.stream = stream;
    }

    public DataFolderLockState State { get; }

    public static DataFolderLock Acquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None takes an exclusive lock that other copies' opens fail on.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(DataFolderLockState.Held, stream);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            Log.Warning("The data folder '" + folder + "' is in use by another copy of the game; this copy will not save");
            return new DataFolderLock(DataFolderLockState.HeldByAnother, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not lock the data folder '" + folder + "': " + e.Message);
            return new DataFolderLock(DataFolderLockState.Unavailable, null);
        }
    }

    // A held lock: EWOULDBLOCK from the lock call on Linux (11) and macOS (35), a sharing or lock violation on Windows.
    private static bool IsSharingViolation(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
