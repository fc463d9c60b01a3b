using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Menus.Daily;

/// <summary>The week of reward boxes and the claim button.</summary>
public sealed class RewardPanel : Behaviour
{
    public DailyRewardBox[] drBoxes = [];
    public KitButton? claimRewardButton;
    /// <summary>Opens a claimed mystery box (the menu's box scene).</summary>
    public Action<DailyReward>? openBox;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var slots = DailyCalendar.Load() ?? [];
        var week = DailyCalendar.Week(slots);
        for (int j = 0; j < drBoxes.Length; j++) drBoxes[j].SetupBox(j < week.Length ? week[j] : null);
        claimRewardButton?.gameObject.SetActive(DailyCalendar.PendingIndex() != null);
    }

    /// <summary>The claim button: once per granted reward.</summary>
    public void ReceivedReward()
    {
        DailyCalendar.Claim(openBox);
        Refresh();
    }
}

/// <summary>One day of the week: its number, what it gives and whether it is taken.</summary>
public sealed class DailyRewardBox : Behaviour
{
    public Text? rewardDay, rewardText, rewardAmountText;
    public Image? rewardSprite, background;

    public void SetupBox(DailyReward? reward)
    {
        // A short calendar's last week has empty days.
        if (reward == null)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        if (rewardDay != null) rewardDay.text = LocManager.Text(TextRows.DrDay) + " " + reward.day;
        var (row, icon) = Look(reward.type);
        if (rewardText != null) rewardText.text = row > 0 ? LocManager.Text(row).ToUpperInvariant() : "";
        if (rewardSprite != null) rewardSprite.sprite = Icons.SpriteName(icon);
        if (rewardAmountText != null) rewardAmountText.text = reward.amount.ToString("n0", System.Globalization.CultureInfo.CurrentCulture);
        if (background != null)
            background.color = Theme.Color(reward.current ? ColorRole.Primary : reward.hasBeenCollected ? ColorRole.Track : ColorRole.SurfaceRaised);
        // The muted kind text all but vanished on the highlight's orange.
        if (rewardText != null) rewardText.color = Theme.Color(reward.current ? ColorRole.TextOnPrimary : ColorRole.TextMuted);
    }

    public static (int row, IconId icon) Look(RewardType type) => type switch
    {
        RewardType.Coins => (TextRows.DrRewardCoins, IconId.Lugnut),
        RewardType.Gems => (TextRows.DrRewardGems, IconId.Bolt),
        RewardType.Blueprints => (TextRows.DrRewardBlueprints, IconId.Box),
        RewardType.PowerupMagnet => (TextRows.DrRewardMagnet, IconId.Trophy),
        RewardType.PowerupBoost => (TextRows.DrRewardBoost, IconId.Boost),
        RewardType.PowerupMultiplier => (TextRows.DrRewardMultiplier, IconId.StarFilled),
        RewardType.Energy => (TextRows.DrRewardEnergy, IconId.Fuel),
        RewardType.Gacha => (TextRows.DrRewardGacha, IconId.Box),
        _ => (0, IconId.Box),
    };
}
