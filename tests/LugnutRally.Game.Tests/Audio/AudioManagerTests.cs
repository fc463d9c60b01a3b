/*
 * Drives the real AudioManager on a headless host and checks which events it posts, stops and
 * plays. AudioRig resets the static state, connects a recording output and log sink, and creates
 * the manager; a test then calls the manager and reads back the recorded calls, the mixer levels
 * or the log. The manager, mixer, settings and current level are reached through statics, so the
 * rig must be disposed before another is built, and the tests share the Serial collection.
 */
using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.Audio;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Tests.Progress;
using Xunit;

namespace LugnutRally.Game.Tests.Audio;

/// <summary>A fresh runtime with the game's templates, the real event data and one audio manager.</summary>
internal sealed class AudioRig : IDisposable
{
    public HeadlessHost Host { get; }
    public RecordingAudioOutput Output { get; } = new() { defaultDuration = 1f };
    public RecordingLogSink LogSink { get; } = new();
    public AudioManager Manager { get; }

    /// <summary>
    /// Pass false for freshSettings when the caller has already chosen a settings file that the
    /// manager should read. The language function is read by the manager when it loads a voice
    /// bank, so a test can change the answer later.
    /// </summary>
    public AudioRig(bool freshSettings = true, Func<int?>? language = null)
    {
        Tests.RaceHarness.ResetStatics();
        AudioManager.ResetForTests();
        if (freshSettings) SettingsStore.Reset();
        // Set after ResetForTests, so the reset cannot undo it, and before Create, so the first
        // voice bank is already in the wanted language.
        if (language != null) AudioManager.CurrentLanguage = language;
        Host = new HeadlessHost();
        Host.Runtime.GetSystem<AudioEngine>().Output = Output;
        GameScenes.RegisterAll(Host.Runtime.Scenes);
        // The sink goes in before the manager is created, so that anything logged during its start
        // is recorded too.
        Log.AddSink(LogSink);
        Manager = AudioManager.Create();
        Host.RegisterScene("Empty", _ => { });
        Host.LoadScene("Empty");
        Host.Step();
    }

    public int Posts(string name) => Output.PostCount(name);
    public int Stops(string name) => Output.Calls.Count(c => c.kind == AudioCallKind.Stop && c.eventName == name);
    /// <summary>
    /// A parameter the mixer does not know gives NaN, which equals none of the expected levels, so
    /// a misspelt name fails the test instead of passing as 0.
    /// </summary>
    public float Db(string parameter) => AudioEvents.Mixer.GetFloat(parameter, out float v) ? v : float.NaN;

    public void Dispose()
    {
        Log.RemoveSink(LogSink);
        AudioManager.ResetForTests();
        // Clears the statics on the way out as well, since later tests in the run do not all build
        // a rig.
        Tests.RaceHarness.ResetStatics();
    }
}

[Collection("Serial")]
public sealed class AudioManagerTests
{
    [Fact]
    public void Music_already_playing_is_neither_stopped_nor_restarted()
    {
        using var rig = new AudioRig();
        var m = rig.Manager;
        m.NewMusicEvent = "MX/GarageMusic/GarageLoop";
        // PlayMusic plays whatever NewMusicEvent holds. It is called twice in one frame and once
        // after a step, and must still post only once.
        m.PlayMusic();
        m.PlayMusic();
        rig.Host.Step();
        m.PlayMusic();
        Assert.Equal(1, rig.Posts("MX/GarageMusic/GarageLoop"));
        Assert.Equal(0, rig.Stops("MX/GarageMusic/GarageLoop"));
        Assert.True(AudioEvents.IsActive("MX/GarageMusic/GarageLoop", m.gameObject));
    }

    [Fact]
    public void The_garage_music_keeps_the_title_music_running()
    {
        using var rig = new AudioRig();
        var m = rig.Manager;
        m.NewMusicEvent = AudioManager.TitleMusic;
        m.PlayMusic();
        // A request for the garage music while the title music plays is dropped: nothing is posted
        // or stopped, and currentMusicEvent still names the title track.
        m.NewMusicEvent = AudioManager.GarageMusic;
        m.PlayMusic();
        Assert.Equal(AudioManager.TitleMusic, m.currentMusicEvent);
        Assert.Equal(0, rig.Posts(AudioManager.GarageMusic));
        Assert.Equal(0, rig.Stops(AudioManager.TitleMusic));
    }

    [Fact]
    public void New_music_stops_the_old_track_first()
    {
        using var rig = new AudioRig();
        var m = rig.Manager;
        m.NewMusicEvent = "MX/Race/PreRaceRoll/Game_Endless";
        m.PlayMusic();
        m.NewMusicEvent = "MX/GarageMusic/GarageLoop";
        m.PlayMusic();
        // No frame has run since the switch, so the old track must already be inactive when
        // PlayMusic returns.
        Assert.False(AudioEvents.IsActive("MX/Race/PreRaceRoll/Game_Endless"));
        Assert.True(AudioEvents.IsActive("MX/GarageMusic/GarageLoop"));
    }

    /// <summary>
    /// Tutorial_01 and Tutorial_02 are swapped for Game_Endless and whatever follows is kept:
    /// "Tutorial_013" is Tutorial_01 with the variant 3, so it becomes "Game_Endless3". Names
    /// ending in /Lose and other worlds come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("MX/Race/PreRaceRoll/Tutorial_02", "MX/Race/PreRaceRoll/Game_Endless")]
    [InlineData("MX/Race/RaceLoop/Tutorial_01", "MX/Race/RaceLoop/Game_Endless")]
    [InlineData("MX/Race/RaceEnd/Tutorial_02", "MX/Race/RaceEnd/Game_Endless")]
    [InlineData("MX/Race/RaceEnd/Tutorial_013", "MX/Race/RaceEnd/Game_Endless3")]
    [InlineData("MX/Race/RaceEnd/Tutorial_01/Lose", "MX/Race/RaceEnd/Tutorial_01/Lose")]
    [InlineData("MX/Race/RaceLoop/Kestrel_Gulch", "MX/Race/RaceLoop/Kestrel_Gulch")]
    public void Tutorial_music_plays_the_endless_levels_except_the_lose_variants(string requested, string played) =>
        Assert.Equal(played, AudioManager.RedirectMusic(requested));

    [Fact]
    public void A_new_voice_line_cuts_the_previous_one_and_a_line_already_playing_is_not_restarted()
    {
        using var rig = new AudioRig();
        var m = rig.Manager;
        m.PlayVO("DX/Race/Negative");
        // The repeat is ignored because the line is still playing. A different line stops it first
        // and then plays.
        m.PlayVO("DX/Race/Negative");
        Assert.Equal(1, rig.Posts("DX/Race/Negative"));
        m.PlayVO("DX/Race/WinRace");
        Assert.Equal(1, rig.Stops("DX/Race/Negative"));
        Assert.False(AudioEvents.IsActive("DX/Race/Negative"));
        Assert.True(AudioEvents.IsActive("DX/Race/WinRace"));
        // Exactly one of the manager's voice lines sounds at any time.
        Assert.Single(rig.Output.PlayingSounds, s => s.request.eventName.StartsWith("DX/", StringComparison.Ordinal));
    }

    [Fact]
    public void The_boost_selection_line_plays_once_until_the_music_changes()
    {
        using var rig = new AudioRig();
        var m = rig.Manager;
        m.SelectBoostVO();
        // Sounds last 1 second by default in the rig, so the line is long over after 5. The second
        // call stays silent because the manager remembers having played it, and a change of music
        // clears that memory.
        rig.Host.RunSeconds(5f);
        m.SelectBoostVO();
        Assert.Equal(1, rig.Posts("DX/CarBoostSelect/SelectsBoost"));
        m.NewMusicEvent = "MX/GarageMusic/GarageLoop";
        m.PlayMusic();
        m.SelectBoostVO();
        Assert.Equal(2, rig.Posts("DX/CarBoostSelect/SelectsBoost"));
    }

    [Fact]
    public void Unmuting_effects_leaves_them_five_decibels_under_full_and_voices_at_full()
    {
        using var rig = new AudioRig();
        var m = rig.Manager;
        // MuteSFX is a toggle that moves two mixer levels together. Muting sends both to -80, but
        // unmuting brings effects back to -5 and voices to 0. MuteMusic toggles its own level
        // between -80 and 0.
        m.MuteSFX();
        Assert.Equal((-80f, -80f), (rig.Db("SFXVol"), rig.Db("DXVol")));
        Assert.True(m.SFXMuted());
        m.MuteSFX();
        Assert.Equal((-5f, 0f), (rig.Db("SFXVol"), rig.Db("DXVol")));
        m.MuteMusic();
        Assert.Equal(-80f, rig.Db("MXVol"));
        m.MuteMusic();
        Assert.Equal(0f, rig.Db("MXVol"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Mute_settings_come_back_after_a_restart(bool music, bool effects)
    {
        using var scratch = new ScratchFolder();
        string file = scratch.File("settings.db");
        // Two rigs, one after the other over the same file, stand for two runs of the game. The
        // rig is declared inside the settings scope, so it is disposed before the file is let go.
        using (SettingsStore.UseDefaultFile(file))
        using (var rig = new AudioRig(freshSettings: false))
        {
            if (music) rig.Manager.MuteMusic();
            if (effects) rig.Manager.MuteSFX();
        }
        using (SettingsStore.UseDefaultFile(file))
        using (var rig = new AudioRig(freshSettings: false))
        {
            Assert.Equal((music, effects), (rig.Manager.MusicMuted(), rig.Manager.SFXMuted()));
            // The saved mute must reach the mixer too, not only the flags. What was not muted
            // starts at its normal level, which is -5 for effects.
            Assert.Equal(music ? -80f : 0f, rig.Db("MXVol"));
            Assert.Equal(effects ? -80f : -5f, rig.Db("SFXVol"));
            Assert.Equal(effects ? -80f : 0f, rig.Db("DXVol"));
        }
        SettingsStore.Reset();
    }

    /// <summary>
    /// Languages 2 and 3 share the Chinese bank, and a number without a bank of its own, such as
    /// 99, falls back to English.
    /// </summary>
    [Theory]
    [InlineData(0, "DX/Race/WinRace", "Sound/VO/English/Race_WinRace")]
    [InlineData(2, "DX/Race/WinRace", "Sound/VO/Chinese/Race_WinRace")]
    [InlineData(3, "DX/Race/WinRace", "Sound/VO/Chinese/Race_WinRace")]
    [InlineData(5, "DX/Garage/Greeting/Character_Zinnia", "Sound/VO/German/Garage_Greeting_Character_Zinnia")]
    [InlineData(99, "DX/Race/WinRace", "Sound/VO/English/Race_WinRace")]
    public void The_voice_bank_follows_the_language(int language, string line, string sound)
    {
        using var rig = new AudioRig(language: () => language);
        rig.Manager.PlayVO(line);
        Assert.Equal(sound, rig.Output.Sounds.Last().request.sound);
    }

    [Fact]
    public void Reloading_the_voice_bank_swaps_the_old_language_out()
    {
        int language = 0;
        using var rig = new AudioRig(language: () => language);
        // The lambda reads the variable each time it is called, so the manager sees 9 from here
        // on, but the English bank stays until Reload runs.
        language = 9;
        // The language panel reloads through the hook after every change.
        Assert.Same(rig.Manager, LugnutRally.Game.Localisation.VoiceBankHook.Loader);
        LugnutRally.Game.Localisation.VoiceBankHook.Reload();
        rig.Manager.PlayVO("DX/Race/LoseRace");
        Assert.Equal("Sound/VO/Russian/Race_LoseRace", rig.Output.Sounds.Last().request.sound);
        // Exactly one child of the manager holds a SoundBank, so the old bank was removed and not
        // left beside the new one.
        Assert.Single(Enumerable.Range(0, rig.Manager.transform.childCount), i => rig.Manager.transform.GetChild(i).gameObject.GetComponent<SoundBank>() != null);
    }

    [Fact]
    public void A_missing_car_or_level_bank_is_logged_and_its_sounds_stay_silent()
    {
        using var rig = new AudioRig();
        Global.CurrentLevelInfo.enviromentName = "Nowhere";
        Global.CurrentCarObject = GameObject.CreateTemplate("Character_Nobody");
        rig.Manager.LevelAudioComponent();
        rig.Manager.CarAudioComponent();
        Assert.True(rig.LogSink.Contains("No sound file for Sound/Audio_Prefabs/Audio_Nowhere", LogLevel.Error));
        Assert.True(rig.LogSink.Contains("No sound file for Sound/Audio_Prefabs/Audio_Character_Nobody", LogLevel.Error));
        rig.Manager.NewMusicEvent = "MX/Race/RaceLoop/Nowhere";
        rig.Manager.PlayMusic();
        rig.Manager.PlaySfx("SFX/Anims/Character_Nobody/Land");
        // The names are posted although their banks never loaded. The output must have received no
        // sound at all, from music or effects.
        Assert.Empty(rig.Output.Sounds);
    }

    [Theory]
    [InlineData("Kestrel_Gulch", "Character_HarlanFalcon", "MX/Race/RaceLoop/Kestrel_Gulch", "Sound/MX/kestrel_loop")]
    [InlineData("Cinder_Boss", "Character_Odette", "MX/Race/RaceEnd/Cinder_Boss3", "Sound/MX/cinder_win3")]
    [InlineData("Varnby_Boss", "Character_Comet", "MX/Race/PreRaceRoll/Varnby_Boss", "Sound/MX/varnby_roll")]
    public void A_race_loads_its_world_and_car_banks_and_they_go_with_the_scene(string environment, string car, string music, string sound)
    {
        using var rig = new AudioRig();
        Global.CurrentLevelInfo.enviromentName = environment;
        Global.CurrentCarObject = GameObject.CreateTemplate(car);
        rig.Manager.LevelAudioComponent();
        rig.Manager.CarAudioComponent();
        rig.Manager.NewMusicEvent = music;
        rig.Manager.PlayMusic();
        rig.Manager.PlaySfx(CarAnimAudio.EventFor(car, "/WinSpin"));
        // Sounds are recorded in the order they were played, so the music is first and the car's
        // animation sound second.
        Assert.Equal(sound, rig.Output.Sounds[0].request.sound);
        Assert.Equal("Sound/SFX/anim_winspin", rig.Output.Sounds[1].request.sound);
        // The level and car banks belong to the scene, so loading another one unloads them. The
        // music stops with its bank, and the car's event can no longer be found.
        rig.Host.LoadScene("Empty");
        rig.Host.Step();
        Assert.False(AudioEvents.IsActive(music));
        Assert.Null(AudioEvents.Find(CarAnimAudio.EventFor(car, "/WinSpin")));
        // The voice bank is the manager's and stays.
        Assert.NotNull(AudioEvents.Find("DX/Race/WinRace"));
    }

    [Fact]
    public void A_second_manager_destroys_itself()
    {
        using var rig = new AudioRig();
        var second = AudioManager.Create();
        // Destroyed objects may linger until the frame ends, so a step runs before the managers
        // are counted. Create itself already returns the first one.
        rig.Host.Step();
        Assert.Same(rig.Manager, second);
        Assert.Single(EngineObject.FindObjectsOfType<AudioManager>());
    }

    [Fact]
    public void The_first_drift_prompt_line_plays_once_and_not_over_the_drift_zone_line()
    {
        using var rig = new AudioRig();
        rig.Manager.PlayVO("DX/FTUE/Race2/DriftZone");
        rig.Manager.PlayFTUEVO();
        Assert.Equal(0, rig.Posts("DX/FTUE/Race2/SuccessfulDrift"));
        rig.Host.RunSeconds(10f);
        // The first call was held back by the drift zone line but still counted. After 10 seconds
        // that line is over, yet this is the second call and the prompt belongs to the first, so
        // nothing is posted and ftueCount reaches 2.
        rig.Manager.PlayFTUEVO();
        Assert.Equal(0, rig.Posts("DX/FTUE/Race2/SuccessfulDrift"));
        Assert.Equal(2, rig.Manager.ftueCount);
    }
}
