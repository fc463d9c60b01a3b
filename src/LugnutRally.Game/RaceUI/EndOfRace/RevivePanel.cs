using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.RaceUI.EndOfRace;

/// <summary>
/// The revive offer after a crash or a time-out: a price in lightning bolts that rises with each
/// offer of the race, or one free revive from the tutorial's failure prompt. The first race can
/// neither be paid for nor declined.
/// </summary>
public sealed class RevivePanel : Behaviour
{
    public static RevivePanel? instance;
    public static readonly int[] DefaultCosts = [5, 10, 20];

    public KitButton? adButton, freeButton, currencyButton, failButton;
    public Text? currencyValueText;
    /// <summary>The continue paid in banked lugnuts, offered beside the bolt revive.</summary>
    public ContinueWithCurrencyButton? lugnutContinue;
    public GameObject? youreSoClosePopup;
    public GameObject? ftueEORText;
    public CanvasGroup? cg;
    public int[] reviveCosts = DefaultCosts;
    public int currentCost;
    public int iAPTimesOpened;
    public bool giveNextReviveForFree;
    /// <summary>Grants the revive (the end-of-race screens' <c>ReviveSuccess</c>).</summary>
    public Action? onRevive;
    /// <summary>The player declines (the fail panel follows).</summary>
    public Action? onDecline;

    private static int LevelIndex => Global.CurrentLevelInfo.levelIndex;

    protected override void Awake()
    {
        instance = this;
        reviveCosts = DesignValues.ReadIntList(DesignValues.ReviveCosts) is { Length: > 0 } costs ? costs : DefaultCosts;
        if (LevelIndex == 0)
        {
            reviveCosts = new int[reviveCosts.Length];
            if (failButton != null) failButton.gameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Each time the offer opens.</summary>
    public void OnShown(int starsEarned)
    {
        if (cg != null) cg.alpha = 0f;
        youreSoClosePopup?.SetActive(starsEarned == 0 && LevelIndex > 2);
        adButton?.gameObject.SetActive(false);
        currencyButton?.gameObject.SetActive(true);
        freeButton?.gameObject.SetActive(false);
        iAPTimesOpened++;
        currentCost = GetCost();
        bool affordable = CanAfford();
        if (currencyButton != null)
        {
            Kit.SetInteractable(currencyButton, affordable);
            currencyButton.gameObject.SetActive(affordable);
        }
        if (currencyValueText != null) currencyValueText.text = NumberText.Get(currentCost);
        // The first race's revive is free already; a lugnut price there would only confuse.
        lugnutContinue?.gameObject.SetActive(LevelIndex > 0);
        lugnutContinue?.Refresh();
        RaceSession.Current?.Audio.PlayVO("DX/ContinueScreen/Continue");
        bool hint = affordable && (starsEarned < 2 || SettingsKeys.hasShownEORFtue.Get() == 0);
        ftueEORText?.SetActive(hint);
        if (hint) SettingsKeys.hasShownEORFtue.Set(1);
        LayOut();
    }

    protected override void Update()
    {
        if (cg != null && cg.alpha < 1f) cg.alpha = MathF.Min(1f, cg.alpha + 2f * Time.unscaledDeltaTime);
    }

    public int GetCost()
    {
        if (LevelIndex == 0 || reviveCosts.Length == 0) return 0;
        return reviveCosts[Math.Clamp(iAPTimesOpened - 1, 0, reviveCosts.Length - 1)];
    }

    /// <summary>The spend takes banked bolts only, so only they make the revive affordable.</summary>
    public bool CanAfford() => Inventory.lightningBolts >= currentCost;

    /// <summary>The back key and the decline button may decline only where the decline button is up and live.</summary>
    public bool CanDecline => failButton != null && EngineObject.IsAlive(failButton) && failButton.gameObject.activeSelf
        && failButton.button is { interactable: true };

    public void SetNextReviveFree()
    {
        giveNextReviveForFree = true;
        freeButton?.gameObject.SetActive(true);
        adButton?.gameObject.SetActive(false);
        currencyButton?.gameObject.SetActive(false);
        lugnutContinue?.gameObject.SetActive(false);
        LayOut();
    }

    public const float BottomY = 110f, ButtonGap = 20f;
    /// <summary>Room under the title and condition lines when no line below them is up.</summary>
    public const float HeaderHeight = 200f;
    /// <summary>The card, fitted to the texts and options that are up.</summary>
    public UIRect? card;

    /// <summary>
    /// Stacks the options that are up from the bottom of the card (no thanks, the lugnut continue,
    /// then the bolt or free revive), so a hidden one leaves no hole.
    /// </summary>
    public void LayOut()
    {
        float y = BottomY, below = 0f;
        foreach (var b in new Behaviour?[] { failButton, lugnutContinue, freeButton, adButton, currencyButton })
        {
            if (b == null || !b.gameObject.activeSelf || b.GetComponent<UIRect>() is not { } rect) continue;
            float h = rect.sizeDelta.Y;
            if (below > 0f) y += below * 0.5f + ButtonGap + h * 0.5f;
            rect.anchoredPosition = new System.Numerics.Vector2(rect.anchoredPosition.X, y);
            below = h;
        }
        if (card == null) return;
        float header = HeaderHeight;
        foreach (var line in new[] { youreSoClosePopup, ftueEORText })
            if (line != null && line.activeSelf && line.GetComponent<UIRect>() is { } r)
                header = MathF.Max(header, -r.anchoredPosition.Y + r.sizeDelta.Y * 0.5f);
        card.sizeDelta = new System.Numerics.Vector2(card.sizeDelta.X, y + below * 0.5f + 2f * ButtonGap + header);
    }

    /// <summary>Pays for the revive; true when it is paid (or free).</summary>
    public bool SpendMoney()
    {
        if (giveNextReviveForFree)
        {
            giveNextReviveForFree = false;
            return true;
        }
        return Inventory.SpendLightningBolts(currentCost, "revive");
    }

    /// <summary>The paid button: the revive is granted only when the spend went through.</summary>
    public void BuyRevive()
    {
        if (SpendMoney()) onRevive?.Invoke();
        else Log.Warning("Revive not granted: " + currentCost + " lightning bolts could not be spent");
    }

    public void WatchAd()
    {
        Log.Info("RevivePanel.WatchAd() called");
        if (!giveNextReviveForFree) return;
        giveNextReviveForFree = false;
        Log.Info("Giving revive for free");
        onRevive?.Invoke();
        if (failButton != null) Kit.SetInteractable(failButton, true);
    }

    public void Decline()
    {
        if (CanDecline) onDecline?.Invoke();
    }

    public static void ResetStatics() => instance = null;
}
