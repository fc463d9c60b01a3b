/*
 * Builds a headless scene with one panel per requested id and a manager over them, so that tests
 * can drive panel changes frame by frame. The constructor clears the static state, registers the
 * scene, loads it and steps one frame. Tests then send requests through the manager, call Settle,
 * which runs a fixed second, and read the results.
 */
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Tests.Menus.Panels;

/// <summary>A scene with a panel manager and a kit panel for each id asked for.</summary>
public sealed class PanelHarness
{
    public HeadlessHost Host { get; } = new();
    public PanelManager Manager => PanelManager.Instance!;

    public static void ResetStatics()
    {
        PanelManager.ResetStatics();
        BackButtonHandler.ResetStatics();
        BackTargets.Reset();
        FocusNavigator.ResetStatics();
    }

    public PanelHarness(PanelID[] ids, PanelID[]? initial = null, Action<GameObject>? extra = null)
    {
        ResetStatics();
        Host.RegisterScene("Panels", _ =>
        {
            var canvas = Kit.Canvas("Canvas");
            var managerGo = new GameObject("Panels", canvas.transform);
            managerGo.AddComponent<UIRect>();
            foreach (var id in ids)
            {
                var go = Kit.Stretch(managerGo.transform, id.ToString()).gameObject;
                PanelTransitions.Make(go, id, PanelMotion.SlideUp);
            }
            extra?.Invoke(managerGo);
            // The manager joins after the panels and the extra hook, so the hook can still change
            // or add panels before a manager exists.
            var pm = managerGo.AddComponent<PanelManager>();
            if (initial != null) pm.initialPanels.AddRange(initial);
        });
        Host.LoadScene("Panels");
        Host.Step();
    }

    public Panel Panel(PanelID id) => Manager.panels[(int)id]!;

    /// <summary>Runs until every transition has ended.</summary>
    public void Settle() => Host.RunSeconds(1f);

    /// <summary>
    /// The manager's history enumerates newest first; reversing it lets tests list screens in the
    /// order they were shown.
    /// </summary>
    public PanelID[] History => Manager.navHistory.Reverse().ToArray();
}
