/*
 * Builds the whole race HUD in code and hands it to the session. Install makes one canvas with a
 * HUDController on it, then runs the Build methods, each of which lays out one part and stores the
 * objects it made in fields of that controller or of a component it adds. The canvas stays
 * inactive until the wiring is done, so Install must finish before the screen is used. Parts under
 * the Race group can be hidden together through hudCanvas; messages, the rev gauge and the pause
 * menu hang from the root and are unaffected by it.
 */
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The race screen, built on the kit: clock, lugnuts and pause across the top, the objective bar
/// under them, the placings down the left, speedometer and boost button at the bottom corners,
/// messages in the middle, the rev gauge over the car, the boss gauge and the pause menu.
/// </summary>
public static class HudScreen
{
    /// <summary>
    /// Static, so it outlives a single screen: a second Install in the same run finds the art
    /// already registered.
    /// </summary>
    private static bool artRegistered;

    /// <summary>Paints the gauges and the portraits (once a run).</summary>
    public static void RegisterArt()
    {
        if (artRegistered) return;
        // Set before the call below, so a nested call to RegisterArt during registration returns
        // at once instead of registering again.
        artRegistered = true;
        HudArt.Register(key =>
        {
            // A portrait key is matched by comparing it with the key of each car in the enum. The
            // first match supplies that car's colours, and a key that belongs to no car gives
            // null.
            foreach (CarName car in Enum.GetValues<CarName>())
                if (CarKeys.Of(car) == key) return CarTemplates.Colours(car);
            return null;
        });
    }

    /// <summary>
    /// Clears the flag and nothing else. Art that is already registered stays, and the next
    /// RegisterArt call registers over it.
    /// </summary>
    public static void ResetForTests() => artRegistered = false;

    /// <summary>Builds the screen for a race and installs it as the session's HUD.</summary>
    public static HUDController Install(RaceSession session)
    {
        // Comes first because the Build methods below assign HudArt sprites to their images.
        RegisterArt();
        // The text table is a scene object: the race scene needs its own before any label reads it.
        if (LocManager.Instance == null) LocManager.CreateInScene();
        var canvas = Kit.Canvas("HUD", sortingOrder: 10);
        // Off while the tree is built, so components that wake on activation find their references
        // filled in. Adding a part after the canvas is switched back on would lose that.
        canvas.gameObject.SetActive(false);
        var root = canvas.transform;
        var hud = canvas.gameObject.AddComponent<HUDController>();
        hud.session = session;

        var flights = Kit.Stretch(root, "Flights");
        var race = Kit.Stretch(root, "Race").gameObject;
        // The field holds the Race group and not the canvas, so switching it off leaves the
        // messages, rev gauge and pause menu able to show.
        hud.hudCanvas = race;
        BuildTop(hud, race.transform);
        BuildObjective(hud, race.transform);
        BuildPlacings(hud, race.transform);
        BuildSpeedo(hud, race.transform);
        BuildBoostButton(hud, race.transform, session);
        BuildBoss(hud, race.transform, session);
        BuildMessages(hud, root);
        BuildRevGauge(hud, root, session);
        flights.transform.SetParent(root, false);
        hud.flightLayer = flights;
        hud.goldLugnut = Kit.Icon(flights.transform, "GoldLugnut", IconId.Lugnut, Place.Centre(), 44f);
        hud.silverLugnut = Kit.Icon(flights.transform, "SilverLugnut", IconId.Lugnut, Place.Centre(), 36f);
        // Silver uses the same icon as gold; this pale blue tint and the smaller size, 36 against
        // 44, tell them apart.
        hud.silverLugnut.color = new Vector4(0.85f, 0.9f, 1f, 1f);
        hud.boostPickup = Kit.Icon(flights.transform, "BoostPickup", IconId.Boost, Place.Centre(), 48f);
        RaceUI.Tutorial.RaceTutorialScreen.Build(hud, root, session);
        // Built after the other layers so that, with siblings drawn in order, its dimmer and card
        // cover them.
        BuildPause(hud, root);

        if (HudSmoke.state != null) canvas.gameObject.AddComponent<HudSmoke>().hud = hud;
        canvas.gameObject.SetActive(true);
        // Assigned after activation, so code that runs while the canvas wakes cannot yet reach
        // this controller through the session.
        session.Hud = hud;
        return hud;
    }

    private static void BuildTop(HUDController hud, Transform parent)
    {
        // Height of the centre line shared by the pause button, timer and lugnut pill, measured
        // down from the top edge. Half a button is added so the button's upper edge meets the safe
        // margin: with a margin of 20 and a button of 80 it would be -20 - 40 = -60.
        float top = -Theme.SafeMargin.Top - Theme.Size.IconButton * 0.5f;
        // PauseGame is also wired to the Resume button and to the back action in BuildPause, so it
        // has to serve both entering and leaving the pause.
        hud.pauseButton = Kit.IconButton(parent, "Pause", IconId.Pause, Place.At(0f, 1f, Theme.SafeMargin.Side + Theme.Size.IconButton * 0.5f, top), hud.PauseGame);
        // In the race the arrows, Space and the pad are the car's gestures: a focus ring on the
        // pause or boost button would turn a drift tap into a press. They keep their own keys (P, Esc, boost).
        hud.pauseButton.GetComponent<Focusable>()!.enabled = false;

        var timer = Kit.Panel(parent, "Timer", Place.Top(top), new Vector2(170f, 64f), ColorRole.Track, Theme.Radius.Pill);
        Kit.Icon(timer.transform, "Icon", IconId.Timer, Place.At(0f, 0.5f, 34f), 54f);
        hud.timerText = Kit.Text(timer.transform, "Time", Place.At(0.5f, 0.5f, 22f), new Vector2(110f, 56f), TextRole.Title);
        hud.timerObject = timer.gameObject;

        // The starting figure is the sum of both Inventory counts, worked out once here. Later
        // changes have to be written to the counter.
        hud.lugnutCounter = Kit.CounterPill(parent, "Lugnuts", IconId.Lugnut, Place.At(1f, 1f, -Theme.SafeMargin.Side - Theme.Size.PillWidth * 0.5f, top), Inventory.lugnuts + Inventory.temporaryLugnuts);
        // Takes the rect of the counter's parent, because CounterPill returns an object inside the
        // pill. Changing how the pill is nested would move this target.
        hud.endPos = hud.lugnutCounter.transform.parent!.GetComponent<UIRect>();
    }

    private static void BuildObjective(HUDController hud, Transform parent)
    {
        var group = Kit.Rect(parent, "Objective", Place.Top(-150f, 20f), new Vector2(420f, 80f));
        hud.objectiveDisplay = group.gameObject;
        var count = Kit.Panel(group.transform, "Count", Place.At(0f, 0.5f, 0f, 4f), new Vector2(70f, 52f), ColorRole.Track, Theme.Radius.Pill);
        hud.objDisplayCountText = Kit.Text(count.transform, "Value", Place.Centre(), new Vector2(62f, 44f), TextRole.Counter);
        // The bar begins 60 in from the group's left edge, so its centre is at 60 + 150 = 210 and
        // it ends at 360. The star positions below rely on the same 60 and on this width.
        float barWidth = 300f;
        hud.objectiveBar = Kit.ProgressBar(group.transform, "Bar", Place.At(0f, 0.5f, 60f + barWidth * 0.5f, 4f), new Vector2(barWidth, Theme.Size.ProgressHeight), ColorRole.Accent);
        hud.stars = new Image[3];
        hud.objectiveTexts = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            // Stars sit at each third of the bar: 160, 260 and 360. The last is then pulled back
            // by 6 to 354, and its target text moves with it.
            float x = 60f + barWidth * (i + 1) / 3f;
            var star = Kit.Icon(group.transform, "Star" + (i + 1), IconId.StarEmpty, Place.At(0f, 0.5f, x - (i == 2 ? 6f : 0f), 4f), 48f);
            var pop = star.gameObject.AddComponent<HudPopup>();
            pop.life = 0f;
            pop.popTime = 0.35f;
            hud.stars[i] = star;
            hud.objectiveTexts[i] = Kit.Text(group.transform, "Target" + (i + 1), Place.At(0f, 0.5f, x - (i == 2 ? 6f : 0f), -32f), new Vector2(60f, 26f), TextRole.Caption, ColorRole.Text);
        }
    }

    private static void BuildPlacings(HUDController hud, Transform parent)
    {
        var list = Kit.Rect(parent, "Placings", Place.At(0f, 1f, Theme.SafeMargin.Side + 40f, -420f), new Vector2(80f, 480f));
        var sorter = list.gameObject.AddComponent<PlacementSorter>();
        // Length of all three arrays, which share one index: entry i of each belongs to the same
        // card. Raising it also needs a taller list, since eight cards already use most of the
        // 480.
        const int slots = 8;
        sorter.placingTrans = new UIRect[slots];
        sorter.placingImages = new Image[slots];
        sorter.placingNumbers = new Text[slots];
        for (int i = 0; i < slots; i++)
        {
            // Cards are 52 high and 58 apart, leaving a gap of 6. Card 0 is centred at -30 and
            // card 7 at -30 - 406 = -436, so its lower edge is at -462, still inside the list.
            var card = Kit.Panel(list.transform, "Card" + i, Place.Top(-30f - i * 58f), new Vector2(76f, 52f), ColorRole.Surface, Theme.Radius.Pill);
            sorter.placingImages[i] = Kit.Icon(card.transform, "Portrait", IconId.Car, Place.At(0f, 0.5f, 24f), 50f);
            sorter.placingNumbers[i] = Kit.Text(card.transform, "Place", Place.At(1f, 0.5f, -18f), new Vector2(30f, 40f), TextRole.Counter);
            sorter.placingTrans[i] = card.GetComponent<UIRect>()!;
            // Cards start hidden, so a slot with no racer shows nothing until it is switched on.
            card.gameObject.SetActive(false);
        }
        sorter.upPfx = PlaceFlash(list.transform, "GainedPlace", ColorRole.Success, 90f);
        sorter.downPfx = PlaceFlash(list.transform, "LostPlace", ColorRole.Danger, -90f);
        list.gameObject.SetActive(false);
        list.gameObject.SetActive(true);
        hud.placings = sorter;
    }

    /// <summary>An arrow that pops beside the player's card when it gains (up) or loses (down) a place.</summary>
    private static HudPopup PlaceFlash(Transform parent, string name, ColorRole colour, float angle)
    {
        var arrow = Kit.Icon(parent, name, IconId.ArrowRight, Place.At(1f, 0.5f, 20f), 34f);
        arrow.color = Theme.Color(colour);
        arrow.raycastTarget = false;
        // One right-pointing icon serves both directions: a turn of 90 points it up for a gained
        // place, and -90 points it down for a lost one.
        arrow.transform.localRotation = LugnutRally.Engine.Core.MathUtil.Euler(0f, 0f, angle);
        var pop = arrow.gameObject.AddComponent<HudPopup>();
        pop.life = 0.9f;
        pop.group = arrow.gameObject.AddComponent<CanvasGroup>();
        arrow.gameObject.SetActive(false);
        return pop;
    }

    /// <summary>A dial's face and its needle (returned) pivoting at the centre.</summary>
    private static UIRect DialFace(UIRect dial, string faceSprite, float size)
    {
        // The face goes on the dial's own object and the needle is its child, so the needle is
        // drawn over the face and follows the dial when it moves.
        var face = dial.gameObject.AddComponent<Image>();
        face.sprite = faceSprite;
        face.raycastTarget = false;
        // A square centred on the dial, so turning the whole rect swings the needle about the
        // dial's middle. At a dial size of 180 it is 162 across.
        var needle = Kit.Rect(dial.transform, "Needle", Place.Centre(), new Vector2(size * 0.9f));
        var ni = needle.gameObject.AddComponent<Image>();
        ni.sprite = HudArt.Needle;
        ni.color = Theme.Color(ColorRole.Primary);
        ni.raycastTarget = false;
        return needle;
    }

    private static void BuildSpeedo(HUDController hud, Transform parent)
    {
        float size = 180f;
        // Half the size is added to each margin because the position is that of the centre; the
        // dial's left and lower edges then lie on the safe margins.
        var dial = Kit.Rect(parent, "Speedo", Place.At(0f, 0f, Theme.SafeMargin.Side + size * 0.5f, Theme.SafeMargin.Bottom + size * 0.5f), new Vector2(size));
        var needle = DialFace(dial, HudArt.Dial, size);
        var speedo = dial.gameObject.AddComponent<SpeedoController>();
        speedo.needleParent = needle.transform;
        // The dial sweeps 240 degrees, from lower left over the top to lower right.
        speedo.zeroAngle = 120f;
        speedo.maxRotation = 180f;
        speedo.txtSpeed = Kit.Text(dial.transform, "Speed", Place.Centre(0f, -38f), new Vector2(100f, 40f), TextRole.Title);
        // Row -1 is passed because the unit is not a fixed text here. The label is handed to the
        // speedometer, as the boss names and objective texts are handed to their owners.
        speedo.txtMeasureType = Kit.Label(dial.transform, "Unit", -1, Place.Centre(0f, -68f), new Vector2(90f, 22f), TextRole.Caption, ColorRole.TextMuted);
        hud.speedo = dial.gameObject;
    }

    private static void BuildBoostButton(HUDController hud, Transform parent, RaceSession session)
    {
        float size = 160f;
        var root = Kit.Rect(parent, "BoostButton", Place.At(1f, 0f, -Theme.SafeMargin.Side - size * 0.5f, Theme.SafeMargin.Bottom + size * 0.5f), new Vector2(size));
        // Everything visible hangs from this child, so BoostButton can move or scale the face
        // without changing the root rect that the HUD keeps as boostPosition.
        var faceRect = Kit.Rect(root.transform, "Face", Place.Centre(), new Vector2(size));
        // Wider than the disc, 179 against 157, and created before it, so what shows of the glow
        // is a rim around the button.
        var glow = Kit.Rect(faceRect.transform, "ReadyGlow", Place.Centre(), new Vector2(size * 1.12f));
        var gi = glow.gameObject.AddComponent<Image>();
        gi.sprite = HudArt.Disc;
        gi.color = Theme.Color(ColorRole.Accent, 0.45f);
        gi.raycastTarget = false;
        var disc = Kit.Rect(faceRect.transform, "Disc", Place.Centre(), new Vector2(size * 0.98f));
        // Its raycastTarget is left alone, unlike the glow and the two rings, because this image
        // is the button's target graphic.
        var di = disc.gameObject.AddComponent<Image>();
        di.sprite = HudArt.Disc;
        di.color = Theme.Color(ColorRole.Track);
        var track = Kit.Rect(faceRect.transform, "Track", Place.Centre(), new Vector2(size * 0.92f));
        var ti = track.gameObject.AddComponent<Image>();
        ti.sprite = HudArt.Ring;
        ti.color = Theme.Color(ColorRole.SurfaceRaised);
        ti.raycastTarget = false;
        // Same size and ring sprite as the track, so the coloured arc lies exactly over the grey
        // one as it fills.
        var fill = Kit.Rect(faceRect.transform, "Fill", Place.Centre(), new Vector2(size * 0.92f));
        var fi = fill.gameObject.AddComponent<Image>();
        fi.sprite = HudArt.Ring;
        fi.color = Theme.Color(ColorRole.Secondary);
        fi.type = ImageType.Filled;
        fi.fillMethod = FillMethod.Radial360;
        fi.fillOrigin = 2;
        fi.raycastTarget = false;
        // An empty square centred on the ring with the sparkle near its top edge. Rotating this
        // rect carries the sparkle round the ring.
        var fx = Kit.Rect(fill.transform, "Spark", Place.Centre(), new Vector2(size * 0.92f));
        var spark = Kit.Icon(fx.transform, "Sparkle", IconId.StarFilled, Place.Top(-10f), 30f);
        Kit.Icon(faceRect.transform, "Icon", IconId.Boost, Place.Centre(0f, 8f), size * 0.45f);
        var ready = Kit.Label(faceRect.transform, "Ready", TextRows.BoostReady, Place.Centre(0f, -44f), new Vector2(110f, 28f), TextRole.Caption, ColorRole.Accent, upperCase: true);
        // Placed in face coordinates first, then moved under the glow with its position kept, so
        // switching readyGlow on or off takes the word with it.
        ready.transform.SetParent(glow.transform, true);

        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = di;
        var boost = root.gameObject.AddComponent<BoostButton>();
        boost.session = session;
        boost.fillDisplay = fi;
        boost.fxRotTrans = fx.transform;
        boost.fxSparkles = spark.gameObject;
        boost.readyGlow = glow.gameObject;
        boost.face = faceRect.transform;
        button.onClick.AddListener(boost.Clicked);
        hud.boostButton = boost;
        hud.boostButtonObject = root.gameObject;
        hud.boostPosition = root;
    }

    private static void BuildBoss(HUDController hud, Transform parent, RaceSession session)
    {
        var root = Kit.Stretch(parent, "BossMinigame");
        var boss = root.gameObject.AddComponent<BossMinigame>();
        boss.session = session;
        // The two racers across the top, each with the bar of its run to the line.
        boss.playerArt = Portrait(root.transform, "PlayerArt", Place.At(0f, 1f, 150f, -170f), out boss.playerName, out boss.playerProgress);
        boss.bossArt = Portrait(root.transform, "BossArt", Place.At(1f, 1f, -110f, -170f), out boss.bossName, out boss.aiProgress);
        // The 20 is the midpoint between the portraits, which stand 150 from the left and 110 from
        // the right: (150 - 110) / 2 = 20. Move a portrait and this must follow.
        Kit.Label(root.transform, "Vs", TextRows.BossVs, Place.Top(-170f, 20f), new Vector2(80f, 50f), TextRole.Title, ColorRole.Accent, upperCase: true);

        float size = 300f;
        var gauge = Kit.Rect(root.transform, "Gauge", Place.Bottom(Theme.SafeMargin.Bottom + size * 0.42f), new Vector2(size));
        var pulse = Kit.Rect(gauge.transform, "Pulse", Place.Centre(), new Vector2(size * 1.14f));
        boss.pulse = pulse.gameObject.AddComponent<Image>();
        boss.pulse.sprite = HudArt.Ring;
        boss.pulse.raycastTarget = false;
        var face = gauge.gameObject.AddComponent<Image>();
        // The colour-safe option is read once, as the screen is built, to choose the dial.
        // BuildRevGauge does the same.
        face.sprite = HudArt.DialFor(HudArt.GearDial, Menus.Options.PlayerOptions.ColourSafe);
        face.raycastTarget = false;
        var needle = Kit.Rect(gauge.transform, "Needle", Place.Centre(), new Vector2(size * 0.9f));
        // Built by hand instead of through DialFace, which returns only the rect, because the
        // minigame also needs the needle's image.
        boss.needleImage = needle.gameObject.AddComponent<Image>();
        boss.needleImage.sprite = HudArt.Needle;
        boss.needleImage.raycastTarget = false;
        boss.needle = needle.transform;
        // A half turn, from 90 to -90, with the needle's unrotated pose exactly midway.
        boss.startAngle = 90f;
        boss.endAngle = -90f;
        Kit.Icon(gauge.transform, "Gear", IconId.Gear, Place.Centre(0f, -70f), 54f);
        boss.gaugeRoot = gauge.gameObject;
        // The three verdicts share one spot, so two shown together would overlap.
        boss.perfectStatus = Message(root.transform, "Perfect", TextRows.HudPerfect, ColorRole.Success, 130f);
        boss.earlyStatus = Message(root.transform, "TooEarly", TextRows.HudTooEarly, ColorRole.Text, 130f);
        boss.lateStatus = Message(root.transform, "TooLate", TextRows.HudTooLate, ColorRole.Danger, 130f);

        var prompt = Kit.Panel(root.transform, "GaugePrompt", Place.Bottom(Theme.SafeMargin.Bottom + size * 0.95f), new Vector2(420f, 70f), ColorRole.SurfaceRaised, Theme.Radius.Pill);
        Kit.Label(prompt.transform, "Text", TextRows.FtueBossGauge, Place.Centre(), new Vector2(400f, 60f), TextRole.Body);
        prompt.gameObject.SetActive(false);
        hud.bossMinigameFTUE = prompt.gameObject;
        // Passed as a delegate, so the minigame can ask for the prompt without holding the HUD.
        boss.showPrompt = hud.ShowBossMinigameFTUE;
        // Hidden until the boss run; the reference stored on the next line is how the HUD reaches
        // it.
        root.gameObject.SetActive(false);
        hud.bossMinigame = boss;
    }

    private static Image Portrait(Transform parent, string name, Place place, out Text nameText, out KitProgressBar progress)
    {
        // A corner radius of 48 on a 96 square makes the frame a circle. The name and bar use
        // negative offsets from its bottom edge, so they hang below it.
        var frame = Kit.Panel(parent, name, place, new Vector2(96f, 96f), ColorRole.Surface, 48f);
        var art = Kit.Icon(frame.transform, "Art", IconId.Car, Place.Centre(), 88f);
        nameText = Kit.Label(frame.transform, "Name", -1, Place.Bottom(-18f), new Vector2(150f, 30f), TextRole.Body, ColorRole.Text, upperCase: true);
        progress = Kit.ProgressBar(frame.transform, "Progress", Place.Bottom(-48f), new Vector2(130f, 18f), ColorRole.Success);
        return art;
    }

    /// <summary>A word that pops up mid-screen for a moment.</summary>
    private static HudPopup Message(Transform parent, string name, int row, ColorRole colour, float y, IconId? icon = null, float life = 1.2f)
    {
        var panel = Kit.Panel(parent, name, Place.Centre(0f, y), new Vector2(400f, 76f), ColorRole.Track, Theme.Radius.Pill);
        panel.raycastTarget = false;
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        // With the panel's own raycast also off, a message in mid-screen does not take presses
        // meant for what lies beneath.
        group.blocksRaycasts = false;
        if (icon is { } id) Kit.Icon(panel.transform, "Icon", id, Place.At(0f, 0.5f, 40f), 56f);
        // With an icon the text is narrower and shifted right: 320 wide about 224, so it runs from
        // 64 to 384 of the panel's 400. Without one it is centred and 380 wide.
        Kit.Label(panel.transform, "Text", row, Place.Centre(icon != null ? 24f : 0f), new Vector2(icon != null ? 320f : 380f, 64f), TextRole.Title, colour, upperCase: true);
        var pop = panel.gameObject.AddComponent<HudPopup>();
        pop.group = group;
        pop.life = life;
        panel.gameObject.SetActive(false);
        return pop;
    }

    private static void BuildMessages(HUDController hud, Transform root)
    {
        var layer = Kit.Stretch(root, "Messages");
        // Above the rev gauge, which sits over the car during the count.
        var count = Kit.Text(layer.transform, "Countdown", Place.Centre(0f, 250f), new Vector2(300f, 220f), TextRole.Display, ColorRole.Accent);
        count.fontSize = count.maxSize = 180f;
        var cp = count.gameObject.AddComponent<HudPopup>();
        cp.life = 0f;
        cp.popTime = 0.25f;
        hud.countdownText = count;
        hud.countdownGo = Message(layer.transform, "Go", TextRows.HudGo, ColorRole.Success, 140f, IconId.Play, 1f);
        hud.countdownGo.transform.localScale = Vector3.One;
        hud.countdownGo.GetComponent<UIRect>()!.sizeDelta = new Vector2(300f, 120f);

        // Right of the position list, which runs down the left edge.
        var banner = Kit.Panel(layer.transform, "ObjectiveBanner", Place.Centre(50f, 220f), new Vector2(400f, 96f), ColorRole.Surface, Theme.Radius.Large);
        var bgroup = banner.gameObject.AddComponent<CanvasGroup>();
        bgroup.blocksRaycasts = false;
        Kit.Icon(banner.transform, "Icon", IconId.Trophy, Place.At(0f, 0.5f, 48f), 60f);
        hud.objectiveDisplayText = Kit.Label(banner.transform, "Text", -1, Place.Centre(36f), new Vector2(300f, 80f), TextRole.Body);
        var bp = banner.gameObject.AddComponent<HudPopup>();
        bp.group = bgroup;
        banner.gameObject.SetActive(false);
        hud.objectiveDisplayPanel = bp;

        hud.nearMissObject = Message(layer.transform, "NearMiss", TextRows.HudNearMiss, ColorRole.Accent, 60f, IconId.Car);
        hud.popup_Ability = Message(layer.transform, "Ability", TextRows.HudAbility, ColorRole.Secondary, -10f, IconId.Boost);
        hud.popup_Missed = Message(layer.transform, "Missed", TextRows.HudMissed, ColorRole.Danger, 60f, IconId.Close);
        hud.popup_ObjComplete = Message(layer.transform, "ObjComplete", TextRows.HudStarEarned, ColorRole.Accent, 0f, IconId.StarFilled, 1.8f);
        // This and the next three pass a life of 0 in place of Message's default of 1.2, the same
        // value the countdown uses.
        hud.popup_EOR_ObjComplete = Message(layer.transform, "EorObjComplete", TextRows.HudObjectiveComplete, ColorRole.Success, 0f, IconId.Check, 0f);
        hud.popup_EOR_AllObjComplete = Message(layer.transform, "EorAllComplete", TextRows.EorAllObjectives, ColorRole.Accent, 0f, IconId.Trophy, 0f);
        hud.popup_EOR_OutOfTime = Message(layer.transform, "OutOfTime", TextRows.HudOutOfTime, ColorRole.Danger, 0f, IconId.Timer, 0f);
        hud.popup_EOR_ObstacleHit = Message(layer.transform, "ObstacleHit", TextRows.HudObstacleHit, ColorRole.Danger, 0f, IconId.Close, 0f);
        hud.goodJumpIndicator = Message(layer.transform, "GoodJump", TextRows.HudGoodJump, ColorRole.Success, 100f, IconId.Check);
        // No icon is given, so this one takes the wide, centred text layout.
        hud.badJumpIndicator = Message(layer.transform, "BadJump", TextRows.HudBadJump, ColorRole.Warn, 100f);
        // Shares its text row with the boss gauge's perfect verdict, so rewording that row changes
        // both.
        hud.perfectDriftIndicator = Message(layer.transform, "PerfectDrift", TextRows.HudPerfect, ColorRole.Success, 100f, IconId.StarFilled);
    }

    private static void BuildRevGauge(HUDController hud, Transform root, RaceSession session)
    {
        var layer = Kit.Stretch(root, "RevGame");
        var mini = layer.gameObject.AddComponent<RevMiniGame>();
        mini.session = session;
        float size = 210f;
        var dial = Kit.Rect(layer.transform, "Tacho", Place.Centre(0f, 0f), new Vector2(size));
        // A ring about 244 across around a 210 dial, so it stays visible outside the face. The
        // tacho receives it as its statusSprite.
        var glow = Kit.Rect(dial.transform, "Glow", Place.Centre(), new Vector2(size * 1.16f));
        var gi = glow.gameObject.AddComponent<Image>();
        gi.sprite = HudArt.Ring;
        gi.raycastTarget = false;
        var needle = DialFace(dial, HudArt.DialFor(HudArt.RevDial, Menus.Options.PlayerOptions.ColourSafe), size);
        Kit.Label(dial.transform, "Hold", TextRows.RevHold, Place.Bottom(-26f), new Vector2(320f, 40f), TextRole.Body, ColorRole.Text, upperCase: true);
        var tacho = dial.gameObject.AddComponent<RevMinigameTacho>();
        tacho.needle = needle.transform;
        tacho.statusSprite = gi;
        tacho.rect = dial;
        // Both limits are copied from the session's tuning at build time, so the session must have
        // its Tuning before Install is called.
        tacho.minGreenRPM = session.Tuning.minGreenRPM;
        tacho.maxGreenRPM = session.Tuning.maxGreenRPM;
        // Half of maxRotation, so a full sweep of 260 in the negative direction ends at -130, the
        // mirror of the start.
        tacho.resetAngle = 130f;
        tacho.maxRotation = 260f;
        mini.artContainer = tacho;
        // The dial is hidden separately from its layer, so both must be switched on before the
        // gauge is seen.
        dial.gameObject.SetActive(false);
        layer.gameObject.SetActive(false);
        hud.miniGameObject = layer.gameObject;
        hud.revMiniGame = mini;
        layer.gameObject.SetActive(true);
        layer.gameObject.SetActive(false);
    }

    private static void BuildPause(HUDController hud, Transform root)
    {
        var layer = Kit.Stretch(root, "PauseHud");
        // The menu is one child of the layer and the resume countdown another, so the menu can
        // close while the countdown is still on screen.
        var panel = Kit.Stretch(layer.transform, "PausePanel");
        Kit.Dimmer(panel.transform);
        var card = Kit.Card(panel.transform, "Card", TextRows.HudPaused, Place.Centre(), new Vector2(460f, 560f));
        hud.pauseobjText = Kit.Label(card.transform, "Objective", -1, Place.Top(-130f), new Vector2(400f, 70f), TextRole.Body, ColorRole.TextMuted);
        var resume = Kit.Button(card.transform, "Resume", TextRows.HudResume, Place.Top(-230f), hud.PauseGame, ButtonStyle.Primary, IconId.Play);
        // Marks Resume as the preferred focus, so a pad or keyboard player does not land on
        // Restart or Garage first.
        resume.GetComponent<Focusable>()!.preferred = true;
        Kit.Button(card.transform, "Restart", TextRows.HudRestart, Place.Top(-330f), hud.RestartRace, ButtonStyle.Secondary, IconId.ArrowLeft);
        hud.pauseReturnToGarage = Kit.Button(card.transform, "Garage", TextRows.HudBackToGarage, Place.Top(-430f), hud.ReturnToGarage, ButtonStyle.Danger, IconId.Car);
        // The scope sits on the panel and not on the layer, so it goes inactive with the menu
        // while the countdown can remain.
        var scope = panel.gameObject.AddComponent<FocusScope>();
        scope.onBack = hud.PauseGame;
        var count = Kit.Text(layer.transform, "ResumeCountdown", Place.Centre(0f, 60f), new Vector2(300f, 240f), TextRole.Display, ColorRole.Accent);
        count.fontSize = count.maxSize = 160f;
        count.gameObject.SetActive(false);
        hud.pauseCountdown = count;
        hud.pausePanel = panel.gameObject;
        hud.pauseHud = layer.gameObject;
        // The panel inside is left active, so switching the layer on brings the menu up at once,
        // while the countdown needs its own switch.
        layer.gameObject.SetActive(false);
    }
}
