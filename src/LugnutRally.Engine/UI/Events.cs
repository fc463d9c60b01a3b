using System.Numerics;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;

namespace LugnutRally.Engine.UI;

/// <summary>
/// A list of callbacks a control raises (a button's click). Listeners added or removed while it
/// is raised take effect from the next call. A failing listener is logged and the rest still run.
/// </summary>
public sealed class UIEvent
{
    private Action[] listeners = [];

    public int listenerCount => listeners.Length;
    public void AddListener(Action a) => listeners = [.. listeners, a];
    public void RemoveListener(Action a)
    {
        int i = Array.IndexOf(listeners, a);
        if (i >= 0) listeners = [.. listeners[..i], .. listeners[(i + 1)..]];
    }
    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        var l = listeners;
        for (int i = 0; i < l.Length; i++)
        {
            try { l[i](); }
            catch (Exception e) when (!Runtime.Current.RethrowExceptions) { Log.Error("UI listener failed: " + e); }
        }
    }

    internal UIEvent Copy() => new() { listeners = listeners };
}

public sealed class UIEvent<T>
{
    private Action<T>[] listeners = [];

    public int listenerCount => listeners.Length;
    public void AddListener(Action<T> a) => listeners = [.. listeners, a];
    public void RemoveListener(Action<T> a)
    {
        int i = Array.IndexOf(listeners, a);
        if (i >= 0) listeners = [.. listeners[..i], .. listeners[(i + 1)..]];
    }
    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        var l = listeners;
        for (int i = 0; i < l.Length; i++)
        {
            try { l[i](value); }
            catch (Exception e) when (!Runtime.Current.RethrowExceptions) { Log.Error("UI listener failed: " + e); }
        }
    }

    internal UIEvent<T> Copy() => new() { listeners = listeners };
}

/// <summary>The one pointer's state, handed to the handlers below (one object reused; do not keep it).</summary>
public sealed class PointerEventData
{
    public int pointerId;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    /// <summary>The graphic under the pointer when this call was made.</summary>
    public Graphic? hitGraphic;
    public GameObject? pointerPress;
    public GameObject? pointerDrag;
    public bool dragging;
    /// <summary>Cleared once the pointer starts a drag: releasing then is no click.</summary>
    public bool eligibleForClick;
    /// <summary>Set false in <see cref="IInitializePotentialDragHandler"/> to drag from the first movement (sliders).</summary>
    public bool useDragThreshold = true;
    public Vector2 scrollDelta;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
