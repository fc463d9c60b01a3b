using LugnutRally.Game.GameState;

namespace LugnutRally.Game.RaceUI;

/// <summary>
/// The objective bar's rule: the bar's fill from the objective count and the level's three
/// targets, and which star nodes the count has newly reached. Each star is reached once, and a
/// count that leaps over a target still reaches every star below it, in order.
/// </summary>
public sealed class ObjectiveMeter
{
    private readonly bool[] reached = new bool[3];

    public float Fill { get; private set; }
    /// <summary>The count the bar's text shows.</summary>
    public int ShownScore { get; private set; }
    public bool Reached(int star) => reached[star - 1];

    public void Reset()
    {
        Array.Clear(reached);
        Fill = 0f;
        ShownScore = 0;
    }

    /// <summary>
    /// Takes a new count. Returns the stars newly reached as bits (1 for the first star, 2, 4);
    /// the caller plays them from the lowest. Null level fields mean no bar (a boss race against
    /// the boss alone).
    /// </summary>
    public int Update(int score, LevelInfo level, bool finishedFirst)
    {
        if (score < 0)
        {
            Fill = 0f;
            ShownScore = 0;
            return 0;
        }
        // The third star of a shifting race needs the win as well.
        if (level.mileStone == MileStone.PerfectShifts && !finishedFirst) score = Math.Min(score, level.target3Star - 1);
        ShownScore = score;
        int t1 = level.target1Star, t2 = level.target2Star, t3 = level.target3Star;
        if (score < t1) Fill = Lerp(0f, 0.33f, Fraction(score, 0, t1));
        else if (score < t2) Fill = Lerp(0.333f, 0.666f, Fraction(score, t1, t2));
        else Fill = Lerp(0.666f, 1f, Fraction(score, t2, t3));

        int fresh = 0;
        if (score >= t1) fresh |= Reach(0);
        if (score >= t2) fresh |= Reach(1);
        if (score >= t3) fresh |= Reach(2);
        return fresh;
    }

    private int Reach(int i)
    {
        if (reached[i]) return 0;
        reached[i] = true;
        return 1 << i;
    }

    /// <summary>Where the count sits between two targets, 0..1; equal targets count as reached.</summary>
    private static float Fraction(int score, int from, int to) =>
        to <= from ? (score >= to ? 1f : 0f) : Math.Clamp((score - from) / (float)(to - from), 0f, 1f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
