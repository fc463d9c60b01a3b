using LugnutRally.Game.Progress;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Scenes;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.Track;
using LugnutRally.Game.Track.ArtKits;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The race scenes of the three worlds, one per environment name of the level table. Art-kit
/// scenes hold the lane-graph registry, the art kit manager (with the obstacle manager) and the
/// race controller; "Kestrel_Gulch" is a laid-out circuit (WorldScenes.KestrelGulch.cs).
/// </summary>
public static partial class WorldScenes
{
    /// <summary>Environment names of the art-kit scenes, with their world and the art kit set the scene carries (null: the level's).</summary>
    public static readonly (string name, WorldTheme theme, string? sceneSet)[] ArtKitScenes =
    [
        ("Tutorial_01", ArtKitsThemes.VarnbyFlats, null),
        ("Tutorial_02", ArtKitsThemes.VarnbyFlats, null),
        ("VarnbyFlats", ArtKitsThemes.VarnbyFlats, null),
        ("Game_Endless", ArtKitsThemes.VarnbyFlats, null),
        ("Varnby_Boss", ArtKitsThemes.VarnbyFlats, null),
        ("Kestrel Gulch Endless", ArtKitsThemes.KestrelGulch, ArtKitsCatalog.KestrelEndlessSetName),
        ("Cinder Strand", ArtKitsThemes.CinderStrand, null),
        ("Cinder_Boss", ArtKitsThemes.CinderStrand, ArtKitsCatalog.CinderEndlessSetName),
    ];

    public static void RegisterAll(SceneRegistry registry)
    {
        foreach (var (name, theme, set) in ArtKitScenes)
            registry.Register(name, scene => BuildArtKitScene(name, theme, set));
        registry.Register(KestrelGulchName, _ => BuildKestrelGulch());
        registry.Register(DebugStartScene, _ => BuildDebugStart());
    }

    public static void BuildArtKitScene(string name, WorldTheme theme, string? sceneSet)
    {
        RaceSceneTemplates.Register();
        ArtKitsCatalog.Register();
        theme.sky(RenderSettings.Current);
        new GameObject("WorldSky").AddComponent<WorldSky>();

        new GameObject("WaypointMaster").AddComponent<WaypointMaster>();
        var track = new GameObject("Track");

        // Before the race controller: its start reads the race length the kits give the registry.
        var managerGo = new GameObject("ArtKitManager");
        managerGo.SetActive(false);
        var manager = managerGo.AddComponent<ArtKitManager>();
        ItemTemplates.AssignTo(managerGo.AddComponent<LugnutRally.Game.Track.ObstacleKits.ObstacleManager>());
        manager.kitParent = track.transform;
        // The scene's own set stands in for the level table's endless set (Varnby's); a race keeps its level's set.
        if (sceneSet != null && Global.CurrentLevelInfo.gameMode is GameMode.Endless or GameMode.BossRace)
            manager.artKitSet = ArtKitsCatalog.SetOf(sceneSet);
        managerGo.SetActive(true);

        AddRaceController(name);
    }

    /// <summary>The race controller with every car template, as each race scene has it.</summary>
    /// <param name="followDebugLevel">Takes the designer's start level (the laid-out "Game" loop keeps its own).</param>
    public static GameLogic AddRaceController(string sceneName, bool followDebugLevel = true)
    {
        var logicGo = new GameObject("GameLogic");
        logicGo.SetActive(false);
        var logic = logicGo.AddComponent<GameLogic>();
        logic.session = RaceSession.Begin();
        logic.masterCarList = CarTemplates.All;
        logic.carPaths = new string[logic.masterCarList.Length];
        logic.carBundles = new string[logic.masterCarList.Length];
        for (int i = 0; i < logic.carPaths.Length; i++)
        {
            logic.carPaths[i] = logic.masterCarList[i]!.name;
            logic.carBundles[i] = "";
        }
        logic.introMusic = "MX/Race/PreRaceRoll/" + sceneName;
        logic.introMusicTail = "MX/Race/PreRaceRollTail/" + sceneName;
        logic.trackMusic = "MX/Race/RaceLoop/" + sceneName;
        if (followDebugLevel) logic.forcedLevelIndex = DebugLevelIndex;
        logicGo.SetActive(true);
        return logic;
    }

    // ---- Choosing the level at start, until the menu exists ----

    public const string DebugStartScene = "DebugLevelStart";

    /// <summary>The race controller's debug override of the level (its forcedLevelIndex).</summary>
    public static int DebugLevelIndex => SettingsKeys.debugLevelIndex.Get();

    /// <summary>The scene the executable opens: the debug start when a level is chosen, else null.</summary>
    public static string? FirstSceneOverride => DebugLevelIndex >= 0 ? DebugStartScene : null;

    /// <summary>Does what the interim scene does after the menu: makes the level current and opens its environment.</summary>
    private static void BuildDebugStart()
    {
        var level = LevelsCSV.GetLevelInfo(DebugLevelIndex);
        if (level == null)
        {
            SceneManager.LoadScene(GameScene.Name);
            return;
        }
        Global.CurrentLevelInfo = level;
        SceneManager.LoadScene(level.enviromentName);
    }
}

/// <summary>Paints every camera's background with the world's sky colour (cameras come and go during the intro).</summary>
public sealed class WorldSky : Behaviour
{
    protected override void LateUpdate()
    {
        var world = LugnutRally.Engine.Hosting.Runtime.Current.GetSystem<RenderWorld>();
        var sky = world.Settings.skyColor;
        var cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++) cameras[i].backgroundColor = sky;
    }
}
