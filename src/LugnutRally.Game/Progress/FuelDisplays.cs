using System.Numerics;
using LugnutRally.Engine.Animation;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Progress;

/// <summary>
/// The countdown to the next fuel unit (m:ss); with the tank full it shows "--" and hides its holder.
/// Set <see cref="holder"/> when this sits outside it, so the holder comes back once fuel is spent.
/// </summary>
public sealed class FuelCountdown : Behaviour
{
    public Text? text;
    public GameObject? holder;

    protected override void Start()
    {
        text ??= GetComponent<Text>();
        UpdateText();
    }

    protected override void Update()
    {
        if (Time.frameCount % 10 == 0) UpdateText();
    }

    public void UpdateText()
    {
        if (text == null) return;
        var box = holder ?? transform.parent?.gameObject;
        if (Inventory.FuelCount() < Inventory.maxFuel)
        {
            if (holder != null && !holder.activeSelf) holder.SetActive(true);
            text.text = ClockText(Inventory.TimeUntilNextFuel());
            return;
        }
        box?.SetActive(false);
        text.text = "--";
    }

    /// <summary>Seconds as minutes and seconds ("4:05"); hours when the wait is that long ("1:04:05").</summary>
    public static string ClockText(int seconds)
    {
        seconds = Math.Max(0, seconds);
        int h = seconds / 3600, m = seconds / 60 % 60, s = seconds % 60;
        return h > 0 ? $"{h}:{m:00}:{s:00}" : $"{m}:{s:00}";
    }
}

/// <summary>Shows the tank's capacity; every live display redraws when the design values arrive.</summary>
public sealed class FuelMaxDisplay : Behaviour
{
    public static readonly List<FuelMaxDisplay> instances = new();
    public Text? text;
    public CountUpNumber? counter;

    protected override void Awake() => instances.Add(this);
    protected override void OnDestroy() => instances.Remove(this);
    protected override void Start() => Show();

    public static void UpdateDisplays()
    {
        foreach (var display in instances.ToArray()) display.Show();
    }

    private void Show()
    {
        if (counter != null)
        {
            counter.max = Inventory.maxFuel;
            counter.SetValue(Inventory.FuelCount(), animate: false);
            return;
        }
        text ??= GetComponent<Text>();
        if (text != null) text.text = NumberText.Get(Inventory.maxFuel);
    }

    public static void ResetForTests() => instances.Clear();
}

/// <summary>The fuel gauge's fill: always full while the tank refills on every read.</summary>
public sealed class FuelMeter : Behaviour
{
    public Image? image;

    protected override void Start() => image ??= GetComponent<Image>();

    protected override void Update()
    {
        if (image != null && Inventory.maxFuel > 0) image.fillAmount = Inventory.FuelCount() / (float)Inventory.maxFuel;
    }
}

/// <summary>
/// The fuel that flies from the play button to the tank when a level starts. Its flight lasts as long
/// as the menu waits per unit of fuel cost, so the race loads as it lands.
/// </summary>
public sealed class FuelDoober : Behaviour
{
    public const float SecondsPerFuel = 0.3f;
    public static FuelDoober? instance;
    public Text? fuelCost;
    public Animator? anim;
    public Vector2 from, to;
    private float age = -1f, flight;

    public bool isFlying => age >= 0f;

    protected override void Awake() => instance = this;
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowDoober()
    {
        int cost = Global.CurrentLevelInfo.fuelCost;
        if (fuelCost != null) fuelCost.text = NumberText.Get(cost);
        anim?.SetTrigger("Doober");
        flight = MathF.Max(0.4f, cost * SecondsPerFuel);
        age = 0f;
        gameObject.SetActive(true);
        Place(0f);
    }

    protected override void Update()
    {
        if (age < 0f) return;
        age += Time.unscaledDeltaTime;
        float t = Math.Clamp(age / flight, 0f, 1f);
        Place(t);
        if (t >= 1f)
        {
            age = -1f;
            gameObject.SetActive(false);
        }
    }

    // An arc that rises off the button and dives into the tank, shrinking as it goes.
    private void Place(float t)
    {
        if (GetComponent<UIRect>() is not { } r) return;
        float e = t * t * (3f - 2f * t);
        var p = Vector2.Lerp(from, to, e);
        p.Y += MathF.Sin(t * MathF.PI) * 120f;
        r.anchoredPosition = p;
        float s = 1.2f - 0.5f * e;
        transform.localScale = new Vector3(s, s, 1f);
    }

    public static void ResetForTests() => instance = null;
}

/// <summary>Buys a tank of fuel with gems in the energy panel: confirm first, and the no-gems popup when they are short.</summary>
public sealed class RefillButton : Behaviour
{
    public const int FuelPerRefill = 10;
    public int fuelPrice = 10;
    public Text? fuelPriceText;
    public Button? button;
    public GameObject? confirmPanel;
    /// <summary>The tutorial overlay's no-gems popup, opened with its panel (filled by the scene).</summary>
    public Action? showNoGems;
    public Action? hideNoCoins;
    /// <summary>Closes the energy and out-of-energy panels.</summary>
    public Action? closePanels;

    protected override void OnEnable() => Refresh();

    /// <summary>Redraws the price; <paramref name="warnIfShort"/> says at once when the gems cannot pay.</summary>
    public void Refresh(bool warnIfShort = true)
    {
        button ??= GetComponent<Button>();
        if (fuelPriceText != null) fuelPriceText.text = NumberText.Get(fuelPrice);
        if (button != null) button.interactable = true;
        hideNoCoins?.Invoke();
        if (warnIfShort && Inventory.LightningBoltCount() < fuelPrice) showNoGems?.Invoke();
    }

    public void Confirm()
    {
        if (Inventory.LightningBoltCount() >= fuelPrice) confirmPanel?.SetActive(true);
        else showNoGems?.Invoke();
    }

    /// <summary>
    /// Pays and refills. A refill that went through never ends on the no-gems popup, even when the
    /// gems left cannot pay for the next one.
    /// </summary>
    public bool OnClicked()
    {
        bool paid = Purchases.RefillFuel(fuelPrice, FuelPerRefill);
        if (paid) closePanels?.Invoke();
        else showNoGems?.Invoke();
        Refresh(warnIfShort: false);
        return paid;
    }
}
