using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Core;

namespace LugnutRally.Game.Race;

/// <summary>A wheel visual: registers with its car and spins its tyre with the car's speed.</summary>
public sealed class CarWheel : Behaviour
{
    public Transform? spinner;
    public float radius = 0.4f;
    private float angle;

    protected override void Start()
    {
        GetComponentInParent<Car>()?.AddWheel(this);
    }

    public void Spin(float speed, float dt)
    {
        if (spinner == null || radius <= 0f) return;
        angle = MathUtil.Wrap360(angle + speed * dt / radius * MathUtil.Rad2Deg);
        spinner.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * MathUtil.Deg2Rad);
    }
}
