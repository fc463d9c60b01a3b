/*
 * Tests the settings file at its edges: texts that encodings tend to alter, texts that must be
 * refused, and the state of the main file and its "-wal" log after suspend, close, a crash or
 * damage. Several tests copy or swap these two files by hand and then reopen the store, because
 * SQLite reads them as a pair and the main file alone may lack recent saves. Tests that go through
 * the static SettingsStore reset it in a finally block, so that no backend leaks into the next
 * test.
 */
using LugnutRally.Engine.Storage;
using Xunit;

namespace LugnutRally.Engine.Tests.Storage;

/// <summary>What the store keeps exactly, what it refuses, and what it leaves behind between sessions.</summary>
[Collection("Serial")]
public sealed class StoreFileTests : IDisposable
{
    private readonly ScratchFolder scratch = new();
    private string StorePath => scratch.File("settings.db");

    public void Dispose() => scratch.Dispose();

    [Theory]
    [InlineData("\uFEFFbom-led")]
    [InlineData("\uFFFEreversed-bom-led")]
    [InlineData("\uFEFF")]
    [InlineData("tail\uFEFF")]
    [InlineData("\uFFFF\uFFFE noncharacters")]
    [InlineData("pair \uD83D\uDE97 car")]
    public void Texts_that_look_like_byte_order_marks_round_trip_as_keys_and_values(string text)
    {
        using (var store = SqliteSettingsBackend.Open(StorePath))
        {
            // The text serves as both key and value, since the two could be converted by different
            // code. The surrogate pair in the last row is valid text and must be kept, unlike the
            // lone halves in the refusal test.
            store.SetString(text, text);
            store.SetString("plain", text);
            // The same key without its first character must stay a key of its own.
            store.SetString(text[1..], "short");
            Assert.True(store.Save());
        }
        using var reopened = SqliteSettingsBackend.Open(StorePath);
        Assert.Equal(text, reopened.GetString(text, "missing"));
        Assert.Equal(text, reopened.GetString("plain", "missing"));
        // If a leading mark were stripped on the way to the file, both keys would become one and
        // this value would replace the first. For the row holding only the mark, the shortened key
        // is the empty string.
        Assert.Equal("short", reopened.GetString(text[1..], "missing"));
        Assert.Equal(3, reopened.Count);
    }

    // Built here, not in the rows: the test runner's row serialisation replaces lone surrogates.
    private static readonly string[] Unkeepable = ["lone high \uD83D", "\uDE97 lone low", "reversed \uDE97\uD83D", "\uD800"];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Texts_the_file_cannot_keep_exactly_are_refused_on_set(int row)
    {
        // The rows are indexes into the array, so a text added there is tested only once it has an
        // InlineData of its own.
        string text = Unkeepable[row];
        // No file is involved: the refusal has to come from the set call itself, before anything
        // could be saved.
        var store = new InMemorySettingsBackend();
        var value = Assert.Throws<ArgumentException>(() => store.SetString("k", text));
        // When the value is at fault the message must name the key, which tells the caller which
        // setting was refused.
        Assert.Contains("'k'", value.Message);
        Assert.Throws<ArgumentException>(() => store.SetString(text, "v"));
        Assert.Throws<ArgumentException>(() => store.SetInt(text, 1));
        // A refused set must leave no entry behind, neither under "k" nor under the bad key.
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void Closing_and_suspending_leave_the_main_file_holding_every_saved_value()
    {
        // The copy never gets a "-wal" file beside it, so reading it shows only what has been
        // folded into the main file.
        string copy = scratch.File("copy.db");
        try
        {
            SettingsStore.UseDefaultFile(StorePath);
            SettingsStore.SetInt("a", 1);
            // "a" has not been saved yet, so Suspend must both write the pending value and fold
            // the log into the main file.
            Assert.True(SettingsStore.Suspend());
            // The main file alone, as a backup or a copy to another machine would take it.
            File.Copy(StorePath, copy);
            Assert.Equal(1, SqliteSettingsBackend.TryRead(copy, out _)?["a"].IntValue);

            SettingsStore.SetInt("b", 2); // pending at quit
            Assert.True(SettingsStore.Close());
            // Passes if the log is gone or is there but empty; either way nothing is left outside
            // the main file.
            Assert.False(File.Exists(StorePath + "-wal") && new FileInfo(StorePath + "-wal").Length > 0);
        }
        finally
        {
            SettingsStore.Reset();
        }
        File.Copy(StorePath, copy, overwrite: true);
        var alone = SqliteSettingsBackend.TryRead(copy, out string error);
        Assert.True(alone != null, error);
        Assert.Equal((1, 2), (alone["a"].IntValue, alone["b"].IntValue));
    }

    [Fact]
    public void A_log_from_another_store_is_kept_aside_unread_and_our_own_log_is_replayed()
    {
        string other = scratch.File("other.db");
        byte[] foreignLog, ownLog;
        using (var store = SqliteSettingsBackend.Open(other))
        {
            store.SetInt("currency_lugnuts", 999_999);
            store.SetString("owner", "someone else");
            Assert.True(store.Save());
            // Read while the store is still open, because SQLite normally folds in and removes the
            // log when the last connection closes.
            foreignLog = File.ReadAllBytes(other + "-wal");
        }
        using (var store = SqliteSettingsBackend.Open(StorePath))
        {
            store.SetInt("currency_lugnuts", 12);
            Assert.True(store.Save());
            store.SetInt("currency_lugnuts", 13);
            Assert.True(store.Save());
            // What a crash would leave: the log with the last save, not yet folded in.
            ownLog = File.ReadAllBytes(StorePath + "-wal");
            // Taken together with ownLog while the store is open and idle, so the two form a
            // matching pair that can be put back later.
            File.Copy(StorePath, scratch.File("main-before-close"));
        }

        // The store was closed normally, so the main file already holds 13. Reading 999999 or
        // finding "owner" would mean the other store's log had been replayed into this one.
        File.WriteAllBytes(StorePath + "-wal", foreignLog);
        using (var store = SqliteSettingsBackend.Open(StorePath))
        {
            Assert.Equal(13, store.GetInt("currency_lugnuts", -1));
            Assert.False(store.HasKey("owner"));
        }
        Assert.Contains(scratch.Errors(), e => e.Contains("belongs to another file"));
        string kept = Assert.Single(Directory.GetFiles(scratch.Path, "settings.db.foreign-*-wal"));
        // The log is moved aside under a new name with its bytes unchanged, so its contents can
        // still be recovered.
        Assert.Equal(foreignLog, File.ReadAllBytes(kept));

        int errors = scratch.Errors().Length;
        // Puts back the main file from before the close. Without this step the file would already
        // hold 13 and the test would pass even if the log were ignored.
        File.Copy(scratch.File("main-before-close"), StorePath, overwrite: true);
        File.WriteAllBytes(StorePath + "-wal", ownLog);
        using (var store = SqliteSettingsBackend.Open(StorePath))
            Assert.Equal(13, store.GetInt("currency_lugnuts", -1));
        // Replaying the store's own log is normal recovery, so it must add no error to those
        // logged for the other one.
        Assert.Equal(errors, scratch.Errors().Length);
    }

    [Fact]
    public void Read_only_store_reads_the_file_and_refuses_to_save_without_touching_it()
    {
        using (var store = SqliteSettingsBackend.Open(StorePath))
        {
            store.SetInt("a", 1);
            Assert.True(store.Save());
        }
        byte[] before = File.ReadAllBytes(StorePath);
        try
        {
            SettingsStore.UseReadOnlyFile(StorePath);
            Assert.True(SettingsStore.NotSaving);
            Assert.Equal(1, SettingsStore.GetInt("a"));
            SettingsStore.SetInt("a", 2);
            Assert.False(SettingsStore.Save());
            // Saved twice on purpose: both calls must return false, yet the check below allows
            // only one log line about it.
            Assert.False(SettingsStore.Save());
        }
        finally
        {
            SettingsStore.Reset();
        }
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.Single(scratch.LogLines.Entries, e => e.Message.Contains("read-only in this copy"));
    }

    [Fact]
    public void Reading_a_damaged_file_for_a_tool_changes_nothing()
    {
        // Starts with the SQLite header string, so a check of those first bytes alone would accept
        // the file.
        File.WriteAllText(StorePath, "SQLite format 3\0 but nothing after it worth reading..........................................");
        byte[] before = File.ReadAllBytes(StorePath);
        Assert.Null(SqliteSettingsBackend.TryRead(StorePath, out string error));
        Assert.NotEmpty(error);
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        // Only the damaged file may be there: no log, journal or renamed copy may appear beside
        // it.
        Assert.Single(Directory.GetFiles(scratch.Path));
    }
}
