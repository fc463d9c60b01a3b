/*
 * Runs the engine's audio model over a silent output and checks when sounds start, hold and end,
 * and which file or recipe a request resolves to. The Host helper wires a fresh headless host to
 * an EngineAudioOutput, loads a small event table and opens an empty scene; tests then post events
 * and advance the host's time. The content folder is a temporary one that starts empty, so sounds
 * are synthesised unless a test writes a file there.
 */
using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Raylib.Audio;
using Xunit;

namespace LugnutRally.Host.Tests.Audio;

/// <summary>The engine's audio model on a machine without a sound device: silent, but the game sees the same sounds come and go.</summary>
[Collection("Serial")] // the engine runtime is static
public class EngineAudioOutputTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder, which Dispose
    /// deletes.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("lugnut-audio-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static AudioEngine Engine => Runtime.Current.GetSystem<AudioEngine>();

    /// <summary>
    /// The output is attached before any event is posted, so the engine never plays through another
    /// one in these tests.
    /// </summary>
    private (HeadlessHost Host, EngineAudioOutput Output) Host()
    {
        var host = new HeadlessHost();
        var output = new EngineAudioOutput(AudioOutput.Silent()) { ContentFolder = () => folder };
        host.Runtime.GetSystem<AudioEngine>().Output = output;
        AudioEvents.Load(new AudioEventTable()
            .AddBus("SFX", "SFXVol")
            .Add(new AudioEventDef { name = "SFX/Engine", loop = true, bus = "SFX" })
            .Add(new AudioEventDef { name = "SFX/Pickups/Lugnut", bus = "SFX" })
            .Add(new AudioEventDef { name = "SFX/Race/Stinger", sound = "Sound/stinger", duration = 2f })
            .Add(new AudioEventDef { name = "MX/Race/Theme" }));
        host.RegisterScene("s", _ => { });
        host.LoadScene("s");
        return (host, output);
    }

    [Fact]
    public void AOneShotLastsItsSynthesisedLengthThenEnds()
    {
        var (host, _) = Host();
        var car = new GameObject("Car");
        AudioEvents.Post("SFX/Pickups/Lugnut", car);
        host.RunSeconds(SoundRecipes.Pickup.TotalSeconds * 0.5f);
        Assert.True(AudioEvents.IsActive("SFX/Pickups/Lugnut", car));
        // Together with the first half this makes 1.1 times the recipe's length plus 0.05 s, just
        // past its end.
        host.RunSeconds(SoundRecipes.Pickup.TotalSeconds * 0.6f + 0.05f);
        Assert.False(AudioEvents.IsActive("SFX/Pickups/Lugnut", car));
    }

    [Fact]
    public void HumsAndLoopsLastUntilStoppedAndEventsWithNothingToPlayEndAtOnce()
    {
        var (host, output) = Host();
        var car = new GameObject("Car");
        uint hum = AudioEvents.Post("SFX/Engine", car);
        // No file exists for this event and music has no synthesised recipe, so it ends at once
        // while the looping hum plays on.
        uint music = AudioEvents.Post("MX/Race/Theme");
        host.RunSeconds(3f);
        Assert.True(Engine.IsPlaying(hum));
        Assert.False(Engine.IsPlaying(music));
        AudioEvents.Stop("SFX/Engine", car);
        // The stop is checked one step later, when the output must have released the voice as well
        // as stopped reporting it.
        host.Step();
        Assert.False(output.IsPlaying(hum));
        Assert.Equal(0, output.VoiceCount);
    }

    [Fact]
    public void PausedSoundsHoldTheirPlaceAndTheGivenDurationCounts()
    {
        var (host, _) = Host();
        uint stinger = AudioEvents.Post("SFX/Race/Stinger");
        host.RunSeconds(1f);
        AudioEvents.PauseAll();
        // The stinger lasts 2 s. One second has played, these five paused seconds must not count,
        // and the 1.2 s after resuming bring it to 2.2 s.
        host.RunSeconds(5f);
        AudioEvents.ResumeAll();
        Assert.True(Engine.IsPlaying(stinger));
        host.RunSeconds(1.2f);
        Assert.False(Engine.IsPlaying(stinger));
    }

    [Fact]
    public void ASoundFileInTheContentFolderIsPreferredAndUnsafeNamesNeverReachTheDisk()
    {
        var (_, output) = Host();
        Directory.CreateDirectory(Path.Combine(folder, "Sound"));
        // A single byte is enough, because the test checks only the path Resolve returns and never
        // decodes the file.
        File.WriteAllBytes(Path.Combine(folder, "Sound", "stinger.ogg"), [0]);
        // This file really exists beside the content folder, so a null result below shows that the
        // name was refused and not that the file was missing.
        File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(folder)!, "outside.wav"), [0]);
        try
        {
            var request = new SoundRequest(1, "SFX/Race/Stinger", "Sound/stinger", 1, 1, false, 0, "Master");
            Assert.Equal(Path.Combine(folder, "Sound", "stinger.ogg"), output.Resolve(request).File);
            // Only the sound name changes; the event name stays and still leads to the Fanfare
            // recipe.
            var escape = request with { sound = "../outside.wav" };
            Assert.Null(output.Resolve(escape).File);
            Assert.Same(SoundRecipes.Fanfare, output.Resolve(escape).Synth.Recipe); // it falls back to its stand-in
        }
        finally { File.Delete(Path.Combine(Path.GetDirectoryName(folder)!, "outside.wav")); }
    }
}
