using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// Smoke-run photographs taken when something happens in view (a test hook): LUGNUT_SMOKE_SHOOT_ON lists
/// "sidestep" (a traffic car caught mid-sidestep ahead), "lanechange" (a rival mid-change ahead) and
/// "burst" (the boss on a burst ahead of the player), "traffic" (a traffic car driving ahead), and "gantry" /
/// "gantrynear" (the race camera 8 m / 1 m short of a drift section's gantry). Each
/// is shot once, beside the run's screenshot as "name-event.png". The player's car cannot crash meanwhile
/// (an idle car would photograph the revive offer); it does not blink meanwhile. For "burst" the player is
/// held on the boss's tail, so the burst is seen pulling away.
/// </summary>
public sealed class SmokeEventShots : Behaviour
{
    public const string Variable = "LUGNUT_SMOKE_SHOOT_ON";

    private string basePath = "";
    private readonly HashSet<string> wanted = new(StringComparer.OrdinalIgnoreCase);
    private float burstSeen = -1f;

    public static void Install(Func<string, string?> read)
    {
        string? events = read(Variable), shot = read("LUGNUT_SMOKE_SCREENSHOT");
        if (string.IsNullOrWhiteSpace(events) || string.IsNullOrWhiteSpace(shot)) return;
        string stem = Path.Combine(Path.GetDirectoryName(shot) ?? "", Path.GetFileNameWithoutExtension(shot));
        var list = events.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        RaceSession.Installer += _ =>
        {
            var s = new GameObject("SmokeEventShots").AddComponent<SmokeEventShots>();
            s.basePath = stem;
            foreach (var e in list) s.wanted.Add(e);
        };
    }

    protected override void Update()
    {
        var player = Car.currentPlayer;
        var logic = GameLogic.instance;
        if (wanted.Count == 0 || player == null || logic is not { isReady: true }) return;
        // Untouchable without the blink, so the shot never catches the body hidden.
        (player.invincible, player.endInvincibleTime) = (true, float.MaxValue);
        // The boss gauge holds the race until it is tapped in the green: shifted as a player would.
        if (wanted.Contains("burst") && LugnutRally.Game.RaceUI.HUDController.instance is { bossMinigame: { } gauge } hud
            && gauge.HasStarted() && gauge.gauge.needlePos is > 0.72f and < 0.8f && !gauge.gauge.isChangingGears)
        {
            hud.ShowBossMinigameFTUE(false);
            Time.timeScale = 1f;
            hud.BossGaugeTap();
        }
        if (!player.BodyVisible) return;
        float now = Time.time;
        // Past the opening objective banner, which would cover the road ahead.
        if (wanted.Contains("lanechange") && now - logic.levelLoadTime > 9f && logic.currentCars is { } cars)
            foreach (var c in cars)
                if (c != null && c != player && MidChange(c, now) && Ahead(player, c, 8f, 45f)) Shoot("lanechange");
        if (wanted.Contains("burst") && Global.CurrentLevelInfo.gameMode == GameMode.BossRace && logic.currentCars is { Length: > 1 } two)
        {
            var boss = two[1];
            // Held on the boss's tail, so a burst is seen pulling away rather than far down the road.
            if (boss.boostPadActive) player.currentSpeed = MathF.Min(player.currentSpeed, boss.currentSpeed * 0.85f);
            else if (!Ahead(player, boss, 5f, float.MaxValue)) player.currentSpeed = MathF.Min(player.currentSpeed, boss.currentSpeed * 0.95f);
            if (!boss.boostPadActive) burstSeen = -1f;
            else if (burstSeen < 0f) burstSeen = now;
            else if (now - burstSeen > 0.4f && Ahead(player, boss, 9f, 30f)) Shoot("burst");
        }
        GantryShots();
        if (wanted.Contains("sidestep") || wanted.Contains("traffic"))
            foreach (var c in EngineObject.FindObjectsOfType<Car>())
            {
                if (!c.isObstacleCar) continue;
                if (MidChange(c, now) && Ahead(player, c, 15f, 70f)) Shoot("sidestep");
                else if (now - logic.levelLoadTime > 12f && Ahead(player, c, 20f, 45f) && c.currentSpeed > 10f) Shoot("traffic");
            }
    }

    private Vector3? lastCameraAt;

    private void GantryShots()
    {
        if (!wanted.Contains("gantry") && !wanted.Contains("gantrynear")) return;
        if (LugnutRally.Game.RaceUI.ChaseCam.instance?.cam is not { } cam) return;
        var p = cam.transform.position;
        var was = lastCameraAt ?? p;
        lastCameraAt = p;
        // Frames are long in a loaded window: the shot is taken on the frame that crosses the mark.
        foreach (var gate in EngineObject.FindObjectsOfType<DriftTrigger>())
        {
            var t = gate.transform;
            if ((t.position - p).Length() > 15f) continue;
            float along = Vector3.Dot(t.position - p, t.forward), before = Vector3.Dot(t.position - was, t.forward);
            if (before > 8f && along <= 8f) Shoot("gantry");
            else if (before > 1f && along <= 1f && along > -2f) Shoot("gantrynear");
        }
    }

    // Far enough into the move to show it, not yet in the new lane.
    private static bool MidChange(Car c, float now) => c.laneState != LaneState.Default && now - c.lastLaneChangeTime is > 0.1f and < 0.3f;

    private static bool Ahead(Car player, Car other, float near, float far)
    {
        var d = other.transform.position - player.transform.position;
        float along = Vector3.Dot(d, player.transform.forward);
        return along > near && along < far;
    }

    private void Shoot(string what)
    {
        if (!wanted.Remove(what)) return;
        SmokeShots.Ask(basePath + "-" + what + ".png");
        LugnutRally.Engine.Diagnostics.Log.Info("Smoke shot: " + what);
    }
}
