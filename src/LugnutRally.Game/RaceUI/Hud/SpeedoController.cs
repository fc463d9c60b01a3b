using System.Numerics;
using LugnutRally.Engine.Core;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Race;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.RaceUI;

/// <summary>The speedometer: a needle that swings past the top when boosting and jitters at speed, and the speed in mph or km/h.</summary>
public sealed class SpeedoController : Behaviour
{
    public Transform? needleParent;
    public Text? txtSpeed;
    public Text? txtMeasureType;
    public float targetRotation;
    public float rotation;
    public float maxRotation = 180f;
    public float changeSpeed = 10f;
    public float needleShake = 5f;
    public float nSpeed;
    public float refreshTime = 0.2f;
    public float refreshTimer;
    /// <summary>The dial's angle at zero speed (the needle swings clockwise from it).</summary>
    public float zeroAngle = 90f;
    public Car? car;
    /// <summary>The race's physics step (60 a second): the number refreshes on it, not on frame time.</summary>
    public const float PhysicsStep = 1f / 60f;

    private int shownSpeed = int.MinValue;
    private CosmeticRandom shake = new(17);
    private bool english = true;

    protected override void Start()
    {
        if (Global.CurrentLevelInfo.gameMode != GameMode.Race)
        {
            gameObject.SetActive(false);
            return;
        }
        english = LocManager.Instance is not { } loc || loc.CurrentLanguage == Languages.English;
        if (txtMeasureType != null) Kit.SetRow(txtMeasureType, english ? TextRows.SpeedMph : TextRows.SpeedKmh, upperCase: true);
    }

    /// <summary>Where the needle aims for a normalised speed: past full swing when faster than top speed.</summary>
    public static float TargetRotation(float nSpeed, float maxRotation)
    {
        float r = maxRotation * Math.Clamp(nSpeed, 0f, 1f);
        if (nSpeed > 1f) r += maxRotation * Math.Clamp(nSpeed - 1f, 0f, 1f);
        return r;
    }

    /// <summary>World units per second as the unit label says: mph in English, km/h otherwise.</summary>
    public static int DisplaySpeed(float unitsPerSecond, bool english) =>
        english ? (int)(unitsPerSecond / 0.44704f) : (int)(unitsPerSecond * 18f / 5f);

    protected override void Update()
    {
        var c = car ?? Car.currentPlayer;
        if (c == null) return;
        Step(c.normalizedSpeed, c.currentSpeed, PhysicsStep);
    }

    public void Step(float normalized, float speed, float physicsStep)
    {
        nSpeed = normalized;
        targetRotation = TargetRotation(nSpeed, maxRotation);
        rotation = MathUtil.MoveTowards(rotation, targetRotation, changeSpeed);
        if (nSpeed > 0.25f) rotation = MathUtil.MoveTowards(rotation, rotation + shake.Range(-needleShake, needleShake), 1f);
        if (needleParent != null) needleParent.localRotation = MathUtil.Euler(0f, 0f, zeroAngle - rotation);
        if (txtSpeed == null) return;
        txtSpeed.color = Theme.Color(nSpeed >= 0.992f ? ColorRole.Secondary : ColorRole.Text);
        if (refreshTimer > refreshTime)
        {
            refreshTimer = 0f;
            int shown = DisplaySpeed(speed, english);
            if (shown != shownSpeed)
            {
                shownSpeed = shown;
                txtSpeed.text = NumberText.Get(shown);
            }
        }
        else refreshTimer += physicsStep;
    }
}
