/*
 * Draws particles and trails as immediate-mode quads through Rlgl. Both draw methods follow the
 * same order: flush what is already queued, set blending and turn depth writes off, queue the
 * quads, flush again, then restore the state. Callers supply world positions and camera vectors;
 * nothing is kept between calls.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LugnutRally.Engine.Raylib.Rendering;

/// <summary>One particle as drawn: a camera-facing square.</summary>
public readonly record struct ParticleQuad(Vector3 Position, float Size, Color Color, float Rotation = 0f);

/// <summary>One point of a trail: where it is, how wide and what colour.</summary>
public readonly record struct RibbonPoint(Vector3 Position, float Width, Color Color);

/// <summary>
/// Particles and trails, drawn inside a camera pass (between BeginCamera and EndCamera) in world
/// coordinates, blended and without writing depth so they never cut holes in each other.
/// </summary>
public static class Billboards
{
    public static void DrawParticles(ReadOnlySpan<ParticleQuad> particles, Vector3 cameraRight, Vector3 cameraUp, bool additive, Texture2D? texture = null)
    {
        if (particles.Length == 0) return;
        // Rlgl queues vertices, while the depth mask changes at once. Without this flush, geometry
        // queued earlier would be drawn with depth writes off.
        Rlgl.DrawRenderBatchActive();
        RL.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        if (texture is { } t) Rlgl.SetTexture(t.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var p in particles)
        {
            float c = MathF.Cos(p.Rotation), s = MathF.Sin(p.Rotation);
            // Turns the camera axes by the particle's rotation, in radians, and scales them to
            // half the size. With size 2 and rotation 0 the corners lie one unit along each axis;
            // at a quarter turn right becomes cameraUp and up becomes minus cameraRight.
            var right = (cameraRight * c + cameraUp * s) * (p.Size * 0.5f);
            var up = (cameraUp * c - cameraRight * s) * (p.Size * 0.5f);
            Rlgl.Color4ub(p.Color.R, p.Color.G, p.Color.B, p.Color.A);
            Vertex(p.Position - right - up, 0, 1);
            Vertex(p.Position + right - up, 1, 1);
            Vertex(p.Position + right + up, 1, 0);
            Vertex(p.Position - right + up, 0, 0);
        }
        Rlgl.End();
        if (texture != null) Rlgl.SetTexture(0);
        // The quads must be submitted while depth writes are still off and the blend mode is still
        // set.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        RL.EndBlendMode();
    }

    /// <summary>A ribbon through the points, turned to face the camera at each point.</summary>
    public static void DrawTrail(ReadOnlySpan<RibbonPoint> points, Vector3 cameraPosition, bool additive = false)
    {
        // A ribbon needs at least one segment, and the direction below reads a neighbour of each
        // point.
        if (points.Length < 2) return;
        Rlgl.DrawRenderBatchActive();
        RL.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        Vector3 prevLeft = default, prevRight = default;
        Color prevColor = default;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            // Each point looks toward the next one; the last has none, so it reuses the direction
            // of the final segment.
            var along = i + 1 < points.Length ? points[i + 1].Position - p.Position : p.Position - points[i - 1].Position;
            var side = Vector3.Cross(along, cameraPosition - p.Position);
            // The cross product vanishes when two points coincide or the segment points straight
            // at the camera. The ribbon then pinches to zero width there instead of getting NaN
            // corners from normalizing.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * (p.Width * 0.5f) : Vector3.Zero;
            Vector3 left = p.Position - side, right = p.Position + side;
            if (i > 0)
            {
                // Each quad joins the previous point's edge to this one, with each edge in its own
                // colour so the GPU blends along the segment. N points give N - 1 quads.
                Rlgl.Color4ub(prevColor.R, prevColor.G, prevColor.B, prevColor.A);
                Vertex(prevLeft, 0, 0);
                Vertex(prevRight, 1, 0);
                Rlgl.Color4ub(p.Color.R, p.Color.G, p.Color.B, p.Color.A);
                Vertex(right, 1, 1);
                Vertex(left, 0, 1);
            }
            prevLeft = left; prevRight = right; prevColor = p.Color;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        RL.EndBlendMode();
    }

    private static void Vertex(Vector3 v, float u, float t)
    {
        Rlgl.TexCoord2f(u, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }
}
