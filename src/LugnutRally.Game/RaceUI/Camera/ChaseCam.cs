/*
 * Drives the race view in LateUpdate in three steps: Follow puts the rig on the car and turns it,
 * CameraMoves.Advance poses the camera node under that rig, and PlaceCamera sets the field of
 * view, the boss turn and the blend out of the pre-race shot. Each step builds on the pose the one
 * before it left, so their order matters. SetOwner ties the rig to a car and subscribes to its
 * camera events, which OnCarEvent turns into named moves, shakes or visibility changes. Shakes run
 * as coroutines that write shared offsets, which Follow and PlaceCamera add only while isShaking
 * is set.
 */
using System.Collections;
using System.Numerics;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using EngineInput = LugnutRally.Engine.Input.Input;
using LugnutRally.Engine.Core;

namespace LugnutRally.Game.RaceUI;

/// <summary>
/// The race camera. The rig (this node) sits on the player's car and eases towards its
/// heading; the camera under it is moved by named moves (lane change, jump, drift...). On
/// top come shake, a field of view that widens with speed, the blend out of the pre-race
/// view and, in a boss race, a turn that keeps the boss in sight.
/// </summary>
public sealed class ChaseCam : Behaviour, IChaseCamera
{
    public static ChaseCam? instance;

    public Car? car;
    public Camera? cam;
    public float lerpAmount = 0.5f;
    public float fovAspectCorrection;
    /// <summary>
    /// While false, the next Follow takes the car's rotation outright instead of easing towards it.
    /// </summary>
    public bool firstFrameComplete;
    /// <summary>
    /// This and the next field are smoothing times handed to SmoothDamp, so a smaller value reacts
    /// faster: 0.1 under boost against 0.3 otherwise.
    /// </summary>
    public float fovBoostLerpSpeed = 0.1f;
    public float fovUnBoostLerpSpeed = 0.3f;
    public float fovVelocity;
    public CameraMoves? camAnim;
    /// <summary>
    /// Maps normalised speed to degrees: 55 at rest, 68 at speed 1 and 85 at 1.5, so speeds above 1
    /// still widen the view.
    /// </summary>
    public FloatCurve cameraFOVCurve = new((0f, 55f), (1f, 68f), (1.5f, 85f));
    public Transform? trans;
    public Vector3 currentPos;
    public GameObject? speedLinesObject;
    public Vector3 shakeOffset;
    public Vector3 shakeRotOffset;
    public bool isShaking;
    public bool useJumpCameraAnimation = true;
    public Transform? otherCar;
    public float bossAngleDelta;
    public float zoomOutSpeed = 0.5f;
    public float punchZoomFOV = 62f;
    public float punchZoomMaxFOV = 92f;
    public float bossFOVLerpSpeed = 0.5f;
    public float bossRotOffset = 90f;
    public Vector2 bossRotClamp = new(0f, 30f);
    public float bossAngleDeltaLerp = 0.8f;
    public Vector3 currentEulers;
    public Quaternion newQuat = Quaternion.Identity;
    public Quaternion targetRot = Quaternion.Identity;
    public float newBossFOV = 50f;
    /// <summary>
    /// The smoothed field of view before the aspect correction. It is kept apart from
    /// cam.fieldOfView because that value also holds the correction and the intro blend, which must
    /// not feed back into the smoothing.
    /// </summary>
    public float oldFieldOfView = 70f;
    public float defaultMinigameFOV = 50f;
    /// <summary>
    /// 0 while the pre-race shot may hold, 1 when the chase view stands alone. Once it is above 0
    /// the hold in PlaceCamera is not entered again, even if the race logic stops being ready.
    /// </summary>
    public float introCamLerp;

    /// <summary>Speed lines show from this normalised speed on.</summary>
    public const float SpeedLinesThreshold = 0.9925f;
    public const float MaxFieldOfView = 140f;

    /// <summary>
    /// One velocity for all running shakes, just as they share the offsets; each shake that begins
    /// sets it back to zero.
    /// </summary>
    private Vector3 shakeVelocity;

    public static void ResetForTests()
    {
        instance = null;
    }

    /// <summary>The race camera made from its template, following <paramref name="owner"/> (null when the template is missing).</summary>
    public static ChaseCam? CreateFor(Car owner) => Car.MakeChaseCamera(owner) as ChaseCam;

    protected override void Awake()
    {
        instance = this;
        trans = transform;
        cam ??= GetComponentInChildren<Camera>(true);
        camAnim ??= GetComponent<CameraMoves>();
        speedLinesObject?.SetActive(false);
        // A rock broken while a crate's shake still runs overlaps two or three: made now, the first knocks allocate nothing.
        for (int i = shakes.Count; i < ShakesMadeAhead; i++) shakes.Add(new ShakeMotion(this) { handle = NewCoroutineHandle() });
        // The cast keeps the division from being an integer one, and the width check keeps it from
        // dividing by zero. A 1280 by 720 screen gives 0.56 and gets the extra 10 degrees; 1080 by
        // 1920 gives 1.78 and does not.
        if (Screen.width > 0 && (float)Screen.height / Screen.width < 1.5f) fovAspectCorrection = 10f;
    }

    protected override void OnDestroy()
    {
        // Cleared only if it still points here, so destroying an older camera leaves a newer one
        // registered.
        if (instance == this) instance = null;
        if (car != null) car.cameraEvent -= OnCarEvent;
    }

    protected override void Start()
    {
        // A trigger may already have bound the moves and started one; binding again would snap
        // back to the default move.
        if (camAnim != null && !camAnim.initialised) camAnim.Rebind();
        if (Global.CurrentLevelInfo.gameMode == GameMode.BossRace)
        {
            // The boss is taken to be the second car. In other modes otherCar is not set here, and
            // while it is null PlaceCamera skips the boss turn.
            var cars = GameLogic.instance?.currentCars;
            if (cars != null && cars.Length > 1 && cars[1] != null) otherCar = cars[1].transform;
        }
    }

    public void Follow(Car newCar) => SetOwner(newCar);

    public Camera? View => cam;
    public float Heading => currentEulers.Y;

    public void SetOwner(Car newCar)
    {
        // Unsubscribing first means that setting the same car twice still leaves one subscription,
        // and a former car no longer moves this camera.
        if (car != null) car.cameraEvent -= OnCarEvent;
        car = newCar;
        newCar.cameraEvent += OnCarEvent;
        var t = trans ?? transform;
        // Snaps rather than eases, so position and heading are right for callers that read them
        // before the first LateUpdate.
        t.SetPositionAndRotation(newCar.transform.position, newCar.transform.rotation);
        currentPos = t.position;
        currentEulers = t.eulerAngles;
        if (cam != null) SkyboxCamera.instance?.SetTargetCam(cam);
    }

    /// <summary>Shows or hides the race view (the pre-race camera draws instead); the rig keeps following.</summary>
    public void SetCameraVisible(bool visible)
    {
        if (cam != null) cam.enabled = visible;
    }

    public void DisableCamera()
    {
        if (cam != null) cam.enabled = false;
    }

    // ---- queries ----
    public Vector3 CurrentCameraPosition() => cam != null ? cam.transform.position : (trans ?? transform).position;
    public Vector3 CurrentEulers() => currentEulers;
    public Vector3 CurrentPos() => currentPos;

    private void OnCarEvent(CarCameraEvent e)
    {
        switch (e.cue)
        {
            case CarCameraCue.Shown:
                SetCameraVisible(true);
                if (cam != null) SkyboxCamera.instance?.SetTargetCam(cam);
                break;
            case CarCameraCue.Hidden: SetCameraVisible(false); break;
            case CarCameraCue.LaneChangedLeft: ChangeLaneLeft(); break;
            case CarCameraCue.LaneChangedRight: ChangeLaneRight(); break;
            case CarCameraCue.Jumped: TriggerJump(); break;
            case CarCameraCue.Knocked: Shake(e.strength); break;
            case CarCameraCue.Crashed: PlayEORFail(); break;
            // A Move cue without a name matches no case and is ignored.
            case CarCameraCue.Move when e.move != null: SetTrigger(e.move); break;
            case CarCameraCue.Drifted: SetDriftAnim(e.drift, e.height); break;
        }
    }

    // ---- moves ----
    public void TriggerJump()
    {
        if (useJumpCameraAnimation) SetTrigger("Jump");
    }

    public void SetDefault() => SetTrigger("Default");
    public void PlayEORFail() => SetTrigger("EORFail");
    public void Brake() => SetTrigger("Brake");
    public void ChangeLaneLeft() => SetTrigger("LaneChangeLeft");
    public void ChangeLaneRight() => SetTrigger("LaneChangeRight");
    public void RevCam() => SetTrigger("Rev");

    /// <summary>Any named move, for callers that set the controller directly ("FinishMinigame", "Dragrace").</summary>
    public void SetTrigger(string trigger) => camAnim?.SetTrigger(trigger);

    public void SetDriftAnim(DriftState dir, Height camHeight)
    {
        // A null name leaves the running move alone; invincibility only matters when there is no
        // drift.
        var name = DriftMoveName(dir, camHeight, car != null && car.IsInvincible());
        if (name != null) SetTrigger(name);
    }

    /// <summary>The move a drift state asks for, or null when it asks for none.</summary>
    public static string? DriftMoveName(DriftState dir, Height camHeight, bool invincible)
    {
        if (dir == DriftState.None) return invincible ? "Shake" : "Default";
        if (dir == DriftState.DrifingSlalom || camHeight == Height.None) return null;
        string side = dir == DriftState.DriftingRight ? "DriftRight" : "DriftLeft";
        // DriftingRight at Medium gives "DriftRightMid". These strings must match the trigger
        // names held by CameraMoves, which only logs a warning for an unknown one.
        return side + camHeight switch { Height.Low => "Low", Height.Medium => "Mid", _ => "High" };
    }

    // ---- shake ----

    /// <summary>(strength, total seconds, frequency seconds) of a shake preset; null for none.</summary>
    public static (float strength, float totalTime, float frequency)? ShakePreset(int magnitude) => magnitude switch
    {
        0 => (0.2f, 1f, 0.2f),
        1 => (0.6f, 0.5f, 0.15f),
        2 => (1f, 1f, 0.1f),
        3 or 4 => (1.2f, 1f, 0.1f),
        5 => (1.5f, 1f, 0.1f),
        _ => null,
    };

    public void Shake(int magnitude)
    {
        // Magnitudes outside 0 to 5 have no preset and cause no shake.
        var p = ShakePreset(magnitude);
        if (p is { } s) Shake(s.strength, s.totalTime, s.frequency);
    }

    public void ShakeCam() => Shake(1f, 1f, 0.1f);

    public void Shake(float strength, float totalTime, float frequency)
    {
        strength *= Menus.Options.PlayerOptions.ShakeScale;
        // The total must be positive because the decay is 1 / totalTime: a negative one would make
        // the shake grow and never end.
        if (totalTime <= 0f || !gameObject.activeInHierarchy) return;
        // Shakes overlap as they always did, each in a motion kept for the next shake once it has ended.
        ShakeMotion? free = null;
        // A motion may be reused only when its handle is unset or done, since With would restart
        // one still running. If all are busy the list grows by one.
        foreach (var s in shakes)
            if (s.handle == null || s.handle.IsDone) { free = s; break; }
        if (free == null) shakes.Add(free = new ShakeMotion(this));
        // The handle goes in by reference so that the search above can tell later whether this
        // motion has ended.
        StartCoroutine(free.With(strength, totalTime, frequency), ref free.handle);
    }

    private const int ShakesMadeAhead = 4;
    private readonly List<ShakeMotion> shakes = new(ShakesMadeAhead);

    /// <summary>One shake: eases towards a new random offset every <c>frequency</c> seconds while it dies away over <c>totalTime</c>.</summary>
    private sealed class ShakeMotion(ChaseCam cam) : IEnumerator
    {
        public Coroutine? handle;
        private float strength, totalTime, frequency, m, decay, timer;
        private Vector3 target;
        private bool begun;

        public object? Current => null;

        /// <summary>
        /// Only stores the settings; clearing begun makes the first MoveNext set up the running
        /// state.
        /// </summary>
        public ShakeMotion With(float newStrength, float newTotalTime, float newFrequency)
        {
            strength = newStrength;
            totalTime = newTotalTime;
            frequency = newFrequency;
            begun = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!begun)
            {
                begun = true;
                m = 1f;
                // m falls from 1 to 0 over totalTime, so a shake of 0.5 seconds loses 2 per
                // second.
                decay = 1f / totalTime;
                cam.isShaking = true;
                target = RandomVector() * strength;
                cam.shakeVelocity = Vector3.Zero;
                timer = 0f;
            }
            // Tested before stepping, so the shake ends one call after m runs out; that last step
            // has already scaled shakeOffset to zero.
            if (!(m > 0f))
            {
                cam.isShaking = false;
                return false;
            }
            float dt = Time.deltaTime;
            m -= dt * decay;
            timer += dt;
            if (timer > frequency)
            {
                timer = 0f;
                // Later targets have half the reach of the first: strength 1 starts within 1 on
                // each axis, then stays within 0.5.
                target = RandomVector() * strength * 0.5f;
            }
            cam.shakeOffset = MathUtil.SmoothDamp(cam.shakeOffset, target, ref cam.shakeVelocity, 0.1f, dt);
            cam.shakeRotOffset = MathUtil.SmoothDamp(cam.shakeOffset, target, ref cam.shakeVelocity, 0.1f, dt);
            cam.shakeOffset *= MathF.Max(m, 0f);
            return true;
        }

        public void Reset() => begun = false;
    }

    private static Vector3 RandomVector() =>
        new(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));

    // ---- the frame ----

    protected override void Update()
    {
        // Development shortcuts.
        if (EngineInput.GetKeyDown(KeyCode.X)) Shake(0.2f, 1f, 0.2f);
        if (EngineInput.GetKeyDown(KeyCode.C)) Shake(0.6f, 0.5f, 0.15f);
        if (EngineInput.GetKeyDown(KeyCode.V)) Shake(1f, 1f, 0.1f);
        if (EngineInput.GetKeyDown(KeyCode.B)) Shake(1.2f, 1f, 0.1f);
    }

    protected override void LateUpdate()
    {
        // Follow in the late step so the rig always sees this frame's car, whatever order the
        // behaviours were enabled in; the moves advance after it, then the camera is placed.
        Follow();
        camAnim?.Advance(Time.deltaTime);
        PlaceCamera();
    }

    /// <summary>
    /// Each call closes lerpAmount * 0.5 of the remaining turn, a quarter by default, so 40 degrees
    /// off becomes 30, then 22.5. The step is per frame and not scaled by the frame time.
    /// </summary>
    private void Follow()
    {
        var c = car;
        if (c == null || !EngineObject.IsAlive(c)) return;
        var t = trans ?? transform;
        var carT = c.transform;
        currentPos = carT.position + (isShaking ? shakeOffset : Vector3.Zero);
        targetRot = carT.rotation;
        if (!firstFrameComplete)
        {
            newQuat = targetRot;
            firstFrameComplete = true;
        }
        else newQuat = Quaternion.Slerp(t.rotation, targetRot, lerpAmount * 0.5f);
        if (isShaking) newQuat = MathUtil.Euler(MathUtil.ToEuler(newQuat) - shakeRotOffset);
        t.SetPositionAndRotation(currentPos, newQuat);
        // Read before KeepBossInView turns the rig, so Heading leaves out the turn added later
        // this frame.
        currentEulers = t.eulerAngles;
    }

    private void PlaceCamera()
    {
        var c = car;
        if (c == null || !EngineObject.IsAlive(c) || cam == null) return;
        var logic = GameLogic.instance;
        // Without a GameLogic the race counts as ready, so the pre-race hold is skipped.
        bool ready = logic == null || logic.isReady;
        bool paused = logic != null && logic.isPaused;
        var camT = cam.transform;

        if (!ready && introCamLerp == 0f)
        {
            // The pre-race view: the car's cinematic shot holds until the race is ready.
            cam.fieldOfView = defaultMinigameFOV;
            // Starts the later smoothing from this value once the race is ready; the shot itself
            // is shown with cinematicCamFOV, set below.
            oldFieldOfView = defaultMinigameFOV;
            var pos = c.cinematicCamPos + (isShaking ? shakeOffset : Vector3.Zero);
            var rot = isShaking ? MathUtil.Euler(MathUtil.ToEuler(c.cinematicCamRot) + shakeRotOffset) : c.cinematicCamRot;
            camT.SetPositionAndRotation(pos, rot);
            cam.fieldOfView = c.cinematicCamFOV;
            return;
        }

        float dt = Time.deltaTime;
        float speed = c.CurrentSpeedNormalised;
        if (Global.CurrentLevelInfo.gameMode != GameMode.BossRace)
        {
            speedLinesObject?.SetActive(speed >= SpeedLinesThreshold);
            float targetFov = cameraFOVCurve.Evaluate(speed);
            float smooth = c.isBoosting ? fovBoostLerpSpeed : fovUnBoostLerpSpeed;
            // The cap applies before the aspect correction. At speed 1 the value settles at 68,
            // shown as 78 on a wide screen.
            oldFieldOfView = MathF.Min(MathUtil.SmoothDamp(oldFieldOfView, targetFov, ref fovVelocity, smooth, dt), MaxFieldOfView);
            cam.fieldOfView = fovAspectCorrection + oldFieldOfView;
        }
        else
        {
            // Boosting drops the target to 62 at once; otherwise it creeps up 0.5 degrees a second
            // and needs 60 seconds to reach 92. SmoothDamp below softens the jump.
            newBossFOV = c.isBoosting ? punchZoomFOV : newBossFOV + zoomOutSpeed * dt;
            newBossFOV = Math.Clamp(newBossFOV, punchZoomFOV, punchZoomMaxFOV);
            cam.fieldOfView = MathUtil.SmoothDamp(cam.fieldOfView, newBossFOV, ref fovVelocity, bossFOVLerpSpeed, dt);
        }

        // Must run before the blend below, which reads the camera's world pose and so has to see
        // the rig already turned.
        if (otherCar != null && EngineObject.IsAlive(otherCar)) KeepBossInView(c, ready || paused);

        if (introCamLerp < 1f)
        {
            // The blend lasts one second: after 0.25 seconds the chase pose has a quarter of the
            // weight.
            introCamLerp = MathF.Min(introCamLerp + dt, 1f);
            var animatedPos = camT.position;
            var animatedRot = camT.rotation;
            camT.SetPositionAndRotation(
                SlerpVector(c.cinematicCamPos, animatedPos, introCamLerp),
                Quaternion.Slerp(c.cinematicCamRot, animatedRot, introCamLerp));
            cam.fieldOfView = MathUtil.Lerp(c.cinematicCamFOV, cam.fieldOfView, introCamLerp);
        }
    }

    private void KeepBossInView(Car c, bool racing)
    {
        var t = trans ?? transform;
        // Only X and Z count, so height is ignored. A boss straight along +Z has a bearing of -90
        // and a heading of 0; one along +X has 0 and 90.
        var toBoss = otherCar!.position - c.transform.position;
        // Measured from the world's right-hand axis, turning the way yaw turns: bossRotOffset
        // (90) makes it a heading. Taken as a heading itself it turned the rig 90 degrees away.
        float bearing = MathF.Atan2(-toBoss.Z, toBoss.X) * MathUtil.Rad2Deg;
        if (racing)
        {
            float d = MathUtil.DeltaAngle(t.eulerAngles.Y, bearing + bossRotOffset);
            // With the default clamp the rig turns one way only: a boss 50 degrees off gives 30,
            // and one at -20 gives 0.
            d = Math.Clamp(d, bossRotClamp.X, bossRotClamp.Y);
            bossAngleDelta = MathUtil.Lerp(bossAngleDelta, d, bossAngleDeltaLerp);
        }
        else if (bossAngleDelta != 0f) bossAngleDelta *= 0.9f;
        if (bossAngleDelta != 0f)
        {
            // Added on top of the rotation Follow set; the next Follow eases from the turned rig,
            // so part of the turn carries over.
            var e = t.eulerAngles;
            t.rotation = MathUtil.Euler(e.X, e.Y + bossAngleDelta, e.Z);
        }
    }

    /// <summary>Spherical blend of two points seen as directions from the origin, lengths blended.</summary>
    public static Vector3 SlerpVector(Vector3 a, Vector3 b, float t)
    {
        t = MathUtil.Clamp01(t);
        float la = a.Length(), lb = b.Length();
        // A point at the origin has no direction, so a straight blend avoids dividing by zero.
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var na = a / la;
        var nb = b / lb;
        float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        // The part of nb at right angles to na; with na it spans the plane of the turn. From
        // (2,0,0) to (0,4,0) at 0.5 the direction is 45 degrees and the length 3, about (2.12,
        // 2.12, 0).
        var rel = nb - na * dot;
        // Parallel or opposite directions leave rel near zero, which cannot be normalised, so they
        // are blended straight.
        var dir = rel.LengthSquared() < 1e-12f ? Vector3.Lerp(na, nb, t) : na * MathF.Cos(theta) + Vector3.Normalize(rel) * MathF.Sin(theta);
        return MathUtil.NormalizeSafe(dir) * (la + (lb - la) * t);
    }
}
