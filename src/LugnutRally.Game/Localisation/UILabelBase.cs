using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;

namespace LugnutRally.Game.Localisation;

/// <summary>A label that writes into the text component of its own object.</summary>
public abstract class UILabelBase : Behaviour
{
    public Text? LabelText;

    protected override void Awake()
    {
        LabelText = GetComponent<Text>();
        if (LabelText == null) Log.Error("Could not find Text component attached to '" + gameObject.name + "'");
    }
}
