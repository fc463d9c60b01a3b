/*
 * Turns each saved value into a typed row that knows its key, default and kind, so callers name a
 * row instead of spelling a key. A row holds no value: each Get, Set or IsSet builds the key and
 * goes to SettingsStore, and callers that need a write on disk follow it with
 * SettingsStore.Save(). All lists the rows and Expand turns that list into the concrete keys of a
 * profile. Static initialisers run from top to bottom, so a row must stand above All or it enters
 * the list as null. debugLevelIndex is left out of All, so Expand does not yield it.
 */
using LugnutRally.Game.GameState;

namespace LugnutRally.Game.Progress;

/// <summary>
/// Every key the game saves, with its kind and default. Game code reads and writes saved
/// progress through these rows, never through string literals of its own:
/// <c>SettingsKeys.playedTutorial.Get()</c>, <c>SettingsKeys.finishedLevel.Get(3)</c>,
/// <c>SettingsKeys.carLevel.Set("Character_Comet", 2)</c>.
/// Defaults given as text ("absent", "none", "—") read as 0 or "" and are for keys whose readers
/// ask <c>IsSet</c> first, or that nothing reads.
/// </summary>
public static class SettingsKeys
{
    /// <summary>
    /// Part of the saved keys themselves, so changing it cuts players off from their stored cars.
    /// Inventory.FirstCarKey spells the same prefix out in full and has to change with it.
    /// </summary>
    public const string CarKeyPrefix = "Character_";

    /// <summary>The car key of a character: "Character_" + its name.</summary>
    public static string CarKey(CarName car) => CarKeys.Of(car);

    /// <summary>The car keys of the ten characters, in the order of <see cref="CarName"/>.</summary>
    public static IReadOnlyList<string> AllCarKeys => CarKeys.All;

    // Inventory
    public static readonly IntSetting currencyLugnuts = new("currency_lugnuts", 0, "banked lugnuts");
    /// <summary>
    /// Holds banked gems only. With 5 banked and 2 picked up in the race, LightningBoltCount gives
    /// 7 but a save writes 5; the 2 are added once AwardTemporaryLightningBolts has run.
    /// </summary>
    public static readonly IntSetting currencyLightningBolts = new("currency_lightningBolts", 0, "banked gems");
    /// <summary>
    /// The default is a function, so each Get on an absent key reads the current Inventory.maxFuel:
    /// with 10 there, a new or reset profile loads a full tank of 10. Get returns a stored -2
    /// unchanged; LoadInventory is what raises it to 0.
    /// </summary>
    public static readonly IntSetting currencyFuel = new("currency_fuel", () => Inventory.maxFuel, "maxFuel", "fuel; negative stored values load as 0");
    /// <summary>
    /// Selecting a power-up before a race takes it out of the count at once. With 2 owned and one
    /// selected, 1 is stored, and deselecting or RefundAll writes 2 again.
    /// </summary>
    public static readonly IntSetting currencyMagnetBoosts = new("currency_magnetBoosts", 0, "magnet power-ups");
    /// <summary>
    /// BoostType.FullBoost draws on this count, through the fallback arms of the switches in
    /// PowerupChoice.
    /// </summary>
    public static readonly IntSetting currencyNosBoosts = new("currency_nosBoosts", 0, "starting-boost power-ups");
    public static readonly IntSetting currencyPickupBoosts = new("currency_pickupBoosts", 0, "pickup-multiplier power-ups");
    /// <summary>
    /// Grows only by the improvement on a level: going from best 1 to 3 adds 2. A first result adds
    /// its stars whole, because subtracting the absent value -1 would count one too many.
    /// </summary>
    public static readonly IntSetting currencyStars = new("currency_stars", 0, "star running total");

    // Per car
    /// <summary>The car key itself: 1 = unlocked.</summary>
    public static readonly CarIntSetting carUnlocked = new("", "", 0, "car unlocked when 1");
    /// <summary>
    /// No Inventory field mirrors this count, so adding and spending read the stored number, change
    /// it and save at once. It can go below zero, since SpendBlueprints leaves the check to its
    /// caller.
    /// </summary>
    public static readonly CarIntSetting blueprints = new("Blueprints_", "", 0, "blueprints held for that car");
    /// <summary>
    /// The default is 1, so a car that was never upgraded reads as star level 1 and not as 0.
    /// </summary>
    public static readonly CarIntSetting carLevel = new("", "_level", 1, "car star level 1..3");
    /// <summary>
    /// The star level's key is the beginning of this one ("Character_Comet_level" and
    /// "Character_Comet_level_speed"), so code that searches keys must compare them whole.
    /// </summary>
    public static readonly CarIntSetting carLevelSpeed = new("", "_level_speed", 0, "speed upgrade step within the star level");
    public static readonly CarIntSetting carLevelAccel = new("", "_level_accel", 0, "acceleration upgrade step within the star level");
    public static readonly CarIntSetting carLevelBoost = new("", "_level_boost", 0, "ability upgrade step within the star level");

    // Per level
    /// <summary>Best stars on a level; absent (−1) = never earned a star. The star count reads it with 0.</summary>
    public static readonly IndexedIntSetting finishedLevel = new("finishedLevel_", "", KeyArgument.LevelIndex, -1, "best star count earned on that level", "-1 (some readers use 0)");
    public static readonly IndexedIntSetting receivedGachasLevel = new("Received_gachas_level_", "", KeyArgument.LevelIndex, 0, "1 once that level's mystery box has been received");
    /// <summary>
    /// The index sits inside the key: level 3 gives "Gate3Unlocked".
    /// </summary>
    public static readonly IndexedIntSetting gateUnlocked = new("Gate", "Unlocked", KeyArgument.LevelIndex, 0, "1 once the player has opened that level's star gate");
    /// <summary>
    /// RecordEndlessDistance drops the fraction and writes only a larger number: 1234.9 is kept as
    /// 1234, and a later 1234.2 changes nothing. A first run shorter than 1 becomes 0, which does
    /// not beat the default.
    /// </summary>
    public static readonly IndexedIntSetting endlessBestDistance = new("endlessBestDistance_", "", KeyArgument.LevelIndex, 0, "longest run on that endless level, in whole track units");

    // Saga map and tutorial
    public static readonly IntSetting allNodesComplete = new("AllNodesComplete", 0, "1 once the all-levels-complete message was dismissed");
    public static readonly TextSetting carToUnlock = new("carToUnlock", "", "car key whose unlock celebration is still to be shown");
    public static readonly TextSetting selectedCar = new("selectedCar", "", "car key the player last chose to race with");
    /// <summary>
    /// RaceSettlement moves stage 2 to 3 when the level with index 1 gets a better star result.
    /// DeleteAllProgressButTutorial writes 6 after emptying the store.
    /// </summary>
    public static readonly IntSetting playedTutorial = new("playedTutorial", 0, "tutorial stage 0..6");
    public static readonly IntSetting upgradedSpeedFTUEComplete = new("upgradedSpeedFTUEComplete", 0, "1 once the tutorial speed upgrade was made");
    public static readonly IntSetting hasShownUpgradeReminder = new("hasShownUpgradeReminder", 0, "1 once the upgrade reminder after the sixth level was shown");
    public static readonly IntSetting cometBlueprintsFTUE = new("CometBlueprintsFTUE", 0, "1 once the first-car blueprint hint was shown");
    public static readonly IntSetting gustoBlueprintsFTUE = new("GustoBlueprintsFTUE", 0, "1 after the first blueprint for another car; 2 once Gusto holds 3 or more after that");
    public static readonly IntSetting shownBoostFTUE = new("ShownBoostFTUE", 0, "1 once the in-race boost hint was shown");
    public static readonly IntSetting hasShownEORFtue = new("hasShownEORFtue", 0, "1 once the revive panel's hint text was shown");
    public static readonly IntSetting hasFailedBefore = new("hasFailedBefore", 0, "1 once the first-failure hint was shown");
    public static readonly IntSetting shownRewardsFTUE = new("shownRewardsFTUE", 0, "set to 1 whenever the daily-reward button starts", "absent");
    public static readonly IntSetting bossFTUECount = new("bossFTUECount", 0, "boss mini-game presses counted before its tutorial; written only", "—");
    public static readonly IntSetting lastPlayedLevelIndex = new("lastPlayedLevelIndex", 0, "index of the last level loaded; written only", "—");

    // Fuel and daily rewards
    public static readonly TextSetting lastFuelTime = new("lastFuelTime", "", "time of the last fuel addition", "none", isDate: true);
    /// <summary>
    /// isDate only marks the row. Get and Set still pass plain text, so parsing is left to the
    /// reader, and IsSet tells whether a time was ever stored.
    /// </summary>
    public static readonly TextSetting rewardTimerStart = new("rewardTimerStart", "", "start of the daily-reward clock", "absent", isDate: true);
    public static readonly IndexedIntSetting dailyReward = new("dailyReward_", "", KeyArgument.DayIndex, 0, "1 once that day's reward was collected");
    public static readonly TextSetting firstNotificationDate = new("firstNotificationDate", "", "time of the last reminder bookkeeping", "absent", isDate: true);
    public static readonly IntSetting rewardDayOffset = new("rewardDayOffset", 0, "minutes from UTC at which the player's reward day starts, fixed at the first visit");
    /// <summary>
    /// The default of -1 keeps "nothing granted yet" apart from a day numbered 0.
    /// </summary>
    public static readonly IntSetting rewardLatestDay = new("rewardLatestDay", -1, "latest reward day number ever granted");
    /// <summary>
    /// The added 1 leaves 0 free for "nothing waiting": day index 0 is stored as 1, so a reader
    /// subtracts 1 to get the day.
    /// </summary>
    public static readonly IntSetting dailyRewardUnclaimed = new("dailyRewardUnclaimed", 0, "day index + 1 of a granted reward not yet claimed on the panel");

    // Language, audio, region
    public static readonly IntSetting currentLanguage = new("CurrentLanguage", -1, "chosen language");
    public static readonly IntSetting musicMuted = new("MusicMuted", 0, "1 = music muted");
    public static readonly IntSetting sfxMuted = new("SFXMuted", 0, "1 = sound effects muted");
    public static readonly TextSetting region = new("Region", "", "device country code");
    public static readonly TextSetting reg = new("Reg", "", "upper-case region, \"US\" for US and Canada; written only", "—");
    public static readonly IntSetting userAge = new("userAge", 0, "age entered at the age gate; written only", "—");
    /// <summary>
    /// Has to be set after SettingsStore.DeleteAll, as DeleteAllProgressButTutorial does, or the
    /// reset would wipe it too.
    /// </summary>
    public static readonly IntSetting shownAgeGate = new("ShownAgeGate", 0, "written by the reset-all-but-tutorial operation only", "—");
    public static readonly TextSetting inputBindings = new("inputBindings", "", "the player's keys and pad buttons per gesture; empty = the defaults");
    public static readonly IntSetting reduceShake = new("reduceCameraShake", 0, "1 = camera shakes at a quarter strength");
    public static readonly IntSetting fullscreen = new("fullscreen", 0, "1 = the window fills the screen");
    public static readonly IntSetting windowSize = new("windowSize", 0, "index of the chosen window size");
    public static readonly IntSetting colourSafeCues = new("colourSafeCues", 0, "1 = colour cues also differ in shape and pattern");
    /// <summary>
    /// An absent key reads as 100, the design size; a default of 0 would shrink the pieces to
    /// nothing.
    /// </summary>
    public static readonly IntSetting uiScale = new("uiScale", 100, "size of the screens' pieces, in percent of the design size");

    // Content bundles
    public static readonly IntSetting readyToPlayOffline = new("readyToPlayOffline", 0, "1 once all content bundles are cached");
    public static readonly IntSetting hasAgreedToDownload = new("hasAgreedToDownload", 0, "1 once the player accepted the content download");
    public static readonly IntSetting downloadPromptsSeen = new("downloadPromptsSeen", 0, "number of download prompts shown");
    /// <summary>
    /// The separator also follows the last name, so two names are stored as "a,b," and a plain
    /// split on the comma gives an empty third piece.
    /// </summary>
    public static readonly TextSetting bundleNames = new("bundleNames", "", "cached bundles' names, each followed by \",\"");
    /// <summary>
    /// A valid address can contain a comma but no raw space, so the space divides this list without
    /// ambiguity.
    /// </summary>
    public static readonly TextSetting bundleURLs = new("bundleURLs", "", "cached bundles' addresses, each followed by \" \"");
    public static readonly TextSetting bundleVersions = new("bundleVersions", "", "cached bundles' versions, each followed by \",\"");

    // Designer tools: not part of a player's profile (the tools' "level" command writes it)
    /// <summary>The level the executable starts on; absent or negative: the "Game" race.</summary>
    public static readonly IntSetting debugLevelIndex = new("debugLevelIndex", -1, "designer's start level");

    /// <summary>The whole table, in its order.</summary>
    public static IReadOnlyList<SettingDefinition> All { get; } =
    [
        currencyLugnuts, currencyLightningBolts, currencyFuel, currencyMagnetBoosts, currencyNosBoosts, currencyPickupBoosts, currencyStars,
        carUnlocked, blueprints, carLevel, carLevelSpeed, carLevelAccel, carLevelBoost,
        finishedLevel, receivedGachasLevel, gateUnlocked, endlessBestDistance,
        allNodesComplete, carToUnlock, selectedCar, playedTutorial, upgradedSpeedFTUEComplete, hasShownUpgradeReminder,
        cometBlueprintsFTUE, gustoBlueprintsFTUE, shownBoostFTUE, hasShownEORFtue, hasFailedBefore, shownRewardsFTUE,
        bossFTUECount, lastPlayedLevelIndex,
        lastFuelTime, rewardTimerStart, dailyReward, firstNotificationDate, rewardDayOffset, rewardLatestDay, dailyRewardUnclaimed,
        currentLanguage, musicMuted, sfxMuted, region, reg, userAge, shownAgeGate, inputBindings, reduceShake, fullscreen, windowSize, colourSafeCues, uiScale,
        readyToPlayOffline, hasAgreedToDownload, downloadPromptsSeen, bundleNames, bundleURLs, bundleVersions,
    ];

    /// <summary>
    /// Every concrete key of a profile: fixed keys once, level patterns for each level, car patterns
    /// for each car, day patterns for each day.
    /// </summary>
    public static IEnumerable<(SettingDefinition row, string key)> Expand(int levelCount, IEnumerable<string> carKeys, int dayCount)
    {
        // Copied because the car keys are walked again for each per-car row, and the caller's
        // sequence may be costly or usable only once. As an iterator, the method runs nothing
        // before the first item is asked for, so a null carKeys also throws only then.
        string[] cars = carKeys.ToArray();
        // Keys come out row by row, not level by level: with two levels, finishedLevel_0 and
        // finishedLevel_1 come before Received_gachas_level_0.
        foreach (SettingDefinition row in All)
        {
            // There is no default arm, so a new KeyArgument without a case here would drop its
            // rows silently. SettingDefinition.pattern needs an arm as well, since its fallback
            // writes "{day}".
            switch (row.argument)
            {
                case KeyArgument.None:
                    // The prefix is the whole key here; KeyFor throws for a fixed key.
                    yield return (row, row.prefix);
                    break;
                case KeyArgument.LevelIndex:
                    // Indexes run from 0 to levelCount - 1, and a count of zero or less yields no
                    // keys.
                    for (int i = 0; i < levelCount; i++) yield return (row, row.KeyFor(i));
                    break;
                case KeyArgument.DayIndex:
                    for (int i = 0; i < dayCount; i++) yield return (row, row.KeyFor(i));
                    break;
                case KeyArgument.CarKey:
                    // A car listed twice yields its keys twice, and a null car key makes KeyFor
                    // throw in the middle of the enumeration.
                    foreach (string car in cars) yield return (row, row.KeyFor(car));
                    break;
            }
        }
    }
}
