using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.Race;

namespace LugnutRally.Game.RaceUI.Tutorial;

/// <summary>
/// The first race's lessons by time after "go", for a kit set that lays no lesson triggers (an
/// older or replaced set): a lesson whose prompt a trigger of the level's kit set opens is dropped.
/// Each works as a tutorial trigger does: it waits while another prompt holds the race, slows it,
/// and asks.
/// </summary>
public sealed class FirstRaceLessons : Behaviour
{
    public (float at, FTUETriggerType prompt, float timeScale)[] lessons =
    [
        (2.5f, FTUETriggerType.LeftRight, 0.1f),
        (6f, FTUETriggerType.LeftRight, 0.1f),
        (10f, FTUETriggerType.SmashCrates, 0.1f),
        (14f, FTUETriggerType.Objective, 0.1f),
    ];
    private int next;
    private float raced;
    private bool checkedKits;

    protected override void Update()
    {
        if (GameLogic.instance is not { isReady: true } || next >= lessons.Length) return;
        if (!checkedKits && LugnutRally.Game.Track.ObstacleKits.ObstacleManager.instance?.kitSet is { } set)
        {
            checkedKits = true;
            lessons = [.. lessons.Where(l => !set.HasTutorialTrigger((int)l.prompt))];
            if (lessons.Length == 0) return;
        }
        var car = Car.currentPlayer;
        if (car == null || car.isFinished) return;
        raced += Time.deltaTime;
        var (at, prompt, scale) = lessons[next];
        if (raced < at || Time.timeScale < 0.01f || RaceTutorial.instance is not { } tutorial || tutorial.AnyShowing) return;
        next++;
        Time.timeScale = scale;
        car.input?.ResetGestures();
        car.Session.Hud.ShowPrompt(prompt);
    }
}
