using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Scenes;
using LugnutRally.Engine.Timing;

namespace LugnutRally.Game.Menus.Startup;

/// <summary>The light scene every level loads through, so the heavy scene never loads over the menu.</summary>
public sealed class InterimScene : Behaviour
{
    public const string Name = "Interum";
    public const float Wait = 0.5f;

    /// <summary>Written by whoever sends the player through the interim scene.</summary>
    public static string sceneToLoad = "";

    private float waited;
    private bool loaded;

    protected override void Update()
    {
        if (loaded) return;
        waited += Time.deltaTime;
        if (waited < Wait) return;
        loaded = true;
        Log.Info("Interim scene loading '" + sceneToLoad + "'");
        SceneManager.LoadScene(sceneToLoad);
    }

    public static void ResetForTests() => sceneToLoad = "";
}
