using System.Collections;
using System.Globalization;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Scenes;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.ContentDelivery;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Menus.Startup;
using LugnutRally.Game.Progress;

namespace LugnutRally.Game.Menus;

/// <summary>
/// The menu scene's controller: what the scene opens on, the menu side of the first-time tutorial,
/// the pre-race boost choices, and the level start (content check, fuel animation, transition music
/// and voice, then the interim scene after a delay that grows with the fuel cost).
/// </summary>
public sealed partial class MenuLogic : Behaviour
{
    public const string SceneName = "MainMenu";
    public const string playerPrefsKeyShowAgeGate = "ShownAgeGate";
    public const float SecondsPerFuel = 0.35f;
    public const int TutorialGems = 120;

    public static MenuLogic? instance;

    /// <summary>The title screen, where a tap starts play.</summary>
    public GameObject? startScreen;
    public GameObject? ftueContainer;
    public OtaLoadScreen? otaLoadScreen;
    public GameObject? quitConfirmation;
    /// <summary>The cover that fades in over the level start (a root object; it outlives the scene).</summary>
    public GameObject? loadingCover;
    public IMenuAudio audio = new NullMenuAudio();
    public bool carArrowsHidden;
    public bool startedRace;
    /// <summary>Which language is current, for the title voice line (Spanish has none).</summary>
    public Func<bool> isSpanish = static () => false;

    // The garage's slots, filled by the garage panel when it builds itself into the scene.
    public GameObject? garageStartPanel;
    public GameObject? garagePanel;
    public Action<bool>? showGarage;
    /// <summary>Sets the car to race with from the saved choice; the garage fills it when it builds itself.</summary>
    public Action? loadCarChoice;
    /// <summary>Celebrates a car the mystery box's blueprints unlocked (the garage's celebration screen).</summary>
    public Action<string>? showCarUnlock;
    public Action? stopCarVO;
    /// <summary>Opens the settings panel; filled by the screen that builds it. The title's gear button shows only when it is filled.</summary>
    public Action? openSettings;
    public Action? resetDials;
    public Func<string, bool> carIsFromBinary = static _ => false;
    public Engine.Animation.Animator? garageAnimContainer;
    /// <summary>The saga map's tutorial hooks, filled by the map panel.</summary>
    public Action? sagaMapFTUESetToTop;
    public Action<bool>? setSagaMapScrolling;

    private Coroutine? loadRoutine;
    private bool subscribedFuel;
    private string? pendingEnvironment;

    private static PanelManager? Panels => PanelManager.Instance;

    protected override void Awake()
    {
        Time.timeScale = 1f;
        instance = this;
        Global.CurrentLevelInfo.levelIndex = -1;
        ftueContainer?.SetActive(true);
        Inventory.SetDefaultLocks();
        Inventory.LoadInventory();
        UpdateCurrencyTextUI();
        int stage = SettingsKeys.playedTutorial.Get();
        // Once per player: a game quit before the first race is finished must not hand them out again.
        if (stage == 0 && !SettingsKeys.playedTutorial.IsSet)
        {
            Inventory.AddLightningBolts(TutorialGems, "tutorial");
            SettingsKeys.playedTutorial.Set(0);
            Inventory.SaveInventory();
        }
        else if (stage is 1 or 2) setSagaMapScrolling?.Invoke(false);
        var service = AssetBundleLoader.Instance;
        if (!service.jsonDownloaded && otaLoadScreen != null)
        {
            otaLoadScreen.Open(true);
            service.onJSONLoaded += CloseLoadScreenIfUp;
        }
        BackTargets.Current.menuSceneLoaded = static () => instance != null && IsAlive(instance);
        BackTargets.Current.quitConfirmation = quitConfirmation;
        BackTargets.Current.menuFtueContainer = ftueContainer;
        if (otaLoadScreen != null)
        {
            BackTargets.Current.otaLoadScreen = otaLoadScreen.gameObject;
            BackTargets.Current.otaLoadCancel = otaLoadScreen.CancelButtonPushed;
        }
        BackTargets.Current.garageAndSagaMapFTUEStart = GarageAndSagaMapFTUEStart;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (AssetBundleLoader.Current is { } service)
        {
            service.onJSONLoaded -= CloseLoadScreenIfUp;
            if (subscribedFuel) service.onTutorialAssetsLoaded -= UpdateFuelRegenRateAndMax;
        }
    }

    public static void ResetForTests() => instance = null;

    private void CloseLoadScreenIfUp()
    {
        if (instance == this && otaLoadScreen != null && IsAlive(otaLoadScreen)) otaLoadScreen.Close();
    }

    protected override void Start()
    {
        Panels?.EnableScreen(PanelID.OTAPopup);
        string carToUnlock = SettingsKeys.carToUnlock.Get();
        int stage = SettingsKeys.playedTutorial.Get();
        if (carToUnlock.Length > 0 && CarAvailable(carToUnlock)) ShowUnlock(carToUnlock);
        else if (stage == 1 && Global.menuDestination != MenuDestination.None) StartSecondLevelFTUE();
        else OpenDestination(Global.menuDestination);

        if (startScreen != null && startScreen.activeSelf)
        {
            StartupTiming.TitleShown();
            audio.PlayMusic("MX/GarageMusic/TitleIntroLoop");
            if (!isSpanish()) audio.PlayVO(stage != 0 ? "DX/TitleScreen" : "DX/FTUE/TitleScreen");
        }
        else audio.PlayMusic("MX/GarageMusic/GarageLoop");

        var service = AssetBundleLoader.Instance;
        if (service.tutorialBundlesDownloaded) UpdateFuelRegenRateAndMax();
        else
        {
            service.onTutorialAssetsLoaded += UpdateFuelRegenRateAndMax;
            subscribedFuel = true;
        }
    }

    /// <summary>The screen the menu opens on for a destination.</summary>
    public void OpenDestination(MenuDestination destination)
    {
        switch (destination)
        {
            case MenuDestination.Garage:
                garageStartPanel?.SetActive(false);
                // The title must go too, or its music and voice play on every return to the garage.
                startScreen?.SetActive(false);
                showGarage?.Invoke(true);
                garagePanel?.SetActive(true);
                Panels?.EnableScreen(PanelID.Garage);
                Panels?.EnableScreen(PanelID.MainNav);
                stopCarVO?.Invoke();
                break;
            case MenuDestination.Map:
                HideTitle();
                Panels?.EnableScreen(PanelID.SagaMap);
                if (Global.lastLevelPlayed == 5 && SettingsKeys.hasShownUpgradeReminder.Get() == 0)
                {
                    SettingsKeys.hasShownUpgradeReminder.Set(1);
                    Panels?.EnableScreen(PanelID.FTUE);
                    MenuFTUEContainer.instance?.levelFiveUpgradeCarFTUE?.SetActive(true);
                }
                break;
            case MenuDestination.Upgrade:
                HideTitle();
                Panels?.EnableScreen(PanelID.Garage);
                Panels?.EnableScreen(PanelID.MainNav);
                Panels?.EnableScreen(PanelID.GarageUpgrades);
                garageAnimContainer?.SetTrigger("ToggleOn");
                break;
        }
    }

    private void HideTitle()
    {
        startScreen?.SetActive(false);
        Panels?.TurnOffScreenImmediately(PanelID.MainMenu);
    }

    private bool CarAvailable(string carKey) => carIsFromBinary(carKey) || AssetBundleLoader.Instance.bundlesDownloaded;

    private void ShowUnlock(string carKey)
    {
        garageStartPanel?.SetActive(false);
        Log.Info("Showing unlock screen for " + carKey);
        if (showCarUnlock != null)
        {
            HideTitle();
            showCarUnlock(carKey);
            return;
        }
        Panels?.EnableOnlyScreen(PanelID.UnlockCar);
    }

    // ---- Leaving the title ----

    public void TapToPlay()
    {
        audio.PlaySfx("SFX/UI/HomeScreen/Play");
        var popup = OTAPopup.instance;
        if (popup == null) { AfterTapChecks(); return; }
        popup.CheckForMessagesToDisplay(true, AfterTapChecks);
    }

    private void AfterTapChecks()
    {
        var service = AssetBundleLoader.Instance;
        if (service.forceNoOTA) { ProgressToGarageFromTapToPlayScreen(); return; }
        bool all = service.displayLoadingInsteadOfDownloading;
        if (all ? service.bundlesDownloaded : service.tutorialBundlesDownloaded) { ProgressToGarageFromTapToPlayScreen(); return; }
        otaLoadScreen?.Open(false);
        void Handler()
        {
            if (all) service.onNonTutorialAssetsLoaded -= Handler;
            else service.onTutorialAssetsLoaded -= Handler;
            if (LoadScreenStillUp) ProgressToGarageFromTapToPlayScreen();
        }
        if (all) service.onNonTutorialAssetsLoaded += Handler;
        else service.onTutorialAssetsLoaded += Handler;
    }

    /// <summary>A pending continuation goes on only if the player has not cancelled the loading screen (or left the scene).</summary>
    private bool LoadScreenStillUp => instance == this && otaLoadScreen != null && IsAlive(otaLoadScreen) && otaLoadScreen.IsOpen;

    public void ProgressToGarageFromTapToPlayScreen()
    {
        otaLoadScreen?.Close();
        LevelsCSV.ReadVehicles();
        LevelsCSV.ReadLevels(LevelsCSV.DefaultLevelTable, false);
        CoinCostsCSV.ReadCoinCosts();
        CarCostsCSV.ReadCarCosts();
        int stage = SettingsKeys.playedTutorial.Get();
        switch (stage)
        {
            case 1:
                StartSecondLevelFTUE();
                break;
            case 2:
                Panels?.DisableScreen(PanelID.MainMenu);
                Panels?.EnableScreen(PanelID.SagaMap);
                break;
            case >= 3:
                if (!HasPanel(PanelID.SagaMap))
                {
                    // No map in this build yet: play leads straight on to the next race not yet won.
                    StartLevelAt(NextUnfinishedLevel());
                    return;
                }
                HideTitle();
                Panels?.EnableScreen(PanelID.SagaMap);
                Global.menuDestination = MenuDestination.Map;
                return;
            default:
                StartLevelAt(0);
                return;
        }
        string carToUnlock = SettingsKeys.carToUnlock.Get();
        if (carToUnlock.Length > 0 && CarAvailable(carToUnlock)) StartCoroutine(DelayedUnlock(carToUnlock));
    }

    private IEnumerator DelayedUnlock(string carKey)
    {
        yield return null;
        yield return null;
        ShowUnlock(carKey);
    }

    private static bool HasPanel(PanelID id) => Panels is { } pm && pm.panels[(int)id] != null;

    /// <summary>The first level without a star, or the last level when every one has some.</summary>
    public static int NextUnfinishedLevel()
    {
        int count = LevelsCSV.numberOfLevels;
        for (int i = 0; i < count; i++)
            if (SettingsKeys.finishedLevel.Get(i) <= 0) return i;
        return Math.Max(0, count - 1);
    }

    private void StartLevelAt(int index)
    {
        var level = LevelsCSV.GetLevelInfo(index);
        if (level == null) return;
        Global.CurrentLevelInfo = level;
        Global.CurrentLevelInfo.levelIndex = index;
        StartLevel();
    }

    // ---- Starting a level ----

    public void StartLevel()
    {
        if (startedRace) return;
        // A player who never opened the garage still races the car they chose last (the first car on a fresh
        // save), not a random one.
        if (Global.CurrentCarObject == null) loadCarChoice?.Invoke();
        int index = Global.CurrentLevelInfo.levelIndex;
        Global.CurrentLevelInfo = new LevelInfo();
        LevelsCSV.ForceLevelReload();
        var fresh = LevelsCSV.GetLevelInfo(index);
        if (fresh != null)
        {
            Global.CurrentLevelInfo = fresh;
            // The endless test rides on level 0's record: the re-read must not take its scene away.
            if (pendingEnvironment != null) fresh.enviromentName = pendingEnvironment;
        }
        pendingEnvironment = null;
        int firstBoss = FirstBossLevel();
        var service = AssetBundleLoader.Instance;
        if (Global.CurrentLevelInfo.levelIndex <= firstBoss || service.forceNoOTA)
        {
            FuelDoober.instance?.ShowDoober();
            FinishStartLevel();
            return;
        }
        var popup = OTAPopup.instance;
        if (popup == null) { AfterStartChecks(); return; }
        popup.CheckForMessagesToDisplay(false, AfterStartChecks);
    }

    private void AfterStartChecks()
    {
        FuelDoober.instance?.ShowDoober();
        var service = AssetBundleLoader.Instance;
        if (service.forceNoOTA) return;
        if (service.bundlesDownloaded) { FinishStartLevel(); return; }
        otaLoadScreen?.Open(false);
        void Handler()
        {
            service.onNonTutorialAssetsLoaded -= Handler;
            if (LoadScreenStillUp) FinishStartLevel();
        }
        service.onNonTutorialAssetsLoaded += Handler;
    }

    /// <summary>The first boss level's index; with no boss level every level counts as before it.</summary>
    public static int FirstBossLevel()
    {
        int count = LevelsCSV.numberOfLevels;
        for (int i = 0; i < count; i++)
            if (LevelsCSV.GetLevelInfo(i)?.gameMode == GameMode.BossRace) return i;
        return int.MaxValue;
    }

    /// <summary>Seconds from the committed start to the interim scene: the load delay plus the fuel animation's time.</summary>
    public static float StartDelay(LevelInfo level) => Global.loadDelayTime + level.fuelCost * SecondsPerFuel;

    public void FinishStartLevel()
    {
        if (startedRace) return;
        startedRace = true;
        var level = Global.CurrentLevelInfo;
        loadingCover?.SetActive(true);
        loadRoutine = StartCoroutine(LoadSceneAfter(level.enviromentName, StartDelay(level)));
        audio.PlayMusic("MX/GarageMusic/Transition");
        switch (level.levelIndex)
        {
            case 0:
                audio.PlayVO("DX/FTUE/Screen1");
                break;
            case 1:
                audio.PlayVO("DX/FTUE/Race2/Intro");
                if (SettingsKeys.playedTutorial.Get() == 1) SettingsKeys.playedTutorial.Set(2);
                break;
            default:
                audio.PlayVO("DX/PreRaceIntro/Ready");
                if (level.levelIndex == 2 && SettingsKeys.playedTutorial.Get() == 3) SettingsKeys.playedTutorial.Set(4);
                break;
        }
        SettingsKeys.lastPlayedLevelIndex.Set(level.levelIndex);
    }

    private static IEnumerator LoadSceneAfter(string sceneName, float delay)
    {
        yield return new WaitForSeconds(delay);
        InterimScene.sceneToLoad = sceneName;
        SceneManager.LoadScene(InterimScene.Name);
    }

    public void LoadEndlessTest()
    {
        var level = LevelsCSV.GetLevelInfo(0);
        if (level == null) return;
        Global.CurrentLevelInfo = level;
        level.enviromentName = "Game_Endless";
        pendingEnvironment = level.enviromentName;
        StartLevel();
    }

    public void ResetData()
    {
        Log.Info("Resetting data");
        Inventory.DeleteAllProgress();
        SceneManager.LoadScene(SceneName);
    }

    /// <summary>The quit confirmation's yes: hand back the boosts still chosen, save, and close the game.</summary>
    public void QuitGame()
    {
        ReturnSelectedBoosts();
        Inventory.SaveInventory();
        Runtime.Current.QuitRequested = true;
    }

    /// <summary>Closing the window with boosts chosen hands them back, as the quit question's yes does.</summary>
    protected override void OnApplicationQuit()
    {
        ReturnSelectedBoosts();
        Inventory.SaveInventory();
    }

    public void UpdateCurrencyTextUI() => Inventory.UpdateDisplay();

    public void UpdateFuelRegenRateAndMax()
    {
        var service = AssetBundleLoader.Instance;
        if (ReadInt(service, "OtherDesignOTA/FuelMax") is { } max) Inventory.maxFuel = max;
        if (ReadInt(service, "OtherDesignOTA/FuelRefillTime") is { } minutes) Inventory.minutesBetweenFuelFills = minutes;
        FuelMaxDisplay.UpdateDisplays();
    }

    private static int? ReadInt(AssetBundleLoader service, string path)
    {
        if (service.LoadTutorialAsset("design", path, false) is not TextAsset asset) return null;
        if (int.TryParse(asset.Text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value > 0) return value;
        Log.Warning("Design value '" + path + "' is not a whole number above 0: '" + asset.Text.Trim() + "'");
        return null;
    }

    public void PlaySound(string soundName) => audio.PlaySfx(soundName);
    public void StopSound(string soundName) => audio.StopSfx(soundName);
}
