using System.Diagnostics;

namespace LugnutRally.Bench.Window;

/// <summary>
/// The real window under Xvfb: a bare Raylib-cs window for the cold-start reference, then N seconds
/// (default 20) each of a driven race and of the level map, uncapped, printing the window's own
/// report for each: cold start, mean and p99 frame time and the shares of update, draw submission
/// and swap. Each screen is timed alone, from a few seconds after it is reached (the walk there is
/// left out). Build the game in Release first.
/// </summary>
public static class WindowBenchmark
{
    public static int Run(string[] args)
    {
        double seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out double s) ? s : 20;
        var game = FindGame();
        if (game == null)
        {
            Console.Error.WriteLine("window: build the game first (dotnet build LugnutRally.slnx -c Release)");
            return 2;
        }
        var data = Directory.CreateTempSubdirectory("lugnut-window-bench-").FullName;
        try
        {
            var bare = Launch(game, data, "BareWindow", 1, 0, [], out _);
            var race = Launch(game, data, "Game", seconds + RaceLeadIn, RaceLeadIn, [("LUGNUT_SMOKE_DRIVE", Weave(seconds + RaceLeadIn))], out long peak);
            // A fresh save each, so the map opens as a new player sees it.
            var mapData = Directory.CreateTempSubdirectory("lugnut-window-bench-").FullName;
            List<string> map;
            try { map = Launch(game, mapData, "", seconds + MapLeadIn, MapLeadIn, [("LUGNUT_MAP_STEP", "past,map")], out _); }
            finally { Directory.Delete(mapData, recursive: true); }
            double? bareStart = Seconds(bare, "Cold start (bare window):");
            double? gameStart = Seconds(race, "Cold start:");
            Console.WriteLine($"window: {seconds:F0} s each of a driven race and of the level map under Xvfb, uncapped, {game}");
            if (bareStart is { } b && gameStart is { } g)
                Console.WriteLine($"  cold start {g:F2} s, bare Raylib-cs window {b:F2} s (same run): {g / b:F2}x");
            foreach (var (name, lines) in new[] { ("race", race), ("map ", map) })
                foreach (var line in lines.Where(l => l.StartsWith("Window frames:", StringComparison.Ordinal) || l.StartsWith("Window processor time:", StringComparison.Ordinal))) Console.WriteLine($"  {name} " + line);
            Console.WriteLine($"  peak memory (resident, race) {peak / (1024.0 * 1024.0):F0} MiB");
            return 0;
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>Seconds before timing starts: the race's rev start and "go"; the title and the walk to the map.</summary>
    private const double RaceLeadIn = 6, MapLeadIn = 6;

    /// <summary>A driver that changes lane every second and a half, so the race keeps moving past traffic.</summary>
    private static string Weave(double seconds) =>
        string.Join(",", Enumerable.Range(1, (int)(seconds / 1.5)).Select(i => (i * 1.5).ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + (i % 2 == 0 ? ":left" : ":right")));

    private static double? Seconds(List<string> lines, string prefix)
    {
        foreach (var l in lines)
            if (l.StartsWith(prefix, StringComparison.Ordinal) &&
                double.TryParse(l[prefix.Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture, out double v)) return v;
        return null;
    }

    private static List<string> Launch(string game, string data, string scene, double seconds, double measureAfter, (string Name, string Value)[] extra, out long peakBytes)
    {
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", game }) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = data;
        psi.Environment["LUGNUT_SMOKE_SCREENSHOT"] = Path.Combine(data, "shot.png");
        psi.Environment["LUGNUT_SMOKE_SECONDS"] = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        psi.Environment["LUGNUT_SMOKE_SCENE"] = scene;
        psi.Environment["LUGNUT_SMOKE_UNCAPPED"] = "1";
        if (measureAfter > 0) psi.Environment["LUGNUT_SMOKE_MEASURE_AFTER"] = measureAfter.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (name, value) in extra) psi.Environment[name] = value;
        var lines = new List<string>();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, e) => { };
        p.BeginErrorReadLine();
        var reader = Task.Run(() => { string? l; while ((l = p.StandardOutput.ReadLine()) != null) lock (lines) lines.Add(l); });
        peakBytes = 0;
        // The game is the dotnet child of xvfb-run; its high-water mark is read from the kernel as it runs.
        while (!p.WaitForExit(200)) peakBytes = Math.Max(peakBytes, PeakOfChildren(p.Id));
        reader.Wait();
        return lines;
    }

    private static long PeakOfChildren(int parent)
    {
        long peak = 0;
        try
        {
            foreach (var dir in Directory.EnumerateDirectories("/proc"))
            {
                if (!int.TryParse(Path.GetFileName(dir), out _)) continue;
                string status;
                try { status = File.ReadAllText(Path.Combine(dir, "status")); } catch (IOException) { continue; } catch (UnauthorizedAccessException) { continue; }
                if (!IsDescendant(status, parent) || !status.Contains("Name:\tdotnet")) continue;
                foreach (var line in status.Split('\n'))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal) && long.TryParse(line[6..].Trim().Split(' ')[0], out long kb)) peak = Math.Max(peak, kb * 1024);
            }
        }
        catch (DirectoryNotFoundException) { }
        return peak;
    }

    // xvfb-run is a shell script: the game is its child or grandchild.
    private static bool IsDescendant(string status, int ancestor)
    {
        for (int depth = 0; depth < 4; depth++)
        {
            int ppid = ParentOf(status);
            if (ppid == ancestor) return true;
            if (ppid <= 1) return false;
            try { status = File.ReadAllText($"/proc/{ppid}/status"); } catch (IOException) { return false; }
        }
        return false;
    }

    private static int ParentOf(string status)
    {
        foreach (var line in status.Split('\n'))
            if (line.StartsWith("PPid:", StringComparison.Ordinal) && int.TryParse(line[5..].Trim(), out int p)) return p;
        return 0;
    }

    private static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var dll = Path.Combine(dir.FullName, "src", "LugnutRally", "bin", "Release", "net10.0", "LugnutRally.dll");
            if (File.Exists(dll)) return dll;
        }
        return null;
    }
}
