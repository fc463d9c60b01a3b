/*
 * Puts the boss race's gear gauge on screen and turns taps into shift results. StartMinigame
 * begins a delay; Update counts it down, reveals the gauge, and from then on advances the
 * GearGauge each frame and paints the needle from its position and zone. Tap judges the position
 * left by the latest Advance and plays the matching popup and sound. Awake must run before the
 * gauge is used, because it replaces the default gauge with one built from the session's tuning.
 */
using LugnutRally.Engine.Core;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Race;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.RaceUI;

/// <summary>
/// The boss race's gear gauge on the race screen, with the two portraits and the race between
/// them. Taps are judged by <see cref="GearGauge"/>; a perfect shift counts for the car.
/// </summary>
public sealed class BossMinigame : Behaviour
{
    public static BossMinigame? instance;

    public GearGauge gauge = new();
    public bool hasStarted;
    public bool hasPassedInit;
    public GameObject? gaugeRoot;
    public Transform? needle;
    public Image? needleImage;
    public Image? pulse;
    public Image? playerArt, bossArt;
    public Text? playerName, bossName;
    public KitProgressBar? playerProgress, aiProgress;
    public HudPopup? perfectStatus, earlyStatus, lateStatus;
    /// <summary>
    /// Angles in degrees for needle positions 0 and 1; Update blends linearly between them.
    /// </summary>
    public float startAngle = 90f, endAngle = -90f;
    public GaugeZone zone;
    public RaceSession? session;
    /// <summary>Opens and closes the instruction prompt (the race screen owns it).</summary>
    public Action<bool>? showPrompt;

    /// <summary>
    /// Seconds left before the gauge appears. Negative means no delay is running, which is why it
    /// starts at -1 and not 0.
    /// </summary>
    private float startDelayLeft = -1f;

    public static void ResetForTests() => instance = null;

    private RaceSession? Session => session ?? RaceSession.Current;

    protected override void Awake()
    {
        instance = this;
        var t = Session?.Tuning ?? new RaceTuning();
        gauge = new GearGauge(t.bossModeNeedleUpSpeed, t.bossModeNeedleDownSpeed, t.needleSpeedIncreasePerTap, t.needleSpeedDecreasePerTap);
    }

    protected override void Start()
    {
        // Only the saga's first boss race teaches the gauge.
        int first = FirstBossLevel();
        // A later boss level marks the prompt as already shown, so Advance does not open it. A
        // negative first level leaves the lesson on.
        if (first >= 0 && Global.CurrentLevelInfo.levelIndex > first) gauge.hasShownFTUE = true;
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so a newer gauge that has taken over
        // is not lost.
        if (instance == this) instance = null;
    }

    public static int FirstBossLevel() => LevelsCSV.FirstBossLevel();

    public bool HasStarted() => hasStarted;

    public void StartMinigame()
    {
        gameObject.SetActive(true);
        // Once the gauge has appeared, a repeat call just makes the object active and leaves
        // needle and speed alone. A repeat during the delay starts the delay afresh.
        if (hasPassedInit) return;
        gaugeRoot?.SetActive(false);
        gauge.needleSpeed = gauge.upSpeed;
        startDelayLeft = (Session?.Tuning ?? new RaceTuning()).bossModeStartDelay;
    }

    protected override void Update()
    {
        // A delay of 0 still enters this block, and the gauge opens on the first frame with time
        // in it. The value is negative afterwards, so the opening steps run once per delay.
        if (startDelayLeft >= 0f)
        {
            startDelayLeft -= Time.deltaTime;
            if (startDelayLeft >= 0f) return;
            hasStarted = true;
            hasPassedInit = true;
            gaugeRoot?.SetActive(true);
        }
        if (!hasPassedInit) return;
        zone = gauge.Advance(Time.deltaTime, out bool openPrompt);
        if (openPrompt)
        {
            showPrompt?.Invoke(true);
            // Slows the needle too, since Advance is fed scaled time, while the pulse below runs
            // on unscaled time and keeps its beat.
            Time.timeScale = (Session?.Tuning ?? new RaceTuning()).bossFtueTimeScale;
        }
        var colour = Theme.Color(zone switch { GaugeZone.Perfect => ColorRole.Success, GaugeZone.Late => ColorRole.Danger, _ => ColorRole.Text });
        if (needleImage != null) needleImage.color = colour;
        // The pulse takes the needle's colour, with its alpha swinging between 0.10 and 0.60.
        if (pulse != null) pulse.color = new System.Numerics.Vector4(colour.X, colour.Y, colour.Z, 0.35f + 0.25f * MathF.Sin(Time.unscaledTime * 10f));
        // Straight from start to end: a half-turn sweep has no shortest way and must go over the top.
        if (needle != null) needle.localRotation = MathUtil.Euler(0f, 0f, startAngle + (endAngle - startAngle) * gauge.needlePos);
    }

    /// <summary>A tap of the player: true for a perfect shift.</summary>
    public bool Tap(float tolerance = 0f)
    {
        // Besides judging the tap, this sends the needle down and changes the speed of its next
        // rise, so call it once per tap.
        var result = gauge.Tap();
        var audio = Session?.Audio;
        switch (result)
        {
            case ShiftResult.Perfect:
                perfectStatus?.Restart();
                // The shift is credited to the current player's car; with no such car the popup,
                // sound and result are the same.
                Car.currentPlayer?.IncrementPerfectShifts();
                audio?.PlaySfx("SFX/UI/Boss/TapCorrect");
                return true;
            case ShiftResult.TooLate:
                lateStatus?.Restart();
                break;
            default:
                earlyStatus?.Restart();
                break;
        }
        audio?.PlaySfx("SFX/UI/Boss/TapMiss");
        return false;
    }

    public void SetPlayerArt(string charName) => SetArt(playerArt, playerName, charName);
    public void SetBossArt(string charName) => SetArt(bossArt, bossName, charName);

    /// <summary>
    /// Uses one key for both parts: appended to the portrait prefix it names the sprite, and
    /// NameRow maps it to the text. Either widget may be missing without affecting the other.
    /// </summary>
    private static void SetArt(Image? art, Text? name, string charName)
    {
        if (art != null) art.sprite = HudArt.PortraitPrefix + charName;
        if (name != null) Kit.SetRow(name, NameRow(charName), upperCase: true);
    }

    /// <summary>The text row of a character's name, from its car template's name.</summary>
    /// <summary>The name line shown for a template outside the ten characters.</summary>
    public const int UnknownCharacterRow = 58;

    /// <summary>
    /// Matches the whole name exactly, including case; null falls through to the unknown row as
    /// well.
    /// </summary>
    public static int NameRow(string? charName) => charName switch
    {
        "Character_Comet" => TextRows.CarNameComet,
        "Character_HarlanFalcon" => TextRows.CarNameFalcon,
        "Character_Zinnia" => TextRows.CarNameZinnia,
        "Character_Jivo" => TextRows.CarNameJivo,
        "Character_Gusto" => TextRows.CarNameGusto,
        "Character_Marlow" => TextRows.CarNameMarlow,
        "Character_Dorado" => TextRows.CarNameDorado,
        "Character_Odette" => TextRows.CarNameOdette,
        "Character_Bulwark" => TextRows.CarNameBulwark,
        "Character_Warden" => TextRows.CarNameWarden,
        _ => UnknownCharacterRow,
    };

    /// <summary>
    /// Progress is clamped to 0..1, so 1.2 shows as a full bar, and set without animation because
    /// it is a running position.
    /// </summary>
    public void UpdatePlayerProgress(float dist) => playerProgress?.SetValue(Math.Clamp(dist, 0f, 1f), animate: false);
    public void UpdateAIProgress(float dist) => aiProgress?.SetValue(Math.Clamp(dist, 0f, 1f), animate: false);
}
