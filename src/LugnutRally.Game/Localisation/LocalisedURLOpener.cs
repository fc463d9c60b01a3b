using LugnutRally.Engine.Objects;

namespace LugnutRally.Game.Localisation;

/// <summary>A link whose address depends on the language (a row of the table), else the default address.</summary>
public sealed class LocalisedURLOpener : Behaviour
{
    public Categories Category = Categories.Menu;
    public int CSVLineNo = 1;
    public string urlToOpen = "";
    public string defaultUrlToOpen = "";

    protected override void Start() => RefreshText();

    public void RefreshText()
    {
        LocManager? manager = LocManager.Instance;
        if (manager == null) return;
        bool found = manager.Get(Category, CSVLineNo, out string text, out _, out _);
        urlToOpen = text;
        if ((found && string.IsNullOrEmpty(text)) || CSVLineNo == 1) urlToOpen = defaultUrlToOpen;
    }

    /// <summary>The game opens no web pages.</summary>
    public void OpenURL() { }
}
