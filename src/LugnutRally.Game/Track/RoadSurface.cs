using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Rendering;

namespace LugnutRally.Game.Track;

/// <summary>
/// How a road mesh is laid out along its length: the edges across the road between its rows, and the
/// mesh triangles of each row. A wheel's probe finds its row from where the wheel stands (walking on from
/// last frame's row) and casts against that row and its neighbours only, not against every road in the
/// world: the same hit, found without the search.
/// </summary>
public sealed class RoadSurface : Component
{
    public MeshCollider? road;
    // Edge e is the line across the road where row e - 1 ends and row e begins: a point on it and
    // its level normal pointing along the road.
    public Vector3[] edgePoints = [];
    public Vector3[] edgeForward = [];
    // Row r is made of triangles [rowFirstTriangle[r], rowFirstTriangle[r + 1]).
    public int[] rowFirstTriangle = [];
    // The road's own edges on each edge line (road space), banking included: the asphalt lies between them.
    public Vector3[] edgeLeft = [];
    public Vector3[] edgeRight = [];

    public int Rows => rowFirstTriangle.Length - 1;

    /// <summary>
    /// The down ray's hit on this road, when the wheel (<paramref name="anchor"/>, where it stands) is over
    /// one of its rows and the ray meets that row or a neighbour. False means "ask every road", never "no road".
    /// </summary>
    /// <param name="row">The row the wheel stood over last time (-1: not known yet); updated.</param>
    public bool Raycast(Vector3 origin, Vector3 direction, Vector3 anchor, float maxDistance, int layerMask, ref int row, out RaycastHit hit)
    {
        hit = default;
        var collider = road;
        int rows = Rows;
        if (collider == null || rows <= 0 || row < 0) return false;
        var toLocal = transform.worldToLocalMatrix;
        var local = Vector3.Transform(anchor, toLocal);
        if (!WalkToRow(local, ref row)) return false;
        // One ray set-up serves the own row and, when needed, the rows around it.
        if (!collider.PrepareRay(origin, direction, layerMask, out var ray)) return false;
        int r = row;
        // The wheel's own row first. Every triangle of a row lies between its two edge lines, so when the
        // ray from its start to that hit stays inside the row, no other row can be met sooner.
        int own = rowFirstTriangle[r];
        if (collider.RaycastTriangles(in ray, own, rowFirstTriangle[r + 1] - own, maxDistance, out hit))
        {
            var start = Vector3.Transform(origin, toLocal);
            var end = Vector3.Transform(hit.point, toLocal);
            if (InsideRow(end, r))
            {
                if (InsideRow(start, r)) return true;
                // A ray tilted along the road (a car on a slope) starts over the row before or after: it still
                // meets no other row first when it starts within those three and passes clear of the
                // neighbours' boxes on its way down.
                if (r > 0 && r + 1 < rows && Side(start, r - 1) > EdgeMargin && Side(start, r + 2) < -EdgeMargin &&
                    ClearOfRow(start, end, r - 1) && ClearOfRow(start, end, r + 1)) return true;
            }
        }
        // A tilted ray (a car on a slope or in the air) may land a row before or after the one it starts over.
        int from = Math.Max(0, r - 1), to = Math.Min(rows, r + 2);
        int first = rowFirstTriangle[from];
        return collider.RaycastTriangles(in ray, first, rowFirstTriangle[to] - first, maxDistance, out hit);
    }

    // Cars move a little a frame, so this walks a row or none. False when the point is over no row.
    private bool WalkToRow(Vector3 local, ref int row)
    {
        int rows = Rows;
        int r = Math.Min(row, rows - 1);
        while (r + 1 < rows && Side(local, r + 1) >= 0f) r++;
        while (r > 0 && Side(local, r) < 0f) r--;
        row = r;
        return Side(local, r) >= 0f && Side(local, r + 1) < 0f;
    }

    /// <summary>
    /// The asphalt straight under (or over) <paramref name="at"/>, worked out from the row's two asphalt
    /// triangles instead of cast for: a car that only ever rides its lane needs the height and slope a
    /// straight-down ray would find, not the ray. False off the asphalt, over a gap, beyond this road's ends
    /// or on a road whose rows are not laid as asphalt quads: then a ray has to find the road.
    /// </summary>
    /// <param name="row">The row <paramref name="at"/> was over last time (-1: not known yet); updated.</param>
    public bool SurfaceAt(Vector3 at, ref int row, out Vector3 point, out Vector3 normal)
    {
        point = at;
        normal = Vector3.UnitY;
        if (!asphaltQuads || road == null || row < 0 || Rows <= 0) return false;
        var toWorld = transform.localToWorldMatrix;
        var local = Vector3.Transform(at, transform.worldToLocalMatrix);
        if (!WalkToRow(local, ref row)) return false;
        int r = row;
        if (rowFirstTriangle[r + 1] == rowFirstTriangle[r]) return false;
        var l0 = edgeLeft[r]; var l1 = edgeLeft[r + 1];
        var r0 = edgeRight[r]; var r1 = edgeRight[r + 1];
        // Between the road's side lines, seen from above (the road's inside is to the right of the left one).
        if (Across(l0, l1, local) > 0f || Across(r0, r1, local) < 0f) return false;
        // The quad is split along left0-right1: the far-left half holds left1.
        Vector3 a = l0, b, c;
        if (Across(l0, r1, local) >= 0f) { b = l1; c = r1; }
        else { b = r1; c = r0; }
        var n = Vector3.Cross(b - a, c - a);
        if (n.Y <= 1e-6f) return false;
        float y = a.Y - (n.X * (local.X - a.X) + n.Z * (local.Z - a.Z)) / n.Y;
        point = Vector3.Transform(new Vector3(local.X, y, local.Z), toWorld);
        normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.Normalize(n), toWorld));
        return true;
    }

    // Which side of the level line from p to q the point lies on, looking along it: positive to its left.
    private static float Across(Vector3 p, Vector3 q, Vector3 point) => (q.X - p.X) * (point.Z - p.Z) - (q.Z - p.Z) * (point.X - p.X);

    /// <summary>Every row with road is laid as the quad left0, left1, right1, right0 (its first two triangles), so <see cref="SurfaceAt"/> may stand in for a ray.</summary>
    public bool asphaltQuads;

    // The last edge is laid from the road's length, its quad from the sum of its steps: equal but for rounding.
    private static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-8f;

    private static bool RowsAreQuads(Mesh? mesh, int[] first, Vector3[] left, Vector3[] right)
    {
        if (mesh == null || first.Length < 2) return false;
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (int r = 0; r + 1 < first.Length; r++)
        {
            if (first[r + 1] == first[r]) continue;
            int i = first[r] * 3;
            if (first[r + 1] - first[r] < 2 || i + 6 > t.Length) return false;
            if (!Same(v[t[i]], left[r]) || !Same(v[t[i + 1]], left[r + 1]) || !Same(v[t[i + 2]], right[r + 1]) ||
                !Same(v[t[i + 3]], left[r]) || !Same(v[t[i + 4]], right[r + 1]) || !Same(v[t[i + 5]], right[r])) return false;
        }
        return true;
    }

    // Clear of both edge lines by more than the rounding of points laid on them.
    private const float EdgeMargin = 1e-3f;

    private bool InsideRow(Vector3 local, int r) => Side(local, r) > EdgeMargin && Side(local, r + 1) < -EdgeMargin;

    // Each row's triangles' box in road space (rows over a gap: an empty box).
    public Vector3[] rowMin = [];
    public Vector3[] rowMax = [];

    // Rounding of the hit and of the boxes' corners, far below anything a wheel could tell.
    private const float BoxMargin = 1e-3f;

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> (road space) misses row <paramref name="r"/>'s box.</summary>
    private bool ClearOfRow(Vector3 a, Vector3 b, int r)
    {
        if (rowFirstTriangle[r + 1] == rowFirstTriangle[r]) return true;
        if (r >= rowMin.Length) return false;
        Vector3 min = rowMin[r] - new Vector3(BoxMargin), max = rowMax[r] + new Vector3(BoxMargin);
        var d = b - a;
        float enter = 0f, exit = 1f;
        return !(Slab(a.X, d.X, min.X, max.X, ref enter, ref exit) && Slab(a.Y, d.Y, min.Y, max.Y, ref enter, ref exit) &&
                 Slab(a.Z, d.Z, min.Z, max.Z, ref enter, ref exit));
    }

    // One axis of a segment's box test: false once the segment is known to miss.
    private static bool Slab(float o, float d, float min, float max, ref float enter, ref float exit)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float t1 = (min - o) / d, t2 = (max - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > enter) enter = t1;
        if (t2 < exit) exit = t2;
        return enter <= exit;
    }

    private static void RowBoxes(Mesh? mesh, int[] first, out Vector3[] min, out Vector3[] max)
    {
        int rows = Math.Max(0, first.Length - 1);
        min = new Vector3[rows];
        max = new Vector3[rows];
        if (mesh == null) { min = max = []; return; }
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (int r = 0; r < rows; r++)
        {
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            for (int i = first[r] * 3, end = Math.Min(t.Length, first[r + 1] * 3); i < end; i++)
            {
                lo = Vector3.Min(lo, v[t[i]]);
                hi = Vector3.Max(hi, v[t[i]]);
            }
            min[r] = lo;
            max[r] = hi;
        }
    }

    /// <summary>The row a triangle of the road mesh belongs to (where a full ray cast landed), or -1.</summary>
    public int RowOf(int triangle)
    {
        var first = rowFirstTriangle;
        if (first.Length < 2 || triangle < first[0] || triangle >= first[^1]) return -1;
        // The last row starting at or before the triangle (rows over a gap hold none, so several may start there).
        int lo = 0, hi = first.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (first[mid] <= triangle) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private float Side(Vector3 local, int edge) => Vector3.Dot(local - edgePoints[edge], edgeForward[edge]);

    /// <summary>Records a road's rows while its mesh is built: call <see cref="Edge"/> before each row's triangles and once after the last.</summary>
    public sealed class Layout
    {
        private readonly List<Vector3> points = new();
        private readonly List<Vector3> forward = new();
        private readonly List<int> first = new();
        private readonly List<Vector3> lefts = new();
        private readonly List<Vector3> rights = new();

        /// <param name="left">The road's left edge on this line across it.</param>
        /// <param name="right">Its right edge.</param>
        /// <param name="mesh">The road mesh being built: the next row's triangles start at its count.</param>
        public void Edge(Vector3 left, Vector3 right, MeshBuilder mesh)
        {
            var across = right - left;
            // Level and pointing along the road, whatever the banking.
            var f = new Vector3(-across.Z, 0f, across.X);
            points.Add((left + right) * 0.5f);
            forward.Add(Vector3.Normalize(f));
            first.Add(mesh.TriangleCount);
            lefts.Add(left);
            rights.Add(right);
        }

        public RoadSurface AddTo(GameObject roadObject, MeshCollider collider)
        {
            var s = roadObject.AddComponent<RoadSurface>();
            s.road = collider;
            s.edgePoints = points.ToArray();
            s.edgeForward = forward.ToArray();
            s.rowFirstTriangle = first.ToArray();
            s.edgeLeft = lefts.ToArray();
            s.edgeRight = rights.ToArray();
            s.asphaltQuads = RowsAreQuads(collider.sharedMesh, s.rowFirstTriangle, s.edgeLeft, s.edgeRight);
            RowBoxes(collider.sharedMesh, s.rowFirstTriangle, out s.rowMin, out s.rowMax);
            return s;
        }
    }
}
