/*
 * Scrolls a content rectangle inside a viewport in response to drags, the mouse wheel and code
 * that sets a normalized position. Bounds measures both rectangles in the viewport's frame,
 * CalculateOffset turns that into the correction that brings the content back to its limits, and
 * every move ends in SetContent, which writes the position and tells the listeners. During a drag,
 * positions come from the drag's starting point while Step estimates a velocity from the movement;
 * after release Step spends that velocity on gliding or springing back.
 */
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Core;

namespace LugnutRally.Engine.UI;

public enum MovementType
{
    /// <summary>
    /// CalculateOffset returns zero for this mode, so no edge stops or pulls back the content;
    /// gliding still applies.
    /// </summary>
    Unrestricted,
    /// <summary>Content may be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>Content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging moves <see cref="content"/> inside <see cref="viewport"/> (this object's
/// rectangle when not set); on release it glides on (<see cref="inertia"/>) and, when elastic, springs
/// back inside the limits over about <see cref="elasticity"/> seconds. Runs on real time, so a paused
/// game still scrolls. The content should be a child of the viewport.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public UIRect? content;
    public UIRect? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the speed left after one second of gliding.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units per step of the mouse wheel.</summary>
    public float scrollSensitivity = 40f;
    /// <summary>
    /// Canvas units per second, measured by Step during a drag and used up by it afterwards.
    /// </summary>
    public Vector2 velocity;
    public UIEvent<Vector2> onValueChanged = new();

    private bool dragging;
    /// <summary>
    /// pointerStart is in the viewport's frame; the other two are anchored positions of the
    /// content, contentStart from the drag's start and prevPosition from the end of the last Step.
    /// </summary>
    private Vector2 pointerStart, contentStart, prevPosition;
    internal int scrollSlot = -1;

    public bool isDragging => dragging;

    private UIRect? View => viewport ?? GetComponent<UIRect>();

    /// <summary>0 = left edge shown, 1 = right edge shown.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 = bottom shown, 1 = top shown.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // The axes are written one after the other, so listeners can be called twice, the first
        // time with only the horizontal move made.
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    /// <summary>
    /// Content hanging past an edge still returns, since Step also runs on a non-zero offset.
    /// </summary>
    public void StopMovement() => velocity = Vector2.Zero;

    // ---- bounds, in the viewport's frame ----

    private bool Bounds(out Rect view, out Rect contentBounds)
    {
        // False means there is nothing to measure: no viewport, no content, or a viewport
        // transform that can't be inverted, such as one scaled to zero. Callers then apply no
        // limits or report position 0.
        view = contentBounds = default;
        var v = View;
        if (v == null || content == null) return false;
        view = new Rect(v.rectMin, v.rectSize);
        if (!System.Numerics.Matrix3x2.Invert(v.toScreen, out var inv)) return false;
        var toView = content.toScreen * inv;
        var mn = content.rectMin;
        var sz = content.rectSize;
        var a = Vector2.Transform(mn, toView);
        var b = Vector2.Transform(mn + sz, toView);
        var c = Vector2.Transform(mn + new Vector2(sz.X, 0), toView);
        var d = Vector2.Transform(mn + new Vector2(0, sz.Y), toView);
        // All four corners are needed because a rotated content's extremes need not be its own min
        // and max corners.
        var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        // Moves since the last layout (within this frame) shift the content too.
        var shift = content.anchoredPosition - content.layoutAnchoredPosition;
        lo += shift; hi += shift;
        // Content smaller than the view is treated as view-sized, placed by its pivot.
        for (int axis = 0; axis < 2; axis++)
        {
            float size = Axis(hi - lo, axis), viewSize = Axis(view.size, axis);
            if (size >= viewSize) continue;
            // With a view 100 wide, content 60 wide and pivot 0, all 40 spare units go on the
            // right, so the content rests against the left edge; pivot 0.5 puts 20 on each side
            // and centres it.
            float grow = viewSize - size, p = Axis(content.pivot, axis);
            if (axis == 0) { lo.X -= grow * p; hi.X += grow * (1 - p); }
            else { lo.Y -= grow * p; hi.Y += grow * (1 - p); }
        }
        contentBounds = Rect.MinMax(lo, hi);
        return true;
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>How far the content must move to sit inside the limits after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // Bounds makes the content at least view-sized, so an axis can show a gap on one side
        // only. With a view from 0 to 100 and content that would span 10 to 210, the X offset is
        // -10.
        if (movementType == MovementType.Unrestricted || !Bounds(out var view, out var cb)) return Vector2.Zero;
        var offset = Vector2.Zero;
        var mn = cb.min + delta;
        var mx = cb.max + delta;
        if (horizontal)
        {
            if (mn.X > view.xMin) offset.X = view.xMin - mn.X;
            else if (mx.X < view.xMax) offset.X = view.xMax - mx.X;
        }
        if (vertical)
        {
            if (mx.Y < view.yMax) offset.Y = view.yMax - mx.Y;
            else if (mn.Y > view.yMin) offset.Y = view.yMin - mn.Y;
        }
        return offset;
    }

    /// <summary>
    /// Turns the overshoot into a shorter visible stretch that keeps its sign and approaches the
    /// view size without reaching it. An overshoot of 100 in a view of 100 gives about 35.5.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * viewSize * MathF.Sign(overStretching);

    private float GetNormalized(int axis)
    {
        if (!Bounds(out var view, out var cb)) return 0f;
        float cs = Axis(cb.size, axis), vs = Axis(view.size, axis);
        // Content that fits was grown to the view's size, so the division below would be by about
        // zero; the answer is just which side it lies on.
        if (cs <= vs + 1e-4f) return Axis(view.min, axis) > Axis(cb.min, axis) ? 1f : 0f;
        return (Axis(view.min, axis) - Axis(cb.min, axis)) / (cs - vs);
    }

    private void SetNormalized(int axis, float value)
    {
        if (content == null || !Bounds(out var view, out var cb)) return;
        float cs = Axis(cb.size, axis), vs = Axis(view.size, axis);
        // Inverse of GetNormalized: for a view starting at 0 and 100 wide, content 300 wide and
        // value 0.25, the content's min goes to -50. Values outside 0 to 1 aren't clamped and
        // place the content past its edges.
        float newMin = Axis(view.min, axis) - value * (cs - vs);
        float delta = newMin - Axis(cb.min, axis);
        if (MathF.Abs(delta) < 1e-4f) return;
        var p = content.anchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        SetContent(p);
        velocity = Vector2.Zero;
    }

    private void SetContent(Vector2 p)
    {
        if (content == null) return;
        var old = content.anchoredPosition;
        // A locked axis keeps its old value here, so callers may compute both axes freely.
        // Listeners run only after a real change, with the new position already in place.
        if (!horizontal) p.X = old.X;
        if (!vertical) p.Y = old.Y;
        if (p == old) return;
        content.anchoredPosition = p;
        onValueChanged.Invoke(normalizedPosition);
    }

    private Vector2 ScreenToView(Vector2 screen) => View?.ScreenToLocalPoint(screen) ?? screen;

    // ---- pointer ----

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null) return;
        dragging = true;
        pointerStart = ScreenToView(e.position);
        contentStart = content.anchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || content == null) return;
        // Measured from the start of the drag, not from the last call, so the rubber-band
        // shortening never builds up from call to call.
        var target = contentStart + (ScreenToView(e.position) - pointerStart);
        var offset = CalculateOffset(target - content.anchoredPosition);
        // The offset first puts the target exactly on the limit; the elastic branch then lets it
        // out again by the shortened amount. Subtracting is right because the offset points back
        // inside.
        target += offset;
        if (movementType == MovementType.Elastic && View is { } v)
        {
            if (offset.X != 0f) target.X -= RubberDelta(offset.X, v.rectSize.X);
            if (offset.Y != 0f) target.Y -= RubberDelta(offset.Y, v.rectSize.Y);
        }
        SetContent(target);
    }

    /// <summary>
    /// The velocity is kept, so the next Step carries on from it as a glide.
    /// </summary>
    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (content == null) return;
        var d = e.scrollDelta * scrollSensitivity;
        // A view that doesn't scroll vertically uses the ordinary wheel for its horizontal axis.
        if (!vertical) d = new Vector2(d.Y, 0);
        var target = content.anchoredPosition + new Vector2(-d.X, -d.Y);
        // Only clamped content is corrected here; elastic content may overshoot and is brought
        // back by Step.
        if (movementType == MovementType.Clamped) target += CalculateOffset(target - content.anchoredPosition);
        SetContent(target);
    }

    /// <summary>Glide and spring back; the event system calls this once a frame with real time.</summary>
    internal void Step(float dt)
    {
        if (content == null || dt <= 0f) return;
        var pos = content.anchoredPosition;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float v = Axis(velocity, axis), p = Axis(pos, axis), o = Axis(offset, axis);
                if (movementType == MovementType.Elastic && o != 0f)
                {
                    // The spring takes over the glide's velocity through v, so content that glides
                    // past an edge slows and turns back without a jump. It runs even with inertia
                    // off.
                    p = MathUtil.SmoothDamp(p, p + o, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (inertia)
                {
                    // The power of dt makes the slowdown independent of frame rate: at 0.135, a
                    // speed of 1000 falls to 135 after a second. Below 1 unit per second it is cut
                    // to zero so that gliding ends.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { pos.X = p; velocity.X = v; } else { pos.Y = p; velocity.Y = v; }
            }
            if (movementType == MovementType.Clamped) pos += CalculateOffset(pos - content.anchoredPosition);
            SetContent(pos);
        }
        if (dragging && inertia)
        {
            var newVelocity = (content.anchoredPosition - prevPosition) / dt;
            // Blending smooths out uneven pointer movement; a 0.02 s frame takes 20% of the new
            // speed, and frames of 0.1 s or more take all of it.
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        // Updated on idle frames too, so the first drag frame measures only movement since the
        // previous Step.
        prevPosition = content.anchoredPosition;
    }

    protected override void OnDisable()
    {
        // Later OnDrag calls are ignored until a new OnBeginDrag, and no old glide resumes on
        // enabling.
        dragging = false;
        velocity = Vector2.Zero;
    }

    protected internal override void OnEngineEnable() => Hosting.Runtime.Current.GetSystem<UIEventSystem>().Add(this);
    protected internal override void OnEngineDisable() => Hosting.Runtime.Current.GetSystem<UIEventSystem>().Remove(this);

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        scrollSlot = -1;
        // The copy starts with the same listeners, but adding or removing replaces the array of
        // one event only, so later changes don't reach another holder of the old event.
        onValueChanged = onValueChanged.Copy();
    }
}
