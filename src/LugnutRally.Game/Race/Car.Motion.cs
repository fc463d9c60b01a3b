using EngineInput = LugnutRally.Engine.Input.Input;
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.Progress;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Game.Track;
using LugnutRally.Engine.Core;

namespace LugnutRally.Game.Race;

/// <summary>One car's upgrade curve: 3 star levels × 6 steps per stat, indexed (star − 1) × 6 + step.</summary>
public interface ICarUpgradeCurve
{
    int Speed(int starLevel, int upgradeLevel);
    float Accel(int starLevel, int upgradeLevel);
    float Boost(int starLevel, int upgradeLevel);
}

public sealed partial class Car
{
    /// <summary>The vehicle table's row for a car index; null when the table has no such row.</summary>
    public static Func<int, ICarUpgradeCurve?> VehicleTable = DesignTableRow;

    public static void ResetVehicleTable() => VehicleTable = DesignTableRow;

    private static ICarUpgradeCurve? DesignTableRow(int carIndex)
    {
        LevelsCSV.ReadVehicles();
        var rows = LevelsCSV.vehicleList;
        return rows != null && carIndex >= 0 && carIndex < rows.Count ? new DesignCurve(rows[carIndex]) : null;
    }

    private sealed class DesignCurve(CarLevels levels) : ICarUpgradeCurve
    {
        public int Speed(int starLevel, int upgradeLevel) => levels.Speed(starLevel, upgradeLevel);
        public float Accel(int starLevel, int upgradeLevel) => levels.Accel(starLevel, upgradeLevel);
        public float Boost(int starLevel, int upgradeLevel) => levels.Boost(starLevel, upgradeLevel);
    }

    public static int UpgradeIndex(int starLevel, int upgradeLevel) => (starLevel - 1) * 6 + upgradeLevel;

    public float lastTapTime;
    public int jumpBoostsCompleted;

    // Traffic-car measurements against the player
    public float playersDistanceToEndNode;
    public float playerETAAtEndNode;
    public float distanceToEndNode;

    public void UpdateCarPosition()
    {
        var prev = previousNode;
        if (prev == null || nextNode == null) return;
        bool visible = carRenderer != null && carRenderer.isVisible;
        if (visible) importantFrame = true;

        var target = prev.NextSplinePos(oldPoint, currentLerpPos, minMoveThreshold);
        if (currentLerpPos > 1f && nextNode.nodeForward != null)
        {
            currentLerpPos -= 1f;
            SetNextWaypoint(nextNode.nodeForward);
            prev = previousNode!;
            target = prev.NextSplinePos(oldPoint, currentLerpPos, minMoveThreshold);
        }
        var targetPos = target.position;
        currentLerpPos = target.lerpValue;

        float dt = Time.deltaTime;
        float step = currentSpeed * dt * Global.globalSpeedMultiplier;
        var newPos = MathUtil.MoveTowards(oldPoint, targetPos, step);
        if (trackDistance) currentDist += step;
        groundPos = newPos;
        var tr = transform;
        var next = nextNode!;
        bool clamped = groundClamp && !next.midAirNode;
        // Placed first: the ground probes start from the car's new place (nothing else reads it before the
        // car is placed for good below).
        if (clamped && visible) tr.position = newPos;

        float height = groundPos.Y;
        // The next node's curve at the car's place, asked at most once a frame: the jump's ramp height and
        // the look point are the same point.
        Vector3 nextPoint = default;
        bool haveNextPoint = false;
        if (clamped)
        {
            if (visible || isJumping)
            {
                // Unseen, a car does not probe; but a jump it started must still take off and land, on its lane's curve.
                if (visible) upAxis = AverageGroundVector();
                if (!isJumping) height = groundPos.Y;
                else if (fallVelocity == 0f)
                {
                    if (groundPos.Y < oldRoadHeight)
                    {
                        // The road has started to fall away: take off.
                        fallVelocity = boostPadActive || isBoosting ? initialJumpVelocity : normalizedSpeed * 0.2f;
                        if (!isAI && (boostPadActive || isBoosting)) CameraCue(CarCameraCue.Jumped);
                        jumpY = oldRoadHeight;
                        initialJumpVelocity = 0f;
                        height = oldRoadHeight;
                        engineLoad = 0f;
                    }
                    else
                    {
                        height = groundPos.Y;
                        nextPoint = next.SplinePositionAtPoint(currentLerpPos);
                        haveNextPoint = true;
                        jumpY = nextPoint.Y;
                    }
                }
                else
                {
                    float scale = Time.timeScale;
                    if (scale > 0f)
                    {
                        fallVelocity -= dt * (Tuning.gravity);
                        jumpY += fallVelocity * scale;
                        if (groundPos.Y > jumpY) Land();
                    }
                    height = jumpY;
                }
            }
            else height = isJumping ? jumpY : groundPos.Y;
        }
        var placed = new Vector3(groundPos.X, height, groundPos.Z);

        Quaternion turn = default;
        bool turned = false;
        if (allowRotation && importantFrame)
        {
            var look = haveNextPoint ? nextPoint : next.SplinePositionAtPoint(currentLerpPos);
            if (isJumping) look.Y = jumpY;
            var dir = look - placed;
            if (dir.LengthSquared() > 1e-8f)
            {
                turn = MathUtil.LookRotation(dir, upAxis);
                turned = true;
            }
        }
        bool smooth = smoothRotation && currentState != CarState.Idle && visible;
        if (tr.parent == null)
        {
            // A root transform's rotation is the normalised local one it was given: the turn and its smoothing
            // are worked out here and the car is placed once, not moved and re-read three times.
            if (smooth)
            {
                turn = Quaternion.Slerp(oldRotation, turned ? Quaternion.Normalize(turn) : tr.localRotation, rotLerpValue);
                turned = true;
            }
            if (turned)
            {
                tr.SetLocalPositionAndRotation(placed, turn);
                oldRotation = Quaternion.Normalize(turn);
            }
            else
            {
                tr.localPosition = placed;
                oldRotation = tr.localRotation;
            }
        }
        else
        {
            // Under a node (traffic) the rotation is kept relative to the node's: what reading it back gives is
            // worked out as the transform composes it, so the car is placed once and its matrix is not rebuilt
            // just to be read.
            var nodeRotation = tr.parent.rotation;
            if (smooth)
            {
                turn = Quaternion.Slerp(oldRotation, turned ? Placed(nodeRotation, turn) : Quaternion.Normalize(nodeRotation * tr.localRotation), rotLerpValue);
                turned = true;
            }
            if (turned)
            {
                tr.SetPositionAndRotation(placed, turn);
                oldRotation = Placed(nodeRotation, turn);
            }
            else
            {
                tr.position = placed;
                oldRotation = Quaternion.Normalize(nodeRotation * tr.localRotation);
            }
        }

        oldPoint = newPos;
        oldRoadHeight = groundPos.Y;
        importantFrame = !importantFrame;
    }

    // A world rotation given to a transform under a parent turned by nodeRotation, as it reads back.
    private static Quaternion Placed(Quaternion nodeRotation, Quaternion world) => Quaternion.Normalize(nodeRotation * Quaternion.Normalize(Quaternion.Inverse(nodeRotation) * world));

    private void Land()
    {
        isJumping = false;
        hasSuccessfullyTapped = false;
        if (!isAI) ShakeCamera(2);
        if (!isFinished) SetAnimTrigger("Landing");
        jumpY = groundPos.Y;
        if (!isAI) TutorialGate.Current?.OnLanded(this);
    }

    public void SetNextWaypoint(Waypoint newNode)
    {
        var passed = nextNode;
        previousNode = passed;
        nextNode = newNode;
        if (passed != null)
        {
            if (isObstacleCar) transform.SetParent(passed.transform, true);
            else passed.SetUsed(true);
            if (passed.startNode) currentLap++;
        }
        totalNodesCompleted++;
    }

    public void GenWheelHeights()
    {
        wheelHeights = new float[extentTransforms.Length];
        probeHits = new RaycastHit[extentTransforms.Length];
        probeRoads = new RoadSurface?[extentTransforms.Length];
        probeRows = new int[extentTransforms.Length];
        Array.Fill(probeRows, -1);
    }

    /// <summary>Rivals farther than this from the player (metres) cast only their ground probe.</summary>
    public const float FarProbeDistance = 40f;

    /// <summary>A wheel marker is moved only when its place on the car changes by more than this (metres).</summary>
    private const float MarkerSlack = 1e-4f;

    // Each probe's last hit: the road under a wheel is usually the same triangle as a frame ago.
    private RaycastHit[] probeHits = [];
    // The road each probe last landed on and its row there: next frame's probe asks that road first.
    private RoadSurface?[] probeRoads = [];
    private int[] probeRows = [];

    /// <summary>Every probe casts against all the road meshes, without asking the road it is on first (to compare the two).</summary>
    public bool castGroundRays;

    /// <summary><see cref="castGroundRays"/> for every car, those placed later in the race included.</summary>
    public static bool castGroundRaysForAll;

    private bool ProbeGround(int j, Vector3 origin, Vector3 down, Vector3 anchor, out RaycastHit hit)
    {
        var road = probeRoads[j];
        if (!castGroundRays && !castGroundRaysForAll && road != null && !road.IsDestroyed &&
            road.Raycast(origin, down, anchor, ProbeLength, groundLayer, ref probeRows[j], out hit)) return true;
        // Off the end of that road (onto the next kit), over a gap, or the first probe: ask every road.
        if (!Physics.Raycast(origin, down, out hit, ProbeLength, groundLayer, in probeHits[j])) return false;
        if (road == null || road.IsDestroyed || !ReferenceEquals(hit.collider, road.road))
            road = probeRoads[j] = hit.collider.GetComponent<RoadSurface>();
        probeRows[j] = road?.RowOf(hit.triangleIndex) ?? -1;
        return true;
    }

    private const float ProbeLength = 100f;

    /// <summary>
    /// A traffic car never leaves its lane or the road: the row under it gives its height and slope, read off
    /// the road's corners; a ray is cast only to find the next road (or with <see cref="castGroundRays"/>).
    /// </summary>
    private bool RideRoad(Vector3 origin, Vector3 down, Vector3 at, out RaycastHit hit)
    {
        var road = probeRoads[0];
        if (!castGroundRays && !castGroundRaysForAll && road != null && !road.IsDestroyed &&
            road.SurfaceAt(at, ref probeRows[0], out var point, out var normal))
        {
            // The last cast's triangle stays the hint for the next one.
            hit = new RaycastHit { point = point, normal = normal, distance = Vector3.Distance(origin, point), collider = road.road!, triangleIndex = probeHits[0].triangleIndex };
            return true;
        }
        return ProbeGround(0, origin, down, at, out hit);
    }

    public Vector3 AverageGroundVector()
    {
        int probes = isObstacleCar ? 1 : isAI ? aiClampIterations : clampIterations;
        // A rival far from the player (and so from the camera) is seen too small for its wheels to show:
        // the ground probe alone places it.
        if (isAI && probes > 1 && currentPlayer is { } player && player != this &&
            Vector3.DistanceSquared(player.transform.position, transform.position) > FarProbeDistance * FarProbeDistance) probes = 1;
        if (probes > extentTransforms.Length) probes = extentTransforms.Length;
        if (wheelHeights == null || wheelHeights.Length != extentTransforms.Length || probeHits.Length != extentTransforms.Length || probeRoads.Length != extentTransforms.Length) GenWheelHeights();
        var heights = wheelHeights!;
        var lastHits = probeHits;

        var down = isJumping ? -upAxis : -transform.up;
        var up = -down;
        float dt = Time.deltaTime;
        bool settling = logic != null && Time.time - logic.levelLoadTime < 1f;
        Vector3 sum = default;
        int hits = 0;
        // The anchors hang off the car: their places come from the car's matrix, built once this frame,
        // rather than from a matrix of their own per anchor, which nothing else needs this frame.
        var carTransform = transform;
        var carMatrix = carTransform.localToWorldMatrix;
        for (int j = 0; j < probes; j++)
        {
            var marker = extentTransforms[j];
            var anchor = marker.parent ?? marker;
            var at = AnchorPoint(anchor, carTransform, in carMatrix);
            var origin = at + up * 10f;
            if (!(isObstacleCar ? RideRoad(origin, down, at, out var hit) : ProbeGround(j, origin, down, at, out hit))) continue;
            lastHits[j] = hit;
            avgGroundHit = hit;
            sum += hit.normal;
            hits++;
            if (j == 0)
            {
                groundPos = hit.point;
                continue;
            }
            float c = hit.distance - 10f;
            if (c < minWheelTravel) c = minWheelTravel;
            else if (c > maxWheelTravel) c = maxWheelTravel;
            float h = heights[j];
            h = c < h ? c : h + wheelDropSpeed * dt;
            if (settling) h = c;
            if (h > c) h = c;
            heights[j] = h;
            // Rolling on even road the wheel keeps its place on the car: leave the marker (and the
            // transforms under it) untouched then, instead of re-placing it every frame.
            var world = hit.point + up * h;
            var local = marker.parent == null ? world : MarkerLocal(marker.parent, carTransform, world);
            if (Vector3.DistanceSquared(local, marker.localPosition) > MarkerSlack * MarkerSlack) marker.localPosition = local;
        }
        if (logic != null && logic.isReady)
            for (int i = 0; i < wheelCount; i++) wheels[i]?.Spin(currentSpeed, dt);
        if (hits == 0) return oldGroundNormal;
        var mean = Vector3.Normalize(sum / hits);
        if (isJumping) mean = Vector3.Normalize(Vector3.Lerp(mean, Vector3.UnitY, 0.5f));
        oldGroundNormal = mean;
        return mean;
    }

    /// <summary>Where an anchor is in the world: its offset carried by its parent's matrix (the car's, already built).</summary>
    internal static Vector3 AnchorPoint(Transform anchor, Transform car, in Matrix4x4 carMatrix)
    {
        var above = anchor.parent;
        if (above == null) return anchor.position;
        return Vector3.Transform(anchor.localPosition, ReferenceEquals(above, car) ? carMatrix : above.localToWorldMatrix);
    }

    /// <summary>
    /// A world point in an anchor's space. An anchor fixed under the car (no turn, no scale of its own) is the
    /// car's space moved by its offset: one inverse per car a frame serves every wheel, not one per anchor.
    /// </summary>
    internal static Vector3 MarkerLocal(Transform anchor, Transform car, Vector3 world)
    {
        if (!ReferenceEquals(anchor.parent, car) || anchor.localRotation != Quaternion.Identity || anchor.localScale != Vector3.One)
            return Vector3.Transform(world, anchor.worldToLocalMatrix);
        return Vector3.Transform(world, car.worldToLocalMatrix) - anchor.localPosition;
    }

    /// <summary>Moves onto a neighbouring lane at the same curve parameter. False when the change is refused.</summary>
    public bool ChangeLane(Waypoint newNode, Direction newDir) => ChangeLane(newNode, newDir, false);

    public bool ChangeLane(Waypoint newNode, Direction newDir, bool useKnockAnim) => ChangeLane(newNode, newDir, useKnockAnim, false);

    /// <param name="bounce">A bounce off another car, which no cooldown may refuse.</param>
    private bool ChangeLane(Waypoint newNode, Direction newDir, bool useKnockAnim, bool bounce)
    {
        if (newNode == null || previousNode == null) return false;
        if (newNode.isSplitLane || previousNode.isSplitLane) return false;
        if (!bounce && Time.time - lastLaneChangeTime < 0.05f) return false;

        bool left = newDir == Direction.Left;
        if (!isAI && !isJumping)
        {
            CameraCue(left ? CarCameraCue.LaneChangedLeft : CarCameraCue.LaneChangedRight);
        }
        laneState = left ? LaneState.ChangingLeft : LaneState.ChangingRight;

        newNode.SetUsed(true);
        previousNode = newNode;
        nextNode = newNode.nodeForward;
        lastLaneChangeTime = Time.time;

        if (carAnimator != null)
        {
            if (Time.time < lastSmashSwipeTime + smashTime && !isJumping) SetAnimTrigger(left ? "Smashto_LeftChange" : "Smashto_RightChange");
            else if (useKnockAnim) SetAnimTrigger(left ? "Knockedeft" : "KnockedRight");
            else SetAnimTrigger(left ? "TurnLeft" : "TurnRight");
        }
        return true;
    }

    /// <summary>Starts a jump: the car stays on the ramp until the road falls away, then flies.</summary>
    public void SetJumping(float upVelocity, float maxUpVelocity)
    {
        // A jump from the road starts untapped: a drift zone's tap would otherwise still count and
        // refuse the jump's swipe (and hold the first races' jump prompt for good).
        if (!isJumping) hasSuccessfullyTapped = false;
        isJumping = true;
        fallVelocity = 0f;
        initialJumpVelocity = upVelocity;
        jumpSpeedMultiplier = maxUpVelocity;
        jumpsCompleted++;
        if (!isFinished) SetAnimTrigger("RampTakeOff");
        if (!isAI) TutorialGate.Current?.OnTakeOff(this);
    }

    public float MaxSpeed()
    {
        var gl = Session.Logic;
        float boostSpeed = Tuning.boostSpeed;
        float boostPadSpeed = Tuning.boostPadSpeed;
        float perTap = Tuning.driftSpeedIncreasePerTap;
        int maxTaps = Tuning.maxTickBonuses;
        int taps = Math.Min(Math.Max(drift_successfulTaps, 0), maxTaps);

        if (isAI && Global.CurrentLevelInfo.gameMode == GameMode.BossRace)
            return (maxSpeed + (boostPadActive ? boostPadSpeed : 0f)) * Session.BossSpeedMultiplier;
        if (isBoosting && isDrifting && currentDriftState == DriftState.DrifingSlalom)
            return (maxSpeed + boostSpeed) * (Tuning.slalomSpeedMultiplier);
        if (isBoosting && isDrifting) return maxSpeed + boostSpeed + perTap * taps;
        if (isBoosting) return maxSpeed + boostSpeed;
        if (isDrifting && isAI) return maxSpeed * aiDriftSpeedMultiplier;
        if (isDrifting) return maxSpeed + perTap * taps;
        if (boostPadActive) return maxSpeed + boostPadSpeed;
        return maxSpeed;
    }

    public float MaxAccel()
    {
        float a = accelCurve.Evaluate(normalizedSpeed) + additionalAccelUpgrade;
        // The upgrade counts twice while boosting or on a pad.
        if (isBoosting) return a + (Tuning.boostAccel) + additionalAccelUpgrade;
        if (boostPadActive) return a + boostPadAccel + additionalAccelUpgrade;
        return a;
    }

    public void UpdateEngine()
    {
        float dt = Time.deltaTime;
        if (isObstacleCar)
        {
            var player = currentPlayer;
            var home = transform.parent;
            if (player != null && home != null)
            {
                playersDistanceToEndNode = Vector3.Distance(player.transform.position, home.position);
                playerETAAtEndNode = player.currentSpeed > 0f ? playersDistanceToEndNode / player.currentSpeed : float.PositiveInfinity;
                distanceToEndNode = Vector3.Distance(transform.position, home.position);
                DriveTraffic(TrafficCruise(player), dt);
            }
        }
        else
        {
            float cap = MaxSpeed();
            if (isFinished) currentSpeed *= 0.95f;
            else if (cap >= currentSpeed) currentSpeed = Math.Clamp(currentSpeed + MaxAccel() * dt, 0f, cap);
            else currentSpeed -= 4f * MaxAccel() * dt;
        }
        if (currentSpeed < 0f) currentSpeed = 0f;
        normalizedSpeed = maxSpeed > 0f ? currentSpeed / maxSpeed : 0f;
    }

    /// <summary>Reads the car's upgrade levels into its stats; without a vehicle-table row the template's stats stay.</summary>
    public void LoadCarLevels()
    {
        if (carIndex < 0) return;
        var levels = VehicleTable(carIndex);
        if (levels == null) return;
        if (useDebugValues)
        {
            maxSpeed = levels.Speed(starLevel, level_speed);
            additionalAccelUpgrade = levels.Accel(starLevel, level_accel);
            return;
        }
        var key = gameObject.name;
        starLevel = SettingsKeys.carLevel.Get(key);
        level_speed = SettingsKeys.carLevelSpeed.Get(key);
        level_accel = SettingsKeys.carLevelAccel.Get(key);
        level_boost = SettingsKeys.carLevelBoost.Get(key);
        maxSpeed = levels.Speed(starLevel, level_speed);
        additionalAccelUpgrade = levels.Accel(starLevel, level_accel);
        float v = levels.Boost(starLevel, level_boost);
        switch (carIdentifier)
        {
            case CarName.Comet:
                boostPerSecond = v;
                abilityStat = MathF.Truncate(v);
                break;
            case CarName.Falcon:
                boostMultiplier = v;
                abilityStat = MathF.Truncate(v);
                break;
            default:
                abilityStat = v;
                break;
        }
    }

    /// <summary>What the player's gesture of this frame does (read earlier in the frame).</summary>
    private void HandleGesture()
    {
        var gesture = currentGesture;
        currentGesture = GestureTypes.None;
        if (isAI) return;
        if (Global.CurrentLevelInfo.gameMode == GameMode.BossRace)
        {
            BossGaugePress();
            return;
        }
        if (gesture == GestureTypes.None) return;
        if (TutorialGate.Current is { } tutorial && !tutorial.Admit(this, gesture)) return;
        switch (gesture)
        {
            case GestureTypes.SwipeLeft: SwipeLane(Direction.Left); break;
            case GestureTypes.SwipeRight: SwipeLane(Direction.Right); break;
            case GestureTypes.SwipeUp: JumpBoost(); break;
            case GestureTypes.SwipeDown: BrakeAndSmash(); break;
            case GestureTypes.Tap: DriftTap(); break;
        }
    }

    /// <summary>In a boss race every press (or tap key) is a gear shift on the gauge, once it is live.</summary>
    private void BossGaugePress()
    {
        bool pressed = EngineInput.primaryPointerPressed || LugnutRally.Engine.Input.Input.GetButtonDown(LugnutRally.Engine.Input.VirtualButton.Tap);
        var hud = Session.Hud;
        if (!pressed || !hud.BossGaugeStarted) return;
        if (!hud.BossGaugeTaught)
        {
            SettingsKeys.bossFTUECount.Set(SettingsKeys.bossFTUECount.Get() + 1);
            return;
        }
        hud.ShowBossMinigameFTUE(false);
        if (Time.timeScale != 1f) Time.timeScale = 1f;
        if (isFinished) return;
        if (hud.BossGaugeTap())
        {
            AddBoostPadTime(Tuning.bossModeTapReward);
            ShakeCamera(2);
        }
        else
        {
            ShakeCamera(5);
        }
    }

    /// <summary>A swipe up while still on a ramp launches the jump at full speed.</summary>
    public void JumpBoost()
    {
        lastTapTime = Time.time;
        if (!isJumping || hasSuccessfullyTapped) return;
        if (Time.timeScale == 0f) Time.timeScale = 1f;
        if (fallVelocity != 0f) return;
        jumpBoostsCompleted++;
        UpdateObjectiveDisplay();
        AddBoostPadTime(1f);
        currentSpeed = jumpSpeedMultiplier * MaxSpeed();
        hasSuccessfullyTapped = true;
        Session.Hud.ShowJumpQuality(true);
        OnTapOrJumpBonus();
    }

    /// <summary>A swipe down brakes (on the road) and opens the smash window.</summary>
    public void BrakeAndSmash()
    {
        if (isDrifting || isFinished) return;
        if (Time.time < lastSmashSwipeTime + smashTime) return;
        bool onRamp = isJumping && fallVelocity == 0f;
        if (!onRamp)
        {
            carAnimator?.SetFloat("Blend", GameLogic.random.Next(2));
            SetAnimTrigger("Brake");
            if (!isJumping) Session.Audio.PlaySfx("SFX/Engine/TireScreech");
        }
        lastSmashSwipeTime = Time.time;
    }

    /// <summary>The player's engine note, sent at most ten times a second.</summary>
    public void UpdateAudio()
    {
        if (isAI) return;
        float dt = Time.deltaTime;
        if (Time.time - lastEngineUpdate < timeBetweenEngineUpdates) return;
        lastEngineUpdate = Time.time;
        bool running = logic != null && logic.isReady;
        float ratio = maxSpeed > 0f ? currentSpeed / maxSpeed : 0f;
        float target;
        if (!running && !isJumping)
        {
            if (isDrifting) target = ratio * 6000f * 0.8f;
            else if (Session.Hud.IsRevving) { engineLoad = 1f; target = 6000f; }
            else { engineLoad = 0f; target = 500f; }
        }
        else if (isJumping)
        {
            engineLoad -= 2f * dt;
            engineRPM = 3000f;
            target = ratio * 6000f;
        }
        else
        {
            engineLoad += dt;
            target = ratio * 6000f;
        }
        engineLoad = Math.Clamp(engineLoad, 0f, 1f);
        engineRPM = MathUtil.SmoothDamp(engineRPM, isBoosting ? 8000f : target, ref rpmVelocity, engineSmoothTime, dt);
        Session.Audio.SetEngineRpm(this, engineRPM);
    }

    private static readonly (string from, string to)[] LockedShaders =
    {
        ("Shader Forge/TORQUA_Car_Pearlescent_Shader", "Shader Forge/TORQUA_Car_LOCKED_Shader"),
        ("Shader Forge/TORQUA_Car_Standard_Shader", "Shader Forge/TORQUA_Car_LOCKED_Shader"),
        ("Shader Forge/TORQUA_Car_Eye_Shader", "Shader Forge/TORQUA_Car_EyeLOCKED_Shader"),
    };

    /// <summary>The look of a car the player does not own yet.</summary>
    public void SetLockedMaterials()
    {
        foreach (var r in GetComponentsInChildren<LugnutRally.Engine.Rendering.MeshRenderer>(true))
        {
            if (r.material == null) continue;
            foreach (var (from, to) in LockedShaders)
                if (r.material.shaderName == from)
                {
                    r.ownMaterial.shaderName = to;
                    break;
                }
        }
    }

    /// <summary>A swipe left or right: onto the neighbouring lane, if there is one and nothing forbids it.</summary>
    public bool SwipeLane(Direction dir)
    {
        var prev = previousNode;
        if (prev == null) return false;
        var target = dir == Direction.Left ? prev.nodeLeft : prev.nodeRight;
        if (target == null || isDrifting || isFinished || Time.timeScale != 1f) return false;
        if (!ChangeLane(target, dir)) return false;
        if (!isJumping) Session.Audio.PlaySfx("SFX/Race/SwipeLR");
        return true;
    }

    /// <summary>Tells whatever follows this car (its chase camera) what just happened.</summary>
    public void CameraCue(CarCameraCue cue, int strength = 0, string? move = null) => cameraEvent?.Invoke(new CarCameraEvent(cue, strength, move));

    public void CameraDriftCue(DriftState drift, Height height) => cameraEvent?.Invoke(new CarCameraEvent(CarCameraCue.Drifted, drift: drift, height: height));

    private void SetCameraTrigger(string trigger) => CameraCue(CarCameraCue.Move, move: trigger);

    private void ShakeCamera(int magnitude) => CameraCue(CarCameraCue.Knocked, magnitude);

    private void SetChaseCameraVisible(bool visible) => CameraCue(visible ? CarCameraCue.Shown : CarCameraCue.Hidden);

    private void CreateChaseCamera() => chaseCam = MakeChaseCamera(this);

    /// <summary>
    /// The race camera from its template (<see cref="Global.cameraPrefabLocation"/>), following
    /// <paramref name="owner"/>. Null, with an error logged, when the template is missing.
    /// </summary>
    public static IChaseCamera? MakeChaseCamera(Car owner)
    {
        var template = Resources.Load<GameObject>(Global.cameraPrefabLocation);
        if (template == null)
        {
            Log.Error("Could not load the chase camera '" + Global.cameraPrefabLocation + "'");
            return null;
        }
        var go = EngineObject.Instantiate(template);
        var chase = go.GetComponent<IChaseCamera>();
        if (chase == null)
        {
            Log.Error("Could not find ChaseCam component attached to '" + go.name + "'");
            return null;
        }
        chase.Follow(owner);
        return chase;
    }
}
