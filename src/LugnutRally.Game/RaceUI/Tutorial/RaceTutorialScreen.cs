using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Race;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.RaceUI.Tutorial;

/// <summary>
/// Builds the tutorial overlay on the race screen: one card per prompt (its words and a moving
/// picture of the control in use) and, on the first level, the lesson's schedule.
/// </summary>
public static class RaceTutorialScreen
{
    private static bool artRegistered;

    public static void ResetForTests() => artRegistered = false;

    /// <summary>Paints the prompts' pictures on demand; the menu's lesson hands use them too.</summary>
    public static void RegisterArt()
    {
        if (artRegistered) return;
        artRegistered = true;
        TutorialArt.Register();
    }

    public static RaceTutorial Build(HUDController hud, Transform root, RaceSession session)
    {
        RegisterArt();
        var layer = Kit.Stretch(root, "Tutorial");
        layer.gameObject.SetActive(false);
        var t = layer.gameObject.AddComponent<RaceTutorial>();
        t.session = session;
        t.pauseButton = hud.pauseButton;
        var panel = Kit.Stretch(layer.transform, "FTUE");
        t.ftuePanel = panel.gameObject;
        // The race has no other panels: the prompt layer gets a manager of its own.
        PanelTransitions.Make(panel.gameObject, PanelID.FTUE, PanelMotion.Fade, addToHistory: false);
        if (PanelManager.Instance == null) layer.gameObject.AddComponent<PanelManager>();

        // Every card sits low, over the speedometer: the road ahead, where the lesson's hazards come from, stays in view.
        // A card asking for the boost button leaves the button itself uncovered.
        GameObject Card(string name, int row, PromptGesture g)
        {
            bool boost = g == PromptGesture.Boost;
            float width = boost ? 330f : 480f, height = boost ? 260f : 230f;
            var place = boost ? Place.At(0f, 0f, Theme.SafeMargin.Side + width * 0.5f, Theme.SafeMargin.Bottom + height * 0.5f) : Place.Bottom(Theme.SafeMargin.Bottom + height * 0.5f + 20f);
            var card = Kit.Panel(panel.transform, name, place, new Vector2(width, height), ColorRole.Surface, Theme.Radius.Large);
            Kit.Label(card.transform, "Words", row, Place.Top(boost ? -70f : -52f), new Vector2(width - 30f, boost ? 124f : 84f), TextRole.Title, ColorRole.Text, upperCase: true);
            var pic = Kit.Rect(card.transform, "Picture", Place.Bottom(80f), new Vector2(100f, 100f));
            var img = pic.gameObject.AddComponent<Image>();
            img.preserveAspect = true;
            img.raycastTarget = false;
            var anim = card.gameObject.AddComponent<PromptPicture>();
            anim.gesture = g;
            anim.image = img;
            anim.keyLabel = Kit.Text(pic.transform, "Key", Place.Centre(0f, 4f), new Vector2(78f, 60f), TextRole.Title, ColorRole.Accent);
            anim.keyLabel.gameObject.SetActive(false);
            return card.gameObject;
        }

        t.ftueDirectionsLeftRight = Card("SwipeLeft", TextRows.FtueSwipeLeft, PromptGesture.Left);
        t.ftueDirectionsLeftRight2 = Card("SwipeRight", TextRows.FtueSwipeRight, PromptGesture.Right);
        t.ftueDirectionsUp = Card("SwipeUp", TextRows.FtueSwipeUp, PromptGesture.Up);
        t.ftueDirectionsDown = Card("SwipeDown", TextRows.FtueSwipeDown, PromptGesture.Down);
        t.ftueDirectionsBoostSmash = Card("BoostSmash", TextRows.FtueBoostSmash, PromptGesture.Boost);
        t.ftueSpecialCrate = Card("SpecialCrate", TextRows.FtueSpecialCrate, PromptGesture.Boost);
        t.ftueCompleteObjective = Card("Objective", TextRows.FtueObjective, PromptGesture.Tap);
        t.ftueOneStar = Card("OneStar", TextRows.FtueOneStar, PromptGesture.Tap);
        t.ftueJump = Card("Jump", TextRows.FtueJump, PromptGesture.Up);
        t.ftueMidAirSwipeLeft = Card("MidAirLeft", TextRows.FtueMidairLeft, PromptGesture.Left);
        t.ftueMidAirSwipeRight = Card("MidAirRight", TextRows.FtueMidairRight, PromptGesture.Right);
        t.ftueBoost = Card("Boost", TextRows.FtueBoost, PromptGesture.Boost);
        t.ftueDrift = Card("Drift", TextRows.FtueDrift, PromptGesture.Tap);
        t.ftueDriftObjectToResetScale = t.ftueDrift.transform;
        if (LugnutRally.Game.GameState.Global.CurrentLevelInfo.levelIndex == 0) layer.gameObject.AddComponent<FirstRaceLessons>();
        layer.gameObject.SetActive(true);
        return t;
    }
}
