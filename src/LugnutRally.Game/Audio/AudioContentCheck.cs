using LugnutRally.Engine.Audio;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;

namespace LugnutRally.Game.Audio;

/// <summary>
/// Holds the audio event data to the game's vocabulary: the main table and every bank must define each name
/// the code can post there (the completed names for every environment and car included), read without
/// faults, and every sound they name must be a file in the content folder.
/// </summary>
public static class AudioContentCheck
{
    public static readonly string[] SoundExtensions = [".ogg", ".wav"];

    public static IEnumerable<ContentFault> Run(string contentDir, IEnumerable<string> levelEnvironments, IReadOnlyList<string> carKeys)
    {
        var faults = new List<ContentFault>();
        Check(contentDir, AudioManager.EventDataPath, AudioVocabulary.MainTable, faults);
        foreach (var (dataPath, names) in AudioVocabulary.Banks(levelEnvironments, carKeys))
            Check(contentDir, dataPath, names, faults);
        return faults;
    }

    public static IEnumerable<ContentFault> Run(string contentDir) =>
        Run(contentDir, LevelEnvironments(contentDir), CarKeys.All);

    /// <summary>The environment column of the built-in level table.</summary>
    public static IEnumerable<string> LevelEnvironments(string contentDir)
    {
        string file = Path.Combine(contentDir, "LevelsCSV", "Level_0.csv");
        if (!File.Exists(file)) return [];
        string[] lines = DesignCsv.SplitLines(File.ReadAllText(file));
        int column = (int)CSVPos.EnviromentName;
        return lines.Skip(1).Select(l => l.Split(',')).Where(c => c.Length > column && c[column].Length > 0).Select(c => c[column]).Distinct().ToList();
    }

    private static void Check(string contentDir, string dataPath, IEnumerable<string> names, List<ContentFault> faults)
    {
        string rel = dataPath + ".json", file = Path.Combine(contentDir, rel);
        if (!File.Exists(file))
        {
            faults.Add(new ContentFault(rel, 0, "missing: its sounds would be silent (\"No sound file for\" its bank)"));
            return;
        }
        var table = AudioEventTable.FromJson(File.ReadAllText(file), rel);
        foreach (string problem in table.Problems) faults.Add(new ContentFault(rel, 0, problem));
        foreach (string name in names)
            if (table.Find(name) == null) faults.Add(new ContentFault(rel, 0, "no event '" + name + "', which the game posts"));
        foreach (var e in table.Events)
        {
            if (e.action != AudioAction.Play || string.IsNullOrEmpty(e.sound)) continue;
            if (!SoundExtensions.Any(x => File.Exists(Path.Combine(contentDir, e.sound + x))) && !File.Exists(Path.Combine(contentDir, e.sound)))
                faults.Add(new ContentFault(rel, 0, "event '" + e.name + "' plays '" + e.sound + "', which is not a sound file"));
        }
    }
}
