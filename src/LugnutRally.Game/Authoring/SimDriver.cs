using System.Numerics;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI;
using LugnutRally.Game.Track;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The scripted player of the balancing sim and the smoke run's prompt walk. It reads the road the way a player reads the screen: the items the
/// obstacle manager laid on the lane nodes ahead, lane by lane. It changes lane early enough to be
/// clear of a hazard by the time it gets there, toward pickups and the objective's items otherwise,
/// swipes up on ramps, swipes down before crates it means to smash, taps in drifts, shifts on the
/// boss gauge and boosts when the bar is full (or, greedy, whenever it holds anything). For the dodge objectives it swerves late round parked vehicles, as a near miss needs.
/// </summary>
public sealed class SimDriver(Action<VirtualButton> press, Car car, bool idle, bool greedy = false)
{
    public Car Car => car;

    /// <summary>What the driver saw and did, for --trace.</summary>
    public readonly List<string> log = [];

    private float lastSwipe = -10f;
    private float lastTap = -10f;
    private float lastShift = -10f;

    /// <summary>
    /// Where on the boss gauge the driver taps: the careful one in the middle of the green window,
    /// the greedy one as the needle enters it (the needle moves on a frame before the tap is judged).
    /// </summary>
    public static float ShiftAim(bool greedy) => greedy ? GearGauge.WindowStart : (GearGauge.WindowStart + GearGauge.WindowEnd) * 0.5f;

    /// <summary>The race screen's boss gauge, which the driver reads and taps as a player does.</summary>
    public HUDController? hud;

    // Along-road distance the lane change needs to move a car's width over (the car steers at a
    // point about 6.7 units ahead, so most of the 4-unit step is done within 5 to 6 units).
    private const float ClearDistance = 7f;

    private enum Kind { None, Deadly, Hazard, Crate, Vehicle, Reward }

    private struct Seen
    {
        public float hazard;        // along-road distance of the first thing to avoid
        public float hazardEnd;     // its far end (for passing beside it)
        public bool deadly;
        public bool vehicle;
        public float vehicleHalf;
        public float vehicleSpeed;  // a traffic car drives on: the gap closes only at the difference
        public float reward;        // worth of what lies before the hazard
        public float crate;         // nearest crate (smash objective)
        public float nearBehind;    // the nearest hazard level with the car, for cutting in
    }

    public void Drive()
    {
        var gl = GameLogic.instance;
        if (idle || gl == null || !gl.isReady || car.hasPassedFinishCheck || car.isFinished) return;
        float now = Time.time;
        if (car.isJumping && car.fallVelocity == 0f && !car.hasSuccessfullyTapped) { Press(VirtualButton.SwipeUp); return; }
        // One tap per zone, inside it: a tap between zones is a miss that spoils the next one.
        if (car.isDrifting && car.currentDriftZone != null && !car.hasSuccessfullyTapped && now - lastTap > 0.1f) { lastTap = now; Press(VirtualButton.Tap); return; }
        // A tap on the gear gauge while its needle rises through the aim: the car judges it on the gauge.
        // The gauge's first prompt slows the race until the player taps, as it says to.
        if (hud?.bossMinigame is { } boss && boss.HasStarted() && !boss.gauge.isChangingGears && now - lastShift > 0.1f
            && (boss.gauge.needlePos >= ShiftAim(greedy) || hud.bossMinigameFTUE is { activeSelf: true }))
        {
            lastShift = now;
            Press(VirtualButton.Tap);
            Note("shift at " + boss.gauge.needlePos.ToString("0.00"));
            return;
        }
        // The careful driver saves a full bar; the greedy one boosts on whatever the bar holds.
        float boostAt = greedy ? float.Epsilon : car.MaxBoosts;
        if (car.currentBoost >= boostAt && !car.IsBoosting() && !car.isJumping) { Press(VirtualButton.Boost); Note("boost"); return; }
        if (Time.timeScale != 1f) return;

        var node = car.previousNode;
        if (node == null) return;
        var level = Global.CurrentLevelInfo;
        var goal = level.mileStone;
        float speed = MathF.Max(car.currentSpeed, 20f);
        float look = MathF.Max(45f, speed * 1.1f);

        var here = Scan(node, look, goal);
        var left = node.nodeLeft;
        var right = node.nodeRight;
        bool canLeft = left != null && !node.isSplitLane && !left.isSplitLane;
        bool canRight = right != null && !node.isSplitLane && !right.isSplitLane;
        var l = canLeft ? Scan(left!, look, goal) : default;
        var r = canRight ? Scan(right!, look, goal) : default;
        var ll = canLeft && left!.nodeLeft is { isSplitLane: false } l2 ? Scan(l2, look, goal) : (Seen?)null;
        var rr = canRight && right!.nodeRight is { isSplitLane: false } r2 ? Scan(r2, look, goal) : (Seen?)null;

        bool smashing = goal == MileStone.SmashCrates || car.IsBoosting();
        if (smashing && here.crate < MathF.Min(here.hazard, speed * 0.6f) && !car.CanSmash() && now - car.lastSmashSwipeTime > car.smashTime)
        {
            Press(VirtualButton.SwipeDown);
            Note("smash " + here.crate.ToString("0"));
            return;
        }

        if (here.deadly && here.hazard < 30f)
            Note("danger " + (now - lastSwipe < 0.12f ? "wait " : "") + (car.isJumping ? "jumping " : "") + "[" + (canLeft ? Brief(l) : "-") + " | " + Brief(here) + " | " + (canRight ? Brief(r) : "-") + "]");
        if (now - lastSwipe < 0.12f) return;

        // A dodge counts when the lane change comes just before the car meets the vehicle's
        // near-miss volume (1.5 units before its tail), so in the dodge levels the driver waits.
        bool lateSwerve = goal == MileStone.DodgeCars && here.vehicle;
        float gap = here.hazard - here.vehicleHalf - CarHalfLength;
        if (lateSwerve)
        {
            float swerveAt = 1.5f + 0.1f * MathF.Max(0f, speed - here.vehicleSpeed) - 1.6f;
            var side = Best(l, r, canLeft, canRight, speed, forDodge: true);
            if (side != 0 && gap > ClearDistance - 1f)
            {
                if (gap <= swerveAt) { Swipe(side, "dodge at " + gap.ToString("0.0")); }
                return;
            }
        }

        float Score(in Seen s, int lanes)
        {
            float v = s.reward;
            if (s.hazard < look) v -= (s.deadly ? 2000f : 400f) * (1f - s.hazard / (look * 1.5f));
            // Cutting in next to something is a hit from the side.
            if (lanes != 0 && s.nearBehind < float.MaxValue) v -= 5000f;
            if (lanes != 0 && s.hazard < ClearDistance + 2f) v -= 5000f;
            return v - 3f * Math.Abs(lanes);
        }

        float sHere = Score(here, 0);
        float sL = canLeft ? Score(l, 1) : float.MinValue;
        float sR = canRight ? Score(r, 1) : float.MinValue;
        // Two lanes over only when the lane between can be crossed now.
        float sLL = ll is { } a && sL > -4000f ? Score(a, 2) : float.MinValue;
        float sRR = rr is { } b && sR > -4000f ? Score(b, 2) : float.MinValue;
        float bestL = MathF.Max(sL, sLL), bestR = MathF.Max(sR, sRR);
        string Why() => " [" + (canLeft ? Brief(l) : "-") + " | " + Brief(here) + " | " + (canRight ? Brief(r) : "-") + "]";
        if (bestL > sHere + 5f && bestL >= bestR) Swipe(-1, "left " + sHere.ToString("0") + "→" + bestL.ToString("0") + Why());
        else if (bestR > sHere + 5f) Swipe(1, "right " + sHere.ToString("0") + "→" + bestR.ToString("0") + Why());
    }

    private static string Brief(in Seen s) =>
        (s.hazard < float.MaxValue ? (s.deadly ? "X" : "h") + s.hazard.ToString("0") : "clear") + (s.nearBehind < float.MaxValue ? " beside" : "") + " +" + s.reward.ToString("0");

    private static int Best(in Seen l, in Seen r, bool canLeft, bool canRight, float speed, bool forDodge)
    {
        bool okL = canLeft && l.nearBehind == float.MaxValue && l.hazard > MathF.Max(18f, speed * 0.25f);
        bool okR = canRight && r.nearBehind == float.MaxValue && r.hazard > MathF.Max(18f, speed * 0.25f);
        if (okL && okR) return l.reward >= r.reward ? -1 : 1;
        return okL ? -1 : okR ? 1 : 0;
    }

    private float CarHalfLength => (car.GetComponent<BoxCollider>()?.size.Z ?? 4f) * 0.5f;

    /// <summary>What lies on the lane that starts at <paramref name="start"/> (a node level with or behind the car).</summary>
    private Seen Scan(Waypoint start, float look, MileStone goal)
    {
        var s = new Seen { hazard = float.MaxValue, hazardEnd = float.MaxValue, crate = float.MaxValue, nearBehind = float.MaxValue };
        var tr = car.transform;
        Vector3 carPos = tr.position;
        Vector3 fwd = tr.forward;
        float carHalf = CarHalfLength;
        bool smashing = goal == MileStone.SmashCrates || car.IsBoosting();
        // Path distance from the car to each node: the first node is level with or behind the car.
        float along = Vector3.Dot(start.RealPosition() - carPos, fwd);
        // Items hang on the node behind their row: one node back may hold something level with the car.
        // A long vehicle's centre may lie two nodes behind the car's.
        var n = start;
        for (int b = 0; b < 2 && n.nodeBackward is { } back; b++)
        {
            along -= Vector3.Distance(back.RealPosition(), n.RealPosition());
            n = back;
        }
        for (int k = 0; k < 24 && n != null && along < look; k++)
        {
            Vector3 np = n.RealPosition();
            // Traffic hangs under the node it last passed, which after a lane change is still the old lane's:
            // a car is judged by the lane it now drives on, so the rows beside are searched for it too.
            foreach (var under in (ReadOnlySpan<Waypoint?>)[n, n.nodeLeft, n.nodeRight])
            {
                if (under == null) continue;
                var nt = under.transform;
                for (int c = 0; c < nt.childCount; c++)
                {
                    var go = nt.GetChild(c).gameObject;
                    if (!go.activeInHierarchy) continue;
                    if (!OnLane(go, under, n)) continue;
                    Vector3 ip = go.transform.position;
                    float d = along + Vector3.Dot(ip - np, Forward(n));
                    var (kind, worth, half) = Classify(go, goal, smashing);
                    if (kind == Kind.None) continue;
                    if (kind == Kind.Reward)
                    {
                        if (d > 0f && d < s.hazard) s.reward += worth * (1f - d / (look * 2f));
                        continue;
                    }
                    if (kind == Kind.Crate)
                    {
                        if (d > 0f) s.crate = MathF.Min(s.crate, d);
                        if (d > 0f && d < s.hazard) s.reward += worth;
                        continue;
                    }
                    // Level with the car: cutting into this lane now would hit it.
                    if (d + half > -carHalf - 1f && d - half < carHalf + ClearDistance) s.nearBehind = MathF.Min(s.nearBehind, d);
                    if (d - half < -carHalf) continue;
                    if (d < s.hazard)
                    {
                        s.hazard = d;
                        s.hazardEnd = d + half;
                        s.deadly = kind is Kind.Deadly or Kind.Vehicle;
                        s.vehicle = kind == Kind.Vehicle;
                        s.vehicleHalf = half;
                        s.vehicleSpeed = kind == Kind.Vehicle && go.GetComponent<Car>() is { } moving ? moving.currentSpeed : 0f;
                    }
                }
            }
            along += n.nodeForward == null ? 0f : Vector3.Distance(np, n.nodeForward.RealPosition());
            n = n.nodeForward;
        }
        // Slower cars ahead in this lane are hazards too: running into one ends the race.
        foreach (var other in GameLogic.instance?.currentCars ?? [])
        {
            if (other == null || other == car || other.previousNode == null) continue;
            if (!SameLane(start, other.previousNode, 24)) continue;
            float d = Vector3.Dot(other.transform.position - carPos, fwd);
            if (d < -carHalf * 2f) continue;
            bool closing = other.currentSpeed < car.currentSpeed + 1f;
            if (Math.Abs(d) < carHalf * 2f + 2f) s.nearBehind = MathF.Min(s.nearBehind, d);
            if (d > 0f && closing && d < s.hazard) { s.hazard = d; s.deadly = true; s.vehicle = false; }
        }
        return s;
    }

    /// <summary>The items on each lane near the car (for --trace).</summary>
    public string Road()
    {
        var node = car.previousNode;
        if (node == null) return "no node";
        var parts = new List<string>();
        foreach (var (name, lane) in new[] { ("L", node.nodeLeft), ("C", node), ("R", node.nodeRight) })
        {
            if (lane == null) continue;
            var items = new List<string>();
            var tr = car.transform;
            float along = Vector3.Dot(lane.RealPosition() - tr.position, tr.forward);
            var n = lane.nodeBackward ?? lane;
            if (n != lane) along -= Vector3.Distance(n.RealPosition(), lane.RealPosition());
            for (int k = 0; k < 10 && n != null; k++)
            {
                for (int c = 0; c < n.transform.childCount; c++)
                {
                    var go = n.transform.GetChild(c).gameObject;
                    if (!go.activeInHierarchy) continue;
                    float d = along + Vector3.Dot(go.transform.position - n.RealPosition(), Forward(n));
                    var (kind, _, _) = Classify(go, Global.CurrentLevelInfo.mileStone, false);
                    if (kind != Kind.None) items.Add(go.name.Replace(" (Clone)", "") + "@" + d.ToString("0.0"));
                }
                along += n.nodeForward == null ? 0f : Vector3.Distance(n.RealPosition(), n.nodeForward.RealPosition());
                n = n.nodeForward;
            }
            parts.Add(name + (lane.isSplitLane ? "(split)" : "") + ": " + string.Join(" ", items));
        }
        return string.Join(" | ", parts);
    }

    /// <summary>
    /// Whether an item hanging under <paramref name="under"/> is on the lane at <paramref name="lane"/>: a traffic car
    /// by the lane it drives on (it changes lane before it moves under the new lane's node), anything else by its node.
    /// </summary>
    internal static bool OnLane(GameObject item, Waypoint under, Waypoint lane) =>
        item.GetComponent<Car>() is { isObstacleCar: true, previousNode: { } drivesOn } ? drivesOn == lane : under == lane;

    private static Vector3 Forward(Waypoint n)
    {
        var f = n.nodeForward;
        if (f == null) return n.transform.forward;
        var v = f.RealPosition() - n.RealPosition();
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : n.transform.forward;
    }

    private static bool SameLane(Waypoint start, Waypoint node, int depth)
    {
        for (var n = start; n != null && depth-- > 0; n = n.nodeForward)
            if (n == node) return true;
        // The other car may be just behind the lane's first node.
        return start.nodeBackward == node;
    }

    private static (Kind kind, float worth, float half) Classify(GameObject go, MileStone goal, bool smashing)
    {
        float half = (go.GetComponent<BoxCollider>()?.size.Z ?? 2f) * 0.5f;
        if (go.GetComponent<Car>() is { isObstacleCar: true }) return (Kind.Vehicle, 0f, half);
        if (go.GetComponent<Obstacle>() is { } o)
        {
            if (!o.isActive) return (Kind.None, 0f, 0f);
            if (o.canSmash) return smashing ? (Kind.Crate, goal == MileStone.SmashCrates ? 60f : 10f, half) : (Kind.Hazard, 0f, half);
            if (o.endsGame || o.endsGameWithoutAnim)
                return go.GetComponentInChildren<MissDetector>() is { isObstacle: false } ? (Kind.Vehicle, 0f, half) : (Kind.Deadly, 0f, half);
            return (Kind.Hazard, 0f, half);
        }
        if (go.GetComponent<Pickup>() is { isActive: true } p)
        {
            float w = p.pickupType switch
            {
                PickupType.Lugnut => goal == MileStone.CollectLugnuts ? 40f : 8f,
                PickupType.Boost => goal is MileStone.CollectBoosts ? 70f : goal == MileStone.Boosts ? 30f : 12f,
                PickupType.BoostPad => goal == MileStone.ReachFinish ? 25f : 10f,
                PickupType.LightningBolt => 10f,
                _ => 5f,
            };
            return (Kind.Reward, w, half);
        }
        if (go.GetComponent<Jump>() != null) return (Kind.Reward, goal == MileStone.JumpRamps ? 90f : 15f, half);
        return (Kind.None, 0f, 0f);
    }

    private void Swipe(int side, string why)
    {
        lastSwipe = Time.time;
        Press(side < 0 ? VirtualButton.SwipeLeft : VirtualButton.SwipeRight);
        Note(why);
    }

    private void Note(string what)
    {
        if (log.Count > 4000) log.RemoveAt(0);
        log.Add(Time.time.ToString("0.00") + " d=" + car.currentDist.ToString("0") + " v=" + car.currentSpeed.ToString("0") + " " + what);
    }

    private void Press(VirtualButton b) => press(b);
}
