using LugnutRally.Engine.UI;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using Raylib_cs;
using Image = Raylib_cs.Image;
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
        if (SpriteLibrary.Find(name) is { } painted) texture = Upload(painted);
        var file = texture == null ? ContentFiles.Find(Resources.ContentFolder, name, Extensions) : null;
        if (file != null)
        {
            var t = MipmappedTexture.LoadFile(file, Wrap);
            if (t.Id != 0) texture = t;
        }
        if (texture == null) Log.Warning($"{what} '{name}' not found; drawing it in plain colour");
        textures[name] = texture;
        return texture;
    }

    private Texture2D? Upload(SpritePixels pixels)
    {
        unsafe
        {
            fixed (byte* data = pixels.rgba)
            {
                var image = new Image { Data = data, Width = pixels.width, Height = pixels.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                // Mipmaps and trilinear sampling keep sprites smooth when a canvas scales them far down.
                var t = MipmappedTexture.Load(image, Wrap);
                return t.Id != 0 ? t : null;
            }
        }
    }

    private TextureWrap Wrap => repeat ? TextureWrap.Repeat : TextureWrap.Clamp;

    public void Dispose()
    {
        foreach (var t in textures.Values) if (t is { } tex) RL.UnloadTexture(tex);
        textures.Clear();
    }
}
