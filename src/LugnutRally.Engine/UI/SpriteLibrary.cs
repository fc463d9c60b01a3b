namespace LugnutRally.Engine.UI;

/// <summary>Straight (not premultiplied) RGBA pixels, rows from the top.</summary>
public sealed class SpritePixels(int width, int height, byte[] rgba)
{
    public int width { get; } = width;
    public int height { get; } = height;
    public byte[] rgba { get; } = rgba.Length == width * height * 4 ? rgba : throw new ArgumentException("Pixel buffer does not match the size", nameof(rgba));
}

/// <summary>
/// Sprites the game paints in code (icons drawn from vectors), found by name before the content
/// folder is searched. A provider answers every name under its prefix ("Icon/"); hosts ask once per
/// name and keep the texture, so a provider may paint on demand.
/// </summary>
public static class SpriteLibrary
{
    private static readonly List<(string Prefix, Func<string, SpritePixels?> Paint)> providers = new();
    // A name is painted once, by whoever asks first; one asking while a worker paints it waits for that picture.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<SpritePixels?>> painted = new(StringComparer.Ordinal);

    public static void AddProvider(string prefix, Func<string, SpritePixels?> paint)
    {
        lock (providers)
        {
            // Scenes register their painters again as they load: the same painter keeps what it painted.
            if (providers.Exists(p => p.Prefix == prefix && p.Paint == paint)) return;
            providers.RemoveAll(p => p.Prefix == prefix);
            providers.Add((prefix, paint));
            foreach (string name in painted.Keys)
                if (name.StartsWith(prefix, StringComparison.Ordinal)) painted.TryRemove(name, out _);
        }
    }

    public static SpritePixels? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        Func<string, SpritePixels?>? paint = null;
        lock (providers)
            foreach (var (prefix, p) in providers)
                if (name.StartsWith(prefix, StringComparison.Ordinal)) { paint = p; break; }
        if (paint == null) return null;
        return painted.GetOrAdd(name, n => new Lazy<SpritePixels?>(() => paint(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>
    /// Paints the named sprites on worker threads, so that a screen drawing them later finds them ready
    /// (icons painted from vectors take tens of milliseconds each). A painter that throws is left for the
    /// drawing call to report.
    /// </summary>
    public static Task PaintAhead(IEnumerable<string> names)
    {
        var list = names.ToArray();
        return Task.Run(() => Parallel.ForEach(list, name =>
        {
            try { Find(name); }
            catch (Exception) { painted.TryRemove(name, out _); }
        }));
    }

    public static void Reset()
    {
        lock (providers)
        {
            providers.Clear();
            painted.Clear();
        }
    }
}
