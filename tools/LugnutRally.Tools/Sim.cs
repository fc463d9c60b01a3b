/*
 * Races levels one after another in a headless host and turns each outcome into a table row and an
 * overall result of 0 or 1. Run reads the options and calls Play once per driver, seed and level.
 * Play resets the shared statics, seeds the random sources, loads the scene and gets the car
 * through intro and start, then alternates SimDriver.Drive with host.Step until the race settles
 * or a limit is reached. Game and tool meet in statics such as GameLogic.instance,
 * Car.currentPlayer and RaceSession.Installer, so two races cannot overlap. ReviveWatch only
 * raises a flag, which the race loop answers on its next pass.
 */
using System.Globalization;
using System.Numerics;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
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
    /// <summary>
    /// The player is the live Car rather than a copy of its counters, so Row has to read it before
    /// the next Play resets the statics. A negative savedBest is printed as "-", and trace is the
    /// driver's own log.
    /// </summary>
    public sealed record Result(LevelInfo level, bool finished, LevelEndReason? reason, int stars, int savedBest,
        float time, float distance, Car player, int place, string note, IReadOnlyList<string> trace);

    private const float LaneWidth = 4f;

    /// <summary>
    /// Returns 0 when no race counted as a fault and 1 otherwise. Malformed numbers for seed, level
    /// or seconds throw, while a trace value that is no number falls back to 14 lines.
    /// </summary>
    public static int Run(Dictionary<string, string> options)
    {
        bool idle = options.ContainsKey("idle");
        bool trace = options.TryGetValue("trace", out var tr);
        int traceLines = trace && int.TryParse(tr, out int n) ? n : 14;
        int[] seeds = options.TryGetValue("seed", out var s)
            ? s.Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray()
            : [1];
        string driverOption = options.TryGetValue("driver", out var d) ? d : "careful";
        // Each entry is the greedy flag of one full pass over seeds and levels. Idle is tested
        // first, so the driver option is not even validated in an idle run.
        bool[] greedyRuns = idle ? [false] : driverOption switch
        {
            "careful" => [false],
            "greedy" => [true],
            "both" => [false, true],
            _ => throw new ArgumentException("--driver is careful, greedy or both, not " + driverOption),
        };
        float cap = options.TryGetValue("seconds", out var c) ? float.Parse(c, CultureInfo.InvariantCulture) : 150f;
        LevelsCSV.Reset();
        int count = LevelsCSV.numberOfLevels;
        var indices = options.TryGetValue("level", out var l)
            ? l.Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray()
            : Enumerable.Range(0, count).ToArray();

        // The game's own log would bury the table.
        Log.SetSinks();
        int faults = 0;
        // Keyed by level and driver. Each list grows in seed order, which is what lets the closing
        // summary line its stars up with the seeds in its heading.
        var stars = new Dictionary<(int level, bool greedy), List<int>>();
        foreach (bool greedy in greedyRuns)
            foreach (int seed in seeds)
            {
                Console.WriteLine((idle ? "Idle driver" : greedy ? "Greedy driver" : "Careful driver") + ", seed " + seed + ", at most " + cap + " s a race");
                Console.WriteLine(Header());
                foreach (int i in indices)
                {
                    var r = Play(i, idle, seed, cap, greedy);
                    Console.WriteLine(Row(r));
                    // Only races with a note or without a star are traced, and only their last
                    // lines: a log of 50 with a limit of 14 skips 36, while a log of 5 skips none.
                    if (trace && (r.note.Length > 0 || r.stars < 1))
                        foreach (string line in r.trace.Skip(Math.Max(0, r.trace.Count - traceLines))) Console.WriteLine("      " + line);
                    // With a driver, a race without a star is a fault; when idle, three stars are
                    // the fault, because doing nothing should not earn them. Faults count races,
                    // so one level can add several across seeds and drivers.
                    if (!idle && r.level.gameMode != GameMode.Endless && r.stars < 1) faults++;
                    // An endless race never ends by itself: what it holds at the cap is no result.
                    if (idle && r.stars == 3 && r.level.gameMode != GameMode.Endless) faults++;
                    if (!stars.TryGetValue((i, greedy), out var list)) stars[(i, greedy)] = list = [];
                    list.Add(r.stars);
                }
            }
        if (seeds.Length > 1 || greedyRuns.Length > 1)
        {
            Console.WriteLine("Stars per seed (" + string.Join(",", seeds) + ")");
            foreach (int i in indices)
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-3} {1}", i,
                    string.Join("   ", greedyRuns.Select(g => (idle ? "idle" : g ? "greedy" : "careful") + " " + string.Join(" ", stars[(i, g)])))));
        }
        Console.WriteLine(idle
            ? (faults == 0 ? "No level gives three stars to a driver who does nothing." : faults + " races gave three stars to a driver who does nothing.")
            : (faults == 0 ? "Every level that can end ends with at least one star." : faults + " races ended without a star."));
        return faults == 0 ? 0 : 1;
    }

    /// <summary>
    /// Runs one race from clean statics to a settled result. Throws if the level, the race
    /// controller or the player car is missing.
    /// </summary>
    public static Result Play(int levelIndex, bool idle, int seed, float cap, bool greedy = false)
    {
        ResetStatics();
        // Two separate generators feed the race, so both take the seed for a run to be repeatable.
        // This follows the reset so that the reset cannot undo it.
        GameRandom.Seed(seed);
        GameLogic.random = new Random(seed);
        var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Runtime.Scenes);
        var level = LevelsCSV.GetLevelInfo(levelIndex) ?? throw new ArgumentException("No level " + levelIndex);
        Global.CurrentLevelInfo = level;
        Global.CurrentCarObject = CarTemplates.All[0];

        // Captured by the callback below and set while the game is still inside its own call. The
        // answer waits for the race loop, so the screens are not re-entered in the middle of an
        // offer.
        bool reviveOffered = false;
        // The game's own end-of-race screens settle the race, as a player who declines every revive sees them.
        // A boss race is driven on the race screen's gear gauge, so the screen is there too.
        LugnutRally.Game.RaceUI.HUDController? hud = null;
        bool gauge = level.gameMode == GameMode.BossRace;
        // The hud variable is filled in here, when a session runs the installer, and stays null in
        // every mode but BossRace. The later null check therefore also picks the way the start is
        // played.
        RaceSession.Installer = s =>
        {
            s.Screens = new ReviveWatch(EndOfRaceScreensBuilder.Build(s), () => reviveOffered = true);
            if (gauge) hud = HudScreen.Install(s);
        };
        host.LoadScene(level.enviromentName);
        host.Step();

        var gl = GameLogic.instance ?? throw new InvalidOperationException("No race controller in " + level.enviromentName);
        var player = Car.currentPlayer ?? throw new InvalidOperationException("No player car");
        host.RunUntil(() => player.FinishedIntro, 600);
        if (hud?.revMiniGame is { } rev)
        {
            // On the rev gauge as a player revs: held through the count, then feathered round the band's foot for "go".
            for (int f = 0; f < 2000 && !gl.isReady; f++)
            {
                // The finger stays down while the digit is negative or above 1. At 1 or 0 it
                // depends on the needle: 0.55 presses, 0.62 lets go, so the needle hovers around
                // 0.6 until the race is ready.
                host.Runtime.Input.SetFinger(0, new Vector2(270, 480), gl.countdownDigit < 0 || gl.countdownDigit > 1 || rev.needle.currentPos < 0.6f);
                host.Step();
            }
            // Lifts the finger so that the start's hold does not carry over into the driver's own
            // input.
            host.Runtime.Input.SetFinger(0, new Vector2(270, 480), false);
        }
        else host.Hold(host.Frame, new Vector2(270, 480), 20);
        // Passes straight through if the gauge loop already saw the race become ready; otherwise
        // it waits out the countdown.
        host.RunUntil(() => gl.isReady, 2000);
        // The first race counts distance once the tutorial's objective prompt closes; the tool closes it at once.
        if (levelIndex == 0) player.ResetRaceProgress();

        // The lambda reads host.Frame at each press, so a button lands on the frame then current
        // and not on the one where the driver was built.
        var driver = new SimDriver(b => host.Button(host.Frame, b), player, idle, greedy) { hud = hud };
        // Taken after the countdown, so the cap measures racing time without the intro.
        float start = Time.time;
        float finishedAt = -1f;
        string note = "";
        string bossLead = "";
        // Frames as well as game time: a race held at a time scale of 0 must not hold the tool forever.
        int frames = 0, maxFrames = (int)(cap * 60f * 4f);
        // With the default cap of 150 the frame limit is 150 × 60 × 4 = 36000, which ends the loop
        // even if game time stands still.
        while (Time.time - start < cap && frames++ < maxFrames)
        {
            if (reviveOffered)
            {
                // The player declines every revive.
                reviveOffered = false;
                // Sampled before the failed panel is shown, since settling the race can change
                // isFinished. A revive offered to a car that has already finished is thus not
                // noted as a crash.
                bool crashed = !player.isFinished;
                RaceSession.Current!.Screens.ShowFailedGamePanel(true);
                if (crashed && note.Length == 0)
                {
                    note = "crash";
                    driver.log.Add(Time.time.ToString("0.00", CultureInfo.InvariantCulture) + " crash: " + CrashCause(gl, player) + " road " + driver.Road());
                }
            }
            if (player.isFinished && finishedAt < 0f)
            {
                // Latched once, because finishedAt is no longer negative afterwards. The settling
                // delay is counted from this moment.
                finishedAt = Time.time;
                // The lead over the boss at the line, which the stars of a boss race are measured by.
                var boss = level.gameMode == GameMode.BossRace && gl.currentCars is { Length: > 1 } cars ? cars[1] : null;
                // The gap is straight-line distance over the boss's speed: 30 units at 20 per
                // second gives 1.5 s. It has no sign, so the placing chooses "lead" or "behind",
                // and a standing boss is skipped to avoid dividing by zero.
                if (boss != null && boss.currentSpeed > 0f)
                    bossLead = (player.finalPlacing == 1 ? "lead " : "behind ")
                        + (Vector3.Distance(player.transform.position, boss.transform.position) / boss.currentSpeed).ToString("0.0", CultureInfo.InvariantCulture) + " s";
            }
            // Past the end-of-race panel's delay the stand-in has settled the race.
            if (finishedAt >= 0f && Time.time - finishedAt > 4.5f) break;
            // The empty-note test makes this fire once and keeps the first cause, as the crash
            // fields can stay set over many frames.
            if (!player.isFinished && note.Length == 0 && (gl.lastCrashedCar != null || gl.lastCrashedObstacle != null))
            {
                // The car drives on without gestures for the three seconds of the finish sequence.
                note = player.hasPassedFinishCheck ? "crash after the finish" : "crash";
                driver.log.Add(Time.time.ToString("0.00", CultureInfo.InvariantCulture) + " crash: " + CrashCause(gl, player) + " road " + driver.Road());
            }
            // Input goes in before the step so that the same step can act on it.
            driver.Drive();
            host.Step();
        }
        // Not finishing outranks everything and replaces even a crash note. A boss lead or a plain
        // "crash" only fills a note that is still empty.
        if (!player.isFinished) note = level.gameMode == GameMode.Endless ? "endless, stopped" : "stopped at the cap";
        else if (level.gameMode == GameMode.BossRace && note.Length == 0) note = bossLead;
        else if (gl.lastLevelEndReason == LevelEndReason.Crash && note.Length == 0) note = "crash";
        return new Result(level, player.isFinished, gl.lastLevelEndReason, player.starsEarned, SettingsKeys.finishedLevel.Get(levelIndex),
            player.currentTime, player.currentDist, player, player.finalPlacing, note, driver.log);
    }

    /// <summary>What ended the race, where it stood from the car.</summary>
    private static string CrashCause(GameLogic gl, Car car)
    {
        var tr = car.transform;
        string Where(LugnutRally.Engine.Objects.Transform t)
        {
            // Expressed in the car's own axes, so the numbers show where the obstacle was relative
            // to the car wherever on the track it happened. A missing collider prints as an empty
            // box.
            var local = tr.InverseTransformPoint(t.position);
            var box = t.gameObject.GetComponent<LugnutRally.Engine.Physics.BoxCollider>();
            var cb = car.GetComponent<LugnutRally.Engine.Physics.BoxCollider>();
            return string.Format(CultureInfo.InvariantCulture, " at x {0:0.0} z {1:0.0} (its yaw {2:0} box {3}, car yaw {4:0} box {5})", local.X, local.Z,
                t.eulerAngles.Y, box?.size, tr.eulerAngles.Y, cb?.size);
        }
        // A crashed car takes precedence over an obstacle. An obstacle that is no Behaviour, or
        // whose object is no longer alive, has no usable transform and falls back to its text or
        // "unknown".
        if (gl.lastCrashedCar is { } c) return "car " + c.name + Where(c.transform);
        if (gl.lastCrashedObstacle is LugnutRally.Engine.Objects.Behaviour b && LugnutRally.Engine.Objects.EngineObject.IsAlive(b.gameObject))
            return b.gameObject.name + Where(b.transform);
        return gl.lastCrashedObstacle?.ToString() ?? "unknown";
    }

    /// <summary>The statics as a fresh process has them, for the recording command.</summary>
    public static void ResetForRecording() => ResetStatics();

    private static void ResetStatics()
    {
        // Statics and settings outlive a race within one process, so progress saved by one level
        // would otherwise leak into the next one's result.
        GameStatics.Reset();
        SettingsStore.Reset();
    }

    /// <summary>
    /// The widths must match those in Row. The last column is one string here but nine padded
    /// fields there, each as wide as its word, such as 7 for "pickups".
    /// </summary>
    private static string Header() =>
        string.Format(CultureInfo.InvariantCulture, "{0,-3} {1,-15} {2,-8} {3,-15} {4,-16} {5,-22} {6,5} {7,5} {8,7} {9,7} {10,-5} {11}",
            "#", "level", "mode", "objective", "targets", "end", "stars", "saved", "time", "dist", "place",
            "nuts jumps cars drifts crates boosts pickups dodges shifts");

    private static string Row(Result r)
    {
        var p = r.player;
        var lv = r.level;
        // An unfinished race shows no reason and no place, even if the controller recorded one;
        // the note is appended in either case.
        string end = r.finished ? (r.reason?.ToString() ?? "?") : "not finished";
        if (r.note.Length > 0) end += " (" + r.note + ")";
        return string.Format(CultureInfo.InvariantCulture, "{0,-3} {1,-15} {2,-8} {3,-15} {4,-16} {5,-22} {6,5} {7,5} {8,7:0.0} {9,7:0} {10,-5} {11,4} {12,5} {13,4} {14,6} {15,6} {16,6} {17,7} {18,6} {19,6}",
            lv.levelIndex, lv.name, lv.gameMode, lv.mileStone, lv.target1Star + "/" + lv.target2Star + "/" + lv.target3Star + (lv.untimed ? " u" : ""),
            end, r.stars, r.savedBest < 0 ? "-" : r.savedBest.ToString(CultureInfo.InvariantCulture), r.time, r.distance,
            r.finished ? r.place.ToString(CultureInfo.InvariantCulture) : "-",
            p.lugnutsCollected, p.jumpBoostsCompleted, p.dodgedCars, p.driftZonesTapped, p.cratesSmashed, p.usedBoosts, p.boostsPickedUp,
            p.obstaclesDodged, p.perfectShifts);
    }

    /// <summary>The stand-in's screens, noting each revive offer for the driver to decline.</summary>
    private sealed class ReviveWatch(IRaceScreens inner, Action offered) : IRaceScreens
    {
        public void ShowEOR(bool show, int placing, float time, float delay, bool ranOutOfTime, bool objectiveComplete) =>
            inner.ShowEOR(show, placing, time, delay, ranOutOfTime, objectiveComplete);

        public void ShowRevivePanel(bool show)
        {
            // Only showing the panel counts as an offer; hiding it is just passed on. The real
            // panel still opens, so the later decline acts on the screens' true state.
            if (show) offered();
            inner.ShowRevivePanel(show);
        }

        public void ShowFailedGamePanel(bool show) => inner.ShowFailedGamePanel(show);
        public void SetFailReason(string reason) => inner.SetFailReason(reason);
    }
}
