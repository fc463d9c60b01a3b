/*
 * Tests audio events, parameters and the mixer without a sound device. Host makes a HeadlessHost
 * with frames of 0.1 s and loads the JSON in Data into the static AudioEvents; the tests then post
 * events, step the host and read the outcome from AudioEvents or from the recorder at host.Audio.
 * Post returns an id that the recorder uses to find the sound again, with 0 for an unknown event.
 * Durations, pitch and volume changes are looked at after stepping, while posts and stops show at
 * once.
 */
using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using Xunit;

namespace LugnutRally.Engine.Tests.Audio;

/// <summary>
/// AudioEvents and the log sinks are static, so these tests must not run beside others that use
/// them.
/// </summary>
[Collection("Serial")]
public class AudioTests
{
    /// <summary>
    /// The numbers here are the base of the assertions: a pickup lasts 0.5 s, which is five frames,
    /// the loops run until stopped, and RPM from 500 to 8500 maps to pitch 0.5 to 2.5. The names
    /// must match those the tests post.
    /// </summary>
    private const string Data = """
    {
      "buses": [ { "name": "Master", "volume": "MasterVol" },
                 { "name": "SFX", "volume": "SFXVol" },
                 { "name": "MX", "volume": "MXVol" } ],
      "snapshots": [ { "name": "Master", "values": { "SFXVol": 0, "MXVol": 0 } },
                     { "name": "FTUE", "values": { "SFXVol": -20, "MXVol": -10 } } ],
      "events": [
        { "name": "SFX/Engine/Lightning", "sound": "Sound/engine.wav", "loop": true, "bus": "SFX",
          "parameters": [ { "name": "RPM", "target": "pitch", "in": [500, 8500], "out": [0.5, 2.5] } ] },
        { "name": "SFX/PickupLugnut", "sound": "Sound/lugnut.wav", "bus": "SFX", "duration": 0.5 },
        { "name": "MX/GarageMusic/GarageLoop", "sound": "Sound/garage.ogg", "loop": true, "bus": "MX" },
        { "name": "SFX/Engine/Stop", "action": "stop", "targets": [ "SFX/Engine/Lightning" ] }
      ]
    }
    """;

    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        AudioEvents.Load(AudioEventTable.FromJson(Data));
        return host;
    }

    [Fact]
    public void Posts_are_recorded_and_one_shots_end_after_their_duration()
    {
        var host = Host();
        var car = new GameObject("Character_Comet");
        uint id = AudioEvents.Post("SFX/PickupLugnut", car);
        Assert.NotEqual(0u, id);
        Assert.True(host.Audio.WasPosted("SFX/PickupLugnut"));
        Assert.Equal("Character_Comet", host.Audio.Calls[^1].gameObjectName);
        Assert.True(AudioEvents.IsActive("SFX/PickupLugnut"));
        Assert.True(AudioEvents.IsActive(car));
        // Six frames are 0.6 s, just past the pickup's 0.5 s.
        host.Run(6);
        Assert.False(AudioEvents.IsActive("SFX/PickupLugnut"));
    }

    /// <summary>
    /// With keepRecords off the recorder may drop what has ended. Fifty pickups are posted one
    /// frame apart, so several overlap, and the last six frames let the final ones run out.
    /// </summary>
    [Fact]
    public void A_recorder_without_records_forgets_finished_one_shots_but_keeps_loops()
    {
        var host = Host();
        host.Audio.keepRecords = false;
        var car = new GameObject("Character_Comet");
        AudioEvents.Post("SFX/Engine/Lightning", car);
        for (int i = 0; i < 50; i++)
        {
            AudioEvents.Post("SFX/PickupLugnut", car);
            host.Step();
        }
        host.Run(6);
        // Only the engine loop is still tracked; fifty finished pickups are not walked every frame.
        Assert.Equal(1, host.Audio.TrackedCount);
        Assert.True(AudioEvents.IsActive("SFX/Engine/Lightning"));
        Assert.False(AudioEvents.IsActive("SFX/PickupLugnut"));
    }

    [Fact]
    public void Forgetting_the_parameters_of_destroyed_objects_allocates_nothing()
    {
        var host = Host();
        host.Audio.keepRecords = false;
        var cars = new GameObject[3];
        for (int i = 0; i < cars.Length; i++)
        {
            cars[i] = new GameObject("Car" + i);
            AudioEvents.SetParameter("RPM", 1000f, cars[i]);
        }
        // A warm-up long enough to include one sweep, so that its first-run costs fall before the
        // measurement.
        host.Run(301);
        foreach (var c in cars) EngineObject.Destroy(c);
        // Lets the destruction take effect before counting begins; the 300 measured frames then
        // contain the sweep that drops these objects' parameters.
        host.Step();
        // The sweep runs every 300 frames; the frames between allocate nothing anyway.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A new object with an old name must be able to store and read its own value after the
        // sweep.
        var again = new GameObject("Car0");
        AudioEvents.SetParameter("RPM", 2000f, again);
        Assert.Equal(2000f, AudioEvents.GetParameter("RPM", again));
    }

    [Fact]
    public void A_recorder_without_records_plays_one_shot_after_one_shot_without_allocating_and_tells_each_apart()
    {
        var host = Host();
        host.Audio.keepRecords = false;
        var car = new GameObject("Character_Comet");
        // The first twenty rounds let the recorder build up whatever it reuses. Each waits 90
        // frames, 9 s, so the pickup is long over and its record is free before the next post. The
        // same rounds are then measured and must allocate nothing.
        for (int i = 0; i < 20; i++)
        {
            AudioEvents.Post("SFX/PickupLugnut", car);
            host.Run(90);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            AudioEvents.Post("SFX/PickupLugnut", car);
            host.Run(90);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A record used again is a fresh one: playing, unpaused, at the new sound's volume.
        uint stopped = AudioEvents.Post("SFX/PickupLugnut", car);
        AudioEvents.Stop(stopped);
        uint id = AudioEvents.Post("SFX/PickupLugnut", car);
        var sound = host.Audio.SoundOf(id)!;
        Assert.True(sound.playing);
        Assert.False(sound.stoppedByGame);
        // The old id must not answer for the new sound, even if both used the same record one
        // after the other.
        Assert.False(host.Audio.IsPlaying(stopped));
        Assert.True(host.Audio.IsPlaying(id));
    }

    /// <summary>
    /// A stop event posted on an object silences only that object's sounds, Stop with a name
    /// silences the event everywhere, and Stop with an id ends one single sound.
    /// </summary>
    [Fact]
    public void Stop_actions_by_name_by_event_and_by_id_are_scoped_to_the_object()
    {
        var host = Host();
        var a = new GameObject("A");
        var b = new GameObject("B");
        AudioEvents.Post("SFX/Engine/Lightning", a);
        AudioEvents.Post("SFX/Engine/Lightning", b);
        AudioEvents.Post("SFX/Engine/Stop", a);
        Assert.False(AudioEvents.IsActive("SFX/Engine/Lightning", a));
        Assert.True(AudioEvents.IsActive("SFX/Engine/Lightning", b));
        AudioEvents.Stop("SFX/Engine/Lightning");
        Assert.False(AudioEvents.IsActive("SFX/Engine/Lightning"));
        uint music = AudioEvents.Post("MX/GarageMusic/GarageLoop");
        host.Run(50);
        Assert.True(AudioEvents.IsActive("MX/GarageMusic/GarageLoop")); // loops until stopped
        AudioEvents.Stop(music);
        Assert.False(host.Audio.IsPlaying(music));
        // A destroyed object's sounds stop.
        AudioEvents.Post("SFX/Engine/Lightning", b);
        EngineObject.Destroy(b);
        // The sound may take up to two frames to end after Destroy, so the test does not ask for
        // silence after the first.
        host.Step();
        host.Step();
        Assert.False(AudioEvents.IsActive("SFX/Engine/Lightning"));
    }

    /// <summary>
    /// An unknown event is no exception: Post returns 0, both calls are recorded with known set to
    /// false, and only the first one logs.
    /// </summary>
    [Fact]
    public void Unknown_event_logs_once_and_is_still_recorded()
    {
        var log = new RecordingLogSink();
        Log.SetSinks(log);
        try
        {
            var host = Host();
            Assert.Equal(0u, AudioEvents.Post("startRaceTest"));
            AudioEvents.Post("startRaceTest");
            Assert.Equal(2, host.Audio.PostCount("startRaceTest"));
            Assert.False(host.Audio.Calls[0].known);
            Assert.Equal(1, log.Entries.Count(e => e.Message.Contains("startRaceTest")));
        }
        finally { Log.SetSinks(new ConsoleLogSink()); }
    }

    /// <summary>
    /// Pitch follows the RPM range in a straight line: 4500 is half of the way from 500 to 8500, so
    /// the pitch is half of the way from 0.5 to 2.5, which is 1.5. Values beyond the range are
    /// clamped, so 20000 gives 2.5.
    /// </summary>
    [Theory]
    [InlineData(500f, 0.5f)]
    [InlineData(4500f, 1.5f)]
    [InlineData(20000f, 2.5f)]
    public void Rpm_parameter_on_the_object_sets_pitch(float rpm, float pitch)
    {
        var host = Host();
        var car = new GameObject("Car");
        uint id = AudioEvents.Post("SFX/Engine/Lightning", car);
        AudioEvents.SetParameter("RPM", rpm, car);
        AudioEvents.SetParameter("RPM", 8500f); // a global value does not override the object's own
        host.Step();
        Assert.Equal(pitch, host.Audio.SoundOf(id)!.pitch, 3);
    }

    [Fact]
    public void Mixer_volumes_in_decibels_and_snapshot_blends()
    {
        var host = Host();
        uint fx = AudioEvents.Post("SFX/Engine/Lightning");
        uint mx = AudioEvents.Post("MX/GarageMusic/GarageLoop");
        AudioEvents.Mixer.SetFloat("MXVol", -80f);
        host.Step();
        // Exactly zero, although -80 dB worked out as a factor would be 0.0001: at this level the
        // sound is fully silent.
        Assert.Equal(0f, host.Audio.SoundOf(mx)!.volume);
        AudioEvents.Mixer.SetFloat("SFXVol", -6f);
        host.Step();
        // Decibels become a factor as 10^(dB / 20), so -6 gives about 0.501.
        Assert.Equal(0.501f, host.Audio.SoundOf(fx)!.volume, 2);

        // Snapshots move only what the game has not set; ClearFloat hands a value back.
        AudioEvents.Mixer.ClearFloat("SFXVol");
        AudioEvents.Mixer.FindSnapshot("FTUE")!.TransitionTo(2f);
        host.Run(10); // 1 s of 2
        Assert.True(AudioEvents.Mixer.GetFloat("SFXVol", out float half));
        Assert.Equal(-13f, half, 1); // from the -6 the game left behind
        // Brings the blend to 2.5 s, past its 2 s, so it must have stopped at the snapshot's
        // value.
        host.Run(15);
        AudioEvents.Mixer.GetFloat("SFXVol", out float done);
        Assert.Equal(-20f, done, 3);
        AudioEvents.Mixer.GetFloat("MXVol", out float music);
        // The snapshot asks for -10, but the game set this value itself and has not cleared it, so
        // it stays.
        Assert.Equal(-80f, music);
        Assert.Equal(AudioMixer.DbToLinear(-20f), host.Audio.SoundOf(fx)!.volume, 4);
    }

    [Fact]
    public void Pause_all_holds_sounds_and_resume_lets_them_finish()
    {
        var host = Host();
        AudioEvents.Post("SFX/PickupLugnut");
        AudioEvents.PauseAll();
        // Two seconds is four times the pickup's length, so it survives only if paused time does
        // not count. After the resume it needs its 0.5 s as usual.
        host.Run(20);
        Assert.True(AudioEvents.IsActive("SFX/PickupLugnut"));
        AudioEvents.ResumeAll();
        host.Run(6);
        Assert.False(AudioEvents.IsActive("SFX/PickupLugnut"));
    }

    [Theory]
    [InlineData("""{ "events": [ { "sound": "a.wav" } ] }""", "has no name")]
    [InlineData("""{ "events": [ { "name": "X", "action": "explode" } ] }""", "unknown action")]
    [InlineData("""{ "events": [ { "name": "X", "sound": "a.wav", "bus": "Nope" } ] }""", "unknown bus")]
    [InlineData("""{ "events": [ { "name": "S", "action": "stop", "targets": [ "Missing" ] } ] }""", "unknown event 'Missing'")]
    [InlineData("""{ "events": [ { "name": "X", "sound": "a", "parameters": [ { "name": "RPM", "in": [1] , "out": [1, 2] } ] } ] }""", "two numbers")]
    [InlineData("""{ "events": [ """, "not valid JSON")]
    [InlineData("""{ "events": [ { "name": "\ud800", "sound": "a.wav" } ] }""", "malformed text")]
    [InlineData("""{ "snapshots": [ { "name": "Pause", "values": { "\udc00": 1 } } ] }""", "malformed text")]
    [InlineData("""{ "events": [ { "name": "X", "sound": "a", "parameters": [ { "name": "RPM", "in": [0, 1e999], "out": [1, 2] } ] } ] }""", "two numbers")]
    public void Faulty_event_data_is_reported(string json, string problem)
    {
        // Without sinks the expected complaints do not clutter the test output.
        Log.SetSinks();
        try
        {
            var table = AudioEventTable.FromJson(json, "test.json");
            // The message must begin with the source name given to FromJson, so that a reader
            // knows which data to correct.
            Assert.Contains(table.Problems, p => p.Contains(problem) && p.StartsWith("test.json", StringComparison.Ordinal));
        }
        finally { Log.SetSinks(new ConsoleLogSink()); }
    }

    /// <summary>
    /// Unlike the parameter range above, an unusable volume does not cost the event: it can still
    /// be found, with volume 1.
    /// </summary>
    [Fact]
    public void A_volume_too_large_for_a_number_falls_back_to_full_volume()
    {
        var table = AudioEventTable.FromJson("""{ "events": [ { "name": "X", "sound": "a.wav", "volume": 1e999 } ] }""");
        Assert.Equal(1f, table.Find("X")!.volume);
    }
}
