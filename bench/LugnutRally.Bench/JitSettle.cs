namespace LugnutRally.Bench;

/// <summary>
/// Warm-up for tiered compilation: runs the work in rounds, each followed by a pause for the background
/// compiler, until the compiler has gone quiet. A fixed few rounds timed code still half way up the tiers
/// (with profile-guided tiers a method is compiled three times), which made the warm figure look slower than
/// the fully optimised one although the running game gets there within seconds.
/// </summary>
public static class JitSettle
{
    /// <summary>Rounds in a row that must compile fewer than <see cref="QuietMethods"/> methods (on any thread).</summary>
    public const int QuietRounds = 3;
    public const int QuietMethods = 10;
    public const int PauseMs = 250;

    /// <returns>The rounds run and the methods compiled meanwhile.</returns>
    public static (int rounds, long methods) Warm(Action round, int maxRounds = 60)
    {
        long start = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false), last = start;
        int quiet = 0, rounds = 0;
        while (rounds < maxRounds && quiet < QuietRounds)
        {
            round();
            Thread.Sleep(PauseMs);
            rounds++;
            long now = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
            quiet = now - last < QuietMethods ? quiet + 1 : 0;
            last = now;
        }
        return (rounds, last - start);
    }
}
