/*
 * Covers the rules that pick track kits and the sets they come from. Manager builds a small
 * ArtKitManager over numbered template kits, and the picking tests call NewKit repeatedly and
 * compare the sequence. The remaining tests use the registered catalog and level table to check
 * which set a level loads and that each environment name has a scene.
 */
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Track.ArtKits;
using Xunit;

namespace LugnutRally.Game.Tests.Track.ArtKits;

[Collection("Serial")]
public class ArtKitRulesTests
{
    /// <summary>
    /// Lays the kits out in one array: index 0 is the start kit, followed by the generic, one-shot
    /// and explicit ones. With 2 generic and 1 one-shot, kits[1] and kits[2] are generic and
    /// kits[3] is the one-shot.
    /// </summary>
    private static (ArtKitManager manager, GameObject[] kits) Manager(int generic, int oneShot, int explicitCount)
    {
        RaceHarness.ResetStatics();
        var rt = LugnutRally.Engine.Hosting.Runtime.StartNew();
        rt.Scenes.Register("RulesTest", _ => { });
        rt.Scenes.LoadImmediately("RulesTest");
        var kits = Enumerable.Range(0, 1 + generic + oneShot + explicitCount).Select(i => GameObject.CreateTemplate("Kit" + i)).ToArray();
        var go = new GameObject("M");
        // The object stays inactive, so the picking is driven by the tests' own NewKit calls.
        go.SetActive(false);
        var m = go.AddComponent<ArtKitManager>();
        var set = go.AddComponent<ArtKitSet>();
        set.startBufferKits = [kits[0]];
        set.genericKits = kits[1..(1 + generic)];
        set.oneShotKits = kits[(1 + generic)..(1 + generic + oneShot)];
        set.explicitKits = kits[(1 + generic + oneShot)..];
        set.useExplicitOrder = explicitCount > 0;
        m.artKitSet = set;
        return (m, kits);
    }

    [Fact]
    public void The_explicit_order_follows_the_start_kit_and_cycles()
    {
        // The explicit kits are indices 2 to 4; generic kit 1 must not turn up, since an explicit
        // order replaces generic picking.
        var (m, kits) = Manager(generic: 1, oneShot: 0, explicitCount: 3);
        var picks = Enumerable.Range(0, 8).Select(_ => m.NewKit()).ToArray();
        Assert.Equal(new[] { kits[0], kits[2], kits[3], kits[4], kits[2], kits[3], kits[4], kits[2] }, picks);
        // Only the start kit is counted here. Explicit picks leave the counter alone, whereas
        // twenty generic picks bring it to 20 in the test further down.
        Assert.Equal(1, m.kitsSpawned);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void A_one_shot_kit_comes_once_and_no_later_than_the_twelfth_kit(int seed)
    {
        GameRandom.Seed(seed);
        var (m, kits) = Manager(generic: 2, oneShot: 1, explicitCount: 0);
        var picks = Enumerable.Range(0, 30).Select(_ => m.NewKit()).ToList();
        Assert.Same(kits[0], picks[0]);
        int at = picks.IndexOf(kits[3]);
        // Index 0 is the start kit, so the twelfth kit placed has index 11.
        Assert.InRange(at, 1, 11);
        Assert.Equal(1, picks.Count(p => p == kits[3]));
        Assert.All(picks.Skip(1).Where(p => p != kits[3]), p => Assert.Contains(p, kits[1..3]));
        Assert.True(m.oneshotSpawned);
        // Puts the shared generator back for the tests that follow.
        GameRandom.Reset();
    }

    [Fact]
    public void Without_one_shot_kits_every_kit_after_the_start_is_generic()
    {
        var (m, kits) = Manager(generic: 2, oneShot: 0, explicitCount: 0);
        var picks = Enumerable.Range(0, 20).Select(_ => m.NewKit()).ToList();
        Assert.All(picks.Skip(1), p => Assert.Contains(p, kits[1..3]));
        Assert.False(m.oneshotSpawned);
        Assert.Equal(20, m.kitsSpawned);
    }

    /// <summary>
    /// Race levels use their own set, with a negative index falling back to Level_0. Up to level 5
    /// the lookup stays out of the full bundle; level 6 needs it. Boss and endless races take the
    /// Endless set whatever their index.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Race, 3, "OkitSets/Level_3", false)]
    [InlineData(GameMode.Race, 5, "OkitSets/Level_5", false)]
    [InlineData(GameMode.Race, 6, "OkitSets/Level_6", true)]
    [InlineData(GameMode.Race, 25, "OkitSets/Level_25", true)]
    [InlineData(GameMode.Race, -1, "OkitSets/Level_0", false)]
    [InlineData(GameMode.BossRace, 6, "OkitSets/Level_Endless", true)]
    [InlineData(GameMode.Endless, 8, "OkitSets/Level_Endless", true)]
    public void The_level_chooses_its_set_and_bundle(GameMode mode, int index, string path, bool fullBundle)
    {
        RaceHarness.ResetStatics();
        LugnutRally.Engine.Hosting.Runtime.StartNew();
        ArtKitsCatalog.Register();
        var sink = new RecordingLogSink();
        Log.AddSink(sink);
        ArtKitSet? set;
        try { set = ArtKitManager.LoadLevelSet(new LevelInfo { gameMode = mode, levelIndex = index }); }
        finally { Log.RemoveSink(sink); }
        // The slice drops the folder prefix, so "OkitSets/Level_3" looks up "Level_3" in the
        // catalog. Assert.Same demands the registered instance itself.
        Assert.Same(ArtKitsCatalog.SetOf(path["OkitSets/".Length..]), set);
        // Only lookups in the full bundle announce themselves.
        Assert.Equal(fullBundle, sink.Contains("Loading non-tutorial asset: " + path + " in bundle: okitsets", LogLevel.Info));
    }

    [Fact]
    public void Every_environment_of_the_level_table_has_a_race_scene()
    {
        RaceHarness.ResetStatics();
        var rt = LugnutRally.Engine.Hosting.Runtime.StartNew();
        GameScenes.RegisterAll(rt.Scenes);
        LevelsCSV.Reset();
        // The names written out here are checked even if no row of the table uses them.
        var names = Enumerable.Range(0, LevelsCSV.numberOfLevels).Select(i => LevelsCSV.GetLevelInfo(i)!.enviromentName).Distinct()
            .Concat(["Tutorial_01", "Tutorial_02", "VarnbyFlats", "Varnby_Boss", "Game_Endless", "Kestrel Gulch Endless", "Cinder Strand", "Cinder_Boss", "Kestrel_Gulch"]);
        Assert.All(names, n => Assert.True(rt.Scenes.IsRegistered(n), n));
    }
}
