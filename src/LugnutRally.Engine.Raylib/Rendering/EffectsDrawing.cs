using System.Numerics;
using LugnutRally.Engine.Raylib.Engine;
using LugnutRally.Engine.Rendering;

namespace LugnutRally.Engine.Raylib.Rendering;

/// <summary>
/// Turns the engine's particle emitters and trails into what <see cref="Billboards"/> draws:
/// world-space quads tinted by the material, and ribbon points from tail to head.
/// </summary>
public static class EffectsDrawing
{
    /// <summary>Additive unless the material names an alpha-blended shader; no material draws alpha-blended.</summary>
    public static bool Additive(Material? material) => material != null && ShaderKinds.For(material.shaderName).Additive;

    public static void Particles(ParticleEmitter emitter, List<ParticleQuad> quads)
    {
        quads.Clear();
        var tint = emitter.material?.color ?? Vector4.One;
        bool local = emitter.simulationSpace == ParticleSpace.Local;
        var toWorld = local ? emitter.transform.localToWorldMatrix : Matrix4x4.Identity;
        foreach (ref readonly var p in emitter.particles)
        {
            if (p.size <= 0f) continue;
            var color = p.color * tint;
            if (color.W <= 0f) continue;
            var position = local ? Vector3.Transform(p.position, toWorld) : p.position;
            quads.Add(new ParticleQuad(position, p.size, EngineRenderer.ToColor(color)));
        }
    }

    /// <summary>The trail's points oldest first, then the object's own position as the head.</summary>
    public static void Ribbon(TrailRenderer trail, List<RibbonPoint> points)
    {
        points.Clear();
        var tint = trail.material?.color ?? Vector4.One;
        int n = trail.positionCount;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            float age = trail.AgeFraction(i);
            points.Add(new RibbonPoint(trail.GetPosition(i), trail.WidthAt(age), EngineRenderer.ToColor(trail.ColorAt(age) * tint)));
        }
        var head = trail.transform.position;
        if (trail.emitting && Vector3.DistanceSquared(head, trail.GetPosition(n - 1)) > 1e-8f)
            points.Add(new RibbonPoint(head, trail.WidthAt(0f), EngineRenderer.ToColor(trail.ColorAt(0f) * tint)));
    }
}
