using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using LugnutRally.Engine.Core;

namespace LugnutRally.Engine.Physics;

internal static class Geometry
{
    /// <summary>Slab test of a ray against an axis-aligned box; a ray starting inside hits at distance 0.</summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxDistance, out float distance, out Vector3 normal)
    {
        float tmin = 0f, tmax = maxDistance;
        normal = default;
        Vector3 n = default;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float mn = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float mx = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < mn || oa > mx) { distance = 0; return false; }
                continue;
            }
            float inv = 1f / da;
            float t1 = (mn - oa) * inv, t2 = (mx - oa) * inv;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tmin)
            {
                tmin = t1;
                n = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
            }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) { distance = 0; return false; }
        }
        distance = tmin;
        normal = n == default ? -Vector3.Normalize(d) : n;
        return true;
    }

    /// <summary>Ray against an axis-aligned box, entry distance only (tree traversal).</summary>
    public static bool RayAabb(Vector3 o, Vector3 invD, Vector3 min, Vector3 max, float maxDistance, out float tEnter)
    {
        float enter = 0f, exit = maxDistance;
        if (!Slab(o.X, invD.X, min.X, max.X, ref enter, ref exit) ||
            !Slab(o.Y, invD.Y, min.Y, max.Y, ref enter, ref exit) ||
            !Slab(o.Z, invD.Z, min.Z, max.Z, ref enter, ref exit))
        {
            tEnter = enter;
            return false;
        }
        tEnter = enter;
        return true;
    }

    // A ray parallel to a slab (infinite inverse) either lies within it or misses; computing
    // (min - o) * inf would give NaN for a ray starting exactly on the face (a car on a node row).
    private static bool Slab(float o, float inv, float min, float max, ref float enter, ref float exit)
    {
        if (float.IsInfinity(inv)) return o >= min && o <= max;
        float t1 = (min - o) * inv, t2 = (max - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > enter) enter = t1;
        if (t2 < exit) exit = t2;
        return enter <= exit;
    }

    /// <summary>Möller–Trumbore, both faces.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t) => RayTriangleEdges(o, d, a, b - a, c - a, out t);

    /// <summary><see cref="RayTriangle"/> with the triangle given as a corner and its two edges from it (kept by a mesh's tree).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool RayTriangleEdges(Vector3 o, Vector3 d, Vector3 a, Vector3 e1, Vector3 e2, out float t)
    {
        t = 0;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var s = o - a;
        // Most triangles a ray is tested against lie beside it: those clearly outside are turned away on the
        // unscaled coordinates, before the division. The margin is far wider than any rounding, so only
        // triangles the exact test below would refuse are refused here.
        float uRaw = Vector3.Dot(s, p);
        float size = MathF.Abs(det), slack = size * ClearMiss;
        float uDet = det < 0f ? -uRaw : uRaw;
        if (uDet < -slack || uDet > size + slack) return false;
        var q = Vector3.Cross(s, e1);
        float vRaw = Vector3.Dot(d, q);
        float vDet = det < 0f ? -vRaw : vRaw;
        if (vDet < -slack || uDet + vDet > size + slack) return false;
        float inv = 1f / det;
        float u = uRaw * inv;
        if (u < 0f || u > 1f) return false;
        float v = vRaw * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }

    // How far outside (in triangle coordinates) a ray must pass to be refused without the exact test.
    private const float ClearMiss = 1e-4f;

    /// <summary>
    /// <see cref="Bounds.Intersects"/> on all three axes at once: the same sums and comparisons lane by lane
    /// (the spare lane is zero on both sides and always passes), so the answer is the same, NaN included.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool BoundsMeet(in Bounds a, in Bounds b)
    {
        var gap = Vector128.Abs(a.center.AsVector128() - b.center.AsVector128());
        return Vector128.LessThanOrEqualAll(gap, a.extents.AsVector128() + b.extents.AsVector128());
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public static bool BoxesOverlap(
        Vector3 ca, Vector3 ha, Vector3 a0, Vector3 a1, Vector3 a2,
        Vector3 cb, Vector3 hb, Vector3 b0, Vector3 b1, Vector3 b2)
    {
        var a = new OrientedBox { center = ca, half = ha, x = a0, y = a1, z = a2 };
        var b = new OrientedBox { center = cb, half = hb, x = b0, y = b1, z = b2 };
        return BoxesOverlap(a, b);
    }

    /// <summary>Separating-axis test of two oriented boxes, read in place rather than copied into ten arguments.</summary>
    public static bool BoxesOverlap(in OrientedBox a, in OrientedBox b)
    {
        // Written out axis by axis, without index arithmetic: the contact pass runs this for every touching pair every frame.
        Vector3 ha = a.half, a0 = a.x, a1 = a.y, a2 = a.z;
        Vector3 hb = b.half, b0 = b.x, b1 = b.y, b2 = b.z;
        var t = b.center - a.center;
        float r00 = Vector3.Dot(a0, b0), q00 = MathF.Abs(r00) + 1e-6f;
        float r01 = Vector3.Dot(a0, b1), q01 = MathF.Abs(r01) + 1e-6f;
        float r02 = Vector3.Dot(a0, b2), q02 = MathF.Abs(r02) + 1e-6f;
        float r10 = Vector3.Dot(a1, b0), q10 = MathF.Abs(r10) + 1e-6f;
        float r11 = Vector3.Dot(a1, b1), q11 = MathF.Abs(r11) + 1e-6f;
        float r12 = Vector3.Dot(a1, b2), q12 = MathF.Abs(r12) + 1e-6f;
        float r20 = Vector3.Dot(a2, b0), q20 = MathF.Abs(r20) + 1e-6f;
        float r21 = Vector3.Dot(a2, b1), q21 = MathF.Abs(r21) + 1e-6f;
        float r22 = Vector3.Dot(a2, b2), q22 = MathF.Abs(r22) + 1e-6f;
        float t0 = Vector3.Dot(t, a0), t1 = Vector3.Dot(t, a1), t2 = Vector3.Dot(t, a2);
        if (MathF.Abs(t0) > ha.X + (hb.X * q00 + hb.Y * q01 + hb.Z * q02)) return false;
        if (MathF.Abs(t1) > ha.Y + (hb.X * q10 + hb.Y * q11 + hb.Z * q12)) return false;
        if (MathF.Abs(t2) > ha.Z + (hb.X * q20 + hb.Y * q21 + hb.Z * q22)) return false;
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > (ha.X * q00 + ha.Y * q10 + ha.Z * q20) + hb.X) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > (ha.X * q01 + ha.Y * q11 + ha.Z * q21) + hb.Y) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > (ha.X * q02 + ha.Y * q12 + ha.Z * q22) + hb.Z) return false;
        if (MathF.Abs(t2 * r10 - t1 * r20) > (ha.Y * q20 + ha.Z * q10) + (hb.Y * q02 + hb.Z * q01)) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > (ha.Y * q21 + ha.Z * q11) + (hb.Z * q00 + hb.X * q02)) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > (ha.Y * q22 + ha.Z * q12) + (hb.X * q01 + hb.Y * q00)) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > (ha.Z * q00 + ha.X * q20) + (hb.Y * q12 + hb.Z * q11)) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > (ha.Z * q01 + ha.X * q21) + (hb.Z * q10 + hb.X * q12)) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > (ha.Z * q02 + ha.X * q22) + (hb.X * q11 + hb.Y * q10)) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > (ha.X * q10 + ha.Y * q00) + (hb.Y * q22 + hb.Z * q21)) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > (ha.X * q11 + ha.Y * q01) + (hb.Z * q20 + hb.X * q22)) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > (ha.X * q12 + ha.Y * q02) + (hb.X * q21 + hb.Y * q20)) return false;
        return true;
    }
}

/// <summary>
/// A bounding-volume tree over a mesh's triangles (median split on the longest axis),
/// stored flat so a ray walks it without allocating.
/// </summary>
internal sealed class TriangleTree
{
    private struct Node
    {
        public Vector3 min, max;
        public int left, right;   // children, or left = -1 for a leaf
        public int start, count;
    }

    private readonly Vector3[] verts;
    private readonly int[] tris;
    private readonly int[] order;
    private readonly Node[] nodes;
    private int nodeCount;
    private readonly Vector3[] centroids;
    // Each triangle as its first corner and the two edges from it, worked out once: a ray tests a triangle
    // without fetching three corners through the index list and subtracting them again.
    private readonly Vector3[] corner, edge1, edge2;
    private readonly int[] stack = new int[128];
    private const int LeafSize = 4;

    public int TriangleCount => order.Length;

    public TriangleTree(Vector3[] vertices, int[] triangles)
    {
        verts = vertices;
        tris = triangles;
        int n = triangles.Length / 3;
        order = new int[n];
        centroids = new Vector3[n];
        corner = new Vector3[n];
        edge1 = new Vector3[n];
        edge2 = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var a = verts[tris[i * 3]];
            corner[i] = a;
            edge1[i] = verts[tris[i * 3 + 1]] - a;
            edge2[i] = verts[tris[i * 3 + 2]] - a;
            order[i] = i;
            centroids[i] = (verts[tris[i * 3]] + verts[tris[i * 3 + 1]] + verts[tris[i * 3 + 2]]) / 3f;
        }
        nodes = new Node[Math.Max(1, 2 * n)];
        if (n > 0) Build(0, n);
        if (n >= MinGridTriangles) BuildGrid(n);
    }

    // A grid over the mesh's ground plan: a short, steep ray (a wheel's probe bounded by last frame's
    // hit) visits a cell or two instead of walking the tree from the root.
    private const int MinGridTriangles = 32;
    private const int MaxGridCellsPerRay = 16;
    private const int MaxGridSide = 512;
    private float gridMinX, gridMinZ, gridMaxX, gridMaxZ, gridInvCell;
    private int gridW, gridH;
    private int[]? cellStart, cellTris;

    private void BuildGrid(int n)
    {
        var min = nodes[0].min;
        var max = nodes[0].max;
        float ex = max.X - min.X, ez = max.Z - min.Z;
        float extent = MathF.Max(ex, ez);
        if (!(extent > 0f) || !float.IsFinite(extent)) return;
        // About one triangle's footprint per cell; a thin mesh still gets square cells along its length.
        float cell = MathF.Max(MathF.Sqrt(MathF.Max(ex, extent / MaxGridSide) * MathF.Max(ez, extent / MaxGridSide) / n), extent / MaxGridSide);
        // A candidate triangle grazing a cell's edge must not be lost to rounding.
        float pad = MathF.Max(1e-4f, extent * 1e-6f);
        gridMinX = min.X - pad; gridMinZ = min.Z - pad;
        gridMaxX = max.X + pad; gridMaxZ = max.Z + pad;
        gridInvCell = 1f / cell;
        gridW = Math.Clamp((int)((gridMaxX - gridMinX) * gridInvCell) + 1, 1, MaxGridSide);
        gridH = Math.Clamp((int)((gridMaxZ - gridMinZ) * gridInvCell) + 1, 1, MaxGridSide);
        var start = new int[gridW * gridH + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            int[]? fill = pass == 1 ? new int[start[^1]] : null;
            var next = pass == 1 ? (int[])start.Clone() : start;
            for (int i = 0; i < n; i++)
            {
                var a = verts[tris[i * 3]]; var b = verts[tris[i * 3 + 1]]; var c = verts[tris[i * 3 + 2]];
                CellRange(MathF.Min(a.X, MathF.Min(b.X, c.X)) - pad, MathF.Max(a.X, MathF.Max(b.X, c.X)) + pad, gridMinX, gridW, out int x0, out int x1);
                CellRange(MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - pad, MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) + pad, gridMinZ, gridH, out int z0, out int z1);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int k = z * gridW + x;
                        if (fill == null) start[k + 1]++;
                        else fill[next[k]++] = i;
                    }
            }
            if (fill != null) { cellTris = fill; break; }
            for (int k = 0; k < gridW * gridH; k++) start[k + 1] += start[k];
            // A mesh of long slivers across many cells is left to the tree.
            if (start[^1] > 8 * n + 64) return;
        }
        cellStart = start;
    }

    private void CellRange(float lo, float hi, float origin, int count, out int first, out int last)
    {
        first = Math.Clamp((int)MathF.Floor((lo - origin) * gridInvCell), 0, count - 1);
        last = Math.Clamp((int)MathF.Floor((hi - origin) * gridInvCell), 0, count - 1);
    }

    /// <summary>
    /// The grid's answer for a ray bounded at <paramref name="distance"/>; false when the ray's ground plan
    /// covers too many cells, and the tree must walk instead.
    /// </summary>
    private bool GridRaycast(Vector3 o, Vector3 d, ref float distance, ref int bestTri, out bool hit)
    {
        hit = false;
        var e = o + d * distance;
        float minX = MathF.Min(o.X, e.X), maxX = MathF.Max(o.X, e.X);
        float minZ = MathF.Min(o.Z, e.Z), maxZ = MathF.Max(o.Z, e.Z);
        // Wholly beside the mesh: nothing to hit.
        if (maxX < gridMinX || minX > gridMaxX || maxZ < gridMinZ || minZ > gridMaxZ) return true;
        CellRange(minX, maxX, gridMinX, gridW, out int x0, out int x1);
        CellRange(minZ, maxZ, gridMinZ, gridH, out int z0, out int z1);
        if ((x1 - x0 + 1) * (z1 - z0 + 1) > MaxGridCellsPerRay) return false;
        var start = cellStart!;
        var list = cellTris!;
        var tris = this.tris;
        var verts = this.verts;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int k = z * gridW + x;
                for (int i = start[k], end = start[k + 1]; i < end; i++)
                {
                    int tri = list[i], t = tri * 3;
                    if (HitsTriangle(o, d, tri, out float td) && Nearer(td, t, distance, bestTri))
                    {
                        distance = td;
                        bestTri = t;
                        hit = true;
                    }
                }
            }
        return true;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool HitsTriangle(Vector3 o, Vector3 d, int triangle, out float t) => Geometry.RayTriangleEdges(o, d, corner[triangle], edge1[triangle], edge2[triangle], out t);

    /// <summary>Ties go to the lower triangle, so the grid and the tree give one answer whatever order they test in.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Nearer(float td, int t, float distance, int bestTri) => td < distance || (td == distance && (bestTri < 0 || t < bestTri));

    private int Build(int start, int count)
    {
        int index = nodeCount++;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = start; i < start + count; i++)
        {
            int t = order[i] * 3;
            for (int k = 0; k < 3; k++)
            {
                var v = verts[tris[t + k]];
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
        }
        nodes[index].min = min;
        nodes[index].max = max;
        nodes[index].start = start;
        nodes[index].count = count;
        nodes[index].left = -1;
        if (count <= LeafSize) return index;

        var ext = max - min;
        int axis = ext.X > ext.Y && ext.X > ext.Z ? 0 : ext.Y > ext.Z ? 1 : 2;
        Array.Sort(order, start, count, Comparer<int>.Create((a, b) => Axis(centroids[a], axis).CompareTo(Axis(centroids[b], axis))));
        int half = count / 2;
        int left = Build(start, half);
        int right = Build(start + half, count - half);
        nodes[index].left = left;
        nodes[index].right = right;
        return index;
    }

    public bool RaycastTriangle(Vector3 o, Vector3 d, int triangle, out float distance)
    {
        distance = 0;
        if (triangle < 0 || triangle >= order.Length) return false;
        return HitsTriangle(o, d, triangle, out distance);
    }

    /// <summary>
    /// The nearest hit among triangles [<paramref name="first"/>, <paramref name="first"/> + <paramref name="count"/>),
    /// ties to the lower triangle as in the walk: a caller that knows where on the mesh the ray lands skips the search.
    /// </summary>
    public bool RaycastRange(Vector3 o, Vector3 d, float maxDistance, int first, int count, out float distance, out Vector3 normal, out int triangle)
    {
        distance = maxDistance;
        normal = default;
        triangle = -1;
        int end = Math.Min(order.Length, first + count);
        if (first < 0) first = 0;
        var tris = this.tris;
        var verts = this.verts;
        int bestTri = -1;
        for (int i = first; i < end; i++)
        {
            int t = i * 3;
            if (HitsTriangle(o, d, i, out float td) && Nearer(td, t, distance, bestTri))
            {
                distance = td;
                bestTri = t;
            }
        }
        if (bestTri < 0) return false;
        triangle = bestTri / 3;
        var a = verts[tris[bestTri]];
        normal = Vector3.Normalize(Vector3.Cross(verts[tris[bestTri + 1]] - a, verts[tris[bestTri + 2]] - a));
        return true;
    }

    /// <summary>A ray's slab test with its per-axis inverses worked out once for the whole walk.</summary>
    private readonly struct RayAxes
    {
        private readonly float ox, oy, oz, ix, iy, iz;
        private readonly bool fx, fy, fz;

        public RayAxes(Vector3 o, Vector3 d)
        {
            ox = o.X; oy = o.Y; oz = o.Z;
            ix = 1f / d.X; iy = 1f / d.Y; iz = 1f / d.Z;
            fx = float.IsInfinity(ix); fy = float.IsInfinity(iy); fz = float.IsInfinity(iz);
        }

        // As Geometry.RayAabb: a ray parallel to a slab lies within it or misses (never (min - o) * inf).
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public bool Enters(in Node n, float maxDistance)
        {
            float enter = 0f, exit = maxDistance;
            if (fx) { if (ox < n.min.X || ox > n.max.X) return false; }
            else
            {
                float t1 = (n.min.X - ox) * ix, t2 = (n.max.X - ox) * ix;
                if (t1 > t2) (t1, t2) = (t2, t1);
                if (t1 > enter) enter = t1;
                if (t2 < exit) exit = t2;
                if (enter > exit) return false;
            }
            if (fy) { if (oy < n.min.Y || oy > n.max.Y) return false; }
            else
            {
                float t1 = (n.min.Y - oy) * iy, t2 = (n.max.Y - oy) * iy;
                if (t1 > t2) (t1, t2) = (t2, t1);
                if (t1 > enter) enter = t1;
                if (t2 < exit) exit = t2;
                if (enter > exit) return false;
            }
            if (fz) return oz >= n.min.Z && oz <= n.max.Z;
            {
                float t1 = (n.min.Z - oz) * iz, t2 = (n.max.Z - oz) * iz;
                if (t1 > t2) (t1, t2) = (t2, t1);
                if (t1 > enter) enter = t1;
                if (t2 < exit) exit = t2;
                return enter <= exit;
            }
        }
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <param name="hintTriangle">Tested first: a hit there bounds the walk, so far fewer boxes are entered.</param>
    public bool Raycast(Vector3 o, Vector3 d, float maxDistance, int hintTriangle, out float distance, out Vector3 normal, out int triangle)
    {
        distance = maxDistance;
        normal = default;
        triangle = -1;
        if (nodeCount == 0) return false;
        var ray = new RayAxes(o, d);
        var nodes = this.nodes;
        var stack = this.stack;
        var order = this.order;
        var tris = this.tris;
        var verts = this.verts;
        bool hit = false;
        int sp = 0;
        int bestTri = -1;
        // Not taken as the answer yet: the walk below meets this triangle again, so ties go as without a hint.
        if (RaycastTriangle(o, d, hintTriangle, out float hd) && hd <= distance) distance = MathF.Min(distance, hd * 1.0001f + 1e-4f);
        if (cellStart != null && float.IsFinite(distance) && GridRaycast(o, d, ref distance, ref bestTri, out hit)) { }
        else if (ray.Enters(in nodes[0], distance)) stack[sp++] = 0;
        while (sp > 0)
        {
            ref var node = ref nodes[stack[--sp]];
            // A box tested when pushed may lie beyond a hit found since.
            if (!ray.Enters(in node, distance)) continue;
            if (node.left < 0)
            {
                int end = node.start + node.count;
                for (int i = node.start; i < end; i++)
                {
                    int k = order[i], t = k * 3;
                    if (HitsTriangle(o, d, k, out float td) && Nearer(td, t, distance, bestTri))
                    {
                        distance = td;
                        bestTri = t;
                        hit = true;
                    }
                }
                continue;
            }
            // Children are tested before they are pushed, so a missed box costs no trip through the stack;
            // the left child is still walked first, as it always was.
            int l = node.left, r = node.right;
            if (sp + 2 > stack.Length) continue;
            if (ray.Enters(in nodes[r], distance)) stack[sp++] = r;
            if (ray.Enters(in nodes[l], distance)) stack[sp++] = l;
        }
        if (hit)
        {
            triangle = bestTri / 3;
            var a = verts[tris[bestTri]];
            normal = Vector3.Normalize(Vector3.Cross(verts[tris[bestTri + 1]] - a, verts[tris[bestTri + 2]] - a));
        }
        return hit;
    }
}
