using LugnutRally.Engine.Objects;
using LugnutRally.Game.Menus.Daily;
using LugnutRally.Game.Menus.Options;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Authoring;

/// <summary>The daily rewards, the shop, the settings and the age gate in the menu scene, with their buttons on the title.</summary>
public static class EconomyScreens
{
    public static void Register() => MenuScene.AddPanels(Build);

    private static void Build(MenuSlots slots)
    {
        var daily = DailyRewardsPanel.Build(slots.panels);
        ShopScreen.Build(slots.panels);
        SettingsScreen.Build(slots.panels);
        AgeGateScreen.Build(slots.panels);

        // A column under the currency bar on the title screen.
        var title = slots.menu.startScreen!.transform;
        float x = -Theme.SafeMargin.Side - 46f, y = -Theme.SafeMargin.Top - 360f;
        Kit.IconButton(title, "DailyButton", IconId.Box, Place.At(1f, 1f, x, y), () => Open(PanelID.DailyRewards), 76f);
        Kit.IconButton(title, "ShopButton", IconId.Bolt, Place.At(1f, 1f, x, y - 96f), () => Open(PanelID.Shop), 76f);
        Kit.IconButton(title, "SettingsButton", IconId.Gear, Place.At(1f, 1f, x, y - 192f), () => Open(PanelID.Settings), 76f);
        // On its own object: the panel root sleeps while hidden, the watcher must not.
        var watcher = new GameObject("DailyRewardWatcher", slots.canvas.transform).AddComponent<DailyRewardWatcher>();
        watcher.panel = daily;
        slots.menu.mapLessonsDone += watcher.CheckNow;
    }

    public static void Open(PanelID id) => PanelManager.Instance?.EnableScreen(id);
}

/// <summary>
/// Grants a due daily reward when the menu starts and whenever the game comes back from the
/// background, and opens the reward panel while a reward waits to be claimed.
/// </summary>
public sealed class DailyRewardWatcher : Behaviour
{
    public RewardPanel? panel;
    private bool started;

    protected override void Start()
    {
        started = true;
        if (AgeGateScreen.ShouldShow()) PanelManager.Instance?.EnableScreen(PanelID.AgeGate);
        else StartCoroutine(CheckAfterTheMenuStarts());
        // Smoke runs photograph one of these screens: LUGNUT_SMOKE_PANEL=Shop|Settings|AgeGate|DailyRewards.
        // LUGNUT_SMOKE_TAB=N then picks that panel's tab once it is on screen.
        // LUGNUT_SMOKE_GEMS=N gives the smoke run gems to spend; LUGNUT_SMOKE_CLICK=Buy then buys with them.
        if (SmokeClick.AddIfAsked(gameObject) && int.TryParse(Environment.GetEnvironmentVariable("LUGNUT_SMOKE_GEMS"), out int gems) && gems > 0)
        {
            Inventory.AddLightningBolts(gems);
            Inventory.display?.UpdateDisplay();
        }
        if (Enum.TryParse(Environment.GetEnvironmentVariable("LUGNUT_SMOKE_PANEL"), out PanelID asked)) PanelManager.Instance?.EnableScreen(asked);
        if (int.TryParse(Environment.GetEnvironmentVariable("LUGNUT_SMOKE_TAB"), out int tab)) smokeTab = tab;
    }

    private int smokeTab = -1, smokeFrames;

    // The menu wakes after its panels and only then opens what comes first (a lesson, a celebration).
    private System.Collections.IEnumerator CheckAfterTheMenuStarts()
    {
        yield return null;
        CheckNow();
    }

    protected override void Update()
    {
        if (smokeTab < 0 || ++smokeFrames < 3) return;
        foreach (var tabs in FindObjectsOfType<UIToggleManager>())
            if (tabs.isActiveAndEnabled) tabs.RegisterActiveButton(smokeTab);
        smokeTab = -1;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && started) CheckNow();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && started) CheckNow();
    }

    public void CheckNow()
    {
        // A car's unlock celebration comes first; its continue checks again.
        if (Progress.SettingsKeys.carToUnlock.Get().Length > 0) return;
        // So do the map lessons after the first race; the stars note's OK checks again.
        if (Menus.MenuLogic.instance is { MapLessonsRunning: true }) return;
        DailyCalendar.Check();
        if (DailyCalendar.PendingIndex() == null || PanelManager.Instance is not { } panels) return;
        if (panels.IsScreenEnabled(PanelID.DailyRewards)) panel?.Refresh();
        else panels.EnableScreen(PanelID.DailyRewards);
    }
}
