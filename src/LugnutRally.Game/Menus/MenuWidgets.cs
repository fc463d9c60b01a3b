using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Menus;

/// <summary>The menu's currency bar as the inventory's display: its counters count to each new total.</summary>
public sealed class MenuCurrencyDisplay(CurrencyBar bar) : IProgressDisplay
{
    /// <summary>Set by the garage panel when it is in the scene.</summary>
    public bool garageExists;
    public bool GarageExists => garageExists;

    public void UpdateDisplay()
    {
        if (!EngineObject.IsAlive(bar.Root)) return;
        bar.Lugnuts.SetValue(Inventory.LugnutCount());
        bar.Bolts.SetValue(Inventory.LightningBoltCount());
    }
}

/// <summary>Opens the quit question whenever the back button shows it, with quitting as its yes.</summary>
public sealed class QuitPrompt : Behaviour
{
    public ConfirmDialog? dialog;

    protected override void OnEnable()
    {
        if (dialog != null && MenuLogic.instance is { } menu) dialog.Open(menu.QuitGame);
    }
}

/// <summary>Turns the show car slowly on its stage.</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 14f;

    protected override void Update()
    {
        var e = transform.localEulerAngles;
        transform.localEulerAngles = e with { Y = (e.Y + degreesPerSecond * Time.deltaTime) % 360f };
    }
}
