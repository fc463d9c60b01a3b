using LugnutRally.Engine.Content;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.Race;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The boss levels' settings objects. Each world's boss is a little longer and a little faster
/// than the last, and from the second world it takes a burst at "go".
/// </summary>
public static class BossSettingsTemplates
{
    private readonly record struct Boss(int levelIndex, float length, float speed, bool startBurst, float between, float burst);

    private static readonly Boss[] Bosses =
    [
        new(6, 30f, 0.90f, false, 5f, 1f),    // Varnby Flats: the first boss, a fair fight
        new(11, 35f, 0.94f, false, 4.5f, 1f), // Varnby Flats' final
        new(22, 40f, 0.97f, true, 4f, 1.2f),  // Kestrel Gulch
        new(33, 45f, 0.95f, true, 3.5f, 1.5f), // Cinder Strand: as fast as Kestrel's, with longer bursts
    ];

    public static string PathOf(int levelIndex) => "OkitSets/Level_" + levelIndex + "_Boss";

    public static void Register()
    {
        foreach (var b in Bosses)
        {
            if (Resources.Load<GameObject>(PathOf(b.levelIndex)) != null) continue;
            var root = GameObject.CreateTemplate(PathOf(b.levelIndex));
            var s = root.AddComponent<BossSettings>();
            s.bossGameLength = b.length;
            s.bossSpeedMultiplier = b.speed;
            s.bossGetsMinigameBoost = b.startBurst;
            s.timeBetweenBoosts = b.between;
            s.boostTime = b.burst;
            Resources.Register(PathOf(b.levelIndex), root);
        }
    }
}
