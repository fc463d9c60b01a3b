using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace LugnutRally.Bench.Startup;

/// <summary>
/// Cold start to the title screen against a bare window of the same library, each a fresh process
/// with an empty data folder: `xvfb-run -a dotnet run -c Release --project bench/LugnutRally.Bench -- coldstart [runs]`.
/// The game's figure is the log line it writes when the title comes up.
/// </summary>
public static class ColdStartBenchmark
{
    private const string BareLine = "Cold start (bare window): ";

    public static int Run(string[] args)
    {
        int runs = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 3;
        string game = Path.GetFullPath(args.Length > 2 ? args[2] : Path.Combine(RepoRoot(), "src/LugnutRally/bin/Release/net10.0/LugnutRally.dll"));
        if (!File.Exists(game))
        {
            Console.Error.WriteLine("coldstart: build the game first (" + game + " is missing)");
            return 2;
        }
        var bare = new List<double>();
        var title = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            bare.Add(RunBare(game));
            title.Add(RunGame(game));
        }
        double b = Median(bare), t = Median(title), hold = 4050;
        Console.WriteLine($"bare window, process start to first frame: median {b:0} ms  ({string.Join(", ", bare.Select(x => x.ToString("0", CultureInfo.InvariantCulture)))})");
        Console.WriteLine($"game, process start to title screen:       median {t:0} ms  ({string.Join(", ", title.Select(x => x.ToString("0", CultureInfo.InvariantCulture)))})");
        Console.WriteLine($"game without the splash's {hold:0} ms hold:      {t - hold:0} ms = {(t - hold) / b:0.00} x the bare window");
        return 0;
    }

    /// <summary>The game's own bare window (its smoke scene "BareWindow"): one frame of the window library and nothing of the game.</summary>
    private static double RunBare(string game)
    {
        string output = Launch(game, "BareWindow", 1, out _);
        var m = Regex.Match(output, Regex.Escape(BareLine) + @"([\d.]+) s");
        if (!m.Success) throw new InvalidOperationException("the bare window said nothing: " + output);
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * 1000.0;
    }

    private static double RunGame(string game)
    {
        Launch(game, "", 8, out string log);
        return Number(log, "Title screen up after ") ?? throw new InvalidOperationException("the game never reached its title screen");
    }

    /// <summary>One fresh process with an empty data folder; its output, and its log file's text.</summary>
    private static string Launch(string game, string scene, double seconds, out string log)
    {
        string data = Path.Combine(Path.GetTempPath(), "lr-coldstart-" + Guid.NewGuid().ToString("N"));
        try
        {
            var psi = new ProcessStartInfo("dotnet", [game]) { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.Environment["XDG_DATA_HOME"] = data;
            psi.Environment["LUGNUT_SMOKE_SCREENSHOT"] = Path.Combine(data, "shot.png");
            psi.Environment["LUGNUT_SMOKE_SECONDS"] = seconds.ToString(CultureInfo.InvariantCulture);
            psi.Environment["LUGNUT_SMOKE_SCENE"] = scene;
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            string logPath = Path.Combine(data, "LugnutRally", "lugnutrally.log");
            log = File.Exists(logPath) ? File.ReadAllText(logPath) : "";
            return output;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static double? Number(string text, string prefix)
    {
        var m = Regex.Match(text, Regex.Escape(prefix) + @"(\d+) ms");
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "LugnutRally.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? Directory.GetCurrentDirectory();
    }
}
