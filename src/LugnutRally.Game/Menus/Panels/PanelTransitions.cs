using LugnutRally.Engine.Animation;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Menus.Panels;

/// <summary>How a panel moves in and out.</summary>
public enum PanelMotion { Fade, SlideUp, SlideLeft, Pop }

/// <summary>
/// The panels' transition clips: "On" fades, slides or pops the panel in, lifts its fading group's
/// flags and ends with TransitionComplete; "Off" (and "Out") take it away and end with DisablePanel.
/// Played in real time, so menus move while a race is frozen.
/// </summary>
public static class PanelTransitions
{
    private static readonly Dictionary<PanelMotion, AnimatorController> Controllers = new();

    public static AnimatorController For(PanelMotion motion)
    {
        if (Controllers.TryGetValue(motion, out var c)) return c;
        c = new AnimatorController("Panel" + motion);
        c.AddState("Idle");
        c.AddState("On", Clip("On", motion, showing: true));
        c.AddState("Off", Clip("Off", motion, showing: false));
        c.AddState("Out", Clip("Out", motion, showing: false));
        return Controllers[motion] = c;
    }

    private static AnimationClip Clip(string name, PanelMotion motion, bool showing)
    {
        float len = showing ? Theme.Motion.Normal : Theme.Motion.Normal * 0.8f;
        float a0 = showing ? 0f : 1f, a1 = showing ? 1f : 0f;
        var clip = new AnimationClip(name);
        clip.SetCurve("", ClipProperty.GroupAlpha, AnimationCurve.EaseInOut(0f, a0, len, a1));
        // Input comes on only once the panel has landed, and goes at once when it leaves.
        clip.SetCurve("", ClipProperty.GroupInteractable, showing ? AnimationCurve.FromPoints(CurveTangents.Constant, (0f, 0f), (len, 1f)) : AnimationCurve.Constant(0f, len, 0f));
        clip.SetCurve("", ClipProperty.GroupBlocksRaycasts, AnimationCurve.Constant(0f, len, showing ? 1f : 0f));
        float d = Theme.Motion.SlideDistance;
        switch (motion)
        {
            case PanelMotion.SlideUp:
                clip.SetCurve("", ClipProperty.PositionY, showing ? AnimationCurve.EaseInOut(0f, -d, len, 0f) : AnimationCurve.EaseInOut(0f, 0f, len, -d));
                break;
            case PanelMotion.SlideLeft:
                clip.SetCurve("", ClipProperty.PositionX, showing ? AnimationCurve.EaseInOut(0f, d, len, 0f) : AnimationCurve.EaseInOut(0f, 0f, len, -d));
                break;
            case PanelMotion.Pop:
                var s = showing
                    ? AnimationCurve.FromPoints(CurveTangents.Smooth, (0f, 0.8f), (len * 0.7f, Theme.Motion.PopScale), (len, 1f))
                    : AnimationCurve.EaseInOut(0f, 1f, len, 0.85f);
                clip.SetCurve("", ClipProperty.ScaleX, s);
                clip.SetCurve("", ClipProperty.ScaleY, s);
                break;
        }
        clip.AddEvent(len, showing ? nameof(Panel.TransitionComplete) : nameof(Panel.DisablePanel));
        return clip;
    }

    /// <summary>Makes an object a panel: fading group, animator with the transition states, and the panel itself (hidden).</summary>
    public static Panel Make(GameObject go, PanelID id, PanelMotion motion = PanelMotion.Fade, bool addToHistory = true)
    {
        var group = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var anim = go.GetComponent<Animator>() ?? go.AddComponent<Animator>();
        anim.runtimeAnimatorController = For(motion);
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        var panel = go.AddComponent<Panel>();
        panel.id = id;
        panel.anim = anim;
        panel.canvasGroup = group;
        panel.addToNavigationHistory = addToHistory;
        go.SetActive(false);
        return panel;
    }
}
