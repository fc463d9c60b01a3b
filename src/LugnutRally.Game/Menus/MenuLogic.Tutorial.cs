/*
 * Drives the menu's tutorial steps from the saved playedTutorial stage and keeps the pre-race
 * boost choices. At stage 1 StartSecondLevelFTUE opens the map lessons, GarageAndSagaMapFTUEStart
 * points at the garage, and the garage callbacks move the hand on to the upgrades. Stage 2 reopens
 * the play button when the upgrades close, and stage 3 turns a boost choice into a lesson step.
 * CaptureButtonColours has to run before anything is dimmed, since the restoring methods put back
 * the colours it saved.
 */
using System.Collections;
using System.Numerics;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Progress;

namespace LugnutRally.Game.Menus;

// The menu side of the first-time tutorial, the top bar's dimming and the pre-race boost choices.
public sealed partial class MenuLogic
{
    public Button? optionsButton, shopButton, garageButton, buyFuelButton, buyCoinsButton, playButton;
    /// <summary>
    /// Subtracted from each colour channel, not multiplied: a white button at 1.0 goes to 0.65.
    /// </summary>
    public float ftueUnpressableButtonDarkenAmount = 0.35f;
    /// <summary>
    /// White until CaptureButtonColours replaces them, so restoring a button earlier than that
    /// paints it white.
    /// </summary>
    public Vector4 defaultBuyFuelColour = Vector4.One, defaultBuyCoinsColour = Vector4.One, defaultGarageColour = Vector4.One, playButtonDefaultColour = Vector4.One;
    /// <summary>The mission details popup's boost and play buttons (filled by the pre-race screen).</summary>
    public Action? disableMissionBoostButtons;
    public Action? enableMissionPlayButton;

    /// <summary>
    /// Looked up afresh on each use, so it follows the container that is current and is null when
    /// there is none.
    /// </summary>
    private static MenuFTUEContainer? Ftue => MenuFTUEContainer.instance;

    /// <summary>From the welcome popup until the stars popup's OK: other popups (the day's reward) wait for it.</summary>
    public bool MapLessonsRunning { get; private set; }
    /// <summary>Called once when the stars popup's OK ends the map lessons.</summary>
    public Action? mapLessonsDone;

    /// <summary>Captures the colours the tutorial dims, once the scene has made its buttons.</summary>
    public void CaptureButtonColours()
    {
        // Call this while the buttons still have their normal look; a dimmed colour read here
        // would become the one restored later.
        defaultBuyFuelColour = ColourOf(buyFuelButton);
        defaultBuyCoinsColour = ColourOf(buyCoinsButton);
        defaultGarageColour = ColourOf(garageButton);
        playButtonDefaultColour = ColourOf(playButton);
    }

    /// <summary>
    /// A missing button or graphic gives opaque white instead of failing.
    /// </summary>
    private static Vector4 ColourOf(Button? b) => b?.targetGraphic?.color ?? Vector4.One;

    public void StartSecondLevelFTUE()
    {
        // Until the speed upgrade lesson is marked complete the player gets the welcome popup over
        // the map. Afterwards the map opens with the same buttons blocked, but without the popup
        // and without marking the map lessons as running.
        if (SettingsKeys.upgradedSpeedFTUEComplete.Get() != 1)
        {
            startScreen?.SetActive(false);
            Panels?.EnableScreen(PanelID.SagaMap);
            Panels?.DisableScreen(PanelID.Garage);
            FTUEDisableTopBar();
            Panels?.EnableScreen(PanelID.FTUE);
            Ftue?.welcomeFTUE?.SetActive(true);
            // Set only when a welcome popup exists: without one there is no lesson to end, and
            // whatever waits for MapLessonsRunning to drop would be held up.
            MapLessonsRunning = Ftue?.welcomeFTUE != null;
            // Runs one frame after the panels are switched. The hook is read at that moment, so a
            // map panel that fills it in the meantime is still called.
            StartCoroutine(NextFrame(() => sagaMapFTUESetToTop?.Invoke()));
            return;
        }
        Panels?.EnableScreen(PanelID.FTUE);
        startScreen?.SetActive(false);
        FTUEDisableTopBarExceptGarage(ftueUnpressableButtonDarkenAmount);
        Dim(garageButton, ftueUnpressableButtonDarkenAmount, opaque: true);
        Panels?.EnableScreen(PanelID.SagaMap);
    }

    private static IEnumerator NextFrame(Action then)
    {
        yield return null;
        then();
    }

    public void GarageAndSagaMapFTUEStart()
    {
        Ftue?.starsFTUE?.SetActive(false);
        // The hand below points at the garage button, so that button alone is released here while
        // the rest of the top bar stays blocked.
        EnableGarageButton();
        startScreen?.SetActive(false);
        Panels?.EnableScreen(PanelID.SagaMap);
        Panels?.DisableScreen(PanelID.Garage);
        Panels?.EnableScreen(PanelID.FTUE);
        MenuFTUEContainer.Point(Ftue?.switchToGarageFTUEHand, Ftue?.switchToGarageFTUEHandAnimator);
        // Only a flag: the arrows change at the next SetCarArrowsVisible call.
        carArrowsHidden = true;
        audio.PlayVO("DX/FTUE/RaceResults/UpgradeStatsPrompt");
        if (!MapLessonsRunning) return;
        // Cleared before the callback, so code run by it already sees the lessons as over, and a
        // repeated call stops at the check above without invoking it again.
        MapLessonsRunning = false;
        mapLessonsDone?.Invoke();
    }

    public void OnSwitchedToGarage()
    {
        // Stage 1 continues the upgrade lesson; any other stage gets the ordinary greeting.
        if (SettingsKeys.playedTutorial.Get() == 1) OnSelectedGarageFTUE();
        else audio.PlayVO("DX/Garage/WelcomeBack");
    }

    public void OnSelectedGarageFTUE()
    {
        // Checked again because the method is public and can be called without going through
        // OnSwitchedToGarage.
        if (SettingsKeys.playedTutorial.Get() != 1) return;
        Ftue?.switchToGarageFTUEHand?.SetActive(false);
        // The upgrades panel is still closed: its Upgrade button is the next thing to press.
        MenuFTUEContainer.Point(Ftue?.upgradesFTUEHand, Ftue?.upgradesFTUEHandAnimator);
    }

    /// <summary>The garage's Upgrade button has opened the panel: the lesson moves on to the speed step.</summary>
    public void OnUpgradeButtonPushedFTUE()
    {
        int stage = SettingsKeys.playedTutorial.Get();
        Log.Info("OnUpgradeButtonPushedFTUE( )" + stage);
        // The level-up lesson points from the panel itself; nothing else here points at the map's play.
        if (stage != 1) return;
        Ftue?.upgradesFTUEHand?.SetActive(false);
        MenuFTUEContainer.Point(Ftue?.upgradeSpeedFTUEHand, Ftue?.upgradeSpeedFTUEHandAnimator);
    }

    public void OnClosedUpgradesFTUE()
    {
        // Closing the upgrades at any other stage leaves the hands, the play button and the voice
        // alone.
        if (SettingsKeys.playedTutorial.Get() != 2) return;
        Ftue?.closeButtonFTUEHand?.SetActive(false);
        if (playButton != null)
        {
            // Both switches are set, so the button works again whichever of them had been turned
            // off.
            playButton.interactable = true;
            playButton.enabled = true;
            if (playButton.targetGraphic != null) playButton.targetGraphic.color = playButtonDefaultColour;
        }
        Ftue?.playButtonFTUEHandAnimator?.SetBool("shouldLoop", true);
        carArrowsHidden = true;
        audio.PlayVO("DX/FTUE/SagaMap");
    }

    public void EnableGarageButton()
    {
        // Puts back the captured colour and lets the button be pressed; the button's enabled flag
        // is not touched.
        if (garageButton == null) return;
        if (garageButton.targetGraphic != null) garageButton.targetGraphic.color = defaultGarageColour;
        garageButton.interactable = true;
    }

    public void FTUEDisableTopBarExceptGarage(float colourReduction)
    {
        // These four keep their own alpha, whereas the garage button is forced opaque by its
        // callers.
        foreach (var b in new[] { optionsButton, shopButton, buyCoinsButton, buyFuelButton }) Dim(b, colourReduction, opaque: false);
    }

    public void FTUEDisableTopBar()
    {
        FTUEDisableTopBarExceptGarage(ftueUnpressableButtonDarkenAmount);
        Dim(garageButton, ftueUnpressableButtonDarkenAmount, opaque: true);
    }

    public void FTUEEnableTopBar()
    {
        // Assigns the saved colours instead of adding the dimming back, so the result does not
        // depend on how often the buttons were dimmed.
        if (buyCoinsButton?.targetGraphic is { } coins) coins.color = defaultBuyCoinsColour;
        if (buyFuelButton?.targetGraphic is { } fuel) fuel.color = defaultBuyFuelColour;
        foreach (var b in new[] { optionsButton, garageButton, buyCoinsButton, buyFuelButton, shopButton })
            if (b != null) b.interactable = true;
    }

    private static void Dim(Button? b, float by, bool opaque)
    {
        if (b == null) return;
        // Works from the present colour: (1, 0.8, 0.5) dimmed by 0.35 becomes (0.65, 0.45, 0.15).
        // Alpha becomes 1 or stays as it was, depending on opaque.
        if (b.targetGraphic is { } g) g.color = new Vector4(g.color.X - by, g.color.Y - by, g.color.Z - by, opaque ? 1f : g.color.W);
        b.interactable = false;
    }

    public void SetCarArrowsVisible(bool leftArrowVisible, bool rightArrowVisible, GameObject? leftArrow, GameObject? rightArrow)
    {
        // carArrowsHidden overrides the caller: an arrow shows only when it is asked for and the
        // tutorial has not hidden the arrows.
        leftArrow?.SetActive(leftArrowVisible && !carArrowsHidden);
        rightArrow?.SetActive(rightArrowVisible && !carArrowsHidden);
    }

    public void ResetDials() => resetDials?.Invoke();

    // ---- Pre-race boosts: 0 starting boost, 1 pickup multiplier, 2 magnet ----

    public void AddBoost(int boostID)
    {
        // Comes before the ID check, so the inventory is saved even for an unknown ID.
        Inventory.SaveInventory();
        switch (boostID)
        {
            // A toggle, so a second call with the same ID clears the choice again.
            case 0: Global.hasStartingBoost = !Global.hasStartingBoost; break;
            case 1: Global.hasPickupMultiplier = !Global.hasPickupMultiplier; break;
            case 2: Global.hasMagnet = !Global.hasMagnet; break;
            default:
                Log.Error("Incorrect boost ID when clicking boost button in menu.");
                return;
        }
        // Outside stage 3 a choice only plays the boost voice line. At stage 3 one choice ends the
        // step: the boost buttons are disabled, play is enabled and the hand moves to it.
        if (SettingsKeys.playedTutorial.Get() != 3)
        {
            audio.SelectBoostVO();
            return;
        }
        disableMissionBoostButtons?.Invoke();
        enableMissionPlayButton?.Invoke();
        Ftue?.magnetBoostFTUEHand?.SetActive(false);
        Ftue?.multiplierBoostFTUEHand?.SetActive(false);
        Ftue?.startingBoostFTUEHand?.SetActive(false);
        MenuFTUEContainer.Point(Ftue?.levelThreePlayFTUEHand, Ftue?.levelThreePlayFTUEHandAnimator);
        audio.PlayVO("DX/FTUE/PreRaceBoostSelect");
    }

    /// <summary>Clears the choice and hands back the boost, only when one was chosen: a second removal gives nothing.</summary>
    public void RemoveBoost(int boostID)
    {
        switch (boostID)
        {
            case 0:
                // The flag is tested before it is cleared, since it is the record that a boost is
                // owed.
                if (Global.hasStartingBoost) Inventory.AddNOSBoosts(1, "boost deselected");
                Global.hasStartingBoost = false;
                break;
            case 1:
                if (Global.hasPickupMultiplier) Inventory.AddPickupBoosts(1, "boost deselected");
                Global.hasPickupMultiplier = false;
                break;
            case 2:
                if (Global.hasMagnet) Inventory.AddMagnetBoosts(1, "boost deselected");
                Global.hasMagnet = false;
                break;
            default:
                Log.Error("Incorrect boost ID when clicking boost button in menu.");
                break;
        }
        Inventory.SaveInventory();
    }

    public void ToggleStartingBoost() => Global.hasStartingBoost = !Global.hasStartingBoost;

    private void ReturnSelectedBoosts()
    {
        // Once FinishStartLevel has set startedRace the chosen boosts go with the race, so
        // quitting after that must not refund them.
        if (startedRace) return;
        // Covers IDs 0 to 2, the ones RemoveBoost accepts. QuitGame and OnApplicationQuit both
        // come here; the first pass clears the flags, so a second one refunds nothing. A new boost
        // ID needs this bound raised too.
        for (int id = 0; id < 3; id++) RemoveBoost(id);
    }
}
