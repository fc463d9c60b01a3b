using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;

namespace LugnutRally.Game.Menus.Panels;

/// <summary>
/// What the back button can reach on the screens of the current scene. Each screen fills in its own
/// entries when it is built (and they die with its scene); an entry left empty means that screen is
/// not up. The back-button rules read only these and the panel manager.
/// </summary>
public sealed class BackTargets
{
    public static BackTargets Current { get; private set; } = new();

    public static void Reset() => Current = new BackTargets();

    // The mystery-box sequence.
    public Func<bool>? gachaRunning;
    public GameObject? gachaSummary;
    public Action? finishGacha;
    public Action? skipGachaStage;

    // The menu scene.
    public Func<bool>? menuSceneLoaded;
    public GameObject? menuFtueContainer;
    public GameObject? starsFTUE;
    public GameObject? welcomeFTUE;
    public Action? garageAndSagaMapFTUEStart;
    public Action? ftueScrollToBottom;
    public GameObject? quitConfirmation;
    public GameObject? otaPopupMask;
    public Action? otaPopupBack;
    public GameObject? shop;
    public GameObject? shopConfirmationPanel;
    public GameObject? shopPurchaseSuccessfulPanel;
    public GameObject? shopPurchaseFailedPanel;
    public GameObject? shopVerifyingPanel;
    public GameObject? otaLoadScreen;
    public Action? otaLoadCancel;
    /// <summary>The fuel popup holder of the OutOfEnergy panel.</summary>
    public GameObject? outOfEnergyPopup;
    public GameObject? outOfEnergyFuelPopup;
    /// <summary>The fuel popup holder of the Energy panel.</summary>
    public GameObject? energyFuelPopup;
    public Action? unlockLevelUpContinue;
    public Action? unlockCarContinue;
    public GameObject? moreStarsRequiredPanel;
    public GameObject? missionDetails;
    public Func<bool>? isInPrerace;
    public Button? missionBackButton;
    public GameObject? missionRacePanel;
    public GameObject? missionBossPanel;

    // The race scene's HUD.
    public GameObject? ftueFailed;
    public GameObject? rewardPanel;
    public GameObject? eorSuccess;
    public GameObject? reviveFailPanel;
    public GameObject? revivePanel;
    public GameObject? pauseCountdown;
    public Action? showGacha;
    public Action? finishEOR;
    public Action? returnToSagaMap;
    public Action<bool>? showFailedGamePanel;
    public Action? pauseGame;
    public Func<bool>? isPaused;

    /// <summary>Alive and active itself (menu objects and panels).</summary>
    public static bool On(GameObject? go) => go != null && EngineObject.IsAlive(go) && go.activeSelf;

    /// <summary>Alive and active with all its parents (the HUD's objects).</summary>
    public static bool Shown(GameObject? go) => go != null && EngineObject.IsAlive(go) && go.activeInHierarchy;

    public static void Hide(GameObject? go)
    {
        if (go != null && EngineObject.IsAlive(go)) go.SetActive(false);
    }

    public static void Show(GameObject? go)
    {
        if (go != null && EngineObject.IsAlive(go)) go.SetActive(true);
    }
}
