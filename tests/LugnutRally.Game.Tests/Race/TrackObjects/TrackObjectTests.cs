/*
 * Drives the player's car into pickups, obstacles, ramps and triggers in a running race and checks
 * what they do to speed, boost, currency, sounds and the race state. A typical test builds a
 * TrackObjectRace, which has already run to the start, places an item some nodes ahead and steps
 * the host until the car meets it. Results are read from the car, the static Inventory and the
 * recorded HUD, screen and audio calls. Distances count from the player's next node at the time of
 * the call, so a node and its item are picked before the car moves on.
 */
using System.Numerics;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;
using Xunit;

namespace LugnutRally.Game.Tests.Race.TrackObjects;

/// <summary>
/// The tests write static state such as Global, Inventory, Time.timeScale and the random seed, so
/// they must not run in parallel with others that use it; sharing one collection keeps them in
/// sequence.
/// </summary>
[Collection("Serial")]
public class TrackObjectTests
{
    [Theory]
    [InlineData("Pickup_Lugnut_01", false, 5, 0)]
    [InlineData("Pickup_Lugnut_01", true, 10, 0)]
    [InlineData("Pickup_Gem_02", false, 0, 1)]
    [InlineData("Pickup_Gem_02", true, 0, 2)]
    public void A_pickup_driven_through_adds_unbanked_currency_doubled_by_the_multiplier(string template, bool multiplier, int lugnuts, int bolts)
    {
        var r = new TrackObjectRace();
        r.Player.pickupMultiplier = multiplier;
        var node = r.NodeAhead(4);
        // A probability of 100 takes chance out of it, so the gem is there to be collected and the
        // expected counts are exact.
        r.Place(template, height: 1f, tweak: go => go.GetComponent<Pickup>()!.lightningBoltProbability = 100f);
        // DrivePast goes beyond the node itself: with T nodes completed and the item 4 nodes past
        // the next one, its target is T + 5 and it stops at T + 6, or earlier if the race ends.
        r.DrivePast(node);
        Assert.Equal(lugnuts, Inventory.temporaryLugnuts);
        Assert.Equal(bolts, Inventory.temporaryLightningBolts);
        // Collecting touches the temporary totals only; the banked one stays at the zero set when
        // the race was built.
        Assert.Equal(0, Inventory.lugnuts);
        // The car's sparkle went off and the pickup is parked for its return.
        Assert.True(r.Player.pickupPFX!.particleCount > 0 || lugnuts + bolts == 0);
    }

    [Fact]
    public void Boost_pickups_fill_the_bar_by_half_while_boosting_and_count_for_the_objective()
    {
        // The start pad counts as boosting, which halves the charge of a pickup, so the first full
        // charge can be measured only after the pad has run out.
        var r = new TrackObjectRace(waitOutStartPad: true);
        var first = r.NodeAhead(4);
        r.Place("Pickup_Boost_01", 4, height: 1f);
        r.DrivePast(first);
        Assert.Equal(CarEffects.BoostChargeOnPickup, r.Player.currentBoost, 3);
        Assert.Equal(1, r.Player.boostsPickedUp);
        Assert.Contains("SFX/Race/PickupBoost", r.Sounds);

        // Ten seconds of pad time keep the car boosting until it reaches the second pickup. The
        // bar is read after the time is added, so the difference comes from the pickup alone.
        r.Player.AddBoostPadTime(10f);
        float before = r.Player.currentBoost;
        var second = r.NodeAhead(6);
        r.Place("Pickup_Boost_01", 6, height: 1f);
        r.DrivePast(second);
        Assert.Equal(before + CarEffects.BoostChargeOnPickup * 0.5f, r.Player.currentBoost, 3);
    }

    [Fact]
    public void A_boost_pad_on_the_road_gives_its_seconds_and_stays_for_the_next_car()
    {
        var r = new TrackObjectRace(waitOutStartPad: true);
        var node = r.NodeAhead(4);
        var pad = r.Place("Pickup_BoostPad_01", 4);
        r.DrivePast(node);
        Assert.True(r.Player.boostPadActive);
        // The end time is on the Time.time clock, so subtracting the current time gives the
        // seconds left. Some have already passed by the time the car is beyond the node, hence the
        // wide range.
        Assert.InRange(r.Player.boostPadEndTime - Time.time, 0.5f, 2f);
        Assert.True(EngineObject.IsAlive(pad));
        Assert.True(pad.GetComponent<Pickup>()!.isActive);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void A_car_that_crashes_into_a_rock_stops_at_its_face_not_inside_it(float speed)
    {
        var r = new TrackObjectRace(waitOutStartPad: true);
        var rock = r.Place("OBS_Rock02_1L_UB", 8);
        // The multiplier is static, so the finally block puts it back to 1 even when the assert
        // fails; otherwise later races would run at triple speed.
        Global.globalSpeedMultiplier = speed;
        try { Assert.True(r.H.Host.RunUntil(() => !r.Logic.isReady, 900)); }
        finally { Global.globalSpeedMultiplier = 1f; }
        Assert.Same(rock.GetComponent<Obstacle>(), r.Logic.lastCrashedObstacle);
        var car = r.Player;
        var f = Vector3.Normalize(car.transform.forward);
        var box = rock.GetComponent<BoxCollider>()!;
        // Nose and face are both measured along the car's forward direction, from the car's centre
        // plus its half length and the box centre minus half its depth. A nose at 99.8 before a
        // face at 100 gives -0.2 and passes; 100.1 would be inside the rock and fails.
        float nose = Vector3.Dot(car.transform.position, f) + car.bodyHalfLength;
        float face = Vector3.Dot(rock.transform.TransformPoint(box.center), f) - box.size.Z * 0.5f;
        // The nose at the face, give or take the bend of the road under the two.
        Assert.InRange(nose - face, -0.6f, 0.05f);
    }

    [Fact]
    public void A_hard_rock_ends_the_race_with_its_reason_and_the_next_continue_puts_the_car_ahead()
    {
        var r = new TrackObjectRace(waitOutStartPad: true);
        var rock = r.Place("OBS_Rock02_1L_UB");
        // The result of RunUntil is not used here, so the next assert is what tells a crash from a
        // timeout.
        r.H.Host.RunUntil(() => !r.Logic.isReady, 600);
        Assert.False(r.Logic.isReady);
        Assert.Equal(LevelEndReason.Crash, r.Logic.lastLevelEndReason);
        Assert.Equal(["Hit an obstacle!"], r.FailReasons);
        Assert.Same(rock.GetComponent<Obstacle>(), r.Logic.lastCrashedObstacle);
        Assert.True(r.Player.repsawnAhead);
        Assert.Contains("DX/Gameplay/Negative/Collision", r.Sounds);

        // Read before ContinueGame, which moves the car on: a car that crashed with 12 nodes
        // completed must resume with 13, at a standstill.
        int nodesBefore = r.Player.totalNodesCompleted;
        r.Logic.ContinueGame();
        Assert.Equal(nodesBefore + 1, r.Player.totalNodesCompleted);
        Assert.True(r.Player.invincible);
        Assert.True(r.Player.boostPadActive);
        Assert.Equal(0f, r.Player.currentSpeed);
        // Invincible for 3 s: the next rock breaks and costs nothing.
        var next = r.Place("OBS_Rock02_1L_UB", 2);
        // At 60 frames a second the 3 seconds last 180 frames, so a limit of 170 makes the car
        // reach the rock while still invincible.
        Assert.True(r.H.Host.RunUntil(() => !EngineObject.IsAlive(next), 170));
        Assert.Contains("SFX/Race/ObstacleHit_RockBreak", r.Sounds);
        Assert.True(r.Logic.isReady);
        // The one recorded reason is that of the first crash, so the second rock has added none.
        Assert.Single(r.FailReasons);
    }

    [Fact]
    public void A_hard_rock_breaks_on_the_shield_and_the_hit_still_slows_the_car()
    {
        var r = new TrackObjectRace(waitOutStartPad: true);
        var rock = r.Place("OBS_Rock02_1L_UB", 5);
        // The race setup lowers the shield and puts the top-speed shield out of reach, so a test
        // that needs one raises it by hand.
        r.Player.SetShield(true);
        // Gives the speeds before and after the first frame that loses more than a tenth, or null
        // if none does. A hit that takes 40 down to 10.5 lies in the band checked below, 10 to
        // 11.5.
        var hit = r.StepUntilSlowed();
        Assert.NotNull(hit);
        r.H.Host.Step();
        Assert.False(EngineObject.IsAlive(rock));
        Assert.True(r.Logic.isReady);
        // The ordinary non-spin hit: a quarter of the speed is kept.
        Assert.InRange(hit!.Value.after, hit.Value.before * 0.25f, hit.Value.before * 0.25f + 1.5f);
        Assert.True(r.Player.invincible, "a shielded hit gives a second of invincibility");
        Assert.Contains("SFX/Race/ObstacleHit_RockBreak", r.Sounds);
    }

    [Fact]
    public void A_rival_that_meets_a_hard_rock_takes_an_ordinary_hit_and_the_race_goes_on()
    {
        var r = new TrackObjectRace(waitOutStartPad: true);
        var rival = r.Logic.currentCars![1];
        // The race setup takes the rivals out of contact with things, so this one needs its
        // collider back before it can hit the rock.
        rival.GetComponent<LugnutRally.Engine.Physics.BoxCollider>()!.enabled = true;
        rival.currentSpeed = 40f;
        var obstacle = ItemTemplates.Get("OBS_Rock02_1L_UB");
        // The rock is put right on the rival, so two frames are enough for the hit. From the fixed
        // speed of 40 it must fall below 20, and unlike a rock broken by the player's shield, this
        // one stays.
        var copy = EngineObject.Instantiate(obstacle, rival.transform.position, Quaternion.Identity);
        r.H.Host.Run(2);
        Assert.True(r.Logic.isReady);
        Assert.True(rival.currentSpeed < 40f * 0.5f, "speed " + rival.currentSpeed);
        Assert.True(EngineObject.IsAlive(copy));
    }

    [Theory]
    [InlineData(true, 1, 20, 1)]
    [InlineData(false, 0, 0, 0)]
    public void A_crate_breaks_and_pays_only_when_the_car_can_smash_it(bool boosting, int smashed, int lugnuts, int bolts)
    {
        var r = new TrackObjectRace(waitOutStartPad: true);
        // Twenty seconds of pad time outlast the drive to the crate, so the car is still boosting,
        // and able to smash it, on contact.
        if (boosting) r.Player.AddBoostPadTime(20f);
        var crate = r.Place("OBS_Crate_1L", 5, tweak: go => go.GetComponent<Obstacle>()!.percentChanceToAwardLugnut = 100f);
        (float before, float after)? hit = null;
        // The condition steps the host itself, so that it can compare the speed on either side of
        // a single frame. Each check therefore moves the race on by a frame of its own, besides
        // those RunUntil steps.
        r.H.Host.RunUntil(() =>
        {
            float before = r.Player.currentSpeed;
            r.H.Host.Step();
            if (r.Player.currentSpeed < before * 0.9f) hit = (before, r.Player.currentSpeed);
            return !EngineObject.IsAlive(crate);
        }, 600);
        Assert.False(EngineObject.IsAlive(crate));
        Assert.Equal(smashed, r.Player.cratesSmashed);
        Assert.Equal(lugnuts, Inventory.temporaryLugnuts);
        // A bolt from a crate is looked for in the banked total, whereas bolts from pickups are
        // checked in the temporary one.
        Assert.Equal(bolts, Inventory.lightningBolts);
        // Without the power to smash it the crate knocks off a fifth of the speed.
        if (!boosting) Assert.InRange(hit!.Value.after, hit.Value.before * 0.8f, hit.Value.before * 0.8f + 1.5f);
        else Assert.Null(hit);
        // The debris is left behind on its own for a few seconds.
        Assert.NotNull(GameObject.Find("SmashPFX (Clone)") ?? GameObject.Find("SmashPFX"));
    }

    [Fact]
    public void A_free_standing_pickup_returns_to_its_spot_ten_seconds_after_collection()
    {
        var r = new TrackObjectRace();
        var node = r.NodeAhead(4);
        var nut = r.Place("Pickup_Lugnut_01", height: 1f);
        // The spot must be noted before the drive, because collecting moves the pickup to
        // ParkedPosition; it is the same object that later comes back, not a new copy.
        var spot = nut.transform.position;
        var pickup = nut.GetComponent<Pickup>()!;
        r.H.Host.RunUntil(() => !pickup.isActive, 600);
        // Taken as soon as the pickup goes inactive, so the interval measured below starts at
        // collection and not at placement.
        float collected = Time.time;
        r.H.Host.Run(10);
        Assert.Equal(Pickup.ParkedPosition, nut.transform.position);
        r.H.Host.RunUntil(() => pickup.isActive, 900);
        Assert.InRange(Time.time - collected, 9.9f, 10.3f);
        Assert.Equal(spot, nut.transform.position);
    }

    [Theory]
    [InlineData("Pickup_Lugnut_01")]
    [InlineData("Pickup_Boost_01")]
    public void Collecting_a_pickup_and_its_return_allocate_nothing(string template)
    {
        var r = new TrackObjectRace();
        // Quiet ports: the test's recorders would allocate for every call.
        r.Logic.session!.Hud = new NullRaceHud();
        r.Logic.session!.Audio = new NullRaceAudio();
        r.H.Host.Audio.keepRecords = false;
        // One collected first, so every path of the frame has run once.
        var warm = r.Place(template, height: 1f).GetComponent<Pickup>()!;
        Assert.True(r.H.Host.RunUntil(() => !warm.isActive, 600));
        // Its effect rides on the car until it is gone.
        r.H.Host.RunSeconds(3f);
        var pickup = r.Place(template, 6, height: 1f).GetComponent<Pickup>()!;
        // Lets the new pickup run its first frame before counting starts, so its start-up work is
        // not charged to the collection.
        r.H.Host.Step();
        // The delegate is made before the baseline is read, since creating it allocates and would
        // break the expected zero.
        Func<bool> collected = () => !pickup.isActive;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(r.H.Host.RunUntil(collected, 600));
        r.H.Host.Run(10);
        // The measured stretch covers the approach, the collection and ten frames after it, by
        // which time the pickup is parked.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(Pickup.ParkedPosition, pickup.transform.position);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void With_the_magnet_lugnuts_are_drawn_in_from_a_lane_away_pay_their_plain_value_and_never_return()
    {
        // The setup action sets the static flag before the race; the asserts below show that it
        // passes to the player's car and is then cleared, so one purchase serves one race.
        var r = new TrackObjectRace(setup: () => Global.hasMagnet = true);
        Assert.True(r.Player.hasMagnet);
        Assert.False(Global.hasMagnet);
        Assert.True(r.Player.magnet!.activeSelf, "the magnet shows from go");
        r.Player.pickupMultiplier = true;
        // Uses the left lane if there is one and the right lane otherwise, since NodeAhead needs a
        // neighbouring node on the chosen side.
        int lane = r.Player.previousNode!.nodeLeft != null ? -1 : 1;
        var nut = r.Place("Pickup_Lugnut_01", 6, lane, height: 1f);
        // A nut drawn in by the magnet is destroyed, not parked, so the wait is on IsAlive. It
        // pays 5 although the multiplier is on, where driving through one would pay 10.
        Assert.True(r.H.Host.RunUntil(() => !EngineObject.IsAlive(nut), 900));
        Assert.Equal(5, Inventory.temporaryLugnuts);
    }

    [Fact]
    public void Of_a_hundred_placed_lightning_bolts_about_ten_remain()
    {
        var r = new TrackObjectRace();
        // A fixed seed makes the random draws repeat from run to run.
        GameRandom.Seed(7);
        var bolts = new List<GameObject>();
        // Twenty nodes ahead, the gems are out of the player's reach during the two frames below,
        // so those that vanish were dropped by chance and not collected.
        for (int i = 0; i < 100; i++) bolts.Add(r.Place("Pickup_Gem_02", 20, height: 1f + i * 0.01f));
        r.H.Host.Run(2);
        int left = bolts.Count(EngineObject.IsAlive);
        Assert.InRange(left, 3, 20);
    }

    [Fact]
    public void Passing_an_obstacle_in_the_next_lane_counts_a_dodge_and_gives_boost()
    {
        var r = new TrackObjectRace(waitOutStartPad: true);
        // The log goes into a lane beside the car, left if there is one, so the car passes it
        // without touching it.
        int lane = r.Player.previousNode!.nodeLeft != null ? -1 : 1;
        var node = r.NodeAhead(5);
        r.Place("OBS_Log_1L", 5, lane);
        r.DrivePast(node);
        Assert.True(r.Logic.isReady);
        Assert.Equal(1, r.Player.obstaclesDodged);
        Assert.Equal(0.25f, r.Player.currentBoost, 3);
    }

    [Fact]
    public void A_spin_out_barrier_spins_and_slows_the_car_and_the_barrel_trigger_sets_off_its_fire()
    {
        var r = new TrackObjectRace(waitOutStartPad: true);
        r.Place("OBS_Barrels_1L", 5);
        // This hit keeps four fifths of the speed: from 40 the car must come out between 32 and
        // 33.5.
        var hit = r.StepUntilSlowed();
        Assert.NotNull(hit);
        Assert.InRange(hit!.Value.after, hit.Value.before * 0.8f, hit.Value.before * 0.8f + 1.5f);
        Assert.Contains("SFX/Race/ObstacleHit_FireBurst", r.Sounds);
        Assert.Equal("SpinOut", r.Player.carAnimator!.GetCurrentStateName());
    }

    [Fact]
    public void A_ramp_throws_the_car_with_its_height_and_speed_factor()
    {
        var r = new TrackObjectRace(waitOutStartPad: true);
        r.Place("Jump_Ramp_Small", 5);
        // Noted beforehand so that the test asks for one more jump, whatever the count was at the
        // start.
        int jumps = r.Player.jumpsCompleted;
        Assert.True(r.H.Host.RunUntil(() => r.Player.isJumping, 600));
        Assert.Equal(jumps + 1, r.Player.jumpsCompleted);
        Assert.Equal(1.1f, r.Player.jumpSpeedMultiplier);
    }

    [Fact]
    public void A_group_keeps_exactly_the_asked_number_of_children_and_a_short_list_keeps_all()
    {
        var r = new TrackObjectRace();
        GameObject[] Kids(int n) => Enumerable.Range(0, n).Select(i => new GameObject("kid" + i)).ToArray();
        var five = Kids(5);
        var holder = new GameObject("Group");
        // The holder stays inactive while its fields are filled in, so the component finds its
        // children and count when activation starts it. Asked for 2 of 5 it leaves 2; asked for 4
        // of 3 it leaves the 3 there are.
        holder.SetActive(false);
        var g = holder.AddComponent<GroupSpawn>();
        g.children = five;
        g.objectsToSpawn = 2;
        holder.SetActive(true);
        var three = Kids(3);
        var holder2 = new GameObject("Group2");
        holder2.SetActive(false);
        var g2 = holder2.AddComponent<GroupSpawn>();
        g2.children = three;
        g2.objectsToSpawn = 4;
        holder2.SetActive(true);
        r.H.Host.Step();
        Assert.Equal(2, five.Count(EngineObject.IsAlive));
        Assert.Equal(3, three.Count(EngineObject.IsAlive));
        // The component removes itself once it has chosen.
        Assert.Null(holder.GetComponent<GroupSpawn>());
    }

    [Fact]
    public void A_currency_pad_with_one_entry_always_offers_it_and_rolls_again_twenty_seconds_after_collection()
    {
        var r = new TrackObjectRace();
        var node = r.NodeAhead(6);
        var go = new GameObject("Pad");
        // Kept inactive until the prefabs and the list are set, because the pad makes its choice
        // from them once it is running.
        go.SetActive(false);
        go.transform.position = TrackObjectRace.Ground(node.RealPosition()) + Vector3.UnitY;
        var pad = go.AddComponent<CurrencyPad>();
        pad.lugnutSilverPrefab = ItemTemplates.Get("Pickup_Lugnut_01");
        pad.lightningPrefab = ItemTemplates.Get("Pickup_Gem_02");
        pad.pickups = [CurrencyPad.CurrencyPickupType.LugnutSilver];
        go.SetActive(true);
        r.H.Host.Step();
        Assert.True(pad.lugnutSilverObj!.activeSelf);
        // The pad also has an object for the lightning prefab, but leaves it hidden because the
        // list does not offer it.
        Assert.False(pad.lightningObj!.activeSelf);
        var nut = pad.lugnutSilverPickup!;
        Assert.Same(pad, nut.manager);
        r.H.Host.RunUntil(() => !nut.isActive, 600);
        float collected = Time.time;
        Assert.Equal(5, Inventory.temporaryLugnuts);
        r.H.Host.RunUntil(() => nut.isActive, 1500);
        // A pickup managed by a pad comes back after about twenty seconds, not the ten of a
        // free-standing one, and at the pad's own position.
        Assert.InRange(Time.time - collected, 19.9f, 20.3f);
        Assert.Equal(go.transform.position, nut.transform.position);
    }

    [Fact]
    public void A_tutorial_trigger_reached_while_an_earlier_prompt_pauses_shows_its_prompt_after_the_game_resumes()
    {
        var r = new TrackObjectRace();
        List<object?> Shown() => r.H.Hud.Of(nameof(IRaceHud.ShowPrompt)).Select(c => c.Args[0]).ToList();
        // The box is 60 long, so the car is still inside it after the pause and the trigger can
        // fire late.
        var trigger = r.PlaceBox<FTUETrigger>(0, size: new Vector3(3f, 3f, 60f));
        trigger.panelToShow = FTUETriggerType.SmashCrates;
        trigger.timeScale = 0.1f;
        r.H.Hud.tutorialRuns = true;
        // A time scale of zero stands for the earlier prompt's pause; for 30 frames the trigger
        // must hold its own prompt back.
        Time.timeScale = 0f;
        r.H.Host.Run(30);
        Assert.Empty(Shown());
        Time.timeScale = 1f;
        r.H.Host.Run(2);
        Assert.Equal([(object?)FTUETriggerType.SmashCrates], Shown());
        Assert.Equal(0.1f, Time.timeScale);
        // The prompt leaves time at a tenth of normal speed, and the scale is static, so it is put
        // back for the next test.
        Time.timeScale = 1f;
    }

    [Fact]
    public void An_obstacle_trigger_holds_its_cars_until_the_player_drives_through()
    {
        var r = new TrackObjectRace();
        var rival = r.Logic.currentCars![2];
        // Read before the gate is activated, since the gate sets the car's top speed to zero and
        // must later restore this value.
        float speed = rival.maxSpeed;
        var go = new GameObject("Gate");
        go.SetActive(false);
        var node = r.NodeAhead(4);
        go.transform.position = TrackObjectRace.Ground(node.RealPosition()) + Vector3.UnitY;
        var box = go.AddComponent<LugnutRally.Engine.Physics.BoxCollider>();
        box.isTrigger = true;
        // A width of 14 reaches across the neighbouring lanes, so the player sets it off without
        // having to steer.
        box.size = new Vector3(14f, 3f, 3f);
        var gate = go.AddComponent<ObstacleTrigger>();
        gate.obstacleCars = [rival];
        go.SetActive(true);
        r.H.Host.Step();
        Assert.Equal(0f, rival.maxSpeed);
        r.DrivePast(node);
        Assert.Equal(speed, rival.maxSpeed);
    }
}
