namespace LugnutRally.Game.ContentDelivery;

/// <summary>The bundle vocabulary the game's lookups use.</summary>
public static class BundleNames
{
    public const string Design = "design";
    public const string OkitSets = "okitsets";
    public const string TutorialOkitSets = "tutorialokitsets";
    public const string TutorialOther = "tutorialother";
    public const string AudioOther = "audioother";
    public const string KestrelGulchAudio = "kestrelgulchaudio";
    public const string CinderStrandAudio = "cinderstrandaudio";

    /// <summary>Screen class that marks a bundle as tutorial content (fetched first).</summary>
    public const string TutorialScreenSize = "0320x0480";

    /// <summary>
    /// Car keys in garage order (the vehicle table's row order). "Character_Comet" and "Character_Gusto"
    /// are built in; every other car's template comes from its own bundle.
    /// </summary>
    public static IReadOnlyList<string> CarKeys => GameState.CarKeys.All;

    public static bool IsBuiltInCar(string carKey) => carKey is "Character_Comet" or "Character_Gusto";

    /// <summary>Bundle holding a car's template, "" for the built-in cars (as the race scene's carBundles hold them).</summary>
    public static string CarBundle(string carKey) => IsBuiltInCar(carKey) ? "" : carKey.ToLowerInvariant();

    /// <summary>Path of a car's template, in its bundle and among the built-in copies.</summary>
    public static string CarPath(string carKey) => "Prefabs/Characters/" + carKey;

    /// <summary>The race scene's carBundles, in garage order.</summary>
    public static string[] CarBundles() => CarKeys.Select(CarBundle).ToArray();

    /// <summary>The race scene's carPaths, in garage order.</summary>
    public static string[] CarPaths() => CarKeys.Select(CarPath).ToArray();
}
