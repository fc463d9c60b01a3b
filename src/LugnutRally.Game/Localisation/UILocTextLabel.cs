using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;

namespace LugnutRally.Game.Localisation;

/// <summary>Shows one row of the text table on the text of its object.</summary>
public sealed class UILocTextLabel : Behaviour
{
    public int CSVLineNo;
    public bool forceUpperCase;
    public bool allowScaling;

    protected override void Start() => RefreshText();

    public void RefreshText()
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        string s = LocManager.Instance.Get(CSVLineNo);
        text.text = forceUpperCase ? s.ToUpperInvariant() : s;
    }
}
