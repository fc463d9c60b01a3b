/*
 * Checks that the colour-safe option decides whether a laid obstacle shows its warning mark. One
 * test lays fresh copies on either side of the switch, the other sends one obstacle through the
 * item pool and back. Both read the mark through the same helper and need the scene from Road
 * loaded first.
 */
using System.Numerics;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.Menus.Options;
using LugnutRally.Game.Race;
using LugnutRally.Game.Tests.Progress;
using LugnutRally.Game.Track.ObstacleKits;
using Xunit;

namespace LugnutRally.Game.Tests.Race.TrackObjects;

[Collection("Serial")]
public sealed class HazardMarkTests : ProgressTestBase
{
    private static HeadlessHost Road()
    {
        var host = new HeadlessHost();
        host.RegisterScene("Road", _ => { var track = new GameObject("Track"); track.SetActive(true); });
        host.LoadScene("Road");
        return host;
    }

    /// <summary>
    /// Reads activeInHierarchy, so a mark under an inactive parent counts as hidden.
    /// </summary>
    private static bool Marked(GameObject laid) => laid.GetComponent<HazardMark>()!.mark!.activeInHierarchy;

    [Theory]
    [InlineData("OBS_Barrier_1L")]
    [InlineData("OBS_Barrels_1L")]
    [InlineData("OBS_Cones_1L")]
    public void The_colour_safe_switch_puts_a_warning_sign_on_the_red_obstacles(string name)
    {
        Road();
        var template = ItemTemplates.Get(name);

        // Laid before the switch and checked after it: turning the option on does not reach back
        // to this copy.
        var plain = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, null);
        PlayerOptions.SetColourSafe(true);
        var safe = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, null);

        Assert.False(Marked(plain));
        Assert.True(Marked(safe));
    }

    [Fact]
    public void A_parked_obstacle_laid_again_follows_the_switch_as_it_is_now()
    {
        var host = Road();
        var template = ItemTemplates.Get("OBS_Barrier_1L");
        var pool = new LaidItemPool(GameObject.Find("Track")!.transform);
        var parent = GameObject.Find("Track")!.transform;
        var first = pool.Take(template, Vector3.Zero, Quaternion.Identity, parent);
        Assert.False(Marked(first));

        // Remove and Settle come before the second Take so that the pool can hand the same object
        // back, which shows that reuse refreshes the mark.
        LaidItem.Remove(first);
        pool.Settle();
        PlayerOptions.SetColourSafe(true);
        var again = pool.Take(template, Vector3.Zero, Quaternion.Identity, parent);
        host.Step();

        Assert.Same(first, again);
        Assert.True(Marked(again));
    }
}
