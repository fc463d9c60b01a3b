/*
 * Shows the state of a race and passes the player's pause and minigame input on. Awake blanks the
 * display and builds the icon pools, Start fits the layout to the level, and after that the
 * session pushes changes in through the Show, Set and Update methods. Update does the polled work:
 * the pause key, the resume countdown, the placings and the icon flights. Most widgets are
 * optional, and a missing one is skipped. Score rules live in the ObjectiveMeter, whose answer
 * tells this class which stars to celebrate.
 */
using System.Numerics;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;
using LugnutRally.Game.Ui;
using EngineInput = LugnutRally.Engine.Input.Input;
using KeyCode = LugnutRally.Engine.Input.KeyCode;

namespace LugnutRally.Game.RaceUI;

/// <summary>
/// The race screen: countdown, clock, objective bar and banner, icon flights, popups, jump marks,
/// the pause menu and its resume countdown, and the two minigames. It is the race session's HUD
/// port; the end-of-race, revive and tutorial parts stay with their own screens.
/// </summary>
public sealed partial class HUDController : Behaviour, IRaceHud
{
    /// <summary>
    /// The latest screen to wake; OnDestroy clears it only if it still refers to the one being
    /// destroyed.
    /// </summary>
    public static HUDController? instance;

    public RaceSession? session;
    public Car? ownerCar;

    // Core display
    public Text? countdownText;
    public HudPopup? countdownGo;
    public GameObject? hudCanvas;
    public Text? timerText;
    public GameObject? timerObject;
    public GameObject? speedo;
    public GameObject? boostButtonObject;
    public BoostButton? boostButton;
    public HudPopup? nearMissObject;
    public GameObject? miniGameObject;
    public RevMiniGame? revMiniGame;
    public BossMinigame? bossMinigame;
    public PlacementSorter? placings;
    public CountUpNumber? lugnutCounter;

    // Pause
    public GameObject? pauseHud;
    public GameObject? pausePanel;
    public Text? pauseCountdown;
    public KitButton? pauseButton;
    public Text? pauseobjText;
    public KitButton? pauseReturnToGarage;
    public readonly ResumeCountdown resume = new();
    public bool resumingPlay => resume.Running;

    // Objective
    public GameObject? objectiveDisplay;
    public Text? objDisplayCountText;
    public Image[] stars = [];
    public KitProgressBar? objectiveBar;
    public Text[] objectiveTexts = [];
    public HudPopup? objectiveDisplayPanel;
    public Text? objectiveDisplayText;
    public float objectiveDisplayTime = 5f;
    /// <summary>
    /// Holds the score, the fill and the stars reached; the three trigger properties below read
    /// from it.
    /// </summary>
    public readonly ObjectiveMeter objective = new();
    public bool obj1AnimTriggered => objective.Reached(1);
    public bool obj2AnimTriggered => objective.Reached(2);
    public bool obj3AnimTriggered => objective.Reached(3);
    public bool hasShownObjectiveFTUE;

    // Timer
    public readonly RaceTimerText timer = new();
    public bool firstTimerShown;
    public bool isFlashing;
    /// <summary>
    /// Scaled time at which the red flash ends, set by FlashTimerText and checked in SetTimer.
    /// </summary>
    private float flashUntil = -1f;

    // Boost meter
    public float oldBoostValue = -1f;

    // Jump indicators and popups
    public HudPopup? goodJumpIndicator, badJumpIndicator, perfectDriftIndicator;
    public HudPopup? popup_EOR_OutOfTime, popup_EOR_ObstacleHit, popup_EOR_ObjComplete, popup_EOR_AllObjComplete, popup_ObjComplete, popup_Ability, popup_Missed;
    public GameObject? bossMinigameFTUE;

    /// <summary>
    /// Prefers the assigned session, then the running one, then the idle one, so callers need no
    /// null check.
    /// </summary>
    private RaceSession Session => session ?? RaceSession.Current ?? RaceSession.Idle;
    private static LevelInfo Level => Global.CurrentLevelInfo;

    public static void ResetForTests()
    {
        instance = null;
        ClearPickupListeners();
    }

    protected override void Awake()
    {
        instance = this;
        // A negative index clears both the digits and the go popup.
        ShowCountdownTimer(-1);
        hudCanvas?.SetActive(false);
        // The first value must differ from the initial oldBoostValue of -1, or UpdateBoostBar
        // would skip it and leave the button's target unset.
        UpdateBoostBar(-0.1f);
        // A negative score sets the bar without animation, so the race does not open with a moving
        // bar.
        UpdateObjective(-1);
        if (timerText != null) timerText.text = "";
        BuildPools();
    }

    protected override void Start()
    {
        // The race controller settles the level after this screen wakes.
        var level = Level;
        speedo?.SetActive(level.gameMode == GameMode.Race);
        // Matches the early return in UpdateObjective: a boss race without the perfect-shift goal
        // has no count to show.
        if (level.gameMode == GameMode.BossRace && level.mileStone != MileStone.PerfectShifts) objectiveDisplay?.SetActive(false);
        // A boss race shows its two racers on the gauge, and runs on no clock.
        if (level.gameMode == GameMode.BossRace)
        {
            placings?.gameObject.SetActive(false);
            timerObject?.SetActive(false);
        }
        // The first two levels, 0 and 1, keep the player in the race by disabling the way out to
        // the garage.
        if (level.levelIndex <= 1 && pauseReturnToGarage != null) Kit.SetInteractable(pauseReturnToGarage, false);
        int[] targets = [level.target1Star, level.target2Star, level.target3Star];
        // Bounded by both the widgets present and the three targets, so a shorter or longer array
        // is fine.
        for (int i = 0; i < objectiveTexts.Length && i < 3; i++) objectiveTexts[i].text = NumberText.Get(targets[i]);
        WarmCounts(level);
        var back = BackTargets.Current;
        // Gives the shared back handling its way to pause, and the state it must check first.
        back.pauseGame = PauseGame;
        back.pauseCountdown = pauseCountdown?.gameObject;
        // Reads as not paused while the resume countdown runs, although the game logic still is.
        back.isPaused = () => GameLogic.instance?.isPaused == true && !resume.Running;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>How many values of each running count get their strings before the race.</summary>
    public const int CountsKept = 1000;

    /// <summary>
    /// Makes the strings of the counts this race will show (the objective count, the lugnut total
    /// as pickups land), so a pickup mid-race shows its new number without allocating.
    /// </summary>
    private static void WarmCounts(LevelInfo level)
    {
        // Covers 0 up to the third target: a target of 50 asks for 51 strings. Adding 1L makes the
        // sum a long, so the largest int cannot overflow before the clamp to 1..1000.
        NumberText.Warm(0, (int)Math.Clamp(level.target3Star + 1L, 1L, CountsKept));
        // Starts from the total held now, added as a long to avoid overflow, since pickups count
        // up from there.
        NumberText.Warm(Inventory.lugnuts + (long)Inventory.temporaryLugnuts, CountsKept);
    }

    public void SetOwner(Car newCar) => ownerCar = newCar;

    // ---- Countdown ----

    public void ShowCountdownTimer(int index)
    {
        // Zero is the go signal, positive values are digits, and negative values blank the
        // display.
        if (index == 0)
        {
            countdownGo?.Restart();
            if (countdownText != null) countdownText.text = "";
            return;
        }
        // Takes the go popup away, in case it is still showing when a new count begins or the
        // display is cleared.
        countdownGo?.gameObject.SetActive(false);
        if (countdownText == null) return;
        countdownText.text = index > 0 ? NumberText.Get(index) : "";
        // Restarted for each digit, so every number gets its own pop.
        if (index > 0 && countdownText.GetComponent<HudPopup>() is { } pop) pop.Restart();
    }

    public void ShowHUD(bool newState)
    {
        if (!newState)
        {
            hudCanvas?.SetActive(false);
            return;
        }
        hudCanvas?.SetActive(true);
        // Done when the HUD is shown and not in Awake, as it needs the session's list of cars.
        RegisterCars();
        ShowObjectiveText();
        // Comes after the objective text is set, so the display is hidden with its words already
        // in place. It applies to level 0 with a tutorial running, until hasShownObjectiveFTUE is
        // set.
        if (Level.levelIndex == 0 && !hasShownObjectiveFTUE && Session.Hud.TutorialRuns) objectiveDisplay?.SetActive(false);
    }

    public void ShowTimerText(bool newState) => timerObject?.SetActive(newState);
    public void ShowBoostButton(bool newState) => boostButtonObject?.SetActive(newState);
    public void ShowCurrencyBar() => lugnutCounter?.SetValue(Inventory.lugnuts + Inventory.temporaryLugnuts);

    // ---- Timer ----

    public void SetTimer(float newTimer, bool showRed)
    {
        // After the first call, works on every third frame, which limits text changes to about 20
        // a second at 60 frames a second. A change of colour may therefore come up to two frames
        // late.
        if (firstTimerShown && Time.frameCount % 3 != 0) return;
        firstTimerShown = true;
        if (timerText == null) return;
        if (isFlashing && Time.time >= flashUntil) isFlashing = false;
        var colour = Theme.Color(showRed || isFlashing ? ColorRole.Danger : ColorRole.Text);
        // Writes the colour only when it differs, so an unchanged timer is left untouched.
        if (timerText.color != colour) timerText.color = colour;
        if (timer.Set(newTimer)) timerText.text = timer.Text;
    }

    public void FlashTimerText()
    {
        isFlashing = true;
        flashUntil = Time.time + 2f;
        // Turns red at once, because the next SetTimer call may fall on a skipped frame.
        if (timerText != null) timerText.color = Theme.Color(ColorRole.Danger);
    }

    // ---- Objective ----

    public void UpdateObjective(int newScore)
    {
        var level = Level;
        if (level.gameMode == GameMode.BossRace && level.mileStone != MileStone.PerfectShifts) return;
        var car = Car.currentPlayer;
        // True once the player's car has finished in first place; the meter takes it along with
        // the score.
        bool first = car != null && car.isFinished && car.finalPlacing == 1;
        // The result is a bit mask of stars newly reached, with bit 0 for star 1. One jump in
        // score can pass several: a value of 3 celebrates stars 1 and 2 in the loop below.
        int fresh = objective.Update(newScore, level, first);
        objectiveBar?.SetValue(objective.Fill, animate: newScore >= 0);
        if (objDisplayCountText != null) objDisplayCountText.text = NumberText.Get(objective.ShownScore);
        for (int star = 1; star <= 3; star++)
            if ((fresh & (1 << (star - 1))) != 0) StarReached(star);
    }

    private void StarReached(int star)
    {
        // Stars count from 1 and the arrays from 0; a layout with fewer widgets than stars skips
        // the missing ones.
        if (star - 1 < stars.Length)
        {
            stars[star - 1].sprite = Icons.SpriteName(IconId.StarFilled);
            stars[star - 1].GetComponent<HudPopup>()?.Restart();
        }
        // The target number goes away once its star is filled.
        if (star - 1 < objectiveTexts.Length) objectiveTexts[star - 1].text = "";
        Session.Audio.PlaySfx(star switch { 1 => "SFX/UI/Reward/1Star", 2 => "SFX/UI/Reward/2Star", _ => "SFX/UI/Reward/3Star" });
        // The third star gets no popup from here, and neither does any star in level 0.
        if (star < 3 && Level.levelIndex != 0) ShowStarAchivement(star);
        if (star == 1) Tutorial.RaceTutorial.instance?.OnFirstStar();
    }

    public void ForcecheckObjectiveNodes()
    {
        // Lights the first two stars straight from the bar's fill, without popups or sounds. A
        // fill of 0.5 lights the first alone, and 0.7 lights both.
        if (objective.Fill > 0.333f && stars.Length > 0) stars[0].sprite = Icons.SpriteName(IconId.StarFilled);
        if (objective.Fill > 0.666f && stars.Length > 1) stars[1].sprite = Icons.SpriteName(IconId.StarFilled);
    }

    public void ShowStarAchivement(int starID)
    {
        PopupObjectiveComplete();
        Session.Audio.PlayVO("DX/Gameplay/Positive");
        Session.Audio.PlaySfx(starID == 2 ? "SFX/UI/Reward/2Star" : "SFX/UI/Reward/1Star");
    }

    /// <summary>The objective's words in the banner and the pause menu; the banner only outside boss races.</summary>
    public void ShowObjectiveText()
    {
        // Prefers the car that owns this screen; with neither car the identifier is null, and
        // ObjectiveRow accepts that.
        int row = ObjectiveRow(Level, (ownerCar ?? Car.currentPlayer)?.carIdentifier);
        if (objectiveDisplayText != null) Kit.SetRow(objectiveDisplayText, row, upperCase: true);
        if (pauseobjText != null) Kit.SetRow(pauseobjText, row);
        // Returns after both texts are set, so the pause menu has its objective in a boss race
        // too.
        if (Level.gameMode == GameMode.BossRace || objectiveDisplayPanel == null) return;
        // The display time has to be set before the restart, so that this showing uses it.
        objectiveDisplayPanel.life = objectiveDisplayTime;
        objectiveDisplayPanel.Restart();
    }

    /// <param name="player">The car the player races; the boss named is the one <see cref="BossCar"/> puts against it.</param>
    public static int ObjectiveRow(LevelInfo level, CarName? player)
    {
        // A milestone not listed here is worded as reaching the finish.
        int row = level.mileStone switch
        {
            MileStone.CollectLugnuts => TextRows.ObjCollectLugnuts,
            MileStone.JumpRamps => TextRows.ObjJumpRamps,
            MileStone.DodgeCars => TextRows.ObjDodgeCars,
            MileStone.CompleteDrifts => TextRows.ObjCompleteDrifts,
            MileStone.SmashCrates => TextRows.ObjSmashCrates,
            MileStone.Boosts => TextRows.ObjUseBoosts,
            MileStone.DodgeObstacles => TextRows.ObjDodgeObstacles,
            MileStone.CollectBoosts => TextRows.ObjCollectBoosts,
            MileStone.PerfectShifts => TextRows.ObjPerfectShifts,
            _ => TextRows.ObjReachFinish,
        };
        // Here the goal is to beat the rival, so the boss's name replaces the row chosen above. A
        // perfect-shift boss race keeps its own wording.
        if (level.gameMode == GameMode.BossRace && level.mileStone != MileStone.PerfectShifts)
            row = Menus.Showroom.CarTexts.BossNameRow(BossCar.Of(level, player));
        return row;
    }

    // ---- Boost ----

    public void UpdateBoostBar(float newValue)
    {
        // Exact comparison is intended: repeating the same value must not overwrite the target
        // that a fired boost has just lowered in the meter. The next different value does replace
        // it.
        if (newValue == oldBoostValue) return;
        if (boostButton != null) boostButton.targetFill = newValue;
        oldBoostValue = newValue;
    }

    // ---- Popups ----

    public void ShowNearMiss()
    {
        // A near miss is dropped, not queued, while the objective banner or the revive panel is
        // up.
        if (objectiveDisplayPanel != null && objectiveDisplayPanel.gameObject.activeSelf) return;
        if (BackTargets.Current.revivePanel is { activeInHierarchy: true }) return;
        nearMissObject?.Restart();
    }

    public void PopupObjectiveComplete()
    {
        // Removes a missed message first, so that it does not stand beside the success.
        popup_Missed?.gameObject.SetActive(false);
        // Above 0.99 counts as full, which leaves room for float rounding in the fill.
        if (objective.Fill > 0.99f) popup_EOR_AllObjComplete?.Restart();
        else popup_ObjComplete?.Restart();
    }

    public void PopupObjectiveCompleteEOR()
    {
        if (objective.Fill > 0.99f) popup_EOR_AllObjComplete?.Restart();
        else popup_EOR_ObjComplete?.Restart();
    }

    public void PopupMissed() => popup_Missed?.Restart();

    public void ShowPerfectDrift()
    {
        // Clears the jump marks first, so an earlier jump's verdict does not show with the
        // drift's.
        goodJumpIndicator?.gameObject.SetActive(false);
        badJumpIndicator?.gameObject.SetActive(false);
        perfectDriftIndicator?.Restart();
    }
    public void PopupAbility() => popup_Ability?.Restart();
    public void PopupOutOfTime() => popup_EOR_OutOfTime?.Restart();
    public void PopupObstacleHit() => popup_EOR_ObstacleHit?.Restart();

    public void ShowJumpQuality(bool wasGood)
    {
        // Hides both marks before restarting one, so a good jump straight after a bad one does not
        // show two verdicts.
        goodJumpIndicator?.gameObject.SetActive(false);
        badJumpIndicator?.gameObject.SetActive(false);
        (wasGood ? goodJumpIndicator : badJumpIndicator)?.Restart();
    }

    // ---- Tutorial hooks (the race tutorial's screen is its own) ----

    public bool TutorialRuns => Tutorial.RaceTutorial.instance != null;
    public void ShowPrompt(FTUETriggerType prompt) => Tutorial.RaceTutorial.instance?.ShowTrigger(prompt);
    public void CloseDriftPrompt() => Tutorial.RaceTutorial.instance?.CloseDriftPrompt();

    // ---- Minigames ----

    public void ShowMinigame(bool newState)
    {
        miniGameObject?.SetActive(newState);
        if (revMiniGame == null) return;
        // Init comes before Show, so the rev game is set up before it appears; hiding it skips
        // Init.
        if (newState) revMiniGame.Init();
        revMiniGame.Show(newState);
    }

    /// <summary>
    /// Without a rev minigame the score is 1, so callers get a usable number.
    /// </summary>
    public float RevScore => revMiniGame?.RevScore() ?? 1f;
    /// <summary>
    /// The flag counts only while the minigame is active and enabled, so a value left over on a
    /// hidden one reads as false.
    /// </summary>
    public bool IsRevving => revMiniGame != null && revMiniGame.isActiveAndEnabled && revMiniGame.isRevving;
    public void RevMinigameCleanup() => revMiniGame?.Cleanup();

    public void ShowBossMiniGame()
    {
        if (bossMinigame == null) return;
        var cars = Session.Cars;
        // Relies on the order of the session's cars: the player first, the boss second. With fewer
        // cars the matching portrait stays as it was, and the gauge still starts.
        if (cars.Count > 0) bossMinigame.SetPlayerArt(CarKey(cars[0]));
        if (cars.Count > 1) bossMinigame.SetBossArt(CarKey(cars[1]));
        bossMinigame.StartMinigame();
    }

    private static string CarKey(Car car) => CarKeys.Of(car.carIdentifier);

    public bool BossGaugeStarted => bossMinigame != null && bossMinigame.HasStarted();
    /// <summary>
    /// A missing gauge counts as taught, though not as started, since there is no lesson left to
    /// wait for.
    /// </summary>
    public bool BossGaugeTaught => bossMinigame == null || bossMinigame.gauge.hasShownFTUE;
    public bool BossGaugeTap() => bossMinigame != null && bossMinigame.Tap(0f);

    public void ShowBossMinigameFTUE(bool newState)
    {
        // Repeating the current state does nothing, so the spoken instruction plays once per
        // opening.
        if (bossMinigameFTUE == null || bossMinigameFTUE.activeSelf == newState) return;
        bossMinigameFTUE.SetActive(newState);
        if (newState) Session.Audio.PlayVO("DX/FTUE/BossBattle/Instruction");
    }

    public void SetBossProgress(Car car, float progress)
    {
        if (bossMinigame == null) return;
        // Chooses the bar by who drives, not by place in the car list.
        if (car.isAI) bossMinigame.UpdateAIProgress(progress);
        else bossMinigame.UpdatePlayerProgress(progress);
    }

    // ---- Placings ----

    private void RegisterCars()
    {
        // ShowHUD may run more than once in a race; the count check keeps cars from being
        // registered twice. An empty car list leaves it open for a later call.
        if (placings == null || placings.cars.Count > 0) return;
        var cars = Session.Cars;
        for (int i = 0; i < cars.Count; i++) placings.RegisterPlayer(cars[i], cars[i].isAI, CarKey(cars[i]));
    }

    protected override void Update()
    {
        // Acts on release, and through SafePause, so the key can open the pause menu but does not
        // resume from it.
        if (EngineInput.GetKeyUp(KeyCode.P)) SafePause();
        if (resume.Running) StepResume();
        // Refreshes the order on frames 1, 21, 41 and so on, about three times a second at 60
        // frames a second, and not before the race is ready.
        if (placings != null && Time.frameCount % 20 == 1 && GameLogic.instance is { isReady: true }) placings.UpdatePlacings();
        StepFlights();
    }
}
