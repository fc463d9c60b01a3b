using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Race;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Rewards;

/// <summary>The box's last page: every kind it gave, and the claim button that leaves.</summary>
public sealed class GachaSummary : Behaviour
{
    public static GachaSummary? instance;

    public GameObject? coin, gem, bp, magnet, pickupBoost, multiplierBoost;
    public Text? coinText, gemText, magnetText, pickupBoostText, multiplierBoostText;
    /// <summary>The box scene object this summary closes.</summary>
    public GameObject? boxScene;

    private bool inMenu;
    private bool finished;
    public GachaContents Shown { get; private set; } = GachaContents.Empty;

    public KitButton? claimButton;

    protected override void Awake()
    {
        instance = this;
        // Bound here, not by the builder: the scene is a template and its copies need their own listener.
        claimButton?.button?.onClick.AddListener(FinishGacha);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Show(GachaContents box, bool menu)
    {
        inMenu = menu;
        Shown = box;
        Row(coin, coinText, box.Lugnuts);
        Row(gem, gemText, box.Gems);
        Row(bp, null, box.Blueprints);
        Row(magnet, magnetText, box.Magnets);
        // The full-boost row is named pickupBoost and the multiplier row multiplierBoost.
        Row(pickupBoost, pickupBoostText, box.FullBoosts);
        Row(multiplierBoost, multiplierBoostText, box.PickupMultipliers);
        Stack();
        gameObject.SetActive(true);
        GachaHandler.instance?.PlaySound("SFX/UI/Rewards/ClaimModal");
    }

    public float rowTop = -130f, rowStep = 74f;

    // Shown rows close up under the title, in reveal order.
    private void Stack()
    {
        float y = rowTop;
        foreach (var row in new[] { coin, gem, magnet, multiplierBoost, pickupBoost, bp })
        {
            if (row == null || !row.activeSelf || row.GetComponent<UIRect>() is not { } rect) continue;
            rect.anchoredPosition = new System.Numerics.Vector2(rect.anchoredPosition.X, y);
            y -= rowStep;
        }
    }

    private static void Row(GameObject? row, Text? text, int amount)
    {
        row?.SetActive(amount > 0);
        if (text != null) text.text = NumberText.Get(amount);
    }

    public void FinishGacha()
    {
        if (finished) return;
        finished = true;
        if (!inMenu)
        {
            if (GachaHandler.FinishedInRace is { } done) done();
            else RaceSession.Current?.Hud.ShowHUD(true);
            return;
        }
        if (Progress.SettingsKeys.carToUnlock.Get().Length > 0 && Engine.Hosting.Runtime.Current.Scenes.IsRegistered(Menus.Startup.InterimScene.Name))
        {
            // The interim scene loads whatever it is told: the menu again, which opens on the celebration.
            Menus.Startup.InterimScene.sceneToLoad = "MainMenu";
            Engine.Scenes.SceneManager.LoadScene(Menus.Startup.InterimScene.Name);
            return;
        }
        if (boxScene != null) EngineObject.Destroy(boxScene);
    }

    public static void ResetStatics() => instance = null;
}
