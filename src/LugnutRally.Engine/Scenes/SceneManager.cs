using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;

namespace LugnutRally.Engine.Scenes;

/// <summary>
/// Scenes are built by code registered under a name. Loading replaces the active scene at
/// the end of the current frame: the old scene's objects are destroyed, objects kept across
/// loads stay, then the new scene's builder runs.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly Scene kept = new("DontDestroyOnLoad", kept: true);
    private Scene active = new("Untitled");
    private string? pendingLoad;

    /// <summary>Raised after a scene's objects have been destroyed, with the unloaded scene.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised after a scene has been built, with the new scene.</summary>
    public event Action<Scene>? SceneLoaded;

    public Scene Active => active;
    internal Scene Kept => kept;
    internal Scene SceneForNewObjects => active;
    public bool HasPendingLoad => pendingLoad != null;

    public void Register(string sceneName, Action<Scene> builder) => builders[sceneName] = builder;
    public bool IsRegistered(string sceneName) => builders.ContainsKey(sceneName);
    public IEnumerable<string> RegisteredNames => builders.Keys;

    /// <summary>Asks for a scene load; it happens at the end of the frame.</summary>
    public void Load(string sceneName)
    {
        if (!builders.ContainsKey(sceneName))
        {
            Log.Error("Scene '" + sceneName + "' couldn't be loaded because it has not been added to the build settings");
            return;
        }
        pendingLoad = sceneName;
    }

    /// <summary>Loads now; the host uses this for the first scene before any frame runs.</summary>
    public void LoadImmediately(string sceneName)
    {
        if (!builders.TryGetValue(sceneName, out var builder))
        {
            Log.Error("Scene '" + sceneName + "' couldn't be loaded because it has not been added to the build settings");
            return;
        }
        pendingLoad = null;
        var old = active;
        var rt = Runtime.Current;
        foreach (var root in old.roots.ToArray()) rt.DestroyNow(root);
        old.roots.Clear();
        old.isLoaded = false;
        SceneUnloaded?.Invoke(old);
        active = new Scene(sceneName);
        builder(active);
        SceneLoaded?.Invoke(active);
    }

    internal void ApplyPendingLoad()
    {
        if (pendingLoad != null) LoadImmediately(pendingLoad);
    }

    internal void MoveToKept(GameObject root)
    {
        if (root.sceneField == kept) return;
        root.sceneField?.RemoveRoot(root);
        SetScene(root, kept);
        kept.AddRoot(root);
    }

    private static void SetScene(GameObject go, Scene s)
    {
        go.sceneField = s;
        foreach (var c in go.transform.children) SetScene(c.gameObject, s);
    }

    internal void Reset()
    {
        active = new Scene("Untitled");
        kept.roots.Clear();
        pendingLoad = null;
        SceneUnloaded = null;
        SceneLoaded = null;
    }
}

/// <summary>The game's view of scenes: load by name, the active scene, the unload notification.</summary>
public static class SceneManager
{
    public static void LoadScene(string sceneName) => Runtime.Current.Scenes.Load(sceneName);
    public static Scene GetActiveScene() => Runtime.Current.Scenes.Active;

    public static event Action<Scene> sceneUnloaded
    {
        add => Runtime.Current.Scenes.SceneUnloaded += value;
        remove => Runtime.Current.Scenes.SceneUnloaded -= value;
    }

    public static event Action<Scene> sceneLoaded
    {
        add => Runtime.Current.Scenes.SceneLoaded += value;
        remove => Runtime.Current.Scenes.SceneLoaded -= value;
    }
}
