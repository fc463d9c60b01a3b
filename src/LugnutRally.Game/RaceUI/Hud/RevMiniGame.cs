/*
 * Turns a held mouse button or touch into revs before the start, and draws them on a dial. While
 * the dial is active, each Update of RevMiniGame steps the RevNeedle with the hold, sets off the
 * car's rev animation and sound on a new press, then passes the position to
 * RevMinigameTacho.SetNeedle for the angle and glow. The dial follows the car by itself in
 * LateUpdate. Init shows it and posts the engine sounds; Cleanup hides it and disables the
 * stepping.
 */
using System.Numerics;
using LugnutRally.Engine.Core;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.RaceUI;

/// <summary>
/// The rev start: while the countdown runs the player holds the screen to rev; the tachometer
/// floats above the car and its needle shows the revs. Where it stands at "go" decides the start.
/// </summary>
public sealed class RevMiniGame : Behaviour
{
    public static RevMiniGame? instance;

    public readonly RevNeedle needle = new();
    public RevMinigameTacho? artContainer;
    public RaceSession? session;

    public bool isRevving => needle.isRevving;
    public float RevScore() => needle.RevScore();

    public static void ResetForTests() => instance = null;

    protected override void Awake()
    {
        instance = this;
        if (Global.CurrentLevelInfo.levelIndex == 0)
        {
            // On level index 0 the needle rests at 0.65, only 0.005 from its default target of
            // 0.655, until the first press.
            needle.ParkForTutorial();
            (session ?? RaceSession.Current)?.Audio.PlayVO("DX/FTUE/RevMini");
        }
    }

    protected override void OnDestroy()
    {
        // An instance whose Awake ran later has already taken the static, and must keep it.
        if (instance == this) instance = null;
    }

    public void Init()
    {
        if (artContainer != null) artContainer.gameObject.SetActive(true);
        var s = session ?? RaceSession.Current;
        var player = Car.currentPlayer;
        if (s != null && player != null)
        {
            s.Audio.PostOn("SFX/Engine/RevMini/AccelMeter", player.gameObject);
            s.Audio.PostOn("SFX/Engine/RevMini/CarStart", player.gameObject);
        }
    }

    public void Show(bool newState)
    {
        if (artContainer != null) artContainer.gameObject.SetActive(newState);
    }

    public void Cleanup()
    {
        if (artContainer != null) artContainer.gameObject.SetActive(false);
        enabled = false;
    }

    protected override void Update()
    {
        // A hidden dial, or one under a hidden parent, also freezes the needle: its position,
        // speed and isRevving keep their last values.
        if (artContainer == null || !artContainer.gameObject.activeInHierarchy) return;
        bool held = PrimaryPointerHeld();
        // True only on the frame a hold begins, so a long hold triggers the animation and sound
        // once.
        if (needle.Step(held, Time.deltaTime))
        {
            var player = Car.currentPlayer;
            if (player != null)
            {
                player.SetAnimSpeed(1f);
                player.SetAnimTrigger("Rev");
                (session ?? RaceSession.Current)?.Audio.PostOn("SFX/Engine/RevMini/Rev", player.gameObject);
            }
        }
        artContainer.SetNeedle(needle.currentPos);
    }

    private static bool PrimaryPointerHeld()
    {
        if (LugnutRally.Engine.Input.Input.GetMouseButton(0)) return true;
        int n = LugnutRally.Engine.Input.Input.touchCount;
        for (int i = 0; i < n; i++)
        {
            var p = LugnutRally.Engine.Input.Input.GetTouch(i).phase;
            // One finger still down is enough, so lifting one of two keeps the revs up.
            if (p != LugnutRally.Engine.Input.TouchPhase.Ended && p != LugnutRally.Engine.Input.TouchPhase.Canceled) return true;
        }
        return false;
    }
}

/// <summary>The rev gauge's dial: a needle over 260 degrees and a glow green in the band, red past it.</summary>
public sealed class RevMinigameTacho : Behaviour
{
    public Transform? needle;
    public float maxRotation = 260f;
    public Image? statusSprite;
    public UIRect? rect;
    /// <summary>Canvas units above the car's place on screen.</summary>
    public float extraHeight = 250f;
    /// <summary>
    /// The band's middle, 0.655, equals RevNeedle's default targetPos; change one without the other
    /// and green no longer centres on the best score.
    /// </summary>
    public float minGreenRPM = 0.59f, maxGreenRPM = 0.72f;
    public float resetAngle = 130f;
    public RevGlow glow;

    protected override void LateUpdate()
    {
        // Floats above the car wherever the pre-race camera has it on screen.
        var car = Car.currentPlayer;
        var cam = Camera.main;
        if (car == null || cam == null || rect == null || rect.transform.parent?.GetComponent<UIRect>() is not { } parent) return;
        var sp = cam.WorldToScreenPoint(car.transform.position);
        // With the car level with or behind the camera the projected point is meaningless, so the
        // dial stays put.
        if (sp.Z <= 0f) return;
        var local = parent.ScreenToLocalPoint(new Vector2(sp.X, sp.Y));
        // Height is capped at 300: a car at local Y 100 gives 300, not 350.
        var target = new Vector2(local.X, MathF.Min(local.Y + extraHeight, 300f));
        // Covers a fifth of the remaining gap per call: 100 units off becomes 80, then 64.
        rect.anchoredPosition = Vector2.Lerp(rect.anchoredPosition, target, 0.2f);
    }

    public void SetNeedle(float rpm)
    {
        // With the defaults, 0 revs gives 130 degrees, 0.5 gives 0 and 1 gives -130.
        if (needle != null) needle.localRotation = MathUtil.Euler(0f, 0f, resetAngle - maxRotation * rpm);
        glow = RevNeedle.Glow(rpm, minGreenRPM, maxGreenRPM);
        if (statusSprite == null) return;
        bool show = glow != RevGlow.Hidden;
        if (statusSprite.gameObject.activeSelf != show) statusSprite.gameObject.SetActive(show);
        if (show) statusSprite.color = Theme.Color(glow == RevGlow.Green ? ColorRole.Success : ColorRole.Danger, 0.85f);
    }
}
