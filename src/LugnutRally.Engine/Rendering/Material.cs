using System.Numerics;

namespace LugnutRally.Engine.Rendering;

/// <summary>
/// How a surface is drawn. Hosts pick their shader program by <see cref="shaderName"/>;
/// "Lit" (sun, ambient, fog) is the default, "Unlit" ignores light, "Transparent" blends.
/// </summary>
public sealed class Material
{
    public string name;
    public string shaderName;
    public Vector4 color = Vector4.One;
    public Vector3 emission;
    /// <summary>Texture asset path, or null for plain colour (vertex colours still apply).</summary>
    public string? texture;
    public Vector2 textureScale = Vector2.One;
    /// <summary>Scrolling textures move this each frame.</summary>
    public Vector2 textureOffset;
    public bool doubleSided;
    /// <summary>Bumped by the game when it wants hosts to refresh cached state.</summary>
    public int version;

    public Material(string shaderName = "Lit", string? name = null)
    {
        this.shaderName = shaderName;
        this.name = name ?? shaderName;
    }

    public Material(Material other)
    {
        name = other.name;
        shaderName = other.shaderName;
        color = other.color;
        emission = other.emission;
        texture = other.texture;
        textureScale = other.textureScale;
        textureOffset = other.textureOffset;
        doubleSided = other.doubleSided;
    }

    public bool IsTransparent => shaderName.Contains("Transparent", StringComparison.OrdinalIgnoreCase) || color.W < 0.999f;

    public static Vector4 Rgb(float r, float g, float b, float a = 1f) => new(r, g, b, a);

    /// <summary>A colour from a hex text "#RRGGBB" or "RRGGBBAA".</summary>
    public static Vector4 Hex(string hex)
    {
        hex = hex.TrimStart('#');
        float C(int i) => Convert.ToInt32(hex.Substring(i, 2), 16) / 255f;
        return new Vector4(C(0), C(2), C(4), hex.Length >= 8 ? C(6) : 1f);
    }
}
