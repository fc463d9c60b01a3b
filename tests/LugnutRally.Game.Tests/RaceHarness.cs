using LugnutRally.Engine.Device;
using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.Track;

namespace LugnutRally.Game.Tests;

/// <summary>A headless "Game" race with every static back to a fresh process.</summary>
internal sealed class RaceHarness
{
    public static readonly Vector2 ScreenCentre = new(270, 480);

    public HeadlessHost Host { get; }
    public GameLogic Logic => GameLogic.instance ?? throw new InvalidOperationException("No race controller");
    public Car Player => Car.currentPlayer ?? throw new InvalidOperationException("No player car");
    public RaceSession Session => RaceSession.Current ?? throw new InvalidOperationException("No race session");

    /// <summary>What the race showed and played; the end-of-race stand-in still settles behind the recorder.</summary>
    public RecordingRaceHud Hud { get; } = new();
    public RecordingRaceAudio Audio { get; } = new();
    public RecordingRaceScreens Screens { get; private set; } = new();

    /// <param name="player">The character the player drives; a random one when not given.</param>
    /// <param name="setup">Runs on the fresh statics before the scene loads (the pre-race power-ups, say).</param>
    public RaceHarness(int seed = 1, CarName? player = null, Action? setup = null)
    {
        ResetStatics();
        RaceSession.Installer = s =>
        {
            s.Hud = Hud;
            s.Audio = Audio;
            s.Screens = Screens = new RecordingRaceScreens(s.Screens);
        };
        setup?.Invoke();
        if (player is { } p) Global.CurrentCarObject = LugnutRally.Game.Authoring.CarTemplates.Get(p);
        // The driving tests race the loop without an objective: nothing ends the race by itself.
        Global.CurrentLevelInfo.untimed = true;
        Global.CurrentLevelInfo.target1Star = Global.CurrentLevelInfo.target2Star = Global.CurrentLevelInfo.target3Star = int.MaxValue;
        GameLogic.random = new Random(seed);
        // Rivals and traffic roll the game's dice: a harness race replays the same way every run.
        GameRandom.Seed(seed);
        Host = new HeadlessHost();
        GameScenes.RegisterAll(Host.Runtime.Scenes);
        Host.LoadScene("Game");
        Host.Step();
    }

    /// <summary>Fresh statics, and the game's dice seeded so a whole race replays the same way every run.</summary>
    public static void ResetStatics()
    {
        GameStatics.Reset();
        GameRandom.Seed(1);
        GameLogic.random = new Random(1); // which characters race, when a test names none
    }

    /// <summary>
    /// Takes every car's contact box away: the cars drive through each other and through the track
    /// objects, for tests of driving alone.
    /// </summary>
    public static void WithoutCarContacts(IEnumerable<Car> cars)
    {
        foreach (var c in cars)
            if (c.GetComponent<LugnutRally.Engine.Physics.BoxCollider>() is { } box) box.enabled = false;
    }

    /// <summary>Touches the screen once the intro has run and steps until "go".</summary>
    public void RunToGo()
    {
        if (!Host.RunUntil(() => Player.FinishedIntro, 600)) throw new InvalidOperationException("The intro never finished");
        Host.Hold(Host.Frame, ScreenCentre, 20);
        if (!Host.RunUntil(() => Logic.isReady, 2000)) throw new InvalidOperationException("The race never started");
    }
}
