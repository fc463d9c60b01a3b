using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Timing;

namespace LugnutRally.Game.Race;

/// <summary>
/// A tap zone of a drift section: the mark on the road lights green when the player scores it and
/// red when it is missed, then fades back to its resting glow. With colour-safe cues the result
/// also shows in the mark's shape: a scored mark swells, a missed one shrinks to a thin strip, and
/// the tints move to a blue/orange pair that differs in brightness too.
/// </summary>
public sealed class DriftZone : Behaviour
{
    public GameObject? zoneObject;
    public float restoreTime = 5f;
    public Material? zoneMaterial;
    public Vector4 defaultColor = new(1f, 0.8f, 0.2f, 1f);
    public Vector4 successfulColor = new(0.3f, 1f, 0.45f, 1f);
    public Vector4 failColor = new(1f, 0.25f, 0.2f, 1f);
    public Vector4 safeSuccessColor = new(0.35f, 0.7f, 1f, 1f);
    public Vector4 safeFailColor = new(0.85f, 0.35f, 0f, 1f);
    public const float ScoredWidth = 1.35f, MissedWidth = 0.35f;
    /// <summary>How strongly the mark glows in its tint.</summary>
    public float glow = 0.8f;

    private float restoreAt = -1f;
    private Vector3? restScale;

    /// <summary>The tint the mark shows now.</summary>
    public Vector4 CurrentColor { get; private set; }

    protected override void Start()
    {
        var marker = GetComponent<MeshRenderer>();
        if (marker != null) Destroy(marker);
        var r = zoneObject?.GetComponent<MeshRenderer>();
        if (r != null) zoneMaterial = r.ownMaterial;
        if (zoneObject != null) restScale ??= zoneObject.transform.localScale;
        Tint(defaultColor);
    }

    protected override void Update()
    {
        if (restoreAt >= 0f && Time.time >= restoreAt)
        {
            restoreAt = -1f;
            Tint(defaultColor);
            Shape(1f);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var car = TrackContact.CarOf(other);
        if (car == null || car.isObstacleCar) return;
        car.RegisterDriftZone(this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var car = TrackContact.CarOf(other);
        if (car == null || car.isObstacleCar) return;
        car.RemoveDriftZone(this);
    }

    /// <summary>Success (true) or failure (false) tint, back to the resting one after <see cref="restoreTime"/>.</summary>
    public void ZoneTapped(bool state)
    {
        bool safe = Menus.Options.PlayerOptions.ColourSafe;
        Tint(state ? safe ? safeSuccessColor : successfulColor : safe ? safeFailColor : failColor);
        Shape(safe ? state ? ScoredWidth : MissedWidth : 1f);
        restoreAt = Time.time + restoreTime;
    }

    private void Shape(float width)
    {
        if (zoneObject == null) return;
        var rest = restScale ??= zoneObject.transform.localScale;
        zoneObject.transform.localScale = new Vector3(rest.X * width, rest.Y, rest.Z);
    }

    private void Tint(Vector4 c)
    {
        CurrentColor = c;
        if (zoneMaterial == null) return;
        zoneMaterial.color = c;
        zoneMaterial.emission = new Vector3(c.X, c.Y, c.Z) * glow;
    }
}
