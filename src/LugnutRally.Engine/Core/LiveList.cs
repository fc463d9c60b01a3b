namespace LugnutRally.Engine.Core;

/// <summary>
/// Components a system walks every frame, in the order they joined. Removal during the walk
/// leaves a hole that is closed after the pass, so a callback may enable or disable anything.
/// </summary>
internal sealed class LiveList<T> where T : class
{
    private readonly Func<T, int> getSlot;
    private readonly Action<T, int> setSlot;
    private T?[] items = new T?[32];
    private int holes;

    public LiveList(Func<T, int> getSlot, Action<T, int> setSlot)
    {
        this.getSlot = getSlot;
        this.setSlot = setSlot;
    }

    public int Count { get; private set; }
    public T? this[int index] => items[index];

    public void Add(T item)
    {
        if (getSlot(item) >= 0) return;
        if (Count == items.Length) Array.Resize(ref items, Count * 2);
        setSlot(item, Count);
        items[Count++] = item;
    }

    public void Remove(T item)
    {
        int slot = getSlot(item);
        if (slot < 0) return;
        if (slot < Count && ReferenceEquals(items[slot], item)) { items[slot] = null; holes++; }
        setSlot(item, -1);
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            var it = items[r];
            if (it == null) continue;
            if (w != r) { items[w] = it; setSlot(it, w); }
            w++;
        }
        Array.Clear(items, w, Count - w);
        Count = w;
        holes = 0;
    }

    /// <summary>The live items, holes skipped (allocates; for hosts and tests, not per-frame code).</summary>
    public List<T> ToList()
    {
        var list = new List<T>(Count);
        for (int i = 0; i < Count; i++) if (items[i] is { } it) list.Add(it);
        return list;
    }
}
