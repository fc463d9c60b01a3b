using System.Globalization;
using System.Numerics;
using System.Reflection;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Storage;
using LugnutRally.Engine.Timing;
using LugnutRally.Game;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;
using LugnutRally.Game.Track;
using LugnutRally.Game.Track.ArtKits;
using LugnutRally.Game.Track.ObstacleKits;

namespace LugnutRally.Tools;

/// <summary>
/// Plays levels of the shipped table headlessly with a simple scripted driver (or none) and
/// prints one row per level: how the race ended, stars, time and the objective counters.
/// </summary>
public static class Sim
{
    public sealed record Result(LevelInfo level, bool finished, LevelEndReason? reason, int stars, int savedBest,
        float time, float distance, Car player, int place, string note);

    private const float LaneWidth = 4f;

    public static int Run(Dictionary<string, string> options)
    {
        bool idle = options.ContainsKey("idle");
        int seed = options.TryGetValue("seed", out var s) ? int.Parse(s, CultureInfo.InvariantCulture) : 1;
        float cap = options.TryGetValue("seconds", out var c) ? float.Parse(c, CultureInfo.InvariantCulture) : 150f;
        LevelsCSV.Reset();
        int count = LevelsCSV.numberOfLevels;
        var indices = options.TryGetValue("level", out var l)
            ? l.Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray()
            : Enumerable.Range(0, count).ToArray();

        // The game's own log would bury the table.
        Log.SetSinks();
        Console.WriteLine((idle ? "Idle driver" : "Scripted driver") + ", seed " + seed + ", at most " + cap + " s a race");
        Console.WriteLine(Header());
        int faults = 0;
        foreach (int i in indices)
        {
            var r = Play(i, idle, seed, cap);
            Console.WriteLine(Row(r));
            if (!idle && r.level.gameMode != GameMode.Endless && r.stars < 1) faults++;
            if (idle && r.stars == 3) faults++;
        }
        Console.WriteLine(idle
            ? (faults == 0 ? "No level gives three stars to a driver who does nothing." : faults + " levels give three stars to a driver who does nothing.")
            : (faults == 0 ? "Every level that can end ends with at least one star." : faults + " levels ended without a star."));
        return faults == 0 ? 0 : 1;
    }

    public static Result Play(int levelIndex, bool idle, int seed, float cap)
    {
        ResetStatics();
        GameRandom.Seed(seed);
        GameLogic.random = new Random(seed);
        var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Runtime.Scenes);
        var level = LevelsCSV.GetLevelInfo(levelIndex) ?? throw new ArgumentException("No level " + levelIndex);
        Global.CurrentLevelInfo = level;
        Global.CurrentCarObject = CarTemplates.All[0];

        bool reviveOffered = false;
        RaceSeams.ShowRevivePanel = shown => reviveOffered |= shown;
        host.LoadScene(level.enviromentName);
        host.Step();

        var gl = GameLogic.instance ?? throw new InvalidOperationException("No race controller in " + level.enviromentName);
        var player = Car.currentPlayer ?? throw new InvalidOperationException("No player car");
        host.RunUntil(() => player.FinishedIntro, 600);
        host.Hold(host.Frame, new Vector2(270, 480), 20);
        host.RunUntil(() => gl.isReady, 2000);
        // The first race counts distance once the tutorial's objective prompt closes; the tool closes it at once.
        if (levelIndex == 0) player.ResetRaceProgress();

        var driver = new Driver(host, player, idle);
        float start = Time.time;
        float finishedAt = -1f;
        string note = "";
        while (Time.time - start < cap)
        {
            if (reviveOffered)
            {
                // The player declines every revive.
                reviveOffered = false;
                FinishSeams.ShowFailedGamePanel(true);
                if (!player.isFinished) note = "crash";
            }
            if (player.isFinished && finishedAt < 0f) finishedAt = Time.time;
            // Past the end-of-race panel's delay the stand-in has settled the race.
            if (finishedAt >= 0f && Time.time - finishedAt > 4.5f) break;
            if (!gl.isReady && !player.isFinished && !reviveOffered && gl.lastLevelEndReason == LevelEndReason.Crash) note = "crash";
            driver.Drive();
            host.Step();
        }
        if (!player.isFinished) note = level.gameMode == GameMode.Endless ? "endless, stopped" : "stopped at the cap";
        else if (gl.lastLevelEndReason == LevelEndReason.Crash) note = "crash";
        return new Result(level, player.isFinished, gl.lastLevelEndReason, player.starsEarned, SettingsKeys.finishedLevel.Get(levelIndex),
            player.currentTime, player.currentDist, player, player.finalPlacing, note);
    }

    private static void ResetStatics()
    {
        Global.ResetForTests();
        GameLogic.ResetForTests();
        Car.ResetForTests();
        WaypointMaster.ResetForTests();
        RaceSeams.ResetForTests();
        FinishSeams.ResetForTests();
        ArtKitManager.ResetForTests();
        ObstacleManager.ResetForTests();
        Inventory.ResetForTests();
        SettingsStore.Reset();
    }

    private static string Header() =>
        string.Format(CultureInfo.InvariantCulture, "{0,-3} {1,-15} {2,-8} {3,-15} {4,-16} {5,-22} {6,5} {7,5} {8,7} {9,7} {10,-5} {11}",
            "#", "level", "mode", "objective", "targets", "end", "stars", "saved", "time", "dist", "place",
            "nuts jumps cars drifts crates boosts pickups dodges shifts");

    private static string Row(Result r)
    {
        var p = r.player;
        var lv = r.level;
        string end = r.finished ? (r.reason?.ToString() ?? "?") : "not finished";
        if (r.note.Length > 0) end += " (" + r.note + ")";
        return string.Format(CultureInfo.InvariantCulture, "{0,-3} {1,-15} {2,-8} {3,-15} {4,-16} {5,-22} {6,5} {7,5} {8,7:0.0} {9,7:0} {10,-5} {11,4} {12,5} {13,4} {14,6} {15,6} {16,6} {17,7} {18,6} {19,6}",
            lv.levelIndex, lv.name, lv.gameMode, lv.mileStone, lv.target1Star + "/" + lv.target2Star + "/" + lv.target3Star + (lv.untimed ? " u" : ""),
            end, r.stars, r.savedBest < 0 ? "-" : r.savedBest.ToString(CultureInfo.InvariantCulture), r.time, r.distance,
            r.finished ? r.place.ToString(CultureInfo.InvariantCulture) : "-",
            p.lugnutsCollected, p.jumpBoostsCompleted, p.dodgedCars, p.driftZonesTapped, p.cratesSmashed, p.usedBoosts, p.boostsPickedUp,
            p.obstaclesDodged, p.perfectShifts);
    }

    /// <summary>
    /// Changes lane away from obstacles and toward pickups, swipes up on ramps, down before crates
    /// when smashing is the objective, taps in drifts and boosts when the bar is full.
    /// </summary>
    private sealed class Driver(HeadlessHost host, Car car, bool idle)
    {
        private float lastSwipe = -10f;
        private float lastTap = -10f;
        private readonly FieldInfo? boostBar = typeof(Car).GetField("currentBoost");

        public void Drive()
        {
            var gl = GameLogic.instance;
            if (idle || gl == null || !gl.isReady || car.hasPassedFinishCheck || car.isFinished) return;
            float now = Time.time;
            if (car.isJumping && car.fallVelocity == 0f && !car.hasSuccessfullyTapped) { Press(VirtualButton.SwipeUp); return; }
            if (car.isDrifting && now - lastTap > 0.25f) { lastTap = now; Press(VirtualButton.Tap); return; }
            if (boostBar?.GetValue(car) is float bar && bar >= gl.maxBoosts && !car.isBoosting) { Press(VirtualButton.Boost); return; }
            if (now - lastSwipe < 0.35f || Time.timeScale != 1f || car.isJumping) return;

            var node = car.previousNode;
            if (node == null) return;
            float look = MathF.Max(25f, car.currentSpeed * 0.9f);
            // Per lane offset −1, 0, +1: the nearest obstacle ahead and the nearest pickup.
            var danger = new[] { float.MaxValue, float.MaxValue, float.MaxValue };
            var reward = new[] { float.MaxValue, float.MaxValue, float.MaxValue };
            float crateAhead = float.MaxValue;
            bool smashing = Global.CurrentLevelInfo.mileStone == MileStone.SmashCrates;
            var pool = ObstacleManager.instance?.objectPool;
            if (pool != null)
            {
                var tr = car.transform;
                foreach (var go in pool)
                {
                    if (go == null || !EngineObject.IsAlive(go) || !go.activeInHierarchy) continue;
                    var local = tr.InverseTransformPoint(go.transform.position);
                    if (local.Z < -1f || local.Z > look) continue;
                    int d = (int)MathF.Round(local.X / LaneWidth);
                    if (d < -1 || d > 1) continue;
                    string n = go.name;
                    if (n.StartsWith("Pickup_", StringComparison.Ordinal)) reward[d + 1] = MathF.Min(reward[d + 1], local.Z);
                    else if (n.StartsWith("OBS_Crate", StringComparison.Ordinal) && (smashing || car.isBoosting))
                    {
                        if (d == 0) crateAhead = MathF.Min(crateAhead, local.Z);
                        else reward[d + 1] = MathF.Min(reward[d + 1], local.Z);
                    }
                    else if (n.StartsWith("OBS_", StringComparison.Ordinal)) danger[d + 1] = MathF.Min(danger[d + 1], local.Z);
                }
            }
            foreach (var other in gl.currentCars ?? [])
            {
                if (other == car || other == null) continue;
                var local = car.transform.InverseTransformPoint(other.transform.position);
                if (local.Z < 2f || local.Z > look * 0.6f || other.currentSpeed > car.currentSpeed) continue;
                int d = (int)MathF.Round(local.X / LaneWidth);
                if (d is >= -1 and <= 1) danger[d + 1] = MathF.Min(danger[d + 1], local.Z);
            }
            if (crateAhead < 14f && now - car.lastSmashSwipeTime > car.smashTime) { Press(VirtualButton.SwipeDown); return; }

            bool canLeft = node.nodeLeft != null && !node.isSplitLane && !node.nodeLeft.isSplitLane;
            bool canRight = node.nodeRight != null && !node.isSplitLane && !node.nodeRight.isSplitLane;
            // Lanes seen from the car: −1 is its left.
            float Score(int d) => (danger[d + 1] < look ? -1000f + danger[d + 1] : 0f) + (reward[d + 1] < look ? 50f - reward[d + 1] * 0.5f : 0f);
            float here = Score(0);
            float left = canLeft ? Score(-1) : float.MinValue;
            float right = canRight ? Score(1) : float.MinValue;
            if (left > here + 5f && left >= right) Swipe(VirtualButton.SwipeLeft);
            else if (right > here + 5f) Swipe(VirtualButton.SwipeRight);
        }

        private void Swipe(VirtualButton b)
        {
            lastSwipe = Time.time;
            Press(b);
        }

        private void Press(VirtualButton b) => host.Button(host.Frame, b);
    }
}
