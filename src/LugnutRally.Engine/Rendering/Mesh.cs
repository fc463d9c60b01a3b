using System.Numerics;
using LugnutRally.Engine.Core;

namespace LugnutRally.Engine.Rendering;

/// <summary>Triangles with per-vertex normals, texture coordinates and colours. Hosts upload a mesh again when its version changes.</summary>
public sealed class Mesh
{
    public string name = "Mesh";
    public Vector3[] vertices = [];
    public Vector3[] normals = [];
    public Vector2[] uv = [];
    public Vector4[] colors = [];
    /// <summary>Three indices a triangle, clockwise seen from the front (left-handed world).</summary>
    public int[] triangles = [];

    public int version { get; private set; }
    public Bounds bounds { get; private set; }

    /// <summary>Call after changing the arrays: recomputes bounds and tells hosts to re-upload.</summary>
    public void MarkChanged()
    {
        version++;
        RecalculateBounds();
    }

    public void RecalculateBounds() => bounds = BoundsOf(vertices);

    /// <summary>The box around the finite points: a stray NaN must not make a whole mesh look out of view.</summary>
    public static Bounds BoundsOf(ReadOnlySpan<Vector3> points)
    {
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (var v in points)
        {
            if (!float.IsFinite(v.X + v.Y + v.Z)) continue;
            min = Vector3.Min(min, v); max = Vector3.Max(max, v);
        }
        return min.X <= max.X ? Bounds.FromMinMax(min, max) : default;
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var fn = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        MarkChanged();
    }

    public int triangleCount => triangles.Length / 3;
}
