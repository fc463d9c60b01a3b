/*
 * Holds a mesh as plain CPU arrays and builds a few basic shapes in that form. The shapes are
 * centred on the origin, supply their own normals and texture coordinates, and leave Colors empty.
 * Vertices are duplicated wherever a normal or texture coordinate has to differ at the same
 * position.
 */
using System.Numerics;

namespace LugnutRally.Engine.Raylib.Rendering;

/// <summary>Triangle mesh arrays as the host uploads them (colours as 0..1 RGBA).</summary>
public sealed class MeshData
{
    /// <summary>
    /// The length of this array is the vertex count; the other vertex arrays run parallel to it.
    /// </summary>
    public Vector3[] Positions = [];
    public Vector3[] Normals = [];
    public Vector2[] Uvs = [];
    public Vector4[] Colors = [];
    /// <summary>
    /// Three entries per triangle, each an index into Positions.
    /// </summary>
    public int[] Indices = [];

    /// <summary>Fills missing normals by averaging face normals, so any mesh can be lit.</summary>
    public void EnsureNormals()
    {
        // Normals of any other length, not just an empty array, are rebuilt from scratch.
        if (Normals.Length == Positions.Length) return;
        var normals = new Vector3[Positions.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            // The cross product is left unnormalized: its length is twice the triangle's area, so
            // larger faces weigh more in the average.
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        // A vertex used by no triangle, or whose face normals cancel out, gets straight up instead
        // of NaN.
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
    }
}

/// <summary>Simple shapes for the host's own test scene.</summary>
public static class Shapes
{
    public static MeshData Box(Vector3 size)
    {
        var h = size / 2;
        // Each face has its outward normal n and two in-plane axes with u × v = n, which winds all
        // six faces counter-clockwise seen from outside.
        var faces = new (Vector3 n, Vector3 u, Vector3 v)[]
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        };
        var mesh = new MeshData { Positions = new Vector3[24], Normals = new Vector3[24], Uvs = new Vector2[24], Indices = new int[36] };
        for (int f = 0; f < 6; f++)
        {
            var (n, u, v) = faces[f];
            for (int k = 0; k < 4; k++)
            {
                // As k runs from 0 to 3 the corners go (-1, -1), (1, -1), (1, 1), (-1, 1), around
                // the face.
                float su = k is 1 or 2 ? 1 : -1, sv = k >= 2 ? 1 : -1;
                // Multiplies by the half size per component. For size (2, 4, 6), corner 0 of the
                // +X face is (1, -1, 1) times (1, 2, 3), which is (1, -2, 3).
                mesh.Positions[f * 4 + k] = (n + u * su + v * sv) * h;
                mesh.Normals[f * 4 + k] = n;
                mesh.Uvs[f * 4 + k] = new((su + 1) / 2, (1 - sv) / 2);
            }
            int[] quad = [0, 1, 2, 0, 2, 3];
            for (int q = 0; q < 6; q++) mesh.Indices[f * 6 + q] = f * 4 + quad[q];
        }
        return mesh;
    }

    /// <summary>
    /// Both counts must be positive. The defaults give 17 rows of 25 vertices, 425 in all; the last
    /// column repeats the first position so that u can reach 1 at the seam.
    /// </summary>
    public static MeshData Sphere(float radius, int rings = 16, int segments = 24)
    {
        var positions = new List<Vector3>(); var normals = new List<Vector3>(); var uvs = new List<Vector2>(); var indices = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                positions.Add(n * radius); normals.Add(n); uvs.Add(new(s / (float)segments, r / (float)rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // a is a vertex and b the one below it in the next row. With 24 segments the first
                // quad has a = 0 and b = 25, giving triangles 0, 1, 25 and 1, 26, 25.
                int a = r * (segments + 1) + s, b = a + segments + 1;
                indices.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        return new MeshData { Positions = [.. positions], Normals = [.. normals], Uvs = [.. uvs], Indices = [.. indices] };
    }

    public static MeshData Cylinder(float radius, float height, int segments = 24)
    {
        var positions = new List<Vector3>(); var normals = new List<Vector3>(); var uvs = new List<Vector2>(); var indices = new List<int>();
        float y0 = -height / 2, y1 = height / 2;
        for (int s = 0; s <= segments; s++)
        {
            float t = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            positions.Add(n * radius + new Vector3(0, y0, 0)); normals.Add(n); uvs.Add(new(s / (float)segments, 1));
            positions.Add(n * radius + new Vector3(0, y1, 0)); normals.Add(n); uvs.Add(new(s / (float)segments, 0));
        }
        // Side vertices alternate bottom and top, so even indices are bottom and odd are top; the
        // first quad is 0, 1, 2 and 1, 3, 2.
        for (int s = 0; s < segments; s++) { int a = 2 * s; indices.AddRange([a, a + 1, a + 2, a + 1, a + 3, a + 2]); }
        foreach (var (y, ny) in new[] { (y0, -1f), (y1, 1f) })
        {
            // Caps get their own vertices because their normals point along y while the side's
            // point outward. With 24 segments the side takes 50 vertices, so the first cap's
            // centre is 50 and its first triangle 50, 51, 52.
            int centre = positions.Count;
            positions.Add(new(0, y, 0)); normals.Add(new(0, ny, 0)); uvs.Add(new(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float t = 2 * MathF.PI * s / segments;
                positions.Add(new(MathF.Cos(t) * radius, y, MathF.Sin(t) * radius)); normals.Add(new(0, ny, 0));
                uvs.Add(new(0.5f + MathF.Cos(t) / 2, 0.5f + MathF.Sin(t) / 2));
            }
            for (int s = 0; s < segments; s++) indices.AddRange([centre, centre + 1 + s, centre + 2 + s]);
        }
        return new MeshData { Positions = [.. positions], Normals = [.. normals], Uvs = [.. uvs], Indices = [.. indices] };
    }

    /// <summary>
    /// Lies flat at y = 0 facing up. Texture coordinates run up to the tile counts, so tiling
    /// relies on the texture's wrap mode being repeat.
    /// </summary>
    public static MeshData Plane(float width, float depth, int tilesU = 1, int tilesV = 1)
    {
        float w = width / 2, d = depth / 2;
        return new MeshData
        {
            Positions = [new(-w, 0, -d), new(w, 0, -d), new(w, 0, d), new(-w, 0, d)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            Uvs = [new(0, 0), new(tilesU, 0), new(tilesU, tilesV), new(0, tilesV)],
            Indices = [0, 2, 1, 0, 3, 2],
        };
    }
}
