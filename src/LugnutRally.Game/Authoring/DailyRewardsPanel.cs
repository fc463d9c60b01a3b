/*
 * Builds the daily-reward popup under a given parent and wires its parts to a RewardPanel. Build
 * creates the dimmed root and card first, then seven DailyRewardBox objects that it hands to the
 * panel in day order, then the buttons. Claiming goes to the panel's ReceivedReward, while closing
 * goes through PanelManager by panel ID. The returned panel lets a caller refresh it later.
 */
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Menus.Daily;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Ui;
using static LugnutRally.Game.Localisation.TextRows;

namespace LugnutRally.Game.Authoring;

/// <summary>The daily-reward popup: a card with the week's seven boxes and the claim button.</summary>
public static class DailyRewardsPanel
{
    public static RewardPanel Build(Transform parent)
    {
        var root = Kit.Stretch(parent, "DailyRewards");
        Kit.Dimmer(root.transform);
        var card = Kit.Card(root.transform, "Card", DrTitle, Place.Centre(0f, 20f), new Vector2(500f, 640f));
        var panel = root.gameObject.AddComponent<RewardPanel>();
        var boxes = new DailyRewardBox[7];
        for (int j = 0; j < 7; j++)
        {
            // Four boxes on the first row, three below, the seventh day wider for its bigger prize.
            int row = j / 4, col = j % 4;
            // Columns are 118 apart, so 108-wide boxes leave a gap of 10. The first row runs -177,
            // -59, 59, 177 and the second -118, 0, 118, both centred on the card. Day index 5
            // gives row 1, column 1, so x is 0 and y is -360.
            float x = row == 0 ? -177f + col * 118f : -118f + col * 118f;
            float y = -170f - row * 190f;
            var bg = Kit.Panel(card.transform, "Day" + j, Place.Top(y, x), new Vector2(108f, 170f), ColorRole.SurfaceRaised, Theme.Radius.Medium);
            var box = bg.gameObject.AddComponent<DailyRewardBox>();
            box.background = bg;
            box.rewardDay = Kit.Label(bg.transform, "DayText", -1, Place.Top(-22f), new Vector2(100f, 30f), TextRole.Caption, ColorRole.Text, upperCase: true);
            box.rewardSprite = Kit.Icon(bg.transform, "Icon", IconId.Box, Place.Centre(0f, 22f), 50f);
            box.rewardAmountText = Kit.Text(bg.transform, "Amount", Place.Bottom(66f), new Vector2(100f, 28f), TextRole.Counter);
            // Two lines: the longer kinds ("LIGHTNING BOLTS") shrank to a squint on one.
            box.rewardText = Kit.Label(bg.transform, "Kind", -1, Place.Bottom(28f), new Vector2(104f, 46f), TextRole.Caption, ColorRole.TextMuted, upperCase: true);
            boxes[j] = box;
        }
        // The array index is the zero-based day, so the order must stay that of the loop.
        panel.drBoxes = boxes;
        panel.claimRewardButton = Kit.Button(card.transform, "Claim", DrClaim, Place.Bottom(120f), panel.ReceivedReward, ButtonStyle.Primary, IconId.Check, new Vector2(280f, 84f));
        // Setting this needs a Focusable on the button; without one this line throws.
        panel.claimRewardButton.GetComponent<Focusable>()!.preferred = true;
        Kit.Button(card.transform, "Close", CommonClose, Place.Bottom(40f), () => PanelManager.Instance?.DisableScreen(PanelID.DailyRewards), ButtonStyle.Secondary, IconId.Close, Theme.Size.SmallButton);
        // Back closes the same panel ID as the Close button, so change both together.
        root.gameObject.AddComponent<FocusScope>().onBack = () => PanelManager.Instance?.DisableScreen(PanelID.DailyRewards);
        PanelTransitions.Make(root.gameObject, PanelID.DailyRewards, PanelMotion.Pop, addToHistory: false);
        return panel;
    }
}
