using System.Diagnostics;
using LugnutRally.Bench.Engine;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Game.Track.ObstacleKits;

namespace LugnutRally.Bench.Race;

/// <summary>
/// A headless race of the first world with eight cars and its laid kits: 3,600 frames at 60 Hz while the
/// race runs, beside the engine's 1,000-object frame measured in the same run. The figures come twice:
/// fully optimised (this process, tiering off) and warm (a child process with tiered compilation and
/// its profile-guided recompiles, as the game ships, given time for the background compiler).
/// </summary>
public static class RaceBenchmark
{
    /// <summary>`race [--frames N] [--level N] [--no-warm] [--no-probes] [--cast-rays] [--no-hud] [--hud-off] [--who] [--by-type]`: N measured frames (3,600 by default; more for a profiler) of the third world's traffic level (or level N).</summary>
    public static int Run(string[] args)
    {
        bool child = args.Contains("--child");
        int at = Array.IndexOf(args, "--frames");
        int Frames = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int n) ? n : 3600;
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        double before = EngineBenchmarks.ReferenceFrameMicros();
        int li = Array.IndexOf(args, "--level");
        var level = li >= 0 && li + 1 < args.Length && int.TryParse(args[li + 1], out int pick)
            ? LugnutRally.Game.DesignData.LevelsCSV.GetLevelInfo(pick) ?? RaceRun.TrafficLevel()
            : RaceRun.TrafficLevel();
        string warmed = "";
        if (Tiered)
        {
            // As in the window after a while: hot methods recompiled at the top tier. The warming race is put
            // away and the measured one starts afresh, so both builds time the same stretch of the same race.
            var warming = RaceRun.Start(level, hud: !args.Contains("--no-hud"));
            var (rounds, methods) = JitSettle.Warm(() => warming.Skip(300));
            warmed = $"; warmed on another race, {rounds} rounds of 300 frames until the compiler was quiet ({methods} methods compiled)";
        }
        var run = RaceRun.Start(level, hud: !args.Contains("--no-hud"));
        // For the race screen's cost: --no-hud plays another race (the rev start goes through the screen), so
        // this one plays the same race as with the screen and puts the screen away once it is running.
        bool hudOff = args.Contains("--hud-off");
        if (hudOff) LugnutRally.Engine.Objects.EngineObject.FindObjectOfType<LugnutRally.Game.RaceUI.HUDController>()!.transform.root.gameObject.SetActive(false);
        // For comparison only: the cars placed on their lane curves without probing the road.
        if (args.Contains("--no-probes")) foreach (var c in run.cars) c.groundClamp = false;
        // For comparison only: every probe a ray cast against all the road meshes, as before the road query.
        if (args.Contains("--cast-rays")) LugnutRally.Game.Race.Car.castGroundRaysForAll = true;
        var obstacles = ObstacleManager.instance;
        var steady = new bool[Frames];
        var laying = new bool[Frames];
        int objects = 0, ring = 0, trafficSeen = 0, trafficMost = 0;
        bool busy = false;
        // Who allocates: every behaviour's calls metered (slower; for finding, not for the figures).
        var who = args.Contains("--who") ? new AllocationMeter() : null;
        if (who != null) run.host.Runtime.Loop.Meter = who;
        var stats = run.Measure(Frames,
            each: f =>
            {
                objects = run.host.Runtime.ObjectCount;
                ring = obstacles?.poolIndex ?? 0;
                busy = obstacles?.isBusy ?? false;
                if ((f & 63) == 0)
                {
                    int driving = 0;
                    foreach (var c in run.host.Runtime.FindObjectsOfType<LugnutRally.Game.Race.Car>(false)) if (c.isObstacleCar && c.currentSpeed > 1f) driving++;
                    trafficSeen += driving;
                    trafficMost = Math.Max(trafficMost, driving);
                }
            },
            after: f =>
            {
                laying[f] = ring != (obstacles?.poolIndex ?? 0) || busy || (obstacles?.isBusy ?? false);
                steady[f] = objects == run.host.Runtime.ObjectCount && !laying[f];
            });
        if (who != null) run.host.Runtime.Loop.Meter = null;
        var cars = run.cars;
        string label = Tiered ? "warm (tiered compilation, as shipped)" : "fully optimised (tiering off)";
        int items = obstacles?.objectPool?.Count(o => o != null && !o.IsDestroyed) ?? 0;
        var p = cars[0];
        string summary = $"{cars.Length} cars, {Frames} frames at 60 Hz, {items} kit items in the ring; player {p.lugnutsCollected} lugnuts, {p.boostsPickedUp} boosts, {p.obstaclesDodged} near misses, {p.dodgedCars} cars dodged; traffic driving: {trafficMost} at most, {trafficSeen / Math.Max(1, Frames / 64.0):F1} on average; rivals on their drivers: {cars.Count(c => c.GetComponent<LugnutRally.Game.Race.CarAI>() != null)}";
        // Before the second reference: that one makes its own runtime the current one.
        var screen = args.Contains("--no-hud") || hudOff ? null : MeasureScreen(run, Math.Min(Frames, 1200));
        var byType = args.Contains("--by-type") ? CostByType.Measure(run, Math.Min(Frames, 1200)) : null;
        double after = EngineBenchmarks.ReferenceFrameMicros();
        double reference = (before + after) / 2;
        Console.WriteLine($"race, {label}: {run.level.enviromentName} (level {run.level.levelIndex}), {summary}{warmed}");
        stats.Print(reference);
        Console.WriteLine($"  reference before {before:F1} us, after {after:F1} us");
        int steadyFrames = 0, steadyAllocating = 0;
        long steadyMax = 0;
        for (int f = 0; f < Frames; f++)
        {
            if (!steady[f]) continue;
            steadyFrames++;
            if (run.lastBytes[f] > 0) steadyAllocating++;
            steadyMax = Math.Max(steadyMax, run.lastBytes[f]);
        }
        Console.WriteLine($"  steady frames (nothing created, destroyed or laid) {steadyFrames}: {steadyAllocating} allocated, max {steadyMax} B");
        if (screen != null) Console.Write(screen);
        if (who != null) who.Print();
        var slow = new List<string>();
        for (int f = 0; f < Frames; f++)
            if (FrameStats.Micros(run.lastTicks[f]) > 1000)
                slow.Add($"{f}: {FrameStats.Micros(run.lastTicks[f]):F0} us, {run.lastBytes[f]} B{(laying[f] ? ", laying" : "")}{(run.lastCollected[f] ? ", collection" : "")}{(run.lastCompiled[f] > 0 ? $", {run.lastCompiled[f]} methods compiled" : "")}");
        Console.WriteLine($"  frames over 1 ms: {slow.Count}{(slow.Count > 0 ? " (" + string.Join("; ", slow.Take(8)) + ")" : "")}");
        if (obstacles?.ItemPool is { } itemPool && itemPool.CopiesMade.Count > 0)
            Console.WriteLine("  items copied while laying (none parked and ready): " + string.Join(", ", itemPool.CopiesMade.Select(e => e.Key.name + " " + e.Value)));
        if (byType != null) Console.Write(byType);
        if (stats.AllocatingFrames > 0)
        {
            var which = new List<string>();
            for (int f = 0; f < Frames && which.Count < 24; f++) if (run.lastBytes[f] > 0) which.Add(f + ":" + run.lastBytes[f] + "B" + (laying[f] ? " laying" : "") + (run.lastCompiled[f] > 0 ? " jit" + run.lastCompiled[f] : ""));
            Console.WriteLine("  allocating frames " + string.Join(", ", which));
        }
        if (!child && !args.Contains("--no-warm"))
        {
            Console.Out.Flush();
            return RunChild(args);
        }
        return 0;
    }

    /// <summary>
    /// The race screen's own share, in a pass of its own (metering every call slows the frame, so
    /// the figures above are taken without it): its behaviours' calls plus the layout of the canvases.
    /// </summary>
    private static string MeasureScreen(RaceRun run, int frames)
    {
        var meter = new LugnutRally.Game.RaceUI.ScreenCostMeter(run.host.Runtime);
        var layoutTicks = new long[frames];
        var behaviourTicks = new long[frames];
        long bytes = 0;
        int allocating = 0;
        var ui = run.host.Runtime.GetSystem<LugnutRally.Engine.UI.UIWorld>();
        long nodes = 0, composed = 0, placed = 0, refreshed = 0, items = 0;
        var session = run.logic.session!;
        var hud = session.Hud;
        session.Hud = new LugnutRally.Game.RaceUI.MeteredRaceHud(hud, meter);
        meter.Attach();
        try
        {
            for (int f = 0; f < frames; f++)
            {
                run.Swipes(f);
                meter.NextFrame();
                run.Step();
                var c = ui.LastCounts;
                nodes += c.nodes; composed += c.framesComposed; placed += c.itemsPlaced; refreshed += c.itemsRefreshed; items += c.items;
                var (layoutBytes, layout) = meter.MeasureLayout();
                layoutTicks[f] = layout;
                behaviourTicks[f] = meter.FrameTicks;
                long b = meter.FrameBytes + layoutBytes;
                bytes += b;
                if (b > 0) allocating++;
            }
        }
        finally
        {
            meter.Detach();
            session.Hud = hud;
        }
        run.EnsureRunning("while the race screen was measured");
        double Median(long[] t) { var c = (long[])t.Clone(); Array.Sort(c); return c[c.Length / 2] * 1e6 / Stopwatch.Frequency; }
        var text = new System.Text.StringBuilder();
        text.AppendLine($"  race screen over {frames} more frames: behaviours median {Median(behaviourTicks):F1} us, layout median {Median(layoutTicks):F1} us; " +
                        $"{bytes} B in {allocating} frames ({meter.PortBytes} B in the race's calls on it)");
        text.AppendLine($"    layout per frame (mean): {nodes / (double)frames:F1} objects visited, {composed / (double)frames:F1} frames composed, " +
                        $"{placed / (double)frames:F1} of {items / (double)frames:F1} draw items placed anew and {refreshed / (double)frames:F1} read again");
        foreach (var (type, b) in meter.BytesByType)
            if (b > 0) text.AppendLine($"    {type.Name}: {b} B");
        return text.ToString();
    }

    public static bool Tiered => Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") == "1";

    /// <summary>Runs this benchmark again in a child process with tiered compilation on, as the game runs.</summary>
    public static int RunChild(string[] args)
    {
        string process = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(process) { UseShellExecute = false };
        string self = typeof(RaceBenchmark).Assembly.Location;
        // Started through the dotnet host, the child needs the assembly named first; started as the built
        // executable beside it, not. Whole paths are compared: the executable's own name has a dot in it.
        string executable = Path.Combine(Path.GetDirectoryName(self)!, Path.GetFileNameWithoutExtension(self));
        bool ownExecutable = process.Equals(executable, StringComparison.OrdinalIgnoreCase) || process.Equals(executable + ".exe", StringComparison.OrdinalIgnoreCase);
        if (!ownExecutable) psi.ArgumentList.Add(self);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--child");
        psi.Environment["DOTNET_TieredCompilation"] = "1";
        psi.Environment["DOTNET_TieredPGO"] = "1";
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }
}
