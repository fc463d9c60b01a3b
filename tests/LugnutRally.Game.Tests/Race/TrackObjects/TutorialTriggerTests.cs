/*
 * Checks the tutorial triggers in two ways: on the road, where the player's car must open a prompt
 * once, and in the item tables that link kit items to prompts. The road test lays a trigger
 * through Lay, steps the race until the recorded HUD shows a prompt, then puts the same trigger in
 * the car's way again. The table test needs no race, only a manager filled from the item
 * templates.
 */
using System.Numerics;
using LugnutRally.Engine.Core;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.Race;
using LugnutRally.Game.Track.ObstacleKits;
using Xunit;

namespace LugnutRally.Game.Tests.Race.TrackObjects;

/// <summary>The tutorial trigger items the lesson kits lay on the road.</summary>
[Collection("Serial")]
public class TutorialTriggerTests
{
    /// <summary>
    /// Turns the trigger to face the oncoming cars by looking from the node ahead back to this one.
    /// </summary>
    private static GameObject Lay(TrackObjectRace r, FTUETriggerType prompt, int nodes, int lanes)
    {
        var node = r.NodeAhead(nodes, lanes);
        var back = node.RealPosition() - node.nodeForward!.RealPosition();
        return EngineObject.Instantiate(ItemTemplates.Trigger((int)prompt), TrackObjectRace.Ground(node.RealPosition()),
            MathUtil.LookRotation(back, Vector3.UnitY));
    }

    [Theory]
    [InlineData(FTUETriggerType.LeftRight)]
    [InlineData(FTUETriggerType.Objective)]
    [InlineData(FTUETriggerType.SmashCrates)]
    [InlineData(FTUETriggerType.BoostSmash)]
    [InlineData(FTUETriggerType.BoostSmashSpecial)]
    public void A_trigger_laid_in_the_next_lane_opens_its_prompt_once_though_the_car_meets_it_again(FTUETriggerType prompt)
    {
        var r = new TrackObjectRace();
        List<object?> Shown() => r.H.Hud.Of(nameof(IRaceHud.ShowPrompt)).Select(c => c.Args[0]).ToList();
        // The box spans the road: laid one lane over, it still meets the player's car.
        int side = r.Player.nextNode!.nodeRight != null ? 1 : -1;
        // Set before the trigger is laid, so that the HUD already reports a running tutorial when
        // the car arrives.
        r.H.Hud.tutorialRuns = true;
        var trigger = Lay(r, prompt, 3, side);
        r.H.Host.RunUntil(() => Shown().Count > 0, 600);
        Assert.Equal([(object?)prompt], Shown());
        Assert.Equal(0.1f, Time.timeScale);
        // Carried ahead of the car and met a second time: the lesson must not open again.
        Time.timeScale = 1f;
        // Counted from where the car is now. Time is back at full speed, so 120 frames are not
        // spent crawling at the prompt's 0.1.
        var ahead = r.NodeAhead(3, side);
        trigger.transform.position = TrackObjectRace.Ground(ahead.RealPosition());
        r.H.Host.Run(120);
        Assert.Single(Shown());
        Time.timeScale = 1f;
    }

    [Theory]
    [InlineData(OKitItem.TutorialLeftRight, FTUETriggerType.LeftRight)]
    [InlineData(OKitItem.TutorialObjective, FTUETriggerType.Objective)]
    [InlineData(OKitItem.TutorialSmashCrates, FTUETriggerType.SmashCrates)]
    [InlineData(OKitItem.TutorialBoostSmash, FTUETriggerType.BoostSmash)]
    [InlineData(OKitItem.TutorialBoostSmashSpecial, FTUETriggerType.BoostSmashSpecial)]
    public void Each_trigger_item_is_laid_as_the_trigger_of_its_prompt_and_blocks_no_lane(OKitItem item, FTUETriggerType prompt)
    {
        var manager = GameObject.CreateTemplate("Manager").AddComponent<ObstacleManager>();
        ItemTemplates.AssignTo(manager);
        var t = manager.SpawnObjectLookup(item);
        Assert.Equal(prompt, t!.GetComponent<FTUETrigger>()!.panelToShow);
        // Checks the way back as well: the prompt's number must lead to the same item that the
        // manager turned into this trigger.
        Assert.Equal(item, OKitItems.TutorialTrigger((int)prompt));
        Assert.False(OKitItems.BlocksLane(item) || OKitItems.IsObstacle(item) || OKitItems.IsPickup(item));
        Assert.True(OKitItems.IsDefined((int)item));
    }
}
