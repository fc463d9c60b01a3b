using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.UI;

namespace LugnutRally.Game.Menus.Map;

/// <summary>
/// Sits on an opaque screen-filling layer (the map) and turns the menu's 3D stage off while the
/// layer hides it fully: a stage nobody sees is the dearest thing in the frame on a software GL.
/// The stage comes back the moment the layer starts fading, or is hidden or gone.
/// </summary>
public sealed class StageCover : Behaviour
{
    public Camera? stage;

    /// <summary>The layer's opacity through every fading group above it.</summary>
    public static float Opacity(Transform t)
    {
        float alpha = 1f;
        for (var at = t; at != null; at = at.parent)
        {
            if (at.gameObject.GetComponent<CanvasGroup>() is not { isActiveAndEnabled: true } g) continue;
            alpha *= g.alpha;
            if (g.ignoreParentGroups) break;
        }
        return alpha;
    }

    protected override void LateUpdate()
    {
        if (stage != null) stage.enabled = Opacity(transform) < 1f;
    }

    protected override void OnDisable()
    {
        if (stage != null) stage.enabled = true;
    }
}
