using LugnutRally.Engine.Hosting;

namespace LugnutRally.Engine.Objects;

/// <summary>Base of everything that lives in a scene: game objects and their components.</summary>
public abstract class EngineObject
{
    private string objectName = "";

    public virtual string name { get => objectName; set => objectName = value ?? ""; }

    /// <summary>True once the object has been torn down (after the end-of-frame destroy pass).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the Destroy call until the object is gone; it still runs this frame.</summary>
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>Null-or-destroyed check, the game's way of asking "is this still there?".</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        Runtime.Current.Destroy(obj, delay);
    }

    /// <summary>Tears down now, inside the current call. Only for code that must not wait a frame.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        Runtime.Current.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null) return;
        go.transform.root.gameObject.KeepAcrossLoads = true;
    }

    /// <summary>Copies a template (or any object) into the active scene. The copy's name gets " (Clone)".</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
    {
        var go = original as GameObject ?? (original as Component)?.gameObject
                 ?? throw new ArgumentException("Only game objects and components can be copied", nameof(original));
        var copy = Cloner.Clone(go, parent);
        if (original is GameObject) return (T)(EngineObject)copy;
        return (T)(EngineObject)Cloner.MapComponent(go, copy, (Component)(EngineObject)original);
    }

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var go = original as GameObject ?? (original as Component)?.gameObject
                 ?? throw new ArgumentException("Only game objects and components can be copied", nameof(original));
        var copy = Cloner.Clone(go, parent, position, rotation);
        if (original is GameObject) return (T)(EngineObject)copy;
        return (T)(EngineObject)Cloner.MapComponent(go, copy, (Component)(EngineObject)original);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => Runtime.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => Runtime.Current.FindObjectsOfType<T>(includeInactive);

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    public override string ToString() => $"{name} ({GetType().Name})";
}
