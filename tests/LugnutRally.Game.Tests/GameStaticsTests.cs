/*
 * Uses reflection to find types in the game assembly whose static fields can change during a run,
 * and fails if one is neither in GameStatics.Resets nor in GameStatics.SameInEveryRun.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Xunit;

namespace LugnutRally.Game.Tests;

public class GameStaticsTests
{
    /// <summary>Static fields a run can change: assignable ones, and read-only collections that fill up.</summary>
    private static bool IsMutable(FieldInfo f) =>
        !f.IsLiteral && (!f.IsInitOnly || (f.FieldType.IsGenericType && f.FieldType.Name is "Dictionary`2" or "List`1" or "HashSet`1"));

    [Fact]
    public void Every_type_with_changing_statics_is_put_back_by_the_one_reset()
    {
        // A type also counts as covered when the type around it is listed, and one nested two
        // levels deep is judged by its parent. Compiler-generated types are skipped.
        var covered = GameStatics.Resets.Select(r => r.type).Concat(GameStatics.SameInEveryRun).ToHashSet();
        var missed = typeof(GameStatics).Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<CompilerGeneratedAttribute>() == null && !t.Name.Contains('<'))
            .Where(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Any(IsMutable))
            .Select(t => t.DeclaringType != null && t.DeclaringType.IsNested ? t.DeclaringType : t)
            .Where(t => !covered.Contains(t) && !(t.DeclaringType != null && covered.Contains(t.DeclaringType)))
            .Select(t => t.FullName!)
            .Distinct()
            .OrderBy(n => n)
            .ToList();
        // Gives the names as the failure message, so it tells which types to add to a list.
        Assert.True(missed.Count == 0, string.Join("\n", missed));
    }
}
