/*
 * Builds a template for each boss level and registers it with Resources, joining the level list,
 * the boss set and the tuning rows by level name. Register walks the list in order and PathOf
 * turns each position into the resource path, so reordering the levels moves their settings to
 * other paths.
 */
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Game.DesignData;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.Race;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The boss levels' settings objects ("OkitSets/Level_" + index + "_Boss"), one for each boss race of
/// the built-in level table, tuned by its row of "LevelsCSV/BossSettings" (by level name).
/// </summary>
public static class BossSettingsTemplates
{
    public static string PathOf(int levelIndex) => "OkitSets/Level_" + levelIndex + "_Boss";

    public static void Register()
    {
        List<string> levels = LevelContent.BuiltInLevelNames();
        HashSet<string> bossLevels = LevelContent.BuiltInBossLevels();
        Dictionary<string, BossTuning> tunings = LevelContent.BuiltInBosses();
        for (int i = 0; i < levels.Count; i++)
        {
            // A path that already loads is left alone, so a settings object registered earlier
            // wins and a repeated call does not rebuild it.
            if (!bossLevels.Contains(levels[i]) || Resources.Load<GameObject>(PathOf(i)) != null) continue;
            if (!tunings.TryGetValue(levels[i], out BossTuning? b))
            {
                // The level is skipped with no template registered, and the remaining boss races
                // are still built.
                Log.Error("Boss race '" + levels[i] + "' has no row in " + LevelContent.BossPath);
                continue;
            }
            var root = GameObject.CreateTemplate(PathOf(i));
            var s = root.AddComponent<BossSettings>();
            s.bossGameLength = b.gameLength;
            s.bossSpeedMultiplier = b.speedMultiplier;
            s.bossGetsMinigameBoost = b.startBurst;
            s.timeBetweenBoosts = b.timeBetweenBoosts;
            s.boostTime = b.boostTime;
            Resources.Register(PathOf(i), root);
        }
    }
}
