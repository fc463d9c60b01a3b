/*
 * Holds a scene's root objects; SceneRegistry destroys and empties them, then clears isLoaded,
 * when another scene replaces it.
 */
using LugnutRally.Engine.Objects;

namespace LugnutRally.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public string name { get; }
    public bool isLoaded { get; internal set; } = true;
    internal bool IsKeptScene { get; }

    internal Scene(string name, bool kept = false)
    {
        this.name = name;
        IsKeptScene = kept;
    }

    /// <summary>
    /// Returns a copy, so callers can destroy or move roots while looping.
    /// </summary>
    public GameObject[] GetRootGameObjects() => roots.ToArray();
    public int rootCount => roots.Count;

    internal void AddRoot(GameObject go)
    {
        // Adding twice keeps one entry, so RemoveRoot's single removal is enough.
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    public override string ToString() => name;
}
