/*
 * Runs the boost control of the race screen on top of a BoostMeter, which holds the fill and the
 * ready flag. Each Update handles a key press first, then steps the meter, then copies its state
 * to the images, the glow and the button's scale. BecameReady runs on the frame the meter turns
 * ready; Clicked, reached from the key here or from outside, asks the player's car to boost and
 * starts the drain. The level index decides whether the button appears and whether its first-time
 * lesson is still due.
 */
using System.Numerics;
using LugnutRally.Engine.Core;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;
using LugnutRally.Game.Ui;
using EngineInput = LugnutRally.Engine.Input.Input;
using LugnutRally.Engine.Input;

namespace LugnutRally.Game.RaceUI;

/// <summary>
/// The boost button: a round meter the boost bar fills; full, it glows "ready" and a press (or B,
/// or the pad's west button) fires the boost.
/// </summary>
public sealed class BoostButton : Behaviour
{
    public readonly BoostMeter meter = new();
    public Image? fillDisplay;
    public Transform? fxRotTrans;
    public GameObject? fxSparkles;
    public GameObject? readyGlow;
    public Text? readyText;
    public Transform? face;
    public bool shownFTUE;
    public RaceSession? session;
    /// <summary>What the button shows: "Ready" when full, "Pressed" just after firing.</summary>
    public string state = "";
    /// <summary>
    /// Starts far enough in the past that the pressed dip in Update does not play at time zero.
    /// </summary>
    private float pressedAt = -10f;

    public bool isReady => meter.isReady;
    public float targetFill { get => meter.targetFill; set => meter.targetFill = value; }

    private RaceSession? Session => session ?? RaceSession.Current;

    protected override void Start()
    {
        var level = Global.CurrentLevelInfo;
        if (level.gameMode == GameMode.BossRace || level.levelIndex == 0) gameObject.SetActive(false);
        // Level 1 ignores the saved flag, so the lesson runs there each time; from level 2 on, a
        // saved 1 skips it.
        if (level.levelIndex >= 2 && SettingsKeys.shownBoostFTUE.Get() == 1) shownFTUE = true;
    }

    public void SetBoostValue(float value) => meter.targetFill = value;

    protected override void Update()
    {
        // The key first, so a press shows on the button in the frame it fires, as a tap does.
        if (EngineInput.GetButtonDown(VirtualButton.Boost)) Clicked();
        var car = Car.currentPlayer;
        // Holds readiness back while a boost, pad or jump is under way. A full target is kept, so
        // the meter turns ready on the first later frame that allows it.
        bool canBeReady = car != null && !car.boostPadActive && !car.isBoosting && !car.isJumping;
        if (meter.Step(canBeReady, out bool emptied)) BecameReady();
        if (emptied) Session?.Audio.PlaySfx("SFX/Race/BoostMeter_End");
        if (fillDisplay != null) fillDisplay.fillAmount = meter.fill;
        // The spinner follows the rim of the meter: a fill of 0.25 gives -90 degrees.
        if (fxRotTrans != null) fxRotTrans.localRotation = MathUtil.Euler(0f, 0f, -360f * meter.fill);
        if (fxSparkles != null && fxSparkles.activeSelf != meter.Sparkles) fxSparkles.SetActive(meter.Sparkles);
        if (readyGlow != null && readyGlow.activeSelf != meter.isReady) readyGlow.SetActive(meter.isReady);
        // A ready button breathes; a pressed one dips.
        if (face != null)
        {
            float since = Time.unscaledTime - pressedAt;
            // The dip starts at 0.88 and reaches 0.88 + 0.6 * 0.2 = 1 at 0.2 seconds, so it joins
            // the resting size without a jump. Unscaled time keeps this going when the race is
            // slowed.
            float s = since < 0.2f ? 0.88f + 0.6f * since : meter.isReady ? 1f + 0.06f * MathF.Sin(Time.unscaledTime * 8f) : 1f;
            face.localScale = new Vector3(s, s, 1f);
        }
    }

    private void BecameReady()
    {
        state = "Ready";
        var level = Global.CurrentLevelInfo;
        var audio = Session?.Audio;
        if (!shownFTUE && level.levelIndex != 0)
        {
            shownFTUE = true;
            // Level 1 leaves the setting unsaved, so a later level can still give the lesson once
            // more.
            if (level.levelIndex != 1) SettingsKeys.shownBoostFTUE.Set(1);
            Tutorial.RaceTutorial.instance?.OnBoostMeterFull();
            if (level.levelIndex == 1) audio?.PlayVO("DX/FTUE/Race2/CollectBoost");
            audio?.PlaySfx("SFX/UI/Race/BoostMeter_Full");
        }
        audio?.PlaySfx("SFX/UI/Race/BoostMeter_Full");
    }

    public void Clicked()
    {
        var level = Global.CurrentLevelInfo;
        var tutorial = Tutorial.RaceTutorial.instance;
        tutorial?.OnBoostPressed();
        // In level 1 presses do nothing until BecameReady has set shownFTUE, that is, until the
        // meter has filled once.
        if (level.levelIndex == 1 && !shownFTUE) return;
        if (!meter.isReady) return;
        tutorial?.OnReadyBoostPressed();
        var car = Car.currentPlayer;
        if (car == null) return;
        if (car.ButtonTriggerBoost())
        {
            // Taking a frame's time off the target brings it below 1, so the next Step does not
            // turn the meter ready again at once: 1 becomes about 0.983 at 60 frames a second.
            meter.Fired(Time.deltaTime);
            state = "Pressed";
            pressedAt = Time.unscaledTime;
        }
        if (car.isDrifting) car.input?.ResetGestures();
        Session?.Audio.PlaySfx("SFX/Race/BoostButton");
        meter.boostEndCount++;
    }
}
