using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;

namespace LugnutRally.Game.Menus.Options;

/// <summary>Keeps a button locked for a moment after each showing, against a tap meant for the screen before.</summary>
public sealed class EnableButtonAfterDelay : Behaviour
{
    public Button? button;
    public float delay = 1f;
    public float timeToTurnOn;

    protected override void OnEnable()
    {
        if (button != null) button.interactable = false;
        // Never 0 while pending: 0 means nothing is.
        timeToTurnOn = MathF.Max(Time.time + delay, float.Epsilon);
    }

    protected override void Update()
    {
        if (timeToTurnOn == 0f || Time.time < timeToTurnOn) return;
        if (button != null) button.interactable = true;
        timeToTurnOn = 0f;
    }
}

/// <summary>Switches every button below its object on or off.</summary>
public sealed class ToggleButton : Behaviour
{
    public void ToogleButtonComponents(bool enable)
    {
        Log.Info("Toggogle Button " + (enable ? "True" : "False"));
        var buttons = GetComponentsInChildren<Button>(true);
        Log.Info("# buttnos=" + buttons.Length);
        foreach (var b in buttons)
        {
            Log.Info(b.gameObject.name);
            b.enabled = enable;
        }
    }
}

/// <summary>The pause panel's restart: only with fuel for the level.</summary>
public sealed class RestartGamePausePanel : Behaviour
{
    public Button? refuelButton;
    public Image? fuelButtonImage;
    public string? enabledSprite, disabledSprite;

    protected override void OnEnable()
    {
        bool can = Inventory.FuelCount() >= Global.CurrentLevelInfo.fuelCost;
        if (refuelButton != null) refuelButton.interactable = can;
        if (fuelButtonImage != null && (can ? enabledSprite : disabledSprite) is string sprite) fuelButtonImage.sprite = sprite;
    }
}

/// <summary>The developer buttons.</summary>
public static class DebugControls
{
    public static void FastForward() => Global.globalSpeedMultiplier = Global.globalSpeedMultiplier == 1f ? 5f : 1f;

    public static void GiveCoins(int noOfCoins)
    {
        Inventory.AddLugnuts(noOfCoins, "debug");
        Inventory.SaveInventory();
    }
}
