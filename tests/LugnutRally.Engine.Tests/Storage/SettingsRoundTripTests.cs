/*
 * Checks that settings written through SqliteSettingsBackend, or through the static SettingsStore
 * in front of it, come back unchanged from a database file. The tests open a store on a scratch
 * path, set values, save, dispose it, then open the same path again, so the assertions see what
 * reached the disk and not what the first instance held in memory. The last test goes through
 * SettingsStore, whose backend is shared static state, and so resets it in a finally block.
 */
using Xunit;
using LugnutRally.Engine.Storage;

namespace LugnutRally.Engine.Tests.Storage;

[Collection("Serial")]
public sealed class SettingsRoundTripTests : IDisposable
{
    private readonly ScratchFolder scratch = new();
    private string StorePath => scratch.File("settings.db");

    public void Dispose() => scratch.Dispose();

    /// <summary>
    /// Rows are key, then value. A new row must not use "canary" as its key: the test sets that key
    /// afterwards, which would overwrite the row's value and leave two entries where three are
    /// expected.
    /// </summary>
    public static TheoryData<string, string> HostileTexts => new()
    {
        { "plain", "value" },
        { "quote'key", "it's a 'quoted' value" },
        { "double\"quote", "\"\"" },
        { "semi;colon", "x'); DROP TABLE settings; --" },
        { "'; DELETE FROM settings WHERE '1'='1", "1' OR '1'='1" },
        { "new\nline\r\nkey", "line one\nline two\r\n\ttabbed" },
        { "ключ-日本語-🚗", "значение — 漢字 — 😀 — é" },
        { "$key", "$text" },
        { "?", "?1 :name @p" },
        { "nul\0inside", "before\0after" },
        { "", "empty key" },
        { "empty value", "" },
        { "long", new string('ä', 200_000) },
        { new string('k', 5_000), "long key" },
    };

    [Theory]
    [MemberData(nameof(HostileTexts))]
    public void Hostile_keys_and_texts_round_trip_exactly(string key, string value)
    {
        using (var store = SqliteSettingsBackend.Open(StorePath))
        {
            store.SetString(key, value);
            // Sends the same difficult text through the integer path as well; for the empty key
            // this entry is named just "#int".
            store.SetInt(key + "#int", -123456);
            // An ordinary entry written last: if a key or value were run as SQL and dropped or
            // emptied the table, this one would suffer too.
            store.SetString("canary", "still here");
            Assert.True(store.Save());
        }

        using var reopened = SqliteSettingsBackend.Open(StorePath);
        Assert.Equal(value, reopened.GetString(key, "missing"));
        Assert.Equal(-123456, reopened.GetInt(key + "#int", 0));
        Assert.Equal("still here", reopened.GetString("canary", "gone"));
        // The key, its "#int" twin and the canary make three; another count would mean that keys
        // were merged, lost or invented.
        Assert.Equal(3, reopened.Count);
        Assert.Empty(scratch.Errors());
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public void Ints_round_trip_at_their_limits(int value)
    {
        using (var store = SqliteSettingsBackend.Open(StorePath))
        {
            store.SetInt("n", value);
            Assert.True(store.Save());
        }
        using var reopened = SqliteSettingsBackend.Open(StorePath);
        // The default of 42 is none of the rows, so a lost value cannot pass for a stored one.
        Assert.Equal(value, reopened.GetInt("n", 42));
    }

    [Fact]
    public void Changes_reach_the_file_only_on_save()
    {
        using (var store = SqliteSettingsBackend.Open(StorePath))
        {
            store.SetInt("saved", 1);
            Assert.True(store.Save());
            // One new key and one overwrite are left pending, and the store is disposed without a
            // second Save. Reading back 1 and not 99 shows that disposing discards both kinds of
            // change.
            store.SetInt("unsaved", 2);
            store.SetInt("saved", 99);
        }
        using var reopened = SqliteSettingsBackend.Open(StorePath);
        Assert.Equal(1, reopened.GetInt("saved", 0));
        Assert.False(reopened.HasKey("unsaved"));
    }

    [Fact]
    public void Deletes_and_delete_all_persist_and_later_sets_survive_them()
    {
        using (var store = SqliteSettingsBackend.Open(StorePath))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetString("c", "three");
            Assert.True(store.Save());

            // Deleted after a save, so the delete has to remove a row already in the file and not
            // just cancel a pending set.
            store.DeleteKey("a");
            Assert.True(store.Save());
        }
        using (var store = SqliteSettingsBackend.Open(StorePath))
        {
            Assert.False(store.HasKey("a"));
            Assert.Equal(2, store.GetInt("b", 0));
            // The reset-all-but-tutorial flow: wipe, then set a couple of keys, then save once.
            store.DeleteAll();
            // The wipe and this set go out in the same Save, so their order must be kept: a wipe
            // applied last would lose the new key too. The final count of 1 shows that "b" and "c"
            // are gone.
            store.SetInt("playedTutorial", 6);
            Assert.True(store.Save());
        }
        using var reopened = SqliteSettingsBackend.Open(StorePath);
        Assert.Equal(1, reopened.Count);
        Assert.Equal(6, reopened.GetInt("playedTutorial", 0));
    }

    [Fact]
    public void A_key_holds_one_kind_and_reads_as_the_other_give_the_default()
    {
        using (var store = SqliteSettingsBackend.Open(StorePath))
        {
            // "k" goes from text to integer and "j" from integer to text, so the later set must
            // replace the earlier kind in both directions.
            store.SetString("k", "text");
            store.SetInt("k", 5);
            store.SetInt("j", 7);
            store.SetString("j", "seven");
            Assert.True(store.Save());
        }
        using var reopened = SqliteSettingsBackend.Open(StorePath);
        Assert.Equal(5, reopened.GetInt("k", -1));
        Assert.Equal("fallback", reopened.GetString("k", "fallback"));
        Assert.Equal("seven", reopened.GetString("j", ""));
        Assert.Equal(-1, reopened.GetInt("j", -1));
    }

    [Fact]
    public void Facade_uses_the_backend_it_is_given()
    {
        try
        {
            SqliteSettingsBackend file = SettingsStore.UseDefaultFile(StorePath);
            SettingsStore.SetInt("currency_lugnuts", 250);
            SettingsStore.SetString("carToUnlock", "Character_Gusto");
            Assert.True(SettingsStore.Save());
            // The facade must hold the very instance UseDefaultFile returned, not a second store
            // on the same path.
            Assert.Same(file, SettingsStore.Current);

            SettingsStore.Reset();
            Assert.False(SettingsStore.HasKey("currency_lugnuts"));
            Assert.Equal(-1, SettingsStore.GetInt("finishedLevel_0", -1));

            // Reset has just been shown to hide the file's values, so finding them again here
            // proves they were read from disk.
            SettingsStore.UseDefaultFile(StorePath);
            Assert.Equal(250, SettingsStore.GetInt("currency_lugnuts"));
            Assert.Equal("Character_Gusto", SettingsStore.GetString("carToUnlock"));
        }
        finally
        {
            SettingsStore.Reset();
        }
    }
}
