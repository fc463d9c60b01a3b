using System.Numerics;

namespace LugnutRally.Game.Menus.Map;

/// <summary>
/// Where a map node's pieces sit (face, star crown, star-gate badge, boss portrait) and where the road's
/// dots may go between two nodes: only where they clear every piece, so no dot shows through a star
/// row or peeks out from under a node.
/// </summary>
public static class MapRoad
{
    public const float NodeSize = 92f, BossNodeSize = 112f;
    public const float StarSize = 30f;
    /// <summary>The star row's centre above the node's top edge: it sits on the rim like a crown.</summary>
    public const float StarRowOffset = 4f;
    /// <summary>The gate badge's centre below the node's bottom edge.</summary>
    public const float GateOffset = 8f;
    public static readonly Vector2 GateSize = new(96f, 40f);
    /// <summary>The boss portrait's size; its centre sits this far inside the node's top-right corner.</summary>
    public const float BossArtSize = 54f, BossArtInset = 4f;
    public const float DotSize = 16f;
    /// <summary>Clear space kept around a dot, and the spacing between dots along the road.</summary>
    public const float DotClearance = 3f, DotSpacing = 26f;
    public const int MaxDots = 4;

    /// <summary>Half the row of three stars' width and its height (the middle star stands a little higher).</summary>
    private static Vector2 StarRowHalf => new((3f * StarSize + 2f * Ui.Theme.Space.S) * 0.5f, StarSize * 0.5f + StarSize * 0.15f);

    /// <summary>The button's lip and shadow below the face.</summary>
    private const float FaceDrop = Ui.Theme.ButtonLip + 6f;

    public readonly record struct NodeShape(Vector2 centre, bool boss, bool gate)
    {
        public float half => (boss ? BossNodeSize : NodeSize) * 0.5f;
        public Vector2 starRowCentre => centre + new Vector2(0f, half + StarRowOffset);
        public Vector2 gateCentre => centre - new Vector2(0f, half + GateOffset);
        public Vector2 bossArtCentre => centre + new Vector2(half - BossArtInset, half - BossArtInset);
    }

    /// <summary>How far a point is inside a node's pieces, padded by <paramref name="pad"/>; positive means it hits.</summary>
    public static bool Hits(NodeShape n, Vector2 p, float pad, bool withGate = true)
    {
        // The face with its lip: a circle, stretched down by the lip.
        var fromFace = p - n.centre;
        if (fromFace.Y < 0f) fromFace.Y = MathF.Min(0f, fromFace.Y + FaceDrop);
        if (fromFace.Length() < n.half + pad) return true;
        if (InBox(p, n.starRowCentre, StarRowHalf, pad)) return true;
        if (n.boss && InBox(p, n.bossArtCentre, new Vector2(BossArtSize * 0.5f), pad)) return true;
        return withGate && n.gate && InBox(p, n.gateCentre, GateSize * 0.5f, pad);
    }

    private static bool InBox(Vector2 p, Vector2 centre, Vector2 half, float pad) =>
        MathF.Abs(p.X - centre.X) < half.X + pad && MathF.Abs(p.Y - centre.Y) < half.Y + pad;

    /// <summary>
    /// The dots of the road from node <paramref name="a"/> to node <paramref name="b"/>: evenly spread over
    /// the longest stretch that clears both nodes. Where a gate badge leaves no room the dots run under the
    /// badge (it is solid), never through stars or faces.
    /// </summary>
    public static List<Vector2> Dots(NodeShape a, NodeShape b)
    {
        var dots = Dots(a, b, withGate: true);
        return dots.Count > 0 ? dots : Dots(a, b, withGate: false);
    }

    private static List<Vector2> Dots(NodeShape a, NodeShape b, bool withGate)
    {
        const int Samples = 200;
        float pad = DotSize * 0.5f + DotClearance;
        float length = Vector2.Distance(a.centre, b.centre);
        int bestStart = -1, bestEnd = -1, runStart = -1;
        for (int s = 0; s <= Samples; s++)
        {
            var p = Vector2.Lerp(a.centre, b.centre, s / (float)Samples);
            bool free = !Hits(a, p, pad, withGate) && !Hits(b, p, pad, withGate);
            if (free && runStart < 0) runStart = s;
            if ((!free || s == Samples) && runStart >= 0)
            {
                int end = free ? s : s - 1;
                if (end - runStart > bestEnd - bestStart) (bestStart, bestEnd) = (runStart, end);
                runStart = -1;
            }
        }
        var dots = new List<Vector2>();
        if (bestStart < 0) return dots;
        float t0 = bestStart / (float)Samples, t1 = bestEnd / (float)Samples;
        float room = (t1 - t0) * length;
        int count = Math.Clamp((int)(room / DotSpacing) + 1, 1, MaxDots);
        for (int k = 0; k < count; k++)
        {
            // The free stretch already keeps the clearance, so its ends are fair places for a dot.
            float t = count == 1 ? (t0 + t1) * 0.5f : t0 + (t1 - t0) * k / (count - 1);
            dots.Add(Vector2.Lerp(a.centre, b.centre, t));
        }
        return dots;
    }
}
