using LugnutRally.Engine.Storage;
using LugnutRally.Game.Localisation;

namespace LugnutRally.Game.Progress;

/// <summary>
/// What the player is told while progress is not reaching the disk: this copy only reads the store
/// (another copy of the game holds the data folder), or saves are failing (full disk, folder gone or
/// read-only). The words come from the text table by row; the English line stands in where the
/// scene has no text table yet.
/// </summary>
public static class SaveNotice
{
    public const int AnotherCopyRow = TextRows.SaveAnotherCopy;
    public const int NotSavingRow = TextRows.SaveNotSaving;

    public const string AnotherCopyEnglish = "Lugnut Rally is already running. Progress made in this window will not be saved.";
    public const string NotSavingEnglish = "Progress is not being saved: the game cannot write to its data folder.";

    /// <summary>The text table lookup by row; empty or null when the row is missing.</summary>
    public static Func<int, string?> lookup = LocManager.Text;

    /// <summary>The notice to show now, or null while saves go through.</summary>
    public static string? Text()
    {
        if (!SettingsStore.NotSaving) return null;
        bool readOnly = SettingsStore.Current is SqliteSettingsBackend { IsReadOnly: true };
        string? text = lookup(readOnly ? AnotherCopyRow : NotSavingRow);
        return string.IsNullOrEmpty(text) ? (readOnly ? AnotherCopyEnglish : NotSavingEnglish) : text;
    }

    public static void ResetForTests() => lookup = LocManager.Text;
}
