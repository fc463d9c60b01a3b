using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Core;

namespace LugnutRally.Engine.Physics;

/// <summary>
/// Marks an object (and the colliders under it) as moving: contacts are only looked for
/// between pairs where at least one side has a body. The game moves bodies itself.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic = true;
    public bool useGravity;
    public Vector3 velocity;
}

public abstract class Collider : Component
{
    private bool enabledField = true;
    public bool isTrigger;

    internal int id;
    internal int registeredLayer = -1;
    internal int layerSlot = -1;
    internal int moverSlot = -1;
    internal Rigidbody? body;
    internal Bounds cachedBounds;
    // A collider without a body sits in the world's grid of still colliders: its cells, and its slot there.
    internal int cellX0, cellZ0, cellX1, cellZ1;
    internal int stillSlot = -1;
    internal bool oversized;
    // The world's record of the colliders on this collider's transform.
    internal ColliderWatch? watch;
    // The behaviours that answer contacts on this collider's object and its body's, kept while neither
    // object's components change.
    internal ContactReceivers? receivers;

    /// <summary>Takes the world box (and whatever else the contact pass reads) as the object stands now.</summary>
    internal virtual void Refresh() => cachedBounds = bounds;

    public bool enabled
    {
        get => enabledField;
        set { if (enabledField != value) { enabledField = value; RefreshLiveState(); } }
    }

    protected override bool WantsToRun => enabledField;

    public Rigidbody? attachedRigidbody => body;

    private protected int boundsVersion = -1;
    private protected Transform? boundsTransform;
    private protected Bounds boundsCache;

    /// <summary>World-space box around the collider, recomputed only when the object or the shape changed.</summary>
    public Bounds bounds
    {
        get
        {
            var t = transform;
            int v = t.WorldVersion;
            if (v != boundsVersion || !ReferenceEquals(t, boundsTransform) | ShapeChanged())
            {
                boundsCache = ComputeBounds(t.localToWorldMatrix);
                boundsVersion = v;
                boundsTransform = t;
            }
            return boundsCache;
        }
    }

    protected abstract Bounds ComputeBounds(in Matrix4x4 m);

    /// <summary>The shape's own settings changed: the contact pass refreshes this collider as if it had moved.</summary>
    protected void ShapeEdited()
    {
        var t = transform;
        t.watcher?.PlacementChanged(t);
    }

    /// <summary>True once after the shape's own settings changed (centre, size, mesh).</summary>
    protected abstract bool ShapeChanged();

    /// <param name="hintTriangle">A triangle to test first (meshes), or -1.</param>
    internal abstract bool Raycast(in Ray ray, float maxDistance, int hintTriangle, out float distance, out Vector3 normal, out int triangle);

    /// <summary>A quick distance from the hinted part of the shape alone (a mesh's one triangle); false when it is not hit.</summary>
    internal virtual bool RaycastHint(in Ray ray, float maxDistance, int hintTriangle, out float distance)
        => Raycast(ray, maxDistance, hintTriangle, out distance, out _, out _);

    protected internal override void OnEngineEnable()
    {
        body = gameObject.GetComponentInParent<Rigidbody>();
        Runtime.Current.GetSystem<PhysicsWorld>().Add(this);
    }

    protected internal override void OnEngineDisable() => Runtime.Current.GetSystem<PhysicsWorld>().Remove(this);

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        id = 0; registeredLayer = -1; layerSlot = -1; moverSlot = -1; body = null; stillSlot = -1; watch = null;
        receivers = null;
    }
}

/// <summary>An oriented box: <see cref="center"/> and <see cref="size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerField;
    private Vector3 sizeField = Vector3.One;

    public Vector3 center
    {
        get => centerField;
        set { if (centerField != value) { centerField = value; ShapeEdited(); } }
    }

    public Vector3 size
    {
        get => sizeField;
        set { if (sizeField != value) { sizeField = value; ShapeEdited(); } }
    }

    // The box as the last contact-pass refresh took it: every move or edit is refreshed before the pass
    // reads it, so the pass skips GetBox's checks.
    internal OrientedBox passBox;

    // Both caches from one read of the placement: a moved box has both stale, and the reads were a fair
    // share of the pass. Each is still only recomputed when its own checks say so.
    internal override void Refresh()
    {
        var t = transform;
        int v = t.WorldVersion;
        bool shape = ShapeChanged();
        bool boundsStale = v != boundsVersion || !ReferenceEquals(t, boundsTransform) | shape;
        bool boxStale = !(v == boxVersion && ReferenceEquals(t, boxTransform) && center == boxCenter && size == boxSize);
        if (boundsStale | boxStale)
        {
            var m = t.localToWorldMatrix;
            if (boundsStale)
            {
                boundsCache = ComputeBounds(m);
                boundsVersion = v;
                boundsTransform = t;
            }
            if (boxStale)
            {
                ComputeBox(m, out boxC, out boxHalf, out boxX, out boxY, out boxZ);
                boxVersion = v;
                boxTransform = t;
                boxCenter = center;
                boxSize = size;
            }
        }
        cachedBounds = boundsCache;
        passBox.center = boxC; passBox.half = boxHalf; passBox.x = boxX; passBox.y = boxY; passBox.z = boxZ;
    }

    private Vector3 boundsCenter, boundsSize, boxCenter, boxSize;
    private int boxVersion = -1;
    private Transform? boxTransform;
    private Vector3 boxC, boxHalf, boxX, boxY, boxZ;

    protected override bool ShapeChanged()
    {
        if (boundsCenter == center && boundsSize == size) return false;
        boundsCenter = center;
        boundsSize = size;
        return true;
    }

    protected override Bounds ComputeBounds(in Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        var h = size * 0.5f;
        var ax = Vector3.TransformNormal(new Vector3(h.X, 0, 0), m);
        var ay = Vector3.TransformNormal(new Vector3(0, h.Y, 0), m);
        var az = Vector3.TransformNormal(new Vector3(0, 0, h.Z), m);
        var e = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
        return new Bounds { center = c, extents = e };
    }

    /// <summary>World centre, half sizes and axes.</summary>
    internal void GetBox(out Vector3 c, out Vector3 half, out Vector3 ax, out Vector3 ay, out Vector3 az)
    {
        var t = transform;
        int v = t.WorldVersion;
        if (v == boxVersion && ReferenceEquals(t, boxTransform) && center == boxCenter && size == boxSize)
        {
            c = boxC; half = boxHalf; ax = boxX; ay = boxY; az = boxZ;
            return;
        }
        ComputeBox(t.localToWorldMatrix, out c, out half, out ax, out ay, out az);
        boxVersion = v;
        boxTransform = t;
        boxCenter = center;
        boxSize = size;
        boxC = c; boxHalf = half; boxX = ax; boxY = ay; boxZ = az;
    }

    private void ComputeBox(in Matrix4x4 m, out Vector3 c, out Vector3 half, out Vector3 ax, out Vector3 ay, out Vector3 az)
    {
        c = Vector3.Transform(center, m);
        var x = Vector3.TransformNormal(Vector3.UnitX, m);
        var y = Vector3.TransformNormal(Vector3.UnitY, m);
        var z = Vector3.TransformNormal(Vector3.UnitZ, m);
        float lx = x.Length(), ly = y.Length(), lz = z.Length();
        half = new Vector3(MathF.Abs(size.X) * 0.5f * lx, MathF.Abs(size.Y) * 0.5f * ly, MathF.Abs(size.Z) * 0.5f * lz);
        ax = lx > 0 ? x / lx : Vector3.UnitX;
        ay = ly > 0 ? y / ly : Vector3.UnitY;
        az = lz > 0 ? z / lz : Vector3.UnitZ;
    }

    internal override bool Raycast(in Ray ray, float maxDistance, int hintTriangle, out float distance, out Vector3 normal, out int triangle)
    {
        triangle = -1;
        GetBox(out var c, out var half, out var ax, out var ay, out var az);
        var d = ray.origin - c;
        var o = new Vector3(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
        var dir = new Vector3(Vector3.Dot(ray.direction, ax), Vector3.Dot(ray.direction, ay), Vector3.Dot(ray.direction, az));
        if (!Geometry.RayBox(o, dir, -half, half, maxDistance, out distance, out var localNormal))
        {
            normal = default;
            return false;
        }
        normal = ax * localNormal.X + ay * localNormal.Y + az * localNormal.Z;
        return true;
    }
}

/// <summary>A triangle mesh (the road surface). Rays use a bounding-volume tree built once per mesh version.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? meshField;
    private TriangleTree? tree;
    private int treeVersion = -1;

    public Mesh? sharedMesh
    {
        get => meshField;
        set { meshField = value; tree = null; ShapeEdited(); }
    }

    internal TriangleTree? Tree
    {
        get
        {
            if (meshField == null) return null;
            if (tree == null || treeVersion != meshField.version)
            {
                tree = new TriangleTree(meshField.vertices, meshField.triangles);
                treeVersion = meshField.version;
            }
            return tree;
        }
    }

    private Mesh? shapeMesh;
    private int shapeVersion = -1;
    private int inverseVersion = -1;
    private Transform? inverseTransform;
    private Matrix4x4 inverse, inverseTranspose;

    protected override bool ShapeChanged()
    {
        int v = meshField?.version ?? -1;
        if (ReferenceEquals(shapeMesh, meshField) && shapeVersion == v) return false;
        shapeMesh = meshField;
        shapeVersion = v;
        return true;
    }

    protected override Bounds ComputeBounds(in Matrix4x4 m)
    {
        if (meshField == null) return new Bounds(m.Translation, Vector3.Zero);
        var b = meshField.bounds;
        var c = Vector3.Transform(b.center, m);
        var ax = Vector3.TransformNormal(new Vector3(b.extents.X, 0, 0), m);
        var ay = Vector3.TransformNormal(new Vector3(0, b.extents.Y, 0), m);
        var az = Vector3.TransformNormal(new Vector3(0, 0, b.extents.Z), m);
        return new Bounds { center = c, extents = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az) };
    }

    internal override bool Raycast(in Ray ray, float maxDistance, int hintTriangle, out float distance, out Vector3 normal, out int triangle)
    {
        distance = 0; normal = default; triangle = -1;
        var t = Tree;
        if (t == null || !ToLocal(ray, out var lo, out var ldn, out float scale)) return false;
        if (!t.Raycast(lo, ldn, maxDistance * scale, hintTriangle, out float ld2, out var ln, out triangle)) return false;
        distance = ld2 / scale;
        // Normals go through the inverse transpose.
        normal = Vector3.Normalize(Vector3.TransformNormal(ln, inverseTranspose));
        if (Vector3.Dot(normal, ray.direction) > 0) normal = -normal;
        return true;
    }

    internal override bool RaycastHint(in Ray ray, float maxDistance, int hintTriangle, out float distance)
    {
        distance = 0;
        var t = Tree;
        if (t == null || hintTriangle < 0 || !ToLocal(ray, out var lo, out var ldn, out float scale)) return false;
        if (!t.RaycastTriangle(lo, ldn, hintTriangle, out float ld2) || ld2 > maxDistance * scale) return false;
        distance = ld2 / scale;
        return true;
    }

    /// <summary>
    /// A ray cast against this mesh's triangles [<paramref name="firstTriangle"/>, + <paramref name="triangleCount"/>) only,
    /// with the hit filled in as <see cref="Physics.Raycast(Vector3, Vector3, out RaycastHit, float, int)"/> fills it.
    /// For a caller that knows which part of the mesh lies under the ray (a car on its stretch of road).
    /// </summary>
    public bool RaycastTriangles(Vector3 origin, Vector3 direction, int firstTriangle, int triangleCount, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        return PrepareRay(origin, direction, layerMask, out var ray) && RaycastTriangles(in ray, firstTriangle, triangleCount, maxDistance, out hit);
    }

    /// <summary>
    /// A ray brought into the mesh's space once, to be cast against several ranges of its triangles; false
    /// when a full cast would not see this mesh at all (out of the world, off the mask, a trigger).
    /// </summary>
    public bool PrepareRay(Vector3 origin, Vector3 direction, int layerMask, out MeshRay ray)
    {
        ray = default;
        float len = direction.Length();
        if (len < 1e-12f || registeredLayer < 0 || (layerMask & (1 << registeredLayer)) == 0 || isTrigger) return false;
        var world = new Ray(origin, direction / len);
        var t = Tree;
        if (t == null || !ToLocal(world, out var lo, out var ldn, out float scale)) return false;
        ray = new MeshRay(this, t, world, lo, ldn, scale);
        return true;
    }

    /// <summary><see cref="RaycastTriangles(Vector3, Vector3, int, int, float, int, out RaycastHit)"/> with the ray already prepared.</summary>
    public bool RaycastTriangles(in MeshRay ray, int firstTriangle, int triangleCount, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var t = ray.tree;
        if (t == null || !ReferenceEquals(ray.mesh, this)) return false;
        if (!t.RaycastRange(ray.localOrigin, ray.localDirection, maxDistance * ray.scale, firstTriangle, triangleCount, out float ld, out var ln, out int tri)) return false;
        float d = ld / ray.scale;
        if (d > maxDistance) return false;
        var normal = Vector3.Normalize(Vector3.TransformNormal(ln, inverseTranspose));
        if (Vector3.Dot(normal, ray.world.direction) > 0) normal = -normal;
        hit = new RaycastHit { collider = this, distance = d, normal = normal, point = ray.world.GetPoint(d), triangleIndex = tri };
        return true;
    }

    private bool ToLocal(in Ray ray, out Vector3 origin, out Vector3 direction, out float scale)
    {
        origin = direction = default;
        scale = 0;
        var tr = transform;
        int v = tr.WorldVersion;
        if (v != inverseVersion || !ReferenceEquals(tr, inverseTransform))
        {
            // The road never moves: invert once, not for every probe of every car.
            if (!Matrix4x4.Invert(tr.localToWorldMatrix, out inverse)) return false;
            inverseTranspose = Matrix4x4.Transpose(inverse);
            inverseVersion = v;
            inverseTransform = tr;
        }
        origin = Vector3.Transform(ray.origin, inverse);
        var ld = Vector3.TransformNormal(ray.direction, inverse);
        // Distances along the local ray are scaled by the direction's length.
        scale = ld.Length();
        if (scale < 1e-12f) return false;
        direction = ld / scale;
        return true;
    }
}

/// <summary>A ray in the world and in a mesh's space (<see cref="MeshCollider.PrepareRay"/>).</summary>
public readonly struct MeshRay
{
    internal readonly MeshCollider mesh;
    internal readonly TriangleTree tree;
    internal readonly Ray world;
    internal readonly Vector3 localOrigin, localDirection;
    internal readonly float scale;

    internal MeshRay(MeshCollider mesh, TriangleTree tree, Ray world, Vector3 localOrigin, Vector3 localDirection, float scale)
    {
        this.mesh = mesh; this.tree = tree; this.world = world;
        this.localOrigin = localOrigin; this.localDirection = localDirection; this.scale = scale;
    }

    /// <summary>The ray's start in the mesh's space.</summary>
    public Vector3 LocalOrigin => localOrigin;
}

/// <summary>A world box: centre, half sizes and unit axes.</summary>
internal struct OrientedBox
{
    public Vector3 center, half, x, y, z;
}

public readonly struct Ray(Vector3 origin, Vector3 direction)
{
    public readonly Vector3 origin = origin;
    public readonly Vector3 direction = direction;
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    /// <summary>The mesh triangle hit (its index in the mesh's triangle list / 3), or -1 for a box.</summary>
    public int triangleIndex;
    public readonly Transform transform => collider.transform;
}

/// <summary>Handed to OnCollisionEnter.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector3 relativeVelocity { get; internal set; }
    public Vector3 contactPoint { get; internal set; }
}
