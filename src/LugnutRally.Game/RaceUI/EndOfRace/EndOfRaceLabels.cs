using System.Globalization;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.RaceUI.EndOfRace;

/// <summary>"Use N lugnuts to continue", or "earn lugnuts" and greyed out when they are too few.</summary>
public sealed class ContinueWithCurrencyButton : Behaviour
{
    public Text? buttonText;
    public KitButton? button;
    /// <summary>Grants the continue once it is paid for.</summary>
    public Action? onContinue;

    /// <summary>Only banked lugnuts count: the spend cannot take the race's unbanked pickups.</summary>
    public static bool CanAfford => Inventory.lugnuts >= Global.continueGameCost;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        button ??= GetComponent<KitButton>();
        buttonText ??= button?.label;
        bool can = CanAfford;
        if (button != null) Kit.SetInteractable(button, can);
        if (buttonText != null)
            Kit.SetCaption(buttonText, can
                ? string.Format(CultureInfo.InvariantCulture, LocManager.Text(TextRows.ContinueUseLugnuts), Global.continueGameCost)
                : LocManager.Text(TextRows.ContinueEarnLugnuts));
    }

    /// <summary>The continue goes through only when the lugnuts were actually spent.</summary>
    public bool Continue()
    {
        if (!Inventory.SpendLugnuts(Global.continueGameCost, "continue"))
        {
            Log.Warning("Continue not granted: " + Global.continueGameCost + " lugnuts could not be spent");
            Refresh();
            return false;
        }
        onContinue?.Invoke();
        return true;
    }
}

/// <summary>What the level asks: avoid obstacles when untimed, else finish within its time.</summary>
public sealed class RaceConditionText : Behaviour
{
    public Text? text;

    protected override void OnEnable()
    {
        text ??= GetComponent<Text>();
        if (text != null) text.text = For(Global.CurrentLevelInfo);
    }

    public static string For(LevelInfo level) => level.untimed
        ? LocManager.Text(TextRows.RaceConditionUntimed)
        : string.Format(CultureInfo.InvariantCulture, LocManager.Text(TextRows.RaceConditionTimed), level.finalRaceTime);
}

/// <summary>The doubled figure of the race's lugnuts.</summary>
public sealed class EarnedCoinsDisplay : Behaviour
{
    public Text? text;
    public EndOfRaceScreens? screens;

    protected override void OnEnable()
    {
        text ??= GetComponent<Text>();
        if (text != null && screens != null) text.text = NumberText.Get(2L * screens.extraRewardCoinDifference);
    }
}

/// <summary>The claim button stays only when a star was earned.</summary>
public sealed class ClaimRewardsButton : Behaviour
{
    protected override void OnEnable()
    {
        var player = Race.RaceSession.Current?.Player;
        if (player == null || player.starsEarned < 1) gameObject.SetActive(false);
    }
}
