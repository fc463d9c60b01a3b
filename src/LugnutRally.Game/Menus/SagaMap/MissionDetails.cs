using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Menus.Map;

/// <summary>
/// The level card (objective, star targets, rewards) and the pre-race screen after it (car choice
/// and the three power-ups). A power-up taken into the race is paid from the inventory at once and
/// given back when the player leaves without racing.
/// </summary>
public sealed class MissionDetails : Behaviour
{
    public static MissionDetails? instance;

    public GameObject? racePanel;
    public GameObject? preRace;
    public Text? header, objective, bossName;
    public Text[] targets = [];
    public Text[] rewards = [];
    public StarRow? bestStars;
    public KitProgressBar? progress;
    public Powerup[] powerups = [];
    public GameObject? changeCarButtons;
    public Text? carName;
    public GameObject? powerupGroup, powerupsDisabled;
    public Toast? toast;
    /// <summary>Shows or hides the garage car on the stage; steps it; says how many cars are unlocked.</summary>
    public Action<bool>? showGarage;
    public Action<int>? stepCar;
    public Func<int>? unlockedCars;
    public Func<string>? currentCarKey;
    /// <summary>Starts the race (the menu's StartLevel).</summary>
    public Action? startLevel;
    /// <summary>The map behind the card: out of the way in the pre-race screen so the stage's car shows.</summary>
    public GameObject[] hiddenInPreRace = [];
    private LevelInfo? shown;

    public sealed class Powerup
    {
        public required Text count;
        public required KitButton button;
        public required GameObject tick;
        public required Func<int> owned;
        public required Func<int, bool> spend;
        public required Action<int> add;
        public required Func<bool> get;
        public required Action<bool> set;
        public required int price;
    }

    protected override void Awake()
    {
        instance = this;
        var t = BackTargets.Current;
        t.missionDetails = gameObject;
        t.missionRacePanel = racePanel;
        t.isInPrerace = () => preRace != null && preRace.activeSelf;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void ResetForTests() => instance = null;

    public void Open(LevelInfo level)
    {
        gameObject.SetActive(true);
        racePanel?.SetActive(true);
        preRace?.SetActive(false);
        AudioEvents.Post("SFX/UI/PopupOpen", gameObject);
        int best = Math.Max(0, SettingsKeys.finishedLevel.Get(level.levelIndex, 0));
        if (header != null) header.text = LocManager.Text(TextRows.MapLevel) + " " + NumberText.Get(level.levelIndex + 1);
        shown = level;
        ShowObjective(level);
        int[] t = [level.target1Star, level.target2Star, level.target3Star];
        int[] r = [level.reward1star, level.reward2star, level.reward3star];
        for (int i = 0; i < targets.Length && i < 3; i++) targets[i].text = NumberText.Get(t[i]);
        for (int i = 0; i < rewards.Length && i < 3; i++)
        {
            if (i == 2 && SagaNodeRules.ThirdRewardIsBox(level)) Kit.SetRow(rewards[i], TextRows.MapRewardBox, upperCase: true);
            else
            {
                if (rewards[i].GetComponent<UILocTextLabel>() is { } l) DestroyImmediate(l);
                rewards[i].text = NumberText.Get(r[i]);
            }
        }
        bestStars?.SetStars(best);
        progress?.SetValue(best * 0.33f);
        if (FocusNavigator.instance is { } nav && nav.showing) nav.SetCurrent(null);
    }

    /// <summary>The objective line; on a boss level, the boss the chosen car will meet.</summary>
    private void ShowObjective(LevelInfo level)
    {
        bool boss = level.gameMode == GameMode.BossRace;
        int bossRow = Showroom.CarTexts.BossNameRow(Race.BossCar.Of(level));
        if (objective != null) Kit.SetRow(objective, boss && level.mileStone != MileStone.PerfectShifts ? bossRow : SagaNodeRules.ObjectiveRow(level));
        if (bossName != null)
        {
            bossName.gameObject.SetActive(boss && level.mileStone == MileStone.PerfectShifts);
            if (boss) Kit.SetRow(bossName, bossRow);
        }
    }

    public void OnSwitchToPreRace()
    {
        racePanel?.SetActive(false);
        preRace?.SetActive(true);
        bool boss = Global.CurrentLevelInfo.gameMode == GameMode.BossRace;
        powerupGroup?.SetActive(!boss);
        powerupsDisabled?.SetActive(boss);
        showGarage?.Invoke(true);
        foreach (var go in hiddenInPreRace) go.SetActive(false);
        SetupChangeCarButtons();
        RefreshPreRace();
        if (FocusNavigator.instance is { } nav && nav.showing) nav.SetCurrent(null);
    }

    public void SetupChangeCarButtons() => changeCarButtons?.SetActive((unlockedCars?.Invoke() ?? 1) > 1);

    public void NextCar() { stepCar?.Invoke(+1); RefreshPreRace(); }
    public void PreviousCar() { stepCar?.Invoke(-1); RefreshPreRace(); }

    public void RefreshPreRace()
    {
        if (carName != null && currentCarKey != null) Kit.SetRow(carName, Showroom.CarTexts.NameRow(currentCarKey()), upperCase: true);
        foreach (var p in powerups)
        {
            p.count.text = NumberText.Get(p.owned());
            p.tick.SetActive(p.get());
        }
    }

    /// <summary>Takes a power-up into the race (one owned, else bought for lugnuts), or hands it back.</summary>
    public void TogglePowerup(int index)
    {
        var p = powerups[index];
        if (p.get())
        {
            p.add(1);
            p.set(false);
            Inventory.SaveInventory();
        }
        else if (p.owned() > 0)
        {
            if (p.spend(1)) p.set(true);
        }
        else if (Inventory.SpendLugnuts(p.price, "powerup"))
        {
            // Bought for this race: it is now owned and taken at once.
            p.add(1);
            if (p.spend(1)) p.set(true);
        }
        else toast?.Show(TextRows.MenuNotEnoughLugnuts);
        RefreshPreRace();
    }

    /// <summary>Back out of the pre-race screen: power-ups taken are given back.</summary>
    public void HidePreRace()
    {
        foreach (var p in powerups)
        {
            if (!p.get()) continue;
            p.add(1);
            p.set(false);
        }
        Inventory.SaveInventory();
        preRace?.SetActive(false);
        racePanel?.SetActive(true);
        // A car changed in the pre-race screen can change the boss on the card.
        if (shown != null) ShowObjective(shown);
        foreach (var go in hiddenInPreRace) go.SetActive(true);
        showGarage?.Invoke(false);
    }

    public void Close()
    {
        if (preRace != null && preRace.activeSelf) HidePreRace();
        gameObject.SetActive(false);
    }

    public void Back()
    {
        if (preRace != null && preRace.activeSelf) HidePreRace();
        else Close();
    }

    public void StartRace()
    {
        AudioEvents.Post("SFX/UI/SagaMap/Race", gameObject);
        startLevel?.Invoke();
    }
}
