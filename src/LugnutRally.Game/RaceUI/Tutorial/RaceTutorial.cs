using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Race;
using LugnutRally.Game.Ui;
using EngineInput = LugnutRally.Engine.Input.Input;
using VirtualButton = LugnutRally.Engine.Input.VirtualButton;

namespace LugnutRally.Game.RaceUI.Tutorial;

/// <summary>
/// The first races' prompts: each slows or freezes the race and waits for the gesture it shows.
/// The car asks <see cref="Admit"/> before acting on a gesture; the answer closes the prompt and
/// gives the race its normal time and mix back.
/// </summary>
public sealed class RaceTutorial : Behaviour, ITutorialGate
{
    public static RaceTutorial? instance;

    public RaceSession? session;
    /// <summary>The overlay every prompt sits in (the tutorial panel).</summary>
    public GameObject? ftuePanel;
    public GameObject? ftueDirectionsLeftRight, ftueDirectionsLeftRight2, ftueDirectionsUp, ftueDirectionsDown;
    public GameObject? ftueDirectionsBoostSmash, ftueSpecialCrate, ftueCompleteObjective, ftueJump;
    public GameObject? ftueMidAirSwipeLeft, ftueMidAirSwipeRight, ftueBoost, ftueOneStar, ftueDrift;
    public Transform? ftueDriftObjectToResetScale;
    public KitButton? pauseButton;

    public int shownDirFTUE, jumpFTUEsShown, jumpCounter, ftueCount, ftueDriftCount;
    public bool hasShownObjectiveFTUE;
    public float timeBetweenJumpAndMidAirLeftRightFTUEs = 0.5f;
    public const float TimeBetweenJumpPrompts = 1.5f;
    public const float DriftZoneGap = 2f;
    private float lastJumpPromptTime = float.NegativeInfinity;
    private float midAirPromptAt = float.NaN;

    private RaceSession Session => session ?? RaceSession.Current ?? RaceSession.Idle;
    private static int LevelIndex => Global.CurrentLevelInfo.levelIndex;
    private static bool On(GameObject? go) => go != null && go.activeSelf;

    public static void ResetForTests() => instance = null;

    protected override void Awake()
    {
        instance = this;
        TutorialGate.Current = this;
        foreach (var p in Prompts) p?.SetActive(false);
        ftuePanel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (TutorialGate.Current == this) TutorialGate.Current = null;
    }

    private GameObject?[] Prompts =>
    [
        ftueDirectionsLeftRight, ftueDirectionsLeftRight2, ftueDirectionsUp, ftueDirectionsDown, ftueDirectionsBoostSmash,
        ftueSpecialCrate, ftueCompleteObjective, ftueJump, ftueMidAirSwipeLeft, ftueMidAirSwipeRight, ftueBoost, ftueOneStar, ftueDrift,
    ];

    /// <summary>Whether any prompt is up.</summary>
    public bool AnyShowing => Prompts.Any(On);

    /// <summary>The prompt card on screen, if any.</summary>
    public GameObject? Showing => Prompts.FirstOrDefault(On);

    protected override void Update()
    {
        ControlDevice.Observe();
        if (!float.IsNaN(midAirPromptAt) && Time.time >= midAirPromptAt)
        {
            midAirPromptAt = float.NaN;
            FTUE_MidAirLeftRight(true);
        }
        // The reading prompts are answered by letting go (or any gesture key or pad button).
        if ((On(ftueCompleteObjective) || On(ftueOneStar)) && Time.timeScale != 1f && Released())
        {
            if (On(ftueCompleteObjective)) FTUE_Objective(false);
            if (On(ftueOneStar)) FTUE_OneStar(false);
            Resume();
        }
    }

    private static bool Released()
    {
        if (EngineInput.GetMouseButtonUp(0)) return true;
        if (EngineInput.touchCount > 0 && EngineInput.GetTouch(0).phase == LugnutRally.Engine.Input.TouchPhase.Ended) return true;
        for (var b = VirtualButton.SwipeLeft; b <= VirtualButton.Boost; b++)
            if (EngineInput.GetButtonDown(b)) return true;
        return false;
    }

    /// <summary>Normal time and the normal mix, unless another prompt is still up and waiting for its own gesture.</summary>
    private void Resume()
    {
        if (AnyShowing) return;
        Time.timeScale = 1f;
        Session.Audio.MasterSnapshot();
    }

    private void Panel(bool on)
    {
        // Another prompt still up keeps the overlay.
        if (!on && AnyShowing) return;
        var panels = PanelManager.Instance;
        if (panels == null || ftuePanel == null || panels.panels[(int)PanelID.FTUE]?.gameObject != ftuePanel)
        {
            ftuePanel?.SetActive(on);
            return;
        }
        // Fades in, but goes at once: prompts follow each other within a fade, and a panel drops a
        // request made while it is still fading out.
        if (on) panels.EnableScreen(PanelID.FTUE);
        else panels.TurnOffScreenImmediately(PanelID.FTUE);
    }

    private void Popup()
    {
        Session.Audio.FTUESnapshot();
        Session.Audio.PlaySfx("SFX/FTUE/Popup");
    }

    // ---- Opened by the track ----

    /// <summary>A tutorial trigger's prompt (the trigger has set the time scale).</summary>
    public void ShowTrigger(FTUETriggerType type)
    {
        switch (type)
        {
            case FTUETriggerType.LeftRight: FTUE_LeftRight(true); break;
            case FTUETriggerType.Objective: FTUE_Objective(true); break;
            case FTUETriggerType.SmashCrates: FTUE_Down(true); break;
            case FTUETriggerType.BoostSmash: FTUE_BoostSmash(true); break;
            case FTUETriggerType.BoostSmashSpecial: FTUE_BoostSmashSpecial(true); break;
        }
    }

    // ---- The prompts ----

    public void FTUE_LeftRight(bool show)
    {
        if (show)
        {
            Panel(true);
            Popup();
        }
        if (shownDirFTUE == 0)
        {
            ftueDirectionsLeftRight?.SetActive(show);
            Session.Audio.PlayVO("DX/FTUE/SwipeFirst");
        }
        else
        {
            ftueDirectionsLeftRight?.SetActive(false);
            ftueDirectionsLeftRight2?.SetActive(show);
        }
        shownDirFTUE++;
        if (!show) Panel(false);
    }

    public void FTUE_Objective(bool show)
    {
        if (show)
        {
            hasShownObjectiveFTUE = true;
            if (HUDController.instance is { } hud) hud.hasShownObjectiveFTUE = true;
            Car.currentPlayer?.ResetRaceProgress();
            HUDController.instance?.objectiveDisplay?.SetActive(true);
        }
        HUDController.instance?.ForcecheckObjectiveNodes();
        ftueCompleteObjective?.SetActive(show);
        Panel(show);
        Popup();
        if (ftueCount == 0) Session.Audio.PlayVO("DX/FTUE/Race1/Objective");
        ftueCount++;
    }

    public void FTUE_OneStar(bool show)
    {
        ftueOneStar?.SetActive(show);
        Panel(show);
        if (show) Session.Audio.PlayVO("DX/FTUE/Race1/ObjectiveComplete");
        Session.Audio.PlaySfx("SFX/FTUE/Popup");
    }

    public void FTUE_Down(bool show)
    {
        ftueDirectionsDown?.SetActive(show);
        Panel(show);
        Popup();
    }

    public void FTUE_Up(bool show)
    {
        ftueDirectionsUp?.SetActive(show);
        Panel(show);
    }

    public void FTUE_BoostSmash(bool show) => BoostPrompt(ftueDirectionsBoostSmash, show);
    public void FTUE_BoostSmashSpecial(bool show) => BoostPrompt(ftueSpecialCrate, show);

    private void BoostPrompt(GameObject? prompt, bool show)
    {
        prompt?.SetActive(show);
        Panel(show);
        if (pauseButton != null) Kit.SetInteractable(pauseButton, !show);
        Popup();
    }

    public bool BoostSmashShowing => On(ftueDirectionsBoostSmash);
    public bool SpecialCrateShowing => On(ftueSpecialCrate);
    public bool BoostShowing => On(ftueBoost);

    public void FTUE_Boost(bool show)
    {
        ftueBoost?.SetActive(show);
        Panel(show);
        Popup();
    }

    public void FTUE_Jump(bool show)
    {
        if (show) jumpFTUEsShown++;
        ftueJump?.SetActive(show);
        Panel(show);
        if (!show && jumpFTUEsShown == 2) DelayedShowFTUE_MidAirLeftRight();
        if (jumpFTUEsShown == 1)
        {
            if (jumpCounter == 0) Session.Audio.PlayVO("DX/FTUE/Race1/Jump");
            jumpCounter++;
        }
        Popup();
    }

    public void DelayedShowFTUE_MidAirLeftRight() => midAirPromptAt = Time.time + timeBetweenJumpAndMidAirLeftRightFTUEs;

    public void FTUE_MidAirLeftRight(bool show)
    {
        if (show)
        {
            Panel(true);
            Time.timeScale = 0.05f;
            Session.Audio.PlayVO("DX/FTUE/Race1/MidAir");
            int lane = Car.currentPlayer?.nextNode?.lane ?? 2;
            if (lane == 3) ftueMidAirSwipeLeft?.SetActive(true);
            else if (lane == 1) ftueMidAirSwipeRight?.SetActive(true);
            else show = false;
        }
        if (!show)
        {
            ftueMidAirSwipeLeft?.SetActive(false);
            ftueMidAirSwipeRight?.SetActive(false);
            Panel(false);
            Time.timeScale = 1f;
            // Heading into the middle lane there is nothing to ask: the race must not stay in the tutorial mix.
            Session.Audio.MasterSnapshot();
            Session.Audio.PlaySfx("SFX/FTUE/Popup");
            return;
        }
        Popup();
    }

    public bool MidAirShowing => On(ftueMidAirSwipeLeft) || On(ftueMidAirSwipeRight);

    public void ShowDriftFTUE(bool newState)
    {
        if (ftueDriftObjectToResetScale != null) ftueDriftObjectToResetScale.localScale = System.Numerics.Vector3.One;
        ftueDrift?.SetActive(newState);
        Panel(newState);
        if (ftueDriftCount == 0) Session.Audio.PlayVO("DX/FTUE/Race2/DriftZone");
        ftueDriftCount++;
    }

    public bool IsDriftFTUEActive() => On(ftueDrift);

    // ---- The car's side ----

    /// <summary>
    /// Whether the player's gesture may act, closing the prompt it answers. On the first level the
    /// lane swipes wait for their prompts: the first asks for left only, the second for right only.
    /// </summary>
    public bool Admit(Car car, GestureTypes gesture)
    {
        bool first = LevelIndex == 0;
        switch (gesture)
        {
            case GestureTypes.SwipeLeft:
            case GestureTypes.SwipeRight:
                if (first && MidAirShowing && Time.timeScale < 0.1f) FTUE_MidAirLeftRight(false);
                if (!first) return true;
                bool left = gesture == GestureTypes.SwipeLeft;
                if (shownDirFTUE >= 4) return true;
                if ((shownDirFTUE == 1 && left) || (shownDirFTUE == 3 && !left))
                {
                    FTUE_LeftRight(false);
                    Resume();
                    return true;
                }
                return false;
            case GestureTypes.SwipeDown:
                if (On(ftueDirectionsDown) && Time.timeScale != 1f)
                {
                    FTUE_Down(false);
                    Resume();
                }
                return !first || shownDirFTUE >= 4;
            case GestureTypes.SwipeUp:
                if (On(ftueJump) && car.isJumping && !car.hasSuccessfullyTapped)
                {
                    FTUE_Jump(false);
                    Resume();
                }
                return true;
            default:
                return true;
        }
    }

    public bool HoldsLanes => LevelIndex == 0 && shownDirFTUE < 4;

    /// <summary>The player's car leaving a ramp: the jump prompt, twice a race on the first two levels.</summary>
    public void OnTakeOff(Car car)
    {
        if (car.isAI || LevelIndex > 1 || jumpFTUEsShown >= 2) return;
        if (Time.time - lastJumpPromptTime < TimeBetweenJumpPrompts) return;
        lastJumpPromptTime = Time.time;
        FTUE_Jump(true);
        Time.timeScale = 0f;
    }

    public void OnLanded(Car car)
    {
        if (car.isAI || !MidAirShowing || Time.timeScale >= 0.1f) return;
        FTUE_MidAirLeftRight(false);
    }

    /// <summary>The player's car entering a drift zone on the first three levels.</summary>
    public void OnDriftZoneEntered(Car car, float previousEntry)
    {
        if (car.isAI || LevelIndex > 2 || car.hasPassedFinishCheck) return;
        bool longGap = Time.time - previousEntry > DriftZoneGap && !car.failedDrift;
        Time.timeScale = longGap ? 0f : 0.1f;
        ShowDriftFTUE(true);
    }

    /// <summary>A correct drift tap, leaving the zone, or the finish: the drift prompt's answer.</summary>
    public void CloseDriftPrompt()
    {
        if (!IsDriftFTUEActive()) return;
        ShowDriftFTUE(false);
        Time.timeScale = 1f;
    }

    /// <summary>
    /// A press of the boost button. The boost prompts placed by the track are answered before the
    /// button's own gating: on the second level the button stays locked until its meter prompt, and
    /// a smash prompt shown earlier would otherwise hold the race for good.
    /// </summary>
    public void OnBoostPressed()
    {
        if (BoostSmashShowing) { FTUE_BoostSmash(false); Resume(); }
        else if (SpecialCrateShowing) { FTUE_BoostSmashSpecial(false); Resume(); }
    }

    /// <summary>A press of the ready button answers the meter prompt.</summary>
    public void OnReadyBoostPressed()
    {
        if (Time.timeScale != 1f && BoostShowing)
        {
            FTUE_Boost(false);
            Resume();
        }
    }

    /// <summary>The boost meter filling up the first time: freeze and show the button.</summary>
    public void OnBoostMeterFull()
    {
        Time.timeScale = 0f;
        FTUE_Boost(true);
    }

    public void OnFirstStar()
    {
        if (LevelIndex != 0) return;
        Time.timeScale = 0f;
        FTUE_OneStar(true);
    }
}
