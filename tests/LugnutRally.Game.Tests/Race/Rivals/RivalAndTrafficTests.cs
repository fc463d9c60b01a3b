using System.Numerics;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.Track;
using Xunit;

namespace LugnutRally.Game.Tests.Race.Rivals;

/// <summary>The rivals' driver, the helpers and traffic cars in a running race.</summary>
[Collection("Serial")]
public class RivalAndTrafficTests
{
    private static RaceHarness Running(GameMode mode = GameMode.Race)
    {
        var h = new RaceHarness(setup: () => Global.CurrentLevelInfo.gameMode = mode);
        h.RunToGo();
        return h;
    }

    private static Car Rival(RaceHarness h) => h.Logic.currentCars![1];

    [Theory]
    [InlineData(10, 0.07, 0.13)]
    [InlineData(5, 0.0, 0.0)]
    [InlineData(3, 0.0, 0.0)]
    public void Decisions_change_lane_and_boost_at_one_in_max_chance(int maxChance, double low, double high)
    {
        var h = Running();
        var rival = Rival(h);
        // Out on the road alone: a lane change is only taken into a free lane.
        foreach (var c in h.Logic.currentCars!) c.enabled = false;
        var road = Ahead(h.Player.previousNode!, 14);
        StandOn(rival, road, road.RealPosition(), 1f);
        var ai = rival.GetComponent<CarAI>()!;
        ai.maxChance = maxChance;
        // The player is not ahead: the rival boosts only on its own draw.
        h.Player.currentPlacing = 8;
        rival.currentPlacing = 1;
        GameRandom.Seed(7);
        int changes = 0, boosts = 0;
        const int n = 4000;
        var middle = rival.previousNode!.nodeLeft != null && rival.previousNode.nodeRight != null ? rival.previousNode : rival.previousNode.nodeLeft ?? rival.previousNode.nodeRight!;
        for (int i = 0; i < n; i++)
        {
            rival.previousNode = middle;
            rival.nextNode = middle.nodeForward;
            rival.lastLaneChangeTime = -100f;
            rival.isBoosting = false;
            rival.currentBoost = 5f;
            ai.Think();
            if (rival.previousNode != middle) changes++;
            if (rival.isBoosting) boosts++;
        }
        Assert.InRange(changes / (double)n, low, high);
        Assert.InRange(boosts / (double)n, low, high);
    }

    [Fact]
    public void A_rival_behind_the_player_boosts_on_about_half_its_decisions_with_a_top_up()
    {
        var h = Running();
        var rival = Rival(h);
        var ai = rival.GetComponent<CarAI>()!;
        h.Player.currentPlacing = 1;
        rival.currentPlacing = 5;
        GameRandom.Seed(3);
        int boosts = 0;
        float most = 0f;
        for (int i = 0; i < 2000; i++)
        {
            rival.isBoosting = false;
            rival.currentBoost = 0f;
            ai.Think();
            if (rival.isBoosting) boosts++;
            most = MathF.Max(most, rival.currentBoost);
        }
        Assert.InRange(boosts / 2000.0, 0.42, 0.58);
        Assert.InRange(most, 3f, 5f);
    }

    [Theory]
    [InlineData(AIAction.UseOilSlick, GameMode.Race, false)]
    [InlineData(AIAction.Boost, GameMode.Race, true)]
    [InlineData(AIAction.Boost, GameMode.BossRace, false)]
    public void Helpers_act_on_rivals_but_never_with_an_oil_slick_or_in_a_boss_race(AIAction action, GameMode mode, bool acts)
    {
        var h = Running(mode);
        var rival = Rival(h);
        var helper = new GameObject("Helper").AddComponent<AIHelper>();
        helper.aiAction = action;
        helper.useLocalProbability = true;
        helper.probability = 1f;
        rival.currentBoost = 5f;
        Assert.Equal(acts, helper.Act(rival));
        Assert.Equal(acts, rival.isBoosting);
        Assert.False(helper.Act(h.Player));
    }

    [Theory]
    [InlineData(AIAction.ChangeToLeftLane, -1, 0)]      // the player level with it on the left: it stays
    [InlineData(AIAction.ChangeToLeftLane, 0, -1)]
    [InlineData(AIAction.ChangeToRightLane, 1, 0)]
    [InlineData(AIAction.ChangeToRightLane, -1, 1)]
    [InlineData(AIAction.ChangeRandomly, -1, 1)]        // only the free side
    [InlineData(AIAction.ChangeRandomly, 1, -1)]
    [InlineData(AIAction.ChangeRandomly, 2, 0)]         // both sides taken
    public void Helpers_send_a_rival_only_into_a_free_lane(AIAction action, int taken, int moves)
    {
        var h = Running();
        h.Host.Step();
        foreach (var c in h.Logic.currentCars!) c.enabled = false;
        var rival = Rival(h);
        var row = Ahead(h.Player.previousNode!, 14);
        while (row.nodeLeft != null) row = row.nodeLeft;
        var lane = row.nodeRight!;
        StandOn(rival, lane, lane.RealPosition(), 1f);
        var at = rival.transform.position;
        var home = rival.previousNode!;
        if (taken is -1 or 2) StandOn(h.Player, home.nodeLeft!, at, 0f);
        if (taken is 1 or 2) StandOn(h.Logic.currentCars![2], home.nodeRight!, at, -2f);
        var helper = new GameObject("Helper").AddComponent<AIHelper>();
        helper.aiAction = action;
        helper.useLocalProbability = true;
        helper.probability = 1f;
        for (int i = 0; i < 12; i++)
        {
            rival.previousNode = home;
            rival.nextNode = home.nodeForward;
            rival.lastLaneChangeTime = -100f;
            Assert.True(helper.Act(rival));
            Assert.Equal(home.lane + moves, rival.previousNode!.lane);
        }
    }

    [Theory]
    [InlineData(CarName.Gusto, CarName.Comet)]
    [InlineData(CarName.Gusto, CarName.Gusto)]     // the player drives the boss's own car
    [InlineData(CarName.Odette, CarName.Odette)]   // the last in the list: the next one wraps round
    [InlineData(CarName.Gusto, null)]              // no car chosen: a random one, maybe the boss's
    [InlineData((CarName)99, CarName.Marlow)]             // a level naming no real car
    public void The_boss_is_never_the_players_own_character(CarName boss, CarName? player)
    {
        var seen = new HashSet<CarName>();
        // A random player meets the boss's character on some seed.
        for (int seed = 1; seed <= (player == null ? 12 : 1); seed++)
        {
            var h = new RaceHarness(seed, player, () =>
            {
                Global.CurrentLevelInfo.gameMode = GameMode.BossRace;
                Global.CurrentLevelInfo.levelIndex = 6;
                Global.CurrentLevelInfo.enemyCarID = (int)boss;
            });
            var cars = h.Logic.currentCars!;
            Assert.Equal(2, cars.Length);
            var me = cars[0].carIdentifier;
            var rival = cars[1].carIdentifier;
            seen.Add(me);
            // The portrait under "VS" is the car's own: a different car is a different face.
            Assert.NotEqual(me, rival);
            Assert.NotEqual(CarKeys.Of(me), CarKeys.Of(rival));
            if (me != boss && (int)boss < CarTemplates.All.Length) Assert.Equal(boss, rival);
        }
        if (player == null) Assert.Contains(boss, seen);
    }

    [Fact]
    public void The_boss_takes_its_bursts_on_its_settings_clock()
    {
        // Varnby's first boss: a burst of 1 s every 5 s.
        var h = new RaceHarness(setup: () =>
        {
            Global.CurrentLevelInfo.gameMode = GameMode.BossRace;
            Global.CurrentLevelInfo.levelIndex = 6;
        });
        h.RunToGo();
        var boss = Rival(h);
        Assert.Equal(5f, boss.Session.Boss!.timeBetweenBoosts);
        var starts = new List<float>();
        bool was = boss.boostPadActive;
        for (int f = 0; f < 60 * 16 && !boss.isFinished; f++)
        {
            h.Host.Step();
            if (boss.boostPadActive && !was) starts.Add(LugnutRally.Engine.Timing.Time.time);
            was = boss.boostPadActive;
        }
        Assert.True(starts.Count >= 2, "bursts " + starts.Count);
        for (int i = 1; i < starts.Count; i++) Assert.InRange(starts[i] - starts[i - 1], 4.9f, 5.1f);
    }

    /// <param name="playerAway">How far the player seems to be when the car is placed (the test loop is small).</param>
    private static Car Traffic(RaceHarness h, Waypoint row, string model = "OBS_Car_Van", float playerAway = 800f)
    {
        ItemTemplates.Register();
        var p = h.Player;
        var home = p.transform.position;
        if (playerAway > 0f) p.transform.position = row.RealPosition() + new Vector3(0f, 0f, -playerAway);
        var go = EngineObject.Instantiate(ItemTemplates.Get(model), row.RealPosition(), Quaternion.Identity, row.transform);
        h.Host.Step();
        p.transform.position = home;
        return go.IsDestroyed || go.IsPendingDestroy ? null! : go.GetComponent<Car>()!;
    }

    private static Waypoint Ahead(Waypoint from, int nodes)
    {
        var n = from;
        for (int i = 0; i < nodes && n.nodeForward != null; i++) n = n.nodeForward;
        return n;
    }

    [Theory]
    [InlineData(0f)]     // the player still stands at the grid
    [InlineData(60f)]
    public void A_traffic_car_far_enough_ahead_is_placed_with_a_finite_arrival_time(float playerSpeed)
    {
        var h = Running();
        h.Player.currentSpeed = playerSpeed;
        var row = Ahead(h.Player.previousNode!, 12);
        var car = Traffic(h, row);
        Assert.False(car.gameObject.IsPendingDestroy || car.gameObject.IsDestroyed);
        Assert.True(float.IsFinite(car.playerETAAtEndNode) && car.playerETAAtEndNode > 0f, "eta " + car.playerETAAtEndNode);
        Assert.True(float.IsFinite(car.distanceToEndNode));
        Assert.NotEqual(row, car.previousNode);
    }

    [Fact]
    public void A_traffic_car_that_would_appear_within_500_units_moves_on_out_of_view_or_goes_where_the_road_ends()
    {
        var h = Running();
        var row = Ahead(h.Player.previousNode!, 12);
        float away = 499f - TrafficTemplates.StartBehindRow;
        var seenFrom = row.RealPosition() + new Vector3(0f, 0f, -away);
        var car = Traffic(h, row, playerAway: away);
        Assert.NotNull(car);
        Assert.True(Vector3.Distance(seenFrom, car.previousNode!.RealPosition()) >= Car.TrafficMinPlayerDistance);
        Assert.True(Vector3.Distance(car.previousNode!.RealPosition(), car.transform.position) < 0.01f);
        // The road built so far ends three nodes on: there is nowhere out of view to go.
        var cut = Ahead(row, 3);
        var rest = cut.nodeForward;
        cut.nodeForward = null;
        try { Assert.Null(Traffic(h, row, playerAway: away)); }
        finally { cut.nodeForward = rest; }
    }


    [Fact]
    public void Traffic_cruises_at_about_half_the_players_top_speed_along_its_lane()
    {
        var h = Running();
        var row = Ahead(h.Player.previousNode!, 12);
        var car = Traffic(h, row, "OBS_Car_Truck");
        int lane = car.previousNode!.lane;
        var start = car.transform.position;
        h.Host.Run(240);
        Assert.InRange(car.currentSpeed, h.Player.maxSpeed * 0.4f, h.Player.maxSpeed * 0.6f);
        Assert.True(Vector3.Distance(start, car.transform.position) > 60f);
        Assert.Equal(lane, car.previousNode!.lane);
    }

    [Fact]
    public void Traffic_steps_aside_only_into_a_free_lane()
    {
        var h = Running();
        var row = Ahead(h.Player.previousNode!, 12);
        while (row.nodeLeft != null) row = row.nodeLeft;
        var middle = row.nodeRight!;
        var car = Traffic(h, middle.nodeForward!.nodeForward!.nodeForward!);
        var lane = car.previousNode!;
        // A rival level with it on the left: the only way out is right.
        var rival = Rival(h);
        rival.previousNode = lane.nodeLeft;
        for (int i = 0; i < 20; i++)
        {
            car.previousNode = lane;
            car.lastLaneChangeTime = -100f;
            car.ObstacleCarDodge();
            Assert.Equal(lane.nodeRight, car.previousNode);
        }
        // Both sides taken: it stays.
        var other = Traffic(h, Ahead(lane.nodeRight!, 1));
        other.previousNode = lane.nodeRight;
        other.transform.SetParent(lane.nodeRight!.transform, true);
        car.previousNode = lane;
        car.lastLaneChangeTime = -100f;
        car.ObstacleCarDodge();
        Assert.Equal(lane, car.previousNode);
    }

    /// <summary>Puts <paramref name="car"/> on <paramref name="lane"/>'s line <paramref name="along"/> units from <paramref name="level"/> (behind when negative), under the node it has really passed.</summary>
    private static void StandOn(Car car, Waypoint lane, Vector3 level, float along)
    {
        var dir = Vector3.Normalize(lane.nodeForward!.RealPosition() - lane.RealPosition());
        var side = lane.RealPosition() + dir * Vector3.Dot(level - lane.RealPosition(), dir);
        var at = side + dir * along;
        var passed = lane.nodeForward!.nodeForward!;
        while (passed.nodeBackward != null && Vector3.Dot(passed.RealPosition() - at, dir) > 0f) passed = passed.nodeBackward;
        while (passed.nodeForward is { } f && f.nodeForward != null && Vector3.Dot(f.RealPosition() - at, dir) <= 0f) passed = f;
        car.transform.position = at;
        car.previousNode = passed;
        car.nextNode = passed.nodeForward;
        // Where it drives on from, so a car left to drive carries on from there.
        car.oldPoint = at;
        var span = passed.nodeForward!.RealPosition() - passed.RealPosition();
        car.currentLerpPos = Math.Clamp(Vector3.Dot(at - passed.RealPosition(), span) / span.LengthSquared(), 0f, 1f);
    }

    [Theory]
    [InlineData(0f, false)]    // level with it
    [InlineData(-3f, false)]   // at its rear bumper
    [InlineData(-5f, false)]
    [InlineData(-9f, false)]   // two nodes back, closing fast
    [InlineData(4f, false)]    // just ahead
    [InlineData(-25f, true)]   // well behind: room to step in
    [InlineData(25f, true)]
    public void Traffic_steps_aside_only_where_the_player_is_a_cars_length_clear(float playerAlong, bool steps)
    {
        var h = Running();
        var row = Ahead(h.Player.previousNode!, 14);
        // In the right-hand lane the only way out is left, where the player drives.
        while (row.nodeRight != null) row = row.nodeRight;
        var car = Traffic(h, row);
        var lane = car.previousNode!;
        var left = lane.nodeLeft!;
        car.transform.position = lane.RealPosition() + Vector3.Normalize(lane.nodeForward!.RealPosition() - lane.RealPosition()) * 0.5f;
        StandOn(h.Player, left, car.transform.position, playerAlong);
        car.lastLaneChangeTime = -100f;
        car.ObstacleCarDodge();
        Assert.Equal(steps ? left : lane, car.previousNode);
    }

    [Theory]
    [InlineData(0f, true, false)]    // a rock row level with it in both other lanes
    [InlineData(4f, true, false)]    // the next row on
    [InlineData(-6f, true, false)]   // the row just behind
    [InlineData(4f, false, true)]    // one lane of the row is still open
    [InlineData(30f, true, true)]    // far enough on to pass the car first
    public void Traffic_moved_out_of_view_never_parks_beside_a_rock_row(float rowAlong, bool bothLanes, bool taken)
    {
        var h = Running();
        var mover = Traffic(h, Ahead(h.Player.previousNode!, 12));
        var n = Ahead(h.Player.previousNode!, 30);
        while (n.nodeLeft != null) n = n.nodeLeft;
        var dir = Vector3.Normalize(n.nodeForward!.RealPosition() - n.RealPosition());
        var rocks = new List<GameObject>();
        for (var l = n.nodeRight; l != null; l = bothLanes ? l.nodeRight : null)
        {
            var at = l.RealPosition() + dir * rowAlong;
            var under = l;
            while (under.nodeBackward != null && Vector3.Dot(under.RealPosition() - at, dir) > 0f) under = under.nodeBackward;
            while (under.nodeForward is { } f && Vector3.Dot(f.RealPosition() - at, dir) <= 0f) under = f;
            rocks.Add(EngineObject.Instantiate(ItemTemplates.Get("OBS_Rock02_1L_UB"), at, Quaternion.Identity, under.transform));
        }
        h.Host.Step();
        var farAway = n.RealPosition() + new Vector3(0f, 2000f, 0f);
        var got = Car.TrafficNodeOutOfView(n, farAway, mover);
        Assert.Equal(taken, got == n);
        foreach (var r in rocks) EngineObject.Destroy(r);
    }

    [Theory]
    // Rounding leaves the car updated first a hair from the other, which has not moved yet this frame.
    [InlineData(14)] // a hair aside
    [InlineData(34)] // a hair lower, on a falling road
    public void Two_traffic_cars_laid_on_one_spot_neither_brake_for_nor_step_out_past_each_other(int nodesAhead)
    {
        var h = Running();
        ItemTemplates.Register();
        var row = Ahead(h.Player.previousNode!, nodesAhead);
        var p = h.Player;
        var home = p.transform.position;
        p.transform.position = row.RealPosition() + new Vector3(0f, 0f, -800f);
        var template = ItemTemplates.Get("OBS_Car_Van");
        var pair = Enumerable.Range(0, 2)
            .Select(_ => EngineObject.Instantiate(template, row.RealPosition(), Quaternion.Identity, row.transform))
            .ToArray();
        // Bumping into each other is another matter: only what each sees ahead is tested.
        foreach (var go in pair) go.GetComponent<BoxCollider>()!.enabled = false;
        h.Host.Step();
        p.transform.position = home;
        var a = pair[0].GetComponent<Car>()!;
        var b = pair[1].GetComponent<Car>()!;
        Assert.Same(a.previousNode, b.previousNode);
        var lane = a.previousNode!.lane;
        h.Host.Run(30);
        Assert.Equal((lane, lane), (a.previousNode!.lane, b.previousNode!.lane));
        Assert.True(a.currentSpeed > 10f && a.currentSpeed == b.currentSpeed, $"speeds {a.currentSpeed} and {b.currentSpeed}");
    }

    [Fact]
    public void A_rival_running_into_traffic_is_knocked_aside_and_the_race_goes_on()
    {
        var h = Running();
        var row = Ahead(h.Player.previousNode!, 12);
        var traffic = Traffic(h, row);
        var rival = Rival(h);
        traffic.currentSpeed = 30f;
        rival.previousNode = traffic.previousNode!;
        rival.nextNode = rival.previousNode.nodeForward;
        rival.currentSpeed = 80f;
        rival.HitCar(traffic, h.Logic);
        traffic.HitCar(rival, h.Logic);
        Assert.Equal(30f, traffic.currentSpeed);
        Assert.NotEqual(traffic.previousNode!.lane, rival.previousNode!.lane);
        Assert.Equal(0, h.Screens.Count("ShowFailedGamePanel") + h.Screens.Count("ShowRevivePanel"));
        Assert.False(h.Player.isFinished);
    }

    public enum InFront { Nothing, SlowRival, StoppedRival, SlowWall, TrafficBehindStoppedRival }

    [Theory]
    [InlineData(InFront.Nothing, false, false)]                     // cruises on its lane
    [InlineData(InFront.SlowRival, true, false)]                    // a clear lane beside: steps out and drives on
    [InlineData(InFront.SlowWall, false, true)]                     // three slow cars abreast: follows the middle one
    [InlineData(InFront.StoppedRival, true, false)]
    [InlineData(InFront.TrafficBehindStoppedRival, false, true)]    // both queue behind a road block
    public void Traffic_brakes_behind_a_slower_car_it_cannot_pass_and_never_runs_into_it(InFront ahead, bool changesLane, bool follows)
    {
        var h = Running();
        h.Host.Step(); // the rivals' start burst is handed out
        // The test is about traffic alone: the grid stays where it is.
        foreach (var c in h.Logic.currentCars!) c.enabled = false;
        var row = Ahead(h.Player.previousNode!, 12);
        while (row.nodeLeft != null) row = row.nodeLeft;
        var car = Traffic(h, row.nodeRight!);
        var lane = car.previousNode!;
        int lanes = 0;
        for (var l = lane.nodeLeft; l != null; l = l.nodeRight) lanes++;
        Assert.Equal(3, lanes);
        float cruise = h.Player.maxSpeed * 0.5f;
        car.currentSpeed = cruise;

        var slow = new List<Car>();
        void Rival(int index, Waypoint on, float along, float speed)
        {
            var r = h.Logic.currentCars![index];
            // A standing car needs no frame of its own (and is then sure to stay where it is).
            r.enabled = speed > 0f;
            // No driver and no track helper steers it: it keeps its lane and its pace.
            EngineObject.DestroyImmediate(r.GetComponent<CarAI>());
            r.maxSpeed = speed;
            r.currentSpeed = speed;
            r.currentBoost = 0f;
            r.SetBoostPadActive(false);
            StandOn(r, on, car.transform.position, along);
            slow.Add(r);
        }
        Car? queued = null;
        switch (ahead)
        {
            case InFront.SlowRival: Rival(1, lane, 30f, cruise * 0.3f); break;
            case InFront.StoppedRival: Rival(1, lane, 35f, 0f); break;
            case InFront.SlowWall:
                Rival(1, lane, 30f, cruise * 0.3f);
                Rival(2, lane.nodeLeft!, 30f, cruise * 0.3f);
                Rival(3, lane.nodeRight!, 30f, cruise * 0.3f);
                break;
            case InFront.TrafficBehindStoppedRival:
                // A crash across the road: three cars standing abreast, another traffic car before it.
                Rival(1, lane, 45f, 0f);
                Rival(2, lane.nodeLeft!, 45f, 0f);
                Rival(3, lane.nodeRight!, 45f, 0f);
                queued = Traffic(h, Ahead(lane, 8));
                StandOn(queued, lane, car.transform.position, 20f);
                queued.transform.SetParent(queued.previousNode!.transform, true);
                queued.currentSpeed = cruise;
                break;
        }
        var followed = slow.Count > 0 ? slow[0] : null;
        float[] speeds = slow.Select(r => r.currentSpeed).ToArray();
        float closest = float.MaxValue, closestQueued = float.MaxValue;
        for (int f = 0; f < 60 * 6; f++)
        {
            h.Host.Step();
            if (followed != null && queued == null && car.previousNode!.lane == lane.lane) closest = MathF.Min(closest, Vector3.Distance(car.transform.position, followed.transform.position));
            if (queued != null)
            {
                closest = MathF.Min(closest, Vector3.Distance(car.transform.position, queued.transform.position));
                closestQueued = MathF.Min(closestQueued, Vector3.Distance(queued.transform.position, followed!.transform.position));
            }
        }
        Assert.Equal(changesLane, car.previousNode!.lane != lane.lane);
        // Nobody it met was knocked off their pace.
        for (int i = 0; i < slow.Count; i++) Assert.Equal(speeds[i], slow[i].currentSpeed, 0.5f);
        if (follows)
        {
            Assert.InRange(closest, 8f, 40f);
            if (queued != null) Assert.InRange(closestQueued, 8f, 40f);
            Assert.Equal(followed!.currentSpeed, car.currentSpeed, 1f);
        }
        else Assert.InRange(car.currentSpeed, cruise * 0.9f, cruise * 1.1f);
    }
}
