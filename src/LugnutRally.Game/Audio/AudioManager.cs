using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.ContentDelivery;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Progress;

namespace LugnutRally.Game.Audio;

/// <summary>
/// The game's one front end to the audio middleware, kept across scenes: music that never restarts a
/// track already playing, one voice line at a time, the voice bank of the current language, the car's and
/// level's sound banks, the mute settings and the mixer's snapshots.
/// </summary>
public sealed class AudioManager : Behaviour, IVoiceBankLoader
{
    public const string MusicVolume = "MXVol", EffectsVolume = "SFXVol", VoiceVolume = "DXVol";
    public const float MutedDb = -80f, FullDb = 0f, EffectsDb = -5f;
    public const string TitleMusic = "MX/GarageMusic/TitleIntroLoop", GarageMusic = "MX/GarageMusic/GarageLoop";
    public const string CarBundle = "audioother";

    private static AudioManager? _instance;
    public static AudioManager? Instance => _instance != null && IsAlive(_instance) ? _instance : null;

    /// <summary>The current language's index (English 0 … Spanish 10), or null without a language manager.</summary>
    public static Func<int?> CurrentLanguage = LanguageOfLocManager;

    private static int? LanguageOfLocManager() => LocManager.Instance is { } loc ? (int)loc.CurrentLanguage : null;

    public string? NewMusicEvent;
    public string? currentMusicEvent;
    public GameObject? CometComponent, HarlanComponent, ZinniaComponent;
    public GameObject? PickupComponent;
    public int scaleCount;
    public float resetTime;
    public AudioMixerSnapshot? FTUESnapshots;
    public float FTUETransitionTime = 2f;
    public int ftueCount;
    public AudioMixerSnapshot? MasterSnapshots;
    public float MasterSnapshotTransitionTime = 2f;
    public AudioMixerSnapshot? EORSnapshots;
    public float EORTransitionTime = 1f;
    public string? newVOEvent, currentVOEvent;
    public AudioMixer? masterMixer;
    public GameObject? voObject;
    public int boost;
    public int muteMusicCount;
    public int sfxDXCount;

    /// <summary>Snapshot names in the event data, for the three snapshot fields when the scene sets none.</summary>
    public string ftueSnapshotName = "FTUE", masterSnapshotName = "Master", eorSnapshotName = "EOR";

    /// <summary>The car and level banks of the current race scene (they go with it).</summary>
    public GameObject? carBank, levelBank;

    /// <summary>Makes the manager on a new object (a second copy destroys itself).</summary>
    public static AudioManager Create()
    {
        var go = new GameObject("AudioManager");
        var manager = go.AddComponent<AudioManager>();
        return Instance ?? manager;
    }

    public static void ResetForTests()
    {
        _instance = null;
        CurrentLanguage = LanguageOfLocManager;
    }

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        // Kept from creation on: the first scene may load before this object's first frame.
        DontDestroyOnLoad(gameObject);
        LoadEventData();
        // Every language change, stepping through the list included, reloads the voices.
        VoiceBankHook.Loader = this;
    }

    /// <summary>The middleware's event data: every effect, the menu music, the buses and the snapshots.</summary>
    public const string EventDataPath = "Sound/AudioEvents";

    /// <summary>Reads the event data into the middleware; false (and silence) when it is missing.</summary>
    public static bool LoadEventData()
    {
        var text = Resources.LoadText(EventDataPath);
        if (text == null)
        {
            Log.Error("No sound file for " + EventDataPath);
            return false;
        }
        AudioEvents.Load(AudioEventTable.FromJson(text.Text, EventDataPath));
        return true;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Instance, this)) return;
        BindMixer();
        LoadVO();
        // Effects sit 5 dB below full in the unmuted mix; the toggles below flip from there.
        Mixer.SetFloat(MusicVolume, FullDb);
        Mixer.SetFloat(EffectsVolume, EffectsDb);
        Mixer.SetFloat(VoiceVolume, FullDb);
        if (SettingsKeys.musicMuted.Get() == 1) MuteMusic();
        if (SettingsKeys.sfxMuted.Get() == 1) MuteSFX();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        _instance = null;
        if (ReferenceEquals(VoiceBankHook.Loader, this)) VoiceBankHook.Loader = null;
    }

    private AudioMixer Mixer => masterMixer ?? AudioEvents.Mixer;

    /// <summary>Takes the mixer and its snapshots from the loaded event data, where the scene set none.</summary>
    public void BindMixer()
    {
        masterMixer ??= AudioEvents.Mixer;
        FTUESnapshots ??= masterMixer.FindSnapshot(ftueSnapshotName);
        MasterSnapshots ??= masterMixer.FindSnapshot(masterSnapshotName);
        EORSnapshots ??= masterMixer.FindSnapshot(eorSnapshotName);
    }

    public void PlaySfx(string eventName) => AudioEvents.Post(eventName, gameObject);

    public void StopSfx(string eventName) => AudioEvents.Stop(eventName, gameObject);

    public void PlayPickupLugnut() => PlaySfx("SFX/PickupLugnut");

    /// <summary>The music the tutorials play: the endless level's (the lose variants keep their own).</summary>
    public static string RedirectMusic(string requested) => requested switch
    {
        "MX/Race/PreRaceRoll/Tutorial_01" or "MX/Race/PreRaceRoll/Tutorial_02" => "MX/Race/PreRaceRoll/Game_Endless",
        "MX/Race/RaceLoop/Tutorial_01" or "MX/Race/RaceLoop/Tutorial_02" => "MX/Race/RaceLoop/Game_Endless",
        "MX/Race/RaceEnd/Tutorial_01" or "MX/Race/RaceEnd/Tutorial_02" => "MX/Race/RaceEnd/Game_Endless",
        "MX/Race/RaceEnd/Tutorial_013" or "MX/Race/RaceEnd/Tutorial_023" => "MX/Race/RaceEnd/Game_Endless3",
        _ => requested,
    };

    public void PlayMusic()
    {
        if (string.IsNullOrEmpty(NewMusicEvent)) return;
        string requested = RedirectMusic(NewMusicEvent);
        if (requested == GarageMusic && currentMusicEvent == TitleMusic && AudioEvents.IsActive(TitleMusic, gameObject))
            requested = TitleMusic;
        if (currentMusicEvent != null && requested != currentMusicEvent) AudioEvents.Stop(currentMusicEvent, gameObject);
        currentMusicEvent = requested;
        if (!AudioEvents.IsActive(requested, gameObject)) AudioEvents.Post(requested, gameObject);
        boost = 0;
    }

    public void PlayVO(string eventName)
    {
        newVOEvent = eventName;
        if (currentVOEvent != null && eventName != currentVOEvent) AudioEvents.Stop(currentVOEvent, gameObject);
        currentVOEvent = eventName;
        if (!AudioEvents.IsActive(eventName, gameObject)) AudioEvents.Post(eventName, gameObject);
    }

    public void StopVO(string eventName) { }

    public void PlayFTUEVO()
    {
        if (ftueCount++ == 0 && !AudioEvents.IsActive("DX/FTUE/Race2/DriftZone")) PlayVO("DX/FTUE/Race2/SuccessfulDrift");
    }

    public void SelectBoostVO()
    {
        if (boost > 0) return;
        boost++;
        PlayVO("DX/CarBoostSelect/SelectsBoost");
    }

    public void FTUESnapshot() => FTUESnapshots?.TransitionTo(FTUETransitionTime);
    public void MasterSnapshot() => MasterSnapshots?.TransitionTo(MasterSnapshotTransitionTime);
    public void EORSnapshot() => EORSnapshots?.TransitionTo(EORTransitionTime);

    public void Pause(bool paused)
    {
        if (paused) AudioEvents.PauseAll(); else AudioEvents.ResumeAll();
    }

    public void StopEngine()
    {
        if (CometComponent != null && IsAlive(CometComponent)) AudioEvents.StopAll(CometComponent);
        if (HarlanComponent != null && IsAlive(HarlanComponent)) AudioEvents.StopAll(HarlanComponent);
    }

    /// <summary>Loads the voice bank of the current language (English without a language manager).</summary>
    public void LoadVO()
    {
        if (voObject != null)
        {
            DestroyImmediate(voObject);
            voObject = null;
            Resources.UnloadUnusedAssets();
        }
        string path = AudioBanks.VoiceBankPath(CurrentLanguage() ?? 0);
        if (Resources.Load(path) is not GameObject template)
        {
            Log.Error("No sound file for " + path);
            return;
        }
        voObject = Instantiate(template, transform);
        voObject.GetComponent<SoundBank>()?.Register();
    }

    /// <summary>The current car's sound bank, from the car audio bundle.</summary>
    public void CarAudioComponent()
    {
        string path = AudioBanks.PrefabFolder + "Audio_" + (Global.CurrentCarObject?.name ?? "");
        carBank = CreateBank(LookUp(CarBundle, path), path);
    }

    /// <summary>The bank path and bundle a level environment's sounds come from.</summary>
    public static (string path, string bundle) LevelBankFor(string environment)
    {
        string path = AudioBanks.PrefabFolder + "Audio_" + environment;
        return path switch
        {
            AudioBanks.PrefabFolder + "Audio_Tutorial_01" or AudioBanks.PrefabFolder + "Audio_Tutorial_02"
                or AudioBanks.PrefabFolder + "Audio_Game_Endless" or AudioBanks.PrefabFolder + "Audio_Varnby_Boss"
                => (AudioBanks.PrefabFolder + "Audio_VarnbyFlats", ""),
            AudioBanks.PrefabFolder + "Audio_Kestrel Gulch Endless" or AudioBanks.PrefabFolder + "Audio_Kestrel_Gulch"
                => (AudioBanks.PrefabFolder + "Audio_KestrelGulch", "kestrelgulchaudio"),
            AudioBanks.PrefabFolder + "Audio_Cinder Strand" or AudioBanks.PrefabFolder + "Audio_Cinder_Boss"
                => (AudioBanks.PrefabFolder + "Audio_CinderStrand", "cinderstrandaudio"),
            _ => (path, ""),
        };
    }

    /// <summary>The current level's sound bank (its world's music and sounds).</summary>
    public void LevelAudioComponent()
    {
        var (path, bundle) = LevelBankFor(Global.CurrentLevelInfo.enviromentName);
        levelBank = CreateBank(LookUp(bundle, path), path);
    }

    // The first world's bank ships built in (no bundle): asking the bundle service for it would only log
    // that no bundle holds it before falling back to the same built-in copy.
    private static object? LookUp(string bundle, string path) =>
        bundle.Length > 0 && AssetBundleLoader.Current is { } loader ? loader.LoadAsset(bundle, path, false) : BundleAssets.LoadBuiltIn(path);

    private static GameObject? CreateBank(object? asset, string path)
    {
        if (asset is not GameObject template)
        {
            Log.Error("No sound file for " + path);
            return null;
        }
        var bank = Instantiate(template);
        bank.GetComponent<SoundBank>()?.Register();
        return bank;
    }

    public void MuteMusic()
    {
        bool mute = muteMusicCount == 0;
        Mixer.SetFloat(MusicVolume, mute ? MutedDb : FullDb);
        muteMusicCount = mute ? 1 : 0;
        SettingsKeys.musicMuted.Set(muteMusicCount);
        SettingsStore.Save();
    }

    public void MuteSFX()
    {
        bool mute = sfxDXCount == 0;
        Mixer.SetFloat(EffectsVolume, mute ? MutedDb : EffectsDb);
        Mixer.SetFloat(VoiceVolume, mute ? MutedDb : FullDb);
        sfxDXCount = mute ? 1 : 0;
        SettingsKeys.sfxMuted.Set(sfxDXCount);
        SettingsStore.Save();
    }

    public bool MusicMuted() => muteMusicCount == 1;
    public bool SFXMuted() => sfxDXCount == 1;
}
