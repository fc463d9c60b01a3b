using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.RaceUI.EndOfRace;

/// <summary>
/// Fades a screen in whenever it is shown and brings its card in (popping or sliding up), in real
/// time: the race behind may be paused or slowed.
/// </summary>
public sealed class AppearMotion : Behaviour
{
    public CanvasGroup? group;
    public Transform? card;
    public PanelMotion motion = PanelMotion.Pop;
    public float seconds = Theme.Motion.Slow;
    private float shownAt;
    private Vector3 cardHome;
    private bool homeKnown;

    public static AppearMotion Add(GameObject go, PanelMotion motion, Transform? card = null)
    {
        var m = go.AddComponent<AppearMotion>();
        m.group = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
        m.motion = motion;
        m.card = card;
        return m;
    }

    protected override void OnEnable()
    {
        shownAt = Time.unscaledTime;
        if (card != null && !homeKnown)
        {
            cardHome = card.localPosition;
            homeKnown = true;
        }
        Apply(0f);
    }

    protected override void Update() => Apply(Math.Clamp((Time.unscaledTime - shownAt) / seconds, 0f, 1f));

    private void Apply(float k)
    {
        if (group != null) group.alpha = MathF.Min(1f, k * 1.6f);
        if (card == null) return;
        // Ease out with a little overshoot.
        float e = 1f + 2.4f * MathF.Pow(k - 1f, 3f) + 1.4f * MathF.Pow(k - 1f, 2f);
        switch (motion)
        {
            case PanelMotion.Pop:
                card.localScale = new Vector3(0.7f + 0.3f * e);
                break;
            case PanelMotion.SlideUp:
                card.localPosition = cardHome + new Vector3(0f, -Theme.Motion.SlideDistance * (1f - e), 0f);
                break;
        }
    }
}
