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
        public int cellX, cellZ, firstX, firstZ, lastX, lastZ, next;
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
        if (gathered.Length < entries.Length) gathered = new int[entries.Length];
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
                entries[e] = new Entry { box = b, cellX = x, cellZ = z, firstX = c.cellX0, firstZ = c.cellZ0, lastX = c.cellX1, lastZ = c.cellZ1, next = heads[bucket], collider = c };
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

    // The most colliders under one body met in one walk of their shared cells; a larger group asks one by one.
    private const int MaxGroup = 16;
    // A group whose colliders lie apart (more cells in their joint range than this) asks one by one too.
    private const int MaxGroupCells = 48;
    // Entries met in a group's cells, each once: every collider of the group then reads only these.
    private int[] gathered = new int[256];

    /// <summary>
    /// <see cref="Query(Collider, PhysicsWorld)"/> for every collider of <paramref name="group"/> (the colliders
    /// under one body, which sit in the same few cells): the cells they cover between them are walked once,
    /// and each collider keeps the entries that share one of its own cells, exactly the ones its own walk would meet.
    /// </summary>
    public void Query(ReadOnlySpan<Collider> group, PhysicsWorld world)
    {
        if (members.Count == 0) return;
        if (group.Length == 1 || group.Length > MaxGroup)
        {
            for (int i = 0; i < group.Length; i++) Query(group[i], world);
            return;
        }
        Span<int> range = stackalloc int[4 * MaxGroup];
        int ux0 = int.MaxValue, uz0 = int.MaxValue, ux1 = int.MinValue, uz1 = int.MinValue;
        int cells = 0, gridded = 0;
        for (int i = 0; i < group.Length; i++)
        {
            ref readonly var mb = ref group[i].cachedBounds;
            if (!Cells(mb, Slack, out int x0, out int z0, out int x1, out int z1))
            {
                // Too large for cells: meets every still collider on its own.
                Query(group[i], world);
                range[4 * i] = int.MaxValue;
                continue;
            }
            range[4 * i] = x0; range[4 * i + 1] = z0; range[4 * i + 2] = x1; range[4 * i + 3] = z1;
            ux0 = Math.Min(ux0, x0); uz0 = Math.Min(uz0, z0);
            ux1 = Math.Max(ux1, x1); uz1 = Math.Max(uz1, z1);
            cells += (x1 - x0 + 1) * (z1 - z0 + 1);
            gridded++;
        }
        if (gridded == 0) return;
        if ((long)(ux1 - ux0 + 1) * (uz1 - uz0 + 1) > Math.Max(MaxGroupCells, cells))
        {
            for (int i = 0; i < group.Length; i++)
                if (range[4 * i] != int.MaxValue) Query(group[i], world);
            return;
        }
        var all = entries;
        var got = gathered;
        int count = 0;
        for (int x = ux0; x <= ux1; x++)
            for (int z = uz0; z <= uz1; z++)
                for (int e = heads[Bucket(x, z)]; e >= 0; e = all[e].next)
                {
                    ref readonly var en = ref all[e];
                    // Another cell sharing the bucket, or a collider already met in the first cell it shares with the group.
                    if (en.cellX != x || en.cellZ != z) continue;
                    if (x != Math.Max(ux0, en.firstX) || z != Math.Max(uz0, en.firstZ)) continue;
                    got[count++] = e;
                }
        if (count > 0)
            for (int i = 0; i < group.Length; i++)
            {
                int x0 = range[4 * i];
                if (x0 == int.MaxValue) continue;
                int z0 = range[4 * i + 1], x1 = range[4 * i + 2], z1 = range[4 * i + 3];
                var mover = group[i];
                ref readonly var mb = ref mover.cachedBounds;
                for (int k = 0; k < count; k++)
                {
                    ref readonly var en = ref all[got[k]];
                    // Only a collider in one of this mover's own cells, as its own walk would find it.
                    if (en.firstX > x1 || en.lastX < x0 || en.firstZ > z1 || en.lastZ < z0) continue;
                    if (Geometry.BoundsMeet(mb, en.box)) world.Candidate(mover, en.collider!);
                }
            }
        for (int i = 0; i < group.Length; i++)
        {
            if (range[4 * i] == int.MaxValue) continue;
            ref readonly var mb = ref group[i].cachedBounds;
            for (int k = 0; k < oversized.Count; k++)
                if (Geometry.BoundsMeet(mb, oversized[k].cachedBounds)) world.Candidate(group[i], oversized[k]);
        }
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
        if (usedEntries == entries.Length)
        {
            Array.Resize(ref entries, usedEntries * 2);
            gathered = new int[entries.Length];
        }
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
