/*
 * Fades a canvas group over a scene change and then destroys it. Start hides the group, keeps its
 * top object alive across loads and subscribes to scene loads; Update then moves the phase from
 * Waiting through In to Covered. The load event alone starts Out, from whichever phase is current,
 * when the loaded scene is not the interim one.
 */
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Scenes;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.GameState;

namespace LugnutRally.Game.Menus.Startup;

/// <summary>
/// The cover over a scene change: it fades in (after the fuel animation when leaving the menu),
/// survives the loads, and fades out once a scene other than the interim one has loaded.
/// </summary>
public sealed class LoadingFader : Behaviour
{
    public const float SecondsPerFuel = 0.3f;
    public CanvasGroup? cg;
    private enum Phase { Waiting, In, Covered, Out }
    private Phase phase;
    private float wait;
    private bool subscribed;

    protected override void Start()
    {
        cg ??= GetComponent<CanvasGroup>();
        var root = transform.parent != null ? transform.parent.gameObject : gameObject;
        DontDestroyOnLoad(root);
        if (cg != null) cg.alpha = 0f;
        // Leaving the menu waits 0.3 s per unit of fuel, so a cost of 5 gives 1.5 s; from other
        // scenes the fade starts at once.
        wait = SceneManager.GetActiveScene().name == MenuLogic.SceneName ? Global.CurrentLevelInfo.fuelCost * SecondsPerFuel : 0f;
        phase = Phase.Waiting;
        SceneManager.sceneLoaded += OnSceneLoaded;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        // The event is static and would otherwise keep calling this destroyed object.
        if (subscribed) SceneManager.sceneLoaded -= OnSceneLoaded;
        subscribed = false;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.name != InterimScene.Name) phase = Phase.Out;
    }

    protected override void Update()
    {
        if (cg == null) return;
        switch (phase)
        {
            case Phase.Waiting:
                wait -= Time.deltaTime;
                if (wait <= 0f) phase = Phase.In;
                break;
            case Phase.In:
                // Unscaled time keeps the fade moving when game time is stopped; a full fade takes
                // 0.4 s here and 0.5 s out.
                cg.alpha = MathF.Min(1f, cg.alpha + 2.5f * Time.unscaledDeltaTime);
                if (cg.alpha >= 1f) phase = Phase.Covered;
                break;
            case Phase.Out:
                cg.alpha -= 2f * Time.unscaledDeltaTime;
                if (cg.alpha <= 0f)
                {
                    cg.alpha = 0f;
                    Destroy(transform.parent != null ? transform.parent.gameObject : gameObject);
                }
                break;
        }
    }
}
