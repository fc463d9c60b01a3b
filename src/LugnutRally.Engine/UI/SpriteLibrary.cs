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

    public static void AddProvider(string prefix, Func<string, SpritePixels?> paint)
    {
        providers.RemoveAll(p => p.Prefix == prefix);
        providers.Add((prefix, paint));
    }

    public static SpritePixels? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var (prefix, paint) in providers)
            if (name.StartsWith(prefix, StringComparison.Ordinal)) return paint(name);
        return null;
    }

    public static void Reset() => providers.Clear();
}
