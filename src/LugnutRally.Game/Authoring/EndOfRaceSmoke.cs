using System.Collections;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI.EndOfRace;
using LugnutRally.Game.Rewards;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The smoke run's walk through the after-race screens (never in play): "rewards", "box:N" (N taps
/// into the reveal), "revive", "fail". It ends the race itself, on a level that gives a box.
/// </summary>
public sealed class EndOfRaceSmoke : Behaviour
{
    public static string? step;

    public static void ResetStatics() => step = null;
    public EndOfRaceScreens? screens;

    public static void AttachTo(EndOfRaceScreens screens)
    {
        if (string.IsNullOrEmpty(step)) return;
        var level = Global.CurrentLevelInfo;
        level.levelIndex = 4;
        (level.reward1star, level.reward2star, level.reward3star) = (100, 150, 200);
        level.SetGachaReward(coins: 250, gems: 12, magnets: 1, multipliers: 0, boosters: 0, blueprints: 2);
        level.gachaBlueprintOwner = CarKeys.Of(CarName.Gusto);
        // Past the tutorial and its first-failure prompt, so the fail panel shows all its ways out.
        if (step == "fail")
        {
            Progress.SettingsKeys.playedTutorial.Set(6);
            Progress.SettingsKeys.hasFailedBefore.Set(1);
        }
        screens.gameObject.AddComponent<EndOfRaceSmoke>().screens = screens;
    }

    protected override void Start() => StartCoroutine(Walk(step!));

    private IEnumerator Walk(string plan)
    {
        yield return new WaitForSecondsRealtime(1.5f);
        var logic = GameLogic.instance;
        var player = Car.currentPlayer;
        if (logic == null || player == null || screens == null) yield break;
        if (plan is "revive" or "fail")
        {
            logic.EndWithFuelWarning();
            if (plan == "revive") yield break;
            yield return new WaitForSecondsRealtime(2f);
            screens.revivePanel?.Decline();
            yield break;
        }
        player.starsEarned = 3;
        player.Finish(false);
        yield return new WaitForSecondsRealtime(4.6f);
        if (plan == "eor") yield break;
        screens.FinishEOR();
        if (plan == "rewards") yield break;
        yield return new WaitForSecondsRealtime(1.5f);
        screens.ShowGacha();
        int taps = plan.StartsWith("box:", StringComparison.Ordinal) && int.TryParse(plan.AsSpan(4), out int n) ? n : 0;
        yield return new WaitForSecondsRealtime(1.2f);
        for (int i = 0; i < taps; i++)
        {
            GachaHandler.instance?.SkipStage();
            yield return new WaitForSecondsRealtime(i == 0 ? 2.2f : 1.2f);
        }
    }
}
