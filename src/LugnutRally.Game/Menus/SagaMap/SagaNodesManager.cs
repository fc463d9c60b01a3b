using System.Numerics;
using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Menus.Map;

/// <summary>
/// The level map: one node per row of the level table along a long scrolled path. Nodes are made
/// once per scene and refreshed from the saved progress each time the map shows; the map opens on
/// the newest open level and keeps a focused node in view.
/// </summary>
public sealed class SagaNodesManager : Behaviour
{
    public static SagaNodesManager? instance;

    public const string AudioOnClick = "SFX/UI/Click";
    public const float NodeSpacing = 180f;
    public const float BottomMargin = 220f;

    /// <summary>Makes one node under the content for a level (the authoring file draws it).</summary>
    public Func<Transform, int, LevelButton>? makeNode;
    public UIRect? content;
    public ScrollRect? scroll;
    public List<LevelButton> missionButtons = new();
    public bool hasSpawned, hasDoneFTUEDarken;
    public const float TIME_TO_SCROLL_TO_BOTTOM = 10f;
    /// <summary>Starts the tapped level straight away (the second-level lesson skips the mission card).</summary>
    public Action? startLevel;
    /// <summary>Seconds into the lesson's slow scroll down the map, or negative when it is not running.</summary>
    private float ftueScrollTime = -1f;
    /// <summary>Where a tap on an open node goes (the mission details).</summary>
    public Action<LevelInfo>? openLevel;
    public GameObject? moreStarsRequiredPanel;
    public Text? moreStarsText;
    /// <summary>Shown for good once the last level has a star.</summary>
    public GameObject? thanksForPlaying;
    public GameObject? allLevelsCompletePopup;
    /// <summary>The scroll the map eases to (content y), or NaN when the player scrolls.</summary>
    private float glideTo = float.NaN;
    private Focusable? followed;

    public int levelCount => LevelsCSV.numberOfLevels;
    public float contentHeight => levelCount * NodeSpacing + BottomMargin * 2f;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void ResetForTests() => instance = null;

    /// <summary>Where node <paramref name="i"/> sits in the content (bottom centre origin): a winding road upwards.</summary>
    public static Vector2 NodePosition(int i) => new(150f * MathF.Sin(i * 0.8f), BottomMargin + i * NodeSpacing);

    protected override void OnEnable()
    {
        if (!hasSpawned) Spawn();
        for (int i = missionButtons.Count - 1; i >= 0; i--) missionButtons[i].Init();
        int stage = SettingsKeys.playedTutorial.Get();
        var ftue = MenuFTUEContainer.instance;
        if (stage == 3 && !hasDoneFTUEDarken)
        {
            hasDoneFTUEDarken = true;
            FTUEDarkenAllButOneLevel(2, playParticles: false);
        }
        PositionOnActiveNode();
        if (stage == 2)
        {
            ftue?.playButtonFTUEHand?.SetActive(false);
            PanelManager.Instance?.EnableScreen(PanelID.FTUE);
            FTUEDarkenAllButOneLevel(1, playParticles: true);
            ScrollTo(1, glide: false);
            if (ftue?.levelTwoPlayFTUEHand is { } hand && missionButtons.Count > 1) PointAt(hand, missionButtons[1]);
            MenuFTUEContainer.Point(ftue?.levelTwoPlayFTUEHand, ftue?.levelTwoPlayFTUEHandAnimator);
        }
    }

    /// <summary>Puts a lesson hand over a node; it follows the map while it scrolls.</summary>
    private static void PointAt(GameObject hand, LevelButton node)
    {
        if (hand.GetComponent<TutorialHand>() is { } h) h.target = node.transform;
    }

    /// <summary>Every node but <paramref name="level"/> goes dark and stops answering taps.</summary>
    public void FTUEDarkenAllButOneLevel(int level, bool playParticles)
    {
        for (int i = 0; i < missionButtons.Count; i++)
        {
            if (i != level) missionButtons[i].DarkenForFTUE(true);
            else if (playParticles) missionButtons[i].PlayUnlockParticlesDelayed();
        }
    }

    public void FTUEDisableAllButtons()
    {
        foreach (var b in missionButtons) b.DarkenForFTUE(true);
    }

    /// <summary>The last level at the top of the view.</summary>
    public void FTUESetToTop() => ScrollTo(missionButtons.Count - 1, glide: false);

    /// <summary>The welcome lesson's slow ride from the last level down to the first, then the stars lesson.</summary>
    public void FTUEScrollToBottom()
    {
        MenuFTUEContainer.instance?.welcomeFTUE?.SetActive(false);
        FTUEDisableAllButtons();
        FTUESetToTop();
        ftueScrollTime = 0f;
    }

    public bool FtueScrolling => ftueScrollTime >= 0f;

    private void Spawn()
    {
        if (content == null || makeNode == null) return;
        foreach (var b in missionButtons) if (b != null) Destroy(b.gameObject);
        missionButtons.Clear();
        content.sizeDelta = new Vector2(content.sizeDelta.X, contentHeight);
        for (int i = 0; i < levelCount; i++)
        {
            var node = makeNode(content.transform, i);
            node.levelID = i;
            int index = i;
            node.button?.button?.onClick.AddListener(() => Clicked(index));
            missionButtons.Add(node);
        }
        hasSpawned = true;
    }

    public void Clicked(int levelIndex)
    {
        if (Panels.BackTargets.On(Panels.BackTargets.Current.missionDetails)) return;
        AudioEvents.Post(AudioOnClick, gameObject);
        var node = missionButtons[levelIndex];
        node.status = SagaNodeRules.Status(levelIndex);
        switch (node.status.gate)
        {
            case StarGateType.GATE_NOT_TAPPED:
                SagaNodeRules.OpenGate(levelIndex);
                node.PlayUnlockParticlesDelayed(0f);
                node.Init();
                return;
            case StarGateType.GATE_NOT_ENOUGH_STARS:
                if (moreStarsText != null) moreStarsText.text = string.Format(Localisation.LocManager.Text(Localisation.TextRows.MapStarsNeeded), node.status.requiredStars);
                moreStarsRequiredPanel?.SetActive(true);
                AudioEvents.Post("SFX/UI/PopupOpen", gameObject);
                return;
        }
        if (node.status.locked || node.darkened) return;
        var level = LevelsCSV.GetLevelInfo(levelIndex);
        if (level == null) return;
        level.levelIndex = levelIndex;
        Global.CurrentLevelInfo = level;
        if (SettingsKeys.playedTutorial.Get() == 2 && startLevel != null)
        {
            MenuFTUEContainer.instance?.levelTwoPlayFTUEHand?.SetActive(false);
            startLevel();
            return;
        }
        openLevel?.Invoke(level);
    }

    /// <summary>Opens the map on the newest open level; the first locked one after it greets the player.</summary>
    public void PositionOnActiveNode()
    {
        int active = SagaNodeRules.ActiveLevel(missionButtons.Count);
        int next = active + 1;
        if (next < missionButtons.Count && missionButtons[next].locked && missionButtons[active].status.gate == StarGateType.NO_GATE
            && active > 0 && SettingsKeys.finishedLevel.Get(active, -1) < 0)
            missionButtons[active].PlayUnlockParticlesDelayed();
        ScrollTo(active, glide: false);
        // Also while the ring is hidden, so the first key press starts from the node in view.
        if (missionButtons.Count > 0 && missionButtons[active].button is { } b && FocusNavigator.instance is { } nav)
            nav.SetCurrent(b.GetComponent<Focusable>());
        int last = missionButtons.Count - 1;
        bool allDone = last >= 0 && SettingsKeys.finishedLevel.Get(last, -1) > 0;
        thanksForPlaying?.SetActive(allDone);
        if (allDone && SettingsKeys.allNodesComplete.Get() != 1) allLevelsCompletePopup?.SetActive(true);
    }

    public static void AllCompleteMessageDismissed()
    {
        SettingsKeys.allNodesComplete.Set(1);
        Engine.Storage.SettingsStore.Save();
        instance?.allLevelsCompletePopup?.SetActive(false);
    }

    /// <summary>What the overlays cover at the top (currency bar and star counter) and the bottom of the view.</summary>
    public float topInset, bottomInset;
    /// <summary>The map corner's way to the garage (null where the map is shown without one).</summary>
    public Ui.KitButton? garageButton;
    /// <summary>How far a node's pieces reach above (its star crown) and below (its gate badge) its centre.</summary>
    public const float NodeReachUp = MapRoad.BossNodeSize * 0.5f + MapRoad.StarRowOffset + MapRoad.StarSize * 0.65f,
        NodeReachDown = MapRoad.BossNodeSize * 0.5f + MapRoad.GateOffset + 20f;
    /// <summary>Room kept between a node and the overlays.</summary>
    public const float ScrollMargin = 24f;

    /// <summary>The view's height in canvas units: the viewport as laid out, or the reference height before layout.</summary>
    public float viewHeight => scroll?.viewport is { } v && v.rect.height > 1f ? v.rect.height : Theme.ReferenceResolution.Y;

    /// <summary>Content y that puts node <paramref name="i"/> a little below the middle of the view, clear of the overlays.</summary>
    public float ScrollFor(int i) =>
        Fit(-(NodePosition(i).Y - viewHeight * 0.42f), NodePosition(i).Y, viewHeight, contentHeight, topInset, bottomInset);

    /// <summary>Content y that brings node <paramref name="i"/> into the clear band with the least movement.</summary>
    public float ScrollToShow(int i) =>
        Fit(content?.anchoredPosition.Y ?? 0f, NodePosition(i).Y, viewHeight, contentHeight, topInset, bottomInset);

    /// <summary>
    /// The content y nearest <paramref name="wanted"/> that keeps a node at <paramref name="nodeY"/> (content
    /// units from the bottom) with its crown and badge between the overlays; the map's own ends win only
    /// when the band is too short for the node.
    /// </summary>
    public static float Fit(float wanted, float nodeY, float viewH, float contentH, float top, float bottom)
    {
        float lowest = bottom + ScrollMargin + NodeReachDown - nodeY;
        float highest = viewH - top - ScrollMargin - NodeReachUp - nodeY;
        float y = highest >= lowest ? Math.Clamp(wanted, lowest, highest) : (lowest + highest) * 0.5f;
        return Math.Clamp(y, -MathF.Max(0f, contentH - viewH), 0f);
    }

    /// <summary>
    /// Where a key or pad press starts on the map: the node last moved to, else the newest open one
    /// (never the top of the whole map, which is where reading order would start).
    /// </summary>
    private Focusable? FocusNode()
    {
        if (missionButtons.Count == 0) return null;
        var node = followed?.GetComponent<LevelButton>() is { } f && missionButtons.Contains(f) ? f : missionButtons[SagaNodeRules.ActiveLevel(missionButtons.Count)];
        return node.button?.GetComponent<Focusable>() is { CanFocus: true } focus ? focus : null;
    }

    public void ScrollTo(int i, bool glide = true)
    {
        if (content == null || missionButtons.Count == 0) return;
        i = Math.Clamp(i, 0, missionButtons.Count - 1);
        float y = ScrollFor(i);
        if (glide) GlideTo(y);
        else { scroll?.StopMovement(); glideTo = float.NaN; content.anchoredPosition = new Vector2(content.anchoredPosition.X, y); }
    }

    private void GlideTo(float y)
    {
        if (content == null) return;
        scroll?.StopMovement();
        glideTo = y;
    }

    protected override void Update()
    {
        if (content == null) return;
        if (ftueScrollTime >= 0f)
        {
            ftueScrollTime += Time.deltaTime;
            float t = MathF.Min(1f, ftueScrollTime / TIME_TO_SCROLL_TO_BOTTOM);
            float eased = t * t * (3f - 2f * t);
            float top = ScrollFor(missionButtons.Count - 1), bottom = ScrollFor(0);
            content.anchoredPosition = new Vector2(content.anchoredPosition.X, top + (bottom - top) * eased);
            if (t >= 1f)
            {
                ftueScrollTime = -1f;
                PanelManager.Instance?.EnableScreen(PanelID.FTUE);
                MenuFTUEContainer.instance?.starsFTUE?.SetActive(true);
            }
            return;
        }
        // Keys and the pad move a focus between nodes; the map follows it.
        var nav = FocusNavigator.instance;
        if (nav?.current is { } f && f != followed && nav.showing)
        {
            followed = f;
            var node = f.GetComponent<LevelButton>() ?? f.transform.parent?.gameObject.GetComponent<LevelButton>();
            if (node != null && missionButtons.Contains(node)) GlideTo(ScrollToShow(node.levelID));
        }
        else if (nav != null && nav.current == null && FocusScope.Top == null && FocusNode() is { } start)
            nav.SetCurrent(start);
        if (scroll != null && scroll.isDragging) glideTo = float.NaN;
        if (!float.IsNaN(glideTo))
        {
            var p = content.anchoredPosition;
            float k = MathF.Min(1f, Time.unscaledDeltaTime * 10f);
            p.Y += (glideTo - p.Y) * k;
            if (MathF.Abs(glideTo - p.Y) < 0.5f) { p.Y = glideTo; glideTo = float.NaN; }
            content.anchoredPosition = p;
        }
    }
}
