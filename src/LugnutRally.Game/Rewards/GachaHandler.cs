using System.Collections;
using System.Numerics;
using LugnutRally.Engine.Animation;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Rewards;

/// <summary>
/// The mystery box's reveal: a 3D box opened with a tap, then one reward kind per tap, then the
/// summary. In a race it credits the level's box as it starts; in the menu the purchase credits it
/// through <see cref="TriggerGacha"/>. Either way the credit is saved before anything is revealed.
/// </summary>
public sealed class GachaHandler : Behaviour
{
    public const string ScenePath = "Prefabs/GachaScene";
    /// <summary>Where the box scene sits, well away from any track; set once, by whoever creates it.</summary>
    public static readonly Vector3 ScenePosition = new(0f, 1000f, 0f);

    public static GachaHandler? instance;
    public static event Action? onGachaComplete;
    public static GameObject? gachaScene;
    /// <summary>Makes the box scene template (the authoring layer sets it).</summary>
    public static Func<GameObject>? BuildScene;
    /// <summary>What the race does when the summary closes (the end-of-race screens' hand-over).</summary>
    public static Action? FinishedInRace;

    public MysteryBoxView? box;
    public Animator? gachaBoxAnim, cameraAnim, counter;
    public Camera? boxCamera;
    public CanvasGroup? cg;
    public GameObject? firstPanel;
    public GameObject? rewardPanel;
    public Image? rewardIcon;
    /// <summary>Whose blueprints these are, beside the blueprint card.</summary>
    public Image? ownerPortrait;
    public GameObject? ownerPortraitFrame;

    /// <summary>The sprite name of a car key's portrait (the race screen paints them).</summary>
    public static string PortraitOf(string carKey) => "UI/CharacterIcons/" + carKey;
    public Text? rewardName, rewardAmount, rewardTotal;
    public GameObject? counterObject;
    public Text? countText;
    public GameObject? coinsFTUE, gemsFTUE, blueprintHint;
    public Text? blueprintHintText;
    public GachaSummary? rewardSummary;
    public bool skipNextStage;
    public bool inMenu;

    private GachaContents contents = GachaContents.Empty;
    private bool started;
    private readonly List<Camera> camerasOff = new();

    public GachaContents Contents => contents;
    /// <summary>The kind on show, or null before the first and after the last.</summary>
    public GachaRewardType? Showing { get; private set; }
    public int CounterShown { get; private set; } = -1;
    public bool Running => started && !(rewardSummary != null && rewardSummary.gameObject.activeSelf);

    public static GameObject? GetGachaScene()
    {
        if (gachaScene != null) return gachaScene;
        gachaScene = Resources.Load<GameObject>(ScenePath) ?? BuildScene?.Invoke();
        return gachaScene;
    }

    protected override void Awake()
    {
        instance = this;
        counterObject?.SetActive(false);
        // Only what cannot see the box goes dark: the race and sky cameras.
        foreach (var cam in Camera.allCameras.ToArray())
        {
            if (cam == boxCamera || !cam.enabled || cam.transform.IsChildOf(transform)) continue;
            cam.enabled = false;
            camerasOff.Add(cam);
        }
        if (cg != null) cg.alpha = 0f;
        RaceSession.Current?.Hud.ShowHUD(false);
        var t = BackTargets.Current;
        t.gachaRunning = () => instance == this && started;
        t.gachaSummary = rewardSummary?.gameObject;
        t.finishGacha = () => rewardSummary?.FinishGacha();
        t.skipGachaStage = SkipStage;
    }

    protected override void Start()
    {
        inMenu = Engine.Scenes.SceneManager.GetActiveScene().name == "MainMenu";
        if (inMenu || started) return;
        // The end of a race: the level's own box.
        contents = GachaRewards.Credit(Global.CurrentLevelInfo, GachaZoneType.EOR);
        Begin();
        if (SettingsKeys.playedTutorial.Get() == 1) PlaySound("DX/FTUE/RaceResults/GachaBox");
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        foreach (var cam in camerasOff)
            if (EngineObject.IsAlive(cam)) cam.enabled = true;
    }

    protected override void Update()
    {
        if (cg != null && cg.alpha < 1f) cg.alpha = MathF.Min(1f, cg.alpha + 2f * Time.unscaledDeltaTime);
    }

    /// <summary>A box of a zone from the menu: drawn now (a bundle box keeps what its giver set), credited and saved, then revealed.</summary>
    public void TriggerGacha(GachaZoneType gz)
    {
        var info = Global.CurrentLevelInfo;
        GachaRewards.Draw(info, gz);
        contents = GachaRewards.Credit(info, gz);
        Begin();
    }

    private void Begin()
    {
        if (started) return;
        started = true;
        StartCoroutine(ShowGachaSequence());
    }

    public void SkipStage()
    {
        skipNextStage = true;
        StartCoroutine(ClearSkip());
    }

    private IEnumerator ClearSkip()
    {
        yield return null;
        yield return null;
        skipNextStage = false;
    }

    private bool Tapped()
    {
        // A skip is used up by the stage it closes; left standing, it would close the next one too.
        if (skipNextStage)
        {
            skipNextStage = false;
            return true;
        }
        return Input.primaryPointerReleased || Input.GetButtonDown(VirtualButton.Tap) || Input.GetKeyDown(KeyCode.Return);
    }

    private IEnumerator WaitForTap()
    {
        // The tap that opened this stage is not the one that closes it.
        yield return null;
        while (!Tapped()) yield return null;
    }

    public IEnumerator ShowGachaSequence()
    {
        rewardPanel?.SetActive(false);
        firstPanel?.SetActive(true);
        Log.Info("Rewards are " + contents.Lugnuts + "," + contents.Gems + "," + contents.Magnets + "," + contents.PickupMultipliers + "," + contents.FullBoosts);
        yield return new WaitForSecondsRealtime(0.5f);
        yield return WaitForTap();

        gachaBoxAnim?.SetFloat("GachaOpening", GameRandom() ? 1f : 0f);
        cameraAnim?.SetTrigger("GachaOpen");
        firstPanel?.SetActive(false);
        gachaBoxAnim?.SetTrigger("GachaTap");
        box?.Open();
        PlaySound("SFX/UI/Rewards/BoxShakesOpen");
        yield return new WaitForSecondsRealtime(1.6f);

        int stage = SettingsKeys.playedTutorial.Get();
        var kinds = contents.Kinds();
        int c = kinds.Count - 1;
        counterObject?.SetActive(true);
        SetCount(c);
        foreach (var kind in kinds)
        {
            if (kind != GachaRewardType.Coin)
            {
                gachaBoxAnim?.SetTrigger("GachaTap");
                box?.Burst();
                yield return null;
            }
            counter?.SetTrigger("Count");
            counterObject?.SetActive(c > 0);
            SetCount(c);
            c--;
            Reveal(kind);
            PlaySound(kind switch
            {
                GachaRewardType.Coin => "SFX/UI/Rewards/Coins",
                GachaRewardType.Gem => "SFX/UI/Rewards/Gems",
                GachaRewardType.Blueprint => "SFX/UI/Rewards/Blueprints",
                _ => "SFX/UI/Rewards/Boost",
            });
            PlaySound("MX/RewardsScreen/Stinger");
            bool hints = !inMenu && stage <= 1;
            coinsFTUE?.SetActive(hints && kind == GachaRewardType.Coin);
            gemsFTUE?.SetActive(hints && kind == GachaRewardType.Gem);
            if (hints && kind == GachaRewardType.Gem) PlaySound("DX/FTUE/RaceResults/OpensBox");
            if (kind == GachaRewardType.Blueprint && !inMenu && BlueprintHint()) yield return new WaitForSecondsRealtime(2f);
            yield return WaitForTap();
        }
        ShutEverything();
        Showing = null;
        onGachaComplete?.Invoke();
        rewardSummary?.Show(contents, inMenu);
    }

    private static bool GameRandom() => Engine.Device.GameRandom.Range(0, 2) == 1;

    private void SetCount(int c)
    {
        CounterShown = c;
        if (countText != null) countText.text = NumberText.Get(Math.Max(0, c));
    }

    private void Reveal(GachaRewardType kind)
    {
        Showing = kind;
        rewardPanel?.SetActive(true);
        if (rewardIcon != null) rewardIcon.sprite = Icons.SpriteName(IconOf(kind));
        if (rewardName != null) Kit.SetRow(rewardName, NameRow(kind), upperCase: true);
        if (rewardAmount != null) rewardAmount.text = "+" + NumberText.Get(contents.AmountOf(kind));
        if (rewardTotal != null)
        {
            long total = GachaRewards.TotalOf(kind, contents.Owner);
            rewardTotal.text = kind == GachaRewardType.Blueprint ? NumberText.Of(total, 3) : NumberText.Get(total);
        }
        blueprintHint?.SetActive(false);
        bool owner = kind == GachaRewardType.Blueprint && contents.Owner.Length > 0;
        ownerPortraitFrame?.SetActive(owner);
        if (owner && ownerPortrait != null) ownerPortrait.sprite = PortraitOf(contents.Owner);
    }

    /// <summary>The blueprint hints outside the menu; true when one is up (the reveal lingers on it).</summary>
    private bool BlueprintHint()
    {
        string owner = contents.Owner;
        if (owner == Inventory.FirstCarKey)
        {
            if (SettingsKeys.cometBlueprintsFTUE.Get() == 1) return false;
            SettingsKeys.cometBlueprintsFTUE.Set(1);
            ShowHint(TextRows.BlueprintStarHint);
            return true;
        }
        int g = SettingsKeys.gustoBlueprintsFTUE.Get();
        if (g == 0)
        {
            SettingsKeys.gustoBlueprintsFTUE.Set(1);
            ShowHint(TextRows.BlueprintFirstOther);
            PlaySound("DX/FTUE/UnlockNewCharacter");
            return true;
        }
        if (Inventory.BlueprintCount(owner) < 3) return false;
        if (g == 1 && owner == CarKeys.Of(CarName.Gusto)) SettingsKeys.gustoBlueprintsFTUE.Set(2);
        ShowHint(TextRows.BlueprintAllOther);
        return true;
    }

    private void ShowHint(int row)
    {
        if (blueprintHint == null || blueprintHintText == null) return;
        blueprintHint.SetActive(true);
        ReplaceTextWithBlueprintName(blueprintHintText, row);
    }

    /// <summary>The row's text with the sample car's name replaced by the owner's.</summary>
    public void ReplaceTextWithBlueprintName(Text label, int locID)
    {
        if (label.GetComponent<UILocTextLabel>() is { } l) EngineObject.DestroyImmediate(l);
        label.text = WithOwnerName(LocManager.Text(locID), contents.Owner);
    }

    public static string WithOwnerName(string text, string owner)
    {
        string sample = LocManager.Text(TextRows.CarNameGusto);
        int row = CarNameRow(owner);
        if (sample.Length == 0 || row < 0) return text;
        return text.Replace(sample, LocManager.Text(row), StringComparison.Ordinal);
    }

    /// <summary>The name row of a car key (457 to 466), or −1.</summary>
    public static int CarNameRow(string carKey)
    {
        for (int i = 0; i < CarKeys.All.Count; i++)
            if (CarKeys.All[i] == carKey) return NameRows[i];
        return -1;
    }

    // In the order of the car names.
    private static readonly int[] NameRows =
    [
        TextRows.CarNameComet, TextRows.CarNameFalcon, TextRows.CarNameZinnia, TextRows.CarNameGusto, TextRows.CarNameJivo,
        TextRows.CarNameMarlow, TextRows.CarNameDorado, TextRows.CarNameBulwark, TextRows.CarNameWarden, TextRows.CarNameOdette,
    ];

    public static IconId IconOf(GachaRewardType kind) => kind switch
    {
        GachaRewardType.Coin => IconId.Lugnut,
        GachaRewardType.Gem => IconId.Bolt,
        GachaRewardType.MagnetBoost => IconId.Magnet,
        GachaRewardType.PickupMultiplier => IconId.Multiplier,
        GachaRewardType.Booster => IconId.Boost,
        _ => IconId.Blueprint,
    };

    public static int NameRow(GachaRewardType kind) => kind switch
    {
        GachaRewardType.Coin => TextRows.ItemLugnuts,
        GachaRewardType.Gem => TextRows.ItemLightning,
        GachaRewardType.MagnetBoost => TextRows.ItemMagnet,
        GachaRewardType.PickupMultiplier => TextRows.ItemMultiplier,
        GachaRewardType.Booster => TextRows.ItemFullBoost,
        _ => TextRows.ItemBlueprint,
    };

    public void ShutEverything()
    {
        rewardPanel?.SetActive(false);
        firstPanel?.SetActive(false);
        coinsFTUE?.SetActive(false);
        gemsFTUE?.SetActive(false);
        blueprintHint?.SetActive(false);
        counterObject?.SetActive(false);
    }

    public void DisableFTUE()
    {
        coinsFTUE?.SetActive(false);
        gemsFTUE?.SetActive(false);
        blueprintHint?.SetActive(false);
    }

    public void PlaySound(string eventName)
    {
        if (RaceSession.Current is { } s) s.Audio.PlaySfx(eventName);
        else Engine.Audio.AudioEvents.Post(eventName);
    }

    public static void ResetStatics()
    {
        instance = null;
        onGachaComplete = null;
        gachaScene = null;
        FinishedInRace = null;
    }
}
