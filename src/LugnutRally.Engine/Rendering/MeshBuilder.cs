/*
 * Shapes are accumulated into parallel vertex lists plus one index list, then copied out as a
 * Mesh. The shape methods turn their sizes and transform into world-ready corners and pass through
 * AddVertex and AddTriangle, directly or by way of AddQuad. They return the builder, so calls can
 * be chained and several shapes land in one mesh. Build comes last and leaves the lists filled, so
 * a second Build on the same builder repeats the earlier shapes along with anything added since.
 */
using System.Numerics;

namespace LugnutRally.Engine.Rendering;

/// <summary>
/// Collects triangles and builds meshes. Procedural models (cars, props, road) are a few
/// primitives added together with a transform and colour each.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// The four vertex lists stay the same length: index i in each describes vertex i. Only
    /// AddVertex appends to them, which keeps them in step.
    /// </summary>
    private readonly List<Vector3> v = new();
    private readonly List<Vector3> n = new();
    private readonly List<Vector2> uv = new();
    private readonly List<Vector4> col = new();
    private readonly List<int> tri = new();

    public int VertexCount => v.Count;
    public int TriangleCount => tri.Count / 3;

    /// <summary>
    /// Returns the new vertex's index for AddTriangle. Nothing is merged, so corners at one
    /// position can carry different normals and keep hard edges.
    /// </summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 texcoord, Vector4 colour)
    {
        v.Add(position); n.Add(normal); uv.Add(texcoord); col.Add(colour);
        return v.Count - 1;
    }

    /// <summary>Adds a triangle, clockwise when seen from its front.</summary>
    public void AddTriangle(int a, int b, int c) { tri.Add(a); tri.Add(b); tri.Add(c); }

    /// <summary>A quad from four corners in clockwise order seen from the front, flat shaded.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 colour)
    {
        // The cross product follows the winding: with a, b, c clockwise from the front it points
        // at the viewer. Only these three corners are used, so d should lie in their plane, and a,
        // b, c must not be in one line, or the zero-length normal becomes NaN.
        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i0 = AddVertex(a, normal, new Vector2(0, 0), colour);
        int i1 = AddVertex(b, normal, new Vector2(0, 1), colour);
        int i2 = AddVertex(c, normal, new Vector2(1, 1), colour);
        int i3 = AddVertex(d, normal, new Vector2(1, 0), colour);
        // Both triangles share the a to c diagonal and keep the clockwise order.
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    public MeshBuilder Box(Vector3 center, Vector3 size, Vector4 colour) => Box(Matrix4x4.CreateTranslation(center), size, colour);

    /// <summary>
    /// Corners are transformed before AddQuad derives the normals, so rotation and uneven positive
    /// scale need no separate normal step. Six faces of four unshared corners make 24 vertices and
    /// 12 triangles.
    /// </summary>
    public MeshBuilder Box(Matrix4x4 transform, Vector3 size, Vector4 colour)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), transform);
        // Each face clockwise seen from outside.
        AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), colour);     // +Z
        AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), colour); // -Z
        AddQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), colour);     // +X
        AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), colour); // -X
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), colour);     // +Y
        AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), colour); // -Y
        return this;
    }

    /// <summary>A cylinder along the local Y axis.</summary>
    public MeshBuilder Cylinder(Matrix4x4 transform, float radius, float height, int sides, Vector4 colour)
    {
        float hh = height * 0.5f;
        var normalM = transform;
        for (int i = 0; i < sides; i++)
        {
            // Angle 0 points along +Z and grows toward +X. With 16 sides, side 4 starts at a
            // quarter turn, which is +X.
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var b0 = Vector3.Transform(d0 * radius + new Vector3(0, -hh, 0), transform);
            var b1 = Vector3.Transform(d1 * radius + new Vector3(0, -hh, 0), transform);
            var t0 = Vector3.Transform(d0 * radius + new Vector3(0, hh, 0), transform);
            var t1 = Vector3.Transform(d1 * radius + new Vector3(0, hh, 0), transform);
            var n0 = Vector3.Normalize(Vector3.TransformNormal(d0, normalM));
            var n1 = Vector3.Normalize(Vector3.TransformNormal(d1, normalM));
            // Wall vertices carry the radial normals n0 and n1, equal to those of the neighbouring
            // sides at the same edge, so the wall shades as round although its vertices are not
            // shared.
            int i0 = AddVertex(b0, n0, new Vector2((float)i / sides, 0), colour);
            int i1 = AddVertex(t0, n0, new Vector2((float)i / sides, 1), colour);
            int i2 = AddVertex(t1, n1, new Vector2((float)(i + 1) / sides, 1), colour);
            int i3 = AddVertex(b1, n1, new Vector2((float)(i + 1) / sides, 0), colour);
            AddTriangle(i0, i2, i1);
            AddTriangle(i0, i3, i2);
            var top = Vector3.Transform(new Vector3(0, hh, 0), transform);
            var bottom = Vector3.Transform(new Vector3(0, -hh, 0), transform);
            var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, normalM));
            // Cap corners are added again with the axis normal, since reusing the wall's vertices
            // would round off the rim. Each side thus adds 10 vertices and 4 triangles.
            int c0 = AddVertex(top, up, new Vector2(0.5f, 0.5f), colour);
            int c1 = AddVertex(t0, up, new Vector2(0, 0), colour);
            int c2 = AddVertex(t1, up, new Vector2(1, 0), colour);
            AddTriangle(c0, c1, c2);
            int e0 = AddVertex(bottom, -up, new Vector2(0.5f, 0.5f), colour);
            int e1 = AddVertex(b0, -up, new Vector2(0, 0), colour);
            int e2 = AddVertex(b1, -up, new Vector2(1, 0), colour);
            // The last two indices are swapped compared with the top cap, because the bottom is
            // seen from below.
            AddTriangle(e0, e2, e1);
        }
        return this;
    }

    public MeshBuilder Sphere(Matrix4x4 transform, float radius, int rings, int segments, Vector4 colour)
    {
        // Indices below are offset by the vertices already collected, so a sphere can follow other
        // shapes.
        int start = v.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // Runs to segments inclusive: the last column repeats the first one's position with u
            // = 1, so the texture closes at the seam. 8 rings and 12 segments give 9 * 13 = 117
            // vertices.
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var d = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                AddVertex(Vector3.Transform(d * radius, transform), Vector3.Normalize(Vector3.TransformNormal(d, transform)),
                    new Vector2((float)s / segments, (float)r / rings), colour);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // A row holds segments + 1 vertices, so b lies directly below a. With 12 segments,
                // r = 1 and s = 2 give a = start + 15 and b = start + 28.
                int a = start + r * (segments + 1) + s;
                int b = a + segments + 1;
                AddTriangle(a, b, a + 1);
                AddTriangle(a + 1, b, b + 1);
            }
        return this;
    }

    /// <summary>A flat plane on local XZ facing +Y.</summary>
    public MeshBuilder Plane(Matrix4x4 transform, Vector2 size, Vector4 colour)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float z) => Vector3.Transform(new Vector3(x * h.X, 0, z * h.Y), transform);
        // This corner order makes the cross product in AddQuad point to local +Y.
        AddQuad(P(-1, -1), P(-1, 1), P(1, 1), P(1, -1), colour);
        return this;
    }

    public Mesh Build(string name = "Mesh")
    {
        var m = new Mesh
        {
            name = name,
            vertices = v.ToArray(),
            normals = n.ToArray(),
            uv = uv.ToArray(),
            colors = col.ToArray(),
            triangles = tri.ToArray(),
        };
        // Computes the bounds from the copied vertices and raises the version from 0 to 1; without
        // it the bounds would stay empty.
        m.MarkChanged();
        return m;
    }

    public static Mesh CreateBox(Vector3 size, Vector4? colour = null) => new MeshBuilder().Box(Vector3.Zero, size, colour ?? Vector4.One).Build("Box");
    public static Mesh CreateCylinder(float radius, float height, int sides = 16, Vector4? colour = null) => new MeshBuilder().Cylinder(Matrix4x4.Identity, radius, height, sides, colour ?? Vector4.One).Build("Cylinder");
    public static Mesh CreateSphere(float radius, int rings = 8, int segments = 12, Vector4? colour = null) => new MeshBuilder().Sphere(Matrix4x4.Identity, radius, rings, segments, colour ?? Vector4.One).Build("Sphere");
    public static Mesh CreatePlane(Vector2 size, Vector4? colour = null) => new MeshBuilder().Plane(Matrix4x4.Identity, size, colour ?? Vector4.One).Build("Plane");
}
