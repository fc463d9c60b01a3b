namespace LugnutRally.Engine.Raylib.Rendering;

/// <summary>How a material's shader name is drawn.</summary>
public readonly record struct ShaderKind(bool Unlit, bool Transparent, bool Additive);

/// <summary>
/// Materials name their shader as the original content did ("Standard", "Unlit/Color",
/// "Particles/Additive", ...); the host draws every name with its one lighting shader in the
/// matching mode. An unknown name is drawn lit and opaque.
/// </summary>
public static class ShaderKinds
{
    public static ShaderKind For(string? shaderName)
    {
        if (string.IsNullOrEmpty(shaderName)) return new(false, false, false);
        bool additive = Has(shaderName, "Additive");
        bool particles = Has(shaderName, "Particle");
        bool unlit = Has(shaderName, "Unlit") || particles || Has(shaderName, "Sprite") || Has(shaderName, "UI/") || Has(shaderName, "Skybox");
        bool transparent = additive || particles || Has(shaderName, "Transparent") || Has(shaderName, "Fade") || Has(shaderName, "Alpha") || Has(shaderName, "Sprite");
        return new(unlit, transparent, additive);
    }

    private static bool Has(string name, string part) => name.Contains(part, StringComparison.OrdinalIgnoreCase);
}
