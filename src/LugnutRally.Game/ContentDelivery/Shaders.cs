namespace LugnutRally.Game.ContentDelivery;

/// <summary>
/// The shader programs the running hosts provide, by name. Materials from bundles name their shader;
/// re-binding looks the name up here. Hosts with further programs register them at start.
/// </summary>
public static class Shaders
{
    private static readonly HashSet<string> builtIn = new(StringComparer.Ordinal) { "Lit", "Unlit", "Transparent" };
    private static readonly HashSet<string> known = new(builtIn, StringComparer.Ordinal);

    public static void Register(string shaderName) => known.Add(shaderName);

    /// <summary>The engine's shader of that name, or null when the running engine has none.</summary>
    public static string? Find(string? shaderName) =>
        shaderName != null && known.TryGetValue(shaderName, out string? found) ? found : null;

    public static void Reset()
    {
        known.Clear();
        known.UnionWith(builtIn);
    }
}
