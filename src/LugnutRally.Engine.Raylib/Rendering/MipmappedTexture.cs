using Raylib_cs;
using Image = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace LugnutRally.Engine.Raylib.Rendering;

/// <summary>
/// Uploads a picture with its mipmaps built on the CPU. Asking the driver to build them stalls on a
/// software GL (about 90 ms for one 1024x512 font atlas under Mesa's llvmpipe), which held up the first frame.
/// </summary>
public static class MipmappedTexture
{
    /// <summary>The texture with a full mipmap chain and trilinear sampling; the image is left as it was. Id 0 when the upload failed.</summary>
    public static Texture2D Load(Image image, TextureWrap wrap)
    {
        var copy = RL.ImageCopy(image);
        unsafe { RL.ImageMipmaps(&copy); }
        var texture = RL.LoadTextureFromImage(copy);
        RL.UnloadImage(copy);
        if (texture.Id == 0) return texture;
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        RL.SetTextureWrap(texture, wrap);
        return texture;
    }

    /// <summary>A file's picture, uploaded as <see cref="Load(Image, TextureWrap)"/> does.</summary>
    public static Texture2D LoadFile(string path, TextureWrap wrap)
    {
        var image = RL.LoadImage(path);
        if (image.Width == 0 || image.Height == 0) { RL.UnloadImage(image); return default; }
        var texture = Load(image, wrap);
        RL.UnloadImage(image);
        return texture;
    }
}
