/*
 * Pins the order of the back button's two rule tables, in which the first row that holds acts and
 * later rows are skipped. Scene shows the panels and fills BackTargets.Current with delegates that
 * record their calls, a test adds the objects of its situation, and Press runs the menu or race
 * table and returns the number of the row that acted. The table tests check that number, then the
 * effect it left. The remaining tests go through BackButtonHandler itself. BackTargets.Current,
 * Time.timeScale and the handler's instance are shared static state, so the class belongs to the
 * Serial collection.
 */
using LugnutRally.Engine.Animation;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Ui;
using Xunit;
using static LugnutRally.Game.Menus.Panels.PanelID;

namespace LugnutRally.Game.Tests.Menus.Panels;

/// <summary>The back button's tables: each case sets up what is on screen and names the row that must act and what it leaves behind.</summary>
[Collection("Serial")]
public class BackButtonTests
{
    /// <summary>
    /// The set of panels each Scene's harness is built with. A panel that a new case shows or asks
    /// about has to be added here as well.
    /// </summary>
    private static readonly PanelID[] Screens = [MainMenu, SagaMap, Garage, Settings, GarageDoor, AgeGate, OutOfEnergy, Energy, UnlockLvlUp, UnlockCar, HUD, Pause];

    /// <summary>
    /// One situation on screen. Calls lists the replaced actions in the order they ran, and Objects
    /// finds what the test created by name, so the assertions can reach it after the press.
    /// </summary>
    private sealed class Scene
    {
        public readonly PanelHarness H;
        public readonly List<string> Calls = new();
        public readonly Dictionary<string, GameObject> Objects = new();
        public BackTargets T => BackTargets.Current;

        public Scene(bool menu, params PanelID[] shown)
        {
            H = new PanelHarness(Screens);
            foreach (var id in shown) { H.Manager.EnableScreen(id); }
            H.Settle();
            var t = BackTargets.Current;
            // Decides which table Press runs: true for the menu rules, false for the race rules.
            t.menuSceneLoaded = () => menu;
            t.garageAndSagaMapFTUEStart = () => Calls.Add("GarageAndSagaMapFTUEStart");
            t.ftueScrollToBottom = () => Calls.Add("FTUEScrollToBottom");
            t.otaPopupBack = () => Calls.Add("OTAPopup.BackButton");
            t.otaLoadCancel = () => Calls.Add("CancelButtonPushed");
            t.unlockLevelUpContinue = () => Calls.Add("UnlockLevelUp.ContinueButton");
            t.unlockCarContinue = () => Calls.Add("UnlockCarMoment.ContinueButton");
            t.showGacha = () => Calls.Add("ShowGacha");
            t.finishEOR = () => Calls.Add("FinishEOR");
            t.returnToSagaMap = () => Calls.Add("ReturnToSagaMap");
            // The argument goes into the recorded text, so the expected ShowFailedGamePanel(True)
            // checks the value passed and not only that the call was made.
            t.showFailedGamePanel = b => Calls.Add("ShowFailedGamePanel(" + b + ")");
            t.pauseGame = () => Calls.Add("PauseGame");
            t.finishGacha = () => Calls.Add("FinishGacha");
            t.skipGachaStage = () => Calls.Add("SkipStage");
            // The default for all cases. The paused case replaces it with one that answers true.
            t.isPaused = () => false;
        }

        /// <summary>
        /// Creates an object and files it under its name, so a second object with the same name
        /// would replace the first in Objects. Under an inactive parent the object counts as
        /// inactive in the hierarchy even when active is true.
        /// </summary>
        public GameObject Obj(string name, bool active, GameObject? parent = null)
        {
            var go = new GameObject(name, parent?.transform);
            go.SetActive(active);
            Objects[name] = go;
            return go;
        }

        public int Press() { int row = 0; Run(ref row); return row; }

        private void Run(ref int row)
        {
            var t = T;
            // An unset gachaRunning counts as not running. While the mystery box runs no table
            // applies, so the press goes through Back and the row is reported as -1.
            if (t.gachaRunning?.Invoke() == true) { BackButtonHandler.Back(); row = -1; return; }
            // Calls the table runner and not Back, because the runner returns the row number that
            // the cases compare.
            row = BackButtonHandler.Run(t.menuSceneLoaded!() ? BackButtonHandler.MenuRules : BackButtonHandler.RaceRules, t, H.Manager);
        }
    }

    /// <summary>
    /// Each case gives the situation, the row that must act, with 0 for none, and the effect. An
    /// empty effect means that no action was recorded: the garage door and the verifying shop use
    /// up the press on rows 7 and 5 and do nothing. One row can have several outcomes, as row 13
    /// does for the saga map.
    /// </summary>
    public static TheoryData<string, int, string> MenuCases => new()
    {
        { "stars tutorial", 1, "GarageAndSagaMapFTUEStart" },
        { "welcome tutorial", 1, "FTUEScrollToBottom" },
        { "quit confirmation", 2, "quit hidden" },
        { "content popup", 3, "OTAPopup.BackButton" },
        { "settings sub-page", 4, "sub-page hidden" },
        { "settings top", 4, "Out played" },
        { "shop confirmation", 5, "confirmation hidden" },
        { "shop verifying", 5, "" },
        { "shop", 5, "Out trigger" },
        { "loading screen", 6, "CancelButtonPushed" },
        { "garage door", 7, "" },
        { "main menu", 8, "quit shown" },
        { "age gate", 8, "quit shown" },
        { "out of energy popup", 9, "popup hidden" },
        { "out of energy", 9, "panel hidden" },
        { "energy", 10, "panel hidden" },
        { "unlock level", 11, "UnlockLevelUp.ContinueButton" },
        { "unlock car", 12, "UnlockCarMoment.ContinueButton" },
        { "saga map more stars", 13, "more stars hidden" },
        { "saga map alone", 13, "quit shown" },
        { "saga map prerace", 13, "mission back" },
        { "saga map race details", 13, "details hidden" },
        { "garage", 14, "saga map shown" },
        { "nothing", 0, "" },
    };

    [Theory]
    [MemberData(nameof(MenuCases))]
    public void Menu_back_button_runs_the_first_row_that_holds(string situation, int row, string effect)
    {
        // The fallback arm shows the main menu, for which row 8 would hold too. The tutorials, the
        // quit question, the content popup and the loading screen thereby prove that rows 1, 2, 3
        // and 6 come before it.
        Scene s = situation switch
        {
            "settings sub-page" or "settings top" => new Scene(true, Settings, MainMenu),
            "shop confirmation" or "shop verifying" or "shop" => new Scene(true, MainMenu),
            "garage door" => new Scene(true, GarageDoor, MainMenu),
            "main menu" => new Scene(true, MainMenu),
            "age gate" => new Scene(true, AgeGate),
            "out of energy popup" or "out of energy" => new Scene(true, OutOfEnergy, SagaMap),
            "energy" => new Scene(true, Energy, SagaMap),
            "unlock level" => new Scene(true, UnlockLvlUp, Garage),
            "unlock car" => new Scene(true, UnlockCar, Garage),
            "saga map more stars" or "saga map alone" or "saga map prerace" or "saga map race details" => new Scene(true, SagaMap),
            "garage" => new Scene(true, Garage),
            "nothing" => new Scene(true),
            _ => new Scene(true, MainMenu),
        };
        var t = s.T;
        // The object exists in all cases but is visible in only one, so that the quit shown cases
        // have something to switch on.
        var quit = t.quitConfirmation = s.Obj("Quit", situation == "quit confirmation");
        switch (situation)
        {
            case "stars tutorial":
                t.menuFtueContainer = s.Obj("FTUE", true);
                t.starsFTUE = s.Obj("Stars", true, t.menuFtueContainer);
                break;
            case "welcome tutorial":
                t.menuFtueContainer = s.Obj("FTUE", true);
                t.welcomeFTUE = s.Obj("Welcome", true, t.menuFtueContainer);
                break;
            case "content popup": t.otaPopupMask = s.Obj("Mask", true); break;
            // Container and Mask are active in both settings cases, so only Credits tells a
            // sub-page from the top. With Credits up, back hides it and must leave Mask alone.
            // Without it, the page plays Out.
            case "settings sub-page" or "settings top":
            {
                var settings = s.H.Panel(Settings).gameObject;
                var first = s.Obj("Page", true, settings);
                first.AddComponent<Animator>().runtimeAnimatorController = PanelTransitions.For(PanelMotion.Fade);
                s.Obj("Container", true, first);
                s.Obj("Credits", situation == "settings sub-page", first);
                s.Obj("Mask", true, first);
                break;
            }
            case "shop confirmation" or "shop verifying" or "shop":
            {
                t.shop = s.Obj("Shop", true);
                var inner = s.Obj("ShopInner", true, t.shop);
                var c = new AnimatorController("Shop");
                c.AddState("Idle");
                // The controller has no transition that would use up the trigger, so Out is still
                // set when the test reads it a frame later.
                c.AddTrigger("Out");
                inner.AddComponent<Animator>().runtimeAnimatorController = c;
                t.shopConfirmationPanel = s.Obj("Confirm", situation == "shop confirmation");
                t.shopVerifyingPanel = s.Obj("Verifying", situation == "shop verifying");
                break;
            }
            case "loading screen": t.otaLoadScreen = s.Obj("Loading", true); break;
            case "out of energy popup": t.outOfEnergyPopup = s.Obj("OutPopup", true); break;
            case "saga map more stars": t.moreStarsRequiredPanel = s.Obj("MoreStars", true); break;
            case "saga map prerace":
            {
                t.missionDetails = s.Obj("Mission", true);
                // Before the race, back presses the screen's own back button. The race details
                // case also has the mission details up but does not set isInPrerace, and there
                // back hides the details itself.
                t.isInPrerace = () => true;
                var back = s.Obj("Back", true).AddComponent<Button>();
                back.onClick.AddListener(() => s.Calls.Add("mission back"));
                t.missionBackButton = back;
                break;
            }
            case "saga map race details":
                t.missionDetails = s.Obj("Mission", true);
                t.missionRacePanel = s.Obj("Race", true, t.missionDetails);
                break;
        }

        Assert.Equal(row, s.Press());
        s.H.Host.Step();

        switch (effect)
        {
            case "quit hidden": Assert.False(quit.activeSelf); break;
            case "quit shown": Assert.True(quit.activeSelf); break;
            case "sub-page hidden": Assert.False(s.Objects["Credits"].activeSelf); Assert.True(s.Objects["Mask"].activeSelf); break;
            case "Out played": Assert.Equal("Out", s.Objects["Page"].GetComponent<Animator>()!.GetCurrentStateName()); break;
            case "confirmation hidden": Assert.False(t.shopConfirmationPanel!.activeSelf); break;
            case "Out trigger": Assert.True(s.Objects["ShopInner"].GetComponent<Animator>()!.IsTriggerSet("Out")); break;
            // One press closes one layer: the popup goes and the panel below it stays enabled.
            case "popup hidden": Assert.False(t.outOfEnergyPopup!.activeSelf); Assert.True(s.H.Manager.IsScreenEnabled(OutOfEnergy)); break;
            case "panel hidden": Assert.False(s.H.Manager.IsScreenEnabled(situation == "energy" ? Energy : OutOfEnergy)); break;
            case "more stars hidden": Assert.False(t.moreStarsRequiredPanel!.activeSelf); break;
            case "details hidden": Assert.False(t.missionDetails!.activeSelf); break;
            case "saga map shown":
                // Changing from the garage to the map takes longer than the single frame run
                // above, so the panels are settled before they are checked.
                s.H.Settle();
                Assert.True(s.H.Manager.IsScreenEnabled(SagaMap));
                Assert.False(s.H.Manager.IsScreenEnabled(Garage));
                break;
            case "": Assert.Empty(s.Calls); break;
            // Any other effect is the name of a recorded call. It must be the only one, so a
            // second row acting on the same press fails here.
            default: Assert.Equal([effect], s.Calls); break;
        }
    }

    /// <summary>
    /// The running rows mark the limit of row 7: a time scale of 0.21 still pauses, while exactly
    /// 0.2 or less does nothing. The paused case acts at scale 0 because row 6 comes first and does
    /// not need time to be running.
    /// </summary>
    [Theory]
    [InlineData("tutorial failed", 1f, 1, "")]
    [InlineData("reward", 1f, 2, "ShowGacha")]
    [InlineData("race won", 1f, 3, "FinishEOR")]
    [InlineData("revive failed", 1f, 4, "ReturnToSagaMap")]
    [InlineData("revive", 1f, 5, "ShowFailedGamePanel(True)")]
    [InlineData("paused", 0f, 6, "PauseGame")]
    [InlineData("running", 1f, 7, "PauseGame")]
    [InlineData("running", 0.21f, 7, "PauseGame")]
    [InlineData("slow motion", 0.2f, 0, "")]
    [InlineData("slow motion", 0.05f, 0, "")]
    public void Race_back_button_runs_the_first_row_that_holds(string situation, float timeScale, int row, string call)
    {
        var s = new Scene(false, HUD);
        var t = s.T;
        // A HUD object under a hidden parent does not count as up.
        var hidden = s.Obj("HiddenParent", false);
        t.rewardPanel = s.Obj("Reward", true, hidden);
        switch (situation)
        {
            // The revive panel is up as well, so this shows row 1 winning over row 5. Row 1 takes
            // the press without calling anything, hence the empty call.
            case "tutorial failed": t.ftueFailed = s.Obj("FtueFailed", true); t.revivePanel = s.Obj("Revive", true); break;
            case "reward": t.rewardPanel = s.Obj("Reward2", true); break;
            case "race won": t.eorSuccess = s.Obj("EOR", true); break;
            // Both revive panels are up, and row 4 must act before row 5.
            case "revive failed": t.reviveFailPanel = s.Obj("ReviveFail", true); t.revivePanel = s.Obj("Revive", true); break;
            case "revive": t.revivePanel = s.Obj("Revive", true); break;
            case "paused": t.isPaused = () => true; t.pauseCountdown = s.Obj("Countdown", false); break;
        }
        Time.timeScale = timeScale;
        try
        {
            Assert.Equal(row, s.Press());
            Assert.Equal(call == "" ? [] : new[] { call }, s.Calls);
            if (situation == "paused")
            {
                // Besides calling PauseGame, a press while paused brings up the countdown, and the
                // HUD must still be enabled a second later.
                Assert.True(t.pauseCountdown!.activeSelf);
                s.H.Host.RunSeconds(1f);
                Assert.True(s.H.Manager.IsScreenEnabled(HUD));
            }
        }
        finally { Time.timeScale = 1f; }
    }

    /// <summary>
    /// Back finishes the mystery box when its summary is showing and skips a stage when it is not.
    /// The main menu is enabled underneath, so a press that fell through to the menu table would
    /// show the quit question.
    /// </summary>
    [Theory]
    [InlineData(true, "FinishGacha")]
    [InlineData(false, "SkipStage")]
    public void During_the_mystery_box_the_back_button_never_reaches_the_menu_rules(bool summaryUp, string call)
    {
        var s = new Scene(true, MainMenu);
        s.T.gachaRunning = () => true;
        s.T.gachaSummary = s.Obj("Summary", summaryUp);
        var quit = s.T.quitConfirmation = s.Obj("Quit", false);
        BackButtonHandler.Back();
        Assert.Equal([call], s.Calls);
        Assert.False(quit.activeSelf);
    }

    [Fact]
    public void Escape_released_closes_a_kit_dialog_before_the_tables_see_it()
    {
        var s = new Scene(true, MainMenu);
        var quit = s.T.quitConfirmation = s.Obj("Quit", false);
        // The key is read by the handler's component, so this test needs one in the scene, unlike
        // those that call Back or Run directly.
        BackButtonHandler.Create();
        var dialog = Kit.Confirm(s.H.Panel(MainMenu).transform, "Confirm", 1, 2, 3, 4);
        bool no = false;
        dialog.Open(null, () => no = true);
        // The key is queued for the coming frame, and the four frames that follow give it time to
        // be handled.
        s.H.Host.Key(s.H.Host.Frame + 1, KeyCode.Escape);
        s.H.Host.Run(4);
        // Escape must answer the dialog with no, and the hidden quit question shows that the same
        // key press did not also reach the menu table.
        Assert.True(no);
        Assert.False(quit.activeSelf);

        // The dialog has to be gone before the next Escape, or it could take that one too. With it
        // closed, the key reaches the main menu's row and shows the quit question.
        s.H.Host.RunSeconds(1f);
        Assert.False(dialog.gameObject.activeSelf);
        s.H.Host.Key(s.H.Host.Frame + 1, KeyCode.Escape);
        s.H.Host.Run(4);
        Assert.True(quit.activeSelf);
    }

    [Fact]
    public void A_second_handler_removes_itself()
    {
        var h = new PanelHarness([MainMenu]);
        var first = BackButtonHandler.Create();
        var second = BackButtonHandler.Create();
        // The frame lets the second handler and its object go. The first must remain the
        // registered instance, so creating a handler twice does not make one press act twice.
        h.Host.Step();
        Assert.Same(first, BackButtonHandler.instance);
        Assert.False(EngineObject.IsAlive(second.gameObject));
    }
}
