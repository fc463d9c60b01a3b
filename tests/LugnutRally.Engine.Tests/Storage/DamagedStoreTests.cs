/*
 * Checks how the SQLite settings store copes with a spoiled file, a blocked folder and a full
 * disk. Each test works in its own scratch folder, breaks something, and then looks at the return
 * value of Save, the logged errors and the files left behind. A last reopening shows what really
 * reached the disk. Damage leads to the file being moved aside under a ".damaged-" name; a failure
 * to write must not.
 */
using LugnutRally.Engine.Storage;
using Xunit;

namespace LugnutRally.Engine.Tests.Storage;

[Collection("Serial")]
public sealed class DamagedStoreTests : IDisposable
{
    private readonly ScratchFolder scratch = new();
    private string StorePath => scratch.File("settings.db");

    /// <summary>
    /// xUnit makes a new instance for each test, so this removes one test's folder and no other's.
    /// </summary>
    public void Dispose() => scratch.Dispose();

    private void WriteHealthyStore(int keys = 300)
    {
        // The store is closed when the method returns, which lets Spoil open the file and change
        // it.
        using var store = SqliteSettingsBackend.Open(StorePath);
        for (int i = 0; i < keys; i++) store.SetString("key_" + i, new string('v', 200) + i);
        Assert.True(store.Save());
    }

    /// <summary>
    /// SQLite may keep "-wal" and "-shm" files beside a database, so these are left out when
    /// counting databases moved aside.
    /// </summary>
    private static bool IsMainFile(string f) => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal);

    public enum Damage { TruncatedHalf, TruncatedToHeader, RandomBytes, TextFile, HeaderZeroed }

    private void Spoil(Damage damage)
    {
        switch (damage)
        {
            case Damage.TruncatedHalf:
            case Damage.TruncatedToHeader:
                WriteHealthyStore();
                // A SQLite header takes 100 bytes, so 60 cuts into the header itself, while half
                // the length keeps the header and loses later pages.
                using (var f = new FileStream(StorePath, FileMode.Open))
                    f.SetLength(damage == Damage.TruncatedHalf ? f.Length / 2 : 60);
                break;
            case Damage.RandomBytes:
                var bytes = new byte[64 * 1024];
                // The fixed seed gives the same bytes in each run.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(StorePath, bytes);
                break;
            case Damage.TextFile:
                File.WriteAllText(StorePath, "currency_lugnuts=100\n");
                break;
            case Damage.HeaderZeroed:
                WriteHealthyStore();
                // Opening without truncation overwrites just the 100 header bytes and leaves the
                // pages after them as they were.
                using (var f = new FileStream(StorePath, FileMode.Open))
                    f.Write(new byte[100]);
                break;
        }
    }

    [Theory]
    [InlineData(Damage.TruncatedHalf)]
    [InlineData(Damage.TruncatedToHeader)]
    [InlineData(Damage.RandomBytes)]
    [InlineData(Damage.TextFile)]
    [InlineData(Damage.HeaderZeroed)]
    public void Damaged_file_is_logged_kept_aside_and_replaced_by_a_healthy_store(Damage damage)
    {
        Spoil(damage);
        // Read before the store opens, because opening moves this file away.
        byte[] damagedBytes = File.ReadAllBytes(StorePath);

        using (var store = SqliteSettingsBackend.Open(StorePath))
        {
            Assert.Equal(0, store.Count);
            // The fallback of 7 must come back even for the text file, which holds a line with
            // this very key: nothing is salvaged from it.
            Assert.Equal(7, store.GetInt("currency_lugnuts", 7));
            Assert.Contains(scratch.Errors(), e => e.Contains(StorePath) && e.Contains("damaged"));

            string[] aside = Directory.GetFiles(scratch.Path, "settings.db.damaged-*");
            string kept = Assert.Single(aside, IsMainFile);
            Assert.Equal(damagedBytes, File.ReadAllBytes(kept));

            store.SetInt("currency_lugnuts", 40);
            Assert.True(store.Save());
        }

        using var reopened = SqliteSettingsBackend.Open(StorePath);
        Assert.Equal(40, reopened.GetInt("currency_lugnuts", 0));
        // Still one file aside, so the replacement was accepted as healthy on the second opening.
        Assert.Single(Directory.GetFiles(scratch.Path, "settings.db.damaged-*"), IsMainFile);
    }

    [Fact]
    public void File_damaged_while_running_is_moved_aside_at_save_and_memory_is_written_whole()
    {
        using var store = SqliteSettingsBackend.Open(StorePath);
        store.SetInt("a", 1);
        store.SetString("b", "two");
        Assert.True(store.Save());
        store.Dispose(); // closes the file, as a second launch would find it

        File.WriteAllText(StorePath, "this is not a database at all, and it is long enough to have a header....");
        // A leftover log could let SQLite restore pages over the spoiled file. Delete does nothing
        // if the log is already gone.
        File.Delete(StorePath + "-wal");
        // The disposed store still takes changes: its values stay in memory, and Save opens the
        // file anew. It is disposed a second time at the end of the test.
        store.SetInt("c", 3);

        Assert.True(store.Save());
        Assert.Contains(scratch.Errors(), e => e.Contains(StorePath));
        using var reopened = SqliteSettingsBackend.Open(StorePath);
        // Only "c" had changed since the last good save, so finding "a" and "b" shows that all of
        // memory was written.
        Assert.Equal(1, reopened.GetInt("a", 0));
        Assert.Equal("two", reopened.GetString("b", ""));
        Assert.Equal(3, reopened.GetInt("c", 0));
    }

    [Fact]
    public void Unwritable_folder_fails_the_save_without_throwing_and_a_later_save_succeeds()
    {
        // A plain file where the store's folder should be: nothing can be created inside it,
        // whatever the user's rights (the tests may run as root, which ignores read-only modes).
        string blocked = scratch.File("LugnutRally");
        File.WriteAllText(blocked, "");
        string path = Path.Combine(blocked, "settings.db");

        using var store = SqliteSettingsBackend.Open(path);
        store.SetInt("currency_lugnuts", 12);
        Assert.False(store.Save());
        Assert.Contains(scratch.Errors(), e => e.Contains(path));
        Assert.True(store.HasUnsavedChanges);

        File.Delete(blocked);
        Assert.True(store.Save());
        using var reopened = SqliteSettingsBackend.Open(path);
        Assert.Equal(12, reopened.GetInt("currency_lugnuts", 0));
    }

    [Fact]
    public void Full_disk_fails_the_save_keeps_the_last_saved_state_and_the_changes_pending()
    {
        using (var store = SqliteSettingsBackend.Open(StorePath))
        {
            store.SetInt("currency_lugnuts", 100);
            Assert.True(store.Save());

            // Four pages stand in for a full disk: the 50 strings of 4000 characters do not fit.
            store.MaxPageCount = 4;
            store.SetInt("currency_lugnuts", 5);
            for (int i = 0; i < 50; i++) store.SetString("big_" + i, new string('z', 4000));
            Assert.False(store.Save());
            Assert.Contains(scratch.Errors(), e => e.Contains(StorePath));
            Assert.True(store.HasUnsavedChanges);
            Assert.Empty(Directory.GetFiles(scratch.Path, "*.damaged-*"));
        }
        using (var reopened = SqliteSettingsBackend.Open(StorePath))
        {
            // The small change to 5 was in the same failed save as the big strings, and neither is
            // found: a save goes in whole or not at all.
            Assert.Equal(100, reopened.GetInt("currency_lugnuts", 0));
            Assert.False(reopened.HasKey("big_0"));
        }
    }
}
