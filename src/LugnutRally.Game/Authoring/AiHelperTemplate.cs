using System.Numerics;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Game.GameState;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// "AI Helper": the trigger box that rides behind every car. A rival driving up behind any car pulls
/// out to a random side nine times in ten; traffic cars leave it to their near-miss sidestep.
/// </summary>
public static class AiHelperTemplate
{
    public const string Path = LugnutRally.Game.Race.Car.AiHelperPath;
    private static GameObject? template;

    /// <summary>Registers the built-in resource (again, after a resource reset).</summary>
    public static void Register() => Resources.Register(Path, template ??= Build());

    private static GameObject Build()
    {
        var t = GameObject.CreateTemplate(Path);
        var box = t.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3f, 1.5f, 2f);
        var helper = t.AddComponent<LugnutRally.Game.Race.AIHelper>();
        helper.aiAction = AIAction.ChangeRandomly;
        helper.useLocalProbability = true;
        helper.probability = 0.9f;
        helper.thoughtDelay = 1f;
        return t;
    }
}
