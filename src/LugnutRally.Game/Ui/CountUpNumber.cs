using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;

namespace LugnutRally.Game.Ui;

/// <summary>
/// A number on a text that runs smoothly to each new value (ease-out over
/// <see cref="Theme.Motion.CountUp"/>) and pops its object when it lands. The text is rewritten only
/// when the shown whole number changes, from <see cref="NumberText"/>'s kept strings.
/// </summary>
public sealed class CountUpNumber : Behaviour
{
    public Text? text;
    private long maxField;

    /// <summary>Shown as "value/max" when above 0.</summary>
    public long max
    {
        get => maxField;
        set
        {
            if (maxField == value) return;
            maxField = value;
            if (shown != long.MinValue) { long v = shown; shown = long.MinValue; Show(v); }
        }
    }
    public float duration = Theme.Motion.CountUp;
    /// <summary>Scaled by the landing pop (the pill); the text's own object when empty.</summary>
    public Transform? popTarget;

    private long from, to;
    private long shown = long.MinValue;
    private float elapsed;
    private float pop;

    public long target => to;
    public long displayed => shown;
    public bool counting => elapsed < duration && from != to;

    protected override void Awake() => text ??= GetComponent<Text>();

    /// <summary>Counts to <paramref name="value"/> from what is shown now, or jumps there.</summary>
    public void SetValue(long value, bool animate = true)
    {
        from = animate && shown != long.MinValue ? shown : value;
        to = value;
        elapsed = 0f;
        if (!animate || from == to) Show(value);
    }

    protected override void Update() => Step(Time.unscaledDeltaTime);

    /// <summary>Advances the count by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (from != to && elapsed < duration)
        {
            elapsed = MathF.Min(duration, elapsed + dt);
            float t = duration > 0f ? elapsed / duration : 1f;
            float eased = 1f - (1f - t) * (1f - t) * (1f - t);
            long v = t >= 1f ? to : from + (long)MathF.Round((to - from) * eased);
            Show(v);
            if (t >= 1f) { from = to; pop = 1f; }
        }
        if (pop > 0f)
        {
            pop = MathF.Max(0f, pop - dt / Theme.Motion.Normal);
            float s = 1f + (Theme.Motion.PopScale - 1f) * MathF.Sin(pop * MathF.PI);
            (popTarget ?? transform).localScale = new Vector3(s, s, 1f);
        }
    }

    private void Show(long v)
    {
        if (v == shown || text == null) { shown = v; return; }
        shown = v;
        text.text = maxField > 0 ? NumberText.Of(v, maxField) : NumberText.Get(v);
    }
}
