using System.Numerics;
using LugnutRally.Engine.Animation;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Core;

namespace LugnutRally.Engine.UI;

/// <summary>
/// Turns the primary pointer (the first finger down; the desktop's mouse is finger 0) into UI
/// calls before Update, against last frame's layout (what the player saw):
/// a press goes to the topmost graphic that takes touches and from there up to the first object
/// with a down or click handler; releasing over that same object is a click unless the pointer
/// dragged first. Moving more than <see cref="dragThreshold"/> pixels starts a drag on the first
/// object up from the press with a drag handler (a scroll view); the press is then let go.
/// </summary>
public sealed class UIEventSystem : EngineSystem
{
    private readonly PointerEventData data = new();
    private readonly LiveList<ScrollRect> scrollRects = new(s => s.scrollSlot, (s, i) => s.scrollSlot = i);
    private int trackedFinger = -1;

    /// <summary>Pixels a pointer must move before a press becomes a drag.</summary>
    public float dragThreshold = 10f;

    public override int Order => 50;

    public static UIEventSystem current => Runtime.Current.GetSystem<UIEventSystem>();

    /// <summary>Whether the pointer being tracked went down on a UI graphic (the race ignores such touches).</summary>
    public bool IsPointerOverGameObject() => trackedFinger >= 0 && data.hitGraphic != null;

    /// <summary>Whether a screen point lands on a UI graphic that takes touches.</summary>
    public bool IsOverUI(Vector2 screen) => Runtime.Current.GetSystem<UIWorld>().Raycast(screen) != null;

    public PointerEventData Pointer => data;

    internal void Add(ScrollRect s) => scrollRects.Add(s);
    internal void Remove(ScrollRect s) => scrollRects.Remove(s);

    protected internal override void OnPhysics()
    {
        var rt = Runtime.Current;
        var input = rt.Input;
        var world = rt.GetSystem<UIWorld>();

        if (trackedFinger < 0)
        {
            for (int i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                if (t.phase != TouchPhase.Began) continue;
                trackedFinger = t.fingerId;
                Press(world, t.position);
                break;
            }
        }
        else
        {
            bool found = false;
            for (int i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                if (t.fingerId != trackedFinger) continue;
                found = true;
                Move(t.position);
                if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) Release(world, t.position, t.phase == TouchPhase.Canceled);
                break;
            }
            if (!found) Release(world, data.position, cancelled: true);
        }

        var scroll = input.MouseScrollDelta;
        if (scroll != Vector2.Zero)
        {
            var hit = world.Raycast(input.MousePosition);
            var target = FindUp(hit?.gameObject, HasScroll);
            if (target != null)
            {
                data.scrollDelta = scroll;
                Execute(target, static (IScrollHandler h, PointerEventData d) => h.OnScroll(d));
            }
        }

        float dt = rt.Clock.unscaledDeltaTime;
        int n = scrollRects.Count;
        for (int i = 0; i < n; i++)
            if (scrollRects[i] is { running: true } s) s.Step(dt);
        scrollRects.Compact();
    }

    private void Press(UIWorld world, Vector2 pos)
    {
        data.position = pos;
        data.pressPosition = pos;
        data.delta = Vector2.Zero;
        data.eligibleForClick = true;
        data.useDragThreshold = true;
        data.dragging = false;
        data.pointerId = trackedFinger;
        var hit = world.Raycast(pos);
        data.hitGraphic = hit;
        var hitGo = hit?.gameObject;
        data.pointerPress = FindUp(hitGo, HasPress);
        data.pointerDrag = FindUp(hitGo, HasDrag);
        if (data.pointerDrag != null) Execute(data.pointerDrag, static (IInitializePotentialDragHandler h, PointerEventData d) => h.OnInitializePotentialDrag(d));
        if (data.pointerPress != null) Execute(data.pointerPress, static (IPointerDownHandler h, PointerEventData d) => h.OnPointerDown(d));
    }

    private void Move(Vector2 pos)
    {
        data.delta = pos - data.position;
        data.position = pos;
        var drag = data.pointerDrag;
        if (drag == null || !EngineObject.IsAlive(drag)) return;
        if (!data.dragging && (!data.useDragThreshold || Vector2.Distance(pos, data.pressPosition) >= dragThreshold) && data.delta != Vector2.Zero)
        {
            data.dragging = true;
            Execute(drag, static (IBeginDragHandler h, PointerEventData d) => h.OnBeginDrag(d));
            if (data.pointerPress != null && data.pointerPress != drag)
            {
                Execute(data.pointerPress, static (IPointerUpHandler h, PointerEventData d) => h.OnPointerUp(d));
                data.pointerPress = null;
                data.eligibleForClick = false;
            }
        }
        if (data.dragging && data.delta != Vector2.Zero)
            Execute(drag, static (IDragHandler h, PointerEventData d) => h.OnDrag(d));
    }

    private void Release(UIWorld world, Vector2 pos, bool cancelled)
    {
        data.position = pos;
        var press = data.pointerPress;
        if (press != null && EngineObject.IsAlive(press))
        {
            Execute(press, static (IPointerUpHandler h, PointerEventData d) => h.OnPointerUp(d));
            if (!cancelled && data.eligibleForClick)
            {
                var under = FindUp(world.Raycast(pos)?.gameObject, HasPress);
                if (under == press) Execute(press, static (IPointerClickHandler h, PointerEventData d) => h.OnPointerClick(d));
            }
        }
        if (data.dragging && data.pointerDrag is { } drag && EngineObject.IsAlive(drag))
            Execute(drag, static (IEndDragHandler h, PointerEventData d) => h.OnEndDrag(d));
        data.dragging = false;
        data.pointerPress = null;
        data.pointerDrag = null;
        data.hitGraphic = null;
        trackedFinger = -1;
    }

    private static bool HasPress(Component c) => c is IPointerDownHandler or IPointerClickHandler or IPointerUpHandler;
    private static bool HasDrag(Component c) => c is IDragHandler or IBeginDragHandler;
    private static bool HasScroll(Component c) => c is IScrollHandler;

    private static GameObject? FindUp(GameObject? from, Func<Component, bool> has)
    {
        for (var t = from?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour { running: true } b && has(b)) return t.gameObject;
        }
        return null;
    }

    private void Execute<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour { running: true } b || b is not T h) continue;
            try { call(h, data); }
            catch (Exception e) { Runtime.Current.Loop.Report(b, typeof(T).Name, e); }
        }
    }
}
