using System.Collections;
using System.Numerics;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;
using LugnutRally.Game.Rewards;
using LugnutRally.Game.Track.ArtKits;
using LugnutRally.Game.Track.ObstacleKits;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.RaceUI.EndOfRace;

/// <summary>
/// The race screen once the player's race is over: the end-of-race panel, the reward panel, the
/// hand-over to the mystery box, the revive and fail panels, and every way back to the menu or
/// into the race again. The race session's screens port.
/// </summary>
public sealed class EndOfRaceScreens : Behaviour, IRaceScreens
{
    public static EndOfRaceScreens? instance;

    public RaceSession? session;
    public GameObject? eorSuccess;
    public Text? eorFailureText;
    public Text? eorObjectiveCompleteText;
    public int extraRewardCoinDifference;
    public RevivePanel? revivePanel;
    public FailPanel? reviveFailPanel;
    public GameObject? rewardPanel;
    public GameObject? eorBottom;
    public GameObject?[] rewardObjects = new GameObject?[3];
    public Text?[] rewardTexts = new Text?[3];
    public CountUpNumber?[] rewardCounters = new CountUpNumber?[3];
    public GameObject?[] rewardEarnedMarks = new GameObject?[3];
    public GameObject? doubleCoinsPopup;
    public Text? claimRewardsText;
    public GameObject? popup_EOR_AllObjComplete;
    public GameObject? currencyBar;
    public GameObject? ftueFailed;
    public StarRow? eorStars;
    public CountUpNumber? eorLugnuts;
    public GameObject? loadingScreen;
    public GameObject? rewardBoxIcon;
    public GameObject? endlessGroup;
    public CountUpNumber? endlessDistance, endlessBest;
    /// <summary>The currency bar's lugnut and bolt counters.</summary>
    public CountUpNumber?[] currencyCounters = [];

    /// <summary>The scene "back to the map" loads; the title until the menu scene exists.</summary>
    public static Func<string> MenuScene = DefaultMenuScene;

    public const string MenuSceneName = "MainMenu";
    private static readonly string[] StarSounds = ["SFX/UI/Reward/1Star", "SFX/UI/Reward/2Star", "SFX/UI/Reward/3Star"];

    private Settlement? settlement;
    private int pickupsAtSettle;
    private bool finishing, claimed, leaving, failShown;
    /// <summary>The tutorial stage when the race ended, read before the finish advances it.</summary>
    private int? stageAtEnd;
    /// <summary>The run's distance at the finish, the one saved as a best: the car rolls on behind the panel.</summary>
    private float? distanceAtEnd;

    public bool Settled => settlement != null;
    public Settlement? Result => settlement;
    public bool Leaving => leaving;
    public string FailReason { get; private set; } = "";

    private LevelInfo Level => session?.Level ?? Global.CurrentLevelInfo;
    private Car? Player => session?.Player;
    private int Stars => Player?.starsEarned ?? 0;

    protected override void Awake()
    {
        instance = this;
        var t = BackTargets.Current;
        t.ftueFailed = ftueFailed;
        t.rewardPanel = rewardPanel;
        t.eorSuccess = eorSuccess;
        t.reviveFailPanel = reviveFailPanel?.gameObject;
        t.revivePanel = revivePanel?.gameObject;
        t.showGacha = ShowGacha;
        t.finishEOR = FinishEOR;
        t.returnToSagaMap = ReturnToSagaMap;
        // Declining by the back key follows the decline button: not on the first race, not under the failure prompt.
        t.showFailedGamePanel = show =>
        {
            if (revivePanel == null || revivePanel.CanDecline) ShowFailedGamePanel(show);
        };
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void ResetStatics()
    {
        instance = null;
        MenuScene = DefaultMenuScene;
    }

    private static string DefaultMenuScene() =>
        Engine.Hosting.Runtime.Current.Scenes.IsRegistered(MenuSceneName) ? MenuSceneName : GameScenes.FirstScene;

    // ---- the port ----

    public void SetFailReason(string reason)
    {
        FailReason = reason;
        if (eorFailureText == null) return;
        int row = FailReasonRow(reason);
        if (row > 0) Kit.SetRow(eorFailureText, row, upperCase: true);
        else Kit.SetCaption(eorFailureText, reason);
    }

    /// <summary>The text row of a reason the race gives; 0 for one the table does not have.</summary>
    public static int FailReasonRow(string reason) => reason switch
    {
        "Hit an obstacle!" => TextRows.FailReasonObstacle,
        "Fell into ravine!" => TextRows.FailReasonRavine,
        "Hit another vehicle!" or "Crashed into a car!" => TextRows.FailReasonCar,
        "Ran out of time!" => TextRows.FailReasonTime,
        _ => 0,
    };

    public void ShowEOR(bool show, int placing, float time, float delay, bool ranOutOfTime, bool completedObjective)
    {
        stageAtEnd ??= SettingsKeys.playedTutorial.Get();
        distanceAtEnd ??= Player?.currentDist;
        if (ranOutOfTime)
        {
            // Through the session, so that whatever wraps these screens sees the offer.
            (session?.Screens ?? this).ShowRevivePanel(true);
            return;
        }
        if (!show)
        {
            eorSuccess?.SetActive(false);
            return;
        }
        StartCoroutine(OpenEndOfRace(delay));
    }

    /// <summary>The panel opens once the end camera has had its moment; the race is settled as it opens.</summary>
    private IEnumerator OpenEndOfRace(float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        if (failShown || leaving)
        {
            Settle();
            yield break;
        }
        currencyBar?.SetActive(true);
        UpdateCurrencyBar(animate: false);
        if (eorObjectiveCompleteText != null)
            Kit.SetRow(eorObjectiveCompleteText, Stars >= 3 ? TextRows.EorAllObjectives : TextRows.EorRaceComplete, upperCase: true);
        session?.Logic?.Cleanup();
        ArtKitManager.instance?.Cleanup();
        ObstacleManager.instance?.Cleanup();
        // The card takes the screen: the clock, counters, boss gauge and pause button go with the race.
        session?.Hud.ShowHUD(false);
        eorSuccess?.SetActive(true);
        popup_EOR_AllObjComplete?.SetActive(false);
        extraRewardCoinDifference = CoinDifference();
        if (SettingsKeys.playedTutorial.Get() == 0) SettingsKeys.playedTutorial.Set(1);
        if (Level.levelIndex == 0) session?.Audio.PlayVO("DX/FTUE/RaceResults/Race1");
        ShowEndlessDistance();
        eorStars?.SetStars(Stars, animate: true);
        eorLugnuts?.SetValue(0, animate: false);
        eorLugnuts?.SetValue(Math.Max(0, extraRewardCoinDifference), animate: true);
        if (Stars is >= 1 and <= 3) session?.Audio.PlaySfx(StarSounds[Stars - 1]);
        Settle();
    }

    /// <summary>An endless level's run and its best (the finish has already saved a new best).</summary>
    private void ShowEndlessDistance()
    {
        bool endless = Level.gameMode == GameMode.Endless;
        endlessGroup?.SetActive(endless);
        eorStars?.gameObject.SetActive(!endless);
        if (!endless) return;
        float run = distanceAtEnd ?? Player?.currentDist ?? 0f;
        int metres = run >= int.MaxValue ? int.MaxValue : Math.Max(0, (int)run);
        endlessDistance?.SetValue(0, animate: false);
        endlessDistance?.SetValue(metres, animate: true);
        endlessBest?.SetValue(SettingsKeys.endlessBestDistance.Get(Level.levelIndex), animate: false);
    }

    public void ShowRevivePanel(bool show)
    {
        if (revivePanel == null) return;
        stageAtEnd ??= SettingsKeys.playedTutorial.Get();
        revivePanel.gameObject.SetActive(show);
        if (!show) return;
        session?.Hud.ShowHUD(false);
        currencyBar?.SetActive(false);
        if (eorFailureText != null && FailReason.Length == 0)
            Kit.SetRow(eorFailureText, Player is { isFinished: true } ? TextRows.FailReasonTime : TextRows.HudObstacleHit, upperCase: true);
        revivePanel.OnShown(Stars);
        if (SettingsKeys.playedTutorial.Get() > 2 && SettingsKeys.hasFailedBefore.Get() == 0)
        {
            SettingsKeys.hasFailedBefore.Set(1);
            FTUE_Failed(true);
        }
    }

    public void ShowFailedGamePanel(bool show)
    {
        // Read before the finish below: it advances a first race's stage.
        int stage = stageAtEnd ?? SettingsKeys.playedTutorial.Get();
        stageAtEnd = stage;
        extraRewardCoinDifference = CoinDifference();
        if (revivePanel != null && revivePanel.gameObject.activeSelf) revivePanel.gameObject.SetActive(false);
        FTUE_Failed(false);
        failShown = show;
        var player = Player;
        if (player != null && !player.isFinished) player.Finish(false);
        if (reviveFailPanel != null)
        {
            reviveFailPanel.gameObject.SetActive(show);
            if (show) reviveFailPanel.OnShown();
        }
        eorSuccess?.SetActive(!show);
        rewardPanel?.SetActive(false);
        session?.Hud.ShowHUD(false);
        if (show && stage == 0) reviveFailPanel?.RemoveNonTutorialElements();
        if (SettingsKeys.playedTutorial.Get() == 0) SettingsKeys.playedTutorial.Set(1);
        session?.Audio.PlayVO("DX/EndOfRace/FailRace");
        if (show) Settle();
    }

    // ---- revive ----

    /// <summary>The tutorial's failure prompt: the next revive is free and cannot be declined meanwhile.</summary>
    public void FTUE_Failed(bool show)
    {
        if (ftueFailed == null) return;
        ftueFailed.SetActive(show);
        if (!show || revivePanel == null) return;
        revivePanel.SetNextReviveFree();
        if (revivePanel.failButton != null) Kit.SetInteractable(revivePanel.failButton, false);
    }

    public void ReviveSuccess()
    {
        FTUE_Failed(false);
        Log.Info("ReviveSuccess() called from a button");
        ShowRevivePanel(false);
        ContinueWithCurrency();
    }

    public void ContinueWithCurrency()
    {
        Log.Info("HUDController.ContinueWithCurrency()");
        stageAtEnd = null;
        var logic = session?.Logic;
        logic?.ContinueGame();
        session?.Hud.ShowHUD(true);
        currencyBar?.SetActive(false);
        eorSuccess?.SetActive(false);
        if (Player is { } p)
        {
            session!.Audio.PostOn("startRaceTest", p.gameObject);
            session.Audio.PostOn("SFX/Engine/Lightning", p.gameObject);
        }
        Log.Info("Last level end reason: " + logic?.lastLevelEndReason);
    }

    // ---- end of race and rewards ----

    public void FinishEOR()
    {
        if (finishing) return;
        finishing = true;
        Resources.UnloadUnusedAssets();
        Global.menuDestination = Level.levelIndex != 0 ? MenuDestination.Map : MenuDestination.Garage;
        int s = Stars;
        // Paid, recorded and saved here, whatever follows: the reward panel only shows it.
        var result = Settle();
        if (s is >= 1 and <= 3 && RaceSettlement.RewardFor(s, Level) > 0) StartCoroutine(ShowRewards(result));
        else ShowGacha();
    }

    public IEnumerator ShowRewards(Settlement result)
    {
        rewardPanel?.SetActive(true);
        eorBottom?.SetActive(false);
        eorSuccess?.SetActive(false);
        session?.Audio.PlayVO("DX/RewardScreen/IdlePrompt");
        int s = result.Stars;
        if (s == 3) session?.Audio.PlayVO("DX/EndOfRace/ThreeStars");
        else if (s >= 1) session?.Audio.PlayVO("DX/EndOfRace/OneTwoStars");
        int best = Math.Max(0, result.PreviousBest);
        var level = Level;
        for (int i = 0; i < 3; i++)
        {
            bool shown = s >= i + 1;
            rewardObjects[i]?.SetActive(shown);
            if (!shown) continue;
            bool box = i == 2 && GachaRewards.LevelHasBox(level);
            int amount = RaceSettlement.RewardFor(i + 1, level);
            if (rewardTexts[i] is { } text)
                Kit.SetRow(text, box ? TextRows.EorMysteryBox : TextRows.RewardLugnutsUnit, upperCase: true);
            if (i == 2) rewardBoxIcon?.SetActive(box);
            if (rewardCounters[i] is { } counter)
            {
                (counter.popTarget ?? counter.transform).gameObject.SetActive(!box);
                counter.SetValue(0, animate: false);
                counter.SetValue(amount, animate: true);
            }
            bool earned = i < 2 ? best > i : SettingsKeys.receivedGachasLevel.Get(level.levelIndex) != 0 || (!box && best > 2);
            rewardEarnedMarks[i]?.SetActive(earned);
            rewardObjects[i]?.GetComponent<Engine.Animation.Animator>()?.SetTrigger(earned ? "Earned" : "New");
        }
        if (claimRewardsText != null) Kit.SetRow(claimRewardsText, result.PaidSomething ? TextRows.EorClaimRewards : TextRows.EorContinue, upperCase: true);
        if (result.PaidSomething) session?.Audio.PlaySfx("SFX/UI/Rewards/Coins");
        UpdateCurrencyBar(animate: true);
        yield return null;
    }

    public void ShowGacha()
    {
        if (claimed) return;
        claimed = true;
        if (GachaRewards.EndOfRaceBoxDue(Level, Stars)) ShowGachaSequence();
        else LoadScene(MenuSceneName, 0.5f);
    }

    public GameObject? ShowGachaSequence()
    {
        var template = GachaHandler.GetGachaScene();
        rewardPanel?.SetActive(false);
        eorSuccess?.SetActive(false);
        currencyBar?.SetActive(false);
        // The box has the screen to itself: nothing of the race's HUD stays over it.
        session?.Hud.ShowHUD(false);
        session?.Hud.ShowMinigame(false);
        if (template == null)
        {
            Log.Error("No mystery box scene; the box is skipped");
            LoadScene(MenuSceneName, 0.5f);
            return null;
        }
        var box = EngineObject.Instantiate(template);
        box.transform.position = GachaHandler.ScenePosition;
        return box;
    }

    public void FinishedGachaSequence()
    {
        session?.Hud.ShowHUD(true);
        LoadScene(MenuSceneName, 0.5f);
    }

    // ---- returns and restart ----

    public void ReturnToSagaMap() => Leave(MenuDestination.Map, 0.5f);
    public void ReturnToGarageFromFuelScreen() => Leave(MenuDestination.Garage, 0.55f);
    public void ReturnToUpgradeFromGame() => Leave(MenuDestination.Upgrade, 0.55f);

    public void ReturnToGarageFromPause()
    {
        if (session?.Audio is { } audio)
        {
            audio.Pause(false);
            audio.PlayMusic("MX/GarageMusic/TitleIntroLoop");
        }
        Leave(MenuDestination.Garage, 0.55f);
    }

    public void ReloadLevel()
    {
        if (leaving) return;
        GameLogic.raceStartingFromRetryButton = true;
        Inventory.SpendFuel(Level.fuelCost);
        LoadScene(Engine.Scenes.SceneManager.GetActiveScene().name, 0.55f);
    }

    private void Leave(MenuDestination destination, float delay)
    {
        if (leaving) return;
        Global.menuDestination = destination;
        LoadScene(MenuSceneName, delay);
    }

    /// <summary>
    /// Every way out of the race: what the race picked up and was not banked is dropped and the
    /// inventory saved before the scene goes, so nothing of an abandoned race turns up later.
    /// </summary>
    public void LoadScene(string sceneName, float delay)
    {
        if (leaving) return;
        leaving = true;
        Inventory.ClearTemporaryLugnuts();
        Inventory.ClearTemporaryLightningBolts();
        Inventory.SaveInventory();
        loadingScreen?.SetActive(true);
        session?.Logic?.EndMusic();
        StartCoroutine(LoadAfter(sceneName == MenuSceneName ? MenuScene() : sceneName, delay));
    }

    private static IEnumerator LoadAfter(string sceneName, float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        Time.timeScale = 1f;
        Engine.Scenes.SceneManager.LoadScene(sceneName);
    }

    // ---- doubled coins ----

    public void DoubleCoinsAdFinishEOR()
    {
        Log.Info("HUDController.DoubleCoinsAdFinishEOR() called");
        doubleCoinsPopup?.SetActive(true);
    }

    public void ShowDoubleCoinPopup(bool show) => doubleCoinsPopup?.SetActive(show);

    // ----

    private Settlement Settle()
    {
        if (settlement is { } done) return done;
        pickupsAtSettle = Inventory.temporaryLugnuts;
        var result = RaceSettlement.Settle(Stars, Level);
        settlement = result;
        return result;
    }

    private void UpdateCurrencyBar(bool animate)
    {
        if (currencyCounters.Length > 0) currencyCounters[0]?.SetValue(Inventory.LugnutCount(), animate);
        if (currencyCounters.Length > 1) currencyCounters[1]?.SetValue(Inventory.LightningBoltCount(), animate);
    }

    /// <summary>
    /// The race's own pickups, unbanked until the settlement. A difference of balances would not do:
    /// a lugnut continue spends from the bank mid-race and the star reward lands in it.
    /// </summary>
    private int CoinDifference() => settlement != null ? pickupsAtSettle : Inventory.temporaryLugnuts;
}
