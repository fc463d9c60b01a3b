using LugnutRally.Engine.Objects;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Tests.Track.ArtKits;
using LugnutRally.Game.Track.ObstacleKits;
using Xunit;

namespace LugnutRally.Game.Tests.Track.ObstacleKits;

/// <summary>Every level of the shipped table, loaded in the scene its row names, puts its kits on the road.</summary>
[Collection("Serial")]
public class LevelLayingTests
{
    // The start buffer and the kits from the level's own pools after it.
    private const int FirstKits = 3;

    public static TheoryData<int, string> Levels()
    {
        LevelsCSV.Reset();
        var rows = new TheoryData<int, string>();
        for (int i = 0; i < LevelsCSV.numberOfLevels; i++)
        {
            var level = LevelsCSV.GetLevelInfo(i)!;
            // A boss race is a duel on a bare road by design.
            if (level.gameMode != GameMode.BossRace) rows.Add(i, level.name);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_but_the_boss_races_lays_items_on_its_first_kits(int index, string name)
    {
        var level = LevelsCSV.GetLevelInfo(index)!;
        var h = new ArtKitHarness(level.enviromentName, index);
        var manager = ObstacleManager.instance;
        Assert.True(manager != null, name + " races in '" + level.enviromentName + "', a scene with no obstacle manager");
        Assert.True(manager!.kitSet != null, name + " has no kit set");
        h.RunToGoAlone();
        Global.globalSpeedMultiplier = 3f;
        try { h.Host.RunUntil(() => manager.kitsSpawned >= FirstKits, 1200); }
        finally { Global.globalSpeedMultiplier = 1f; }
        Assert.True(manager.kitsSpawned >= FirstKits, name + " laid " + manager.kitsSpawned + " kits");
        int onRoad = EngineObject.FindObjectsOfType<LaidItem>(includeInactive: false)
            .Count(i => !i.IsPendingDestroy && !LaidItem.IsParked(i.gameObject) && manager.ItemPool?.IsParked(i.gameObject) != true);
        Assert.True(onRoad > 0, name + " has nothing on its road");
    }
}
