using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Timing;

namespace LugnutRally.Game.Race;

/// <summary>
/// A tap zone of a drift section: the mark on the road lights green when the player scores it and
/// red when it is missed, then fades back to its resting glow.
/// </summary>
public sealed class DriftZone : Behaviour
{
    public GameObject? zoneObject;
    public float restoreTime = 5f;
    public Material? zoneMaterial;
    public Vector4 defaultColor = new(1f, 0.8f, 0.2f, 1f);
    public Vector4 successfulColor = new(0.3f, 1f, 0.45f, 1f);
    public Vector4 failColor = new(1f, 0.25f, 0.2f, 1f);
    /// <summary>How strongly the mark glows in its tint.</summary>
    public float glow = 0.8f;

    private float restoreAt = -1f;

    /// <summary>The tint the mark shows now.</summary>
    public Vector4 CurrentColor { get; private set; }

    protected override void Start()
    {
        var marker = GetComponent<MeshRenderer>();
        if (marker != null) Destroy(marker);
        var r = zoneObject?.GetComponent<MeshRenderer>();
        if (r != null) zoneMaterial = r.ownMaterial;
        Tint(defaultColor);
    }

    protected override void Update()
    {
        if (restoreAt >= 0f && Time.time >= restoreAt)
        {
            restoreAt = -1f;
            Tint(defaultColor);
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
        Tint(state ? successfulColor : failColor);
        restoreAt = Time.time + restoreTime;
    }

    private void Tint(Vector4 c)
    {
        CurrentColor = c;
        if (zoneMaterial == null) return;
        zoneMaterial.color = c;
        zoneMaterial.emission = new Vector3(c.X, c.Y, c.Z) * glow;
    }
}
