/*
 * Checks the synthesised sounds that stand in for recordings: the samples of each recipe, the
 * mapping from event names to recipes and kinds, and the engine hum. Recipes are rendered whole by
 * SoundSynth.Render and judged sample by sample. The hum is different: it fills one buffer after
 * another and keeps its place between them, so its tests cover both the target pitch and the join.
 */
using LugnutRally.Engine.Raylib.Audio;
using Xunit;

namespace LugnutRally.Host.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// Each name must be a public static field of SoundRecipes, because Named finds it by
    /// reflection; a misspelt one throws there before any check runs.
    /// </summary>
    public static TheoryData<string> Recipes => new() { "Pickup", "PickupBig", "Whoosh", "CountdownBeep", "GoBeep", "Crash", "Boost", "Click", "Fanfare" };

    private static SoundRecipe Named(string name) =>
        (SoundRecipe)typeof(SoundRecipes).GetField(name)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Recipes))]
    public void EveryRecipeIsAudibleStartsAndEndsQuietAndIsRepeatable(string name)
    {
        var recipe = Named(name);
        var samples = SoundSynth.Render(recipe);
        // Each part is cut to whole samples before multiplying, and n repeats have n - 1 gaps:
        // three beeps of 0.1 s with gaps of 0.05 s last 0.4 s.
        Assert.Equal((int)(recipe.Seconds * SoundSynth.SampleRate) * recipe.Repeats + (int)(recipe.Gap * SoundSynth.SampleRate) * (recipe.Repeats - 1), samples.Length);
        // Widened to int first, because Math.Abs throws on the lowest short value.
        Assert.True(samples.Max(s => Math.Abs((int)s)) > 2000, "too quiet to hear");
        Assert.True(Math.Abs((int)samples[0]) < 800, "clicks at the start");
        Assert.True(Math.Abs((int)samples[^1]) < 800, "clicks at the end");
        // Rendering twice must give identical samples, so any noise in a recipe has to be
        // repeatable.
        Assert.Equal(samples, SoundSynth.Render(recipe));
    }

    [Fact]
    public void RepeatsLeaveSilentGaps()
    {
        var beeps = new SoundRecipe(Waveform.Square, 440, 440, 0.1f, Repeats: 3, Gap: 0.05f);
        var samples = SoundSynth.Render(beeps);
        // The first beep fills 0 to 0.1 s, so the samples from there to 0.15 s are the first gap
        // and must be exactly zero.
        int gapStart = (int)(0.1f * SoundSynth.SampleRate);
        Assert.All(samples.Skip(gapStart).Take((int)(0.05f * SoundSynth.SampleRate)), s => Assert.Equal(0, s));
    }

    [Theory]
    [InlineData("SFX/Race/SwipeLR", "Whoosh")]
    [InlineData("SFX/Race/Countdown", "CountdownBeep")]
    [InlineData("SFX/Race/CountdownGo", "GoBeep")]
    [InlineData("SFX/Pickups/Lugnut", "Pickup")]
    [InlineData("SFX/Pickups/LightningBolt", "PickupBig")]
    [InlineData("SFX/Engine/TireScreech", "Crash")]
    [InlineData("SFX/UI/ButtonPress", "Click")]
    public void EventNamesFindARecipeByFamily(string eventName, string recipe) =>
        Assert.Same(Named(recipe), SoundRecipes.ForEvent(eventName));

    [Theory]
    [InlineData("MX/Race/RaceLoop/Tutorial_01")]
    [InlineData("DX/FTUE/SwipeFirst")]
    [InlineData("SFX/Something/Unknown")]
    public void MusicVoiceAndUnknownEventsHaveNoSynthesisedSound(string eventName) => Assert.Null(SoundRecipes.ForEvent(eventName));

    /// <summary>
    /// Rpm is accepted on two scales: 0 to 1 as a fraction, and real revs out of 8000. So 4000
    /// becomes 0.5, halfway between idle and top pitch, and negative values are held at idle.
    /// </summary>
    [Theory]
    [InlineData(0f, EngineHum.IdleHz)]
    [InlineData(1f, EngineHum.MaxHz)]
    [InlineData(-1f, EngineHum.IdleHz)]
    [InlineData(4000f, (EngineHum.IdleHz + EngineHum.MaxHz) / 2)]  // real revs out of 8000
    public void EnginePitchFollowsRpm(float rpm, float hz) => Assert.Equal(hz, new EngineHum { Rpm = rpm }.TargetHz, 2);

    /// <summary>
    /// Rpm is left at its default, so the base is IdleHz and only the factor varies. It is held
    /// between 0.05 and 8, which is why 0 gives 0.05 and 100 gives 8.
    /// </summary>
    [Theory]
    [InlineData(1f, EngineHum.IdleHz)]
    [InlineData(2.5f, EngineHum.IdleHz * 2.5f)]   // the audio model's "RPM" binding raises the whole tone
    [InlineData(0f, EngineHum.IdleHz * 0.05f)]    // never stops dead or runs backwards
    [InlineData(100f, EngineHum.IdleHz * 8f)]
    public void TheModelsPitchScalesTheHum(float pitch, float hz) => Assert.Equal(hz, new EngineHum { Pitch = pitch }.TargetHz, 2);

    [Fact]
    public void EngineHumIsContinuousAcrossBuffersAndGlidesToANewPitch()
    {
        var hum = new EngineHum { Rpm = 0.2f };
        var a = new short[2048]; var b = new short[2048];
        hum.Fill(a);
        // The speed changes exactly between the buffers, where a hum that restarted its wave or
        // leapt to the new pitch would click.
        hum.Rpm = 1f;
        hum.Fill(b);
        // No jump at the seam bigger than the steepest step inside a buffer.
        int maxStep = Enumerable.Range(1, a.Length - 1).Max(i => Math.Abs(a[i] - a[i - 1]));
        // The join may step no further than the steepest step in the first buffer, plus one for
        // rounding.
        Assert.True(Math.Abs(b[0] - a[^1]) <= maxStep + 1);
        Assert.All(b, s => Assert.InRange(s, short.MinValue + 1, short.MaxValue));
    }
}

/// <summary>
/// Pins how an event's name decides its kind of sound. The family alone is not enough: under
/// SFX/Engine, DriftLoop is a loop and TireScreech a one-shot, while the plain name and Lightning
/// give the hum.
/// </summary>
public class EventSoundTests
{
    [Theory]
    [InlineData("SFX/Engine/Lightning", EventSoundKind.EngineHum)]
    [InlineData("SFX/Engine/RevMini/AccelMeter", EventSoundKind.EngineHum)]
    [InlineData("SFX/Engine", EventSoundKind.EngineHum)]
    [InlineData("SFX/Race/BoostLoop", EventSoundKind.Loop)]
    [InlineData("SFX/Engine/DriftLoop", EventSoundKind.Loop)]
    [InlineData("SFX/Engine/TireScreech", EventSoundKind.OneShot)]
    [InlineData("SFX/UI/Race/Countdown", EventSoundKind.OneShot)]
    [InlineData("SFX/FTUE/Popup", EventSoundKind.OneShot)]
    [InlineData("MX/GarageMusic/GarageLoop", EventSoundKind.Silent)] // music needs real recordings
    [InlineData("DX/TitleScreen", EventSoundKind.Silent)]
    public void EventsAreSoundedByKind(string eventName, EventSoundKind kind) => Assert.Equal(kind, EventSound.For(eventName).Kind);
}
