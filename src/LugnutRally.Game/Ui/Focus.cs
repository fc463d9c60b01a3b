using System.Numerics;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using EngineInput = LugnutRally.Engine.Input.Input;

namespace LugnutRally.Game.Ui;

/// <summary>Marks a control that arrows, the d-pad and the stick can move to.</summary>
public sealed class Focusable : Behaviour
{
    public Selectable? selectable;
    /// <summary>Where focus starts in its scope.</summary>
    public bool preferred;
    /// <summary>Focus may rest here while it cannot be pressed (a locked map node the player looks ahead to).</summary>
    public bool focusWhenDisabled;

    /// <summary>The enabled ones: the navigator looks here every frame instead of searching the scene (which allocates).</summary>
    internal static readonly List<Focusable> Live = new();

    protected override void Awake() => selectable ??= GetComponent<Selectable>();
    protected override void OnEnable() => Live.Add(this);
    protected override void OnDisable() => Live.Remove(this);

    public static void Reset() => Live.Clear();

    public bool CanFocus => isActiveAndEnabled && selectable != null && (focusWhenDisabled || selectable.IsInteractable());

    public UIRect? rect => GetComponent<UIRect>();
}

/// <summary>
/// Keeps focus inside it while it is up (a modal, a popup): the newest active scope wins.
/// <see cref="onBack"/>, when set, is what the back button does while it is on top.
/// </summary>
public sealed class FocusScope : Behaviour
{
    internal static readonly List<FocusScope> Live = new();
    internal int order;
    private static int counter;
    public Action? onBack;

    protected override void OnEnable()
    {
        order = ++counter;
        Live.Add(this);
    }

    protected override void OnDisable() => Live.Remove(this);

    public static FocusScope? Top
    {
        get
        {
            FocusScope? top = null;
            foreach (var s in Live)
                if (s.isActiveAndEnabled && (top == null || s.order > top.order)) top = s;
            return top;
        }
    }

    public static void Reset() => Live.Clear();
}

public enum FocusMove { None, Left, Right, Up, Down }

/// <summary>
/// One per scene: arrows / WASD / d-pad / stick move the focus between the focusable controls of
/// the top scope, Enter, Space or the pad's south button clicks the focused one, and a visible
/// highlight glides to it and pulses. The mouse hides the highlight; a key or the pad shows it again.
/// </summary>
public sealed class FocusNavigator : Behaviour
{
    public static FocusNavigator? instance;

    public Focusable? current;
    /// <summary>Whether the highlight shows (the player is on keys or a pad).</summary>
    public bool showing;
    public Canvas? canvas;
    public UIRect? highlight;
    public Image? ring;

    private Vector2 lastMouse;
    private bool mouseKnown;
    private float pulse;
    private Vector2 shownCentre, shownSize;
    private bool snap = true;
    private readonly List<Focusable> candidates = new();
    private int heldUntilFrame = -1;

    protected override void Awake() => instance = this;

    /// <summary>Ignores moves and confirms this frame and the next (a screen is reading the keys itself).</summary>
    public void HoldInput() => heldUntilFrame = Time.frameCount + 1;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void ResetStatics()
    {
        instance = null;
        FocusScope.Reset();
        Focusable.Reset();
    }

    public static FocusMove ReadMove()
    {
        if (EngineInput.GetButtonDown(VirtualButton.SwipeLeft)) return FocusMove.Left;
        if (EngineInput.GetButtonDown(VirtualButton.SwipeRight)) return FocusMove.Right;
        if (EngineInput.GetButtonDown(VirtualButton.SwipeUp)) return FocusMove.Up;
        if (EngineInput.GetButtonDown(VirtualButton.SwipeDown)) return FocusMove.Down;
        return FocusMove.None;
    }

    public static bool ReadConfirm() => EngineInput.GetKeyDown(KeyCode.Return) || EngineInput.GetButtonDown(VirtualButton.Tap);

    /// <summary>Gives the back button to the top scope when it has a back action; true when it took it.</summary>
    public static bool TryBack()
    {
        var top = FocusScope.Top;
        if (top?.onBack == null) return false;
        top.onBack();
        return true;
    }

    protected override void Update()
    {
        var mouse = EngineInput.mousePosition;
        if (mouseKnown && (mouse != lastMouse || EngineInput.GetMouseButtonDown(0))) showing = false;
        lastMouse = mouse;
        mouseKnown = true;

        Gather();
        if (current != null && !candidates.Contains(current)) SetCurrent(null);

        bool held = Time.frameCount <= heldUntilFrame;
        var move = held ? FocusMove.None : ReadMove();
        bool confirm = !held && ReadConfirm();
        if (move != FocusMove.None || confirm)
        {
            bool wasShowing = showing;
            showing = true;
            if (current == null) SetCurrent(Default());
            else if (move != FocusMove.None && wasShowing) SetCurrent(Pick(current, move) ?? current);
            if (confirm && wasShowing && current?.GetComponent<KitButton>() is { } kb) kb.Confirm();
            else if (confirm && wasShowing && current?.selectable is Button b) b.Press();
        }
        DrawHighlight();
    }

    private void Gather()
    {
        candidates.Clear();
        var scope = FocusScope.Top;
        foreach (var f in Focusable.Live)
        {
            if (!f.CanFocus) continue;
            if (scope != null && !IsUnder(f.transform, scope.transform)) continue;
            candidates.Add(f);
        }
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent) if (p == root) return true;
        return false;
    }

    private Focusable? Default()
    {
        Focusable? best = null;
        foreach (var f in candidates)
        {
            if (f.preferred) return f;
            // Otherwise the top-left-most: reading order.
            if (best == null || Score(Centre(f)) < Score(Centre(best))) best = f;
        }
        return best;
        static float Score(Vector2 c) => -c.Y * 4f + c.X;
    }

    /// <summary>The nearest candidate in the direction, favouring ones straight ahead.</summary>
    public Focusable? Pick(Focusable from, FocusMove move)
    {
        var origin = Centre(from);
        var dir = move switch { FocusMove.Left => -Vector2.UnitX, FocusMove.Right => Vector2.UnitX, FocusMove.Up => Vector2.UnitY, _ => -Vector2.UnitY };
        Focusable? best = null;
        float bestScore = float.MaxValue;
        foreach (var f in candidates)
        {
            if (f == from) continue;
            var d = Centre(f) - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (across > along * 2.5f) continue;
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = f; }
        }
        return best;
    }

    private static Vector2 Centre(Focusable f) => f.rect?.screenRect.center ?? Vector2.Zero;

    public void SetCurrent(Focusable? f)
    {
        if (current?.GetComponent<KitButton>() is { } old) old.focused = false;
        if (current == null) snap = true;
        current = f;
        if (f?.GetComponent<KitButton>() is { } kb) kb.focused = showing;
    }

    public IReadOnlyList<Focusable> Candidates => candidates;

    private void DrawHighlight()
    {
        if (highlight == null || ring == null || canvas == null) return;
        if (current?.GetComponent<KitButton>() is { } kb) kb.focused = showing;
        bool visible = showing && current != null && current.rect != null;
        highlight.gameObject.SetActive(visible);
        if (!visible) { snap = true; return; }
        var r = current!.rect!.screenRect;
        float k = canvas.scaleFactor > 0 ? 1f / canvas.scaleFactor : 1f;
        var centre = r.center * k;
        var size = r.size * k + new Vector2(Theme.Space.M);
        float dt = Time.unscaledDeltaTime;
        float follow = snap ? 1f : MathF.Min(1f, dt / Theme.Motion.Fast);
        snap = false;
        shownCentre += (centre - shownCentre) * follow;
        shownSize += (size - shownSize) * follow;
        pulse = (pulse + dt / Theme.Motion.FocusPulse) % 1f;
        float wave = 0.5f + 0.5f * MathF.Sin(pulse * MathF.Tau);
        highlight.anchorMin = highlight.anchorMax = Vector2.Zero;
        highlight.anchoredPosition = shownCentre;
        highlight.sizeDelta = shownSize + new Vector2(6f * wave);
        ring.outlineColor = Theme.Color(ColorRole.Focus, 0.65f + 0.35f * wave);
    }
}
