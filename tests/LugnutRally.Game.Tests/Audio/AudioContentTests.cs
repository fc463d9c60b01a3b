/*
 * Holds the shipped audio data, the vocabulary of event names and the game's source code to one
 * another. AudioContentCheck.Run takes a content folder and returns its faults: the repository's
 * own folder must give none, and a scratch copy with one event or sound file removed must give the
 * matching fault. Other tests compare AudioVocabulary with the names written in the source and
 * with the levels and cars that complete them. The tests read the real repository tree, found by
 * walking up from the test binaries.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using LugnutRally.Engine.Content;
using LugnutRally.Game.Audio;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Tests.Progress;
using Xunit;

namespace LugnutRally.Game.Tests.Audio;

/// <summary>The event data against the names the game posts.</summary>
public sealed class AudioContentTests
{
    /// <summary>
    /// Climbs from the folder of the running tests until one holds the solution file. At the
    /// drive's root Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string Repo
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "LugnutRally.slnx"))) return dir.FullName;
            throw new InvalidOperationException("The repository is not above " + AppContext.BaseDirectory);
        }
    }

    private static string Content => Path.Combine(Repo, "content");

    [Fact]
    public void The_built_in_event_data_defines_every_name_the_game_can_post()
    {
        var faults = AudioContentCheck.Run(Content).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_event_name_written_in_the_game_code_is_in_the_vocabulary()
    {
        var environments = AudioContentCheck.LevelEnvironments(Content).ToList();
        var known = new HashSet<string>(AudioVocabulary.MainTable, StringComparer.Ordinal);
        // The known names are the main table joined with the banks of all listed environments and
        // cars, since an event may live in either.
        foreach (var (_, names) in AudioVocabulary.Banks(environments, CarKeys.All)) known.UnionWith(names);
        var family = new Regex("\"((?:SFX|MX|DX)/[^\"]*)\"");
        // The first pattern finds a literal by its family prefix wherever it stands. This one
        // finds the first argument of a posting call whatever it begins with, so a name outside
        // the three families is caught too. A literal can match both, hence the Distinct in the
        // message.
        var posted = new Regex("(?:PostAudio|PlaySfx|PlayVO|PlayVoice|PostOn|StopAudio|StopSfx)\\(\"([^\"]+)\"");
        var unknown = new List<string>();
        foreach (string file in Directory.EnumerateFiles(Path.Combine(Repo, "src", "LugnutRally.Game"), "*.cs", SearchOption.AllDirectories))
        {
            string text = File.ReadAllText(file);
            foreach (Match m in family.Matches(text).Concat(posted.Matches(text)))
            {
                string name = m.Groups[1].Value;
                // A prefix completed at run time ("MX/Race/RaceLoop/" + environment) is covered by its completions.
                if (known.Contains(name) || AudioVocabulary.CompletedPrefixes.Any(p => p.StartsWith(name, StringComparison.Ordinal))) continue;
                // A bare family prefix names no event, so it is not reported.
                if (name is "SFX/" or "MX/" or "DX/") continue;
                unknown.Add(Path.GetFileName(file) + ": " + name);
            }
        }
        Assert.True(unknown.Count == 0, "Posted by the code but not in the vocabulary:\n" + string.Join("\n", unknown.Distinct()));
    }

    [Fact]
    public void The_completed_names_cover_every_environment_and_car()
    {
        var environments = AudioContentCheck.LevelEnvironments(Content).ToList();
        // Naming one expected level guards the loop below, which would check nothing if the level
        // table came back empty.
        Assert.Contains("Kestrel Gulch Endless", environments);
        var all = AudioVocabulary.Banks(environments, CarKeys.All).SelectMany(b => b.names).ToHashSet(StringComparer.Ordinal);
        foreach (string env in environments)
        {
            Assert.Contains("MX/Race/PreRaceRoll/" + env, all);
            Assert.Contains("MX/Race/RaceLoop/" + env, all);
            // The variant number is joined on with no separator, as in "Kestrel Gulch Endless3",
            // while the losing variant has its own path step.
            Assert.Contains("MX/Race/RaceEnd/" + env + "3", all);
            Assert.Contains("MX/Race/RaceEnd/" + env + "/Lose", all);
        }
        foreach (string car in CarKeys.All)
        {
            Assert.Contains("DX/Garage/Greeting/" + car, all);
            // The suffixes bring their own leading slash, so nothing is put between car and
            // suffix.
            Assert.All(CarAnimAudio.Suffixes, s => Assert.Contains("SFX/Anims/" + car + s, all));
        }
        // The Part's fixed names (117 listed) are all in the vocabulary once.
        Assert.Equal(117, AudioVocabulary.Voice.Length + AudioVocabulary.MenuMusic.Length + AudioVocabulary.Effects.Length
            + AudioVocabulary.WorldMusic("Tutorial_01").Concat(AudioVocabulary.WorldMusic("Tutorial_02")).Concat(AudioVocabulary.WorldMusic("Game_Endless"))
                .Where(n => !n.Contains("/Lose") && !n.StartsWith(AudioVocabulary.PreRaceRollTail, StringComparison.Ordinal)).Distinct().Count());
    }

    /// <summary>
    /// Each row gives the data file, the event to take out of it and the text the fault must
    /// contain. The rows cover the main table, a level bank, a dialogue bank and a car bank.
    /// </summary>
    public static TheoryData<string, string, string> Breakages => new()
    {
        { "Sound/AudioEvents.json", "SFX/UI/Race/Countdown", "no event 'SFX/UI/Race/Countdown'" },
        { "Sound/Banks/Audio_KestrelGulch.json", "MX/Race/RaceEnd/Kestrel Gulch Endless3", "no event 'MX/Race/RaceEnd/Kestrel Gulch Endless3'" },
        { "Sound/Banks/Audio_Dialog_Korean.json", "DX/Garage/Greeting/Character_Warden", "no event 'DX/Garage/Greeting/Character_Warden'" },
        { "Sound/Banks/Audio_Character_Jivo.json", "SFX/Anims/Character_Jivo/LoseSpin", "no event 'SFX/Anims/Character_Jivo/LoseSpin'" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_name_the_game_posts_missing_from_the_data_is_a_fault(string file, string removed, string expected)
    {
        using var scratch = new ScratchFolder();
        string copy = CopyAudioData(scratch);
        string path = Path.Combine(copy, file);
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        var events = root["events"]!.AsArray();
        // First throws when the event is not in the file, so a renamed event fails here and not as
        // a missing fault further down.
        events.Remove(events.First(e => (string?)e!["name"] == removed));
        File.WriteAllText(path, root.ToJsonString());
        var faults = AudioContentCheck.Run(copy).ToList();
        // The removal must cause one fault and no more, which also shows that the scratch copy is
        // otherwise complete.
        var fault = Assert.Single(faults);
        Assert.Equal(file, fault.file);
        Assert.Contains(expected, fault.message);
    }

    [Fact]
    public void A_sound_file_that_is_not_there_is_a_fault()
    {
        using var scratch = new ScratchFolder();
        string copy = CopyAudioData(scratch);
        // The data names sounds without their extension, so the .ogg file deleted here appears in
        // the fault as 'Sound/SFX/pickup_lugnut'.
        File.Delete(Path.Combine(copy, "Sound/SFX/pickup_lugnut.ogg"));
        var faults = AudioContentCheck.Run(copy).ToList();
        Assert.Contains(faults, f => f.file == "Sound/AudioEvents.json" && f.message.Contains("'SFX/PickupLugnut' plays 'Sound/SFX/pickup_lugnut'"));
    }

    /// <summary>The level table and the sound folder's data, with the SFX files, in a scratch content folder.</summary>
    private static string CopyAudioData(ScratchFolder scratch)
    {
        string copy = scratch.File("content");
        foreach (string dir in new[] { "LevelsCSV", "Sound/Banks", "Sound/SFX", "Sound/MX" })
        {
            Directory.CreateDirectory(Path.Combine(copy, dir));
            // Takes only the files directly in each folder, not those in subfolders.
            foreach (string f in Directory.EnumerateFiles(Path.Combine(Content, dir)))
                File.Copy(f, Path.Combine(copy, dir, Path.GetFileName(f)));
        }
        File.Copy(Path.Combine(Content, "Sound/AudioEvents.json"), Path.Combine(copy, "Sound/AudioEvents.json"));
        // The voice banks' files are many; the check only needs them to exist.
        foreach (string f in Directory.EnumerateFiles(Path.Combine(Content, "Sound/VO"), "*.ogg", SearchOption.AllDirectories))
        {
            // The path below the content folder is kept, because the voice files are told apart by
            // language folder and their directories must exist before the write.
            string target = Path.Combine(copy, Path.GetRelativePath(Content, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, []);
        }
        return copy;
    }
}
