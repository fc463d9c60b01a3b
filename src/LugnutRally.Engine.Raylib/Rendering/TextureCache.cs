using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LugnutRally.Engine.Raylib.Rendering;

/// <summary>
/// Textures by asset name from the content folder ("UI/Icons/Lugnut" finds that file, or it with
/// ".png" or ".jpg"). A name that is missing, unsafe or unreadable is reported once and answers null,
/// so callers draw their plain-colour stand-in.
/// </summary>
public sealed class TextureCache(string what, bool repeat) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    public static readonly string[] Extensions = [".png", ".jpg"];

    public Texture2D? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (textures.TryGetValue(name, out var cached)) return cached;
        Texture2D? texture = null;
        var file = ContentFiles.Find(Resources.ContentFolder, name, Extensions);
        if (file != null)
        {
            var t = RL.LoadTexture(file);
            if (t.Id != 0)
            {
                RL.GenTextureMipmaps(ref t);
                RL.SetTextureFilter(t, TextureFilter.Trilinear);
                RL.SetTextureWrap(t, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
                texture = t;
            }
        }
        if (texture == null) Log.Warning($"{what} '{name}' not found; drawing it in plain colour");
        textures[name] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) if (t is { } tex) RL.UnloadTexture(tex);
        textures.Clear();
    }
}
