using EngineInput = LugnutRally.Engine.Input.Input;
using System.Collections;
using System.Numerics;
using LugnutRally.Engine.Animation;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.GameState;

using LugnutRally.Game.Track;
using LugnutRally.Engine.Core;

namespace LugnutRally.Game.Race;

/// <summary>
/// Every car of the game: the player's, the rivals, traffic and the show car. This file holds
/// identity, set-up and the order of a car's frame; motion and speed are in Car.Motion.cs.
/// </summary>
public sealed partial class Car : Behaviour, ITrackLeader
{
    public static Car? currentPlayer;
    public static Car? playerInstance;

    // Identity and links
    public bool debug;
    public CarName carIdentifier;
    public int carIndex = -1;
    /// <summary>The character's voice name (the garage shows it).</summary>
    public string characterName = "";
    public bool isAI;
    public bool isObstacleCar;
    public bool inMenu;
    public IChaseCamera? chaseCam;
    /// <summary>What happens to the car that its camera shows; the camera listens, the car never drives it.</summary>
    public event Action<CarCameraEvent>? cameraEvent;
    public Transform? trans;
    public GameObject? aiHelper;
    public TouchGestures? input;
    private GestureTypes currentGesture;
    public CarWheel?[] wheels = new CarWheel?[4];
    private int wheelCount;
    public Animator? carAnimator;
    public MeshRenderer? carRenderer;
    public Material? carMat;

    // Driving state
    public CarState currentState = CarState.Idle;
    public float currentSpeed;
    /// <summary>Half the visible body's length, nose to tail; 0 when only the contact box is known.</summary>
    public float bodyHalfLength;
    public float normalizedSpeed;
    public float maxSpeed = 100f;
    public FloatCurve accelCurve = new((0f, 30f), (1f, 5f));
    public float additionalAccelUpgrade;
    public float boostPadAccel = 20f;
    public float aiDriftSpeedMultiplier = 1.1f;
    /// <summary>The node this car last passed (or changed lane onto).</summary>
    public Waypoint? previousNode
    {
        get => lastPassed;
        set
        {
            if (ReferenceEquals(value, lastPassed)) return;
            bool listed = onNodes.Contains(this);
            if (listed) LeaveNode();
            lastPassed = value;
            if (listed) JoinNode();
        }
    }
    private Waypoint? lastPassed;
    public Waypoint? nextNode;
    public float currentLerpPos;
    public int totalNodesCompleted;
    public int currentLap = 1;
    public float currentDist;
    public bool trackDistance = true;
    public float minMoveThreshold = 45f;
    public Vector3 oldPoint;
    public Quaternion oldRotation = Quaternion.Identity;
    public Vector3 groundPos;
    public float oldRoadHeight;
    public Vector3 upAxis = Vector3.UnitY;
    public Vector3 oldGroundNormal = Vector3.UnitY;
    public Vector3 zeroVector;
    public bool importantFrame = true;
    public bool groundClamp = true;
    public bool allowRotation = true;
    public bool smoothRotation = true;
    public float rotLerpValue = 0.95f;
    public LaneState laneState = LaneState.Default;
    public float lastLaneChangeTime;
    public float laneChangeCooldown = 0.3f;
    public bool isJumping;
    public float fallVelocity;
    public float jumpY;
    public float initialJumpVelocity;
    public float jumpSpeedMultiplier = 1f;
    public int jumpsCompleted;
    public bool hasPassedFinishCheck;
    public bool isFinished;
    public int currentPlacing;

    // Ground probing
    public Transform[] extentTransforms = [];
    public Vector3[] extentOffsets = [];
    public int clampIterations = 5;
    public int aiClampIterations = 2;
    public int groundLayer = 1 << 8;
    public RaycastHit avgGroundHit;
    public float[]? wheelHeights;
    public float minWheelTravel = 1.0f;
    public float maxWheelTravel = 0.3f;
    public float wheelDropSpeed = 10f;

    // Upgrades
    public bool useDebugValues;
    public int starLevel = 1;
    public int level_speed, level_accel, level_boost;
    public float abilityStat;
    public float boostPerSecond = 2.2f;
    public float boostMultiplier = 1f;

    // State kept for boost, drift, progress and finish (the speed cap reads it)
    public bool isBoosting;
    public bool boostPadActive;
    public bool isDrifting;
    public DriftState currentDriftState = DriftState.None;
    public int drift_successfulTaps;
    public bool hasSuccessfullyTapped;
    public float lastSmashSwipeTime = -1000f;
    public float smashTime = 1f;
    public bool hasFinishedObjective;
    public float currentTime;
    public float raceTime;

    // Engine sound and pre-race presentation
    public float engineLoad;
    public float engineRPM = 500f;
    public float rpmVelocity;
    public float lastEngineUpdate;
    public float timeBetweenEngineUpdates = 0.1f;
    public float engineSmoothTime = 0.2f;
    public string enginePrefabName = "Sound/EngineLightning";
    public string engineSound = "SFX/Engine";
    public Vector3 cinematicCamPos;
    public Quaternion cinematicCamRot = Quaternion.Identity;
    public float cinematicCamFOV = 50f;
    public bool finishedPreraceCam;
    public GameObject? headlightContainer;
    public Transform? garageLookatObject;

    private GameLogic? logic;
    private RaceSession? session;

    /// <summary>The race this car drives in; garage show cars have the idle one.</summary>
    public RaceSession Session
    {
        get => session ??= RaceSession.Current ?? RaceSession.Idle;
        internal set => session = value;
    }

    private RaceTuning Tuning => Session.Tuning;

    // Every car made and not yet destroyed, racing or traffic, parked ones too, filed by the node it last
    // passed: a look along a lane visits only the cars on the nodes it passes. Each file hangs on its node,
    // so a look or a car passing a node finds it without hashing; the file names its node, as a copied node
    // must not read the original's cars. The files in use are listed too, so a reset can take them all back.
    private static readonly List<NodeCars> carsOnNode = new(128);
    private static readonly Stack<NodeCars> spareNodeLists = new();
    private static readonly HashSet<Car> onNodes = new(128, ReferenceEqualityComparer.Instance);

    /// <summary>Every car made and not yet destroyed.</summary>
    internal static IReadOnlyCollection<Car> Live => onNodes;

    // Cars bunched on one node (a queue behind a crash) fit without a list growing mid-race.
    private const int NodeListRoom = 8;

    /// <summary>The live cars whose last passed node is <paramref name="n"/>, in no particular order.</summary>
    internal static List<Car>? CarsOn(Waypoint n) => FileOf(n);

    private void JoinNode()
    {
        if (lastPassed is not { } n) return;
        if (FileOf(n) is not { } cars)
        {
            cars = spareNodeLists.Count > 0 ? spareNodeLists.Pop() : new NodeCars(NodeListRoom);
            cars.node = n;
            cars.slot = carsOnNode.Count;
            carsOnNode.Add(cars);
            n.filedCars = cars;
        }
        cars.Add(this);
    }

    private void LeaveNode()
    {
        if (lastPassed is not { } n || FileOf(n) is not { } cars) return;
        // Found by reference, as the file was filled: a generic Remove pays for a comparer it does not need.
        int at = 0;
        while (at < cars.Count && !ReferenceEquals(cars[at], this)) at++;
        if (at < cars.Count) cars.RemoveAt(at);
        if (cars.Count > 0) return;
        int last = carsOnNode.Count - 1;
        var moved = carsOnNode[last];
        carsOnNode[cars.slot] = moved;
        moved.slot = cars.slot;
        carsOnNode.RemoveAt(last);
        Unfile(cars);
        spareNodeLists.Push(cars);
    }

    private static NodeCars? FileOf(Waypoint n) => n.filedCars is { } cars && ReferenceEquals(cars.node, n) ? cars : null;

    private static void Unfile(NodeCars cars)
    {
        if (cars.node is { } n && ReferenceEquals(n.filedCars, cars)) n.filedCars = null;
        cars.node = null;
        cars.slot = -1;
    }

    public static void ResetForTests()
    {
        foreach (var cars in carsOnNode) Unfile(cars);
        carsOnNode.Clear();
        spareNodeLists.Clear();
        onNodes.Clear();
        currentPlayer = null;
        playerInstance = null;
        TrackLeader.ResetForTests();
        ResetVehicleTable();
        castGroundRaysForAll = false;
    }

    // ---- read-only accessors ----
    public float CurrentSpeed => currentSpeed;
    public float CurrentSpeedNormalised => normalizedSpeed;
    public float CurrentProgress => currentLerpPos + totalNodesCompleted;
    public int CurrentLap => currentLap;
    public Waypoint? CurrentNode => previousNode;
    public int GetPlacing() => currentPlacing;
    public void SetPlacing(int placing) => currentPlacing = placing;
    public bool IsJumping => isJumping;
    public bool IsFinished => isFinished;
    public bool FinishedIntro => finishedPreraceCam;
    public int WheelCount => wheelCount;

    protected override void Awake()
    {
        const string cloneSuffix = " (Clone)";
        if (gameObject.name.EndsWith(cloneSuffix, StringComparison.Ordinal))
            gameObject.name = gameObject.name[..^cloneSuffix.Length];
        trans = transform;
        if (onNodes.Add(this))
        {
            // Room for this car's own node made now, while a car is being made: filing one mid-race never allocates.
            spareNodeLists.Push(new NodeCars(NodeListRoom));
            carsOnNode.EnsureCapacity(onNodes.Count);
            JoinNode();
        }
    }

    protected override void OnDestroy()
    {
        if (onNodes.Remove(this)) LeaveNode();
        if (currentPlayer == this) currentPlayer = null;
        if (ReferenceEquals(TrackLeader.current, this)) TrackLeader.current = null;
        if (playerInstance == this) playerInstance = null;
    }

    protected override void Start()
    {
        logic = Session.Logic;
        if (logic == null)
        {
            inMenu = true;
            if (garageLookatObject != null) InputHandler.instance?.AddLookatTarget(garageLookatObject);
            StartCoroutine(GarageIdle());
        }
        if (!isAI && !isObstacleCar) LoadCarLevels();
        if (inMenu) return;

        // A traffic car laid again keeps its arrays.
        if (extentOffsets.Length != extentTransforms.Length) extentOffsets = new Vector3[extentTransforms.Length];
        for (int i = 0; i < extentTransforms.Length; i++) extentOffsets[i] = extentTransforms[i].localPosition;

        if (!isObstacleCar)
        {
            var master = WaypointMaster.instance ?? throw new InvalidOperationException("The race scene has no lane graph");
            previousNode = master.GetStartNode();
            // Cars behind the start row begin a node (or two) behind in progress.
            if (!previousNode.startNode) totalNodesCompleted = -WaypointMaster.RowsBehindStart(previousNode);
            nextNode = previousNode.nodeForward;
            currentPlacing = logic!.tempPlacing++;
        }
        else if (!PlaceTraffic()) return;

        headlightContainer?.SetActive(false);
        if (previousNode != null)
        {
            transform.position = previousNode.RealPosition();
            if (nextNode != null) transform.rotation = MathUtil.LookRotation(nextNode.RealPosition() - previousNode.RealPosition(), Vector3.UnitY);
        }
        oldPoint = transform.position;
        oldRotation = transform.rotation;
        oldRoadHeight = oldPoint.Y;
        jumpY = oldPoint.Y;
        carMat = carRenderer?.material;
        LoadBoostEffects();

        // A traffic car laid again still has its helper.
        if (aiHelper == null && Resources.Load<GameObject>(AiHelperPath) is { } helper) aiHelper = EngineObject.Instantiate(helper, transform);
        if (aiHelper != null)
        {
            aiHelper.transform.localPosition = new Vector3(0f, 0.5f, -4.75f);
            aiHelper.transform.localRotation = Quaternion.Identity;
        }

        if (!isObstacleCar)
        {
            var mode = Global.CurrentLevelInfo.gameMode;
            if (mode == GameMode.Race)
            {
                SetAnimTrigger("Rollup");
                SetAnimSpeed(1f + ((float)GameLogic.random.NextDouble() * 0.3f - 0.2f));
            }
            else if (mode == GameMode.BossRace)
            {
                SetAnimTrigger(isAI ? "BossBattleStart(Boss)" : "BossBattleStart(Player)");
                Session.Audio.PlaySfx("DX/PreRaceIntro/Boss");
            }
        }
        TakePreRacePowerUps();
        Global.hasStartingBoost = false;
        if (isObstacleCar) SetAI(true);
        // The race tutorial switches distance on when its objective prompt closes; without it the
        // first level would never count its distance and could not be finished.
        if (Global.CurrentLevelInfo.levelIndex == 0 && Session.Hud.TutorialRuns) trackDistance = false;
    }

    /// <summary>Makes this car a rival (true) or the player (false).</summary>
    public void SetAI(bool state)
    {
        isAI = state;
        if (state)
        {
            if (GetComponent<CarAI>() == null) gameObject.AddComponent<CarAI>().car = this;
            return;
        }
        playerInstance = this;
        input = gameObject.AddComponent<TouchGestures>();
        CreateChaseCamera();
        Session.Hud.SetOwner(this);
        StartCoroutine(PreRaceCamera());
        currentPlayer = this;
        TrackLeader.current = this;
        Session.Logic?.StartCoroutine(Session.Logic.StartCountdown(this));
    }

    public void StartEngineSound()
    {
        if (isAI && !string.IsNullOrEmpty(enginePrefabName) && currentPlayer != null)
            Session.Audio.SetParameter(currentPlayer.gameObject, "SFX/Engine/RevMini/AccelMeter", "RPM", 500f);
    }

    public void SetAnimTrigger(string trigger) => carAnimator?.SetTrigger(trigger);

    public void SetAnimSpeed(float speed)
    {
        if (carAnimator != null) carAnimator.speed = speed;
    }

    public void AddWheel(CarWheel newWheel)
    {
        if (wheelCount >= wheels.Length) return;
        for (int i = 0; i < wheelCount; i++)
            if (wheels[i] == newWheel) return;
        wheels[wheelCount++] = newWheel;
    }

    public void ForceFidget() => SetAnimTrigger("Fidget02");

    public void EnableHeadlights(bool newState)
    {
        Session.Audio.PlaySfx(newState ? "SFX/HeadlightsOn" : "SFX/HeadlightsOff");
        headlightContainer?.SetActive(newState);
    }

    public void ForceSpeed(float multiplier) => currentSpeed = MaxSpeed() * multiplier;
    public void ChangeVehicleSpeed(float multiplier) => currentSpeed *= multiplier;

    protected override void Update()
    {
        if (inMenu) return;
        var gl = logic;
        if (gl == null) return;
        bool ready = gl.isReady;
        if (ready && currentState == CarState.Idle) RaceStartStep(gl);
        if (!ready && currentState == CarState.Driving) return;

        currentGesture = !isAI && input != null && !hasPassedFinishCheck ? input.UpdateGestures() : GestureTypes.None;
        if (laneState != LaneState.Default && Time.time > lastLaneChangeTime + laneChangeCooldown) laneState = LaneState.Default;
        UpdateBoostTimers();
        UpdateBoostBar();
        UpdateDistanceDisplay();
        DrainBoost();
        UpdateDrift();
        UpdateAudio();

        if (currentState == CarState.Driving)
        {
            HandleGesture();
            if (!isFinished) currentTime += Time.deltaTime;
            UpdateCarPosition();
            UpdateEngine();
        }
        else UpdateCarPosition();
        UpdateRaceClock();
    }

    private void RaceStartStep(GameLogic gl)
    {
        var level = Global.CurrentLevelInfo;
        if (isAI && !isObstacleCar)
        {
            if (level.gameMode != GameMode.BossRace) AddBoostPadTime(Tuning.minigameRewardRaceMode);
            else if (Session.Boss is { bossGetsMinigameBoost: true } boss) AddBoostPadTime(boss.minigameBoostRewardTime);
        }

        if (!isAI)
        {
            ShowMagnet();
            SetCameraTrigger(level.gameMode == GameMode.BossRace ? "Dragrace" : "FinishMinigame");
            if (level.gameMode == GameMode.BossRace) Session.Hud.ShowBossMiniGame();
            float score = Session.Hud.RevScore;
            string? outcome = null;
            if (score < Global.revGameTolerance)
            {
                float f = carIdentifier == CarName.Jivo ? abilityStat : 1f;
                if (carIdentifier == CarName.Jivo) AbilityPopup();
                AddBoostPadTime(f * (level.gameMode == GameMode.BossRace ? Tuning.minigameRewardBossMode : Tuning.minigameRewardRaceMode));
                SetAnimTrigger("DriveDefault");
                outcome = "SFX/Engine/RevMini/Success";
            }
            else
            {
                SetAnimTrigger("Burnout");
            }
            if (outcome != null)
            {
                Session.Audio.SetParameter(gameObject, "SFX/Engine/RevMini/AccelMeter", "RPM", 500f);
                Session.Audio.StopSfx("SFX/Engine/RevMini/AccelMeter");
                Session.Audio.PlaySfx(outcome);
                Session.Audio.PostOn("SFX/Engine/Lightning", gameObject);
                Session.Audio.PostOn("startRaceTest", gameObject);
            }
        }

        currentState = CarState.Driving;
        SetAnimSpeed(1f);
        if (isAI) SetAnimTrigger("DriveDefault");

        raceTime = level.finalRaceTime;
        if (level.difficulty != 0.5f)
        {
            raceTime = (int)(((level.difficulty - 0.5f) * -0.5f + 1f) * level.finalRaceTime);
            // Said once, by the racers: traffic starts on every laying frame and must not build the line.
            if (!isObstacleCar) Log.Info("Difficulty change of race time to " + level.finalRaceTime);
        }
    }

    private IEnumerator PreRaceCamera()
    {
        SetChaseCameraVisible(false);
        bool boss = Global.CurrentLevelInfo.gameMode == GameMode.BossRace;
        var template = Resources.Load<GameObject>(boss ? "PreRace_BossIntroCam" : "PreRace_CamAnim1");
        GameObject? intro = null;
        if (template != null)
        {
            var bodyNode = carAnimator != null ? carAnimator.transform : transform;
            intro = EngineObject.Instantiate(template, bodyNode);
            intro.SetActive(true);
            intro.transform.localPosition = Vector3.Zero;
            intro.transform.localRotation = Quaternion.Identity;
            intro.transform.localScale = Vector3.One;
            float worldScale = intro.transform.lossyScale.Length();
            if (worldScale > 0f) intro.transform.localScale = Vector3.One * (60f / worldScale);
        }
        float start = Time.time;
        float wait = boss ? 5.25f : 3.95f;
        while (Time.time - start < wait)
        {
            var gl = Session.Logic;
            if (EngineInput.primaryPointerPressed && gl != null && Time.time - gl.levelLoadTime > 0.1f)
            {
                Session.Audio.StopSfx(gl.introMusic);
                Session.Audio.PlaySfx(gl.introMusicTail);
                SetAllCarsAnimSpeed(1000f);
                // The shot jumps to its last frame: the race camera blends out of that one, and a
                // mid-shot frame would swing it round the car at "go".
                intro?.GetComponent<ISkippableShot>()?.SkipToEnd();
                break;
            }
            yield return null;
        }
        yield return null;
        finishedPreraceCam = true;
        SetChaseCameraVisible(true);
        var introCam = intro?.GetComponentInChildren<Camera>(true);
        if (introCam != null)
        {
            cinematicCamPos = introCam.transform.position;
            cinematicCamRot = introCam.transform.rotation;
            cinematicCamFOV = introCam.fieldOfView;
        }
        yield return null;
        SetAllCarsAnimSpeed(1f);
        SetAnimTrigger("IdleRevving");
        if (intro != null) EngineObject.Destroy(intro);
    }

    private void SetAllCarsAnimSpeed(float speed)
    {
        var cars = Session.Logic?.currentCars;
        if (cars == null) return;
        foreach (var c in cars) c?.SetAnimSpeed(speed);
    }

    private IEnumerator GarageIdle()
    {
        SetAnimTrigger("GarageIdle");
        while (true)
        {
            yield return new WaitForSeconds(6f + (float)GameLogic.random.NextDouble() * 4.5f);
            SetAnimTrigger(GameLogic.random.Next(2) == 0 ? "Fidget01" : "Fidget02");
        }
    }
}

/// <summary>The cars filed under one node, and which node that is.</summary>
internal sealed class NodeCars(int room) : List<Car>(room)
{
    public Waypoint? node;
    /// <summary>Where the file stands in the list of files in use.</summary>
    public int slot = -1;
}
