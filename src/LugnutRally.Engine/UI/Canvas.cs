using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Core;

namespace LugnutRally.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.scaleFactor"/> pixels.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is fitted to the screen by width, height or a blend (<see cref="Canvas.matchWidthOrHeight"/>).</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a screen overlay: its rectangle is the whole screen in reference units, its
/// children are laid out and drawn in tree order (later on top). Canvases are drawn by
/// <see cref="sortingOrder"/>, then in the order they were enabled. A canvas below another canvas
/// is simply part of it.
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1080f, 1920f);
    /// <summary>0 fits the width, 1 the height, between blends them (in log space).</summary>
    public float matchWidthOrHeight;
    public int sortingOrder;
    /// <summary>The camera that draws this canvas's 3D pieces, if any; overlays ignore it.</summary>
    public Camera? worldCamera;

    private float scale = 1f;
    // Kept from one layout to the next: an item is rewritten in place, and only partly while its graphic and frame stay.
    internal UIDrawItem[] items = new UIDrawItem[64];
    internal int itemCount;
    internal int canvasSlot = -1;
    internal int joinOrder;
    // The screen frame the last layout started from, and its token (see UIRect.frameToken).
    internal float laidScale = float.NaN;
    internal Vector2 laidSize;
    internal int frameToken;

    /// <summary>Pixels per canvas unit (computed at layout in <see cref="CanvasScaleMode.ScaleWithScreenSize"/>).</summary>
    public float scaleFactor
    {
        get => scale;
        set { if (scaleMode == CanvasScaleMode.ConstantPixelSize) scale = value > 0 ? value : 1f; }
    }

    /// <summary>The canvas size in reference units.</summary>
    public Vector2 size { get; private set; }

    /// <summary>What to draw, back to front, from the last layout.</summary>
    public ReadOnlySpan<UIDrawItem> DrawItems => new(items, 0, itemCount);

    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { isActiveAndEnabled: true }) return false;
            return true;
        }
    }

    internal void UpdateScale(int screenW, int screenH)
    {
        if (scaleMode == CanvasScaleMode.ScaleWithScreenSize && referenceResolution.X > 0 && referenceResolution.Y > 0 && screenW > 0 && screenH > 0)
        {
            float lw = MathF.Log2(screenW / referenceResolution.X);
            float lh = MathF.Log2(screenH / referenceResolution.Y);
            scale = MathF.Pow(2f, lw + (lh - lw) * MathUtil.Clamp01(matchWidthOrHeight));
        }
        size = new Vector2(screenW, screenH) / scale;
    }

    public Vector2 ScreenToCanvasPoint(Vector2 screen) => screen / scale;
    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint) => canvasPoint * scale;

    /// <summary>Where a world point shows on this canvas (reference units from the lower left), through a camera.</summary>
    public Vector2 WorldToCanvasPoint(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y) / scale;
    }

    /// <summary>A world point in screen pixels, for setting <see cref="UIRect.position"/> (z is the depth in front of the camera).</summary>
    public static Vector3 WorldToScreenPoint(Camera camera, Vector3 world) => camera.WorldToScreenPoint(world);

    protected internal override void OnEngineEnable()
    {
        Runtime.Current.GetSystem<UIWorld>().Add(this);
        // Touches reach the controls only once the event system exists.
        Runtime.Current.GetSystem<UIEventSystem>();
    }
    protected internal override void OnEngineDisable()
    {
        Runtime.Current.GetSystem<UIWorld>().Remove(this);
        ClearItems();
    }

    internal ref UIDrawItem NextItem()
    {
        if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        return ref items[itemCount++];
    }

    /// <summary>Ends a layout that wrote <see cref="itemCount"/> items where there were <paramref name="before"/>: leftovers hold no graphics.</summary>
    internal void TrimItems(int before)
    {
        if (before > itemCount) Array.Clear(items, itemCount, before - itemCount);
    }

    internal void ClearItems()
    {
        Array.Clear(items, 0, itemCount);
        itemCount = 0;
        itemsGeneration++;
    }

    // Bumped whenever the items are thrown away: a subtree's kept block of items is only good in the generation it was laid in.
    internal int itemsGeneration;

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        canvasSlot = -1;
        // A copy must not share its original's items.
        items = new UIDrawItem[64];
        itemCount = 0;
        itemsGeneration++;
        laidScale = float.NaN;
        frameToken = 0;
    }
}

/// <summary>
/// A fading group: its opacity multiplies down the tree; with <see cref="interactable"/> off the
/// controls below ignore input, with <see cref="blocksRaycasts"/> off touches pass through them.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alphaField = 1f;
    private bool interactableField = true, blocksField = true, ignoreField;

    public bool interactable { get => interactableField; set => Set(ref interactableField, value); }
    public bool blocksRaycasts { get => blocksField; set => Set(ref blocksField, value); }
    /// <summary>Start afresh here instead of inheriting the groups above.</summary>
    public bool ignoreParentGroups { get => ignoreField; set => Set(ref ignoreField, value); }

    public float alpha
    {
        get => alphaField;
        set
        {
            float a = MathUtil.Clamp01(value);
            if (Bits.Same(a, alphaField)) return;
            alphaField = a;
            attachedTransform?.UIChanged();
        }
    }

    // The layout keeps what it drew for an unchanged subtree: a change here must reach it.
    private void Set(ref bool field, bool value)
    {
        if (field == value) return;
        field = value;
        attachedTransform?.UIChanged();
    }
}

/// <summary>Clips what is drawn and touched below it to its rectangle (a scroll view's viewport).</summary>
public sealed class RectMask : Behaviour;

/// <summary>Lets a child of a layout group opt out, or ask for a size other than its own.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;
    /// <summary>Negative: use the rectangle's own size.</summary>
    public float preferredWidth = -1f;
    public float preferredHeight = -1f;
    /// <summary>Share of the spare room along the group's axis.</summary>
    public float flexibleWidth;
    public float flexibleHeight;
}
