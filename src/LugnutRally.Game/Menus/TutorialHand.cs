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
        bool covered = Ui.FocusScope.Top is { } popup && (target == null || !target.IsChildOf(popup.transform));
        if (GetComponent<Engine.UI.Image>() is { } art) art.enabled = !covered;
        if (target == null) return;
        float tap = MathF.Abs(MathF.Sin(age * 4f)) * 18f;
        float scale = transform.parent?.lossyScale.X ?? 1f;
        transform.position = target.position + new Vector3(offset.X, offset.Y - tap, 0f) * scale;
    }
}
