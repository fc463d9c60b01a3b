using LugnutRally.Engine.Core;

namespace LugnutRally.Engine.Physics;

/// <summary>
/// The colliders without a body, filed by the ground cells (X and Z) their boxes cover. They are placed
/// when they move, not every frame, and a mover only meets the ones in its own cells. A box too large for
/// a few cells (or not finite) is kept aside and met by every mover.
/// </summary>
internal sealed class StillGrid
{
    private const float CellSize = 8f;
    private const int MaxCellsAcross = 8;
    private const int BucketMask = 1023;
    // Left and right of a mover's box when its cells are picked: a pair that touches by a rounding
    // error still lands in a shared cell.
    private const float Slack = 0.01f;

    private readonly int[] heads = new int[BucketMask + 1];
    // An entry is one still collider in one cell, with a copy of its box, so a mover's look-up reads
    // one array and touches a collider object only when the boxes meet.
    private struct Entry
    {
        public Bounds box;
        public int cellX, cellZ, firstX, firstZ, next;
        public Collider? collider;
    }

    private Entry[] entries = new Entry[256];
    private int freeEntry = -1;
    private int usedEntries;

    private readonly List<Collider> members = new();
    private readonly List<Collider> oversized = new();
    private int reserved;

    public StillGrid() => Array.Fill(heads, -1);

    public int Count => members.Count;

    /// <summary>Room for one more still collider, grown as colliders register, so placing them mid-race allocates nothing.</summary>
    public void Reserve()
    {
        reserved++;
        members.EnsureCapacity(reserved);
        int want = reserved * 4;
        if (entries.Length < want) Array.Resize(ref entries, Math.Max(want, entries.Length * 2));
    }

    /// <summary>A still collider left the world: its room may serve the next one.</summary>
    public void Release() => reserved = Math.Max(0, reserved - 1);

    /// <summary>Files the collider under the cells of its current box (taken out of its old ones first).</summary>
    public void Place(Collider c)
    {
        if (c.stillSlot >= 0) Unlink(c);
        else
        {
            c.stillSlot = members.Count;
            members.Add(c);
        }
        ref readonly var b = ref c.cachedBounds;
        if (!Cells(b, 0f, out c.cellX0, out c.cellZ0, out c.cellX1, out c.cellZ1))
        {
            c.oversized = true;
            oversized.Add(c);
            return;
        }
        c.oversized = false;
        for (int x = c.cellX0; x <= c.cellX1; x++)
            for (int z = c.cellZ0; z <= c.cellZ1; z++)
            {
                int e = NewEntry();
                int bucket = Bucket(x, z);
                entries[e] = new Entry { box = b, cellX = x, cellZ = z, firstX = c.cellX0, firstZ = c.cellZ0, next = heads[bucket], collider = c };
                heads[bucket] = e;
            }
    }

    public void Remove(Collider c)
    {
        if (c.stillSlot < 0) return;
        Unlink(c);
        int slot = c.stillSlot, last = members.Count - 1;
        members[slot] = members[last];
        members[slot].stillSlot = slot;
        members.RemoveAt(last);
        c.stillSlot = -1;
    }

    /// <summary>Hands every still collider whose box meets <paramref name="mover"/>'s to the world, each once.</summary>
    public void Query(Collider mover, PhysicsWorld world)
    {
        if (members.Count == 0) return;
        ref readonly var mb = ref mover.cachedBounds;
        if (!Cells(mb, Slack, out int x0, out int z0, out int x1, out int z1))
        {
            for (int i = 0; i < members.Count; i++)
                if (Geometry.BoundsMeet(mb, members[i].cachedBounds)) world.Candidate(mover, members[i]);
            return;
        }
        var all = entries;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                for (int e = heads[Bucket(x, z)]; e >= 0; e = all[e].next)
                {
                    ref readonly var en = ref all[e];
                    // Another cell sharing the bucket, or a pair already met in the first cell both cover.
                    if (en.cellX != x || en.cellZ != z) continue;
                    if (x != Math.Max(x0, en.firstX) || z != Math.Max(z0, en.firstZ)) continue;
                    if (Geometry.BoundsMeet(mb, en.box)) world.Candidate(mover, en.collider!);
                }
        for (int i = 0; i < oversized.Count; i++)
            if (Geometry.BoundsMeet(mb, oversized[i].cachedBounds)) world.Candidate(mover, oversized[i]);
    }

    private void Unlink(Collider c)
    {
        if (c.oversized)
        {
            oversized.Remove(c);
            c.oversized = false;
            return;
        }
        for (int x = c.cellX0; x <= c.cellX1; x++)
            for (int z = c.cellZ0; z <= c.cellZ1; z++)
            {
                int bucket = Bucket(x, z);
                int prev = -1;
                for (int e = heads[bucket]; e >= 0; prev = e, e = entries[e].next)
                {
                    if (!ReferenceEquals(entries[e].collider, c)) continue;
                    if (prev < 0) heads[bucket] = entries[e].next;
                    else entries[prev].next = entries[e].next;
                    entries[e] = new Entry { next = freeEntry };
                    freeEntry = e;
                    break;
                }
            }
    }

    private int NewEntry()
    {
        if (freeEntry >= 0)
        {
            int e = freeEntry;
            freeEntry = entries[e].next;
            return e;
        }
        if (usedEntries == entries.Length) Array.Resize(ref entries, usedEntries * 2);
        return usedEntries++;
    }

    private static bool Cells(in Bounds b, float slack, out int x0, out int z0, out int x1, out int z1)
    {
        float fx0 = MathF.Floor((b.center.X - b.extents.X - slack) / CellSize);
        float fx1 = MathF.Floor((b.center.X + b.extents.X + slack) / CellSize);
        float fz0 = MathF.Floor((b.center.Z - b.extents.Z - slack) / CellSize);
        float fz1 = MathF.Floor((b.center.Z + b.extents.Z + slack) / CellSize);
        x0 = z0 = x1 = z1 = 0;
        // Written so that NaN falls to the false side.
        if (!(fx1 - fx0 < MaxCellsAcross && fz1 - fz0 < MaxCellsAcross && MathF.Abs(fx0) < 1e8f && MathF.Abs(fz0) < 1e8f)) return false;
        x0 = (int)fx0; x1 = (int)fx1; z0 = (int)fz0; z1 = (int)fz1;
        return true;
    }

    private static int Bucket(int x, int z) => ((x * 73856093) ^ (z * 19349663)) & BucketMask;
}
