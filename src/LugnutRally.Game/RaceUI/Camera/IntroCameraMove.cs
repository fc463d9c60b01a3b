using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.Race;
using LugnutRally.Engine.Core;

namespace LugnutRally.Game.RaceUI;

/// <summary>One key of a pre-race shot, in the intro root's own (scaled) space.</summary>
public readonly record struct IntroKey(float time, Vector3 position, Vector3 lookAt, float fieldOfView, float rivalWeight = 0f);

/// <summary>
/// The pre-race shot around the start grid: the camera glides through its keys, looking at
/// a point by the player's car or, by each key's weight, at the rival it introduces. The car
/// speeds it up (<see cref="speed"/>) to skip it; past the last key it holds.
/// </summary>
public sealed class IntroCameraMove : Behaviour, ISkippableShot
{
    public Transform? cameraNode;
    public Camera? cam;
    public IntroKey[] keys = [];
    public float speed = 1f;
    public float time;
    /// <summary>Frames the rival (the race's second car) by the keys' weights.</summary>
    public bool frameRival;

    public float duration => keys.Length == 0 ? 0f : keys[^1].time;
    public bool finished => time >= duration;

    protected override void Awake()
    {
        cameraNode ??= transform.childCount > 0 ? transform.GetChild(0) : transform;
        cam ??= cameraNode.GetComponent<Camera>();
    }

    protected override void Start() => Apply();

    protected override void LateUpdate()
    {
        time = MathF.Min(time + Time.deltaTime * speed, MathF.Max(duration, 0f));
        Apply();
    }

    public void SkipToEnd()
    {
        time = MathF.Max(duration, 0f);
        Apply();
    }

    public void Apply()
    {
        if (keys.Length == 0 || cameraNode == null) return;
        var k = Sample(time);
        cameraNode.localPosition = k.position;
        var look = transform.TransformPoint(k.lookAt);
        if (frameRival && k.rivalWeight > 0f && Rival() is { } rival)
            look = Vector3.Lerp(look, rival.position + Vector3.UnitY, k.rivalWeight);
        if ((look - cameraNode.position).LengthSquared() > 1e-8f) cameraNode.LookAt(look, Vector3.UnitY);
        if (cam != null) cam.fieldOfView = k.fieldOfView;
    }

    public IntroKey Sample(float t)
    {
        if (t <= keys[0].time || keys.Length == 1) return keys[0];
        if (t >= keys[^1].time) return keys[^1];
        int i = 1;
        while (keys[i].time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.time - a.time;
        float u = span <= 0f ? 1f : MathUtil.SmoothStep(0f, 1f, (t - a.time) / span);
        return new IntroKey(t, Vector3.Lerp(a.position, b.position, u), Vector3.Lerp(a.lookAt, b.lookAt, u),
            a.fieldOfView + (b.fieldOfView - a.fieldOfView) * u, a.rivalWeight + (b.rivalWeight - a.rivalWeight) * u);
    }

    private static Transform? Rival()
    {
        var cars = GameLogic.instance?.currentCars;
        if (cars == null) return null;
        if (cars.Length > 1 && cars[1] != null && cars[1] != Car.currentPlayer) return cars[1].transform;
        foreach (var c in cars)
            if (c != null && c != Car.currentPlayer && !c.isObstacleCar) return c.transform;
        return null;
    }
}
