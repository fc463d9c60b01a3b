using LugnutRally.Engine.Objects;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// Templates the game loads by path at run time ("AI Helper", "Camera_Master", ...). Each is
/// built once, on first request, by the builder registered under its path.
/// </summary>
public static class BuiltInResources
{
    private static readonly Dictionary<string, Func<GameObject>> Builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, GameObject> Built = new(StringComparer.Ordinal);

    static BuiltInResources()
    {
        AiHelperTemplate.Register();
    }

    public static void Register(string path, Func<GameObject> builder)
    {
        Builders[path] = builder;
        Built.Remove(path);
    }

    public static bool Has(string path) => Builders.ContainsKey(path);

    /// <summary>The template at <paramref name="path"/>, or null when nothing is registered there.</summary>
    public static GameObject? Load(string path)
    {
        if (Built.TryGetValue(path, out var t)) return t;
        if (!Builders.TryGetValue(path, out var build)) return null;
        t = build();
        Built[path] = t;
        return t;
    }
}
