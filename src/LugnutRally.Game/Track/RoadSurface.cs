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
        int r = Math.Min(row, rows - 1);
        // Cars move a little a frame, so this walks a row or none.
        while (r + 1 < rows && Side(local, r + 1) >= 0f) r++;
        while (r > 0 && Side(local, r) < 0f) r--;
        row = r;
        if (Side(local, r) < 0f || Side(local, r + 1) >= 0f) return false;
        // The wheel's own row first. Every triangle of a row lies between its two edge lines, so when the
        // ray from its start to that hit stays inside the row, no other row can be met sooner.
        int own = rowFirstTriangle[r];
        if (collider.RaycastTriangles(origin, direction, own, rowFirstTriangle[r + 1] - own, maxDistance, layerMask, out hit) &&
            InsideRow(Vector3.Transform(origin, toLocal), r) && InsideRow(Vector3.Transform(hit.point, toLocal), r)) return true;
        // A tilted ray (a car on a slope or in the air) may land a row before or after the one it starts over.
        int from = Math.Max(0, r - 1), to = Math.Min(rows, r + 2);
        int first = rowFirstTriangle[from];
        return collider.RaycastTriangles(origin, direction, first, rowFirstTriangle[to] - first, maxDistance, layerMask, out hit);
    }

    // Clear of both edge lines by more than the rounding of points laid on them.
    private const float EdgeMargin = 1e-3f;

    private bool InsideRow(Vector3 local, int r) => Side(local, r) > EdgeMargin && Side(local, r + 1) < -EdgeMargin;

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
        }

        public RoadSurface AddTo(GameObject roadObject, MeshCollider collider)
        {
            var s = roadObject.AddComponent<RoadSurface>();
            s.road = collider;
            s.edgePoints = points.ToArray();
            s.edgeForward = forward.ToArray();
            s.rowFirstTriangle = first.ToArray();
            return s;
        }
    }
}
