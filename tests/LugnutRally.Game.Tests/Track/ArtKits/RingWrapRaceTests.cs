using System.Numerics;
using LugnutRally.Engine.Physics;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.Track;
using LugnutRally.Game.Track.ArtKits;
using Xunit;

namespace LugnutRally.Game.Tests.Track.ArtKits;

/// <summary>
/// Long races with rivals, traffic and contacts, past several trips round the kit ring: kits come
/// back in front with the curves of their neighbours, and no car ever leaves the road.
/// </summary>
[Collection("Serial")]
public class RingWrapRaceTests
{
    [Theory]
    [InlineData(4)]  // the first world's race, rivals changing lanes
    [InlineData(25)] // the third world's dodge level, moving traffic
    public void Every_car_stays_on_the_road_and_moves_forward_past_several_ring_wraps(int levelIndex)
    {
        var h = ArtKitHarness.NeverEnding(levelIndex);
        var host = h.Host;
        var player = h.RunToGoUnbreakable();
        var cars = GameLogic.instance!.currentCars!;
        var last = cars.Select(c => c.CurrentProgress).ToArray();
        int wraps = 0, lastKit = 0;
        var lanesVisited = new HashSet<int>();
        for (int f = 0; f < 4500; f++)
        {
            // Every lane in turn, the outer ones included: each lane has its own link across a kit joint.
            if (f % 90 == 0) player.SwipeLane((f / 90 / 2 & 1) == 0 ? Direction.Left : Direction.Right);
            host.Step();
            Assert.True(GameLogic.instance!.lastLevelEndReason == null, $"the race ended at frame {f} ({GameLogic.instance.lastLevelEndReason}) between {player.previousNode?.name} and {player.nextNode?.name}");
            if (player.previousNode is { } node && ArtKitManager.KitOf(node) is { } kit)
            {
                if (kit.index < lastKit) wraps++;
                lastKit = kit.index;
                lanesVisited.Add(node.lane);
            }
            for (int i = 0; i < cars.Length; i++)
            {
                var c = cars[i];
                float progress = c.CurrentProgress;
                Assert.True(progress >= last[i] - 1e-3f, $"{c.name} went back from {last[i]} to {progress} at frame {f}");
                last[i] = progress;
                if (c.isFinished) continue;
                Assert.True(c.DistanceFromLane() < 12f, $"{c.name} is {c.DistanceFromLane():F1} m off its lane at frame {f} (between {c.previousNode?.name} and {c.nextNode?.name})");
                if (f % 5 == 0 && !c.isJumping && c.nextNode is { midAirNode: false } next && c.previousNode is { midAirNode: false } prev &&
                    ArtKitManager.KitOf(prev) is not { isInUse: false })
                {
                    // On the road mesh where there is one just under the car; over a join or a gap, at the height
                    // of its lane. A rival left behind on a kit already put away drives where nobody sees it.
                    var p = c.transform.position;
                    float low = MathF.Min(prev.RealPosition().Y, next.RealPosition().Y), high = MathF.Max(prev.RealPosition().Y, next.RealPosition().Y);
                    bool onRoad = Physics.Raycast(p + Vector3.UnitY * 3f, -Vector3.UnitY, out var hit, 10f, 1 << Global.groundLayer)
                        ? MathF.Abs(hit.point.Y - p.Y) < 0.75f
                        : p.Y > low - 2f && p.Y < high + 2f;
                    Assert.True(onRoad, $"{c.name} is off the road at {p} at frame {f} (lane from {prev.name} at {prev.RealPosition()} to {next.RealPosition()})");
                }
            }
        }
        Assert.True(wraps >= 2, "the player came round the ring " + wraps + " times");
        Assert.True(lanesVisited.Count >= 3, "the player drove " + lanesVisited.Count + " lanes");
    }
}
