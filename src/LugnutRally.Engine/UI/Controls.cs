/*
 * Turns pointer events into clicks and slider values, and shows a control's state on a graphic.
 * Button and Slider share the pressed flag and the interactable checks of Selectable; their press,
 * click and drag handlers pass those checks before acting. The handlers only change the flag, and
 * the graphic follows when ApplyVisual next runs. A slider change, dragged or set from code, ends
 * in Set, which stores the value, moves the anchors and then notifies.
 */
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Core;

namespace LugnutRally.Engine.UI;

public enum SelectionState { Normal, Pressed, Disabled }

public enum ButtonTransition { None, ColorTint, SpriteSwap }

/// <summary>Shared by controls: interactable on its own and through the fading groups above it.</summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;
    public ButtonTransition transition = ButtonTransition.ColorTint;
    /// <summary>Shows the state; the graphic on this object when not set.</summary>
    public Graphic? targetGraphic;
    public Vector4 normalColor = Vector4.One;
    public Vector4 pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Vector4 disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public string? pressedSprite;
    public string? disabledSprite;

    internal bool groupsAllow = true;
    protected bool isPointerDown;

    /// <summary>Responds to input now: enabled, active, interactable, and so are all fading groups above it.</summary>
    public bool IsInteractable() => interactable && groupsAllow && isActiveAndEnabled;

    /// <summary>
    /// Disabled wins over Pressed: a control held down while interactable goes false shows
    /// Disabled, and Pressed again if it is restored before the release. Unlike IsInteractable,
    /// this does not look at isActiveAndEnabled.
    /// </summary>
    public SelectionState currentState => !interactable || !groupsAllow ? SelectionState.Disabled : isPointerDown ? SelectionState.Pressed : SelectionState.Normal;

    internal void ApplyVisual()
    {
        // A graphic found here is stored, so the component lookup is repeated only while there is
        // none.
        var g = targetGraphic ??= GetComponent<Graphic>();
        if (g == null) return;
        var state = currentState;
        switch (transition)
        {
            case ButtonTransition.ColorTint:
                g.tint = state switch { SelectionState.Pressed => pressedColor, SelectionState.Disabled => disabledColor, _ => normalColor };
                // Each transition writes both tint and swapSprite, so switching transition at run
                // time leaves nothing behind from the previous one.
                g.swapSprite = null;
                break;
            case ButtonTransition.SpriteSwap:
                g.tint = Vector4.One;
                g.swapSprite = state switch { SelectionState.Pressed => pressedSprite, SelectionState.Disabled => disabledSprite, _ => null };
                break;
            default:
                g.tint = Vector4.One;
                g.swapSprite = null;
                break;
        }
    }

    /// <summary>
    /// Without this, a control switched off while held could come back still Pressed. An override
    /// in a subclass must call the base.
    /// </summary>
    protected override void OnDisable() => isPointerDown = false;
}

/// <summary>Raises <see cref="onClick"/> when pressed and released on it without dragging, while interactable.</summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UIEvent onClick = new();

    public void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) isPointerDown = true;
    }

    /// <summary>
    /// Not gated by IsInteractable, so a button disabled while held still drops its pressed state.
    /// </summary>
    public void OnPointerUp(PointerEventData e) => isPointerDown = false;

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) onClick.Invoke();
    }

    /// <summary>Clicks it from code (a back key handler invoking a button's action).</summary>
    public void Press()
    {
        if (IsInteractable()) onClick.Invoke();
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        // The copy gets its own event object instead of holding the one its original uses.
        onClick = onClick.Copy();
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by stretching
/// <see cref="fillRect"/>'s anchors and moving <see cref="handleRect"/>; dragging on it sets the value.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction;
    public UIRect? fillRect;
    public UIRect? handleRect;
    public UIEvent<float> onValueChanged = new();
    private float valueField;

    public float value
    {
        get => valueField;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // A range with equal ends has no fraction to compute, so it reads as 0.
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0f : MathUtil.InverseLerp(minValue, maxValue, valueField);
        set => this.value = MathUtil.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // minValue may be the larger end; Math.Clamp throws when its lower bound exceeds the
        // upper, so the ends are sorted first.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even neighbour: 2.5 gives 2, 3.5 gives 4.
        if (wholeNumbers) v = MathF.Round(v);
        // An unchanged value still moves the anchors, since the range or direction may have
        // changed, but raises no event.
        if (v == valueField) { UpdateVisuals(); return; }
        valueField = v;
        UpdateVisuals();
        // Raised last, so listeners see the new value and anchors; a listener that sets the same
        // value again stops at the check above.
        if (notify) onValueChanged.Invoke(v);
    }

    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect != null)
        {
            var mn = fillRect.anchorMin;
            var mx = fillRect.anchorMax;
            // Only the anchors along the slider's axis change. At n = 0.25 the fill spans 0 to
            // 0.25, or 0.75 to 1 when reversed.
            if (Axis == 0) { if (Reversed) { mn.X = 1f - n; mx.X = 1f; } else { mn.X = 0f; mx.X = n; } }
            else { if (Reversed) { mn.Y = 1f - n; mx.Y = 1f; } else { mn.Y = 0f; mx.Y = n; } }
            fillRect.anchorMin = mn;
            fillRect.anchorMax = mx;
        }
        if (handleRect != null)
        {
            float h = Reversed ? 1f - n : n;
            var mn = handleRect.anchorMin;
            var mx = handleRect.anchorMax;
            if (Axis == 0) { mn.X = mx.X = h; } else { mn.Y = mx.Y = h; }
            handleRect.anchorMin = mn;
            handleRect.anchorMax = mx;
        }
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        isPointerDown = true;
        SetFromPointer(e.position);
    }

    public void OnPointerUp(PointerEventData e) => isPointerDown = false;

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        // The fill's parent is the track the value runs along; without one, the slider itself.
        var track = fillRect?.transform.parent?.gameObject.GetComponent<UIRect>() ?? GetComponent<UIRect>();
        if (track == null) return;
        var p = track.ScreenToLocalPoint(screen);
        var r = track.rect;
        // Measured from the rectangle's own origin: with r.x = -100 and width 400, p.X = 200 gives
        // 0.75. A track without size gives 0 instead of dividing by zero.
        float n = Axis == 0 ? (r.width > 0 ? (p.X - r.x) / r.width : 0f) : (r.height > 0 ? (p.Y - r.y) / r.height : 0f);
        n = MathUtil.Clamp01(n);
        // Reversed turns 0.75 into 0.25. The setter leads to Set, so a drag is clamped, rounded
        // and notified like any other change.
        normalizedValue = Reversed ? 1f - n : n;
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        onValueChanged = onValueChanged.Copy();
    }
}
