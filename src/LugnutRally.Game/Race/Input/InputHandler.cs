/*
 * Orbits a camera around a point by keeping two sets of angle, height factor and distance:
 * targets, which input changes, and current values, which chase them. Update turns pinches, drags,
 * the wheel and held buttons into new targets, and LateUpdate then eases towards them and places
 * the camera. Both share lastTouchTime, which input renews and the idle orbit waits on. The two
 * screen modes change the viewport at once, while their flags alter framing in LateUpdate.
 */
using System.Numerics;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Timing;
using EngineInput = LugnutRally.Engine.Input.Input;
using LugnutRally.Engine.Core;

namespace LugnutRally.Game.Race;

/// <summary>
/// The menu camera around the show car: one finger orbits, two fingers pinch-zoom, and left
/// alone it slowly circles by itself. The mouse wheel zooms and the swipe keys or pad orbit,
/// so a desktop plays the same. Also switches the viewport for the upgrade and pre-race screens.
/// </summary>
public sealed class InputHandler : Behaviour
{
    public struct Range
    {
        public float Min;
        public float Max;
        public Range(float min, float max) { Min = min; Max = max; }
        public readonly float Clamp(float v) => Math.Clamp(v, Min, Max);
    }

    public static InputHandler? instance;

    /// <summary>The one phone whose screen draws the pre-race view badly in a partial viewport.</summary>
    public const string FullViewportPreraceModel = "samsung SM-N910F";
    public static readonly Vector4 FullViewport = new(0f, 0f, 1f, 1f);
    /// <summary>
    /// Read as x, y, width and height in fractions of the screen, this covers 0.55 to 0.95 of the
    /// height.
    /// </summary>
    public static readonly Vector4 UpgradeViewport = new(0f, 0.55f, 1f, 0.4f);
    public static readonly Vector4 PreraceViewport = new(0f, 0.3f, 1f, 0.7f);

    public Camera? mainCam;
    public Range cameraDistance = new(0.1f, 100f);
    public Range cameraHeight = new(0f, 100f);
    public float horizontalSpeed = 0.5f;
    public float zoomSpeed = 0.25f;
    public float startingHorizontal = -MathF.PI / 2f;
    public float startingDistance = 0.5f;
    public float startingHeight = 0.5f;
    public float horizontal;
    public float vertical = 0.5f;
    public float currentDistance;
    public float targetHorizontal, targetVertical, targetDistance;
    /// <summary>
    /// SmoothDamp carries its speed from frame to frame in these, so they must outlive each call.
    /// </summary>
    public float distanceVelocity, horizontalVelocity, verticalVelocity;
    public Vector2 prevDist, curDist;
    public Vector2 midPoint;
    public Vector3 lastMousePos;
    public float lastTouchTime;
    public float autoOrbitTime = 3f;
    public float autoRotateSpeed = 0.15f;
    public Transform? lookatTarget;
    public bool lookAtBone = true;
    public bool isMouseOverUI;
    public bool isInUpgrades;
    public bool isInPrerace;

    /// <summary>Orbit speed of the swipe keys and pad, radians (or height factor) per second held.</summary>
    public float keyOrbitSpeed = 1.5f;

    private const float SmoothTime = 0.1f;

    public static void ResetForTests() => instance = null;

    protected override void Awake()
    {
        instance = this;
        mainCam ??= GetComponent<Camera>() ?? Camera.main;
    }

    protected override void OnDestroy()
    {
        // A newer handler may already have taken the slot, so only the current holder clears it.
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        Runtime.Current.TargetFrameRate = 60;
        // Current and target start equal, so the first frames show no glide. Distance and height
        // are clamped; the angle is free.
        currentDistance = targetDistance = cameraDistance.Clamp(startingDistance);
        vertical = targetVertical = cameraHeight.Clamp(startingHeight);
        horizontal = targetHorizontal = startingHorizontal;
        lastMousePos = Vector3.Zero;
    }

    public void SetUpgradeScreenMode(bool newState)
    {
        isInUpgrades = newState;
        if (mainCam != null) mainCam.rect = newState ? UpgradeViewport : FullViewport;
    }

    public void SetPreraceMode(bool newState)
    {
        isInPrerace = newState;
        if (mainCam == null) return;
        // On the excepted model the flag is still set, so the closer distance and lower aim apply
        // even though the viewport stays full.
        mainCam.rect = newState && DeviceInfo.Model != FullViewportPreraceModel ? PreraceViewport : FullViewport;
    }

    public void AddLookatTarget(Transform? newTarget) => lookatTarget = newTarget;

    public void SetCamera(Camera? cam) => mainCam = cam;

    protected override void Update()
    {
        // Skips wheel and buttons as well as touches. LateUpdate still runs, so easing and the
        // idle orbit go on.
        if (isMouseOverUI) return;
        float dt = Time.deltaTime;
        int n = EngineInput.touchCount;
        // Both fingers must move in the same frame. With one resting, neither branch runs, since
        // orbiting needs exactly one touch.
        if (n >= 2 && EngineInput.GetTouch(0).phase == TouchPhase.Moved && EngineInput.GetTouch(1).phase == TouchPhase.Moved)
        {
            Pinch(EngineInput.GetTouch(0), EngineInput.GetTouch(1));
            lastTouchTime = Time.time;
        }
        else if (n == 1 && EngineInput.GetTouch(0).phase == TouchPhase.Moved)
        {
            Orbit(EngineInput.GetTouch(0).deltaPosition, dt);
            lastTouchTime = Time.time;
        }
        DesktopControls(dt);
    }

    private void Pinch(Touch a, Touch b)
    {
        curDist = a.position - b.position;
        // Taking each finger's delta off its position gives last frame's gap, so no touch history
        // is kept. The step is fixed per frame, whatever the pinch speed: from 0.5 one step in
        // gives 0.25, and the next would give 0 but is clamped to 0.1.
        prevDist = (a.position - a.deltaPosition) - (b.position - b.deltaPosition);
        midPoint = (a.position + b.position) * 0.5f;
        float now = curDist.Length(), before = prevDist.Length();
        // Fingers apart zoom in.
        if (now > before) targetDistance -= zoomSpeed;
        else if (now < before) targetDistance += zoomSpeed;
        targetDistance = cameraDistance.Clamp(targetDistance);
    }

    private void Orbit(Vector2 delta, float dt)
    {
        // The delta is scaled by frame time: 10 pixels in a 1/60 s frame turn the target by about
        // 0.083 radians.
        targetHorizontal -= delta.X * dt * horizontalSpeed;
        targetVertical = cameraHeight.Clamp(targetVertical - delta.Y * dt * horizontalSpeed);
    }

    private void DesktopControls(float dt)
    {
        float scroll = EngineInput.mouseScrollDelta.Y;
        if (scroll != 0f)
        {
            // Only the sign counts, so a large scroll value in one frame still moves one zoomSpeed
            // step.
            targetDistance = cameraDistance.Clamp(targetDistance - MathF.Sign(scroll) * zoomSpeed);
            lastTouchTime = Time.time;
        }
        // Opposite buttons held together cancel to 0 and do not count as input, so the idle timer
        // keeps running.
        float h = (EngineInput.GetButton(VirtualButton.SwipeRight) ? 1f : 0f) - (EngineInput.GetButton(VirtualButton.SwipeLeft) ? 1f : 0f);
        float v = (EngineInput.GetButton(VirtualButton.SwipeUp) ? 1f : 0f) - (EngineInput.GetButton(VirtualButton.SwipeDown) ? 1f : 0f);
        if (h != 0f || v != 0f)
        {
            targetHorizontal -= h * keyOrbitSpeed * dt;
            targetVertical = cameraHeight.Clamp(targetVertical + v * keyOrbitSpeed * dt);
            lastTouchTime = Time.time;
        }
    }

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        // The angle is never wrapped; sine and cosine accept any value, and wrapping only the
        // target would make the camera swing back a full turn. At 0.15 radians per second a circle
        // takes about 42 seconds.
        if (Time.time - lastTouchTime > autoOrbitTime) targetHorizontal += dt * autoRotateSpeed;
        currentDistance = MathUtil.SmoothDamp(currentDistance, targetDistance, ref distanceVelocity, SmoothTime, dt);
        horizontal = MathUtil.SmoothDamp(horizontal, targetHorizontal, ref horizontalVelocity, SmoothTime, dt);
        vertical = MathUtil.SmoothDamp(vertical, targetVertical, ref verticalVelocity, SmoothTime, dt);
        if (mainCam == null) return;

        // Scales a local copy, so the player's zoom returns unchanged when the mode ends.
        float d = currentDistance * (isInUpgrades || isInPrerace ? 0.75f : 1f);
        var cam = mainCam.transform;
        cam.position = OrbitPosition(horizontal, vertical, d);
        // Before a race the aim drops, by 2 below the target or by 1 without one, which lifts the
        // subject in the picture.
        if (lookAtBone && lookatTarget != null)
            cam.LookAt(isInPrerace ? lookatTarget.position - new Vector3(0f, 2f, 0f) : lookatTarget.position);
        else
            cam.LookAt(isInPrerace ? Vector3.Zero : new Vector3(0f, 1f, 0f));
    }

    /// <summary>Where the camera sits for an orbit angle (radians), height factor and distance.</summary>
    public static Vector3 OrbitPosition(float horizontal, float vertical, float distance) =>
        new(MathF.Cos(horizontal) * distance, vertical * distance, MathF.Sin(horizontal) * distance);
}
