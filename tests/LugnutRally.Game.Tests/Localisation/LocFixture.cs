/*
 * Sets up what the localisation tests share: a sandbox without shipped files, known starting
 * statics and a text table built row by row. A test calls Add for its rows, then WriteTable, then
 * Start, whose build callback creates labels inside the scene. That order matters because the
 * table is read when the manager starts. Dispose clears the statics again for the next test.
 */
using System.Numerics;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Tests.ContentDelivery;

namespace LugnutRally.Game.Tests.Localisation;

/// <summary>A sandbox with a small text table of its own, and helpers to build a scene with the manager and labels.</summary>
public sealed class LocFixture : IDisposable
{
    public readonly ContentSandbox Box = new(copyShipped: false);
    /// <summary>
    /// Rows not yet written to disk; the position in this list plus one is the row number that
    /// labels use.
    /// </summary>
    public readonly List<string[]> Rows = new();

    public LocFixture()
    {
        // Without a saved language the manager follows the device culture, so this makes English
        // the start for tests that choose nothing.
        DeviceInfo.Culture = System.Globalization.CultureInfo.GetCultureInfo("en-GB");
        VoiceBankHook.Reset();
        ResetStatics();
    }

    /// <summary>
    /// These classes keep static state that would outlive a scene, such as the current manager or
    /// notifier. Static, so that tests with their own sandbox can call it too.
    /// </summary>
    public static void ResetStatics()
    {
        LocManager.ResetForTests();
        LocNotifier.ResetForTests();
        LocLogoManager.ResetForTests();
        LanguageButtonHighlights.ResetForTests();
    }

    /// <summary>Adds a row whose English text is <paramref name="english"/> and whose other columns come from <paramref name="other"/>.</summary>
    public int Add(string english, Func<Languages, string>? other = null)
    {
        // The layout is key, note and then one column per language at 2 + its enum value. Without
        // other, a column holds the English text and the language name, so a wrong column is easy
        // to spot.
        var cells = new string[LocTable.ColumnCount];
        cells[0] = "ROW_" + (Rows.Count + 1);
        cells[1] = "note";
        foreach (Languages l in LanguageFacts.All) cells[2 + (int)l] = l == Languages.English ? english : other?.Invoke(l) ?? english + " " + l;
        Rows.Add(cells);
        return Rows.Count;
    }

    /// <summary>
    /// Writes no header, since the first line is already row 1. A given text replaces the rows
    /// completely, which is how damaged tables are made.
    /// </summary>
    public void WriteTable(string? text = null) =>
        Box.WriteContent("Localisation/Loc_Menu.tsv", text ?? string.Join("\n", Rows.Select(r => string.Join("\t", r))) + "\n");

    /// <summary>Loads a scene holding the manager (and whatever <paramref name="build"/> adds) and runs its first frame.</summary>
    public LocManager Start(Action? build = null, bool notifier = true)
    {
        LocManager? manager = null;
        Box.Host.RegisterScene("Words", _ =>
        {
            // The manager and notifier come before build, so both exist when the callback adds its
            // labels.
            manager = LocManager.CreateInScene();
            if (notifier) new GameObject("Notifier").AddComponent<LocNotifier>();
            build?.Invoke();
        });
        Box.Host.LoadScene("Words");
        // The labels take their text while these frames run; fields set in build are in place by
        // then.
        Box.Host.Run(2);
        return manager!;
    }

    public static UILocTextLabel Label(int row, float width = 200f, TextAnchor alignment = TextAnchor.MiddleLeft, string font = "Default")
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>();
        // Anchored to the middle of the canvas with the given width, so the edges lie at half the
        // width on either side: 200 wide gives -100 and 100.
        UIRect rect = UIRect.Create("Label", canvas.transform, new Vector2(0.5f), Vector2.Zero, new Vector2(width, 40));
        Text text = rect.gameObject.AddComponent<Text>();
        text.alignment = alignment;
        text.font = font;
        // A known text, so a test can tell a label that was left alone from one that was filled.
        text.text = "before";
        UILocTextLabel label = rect.gameObject.AddComponent<UILocTextLabel>();
        label.CSVLineNo = row;
        return label;
    }

    public void Dispose()
    {
        // The statics go before the sandbox, so none of them outlives the host its objects belong
        // to.
        ResetStatics();
        VoiceBankHook.Reset();
        Box.Dispose();
    }
}
