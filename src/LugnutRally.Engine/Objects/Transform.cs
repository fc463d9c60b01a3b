using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using LugnutRally.Engine.Core;

namespace LugnutRally.Engine.Objects;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. The world is
/// left-handed with Y up: +Z is forward, +X is right. Rotations compose as
/// parent.rotation * localRotation. World values are cached and recomputed only
/// after something above them moved.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    private Transform? parentField;
    internal readonly List<Transform> children = new();

    private bool worldDirty = true;
    private int worldVersion;
    // Bumped on every change of the local placement or parent: the UI layout recomposes a rectangle only then.
    internal int localVersion;
    // The UI layout keeps a subtree it laid out as a block while nothing in it changed. Whatever can change
    // what a UI object shows marks it and the chain above (see UIChanged); the layout clears the mark as it
    // walks the object. Moved: what the layout kept for the old place says nothing of the new one.
    internal bool uiDirty = true, uiMoved;
    // Set once the object has UI parts: only then do its own writes concern the layout.
    internal bool hasUI;

    // Told once when this transform's world placement goes stale (it or a parent moved), so a system can
    // refresh what it derives from it without visiting the transforms that stayed put.
    internal IPlacementWatcher? watcher;
    internal int watchCount;
    internal bool placementQueued;
    private Matrix4x4 worldMatrix;
    private Quaternion worldRot;

    public Transform? parent
    {
        get => parentField;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentField != null) t = t.parentField;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Room for <paramref name="count"/> children, so parenting them later (mid-game) allocates nothing.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    public Vector3 localPosition
    {
        get => localPos;
        set { if (hasUI) UILocalWrite(localPos, value); localPos = value; localVersion++; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set { var q = Quaternion.Normalize(value); if (hasUI) UILocalWrite(localRot, q); localRot = q; localVersion++; MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { if (hasUI) UILocalWrite(localScl, value); localScl = value; localVersion++; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(localRot);
        set => localRotation = MathUtil.Euler(value);
    }

    public Vector3 position
    {
        get { EnsureWorld(); return worldMatrix.Translation; }
        set
        {
            if (parentField == null) localPosition = value;
            else localPosition = parentField.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { EnsureWorld(); return worldRot; }
        set
        {
            if (parentField == null) localRotation = value;
            else localRotation = Quaternion.Inverse(parentField.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    public Vector3 lossyScale => parentField == null ? localScl : parentField.lossyScale * localScl;

    public Matrix4x4 localToWorldMatrix { get { EnsureWorld(); return worldMatrix; } }

    /// <summary>Changes whenever the world placement is recomputed; systems cache derived data against it.</summary>
    public int WorldVersion { get { EnsureWorld(); return worldVersion; } }

    private Matrix4x4 inverseMatrix;
    private int inverseVersion = -1;

    /// <summary>Inverted once per placement: placing children in world space every frame must not invert every time.</summary>
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            if (inverseVersion != worldVersion)
            {
                Matrix4x4.Invert(worldMatrix, out inverseMatrix);
                inverseVersion = worldVersion;
            }
            return inverseMatrix;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = MathUtil.FromToRotation(Vector3.UnitY, value) ;
    }

    /// <summary>Places the object in world space and marks its subtree stale once, not once per part.</summary>
    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        var p = parentField;
        if (p == null)
        {
            localPos = pos;
            localRot = Quaternion.Normalize(rot);
        }
        else
        {
            // The local position depends only on the parent, so both parts can be taken before either is stored.
            localRot = Quaternion.Normalize(Quaternion.Inverse(p.rotation) * rot);
            localPos = p.InverseTransformPoint(pos);
        }
        localVersion++;
        if (hasUI) UIChanged();
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        localPos = pos;
        localRot = Quaternion.Normalize(rot);
        localVersion++;
        if (hasUI) UIChanged();
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        if (worldSpace) position += delta;
        else position += TransformDirection(delta);
    }

    /// <summary>Rotates by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.Euler(eulerDegrees);
        if (worldSpace) rotation = q * rotation;
        else localRotation = localRot * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(dir, worldUp);
    }

    /// <summary>Finds a descendant by a path of child names, "CarPivot/CameraPivot".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            for (int i = 0; i < t.children.Count; i++)
                if (t.children[i].gameObject.name == part) { next = t.children[i]; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of all descendants by name.</summary>
    public Transform? FindDeep(string childName)
    {
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].gameObject.name == childName) return children[i];
            var d = children[i].FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentField) if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => parentField == null ? 0 : parentField.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parentField == null) return;
        parentField.children.Remove(this);
        parentField.children.Insert(Math.Clamp(index, 0, parentField.children.Count), this);
        parentField.UIChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void DetachChildren()
    {
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentField) return;
        if (newParent != null && newParent.IsChildOf(this)) throw new InvalidOperationException("Cannot parent an object under its own child");
        var go = gameObject;
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var oldScene = go.sceneField;
        bool wasLive = go.IsLive;
        var oldParent = parentField;
        if (parentField == null) oldScene?.RemoveRoot(go);
        else parentField.RemoveChild(this);
        parentField = newParent;
        // A subtree shares its root's template state and scene, so when those stay, no part of it changes.
        if (newParent != null)
        {
            newParent.children.Add(this);
            var pgo = newParent.gameObject;
            if (pgo.isTemplate != go.isTemplate || pgo.sceneField != oldScene) SetTemplateState(go, pgo.isTemplate, pgo.sceneField);
        }
        else if (!go.isTemplate)
        {
            var scene = oldScene ?? Hosting.Runtime.Current.Scenes.SceneForNewObjects;
            if (scene != oldScene) SetTemplateState(go, false, scene);
            scene.AddRoot(go);
        }

        if (worldPositionStays)
        {
            var pr = newParent?.rotation ?? Quaternion.Identity;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localRot = Quaternion.Normalize(Quaternion.Inverse(pr) * wr);
            localScl = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            MarkDirty();
            localPos = newParent == null ? wp : newParent.InverseTransformPoint(wp);
        }
        localVersion++;
        MarkDirty();
        UIReparented(oldParent);
        go.AfterReparent(wasLive);
    }

    // Pools park many children under one holder and take back the latest first: search from the end, by reference.
    private void RemoveChild(Transform child)
    {
        var kids = children;
        for (int i = kids.Count - 1; i >= 0; i--)
            if (ReferenceEquals(kids[i], child)) { kids.RemoveAt(i); return; }
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    private static void SetTemplateState(GameObject go, bool template, Scenes.Scene? scene)
    {
        bool wasLive = go.IsLive;
        go.isTemplate = template;
        go.sceneField = template ? null : scene;
        if (wasLive && template) Hosting.Runtime.Current.Objects.Remove(go);
        else if (!wasLive && go.IsLive) Hosting.Runtime.Current.Objects.Add(go);
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) SetTemplateState(kids[i].gameObject, template, scene);
    }

    internal void SetParentRaw(Transform p)
    {
        parentField = p;
        p.children.Add(this);
        MarkDirty();
        UIChanged();
    }

    /// <summary>
    /// Marks this object and every parent up to the first one already marked: a marked object that is active
    /// has marked parents, so the mark always reaches the canvas above (an inactive one is marked again when
    /// it comes back on, as its parts start running).
    /// </summary>
    internal void UIChanged()
    {
        uiDirty = true;
        for (var t = parentField; t != null && !t.uiDirty; t = t.parentField) t.uiDirty = true;
    }

    private void UIReparented(Transform? oldParent)
    {
        uiMoved = true;
        UIChanged();
        oldParent?.UIChanged();
    }

    // Scripts and clips often write the value a transform already has: that changes nothing on screen.
    private void UILocalWrite(Vector3 was, Vector3 now)
    {
        if (!Bits.Same(was, now)) UIChanged();
    }

    private void UILocalWrite(Quaternion was, Quaternion now)
    {
        if (!Bits.Same(was, now)) UIChanged();
    }

    // A dirty transform always has dirty descendants (a child is only cleaned after its
    // parent, and one moved under a new parent is marked), so marking stops at the first
    // transform that is already dirty: setting several parts in a row walks the subtree once.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MarkDirty()
    {
        if (!worldDirty) MarkSubtreeDirty();
    }

    private void MarkSubtreeDirty()
    {
        worldDirty = true;
        watcher?.PlacementChanged(this);
        // Watchers only queue the transform: the child list cannot change under this walk.
        var kids = CollectionsMarshal.AsSpan(children);
        for (int i = 0; i < kids.Length; i++)
        {
            var c = kids[i];
            if (!c.worldDirty) c.MarkSubtreeDirty();
        }
    }

    // Every world read goes through here: the clean case must cost a field test, not a call.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void EnsureWorld()
    {
        if (worldDirty) RecomputeWorld();
    }

    private void RecomputeWorld()
    {
        var p = parentField;
        if (p == null)
        {
            worldMatrix = LocalMatrix();
            worldRot = localRot;
        }
        else
        {
            p.EnsureWorld();
            worldMatrix = LocalMatrix() * p.worldMatrix;
            worldRot = Quaternion.Normalize(p.worldRot * localRot);
        }
        worldDirty = false;
        worldVersion++;
    }

    /// <summary>
    /// Scale, then rotation, then translation, written out: the same bits as multiplying the three matrices,
    /// whose extra terms are all zeros. Adding 0 keeps that product's one visible trace of them: a zero
    /// there is always +0. A part that is not finite (an object placed under a parent scaled to nothing)
    /// spreads through those zeros in the product, so it takes the product.
    /// </summary>
    private Matrix4x4 LocalMatrix()
    {
        var s = localScl;
        var t = localPos;
        var q = localRot;
        // Summed as a tree: a chain of ten dependent adds would cost more than the matrix.
        if (!float.IsFinite(((s.X + s.Y) + (s.Z + t.X)) + ((t.Y + t.Z) + ((q.X + q.Y) + (q.Z + q.W)))))
            return Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(t);
        var m = Matrix4x4.CreateFromQuaternion(q);
        m.X = m.X * s.X + Vector4.Zero;
        m.Y = m.Y * s.Y + Vector4.Zero;
        m.Z = m.Z * s.Z + Vector4.Zero;
        m.W = new Vector4(t.X + 0f, t.Y + 0f, t.Z + 0f, 1f);
        return m;
    }
}

/// <summary>
/// Hears that a watched transform's world placement went stale. A stale transform stays stale (and is
/// not reported again) until something reads its world placement, so a watcher that reads the placement
/// of every transform it was told about sees every later move.
/// </summary>
internal interface IPlacementWatcher
{
    void PlacementChanged(Transform t);
}
