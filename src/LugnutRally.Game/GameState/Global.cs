using LugnutRally.Engine.Objects;

namespace LugnutRally.Game.GameState;

/// <summary>
/// What the menu scene hands to the race scene and back. Lives for the whole process;
/// nothing here is saved.
/// </summary>
public static class Global
{
    public static LevelInfo CurrentLevelInfo = new();
    /// <summary>The car template the player drives.</summary>
    public static GameObject? CurrentCarObject;
    public static int CurrentTrackLapcount = 2;
    public static MenuDestination menuDestination = MenuDestination.None;

    public static bool hasStartingBoost;
    public static bool hasMagnet;
    public static bool hasPickupMultiplier;

    public static int lastLevelPlayed = -1;

    public static int priceStartingBoost = 100;
    public static int pricePickupMultiplier = 100;
    public static int priceMagnet = 100;
    /// <summary>In the order of the mission screen's buttons: starting boost, pickup multiplier, magnet.</summary>
    public static List<int> powerupCosts = new() { priceStartingBoost, pricePickupMultiplier, priceMagnet };

    public static float globalSpeedMultiplier = 1f;
    public static int groundLayer = 8;
    public static float loadDelayTime = 0.525f;
    public static float revGameTolerance = 0.065f;
    public static int mysteryBoxCost = 500;
    public static float gravity = -9.8f;
    public static int continueGameCost = 1;
    public static int kitDepth = 7;
    public static string cameraPrefabLocation = "Camera_Master";

    /// <summary>Back to the values of a fresh process (tests).</summary>
    public static void ResetForTests()
    {
        CurrentLevelInfo = new LevelInfo();
        CurrentCarObject = null;
        CurrentTrackLapcount = 2;
        menuDestination = MenuDestination.None;
        hasStartingBoost = hasMagnet = hasPickupMultiplier = false;
        lastLevelPlayed = -1;
        priceStartingBoost = pricePickupMultiplier = priceMagnet = 100;
        powerupCosts = new() { priceStartingBoost, pricePickupMultiplier, priceMagnet };
        globalSpeedMultiplier = 1f;
        groundLayer = 8;
        loadDelayTime = 0.525f;
        revGameTolerance = 0.065f;
        mysteryBoxCost = 500;
        gravity = -9.8f;
        continueGameCost = 1;
        kitDepth = 7;
        cameraPrefabLocation = "Camera_Master";
    }
}
