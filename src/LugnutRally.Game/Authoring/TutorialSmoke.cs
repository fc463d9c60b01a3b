using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI.Tutorial;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The smoke run's walk through the race prompts (LUGNUT_SMOKE_TUTORIAL=folder): each prompt is
/// photographed a beat after it opens, then answered with its gesture, as a player would. With
/// LUGNUT_SMOKE_CONTROL=Touch|Keys|Pad the prompts show that control's picture (default keys).
/// Each prompt is logged with the time scale it holds the race at and how long it waited.
/// </summary>
public sealed class TutorialSmoke : Behaviour
{
    public const string Variable = "LUGNUT_SMOKE_TUTORIAL";
    public const string ControlVariable = "LUGNUT_SMOKE_CONTROL";
    public const float Beat = 1.2f;

    public string folder = "";
    public ControlKind control = ControlKind.Keys;
    private GameObject? prompt;
    private float openedAt;
    private bool shot;
    private int count;
    private float nextPress;
    private SimDriver? driver;
    private bool wasRacing;

    public static void Install(Func<string, string?> read)
    {
        if (read(Variable) is not { Length: > 0 } folder) return;
        var control = Enum.TryParse(read(ControlVariable), out ControlKind c) ? c : ControlKind.Keys;
        Directory.CreateDirectory(folder);
        RaceSession.Installer += _ =>
        {
            var smoke = new GameObject("TutorialSmoke").AddComponent<TutorialSmoke>();
            smoke.folder = folder;
            smoke.control = control;
        };
    }

    /// <summary>
    /// Between prompts the sim's driver steers round what lies ahead, so the walk lives to see the later
    /// prompts; while the first race holds the lanes for its lesson the walk leaves the lanes alone.
    /// </summary>
    private void Drive()
    {
        if (Car.currentPlayer is not { } me || RaceTutorial.instance is { HoldsLanes: true }) return;
        if (driver == null || driver.Car != me) driver = new SimDriver(Steer, me, idle: false);
        driver.Drive();
    }

    // The walk presses the boost button only for the prompts that ask for it: a boost pressed as the
    // bar first fills would answer the meter prompt before it could be photographed.
    private static void Steer(VirtualButton b)
    {
        if (b != VirtualButton.Boost) Runtime.Current.Input.Press(b);
    }

    /// <summary>The gesture that answers a prompt card, by its name.</summary>
    public static VirtualButton Answer(string card) => card switch
    {
        "SwipeLeft" or "MidAirLeft" => VirtualButton.SwipeLeft,
        "SwipeRight" or "MidAirRight" => VirtualButton.SwipeRight,
        "SwipeUp" or "Jump" => VirtualButton.SwipeUp,
        "SwipeDown" => VirtualButton.SwipeDown,
        "BoostSmash" or "SpecialCrate" or "Boost" => VirtualButton.Boost,
        _ => VirtualButton.Tap,
    };

    protected override void Update()
    {
        // The picture follows the control the walk stands for; the presses below come without a key.
        ControlDevice.Current = control;
        // A walk cut short says where: the shots that follow are missing for a reason.
        bool racing = GameLogic.instance is { isReady: true };
        if (wasRacing && !racing && Car.currentPlayer is { isFinished: false } me)
            Log.Info($"Tutorial smoke: the race stopped at race time {Time.time:F1} s, {me.currentDist:F0} units in, lane {me.previousNode?.lane}, speed {me.currentSpeed:F0}");
        wasRacing = racing;
        var showing = RaceTutorial.instance?.Showing;
        if (showing != prompt)
        {
            if (prompt != null) Log.Info($"Tutorial smoke: {prompt.name} closed after {Time.unscaledTime - openedAt:F1} s");
            prompt = showing;
            openedAt = Time.unscaledTime;
            shot = false;
            if (prompt != null)
                Log.Info($"Tutorial smoke: {prompt.name} opened at race time {Time.time:F1} s, time scale {Time.timeScale:0.##}");
        }
        if (prompt == null)
        {
            Drive();
            return;
        }
        float waited = Time.unscaledTime - openedAt;
        if (!shot && waited >= Beat)
        {
            shot = true;
            nextPress = Time.unscaledTime + 0.3f;
            string path = Path.Combine(folder, $"{++count:00}-{prompt.name}.png");
            SmokeShots.Ask(path);
            Log.Info($"Tutorial smoke: {prompt.name} still waiting after {waited:F1} s at time scale {Time.timeScale:0.##}; shot {path}");
        }
        else if (shot && Time.unscaledTime >= nextPress)
        {
            // Pressed again each half second until the prompt lets go.
            nextPress = Time.unscaledTime + 0.5f;
            Runtime.Current.Input.Press(Answer(prompt.name));
        }
    }
}
