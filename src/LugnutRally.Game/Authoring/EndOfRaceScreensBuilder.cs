/*
 * Builds the after-race UI as one canvas and returns the EndOfRaceScreens component that ties it
 * together. Build switches the canvas root off, adds that component, then passes it with the
 * canvas transform to one helper per screen. Each helper creates its objects, leaves its screen
 * hidden, and stores references and callbacks on the component or on the panel it adds. The root
 * is switched on only after the last helper has run, so new wiring belongs before that point. The
 * mystery box is joined in both directions: its scene builder is registered first, and its finish
 * callback is pointed back at these screens.
 */
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI.EndOfRace;
using LugnutRally.Game.Rewards;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The race screen's after-the-race layer: end-of-race panel, reward panel, revive and fail panels,
/// the failure prompt and the loading cover, over the HUD. Installed as the session's screens.
/// </summary>
public static class EndOfRaceScreensBuilder
{
    /// <summary>
    /// The mystery box's canvas is built with 60, so the reveal ranks above these screens. Keep
    /// this value below that one.
    /// </summary>
    public const int SortingOrder = 50;

    public static EndOfRaceScreens Build(RaceSession session)
    {
        // This only hands GachaHandler the method that builds the box scene; no scene is made yet.
        GachaSceneTemplate.Register();
        // The race scene may have no text table of its own yet; the screens need one.
        if (Localisation.LocManager.Instance == null) Localisation.LocManager.CreateInScene();
        // Everything is wired before anything wakes.
        var canvas = Kit.Canvas("EndOfRace", SortingOrder);
        // The helpers add a component first and fill its fields afterwards. That works because the
        // inactive root holds back waking, so a half-filled panel never runs.
        var rootGo = canvas.gameObject;
        rootGo.SetActive(false);
        var ui = canvas.transform;
        var eor = rootGo.AddComponent<EndOfRaceScreens>();
        eor.session = session;

        // The lugnut and bolt counts are read once, at build time. Later changes have to go
        // through the stored counters, where index 0 is lugnuts and index 1 is bolts.
        var bar = Kit.CurrencyBar(ui, Inventory.LugnutCount(), Inventory.LightningBoltCount(), Inventory.maxFuel, Inventory.maxFuel);
        eor.currencyBar = bar.Root.gameObject;
        eor.currencyCounters = [bar.Lugnuts, bar.Bolts];
        eor.currencyBar.SetActive(false);

        BuildEndOfRacePanel(ui, eor);
        BuildRewardPanel(ui, eor);
        BuildRevivePanel(ui, eor);
        BuildFailPanel(ui, eor);
        BuildFailurePrompt(ui, eor);
        BuildLoadingCover(ui, eor);

        // A plain assignment, not an added handler: building the screens for another race replaces
        // the previous callback, so a finished box reports to the newest screens alone.
        GachaHandler.FinishedInRace = eor.FinishedGachaSequence;
        rootGo.SetActive(true);
        // Does nothing unless a smoke step is set. With one set, it overwrites the current level's
        // rewards and adds its walker to the root, which is already active here.
        EndOfRaceSmoke.AttachTo(eor);
        return eor;
    }

    /// <summary>
    /// Shared base for the end-of-race and reward screens: a full-size holder with a dimmer,
    /// returned switched off. The dimmer is made before the caller adds its card, so the card comes
    /// after it among the children.
    /// </summary>
    private static GameObject Screen(Transform ui, string name)
    {
        var r = Kit.Stretch(ui, name);
        Kit.Dimmer(r.transform);
        r.gameObject.SetActive(false);
        return r.gameObject;
    }

    /// <summary>
    /// Fills the success screen. The card holds the result, while the two popups hang on the screen
    /// itself, outside the card that is given to the pop motion.
    /// </summary>
    private static void BuildEndOfRacePanel(Transform ui, EndOfRaceScreens eor)
    {
        var screen = Screen(ui, "EorSuccess");
        var card = Kit.Card(screen.transform, "Card", TextRows.EorTitle, Place.Centre(0f, 40f), new Vector2(460f, 520f));
        eor.eorObjectiveCompleteText = Kit.Label(card.transform, "Objective", TextRows.EorRaceComplete, Place.Top(-120f), new Vector2(420f, 50f), TextRole.Title, ColorRole.Lugnut, upperCase: true);
        // Built as three stars with none earned; the result is filled in later through eorStars.
        eor.eorStars = Kit.Stars(card.transform, "Stars", Place.Top(-210f), 3, 0, 84f);
        // An endless run has no stars to show: its distance and the level's best take their place.
        var endless = Kit.Rect(card.transform, "Endless", Place.Top(-215f), new Vector2(420f, 110f)).gameObject;
        // The two columns are anchored at 0.27 and 0.73 of the 420-wide group, which puts their
        // centres at about 113 and 307. That is 193 apart, just enough for two pills of 190, so a
        // wider pill would overlap its neighbour.
        Kit.Label(endless.transform, "DistanceLabel", TextRows.EndlessDistance, Place.At(0.27f, 1f, 0f, -16f), new Vector2(200f, 30f), TextRole.Caption, ColorRole.TextMuted, upperCase: true);
        eor.endlessDistance = Kit.CounterPill(endless.transform, "Distance", IconId.Car, Place.At(0.27f, 1f, 0f, -64f), 0, 190f);
        Kit.Label(endless.transform, "BestLabel", TextRows.EndlessBestDistance, Place.At(0.73f, 1f, 0f, -16f), new Vector2(200f, 30f), TextRole.Caption, ColorRole.TextMuted, upperCase: true);
        eor.endlessBest = Kit.CounterPill(endless.transform, "Best", IconId.Trophy, Place.At(0.73f, 1f, 0f, -64f), 0, 190f);
        endless.SetActive(false);
        eor.endlessGroup = endless;
        Kit.Label(card.transform, "EarnedLabel", TextRows.EorEarned, Place.Top(-300f), new Vector2(300f, 36f), TextRole.Caption, ColorRole.TextMuted, upperCase: true);
        eor.eorLugnuts = Kit.CounterPill(card.transform, "Lugnuts", IconId.Lugnut, Place.Top(-350f), 0, 220f);
        var bottom = Kit.Rect(card.transform, "Bottom", Place.Bottom(70f), new Vector2(420f, 100f)).gameObject;
        var next = Kit.Button(bottom.transform, "Continue", TextRows.EorContinue, Place.Centre(), eor.FinishEOR, ButtonStyle.Primary, IconId.ArrowRight);
        // Marks the button that should take focus first. The null-forgiving mark relies on
        // Kit.Button adding a Focusable; without one, this line throws and the build stops.
        next.GetComponent<Focusable>()!.preferred = true;
        eor.eorBottom = bottom;
        var popup = Kit.Panel(screen.transform, "AllObjectivesPopup", Place.Top(-150f), new Vector2(420f, 70f), ColorRole.Success, Theme.Radius.Pill);
        Kit.Label(popup.transform, "Text", TextRows.EorAllObjectives, Place.Centre(), new Vector2(400f, 56f), TextRole.Title, ColorRole.TextOnPrimary, upperCase: true);
        eor.popup_EOR_AllObjComplete = popup.gameObject;
        var doubled = Kit.Panel(screen.transform, "DoubleCoins", Place.Centre(0f, -260f), new Vector2(360f, 90f), ColorRole.SurfaceRaised, Theme.Radius.Medium);
        Kit.Label(doubled.transform, "Title", TextRows.EorDoubleLugnuts, Place.Top(-24f), new Vector2(320f, 36f), TextRole.Body, ColorRole.Lugnut, upperCase: true);
        var figure = Kit.Text(doubled.transform, "Figure", Place.Bottom(24f), new Vector2(200f, 40f), TextRole.Counter);
        // The display gets both its text and the screens while its object is still asleep, so
        // neither field is empty when it first runs.
        var earned = figure.gameObject.AddComponent<EarnedCoinsDisplay>();
        earned.text = figure;
        earned.screens = eor;
        doubled.gameObject.SetActive(false);
        eor.doubleCoinsPopup = doubled.gameObject;
        AppearMotion.Add(screen, PanelMotion.Pop, card.transform);
        eor.eorSuccess = screen;
    }

    /// <summary>
    /// Builds one row per star count, then the claim button. Index i in the four reward arrays
    /// belongs to i + 1 stars. The arrays are filled by index and not created here, so they must
    /// already hold three slots.
    /// </summary>
    private static void BuildRewardPanel(Transform ui, EndOfRaceScreens eor)
    {
        var screen = Screen(ui, "RewardPanel");
        var card = Kit.Card(screen.transform, "Card", TextRows.EorStars, Place.Centre(0f, 40f), new Vector2(460f, 560f));
        for (int i = 0; i < 3; i++)
        {
            // Rows sit 110 apart at -140, -250 and -360. Being 96 tall, they leave a gap of 14
            // between them.
            var row = Kit.Panel(card.transform, "Reward" + (i + 1), Place.Top(-140f - i * 110f), new Vector2(410f, 96f), ColorRole.SurfaceRaised, Theme.Radius.Medium, shadow: false);
            // The strip is placed by its centre, so it moves 21 to the right per star (41, 62,
            // 83). This keeps the left edges roughly in line as the strip grows.
            Kit.Stars(row.transform, "Stars", Place.At(0f, 0.5f, 20f + (i + 1) * 21f), i + 1, i + 1, 36f);
            eor.rewardCounters[i] = Kit.CounterPill(row.transform, "Amount", IconId.Lugnut, Place.At(1f, 0.5f, -110f, 12f), 0, 180f);
            eor.rewardTexts[i] = Kit.Label(row.transform, "Unit", TextRows.RewardLugnutsUnit, Place.At(1f, 0.5f, -110f, -30f), new Vector2(200f, 28f), TextRole.Caption, ColorRole.TextMuted, upperCase: true);
            var mark = Kit.Panel(row.transform, "Earned", Place.At(1f, 1f, -40f, -4f), new Vector2(110f, 30f), ColorRole.Success, Theme.Radius.Pill, shadow: false);
            Kit.Label(mark.transform, "Text", TextRows.EorEarned, Place.Centre(), new Vector2(100f, 24f), TextRole.Caption, ColorRole.TextOnPrimary, upperCase: true);
            mark.gameObject.SetActive(false);
            eor.rewardEarnedMarks[i] = mark.gameObject;
            eor.rewardObjects[i] = row.gameObject;
        }
        // The box icon goes on the three-star row at exactly the position of that row's lugnut
        // pill, so the two should not be visible together. It must follow the loop, which fills
        // rewardObjects[2].
        var box = Kit.Icon(eor.rewardObjects[2]!.transform, "BoxIcon", IconId.Box, Place.At(1f, 0.5f, -110f, 12f), 64f);
        box.gameObject.SetActive(false);
        eor.rewardBoxIcon = box.gameObject;
        var claim = Kit.Button(card.transform, "Claim", TextRows.EorClaimRewards, Place.Bottom(Theme.Space.L + 42f), eor.ShowGacha, ButtonStyle.Primary, IconId.Check);
        claim.GetComponent<Focusable>()!.preferred = true;
        claim.gameObject.AddComponent<ClaimRewardsButton>();
        eor.claimRewardsText = claim.label;
        AppearMotion.Add(screen, PanelMotion.SlideUp, card.transform);
        eor.rewardPanel = screen;
    }

    /// <summary>
    /// Builds the offer to carry on after a failure. RevivePanel owns the buttons and their
    /// choices; EndOfRaceScreens is reached through the callbacks set at the end.
    /// </summary>
    private static void BuildRevivePanel(Transform ui, EndOfRaceScreens eor)
    {
        var r = Kit.Stretch(ui, "RevivePanel");
        var go = r.gameObject;
        go.SetActive(false);
        Kit.Dimmer(go.transform);
        var cg = go.AddComponent<CanvasGroup>();
        var card = Kit.Card(go.transform, "Card", TextRows.ReviveTitle, Place.Centre(0f, 30f), new Vector2(460f, 680f));
        // Clearing the motion's group leaves the CanvasGroup to RevivePanel, which receives it as
        // cg. Otherwise two components could drive the same group.
        AppearMotion.Add(go, PanelMotion.Pop, card.transform).group = null;
        eor.eorFailureText = Kit.Label(card.transform, "Reason", TextRows.HudObstacleHit, Place.Top(-120f), new Vector2(420f, 50f), TextRole.Title, ColorRole.Danger, upperCase: true);
        var cond = Kit.Text(card.transform, "Condition", Place.Top(-170f), new Vector2(420f, 36f), TextRole.Body, ColorRole.TextMuted);
        cond.gameObject.AddComponent<RaceConditionText>().text = cond;
        var soClose = Kit.Label(card.transform, "SoClose", TextRows.EorSoClose, Place.Top(-215f), new Vector2(420f, 40f), TextRole.Body, ColorRole.Warn, upperCase: true);
        var hint = Kit.Label(card.transform, "Hint", TextRows.ReviveHint, Place.Top(-270f), new Vector2(400f, 60f), TextRole.Body, ColorRole.Text);
        // Added before the buttons because their click handlers are bound to this instance.
        var panel = go.AddComponent<RevivePanel>();
        panel.cg = cg;
        panel.card = card.GetComponent<UIRect>();
        panel.youreSoClosePopup = soClose.gameObject;
        panel.ftueEORText = hint.gameObject;

        // The pay, free, ad and lugnut buttons all occupy the same slot, 230 above the card's
        // bottom, so only one should be visible at a time. RevivePanel is given a reference to
        // each of the four.
        var pay = Kit.Button(card.transform, "Revive", TextRows.ReviveButton, Place.Bottom(230f), panel.BuyRevive, ButtonStyle.Primary, IconId.Bolt);
        pay.GetComponent<Focusable>()!.preferred = true;
        var price = Kit.Panel(pay.transform, "Price", Place.At(1f, 1f, -20f, 0f), new Vector2(80f, 40f), ColorRole.Bolt, Theme.Radius.Pill, shadow: false);
        panel.currencyValueText = Kit.Text(price.transform, "Value", Place.Centre(), new Vector2(70f, 34f), TextRole.Counter, ColorRole.TextOnPrimary);
        panel.currencyButton = pay;
        // The free and ad buttons run the same WatchAd call and carry the same text. They differ
        // in style and in the panel field that holds them.
        var free = Kit.Button(card.transform, "Free", TextRows.ReviveFree, Place.Bottom(230f), panel.WatchAd, ButtonStyle.Primary, IconId.Play);
        free.gameObject.SetActive(false);
        panel.freeButton = free;
        var ad = Kit.Button(card.transform, "Ad", TextRows.ReviveFree, Place.Bottom(230f), panel.WatchAd, ButtonStyle.Secondary, IconId.Play);
        ad.gameObject.SetActive(false);
        panel.adButton = ad;
        // Button and component need each other: the button wants a click handler before the
        // component can be added to its object. The lambda captures the variable, not its present
        // null, so a click after the assignment below finds the component, and an earlier one
        // would do nothing.
        ContinueWithCurrencyButton? lugnuts = null;
        var cont = Kit.Button(card.transform, "ContinueLugnuts", TextRows.ContinueUseLugnuts, Place.Bottom(230f), () => lugnuts?.Continue(), ButtonStyle.Secondary, IconId.Lugnut, new Vector2(440f, Theme.Size.Button.Y));
        lugnuts = cont.gameObject.AddComponent<ContinueWithCurrencyButton>();
        lugnuts.button = cont;
        // Paying with lugnuts ends in the same ReviveSuccess as the panel's own onRevive, so what
        // happens after a revive is kept in one method.
        lugnuts.onContinue = eor.ReviveSuccess;
        panel.lugnutContinue = lugnuts;
        var decline = Kit.Button(card.transform, "NoThanks", TextRows.ReviveNoThanks, Place.Bottom(110f), panel.Decline, ButtonStyle.Secondary, IconId.Close, Theme.Size.SmallButton);
        panel.failButton = decline;
        panel.onRevive = eor.ReviveSuccess;
        // Declining leads on to the fail panel. The smoke run's "fail" step takes this route too,
        // by calling Decline.
        panel.onDecline = () => eor.ShowFailedGamePanel(true);
        eor.revivePanel = panel;
    }

    /// <summary>
    /// Builds the last stop after a failed race: restart, map, garage, and a fuel offer laid over
    /// them. Restart goes through FailPanel, while map and garage call EndOfRaceScreens directly.
    /// </summary>
    private static void BuildFailPanel(Transform ui, EndOfRaceScreens eor)
    {
        var r = Kit.Stretch(ui, "FailPanel");
        var go = r.gameObject;
        go.SetActive(false);
        Kit.Dimmer(go.transform);
        var card = Kit.Card(go.transform, "Card", TextRows.FailTitle, Place.Centre(0f, 30f), new Vector2(460f, 620f));
        AppearMotion.Add(go, PanelMotion.SlideUp, card.transform);
        var panel = go.AddComponent<FailPanel>();
        var trouble = Kit.Label(card.transform, "HavingTrouble", TextRows.FailHavingTrouble, Place.Top(-130f), new Vector2(410f, 70f), TextRole.Body, ColorRole.TextMuted, upperCase: true);
        panel.havingTrouble = trouble.gameObject;

        var restart = Kit.Button(card.transform, "Restart", TextRows.FailTryAgain, Place.Top(-250f), panel.ClickedRestart, ButtonStyle.Primary, IconId.Play);
        restart.GetComponent<Focusable>()!.preferred = true;
        var cost = Kit.Panel(restart.transform, "FuelCost", Place.At(1f, 1f, -24f, 0f), new Vector2(90f, 40f), ColorRole.Fuel, Theme.Radius.Pill, shadow: false);
        Kit.Icon(cost.transform, "Icon", IconId.Fuel, Place.At(0f, 0.5f, 22f), 34f);
        panel.fuelCostText = Kit.Text(cost.transform, "Value", Place.At(1f, 0.5f, -26f), new Vector2(40f, 34f), TextRole.Counter, ColorRole.TextOnPrimary);
        panel.nextButton = restart.gameObject;

        // Place.Top takes the vertical offset first and the horizontal one second, the reverse of
        // Place.Centre. So these two buttons share the height -370 and stand 110 to either side of
        // the middle.
        var map = Kit.Button(card.transform, "Map", TextRows.CommonMap, Place.Top(-370f, -110f), eor.ReturnToSagaMap, ButtonStyle.Secondary, IconId.MapPin, Theme.Size.SmallButton);
        var garage = Kit.Button(card.transform, "Garage", TextRows.CommonGarage, Place.Top(-370f, 110f), eor.ReturnToGarageFromFuelScreen, ButtonStyle.Secondary, IconId.Car, Theme.Size.SmallButton);
        panel.sagaMapButton = map.gameObject;
        panel.garageButton = garage.gameObject;

        // The fuel offer.
        var offer = Kit.Stretch(go.transform, "FuelOffer");
        // The offer has its own dimmer because it opens over the fail card, which would otherwise
        // stay at full brightness behind it.
        Kit.Dimmer(offer.transform);
        var offerCard = Kit.Card(offer.transform, "Card", TextRows.FailBuyFuel, Place.Centre(), new Vector2(440f, 360f));
        AppearMotion.Add(offer.gameObject, PanelMotion.Pop, offerCard.transform);
        Kit.Icon(offerCard.transform, "Fuel", IconId.Fuel, Place.Top(-150f), 90f);
        // No text row is given (-1), since the caption is a price that is written through
        // gemCostForFuelText.
        var buy = Kit.Button(offerCard.transform, "Buy", -1, Place.Bottom(Theme.Space.L + 42f, 0f), () => panel.PurchaseFuel(), ButtonStyle.Primary, IconId.Bolt, Theme.Size.SmallButton);
        panel.gemCostForFuelText = buy.label;
        buy.GetComponent<Focusable>()!.preferred = true;
        Kit.IconButton(offerCard.transform, "Close", IconId.Close, Place.At(1f, 1f, -30f, -30f), () => offer.gameObject.SetActive(false), 56f);
        var scope = offer.gameObject.AddComponent<FocusScope>();
        // Back does the same as the close button: it hides the offer alone, leaves the fail panel
        // up, and keeps the offer ready to be opened again.
        scope.onBack = () => offer.gameObject.SetActive(false);
        // Needs its own switch: the offer is a child of the fail panel and would otherwise appear
        // together with it.
        offer.gameObject.SetActive(false);
        panel.gemsPopup = offer.gameObject;
        panel.onRestart = eor.ReloadLevel;
        eor.reviveFailPanel = panel;
    }

    private static void BuildFailurePrompt(Transform ui, EndOfRaceScreens eor)
    {
        var p = Kit.Panel(ui, "FailurePrompt", Place.Top(-150f), new Vector2(460f, 90f), ColorRole.Accent, Theme.Radius.Medium);
        Kit.Label(p.transform, "Text", TextRows.FtueFailed, Place.Centre(), new Vector2(430f, 70f), TextRole.Title, ColorRole.TextOnPrimary, upperCase: true);
        // The prompt is a notice without buttons, so it lets taps through to whatever lies
        // beneath.
        p.raycastTarget = false;
        p.gameObject.SetActive(false);
        eor.ftueFailed = p.gameObject;
    }

    private static void BuildLoadingCover(Transform ui, EndOfRaceScreens eor)
    {
        // A fixed 2000 by 2000 sheet around the centre, so it hides the view only while the canvas
        // is no larger than that in either direction. Zero radius, no outline and no shadow keep
        // its edges from showing.
        var cover = Kit.Panel(ui, "Loading", Place.Centre(), new Vector2(2000f, 2000f), ColorRole.Background, 0f, outline: false, shadow: false);
        Kit.Label(cover.transform, "Text", TextRows.CommonLoading, Place.Centre(), new Vector2(400f, 60f), TextRole.Title, ColorRole.Text, upperCase: true);
        AppearMotion.Add(cover.gameObject, PanelMotion.Fade);
        cover.gameObject.SetActive(false);
        eor.loadingScreen = cover.gameObject;
    }
}
