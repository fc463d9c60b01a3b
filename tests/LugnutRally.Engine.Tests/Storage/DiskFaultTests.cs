/*
 * Takes a store with a known profile through faults that are not damage, and checks that no value
 * is lost. The usual path is WriteProfile, a fault, one or more failed saves, the end of the
 * fault, a good save, and AssertProfile on a freshly opened store. Faults come from a small test
 * disk, from deleting or blocking the folder, or from another connection's lock. One test goes
 * through the static SettingsStore and must reset it afterwards.
 */
using LugnutRally.Engine.Storage;
using Xunit;

namespace LugnutRally.Engine.Tests.Storage;

/// <summary>
/// A full disk, a read-only folder and a vanished folder are not damage: the file is never moved aside
/// or emptied, the values stay in memory, every failed save says so, and the first save that gets
/// through writes everything.
/// </summary>
[Collection("Serial")]
public sealed class DiskFaultTests : IDisposable
{
    private const int Keys = 36;
    private readonly ScratchFolder scratch = new();

    public void Dispose() => scratch.Dispose();

    public enum Fault { FullDisk, ReadOnlyFolder }

    private static void WriteProfile(string path)
    {
        using var store = SqliteSettingsBackend.Open(path);
        for (int i = 0; i < Keys; i++) store.SetInt("key_" + i, 1000 + i);
        store.SetString("carToUnlock", "Character_Gusto");
        Assert.True(store.Save());
    }

    /// <summary>
    /// The default of -1 matches no index, so all keys are expected unchanged; with 3, key_3 must
    /// be -7 and key_4 still 1004. A missing key reads as -1, which equals neither.
    /// </summary>
    private static void AssertProfile(ISettingsBackend store, int changedKey = -1)
    {
        for (int i = 0; i < Keys; i++) Assert.Equal(i == changedKey ? -7 : 1000 + i, store.GetInt("key_" + i, -1));
        Assert.Equal("Character_Gusto", store.GetString("carToUnlock", ""));
    }

    private static void Break(SmallDisk disk, Fault fault)
    {
        if (fault == Fault.FullDisk) disk.Fill();
        else disk.MakeReadOnly();
    }

    /// <summary>
    /// Called again from finally blocks after a normal mend, so it must be harmless on a disk that
    /// is already mended.
    /// </summary>
    private static void Mend(SmallDisk disk, Fault fault)
    {
        if (fault == Fault.FullDisk) disk.Free();
        else disk.MakeWritable();
    }

    /// <summary>
    /// Counts only save failures for this path, so a test can match the number of log entries to
    /// the number of failed saves.
    /// </summary>
    private int SaveErrors(string path) => scratch.Errors().Count(e => e.StartsWith("Could not save settings to '" + path + "'", StringComparison.Ordinal));

    [SmallDiskFact]
    public void Full_disk_at_start_keeps_the_file_and_its_values_and_saves_once_space_returns() => FaultAtStart(Fault.FullDisk);

    [SmallDiskFact]
    public void Read_only_folder_at_start_keeps_the_file_and_its_values_and_saves_once_writable() => FaultAtStart(Fault.ReadOnlyFolder);

    private void FaultAtStart(Fault fault)
    {
        using var disk = new SmallDisk();
        string path = disk.File("settings.db");
        WriteProfile(path);
        // The profile and this snapshot must come before the fault; the snapshot then shows that
        // opening the store changed no byte of the file.
        byte[] before = File.ReadAllBytes(path);
        Break(disk, fault);
        try
        {
            using var store = SqliteSettingsBackend.Open(path);
            AssertProfile(store);
            Assert.Empty(Directory.GetFiles(disk.Path, "*.damaged-*"));
            Assert.Equal(before, File.ReadAllBytes(path));

            store.SetInt("key_3", -7);
            Assert.False(store.Save());
            // Nothing changed since the first failure, yet this save must try again, fail and log
            // again, because the change is still pending.
            Assert.False(store.Save());
            Assert.Equal(2, SaveErrors(path));
            Assert.True(store.LastSaveFailed);

            Mend(disk, fault);
            Assert.True(store.Save());
            Assert.False(store.LastSaveFailed);
        }
        finally
        {
            // Runs even when an assertion fails, after the store is closed and before the disk is
            // disposed.
            Mend(disk, fault);
        }
        using var reopened = SqliteSettingsBackend.Open(path);
        AssertProfile(reopened, changedKey: 3);
        // The 36 numbered keys and the one string make 37; the change to key_3 adds none.
        Assert.Equal(Keys + 1, reopened.Count);
    }

    // (A folder made read-only while running cannot be staged: the system refuses it while the store's file is open.)
    [SmallDiskFact]
    public void Full_disk_while_running_fails_each_save_and_the_next_good_save_writes_all_pending()
    {
        const Fault fault = Fault.FullDisk;
        using var disk = new SmallDisk();
        string path = disk.File("settings.db");
        WriteProfile(path);
        using (var store = SqliteSettingsBackend.Open(path))
        {
            try
            {
                Break(disk, fault);
                store.SetInt("key_3", -7);
                // These 160,000 characters give the save more to write than the filled disk can
                // take.
                for (int i = 0; i < 20; i++) store.SetString("big_" + i, new string('z', 8000));
                Assert.False(store.Save());
                // Deleting between two failed saves checks that pending work is kept as a final
                // state: big_18 must arrive later and big_19 must not.
                store.DeleteKey("big_19");
                Assert.False(store.Save());
                Assert.Equal(2, SaveErrors(path));
                Assert.True(store.HasUnsavedChanges);
                Assert.Empty(Directory.GetFiles(disk.Path, "*.damaged-*"));
            }
            finally
            {
                Mend(disk, fault);
            }
            Assert.True(store.Save());
        }
        using var reopened = SqliteSettingsBackend.Open(path);
        AssertProfile(reopened, changedKey: 3);
        Assert.Equal(new string('z', 8000), reopened.GetString("big_18", ""));
        Assert.False(reopened.HasKey("big_19"));
    }

    [Fact]
    public void Data_folder_deleted_while_running_is_written_again_whole()
    {
        string folder = scratch.File("LugnutRally");
        string path = Path.Combine(folder, "settings.db");
        WriteProfile(path);
        using (var store = SqliteSettingsBackend.Open(path))
        {
            store.SetInt("key_3", -7);
            // After this save key_3 is no longer pending, so its return below shows that a
            // vanished file is rewritten from all of memory, not just from the "late" change.
            Assert.True(store.Save());
            Directory.Delete(folder, recursive: true);

            store.SetInt("late", 1);
            Assert.True(store.Save());
        }
        using var reopened = SqliteSettingsBackend.Open(path);
        AssertProfile(reopened, changedKey: 3);
        Assert.Equal(1, reopened.GetInt("late", 0));
    }

    [Fact]
    public void Data_folder_replaced_by_a_file_while_running_fails_saves_loudly_and_the_facade_reports_it()
    {
        string folder = scratch.File("LugnutRally");
        string path = Path.Combine(folder, "settings.db");
        WriteProfile(path);
        try
        {
            SettingsStore.UseDefaultFile(path);
            Assert.False(SettingsStore.NotSaving);
            Directory.Delete(folder, recursive: true);
            // A file in the folder's place keeps the save from recreating the folder, unlike the
            // plain deletion in the test above.
            File.WriteAllText(folder, "not a folder");

            SettingsStore.SetInt("late", 1);
            Assert.False(SettingsStore.Save());
            Assert.True(SettingsStore.NotSaving);
            Assert.Equal(1, SaveErrors(path));

            File.Delete(folder);
            Assert.True(SettingsStore.Save());
            Assert.False(SettingsStore.NotSaving);
        }
        finally
        {
            // The facade is static, so without this its store would carry over into later tests.
            SettingsStore.Reset();
        }
        using var reopened = SqliteSettingsBackend.Open(path);
        AssertProfile(reopened);
        Assert.Equal(1, reopened.GetInt("late", 0));
    }

    [Fact]
    public void Unreadable_file_is_left_alone_and_its_keys_survive_the_save_that_follows()
    {
        string path = scratch.File("settings.db");
        // Pooling is off so that closing the holder really closes the file and drops its lock.
        WriteProfile(path);
        // Held exclusively by someone else (another program, a backup tool): neither readable nor damage.
        using (var holder = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            holder.Open();
            using (var c = holder.CreateCommand()) { c.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE;"; c.ExecuteNonQuery(); }

            using var store = SqliteSettingsBackend.Open(path);
            // The store could not read the file at opening, so this change is made without knowing
            // the other keys.
            store.SetInt("key_3", -7);
            Assert.False(store.Save());
            Assert.Empty(Directory.GetFiles(scratch.Path, "*.damaged-*"));
            holder.Close();

            Assert.True(store.Save());
            // The good save also brought in what the file held: the old keys are back in memory,
            // with the pending -7 winning over the stored 1003.
            AssertProfile(store, changedKey: 3);
        }
        using var reopened = SqliteSettingsBackend.Open(path);
        AssertProfile(reopened, changedKey: 3);
    }
}
