/*
 * Takes a race from scene load to its end. Awake settles which level is played and publishes the
 * controller through instance and the session; Start then measures the track and spawns the cars,
 * with the player in slot 0. StartCountdown is a coroutine for a caller to start once the cars
 * exist, and it sets isReady when the race goes. That flag is the shared switch: Update refreshes
 * placings only while it is true, EndWithFuelWarning clears it, ContinueGame sets it again and
 * Pause flips it. Finishing cars draw their place from a running counter in GetFinalPlacing.
 */
using EngineInput = LugnutRally.Engine.Input.Input;
using System.Collections;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Scenes;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Track;

namespace LugnutRally.Game.Race;

/// <summary>
/// The race scene's controller: prepares the level, spawns the cars on the start row, runs the
/// start sequence, keeps the placings and pauses, and carries the race-wide tuning.
/// </summary>
public sealed class GameLogic : Behaviour
{
    /// <summary>
    /// Set in Awake and cleared in OnDestroy, so it is null outside a race scene's life.
    /// </summary>
    public static GameLogic? instance;
    public static bool raceStartingFromRetryButton;
    /// <summary>The race's chance: rival picks, animation speeds. Tests seed it.</summary>
    public static Random random = new();

    // Debug level override
    public bool overrideGameMode;
    public GameMode forcedGameMode = GameMode.Race;
    public float overrideGameDifficulty = 1f;
    public MileStone forcedMilestone = MileStone.Default;
    public int forcedreward1star = 20, forcedreward2star = 30, forcedreward3star = 40;
    public int forcedxpReward1Star = 20, forcedxpReward2Star = 30, forcedxpReward3Star = 40;
    public int forcedtarget1Star = 10, forcedtarget2Star = 20, forcedtarget3Star = 30;
    public int forcedenemyCarID = 1;
    public int forcedRaceTime = 60;
    /// <summary>
    /// Has two uses: with overrideGameMode on it is written into the level as its index, and with
    /// it off a value of 0 or more loads that level from the level table instead. -1 leaves the
    /// chosen level alone.
    /// </summary>
    public int forcedLevelIndex = -1;

    // Spawning
    public bool overrideSpawnSettings;
    public GameObject? debugVehicle;
    /// <summary>
    /// Counts the player too: 8 means seven rivals. A boss race forces it to 2.
    /// </summary>
    public int totalCars = 8;
    public bool randomCars = true;
    public GameObject?[] masterCarList = [];
    public string[] carPaths = [];
    public string[] carBundles = [];

    // Race state
    /// <summary>Lane nodes from the start to the boss race's finish (the boss gauge's length).</summary>
    public float bossRaceDistance = 10000f;
    /// <summary>
    /// In spawn order, player first. Placings are sorted in sortedCars, so this order holds and
    /// currentCars[0] can be relied on as the player.
    /// </summary>
    public Car[]? currentCars;
    public string introMusic = "MX/Race/PreRaceRoll";
    public string introMusicTail = "MX/Race/PreRaceRollTail";
    public string trackMusic = "MX/Race/RaceLoop";
    public bool isReady;
    public float raceLength;
    public bool raceFinished;
    public float raceStartTime;
    public object? lastCrashedObstacle;
    public Car? lastCrashedCar;
    public int tempPlacing = 1;
    public LevelEndReason? lastLevelEndReason;
    public int continuesUsed;
    public bool usedSpeedBoost, usedMagnetBoost, usedPickupMultiplierBoost;
    public Car[]? sortedCars;
    /// <summary>
    /// The next place to hand out, not the player's result; GetFinalPlacing raises it with each
    /// call.
    /// </summary>
    public int finalPlacing = 1;
    public bool isPaused;

    /// <summary>Countdown digit on show: 3, 2, 1, 0 for "go", −1 hidden.</summary>
    public int countdownDigit = -1;
    /// <summary>Game time at which the scene was created.</summary>
    public float levelLoadTime;

    /// <summary>
    /// Progress keys parallel to sortedCars: both arrays must be moved together during the sort.
    /// </summary>
    private int[] placingKeys = [];

    /// <summary>The race this controller runs; the scene builder begins it, else the controller does.</summary>
    public RaceSession? session;
    /// <summary>
    /// Resolved on first use and then kept: a session already set on this controller wins, then the
    /// current one, and only if neither exists is a new one begun.
    /// </summary>
    public RaceSession Session => session ??= RaceSession.Current ?? RaceSession.Begin();
    public RaceTuning Tuning => Session.Tuning;

    public static void ResetForTests()
    {
        instance = null;
        raceStartingFromRetryButton = false;
        random = new Random();
    }

    public bool IsReady() => isReady;

    /// <summary>
    /// Everything here must be settled before Start, which reads the game mode and lap count. The
    /// forced values are applied before the boss check, so forcing a boss race also creates its
    /// settings object.
    /// </summary>
    protected override void Awake()
    {
        Resources.UnloadUnusedAssets();
        GC.Collect();
        levelLoadTime = Time.time;
        var level = Global.CurrentLevelInfo;
        if (overrideGameMode)
        {
            level.gameMode = forcedGameMode;
            level.difficulty = overrideGameDifficulty;
            level.mileStone = forcedMilestone;
            level.target1Star = forcedtarget1Star;
            level.target2Star = forcedtarget2Star;
            level.target3Star = forcedtarget3Star;
            level.finalRaceTime = forcedRaceTime;
            level.levelIndex = forcedLevelIndex;
            level.enemyCarID = forcedenemyCarID;
            level.xpReward1Star = forcedxpReward1Star;
            level.xpReward2Star = forcedxpReward2Star;
            level.xpReward3Star = forcedxpReward3Star;
            level.reward1star = forcedreward1star;
            level.reward2star = forcedreward2star;
            level.reward3star = forcedreward3star;
            // Must follow the assignment of forcedRaceTime above, which it replaces for endless
            // races.
            if (forcedGameMode == GameMode.Endless) level.finalRaceTime = 3540;
        }
        else if (forcedLevelIndex >= 0 && DesignData.LevelsCSV.GetLevelInfo(forcedLevelIndex) is { } forced)
        {
            Global.CurrentLevelInfo = level = forced;
        }
        if (level.gameMode == GameMode.BossRace) CreateBossSettings(level.levelIndex);
        // Pause sets this static value to 0, so a race entered after leaving a paused one would
        // otherwise begin frozen.
        Time.timeScale = 1f;
        instance = this;
        Runtime.Current.TargetFrameRate = 60;
        // The scene named "Game" is run once; a scene of another name has three laps. Start
        // multiplies the track length by this.
        Global.CurrentTrackLapcount = SceneManager.GetActiveScene().name == "Game" ? 1 : 3;
        // Records which boosts were held when the race was loaded, so later changes to the Global
        // flags do not alter these three fields.
        usedMagnetBoost = Global.hasMagnet;
        usedPickupMultiplierBoost = Global.hasPickupMultiplier;
        usedSpeedBoost = Global.hasStartingBoost;
        Session.Logic = this;
        Session.Level = level;
        SettingsKeys.lastPlayedLevelIndex.Set(level.levelIndex);
    }

    /// <summary>
    /// The instance check keeps a newer controller registered if it woke before this one was
    /// destroyed. The session field is used rather than the property, which would begin a session
    /// just to end it.
    /// </summary>
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        session?.End();
    }

    /// <summary>
    /// Order matters: the lap count comes from Awake, and CalculateBossRaceDistance reads the
    /// player's car, so it has to follow SpawnVehicles. Without a lane graph the race cannot run
    /// and this throws.
    /// </summary>
    protected override void Start()
    {
        var master = WaypointMaster.instance ?? throw new InvalidOperationException("The race scene has no lane graph");
        raceLength = master.raceLength * Global.CurrentTrackLapcount;
        SpawnVehicles();
        StartCoroutine(SendGameStartEventsAfterDelay());
        if (Global.CurrentLevelInfo.gameMode == GameMode.BossRace) CalculateBossRaceDistance();
        Session.Audio.LoadRaceBanks();
        Session.Audio.PlayMusic("MX/Race/PreRaceRoll/" + Global.CurrentLevelInfo.enviromentName);
        Session.Audio.MasterSnapshot();
    }

    /// <summary>
    /// Fills slot 0 with the player's template and the other slots by one of three rules: the
    /// level's boss, a random pick (repeats possible), or the next rival in list order.
    /// </summary>
    private void SpawnVehicles()
    {
        var level = Global.CurrentLevelInfo;
        bool boss = level.gameMode == GameMode.BossRace;
        if (boss)
        {
            Log.Info("SpawnVehicles() - Boss Race detected, forcing to two players");
            totalCars = 2;
        }
        if (masterCarList.Length == 0) throw new InvalidOperationException("The race scene has no car templates");

        var playerTemplate = Global.CurrentCarObject;
        if (overrideSpawnSettings) playerTemplate = debugVehicle ?? masterCarList[0];
        currentCars = new Car[totalCars];
        // With no car chosen, a random one stands in and is stored in Global.CurrentCarObject, so
        // later readers find a car there. Turning the override on also makes the rivals random.
        if (Global.CurrentCarObject == null && !overrideSpawnSettings)
        {
            Log.Warning("SpawnCars() - No Global.CurrentCarObject, using debug & random settings instead");
            overrideSpawnSettings = true;
            randomCars = true;
            playerTemplate = masterCarList[random.Next(masterCarList.Length)];
            Global.CurrentCarObject = playerTemplate;
        }

        // Kept across the loop so that each rival continues in the list where the last one
        // stopped.
        int cursor = 0;
        for (int j = 0; j < totalCars; j++)
        {
            GameObject? template;
            if (j == 0) template = playerTemplate;
            else if (boss) template = BossTemplate(level.enemyCarID, playerTemplate);
            else if (overrideSpawnSettings && randomCars) template = masterCarList[random.Next(masterCarList.Length)];
            else template = NextRivalTemplate(ref cursor, playerTemplate);
            if (template == null) throw new InvalidOperationException("No car template for slot " + j);

            var copy = EngineObject.Instantiate(template);
            var car = copy.GetComponent<Car>() ?? throw new InvalidOperationException("Could not find Car component attached to '" + copy.name + "'");
            currentCars[j] = car;
            car.Session = Session;
            // Slot 0 alone is driven by the player.
            car.SetAI(j != 0);
        }
        foreach (var c in currentCars) c.StartEngineSound();
        // Sized here so that UpdatePlacings need not allocate during the race. The entries of
        // sortedCars are null until its first run.
        sortedCars = new Car[currentCars.Length];
        placingKeys = new int[currentCars.Length];
    }

    /// <summary>The level's boss by <see cref="BossCar"/>, the rule the map and race screen show too.</summary>
    private GameObject? BossTemplate(int enemyCarID, GameObject? playerTemplate)
    {
        // Stays -1 when no template matches the player's character; the loop below stops at the
        // first match.
        int player = -1;
        for (int i = 0; i < masterCarList.Length && player < 0; i++)
            if (masterCarList[i] is { } t && SameCharacter(t, playerTemplate)) player = i;
        int boss = BossCar.Index(enemyCarID, player, masterCarList.Length);
        // With no usable index, or an empty slot at it, the boss gets the player's own template,
        // so the race still has two cars.
        return boss >= 0 ? masterCarList[boss] ?? playerTemplate : playerTemplate;
    }

    /// <summary>
    /// Two different templates count as the same character when both have a Car with an equal
    /// carIdentifier. A null b never matches.
    /// </summary>
    private static bool SameCharacter(GameObject a, GameObject? b) =>
        b != null && (a == b || a.GetComponent<Car>() is { } ca && b.GetComponent<Car>() is { } cb && ca.carIdentifier == cb.carIdentifier);

    /// <summary>Rivals take the templates in list order, passing over the player's.</summary>
    private GameObject? NextRivalTemplate(ref int cursor, GameObject? playerTemplate)
    {
        int n = masterCarList.Length;
        // Two passes over the list are enough to find a rival from any cursor position; the limit
        // ends the search when the list holds only nulls and the player's template, and the
        // player's template is then returned.
        for (int guard = 0; guard < 2 * n; guard++)
        {
            if (cursor >= n) cursor = 0;
            var t = masterCarList[cursor++];
            // Compares templates, not carIdentifier as SameCharacter does. With three templates
            // and the player on the first, rivals get indices 1, 2, 1, 2 and so on.
            if (t != null && t != playerTemplate) return t;
        }
        return playerTemplate;
    }

    /// <summary>
    /// Waits a frame before clearing the flag, so code running in the scene's first frame can still
    /// see that the race began from the retry button.
    /// </summary>
    private IEnumerator SendGameStartEventsAfterDelay()
    {
        yield return null;
        raceStartingFromRetryButton = false;
    }

    /// <summary>The boss race's settings object, from the tutorial bundle up to the first boss.</summary>
    private static void CreateBossSettings(int levelIndex)
    {
        string path = "OkitSets/Level_" + levelIndex + "_Boss";
        var loader = ContentDelivery.AssetBundleLoader.Instance;
        var template = (DesignData.LevelsCSV.InTutorialBundles(levelIndex) ? loader.LoadTutorialAsset("tutorialokitsets", path, false) : loader.LoadAsset("okitsets", path, false)) as GameObject;
        // The Instantiate inside the condition is what puts the settings object into the scene. A
        // failure is only logged and loading goes on.
        if (template == null || Instantiate(template).GetComponent<BossSettings>() == null)
            Log.Error("No settings object for boss race found");
    }

    /// <summary>
    /// Turns the boss race's length into a number of lane nodes. If the player, the lane graph or
    /// its start nodes are missing, bossRaceDistance keeps its former value.
    /// </summary>
    public void CalculateBossRaceDistance()
    {
        var player = currentCars is { Length: > 0 } ? currentCars[0] : null;
        var master = WaypointMaster.instance;
        if (player == null || master == null || master.startNodes.Count == 0) return;
        // The distance covered at top speed for the whole boss game. For example, speed 30 over a
        // length of 60 gives 1800, and nodes 10 apart then make a result of 180.
        float length = player.maxSpeed * Session.BossGameLength;
        float sum = 0f;
        int count = 0;
        var node = master.startNodes[0];
        // Ends at the wanted distance or at the lane's end. The count limit stops the walk on a
        // closed lane whose node distances add up to too little.
        while (node != null && sum < length && count < 100_000)
        {
            sum += node.DistanceForward();
            count++;
            node = node.nodeForward;
        }
        bossRaceDistance = count;
    }

    /// <summary>The start sequence: the player's pre-race camera, a touch, then 3-2-1-go.</summary>
    public IEnumerator StartCountdown(Car currentCar)
    {
        yield return null;
        while (!currentCar.FinishedIntro) yield return null;
        Session.Hud.ShowMinigame(true);
        while (!EngineInput.primaryPointerHeld) yield return null;
        yield return new WaitForSeconds(0.15f);
        for (int digit = 3; digit >= 1; digit--)
        {
            SetCountdown(digit);
            Session.Audio.PlaySfx("SFX/UI/Race/Countdown");
            yield return new WaitForSeconds(1f);
        }
        SetCountdown(0);
        Session.Audio.PlaySfx("SFX/UI/Race/CountdownGo");
        Session.Audio.PlayMusic("MX/Race/RaceLoop/" + Global.CurrentLevelInfo.enviromentName);
        // From here on Update keeps the placings, while "go" stays on show for one more second.
        isReady = true;
        // Taken from the unscaled clock, unlike levelLoadTime, so compare it only with other
        // unscaled times.
        raceStartTime = Time.unscaledTime;
        Session.Hud.ShowHUD(true);
        Session.Hud.ShowMinigame(false);
        yield return new WaitForSeconds(1f);
        SetCountdown(-1);
        Session.Hud.RevMinigameCleanup();
    }

    /// <summary>
    /// Keeps the field and the HUD in step; change the digit through here only.
    /// </summary>
    private void SetCountdown(int digit)
    {
        countdownDigit = digit;
        Session.Hud.ShowCountdownTimer(digit);
    }

    protected override void Update()
    {
        // Every 20th frame, about three times a second at the 60 frames targeted in Awake.
        // Placings stand still before the start and during a pause.
        if (isReady && Time.frameCount % 20 == 0) UpdatePlacings();
    }

    /// <summary>Places by progress: the car furthest along is 1. Integer keys, no allocation.</summary>
    public void UpdatePlacings()
    {
        var cars = currentCars;
        if (cars == null)
        {
            Log.Warning("UpdatePlacings() - There are no active cars!");
            return;
        }
        int n = cars.Length;
        // A lone car is never given a placing here.
        if (n < 2) return;
        if (sortedCars == null || sortedCars.Length != n) sortedCars = new Car[n];
        if (placingKeys.Length != n) placingKeys = new int[n];
        for (int i = 0; i < n; i++)
        {
            sortedCars[i] = cars[i];
            // Truncated to thousandths: progress 12.3456 becomes 12345, so smaller differences
            // count as a tie.
            placingKeys[i] = (int)(cars[i].CurrentProgress * 1000f);
        }
        // Insertion sort, lowest progress first, with the cars and their keys shifted together.
        for (int i = 1; i < n; i++)
        {
            var car = sortedCars[i];
            int key = placingKeys[i];
            int k = i - 1;
            // The strict comparison leaves tied cars in spawn order. As later entries place
            // better, a rival level with the player is placed ahead.
            while (k >= 0 && placingKeys[k] > key)
            {
                sortedCars[k + 1] = sortedCars[k];
                placingKeys[k + 1] = placingKeys[k];
                k--;
            }
            sortedCars[k + 1] = car;
            placingKeys[k + 1] = key;
        }
        // The array runs from last place to first: with 8 cars, index 0 gets place 8 and index 7
        // gets place 1.
        for (int i = 0; i < n; i++) sortedCars[i].SetPlacing(n - i);
    }

    /// <summary>
    /// Uses up a place with each call, so call it once per car as it finishes: after two rivals
    /// have taken 1 and 2, the player gets 3. The player's call also closes the race by stopping
    /// the music, saving the inventory and setting raceFinished.
    /// </summary>
    public int GetFinalPlacing(bool isAI)
    {
        if (!isAI)
        {
            Session.Audio.StopSfx(trackMusic);
            Inventory.SaveInventory();
            raceFinished = true;
            Session.Hud.ShowBoostButton(false);
        }
        return finalPlacing++;
    }

    /// <summary>
    /// Does nothing once the player has finished the objective, so a late call cannot undo a
    /// completed race. Otherwise it halts the race, saves, and offers the revive panel after a
    /// delay of 1; ContinueGame is the way back.
    /// </summary>
    public void EndWithFuelWarning()
    {
        var player = Car.currentPlayer;
        if (player != null && player.hasFinishedObjective) return;
        isReady = false;
        Inventory.SaveInventory();
        StartCoroutine(ShowRevivePanel(1f, true));
        Session.Audio.PlaySfx("EOR_NoHealth");
        OnGameFinished(LevelEndReason.Crash);
    }

    public IEnumerator ShowRevivePanel(float delay, bool newState)
    {
        yield return new WaitForSeconds(delay);
        Session.Screens.ShowRevivePanel(newState);
    }

    public void OnGameFinished(LevelEndReason reason) => lastLevelEndReason = reason;

    /// <summary>
    /// Toggles on isReady, not on isPaused: a ready race is frozen with time scale 0, and a call
    /// while isReady is false takes the resume branch and sets it to true.
    /// </summary>
    public void Pause()
    {
        bool wasReady = isReady;
        isPaused = wasReady;
        isReady = !wasReady;
        Time.timeScale = wasReady ? 0f : 1f;
        Session.Audio.PlaySfx(wasReady ? "Game_Paused" : "Game_ContinueFromPause");
    }

    /// <summary>
    /// Resumes after EndWithFuelWarning, giving the player 20 more race time. The boost button
    /// returns except in boss races. A missing player skips only the car's own part.
    /// </summary>
    public void ContinueGame()
    {
        isReady = true;
        var player = Car.currentPlayer;
        if (player != null)
        {
            player.AddRaceTime(20f);
            player.ContinueWithFuel();
        }
        Session.Audio.PlaySfx("Game_ContinueWithFuel");
        Session.Hud.ShowHUD(true);
        if (Global.CurrentLevelInfo.gameMode != GameMode.BossRace) Session.Hud.ShowBoostButton(true);
        continuesUsed++;
    }

    /// <summary>
    /// Drops this controller's references to the car templates. SpawnVehicles throws on an empty
    /// list, so call this only after spawning.
    /// </summary>
    public void Cleanup() => masterCarList = [];

    public void EndRace(int finalPlacing) { }

    public void EndMusic() { }
}
