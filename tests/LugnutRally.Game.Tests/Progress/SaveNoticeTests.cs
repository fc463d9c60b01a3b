/*
 * Checks which text, if any, SaveNotice.Text gives in three states of the settings store: saves
 * work, the store is opened read-only, or saves fail. Each case sets the row lookup, brings the
 * static SettingsStore into the wanted state inside a scratch folder, and compares the text. Store
 * and notice are shared static state, so Dispose resets both before the folder goes.
 */
using LugnutRally.Engine.Storage;
using LugnutRally.Game.Progress;
using Xunit;

namespace LugnutRally.Game.Tests.Progress;

[Collection("Serial")]
public sealed class SaveNoticeTests : IDisposable
{
    private readonly ScratchFolder scratch = new();

    public void Dispose()
    {
        SettingsStore.Reset();
        SaveNotice.ResetForTests();
        scratch.Dispose();
    }

    public enum Situation { Saving, AnotherCopy, SavesFailing }

    [Theory]
    [InlineData(Situation.Saving, false, null)]
    [InlineData(Situation.AnotherCopy, false, SaveNotice.AnotherCopyEnglish)]
    [InlineData(Situation.AnotherCopy, true, "row " + "511")]
    [InlineData(Situation.SavesFailing, false, SaveNotice.NotSavingEnglish)]
    [InlineData(Situation.SavesFailing, true, "row " + "512")]
    public void The_notice_names_why_progress_is_not_saved(Situation situation, bool tableHasRows, string? expected)
    {
        // With rows, the expected "row 511" and "row 512" also pin which row is looked up; a null
        // row must give the English constant.
        SaveNotice.lookup = tableHasRows ? row => "row " + row : _ => null;
        string blocked = scratch.File("LugnutRally");
        switch (situation)
        {
            case Situation.Saving:
                SettingsStore.UseDefaultFile(scratch.File("settings.db"));
                Assert.True(SettingsStore.Save());
                break;
            case Situation.AnotherCopy:
                SettingsStore.UseReadOnlyFile(scratch.File("settings.db"));
                break;
            case Situation.SavesFailing:
                // A plain file takes the place of the store's parent folder, so no settings.db can
                // be created below it and Save returns false.
                File.WriteAllText(blocked, "");
                SettingsStore.UseDefaultFile(Path.Combine(blocked, "settings.db"));
                SettingsStore.SetInt("currency_lugnuts", 5);
                Assert.False(SettingsStore.Save());
                break;
        }
        Assert.Equal(expected, SaveNotice.Text());
    }
}
