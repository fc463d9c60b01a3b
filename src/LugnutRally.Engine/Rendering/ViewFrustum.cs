using System.Numerics;
using LugnutRally.Engine.Core;

namespace LugnutRally.Engine.Rendering;

/// <summary>
/// The six planes of what a camera sees. The game's idea of "visible" and the window's culling both
/// come from here, so a car the game treats as unseen is one the window does not draw.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector4 left, right, bottom, top, near, far;

    /// <summary>From a row-vector world-to-view matrix and a projection with clip depth 0..1 (as <see cref="Camera.ProjectionFor"/>).</summary>
    public ViewFrustum(in Matrix4x4 view, in Matrix4x4 projection)
    {
        var m = view * projection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = c4 + c1; right = c4 - c1;
        bottom = c4 + c2; top = c4 - c2;
        near = c3; far = c4 - c3;
    }

    /// <summary>What <paramref name="camera"/> sees through a viewport of the given width over height.</summary>
    public static ViewFrustum Of(Camera camera, float aspect) => new(camera.ViewMatrix, camera.ProjectionFor(aspect));

    /// <summary>
    /// False only when the mesh's local box, placed by <paramref name="world"/> (row-vector), lies
    /// wholly outside one plane. Exact for the turned box, not just its axis-aligned hull.
    /// </summary>
    public bool Intersects(in Bounds local, in Matrix4x4 world)
    {
        var centre = Vector3.Transform(local.center, world);
        var ax = new Vector3(world.M11, world.M12, world.M13) * local.extents.X;
        var ay = new Vector3(world.M21, world.M22, world.M23) * local.extents.Y;
        var az = new Vector3(world.M31, world.M32, world.M33) * local.extents.Z;
        return Inside(left, centre, ax, ay, az) && Inside(right, centre, ax, ay, az) &&
               Inside(near, centre, ax, ay, az) && Inside(far, centre, ax, ay, az) &&
               Inside(bottom, centre, ax, ay, az) && Inside(top, centre, ax, ay, az);
    }

    private static bool Inside(Vector4 plane, Vector3 centre, Vector3 ax, Vector3 ay, Vector3 az)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        float reach = MathF.Abs(Vector3.Dot(n, ax)) + MathF.Abs(Vector3.Dot(n, ay)) + MathF.Abs(Vector3.Dot(n, az));
        return Vector3.Dot(n, centre) + plane.W >= -reach;
    }
}
