using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;

namespace LugnutRally.Game.Menus;

/// <summary>
/// A lesson's pointing hand: it sits just below its target and taps towards it, following it as it moves.
/// A popup over its target (the day's reward) puts it away until the popup closes: it would point through the popup.
/// </summary>
public sealed class TutorialHand : Behaviour
{
    public Transform? target;
    /// <summary>Where the fingertip rests from the target's centre, in canvas units.</summary>
    public Vector2 offset = new(30f, -60f);
    private float age;

    protected override void OnEnable() => age = 0f;

    protected override void LateUpdate()
    {
        age += Time.unscaledDeltaTime;
        // Put away while a popup covers its target, or while the target is not on screen at all.
        bool covered = Ui.FocusScope.Top is { } popup && (target == null || !target.IsChildOf(popup.transform));
        bool gone = target != null && !target.gameObject.activeInHierarchy;
        if (GetComponent<Engine.UI.Image>() is { } art) art.enabled = !covered && !gone;
        if (target == null || gone) return;
        float tap = MathF.Abs(MathF.Sin(age * 4f)) * 18f;
        var rest = new Vector2(offset.X, offset.Y - tap);
        // Kit objects are laid out by their rectangles (their transforms only carry slides): aim at where the target is drawn.
        if (GetComponent<Engine.UI.UIRect>() is { } hand && target.gameObject.GetComponent<Engine.UI.UIRect>() is { } aim)
        {
            var drawn = aim.screenRect;
            float width = aim.rect.width;
            float pixels = width > 0f ? drawn.width / width : 1f;
            hand.position = drawn.center + rest * pixels;
            return;
        }
        float scale = transform.parent?.lossyScale.X ?? 1f;
        transform.position = target.position + new Vector3(rest.X, rest.Y, 0f) * scale;
    }
}
