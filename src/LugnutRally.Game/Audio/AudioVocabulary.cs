namespace LugnutRally.Game.Audio;

/// <summary>
/// The game's sound vocabulary: every event name it can post, the fixed ones and the ones completed at run
/// time from a level's environment or a car's key, and which data (the main table, a world's bank, a car's
/// bank, every voice bank) must define each. The content check holds the event data to it.
/// </summary>
public static class AudioVocabulary
{
    public static readonly string[] Voice =
    [
        "DX/CarBoostSelect/ChangeAdd", "DX/CarBoostSelect/SelectsBoost", "DX/ContinueScreen/Continue", "DX/EndOfRace/FailRace",
        "DX/EndOfRace/OneTwoStars", "DX/EndOfRace/ThreeStars", "DX/FTUE/BossBattle/Instruction", "DX/FTUE/Garage/UpgradeStats",
        "DX/FTUE/Garage/UpgradeStatsPrompt", "DX/FTUE/PreRaceBoostSelect", "DX/FTUE/Race1/Jump", "DX/FTUE/Race1/MidAir",
        "DX/FTUE/Race1/Objective", "DX/FTUE/Race1/ObjectiveComplete", "DX/FTUE/Race2/CollectBoost", "DX/FTUE/Race2/DriftZone",
        "DX/FTUE/Race2/FailRace", "DX/FTUE/Race2/Intro", "DX/FTUE/Race2/SuccessfulDrift", "DX/FTUE/RaceResults/GachaBox",
        "DX/FTUE/RaceResults/OpensBox", "DX/FTUE/RaceResults/Race1", "DX/FTUE/RaceResults/UpgradeStatsPrompt", "DX/FTUE/RevMini",
        "DX/FTUE/SagaMap", "DX/FTUE/Screen1", "DX/FTUE/SwipeFirst", "DX/FTUE/TitleScreen", "DX/FTUE/UnlockNewCharacter",
        "DX/Gameplay/Negative/Collision", "DX/Gameplay/Negative/NonCollision", "DX/Gameplay/PickupValuable", "DX/Gameplay/Positive",
        "DX/Garage/UpgradeStats/ConfirmUpgrade", "DX/Garage/UpgradeStats/Enter", "DX/Garage/WelcomeBack", "DX/LevelDetails/AllEarned",
        "DX/LevelDetails/BossRace", "DX/LevelDetails/ShownEarnings", "DX/PreRaceIntro/Boss", "DX/PreRaceIntro/Ready",
        "DX/Race/LoseRace", "DX/Race/Negative", "DX/Race/WinRace", "DX/RewardScreen/IdlePrompt", "DX/TitleScreen",
    ];

    /// <summary>Music outside the race worlds: title, garage, rewards.</summary>
    public static readonly string[] MenuMusic =
        ["MX/GarageMusic/GarageLoop", "MX/GarageMusic/TitleIntroLoop", "MX/GarageMusic/Transition", "MX/RewardsScreen/Stinger"];

    public static readonly string[] Effects =
    [
        "SFX/BoostFailed", "SFX/BoostpadEnd", "SFX/DriftEnd", "SFX/DriftStart", "SFX/Engine", "SFX/Engine/DriftLoop", "SFX/Engine/Lightning",
        "SFX/Engine/RevMini/AccelMeter", "SFX/Engine/RevMini/CarStart", "SFX/Engine/RevMini/Fail", "SFX/Engine/RevMini/Rev",
        "SFX/Engine/RevMini/Success", "SFX/Engine/Stop", "SFX/Engine/TireScreech", "SFX/FTUE/Popup", "SFX/HeadlightsOff", "SFX/HeadlightsOn",
        "SFX/PickupLugnut", "SFX/Race/BoostButton", "SFX/Race/BoostEnd", "SFX/Race/BoostLoop", "SFX/Race/BoostMeter_End",
        "SFX/Race/BoostStart", "SFX/Race/DriftTapCorrect", "SFX/Race/ObstacleHit_CarBack", "SFX/Race/ObstacleHit_CarSide",
        "SFX/Race/ObstacleHit_FireBurst", "SFX/Race/ObstacleHit_RockBreak", "SFX/Race/PickupBoost", "SFX/Race/PickupGoldLugnut",
        "SFX/Race/PickupShield", "SFX/Race/SwipeLR", "SFX/UI/Boss/TapCorrect", "SFX/UI/Boss/TapMiss", "SFX/UI/Garage/CarUnlocked",
        "SFX/UI/Garage/CarUpgrade", "SFX/UI/HomeScreen/Play", "SFX/UI/Race/BoostMeter_Full", "SFX/UI/Race/Countdown",
        "SFX/UI/Race/CountdownGo", "SFX/UI/Reward/1Star", "SFX/UI/Reward/2Star", "SFX/UI/Reward/3Star", "SFX/UI/Rewards/Blueprints",
        "SFX/UI/Rewards/Boost", "SFX/UI/Rewards/BoxFalls", "SFX/UI/Rewards/BoxIdle", "SFX/UI/Rewards/BoxShakesOpen",
        "SFX/UI/Rewards/ClaimModal", "SFX/UI/Rewards/Coins", "SFX/UI/Rewards/Gems", "SFX/UI/SagaMap/LevelUnlock", "SFX/UI/SagaMap/NPC_Car",
        "SFX/UI/SagaMap/Race", "SFX/UI/Upgrade/Select",
    ];

    /// <summary>
    /// Names the race's own objects post besides the list above: the obstacles' hit sounds (level content),
    /// the rev start's test cue, and the session's pause, continue and crash cues.
    /// </summary>
    public static readonly string[] RaceObjectEffects =
    [
        "SFX/Race/ObstacleHit", "SFX/Race/ObstacleHit_Rock", "SFX/Race/ObstacleHit_Crate", "SFX/Race/ObstacleHit_Barrier", "SFX/Race/ObstacleHit_Cones",
        "SFX/Race/ObstacleHit_Barrels", "SFX/Race/ObstacleHit_Log", "SFX/Race/ObstacleHit_Tyres",
        "startRaceTest", "silent", "EOR_NoHealth", "Game_Paused", "Game_ContinueFromPause", "Game_ContinueWithFuel",
    ];

    /// <summary>The screen kit's feedback: every tap, popup and notice.</summary>
    public static readonly string[] KitEffects = ["SFX/UI/Click", "SFX/UI/Toast", "SFX/UI/PopupOpen"];

    /// <summary>Posted by every car as it finishes, with its place.</summary>
    public const string FinishPlace = "EOR_Finish_";

    /// <summary>The most cars a race holds, so the places a finish can post.</summary>
    public const int MostCars = 8;

    public static IEnumerable<string> FinishPlaces => Enumerable.Range(1, MostCars).Select(p => FinishPlace + p);

    /// <summary>The prefixes completed at run time.</summary>
    public const string PreRaceRoll = "MX/Race/PreRaceRoll/", PreRaceRollTail = "MX/Race/PreRaceRollTail/", RaceLoop = "MX/Race/RaceLoop/",
        RaceEnd = "MX/Race/RaceEnd/", Anims = "SFX/Anims/", Greeting = "DX/Garage/Greeting/";

    public static readonly string[] CompletedPrefixes = [PreRaceRoll, PreRaceRollTail, RaceLoop, RaceEnd, Anims, Greeting, FinishPlace];

    /// <summary>The music names a race in an environment can post (before and after the tutorials' redirect).</summary>
    public static IEnumerable<string> WorldMusic(string environment)
    {
        string[] raw =
        [
            PreRaceRoll + environment, PreRaceRollTail + environment, RaceLoop + environment,
            RaceEnd + environment, RaceEnd + environment + "3", RaceEnd + environment + "/Lose",
        ];
        return raw.Concat(raw.Select(AudioManager.RedirectMusic)).Distinct();
    }

    public static IEnumerable<string> CarAnims(string carKey) => CarAnimAudio.Suffixes.Select(s => CarAnimAudio.EventFor(carKey, s));

    public static IEnumerable<string> VoiceLines(IEnumerable<string> carKeys) => Voice.Concat(carKeys.Select(c => Greeting + c));

    /// <summary>The main table's names: effects, menu music and the race objects' cues.</summary>
    public static IEnumerable<string> MainTable => Effects.Concat(MenuMusic).Concat(RaceObjectEffects).Concat(KitEffects).Concat(FinishPlaces);

    /// <summary>The environments a race can run in: the level table's, and the laid-out test circuit the game opens on.</summary>
    public static IEnumerable<string> Environments(IEnumerable<string> levelEnvironments) =>
        levelEnvironments.Append(Authoring.GameScene.Name).Distinct(StringComparer.Ordinal);

    /// <summary>Every bank data path (as the bank templates name it) with the names it must define.</summary>
    public static IEnumerable<(string dataPath, IEnumerable<string> names)> Banks(IEnumerable<string> levelEnvironments, IReadOnlyList<string> carKeys)
    {
        foreach (var world in Environments(levelEnvironments).GroupBy(e => AudioManager.LevelBankFor(e).path))
            yield return (AudioBanks.DataPathFor(world.Key), world.SelectMany(WorldMusic).Distinct().ToList());
        foreach (string car in carKeys)
            yield return (AudioBanks.DataPathFor(AudioBanks.PrefabFolder + "Audio_" + car), CarAnims(car).ToList());
        var lines = VoiceLines(carKeys).ToList();
        foreach (string bank in AudioBanks.VoiceBankByLanguage.Distinct())
            yield return (AudioBanks.DataPathFor(AudioBanks.VoiceFolder + bank), lines);
    }
}
