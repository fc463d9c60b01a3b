/*
 * Builds the level map screen and the mission screens that open from it. Build stacks three layers
 * of equal height (ground, far art, and content with road and nodes); the scroll view moves the
 * content and SagaArt makes the other two follow. SagaNodesManager creates the nodes through the
 * makeNode callback and opens a level through MissionDetails, whose car and race actions go out
 * through Hooks. The manager's object stays inactive until its fields are filled. Positions count
 * upwards from the map's bottom centre, and a level's array index serves as its ID.
 */
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Menus.Map;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Ui;
using static LugnutRally.Game.Localisation.TextRows;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The level map panel: a long scrolled road through the three worlds with one node per level, the
/// mission card, the pre-race screen and the more-stars popup.
/// </summary>
public static class SagaMapPanel
{
    /// <summary>The three worlds' ground, hills and road tints (map art, not screen chrome).</summary>
    private static readonly (Vector4 ground, Vector4 hill, Vector4 road)[] Worlds =
    [
        (Theme.Hex(0x7BC45A), Theme.Hex(0x5FA845), Theme.Hex(0xF5E6B8)),
        (Theme.Hex(0xE0A458), Theme.Hex(0xB5713A), Theme.Hex(0xFFF1D0)),
        (Theme.Hex(0x3B2F4A), Theme.Hex(0x7A2E2E), Theme.Hex(0xFF9F43)),
    ];

    /// <summary>The star counter's top edge below the window's top, and its height; the shade behind the counters ends below it.</summary>
    private const float StarCounterTop = Theme.SafeMargin.Top + 65f, StarCounterHeight = 54f, TopShadeHeight = StarCounterTop + StarCounterHeight + Theme.Space.S;

    /// <param name="stage">The menu's 3D stage camera: off while the map hides it.</param>
    /// <summary>Wide enough that the ground reaches the sides of any window and interface size.</summary>
    private const float BandWidth = 4000f;

    /// <param name="openGarage">The map corner's garage button; without it the map has none.</param>
    public sealed record Hooks(Action<bool> showGarage, Action<int> stepCar, Func<int> unlockedCars, Func<string> currentCarKey, Action startLevel, Engine.Rendering.Camera? stage = null, Action? openGarage = null);

    /// <summary>The garage button's size and its centre's height above the window's bottom: in the left corner, under level 1 and clear of the world signs' side.</summary>
    public static readonly Vector2 GarageButtonSize = new(190f, 76f);
    /// <summary>
    /// The thanks panel and the manager's bottom inset are derived from this too, so moving the
    /// button moves them along. The button is 76 high, so its lower edge is 62 - 38 = 24 above the
    /// safe margin.
    /// </summary>
    private const float GarageButtonY = Theme.SafeMargin.Bottom + 62f;

    public static SagaNodesManager Build(Transform parent, Hooks hooks)
    {
        var root = Kit.Stretch(parent, "SagaMap");
        // Array position equals level index, which node positions, road pieces and levelID rely
        // on. Each index below numberOfLevels must have level info.
        var levels = Enumerable.Range(0, LevelsCSV.numberOfLevels).Select(i => LevelsCSV.GetLevelInfo(i)!).ToArray();
        // One spacing per level plus a margin at both ends. PaintWorlds repeats this sum for the
        // last world's upper edge, so change both together.
        float height = levels.Length * SagaNodesManager.NodeSpacing + SagaNodesManager.BottomMargin * 2f;

        var viewport = Kit.Stretch(root.transform, "Viewport");
        // Takes the drags; clear, as the world bands under it fill the whole view (one full-screen layer less).
        var catcher = viewport.gameObject.AddComponent<Image>();
        catcher.color = Vector4.Zero;
        catcher.cornerRadius = 0f;
        viewport.gameObject.AddComponent<StageCover>().stage = hooks.stage;

        // The ground moves with the road; the far art over it moves slower; the road and its nodes on top.
        var ground = UIRect.Create("Ground", viewport.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(540f, height), new Vector2(0.5f, 0f));
        // Same size and bottom-centre pivot as the other two layers, so y = 0 is the map's lower
        // end in each of them.
        var art = UIRect.Create("Art", viewport.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(540f, height), new Vector2(0.5f, 0f));
        var content = UIRect.Create("MapContent", viewport.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(540f, height), new Vector2(0.5f, 0f));
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        // Clamped, so a drag cannot pull the map beyond its ends and uncover what lies behind the
        // bands.
        scroll.movementType = MovementType.Clamped;
        scroll.scrollSensitivity = 90f;
        art.gameObject.AddComponent<SagaArt>().content = content;
        var groundFollows = ground.gameObject.AddComponent<SagaArt>();
        groundFollows.content = content;
        // At 1 the bands move exactly with the content; another value would let the borders
        // between worlds drift away from their levels.
        groundFollows.movementMultiplier = 1f;

        PaintWorlds(ground.transform, art.transform, content.transform, levels);
        // Painted before the manager makes any node, so the dots are earlier children of the
        // content and the nodes cover them.
        PaintRoad(content.transform, levels);

        var managerGo = new GameObject("SagaNodesManager", root.transform);
        managerGo.AddComponent<UIRect>();
        // Inactive before the component is added, so the manager cannot wake with its content,
        // scroll or callbacks still missing.
        managerGo.SetActive(false);
        var manager = managerGo.AddComponent<SagaNodesManager>();
        manager.content = content;
        manager.scroll = scroll;
        // The manager decides when nodes are made; i must be a valid index into levels.
        manager.makeNode = (p, i) => Node(p, i, levels[i]);

        var carsGo = new GameObject("SagaMapCars", content.transform);
        carsGo.AddComponent<UIRect>().Stretch();
        var mapCars = carsGo.AddComponent<SagaMapCars>();
        mapCars.levelCount = levels.Length;
        for (int i = 0; i < 4; i++)
        {
            var car = Kit.Icon(carsGo.transform, "MapCar" + i, IconId.Car, Place.Bottom(0f), 58f);
            // Anchored to the content's bottom centre, the same origin node positions use.
            car.rectTransform!.anchorMin = car.rectTransform.anchorMax = new Vector2(0.5f, 0f);
            // Gives the four cars tint indices 0, 3, 6 and 9.
            car.color = CarTint(i * 3);
            mapCars.cars.Add(car);
        }

        // Chrome over the map, on a band of shade so it reads as fixed while the map slides under it.
        var shade = UIRect.Create("TopShade", root.transform, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, TopShadeHeight), new Vector2(0.5f, 1f));
        var shadeImage = shade.gameObject.AddComponent<Image>();
        (shadeImage.color, shadeImage.cornerRadius, shadeImage.raycastTarget) = (Theme.Color(ColorRole.Shadow), 0f, false);
        (shadeImage.shadowColor, shadeImage.shadowOffset, shadeImage.shadowSoftness) = (Theme.Color(ColorRole.Shadow, 0.5f), new Vector2(0f, -10f), 14f);
        // The offset is that of the pill's centre, hence the half height added to reach its top
        // edge.
        var title = Kit.Panel(root.transform, "TotalStars", Place.Top(-StarCounterTop - StarCounterHeight * 0.5f), new Vector2(220f, StarCounterHeight), ColorRole.SurfaceRaised, Theme.Radius.Pill);
        title.shadowSoftness = Theme.ShadowSoftness * 2f;
        // The insets tell the manager how much of the window the fixed chrome covers; the bottom
        // one grows below when there is a garage button.
        manager.topInset = TopShadeHeight;
        manager.bottomInset = Theme.SafeMargin.Bottom;
        if (hooks.openGarage is { } openGarage)
        {
            manager.garageButton = Kit.Button(root.transform, "Garage", CommonGarage,
                Place.At(0f, 0f, Theme.SafeMargin.Side + GarageButtonSize.X * 0.5f, GarageButtonY), openGarage,
                ButtonStyle.Secondary, IconId.Car, GarageButtonSize);
            // Focus scrolling keeps nodes clear of the button as well as of the window's edge.
            manager.bottomInset = GarageButtonY + GarageButtonSize.Y * 0.5f + Theme.Space.S;
        }
        Kit.Icon(title.transform, "Star", IconId.StarFilled, Place.At(0f, 0.5f, 30f), 50f);
        var total = Kit.Text(title.transform, "Count", Place.At(0.5f, 0.5f, 20f), new Vector2(140f, 44f), TextRole.Counter);
        // Its text is assigned while the object is still inactive, before OnEnable fills in the
        // count.
        managerGo.AddComponent<StarTotal>().text = total;

        // Above the garage button's row.
        var thanks = Kit.Panel(root.transform, "ThanksForPlaying", Place.Bottom(GarageButtonY + GarageButtonSize.Y * 0.5f + 50f), new Vector2(480f, 70f), ColorRole.SurfaceRaised, Theme.Radius.Medium);
        Kit.Label(thanks.transform, "Text", MapThanksForPlaying, Place.Centre(), new Vector2(450f, 60f), TextRole.Caption);
        thanks.gameObject.SetActive(false);
        manager.thanksForPlaying = thanks.gameObject;

        // The popup hands back its title text, so the manager can write the number of stars needed
        // into it.
        manager.moreStarsRequiredPanel = Popup(root.transform, "MoreStarsRequired", MapGateLocked, IconId.Lock, out manager.moreStarsText);
        BackTargets.Current.moreStarsRequiredPanel = manager.moreStarsRequiredPanel;
        // This popup has no number to fill; its callback runs on OK as well as on back.
        manager.allLevelsCompletePopup = Popup(root.transform, "AllLevelsComplete", MapAllLevelsComplete, IconId.Trophy, out _, SagaNodesManager.AllCompleteMessageDismissed);

        var details = BuildDetails(root.transform, hooks);
        // Built after the garage button because the list depends on it. Hiding the viewport, which
        // carries the StageCover, opens the view to the car on the 3D stage.
        details.hiddenInPreRace = manager.garageButton is { } garageButton
            ? [viewport.gameObject, title.gameObject, garageButton.gameObject]
            : [viewport.gameObject, title.gameObject];
        manager.openLevel = details.Open;

        PanelTransitions.Make(root.gameObject, PanelID.SagaMap, PanelMotion.Fade);
        // Last, once each field above is set. In the menu scene the Panels object higher up is
        // still inactive here, so waking waits for MenuScene.Build.
        managerGo.SetActive(true);
        return manager;
    }

    private static void PaintWorlds(Transform groundLayer, Transform art, Transform content, LevelInfo[] levels)
    {
        int start = 0;
        // Runs one step past the last level so the final world is closed as well. An empty list
        // paints nothing.
        for (int i = 1; i <= levels.Length; i++)
        {
            // Skips on while the world stays the same. If levels 0 to 9 share a world and level 10
            // starts another, the first band is painted at i = 10 and start becomes 10. The length
            // test comes first, so levels[i] is not read past the end.
            if (i < levels.Length && SagaNodeRules.WorldOf(levels[i]) == SagaNodeRules.WorldOf(levels[start])) continue;
            var world = SagaNodeRules.WorldOf(levels[start]);
            // Indexed by the world's enum value, so the colour table must keep the enum's order
            // and cover its values.
            var (ground, hill, _) = Worlds[(int)world];
            // Borders lie half a spacing below a world's first node. One band's top and the next
            // one's bottom use the same formula, so they meet without a gap; the first band starts
            // at 0 to take in the bottom margin.
            float y0 = start == 0 ? 0f : SagaNodesManager.NodePosition(start).Y - SagaNodesManager.NodeSpacing * 0.5f;
            float y1 = i == levels.Length ? levels.Length * SagaNodesManager.NodeSpacing + SagaNodesManager.BottomMargin * 2f : SagaNodesManager.NodePosition(i).Y - SagaNodesManager.NodeSpacing * 0.5f;
            var band = UIRect.Create("World" + world, groundLayer, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, y0), new Vector2(BandWidth, y1 - y0), new Vector2(0.5f, 0f));
            var img = band.gameObject.AddComponent<Image>();
            img.color = ground;
            img.cornerRadius = 0f;
            img.raycastTarget = false;
            // Hills on the far layer, spread over the world's stretch (it moves at half speed, so cover twice).
            var rng = new Random(11 + (int)world);
            // One hill per 260 units, rounded up: a stretch of 1000 gives 3.85, so h runs from 0
            // to 3 and makes four.
            for (int h = 0; h < (y1 - y0) / 260f; h++)
            {
                float size = 160f + rng.NextSingle() * 220f;
                // Alternates sides, 200 to 320 from the centre, leaving the middle to the road.
                float x = (h % 2 == 0 ? -1f : 1f) * (200f + rng.NextSingle() * 120f);
                // The far layer scrolls more slowly, so heights are squeezed to come into view
                // along with their world: a map height of 1000 becomes 1000 * 0.55 + 200 = 750.
                var hillRect = UIRect.Create("Hill", art, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(x, (y0 + h * 260f) * 0.55f + 200f), new Vector2(size, size * 0.7f), new Vector2(0.5f, 0.5f));
                var hi = hillRect.gameObject.AddComponent<Image>();
                hi.color = new Vector4(hill.X, hill.Y, hill.Z, 0.9f);
                // Half the hill's height of 0.7 * size, which rounds its ends fully.
                hi.cornerRadius = size * 0.35f;
                hi.raycastTarget = false;
            }
            // The world's name beside its first node, on the side the road leaves free.
            var (centre, signSize) = SignPlace(start);
            // Place.Bottom takes the height first and the sideways offset second. The anchors and
            // pivot set below make SignPlace's result the sign's centre, measured from the map's
            // bottom centre.
            var sign = Kit.Panel(content, "Sign" + world, Place.Bottom(centre.Y, centre.X), signSize, ColorRole.SurfaceRaised, Theme.Radius.Medium);
            sign.rectTransform!.anchorMin = sign.rectTransform.anchorMax = new Vector2(0.5f, 0f);
            sign.rectTransform.pivot = new Vector2(0.5f);
            // The world names must be consecutive text rows in the enum's order, starting at
            // MapWorldVarnby.
            var name = Kit.Label(sign.transform, "Name", MapWorldVarnby + (int)world, Place.Centre(), signSize - new Vector2(24f, 12f), TextRole.Title, ColorRole.Accent, upperCase: true);
            name.wrap = true;
            start = i;
        }
    }

    /// <summary>Room between a node's edge and its sign, and between a sign and the map's side.</summary>
    private const float SignGap = 16f, SignMargin = 12f, SignHeight = 96f, SignMaxWidth = 300f;

    /// <summary>
    /// Where a world's sign sits (centre in the content, size): level with the world's first node, on
    /// the side away from it, where neither the road in nor the road out passes at that height.
    /// </summary>
    public static (Vector2 centre, Vector2 size) SignPlace(int firstNode)
    {
        var node = SagaNodesManager.NodePosition(firstNode);
        // A node exactly in the middle counts as left, so its sign goes to the right.
        float side = node.X <= 0f ? 1f : -1f;
        // Uses the boss node's size for any node, so the sign also clears the largest one.
        float inner = node.X + side * (MapRoad.BossNodeSize * 0.5f + SignGap);
        float outer = side * (ViewWidth * 0.5f - SignMargin);
        // For a node at x = -100 the outer limit is 270 - 12 = 258 and the inner edge is -84 plus
        // half a boss node. The room is then 342 less that half, cut to 300 at most.
        float width = MathF.Min(SignMaxWidth, MathF.Abs(outer - inner));
        // Measured from the inner edge, so when the width is capped the spare room falls on the
        // map's side and the sign stays near its node.
        return (new Vector2(inner + side * width * 0.5f, node.Y), new Vector2(width, SignHeight));
    }

    /// <summary>The map's own width (the reference canvas): what every window shows at least.</summary>
    private const float ViewWidth = 540f;

    /// <summary>What a level's node looks like on the map, for laying the road around it.</summary>
    public static MapRoad.NodeShape Shape(int i, LevelInfo level) =>
        new(SagaNodesManager.NodePosition(i), level.gameMode == GameMode.BossRace, level.requiredStars > 0);

    private static void PaintRoad(Transform content, LevelInfo[] levels)
    {
        // Joins each level to the next, so the last one starts no road and a single level gets
        // none.
        for (int i = 0; i + 1 < levels.Length; i++)
        {
            // A stretch that crosses a border keeps the colour of the lower level's world.
            var road = Worlds[(int)SagaNodeRules.WorldOf(levels[i])].road;
            foreach (var p in MapRoad.Dots(Shape(i, levels[i]), Shape(i + 1, levels[i + 1])))
            {
                var dot = UIRect.Create("Dot", content, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), p, new Vector2(MapRoad.DotSize), new Vector2(0.5f));
                var img = dot.gameObject.AddComponent<Image>();
                img.color = road;
                img.cornerRadius = MapRoad.DotSize * 0.5f;
                img.outlineWidth = 2f;
                img.outlineColor = Theme.Color(ColorRole.Outline);
                // Left out of pointer hits, so a drag that starts on a dot still reaches the
                // viewport's catcher.
                img.raycastTarget = false;
            }
        }
    }

    /// <summary>
    /// Called by the manager for each level. The boss and star gate fields are filled only for
    /// levels that have those parts, so code using them must expect them unset.
    /// </summary>
    private static LevelButton Node(Transform parent, int i, LevelInfo level)
    {
        var p = SagaNodesManager.NodePosition(i);
        // This test and the requiredStars test below must agree with Shape, or the road would be
        // laid around a node of another size or without its gate.
        bool boss = level.gameMode == GameMode.BossRace;
        float size = boss ? MapRoad.BossNodeSize : MapRoad.NodeSize;
        var holder = UIRect.Create("Node" + (i + 1), parent, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), p, new Vector2(size), new Vector2(0.5f));
        // No click action is passed here; the LevelButton added below receives the button and
        // works with it.
        var button = Kit.Button(holder.transform, "Button", -1, Place.Centre(), null, ButtonStyle.Icon, null, new Vector2(size));
        // Lets keyboard or gamepad focus land on a node whose button is disabled.
        button.GetComponent<Focusable>()!.focusWhenDisabled = true;
        var node = button.gameObject.AddComponent<LevelButton>();
        node.button = button;
        node.ring = button.face;
        button.face!.color = Theme.Color(ColorRole.Surface);
        node.label = Kit.Text(button.face!.transform, "Txt_SagaNumber", Place.Centre(), new Vector2(size - 16f, size * 0.6f), TextRole.Title, ColorRole.Text);
        node.lockArt = Kit.Icon(button.face!.transform, "Icn_Lock", IconId.Lock, Place.Centre(), size * 0.55f);
        var shade = UIRect.CreateStretched("Shade", button.transform);
        // Stretches the veil down over the button's lip while its top edge stays put. With a lip
        // of 8 it grows by 8 and moves down 4: the top shifts by +4 - 4 = 0, the bottom by -4 - 4
        // = -8.
        shade.sizeDelta += new Vector2(0f, Theme.ButtonLip);
        shade.anchoredPosition -= new Vector2(0f, Theme.ButtonLip * 0.5f);
        var veil = shade.gameObject.AddComponent<Image>();
        (veil.color, veil.cornerRadius, veil.raycastTarget) = (Theme.Color(ColorRole.Dimmer), size * 0.5f, false);
        shade.gameObject.SetActive(false);
        node.shade = shade.gameObject;
        // A child of the holder rather than the button, as are the boss art and the gate, so the
        // veil's stretch over the button does not include them.
        node.stars = Kit.Stars(holder.transform, "Stars", Place.Top(MapRoad.StarRowOffset), 3, 0, MapRoad.StarSize);
        if (boss)
        {
            var bossArt = Kit.Panel(holder.transform, "Boss", Place.At(1f, 1f, -MapRoad.BossArtInset, -MapRoad.BossArtInset), new Vector2(MapRoad.BossArtSize), ColorRole.Danger, MapRoad.BossArtSize * 0.5f);
            var portrait = CharacterPortraits.Make(bossArt.transform, (int)Race.BossCar.Of(level), 44f);
            node.bossArt = bossArt.gameObject;
            node.bossImage = portrait;
        }
        if (level.requiredStars > 0)
        {
            var gate = Kit.Panel(holder.transform, "StarGate", Place.Bottom(-MapRoad.GateOffset), MapRoad.GateSize, ColorRole.Accent, Theme.Radius.Pill);
            Kit.Icon(gate.transform, "Star", IconId.StarFilled, Place.At(0f, 0.5f, 20f), 34f);
            node.starGateNumber = Kit.Text(gate.transform, "Number", Place.At(0.5f, 0.5f, 14f), new Vector2(56f, 34f), TextRole.Counter, ColorRole.TextOnPrimary);
            node.starGate = gate.gameObject;
        }
        // Counts from 0, while the holder's name counts from 1: the node with levelID 0 sits in
        // "Node1".
        node.levelID = i;
        return node;
    }

    /// <summary>
    /// The body row picks between two forms. MapGateLocked becomes the body under a MapStarsNeeded
    /// title and number returns that title's text; any other row becomes the title over the thanks
    /// text, and number is null.
    /// </summary>
    private static GameObject Popup(Transform parent, string name, int bodyRow, IconId icon, out Text? number, Action? onOk = null)
    {
        var root = Kit.Stretch(parent, name);
        Kit.Dimmer(root.transform);
        var card = Kit.Card(root.transform, "Card", bodyRow == MapGateLocked ? MapStarsNeeded : bodyRow, Place.Centre(), new Vector2(440f, 330f));
        Kit.Icon(card.transform, "Icon", icon, Place.Centre(0f, 40f), 80f);
        // Relies on the child names inside Kit.Card; renaming them there breaks this lookup and
        // the one in BuildDetails.
        number = card.transform.Find("TitleBand/Title")!.gameObject.GetComponent<Text>();
        if (bodyRow != MapGateLocked) number = null;
        Kit.Label(card.transform, "Body", bodyRow == MapGateLocked ? MapGateLocked : MapThanksForPlaying, Place.Centre(0f, -40f), new Vector2(390f, 70f), TextRole.Body, ColorRole.TextMuted);
        var go = root.gameObject;
        Kit.Button(card.transform, "Ok", CommonOk, Place.Bottom(50f), () => { go.SetActive(false); onOk?.Invoke(); }, ButtonStyle.Primary, IconId.Check, Theme.Size.SmallButton);
        var scope = go.AddComponent<FocusScope>();
        // Back does the same as OK: the popup hides first, then the callback runs, so the callback
        // finds it closed.
        scope.onBack = () => { go.SetActive(false); onOk?.Invoke(); };
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Makes the level card and the pre-race screen under one root, and fills a MissionDetails that
    /// switches between them.
    /// </summary>
    private static MissionDetails BuildDetails(Transform parent, Hooks hooks)
    {
        var root = Kit.Stretch(parent, "MissionDetails");
        // Hidden before MissionDetails is added, so the component does not wake until a level is
        // opened.
        root.gameObject.SetActive(false);
        var details = root.gameObject.AddComponent<MissionDetails>();
        var scope = root.gameObject.AddComponent<FocusScope>();
        scope.onBack = details.Back;
        Kit.Dimmer(root.transform);

        // The level card.
        var card = Kit.Card(root.transform, "RacePanel", -1, Place.Centre(0f, 20f), new Vector2(480f, 640f));
        details.racePanel = card.gameObject;
        details.header = card.transform.Find("TitleBand/Title")!.gameObject.GetComponent<Text>();
        Kit.IconButton(card.transform, "Close", IconId.Close, Place.At(1f, 1f, -20f, -20f), details.Close, 60f);
        details.bestStars = Kit.Stars(card.transform, "Best", Place.Top(-140f), 3, 0, 62f);
        details.progress = Kit.ProgressBar(card.transform, "Progress", Place.Top(-196f), new Vector2(380f, 22f), ColorRole.Lugnut);
        Kit.Label(card.transform, "ObjHeader", ObjHeader, Place.Top(-240f), new Vector2(420f, 34f), TextRole.Caption, ColorRole.TextMuted, upperCase: true);
        details.objective = Kit.Label(card.transform, "Objective", -1, Place.Top(-280f), new Vector2(430f, 48f), TextRole.Title, ColorRole.Accent);
        details.bossName = Kit.Label(card.transform, "BossName", -1, Place.Top(-318f), new Vector2(430f, 32f), TextRole.Body, ColorRole.Danger);
        // Place.Top takes the height first, then the sideways offset: targets are centred at -110
        // and rewards at 110.
        Kit.Label(card.transform, "TargetsHeader", MapTargets, Place.Top(-352f, -110f), new Vector2(200f, 30f), TextRole.Caption, ColorRole.TextMuted, upperCase: true);
        Kit.Label(card.transform, "RewardsHeader", MapRewards, Place.Top(-352f, 110f), new Vector2(200f, 30f), TextRole.Caption, ColorRole.TextMuted, upperCase: true);
        details.targets = new Text[3];
        details.rewards = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            // The rows lie at -398, -448 and -498, one for each star.
            float y = -398f - i * 50f;
            // Row i shows i + 1 stars, all filled, so the rows read as the targets for one, two
            // and three stars.
            Kit.Stars(card.transform, "TargetStars" + i, Place.Top(y, -170f), i + 1, i + 1, 22f);
            details.targets[i] = Kit.Text(card.transform, "Target" + i, Place.Top(y, -60f), new Vector2(110f, 40f), TextRole.Counter);
            // The first two rewards show a lugnut and the third a box.
            Kit.Icon(card.transform, "RewardIcon" + i, i == 2 ? IconId.Box : IconId.Lugnut, Place.Top(y, 60f), 40f);
            details.rewards[i] = Kit.Text(card.transform, "Reward" + i, Place.Top(y, 150f), new Vector2(130f, 44f), TextRole.Counter);
        }
        var play = Kit.Button(card.transform, "Play", CommonPlay, Place.Bottom(64f), details.OnSwitchToPreRace, ButtonStyle.Primary, IconId.Play, new Vector2(300f, 88f));
        play.GetComponent<Focusable>()!.preferred = true;

        // The pre-race screen: the car on the stage shows through above it.
        var pre = Kit.Stretch(root.transform, "PreRace");
        details.preRace = pre.gameObject;
        var preCard = Kit.Card(pre.transform, "Card", PowerupsChoose, Place.Bottom(Theme.SafeMargin.Bottom + 200f), new Vector2(500f, 390f));
        Kit.IconButton(pre.transform, "Back", IconId.Back, Place.At(0f, 1f, Theme.SafeMargin.Side + 40f, -Theme.SafeMargin.Top - 110f), details.Back, 68f);
        var nameBand = Kit.Panel(pre.transform, "CarName", Place.Top(-190f), new Vector2(360f, 64f), ColorRole.SurfaceRaised, Theme.Radius.Pill);
        details.carName = Kit.Label(nameBand.transform, "Name", -1, Place.Centre(), new Vector2(330f, 54f), TextRole.Title, ColorRole.Text, upperCase: true);
        // One parent for both arrows, so they can be shown or hidden together.
        var change = Kit.Stretch(pre.transform, "ChangeCar");
        Kit.IconButton(change.transform, "Prev", IconId.ArrowLeft, Place.At(0f, 0.5f, Theme.SafeMargin.Side + 44f, 150f), details.PreviousCar, 76f);
        Kit.IconButton(change.transform, "Next", IconId.ArrowRight, Place.At(1f, 0.5f, -Theme.SafeMargin.Side - 44f, 150f), details.NextCar, 76f);
        details.changeCarButtons = change.gameObject;

        var group = Kit.Rect(preCard.transform, "Powerups", Place.Centre(0f, 10f), new Vector2(480f, 170f));
        details.powerupGroup = group.gameObject;
        // Shares its place with the powerup group, so the two are meant to be shown one at a time.
        details.powerupsDisabled = Kit.Label(preCard.transform, "NoPowerups", PowerupsNotInBoss, Place.Centre(0f, 10f), new Vector2(440f, 120f), TextRole.Body, ColorRole.TextMuted).gameObject;
        (IconId icon, int row, Func<int> owned, Func<int, bool> spend, Action<int> add, Func<bool> get, Action<bool> set, int price)[] kinds =
        [
            (IconId.MapPin, ItemMagnet, Inventory.MagnetBoostCount, n => Inventory.SpendMagnetBoosts(n), n => Inventory.AddMagnetBoosts(n), () => Global.hasMagnet, v => Global.hasMagnet = v, Global.priceMagnet),
            (IconId.Lugnut, ItemMultiplier, Inventory.MultiplierBoostCount, n => Inventory.SpendPickupBoosts(n), n => Inventory.AddPickupBoosts(n), () => Global.hasPickupMultiplier, v => Global.hasPickupMultiplier = v, Global.pricePickupMultiplier),
            (IconId.Boost, ItemFullBoost, Inventory.NOSBoostCount, n => Inventory.SpendNOSBoosts(n), n => Inventory.AddNOSBoosts(n), () => Global.hasStartingBoost, v => Global.hasStartingBoost = v, Global.priceStartingBoost),
        ];
        details.powerups = new MissionDetails.Powerup[3];
        for (int i = 0; i < 3; i++)
        {
            // A for loop's variable is shared by its lambdas; without this copy each button would
            // toggle index 3 after the loop ends.
            int index = i;
            var k = kinds[i];
            // Centres at -155, 0 and 155 with buttons 136 wide leave gaps of 19.
            var b = Kit.Button(group.transform, "Powerup" + i, -1, Place.Centre(-155f + i * 155f, 14f), () => details.TogglePowerup(index), ButtonStyle.Secondary, k.icon, new Vector2(136f, 118f));
            // Moves the icon to the middle of the button, slightly raised, to leave room for the
            // name underneath.
            b.icon!.rectTransform!.anchorMin = b.icon.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
            b.icon.rectTransform.anchoredPosition = new Vector2(0f, 12f);
            var count = Kit.Text(b.face!.transform, "Count", Place.At(1f, 1f, -22f, -20f), new Vector2(40f, 32f), TextRole.Counter, ColorRole.TextOnSecondary);
            Kit.Label(b.face!.transform, "Name", k.row, Place.Bottom(20f), new Vector2(126f, 30f), TextRole.Caption, ColorRole.TextOnSecondary, upperCase: true);
            var tick = Kit.Icon(b.transform, "Tick", IconId.Check, Place.At(0f, 1f, 14f, -10f), 42f);
            // Counts and chosen flags go through delegates and are read afresh at each call; the
            // price is copied once, when the panel is built.
            details.powerups[i] = new MissionDetails.Powerup
            {
                count = count, button = b, tick = tick.gameObject, owned = k.owned, spend = k.spend, add = k.add, get = k.get, set = k.set, price = k.price,
            };
        }
        var race = Kit.Button(preCard.transform, "Race", MapRace, Place.Bottom(60f), details.StartRace, ButtonStyle.Primary, IconId.Play, new Vector2(320f, 88f));
        race.GetComponent<Focusable>()!.preferred = true;
        pre.gameObject.SetActive(false);

        details.toast = Kit.Toast(root.transform);
        // The hooks are copied over so that MissionDetails can drive the garage's cars without a
        // reference to the garage.
        details.showGarage = hooks.showGarage;
        details.stepCar = hooks.stepCar;
        details.unlockedCars = hooks.unlockedCars;
        details.currentCarKey = hooks.currentCarKey;
        details.startLevel = hooks.startLevel;
        BackTargets.Current.missionDetails = root.gameObject;
        BackTargets.Current.missionRacePanel = card.gameObject;
        // Asks only for the pre-race object's own flag, which stays true even if a parent is
        // hidden.
        BackTargets.Current.isInPrerace = () => pre.gameObject.activeSelf;
        return details;
    }

    /// <summary>
    /// Takes the garage's own tints, so a car has the same colour on the map as in the showroom.
    /// </summary>
    public static Vector4 CarTint(int carIndex) => Menus.Showroom.Garage.Tint(carIndex);
}

/// <summary>A character's portrait on map nodes and cards: the same painted faces the race screen shows.</summary>
public static class CharacterPortraits
{
    public static Image Make(Transform parent, int carIndex, float size)
    {
        // Comes before the sprite name is used, so portraits also work when no race screen has
        // registered the art yet.
        HudScreen.RegisterArt();
        var img = Kit.Icon(parent, "Portrait", IconId.Car, Place.Centre(), size);
        img.sprite = SpriteName(carIndex);
        // White leaves the painted face in its own colours.
        img.color = Vector4.One;
        return img;
    }

    /// <summary>
    /// An index outside the car list, such as -1, yields the bare prefix instead of an exception.
    /// </summary>
    public static string SpriteName(int carIndex) =>
        RaceUI.HudArt.PortraitPrefix + (carIndex >= 0 && carIndex < CarKeys.All.Count ? CarKeys.All[carIndex] : "");
}

/// <summary>The map's star total, read from the saved stars whenever the map shows.</summary>
public sealed class StarTotal : Behaviour
{
    public Text? text;
    /// <summary>
    /// Read again at each enabling, so stars won in a race appear on the next visit; this class
    /// does not refresh the number while the map stays open.
    /// </summary>
    protected override void OnEnable()
    {
        if (text != null) text.text = NumberText.Get(Inventory.StarCount());
    }
}
