using System.Globalization;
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

    protected override void OnEnable()
    {
        button ??= GetComponent<KitButton>();
        int cost = Global.continueGameCost;
        bool can = Inventory.LugnutCount() >= cost;
        if (button != null) Kit.SetInteractable(button, can);
        if (buttonText != null)
            buttonText.text = can
                ? string.Format(CultureInfo.InvariantCulture, LocManager.Text(TextRows.ContinueUseLugnuts), cost)
                : LocManager.Text(TextRows.ContinueEarnLugnuts);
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
