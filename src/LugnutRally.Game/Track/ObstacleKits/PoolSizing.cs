using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Track.ArtKits;

namespace LugnutRally.Game.Track.ObstacleKits;

/// <summary>
/// How many copies of each laid item the road can hold at once, so the pool filled while loading lasts a race
/// of any length. Counted by road length, not by kits: kits are much shorter than the road that stays shown,
/// and a run of the densest kit (a hard one, picked again and again late in a race) fills all of it.
/// </summary>
public static class PoolSizing
{
    /// <summary>Metres of road that carry items at once: <see cref="Items"/> for kit items (and the kit laid past it), <see cref="Traffic"/> for traffic cars.</summary>
    public readonly record struct Road(float Items, float Traffic);

    /// <summary>
    /// Items stay until their art kit is hidden, two kits behind the player's, and are laid up to a kit past
    /// the view distance ahead (measured straight, so a bend holds more road: the shown road is the bound).
    /// Traffic drives on over the whole shown road.
    /// </summary>
    public static Road RoadHeld(float viewDistance, ArtKitManager? artKits)
    {
        float longest = 0f;
        if (artKits?.fullPool is { } ring)
            foreach (var kit in ring)
                if (kit != null) longest = MathF.Max(longest, LaneLength(kit));
        // No art kits (a test road): kits of the view distance's length.
        if (longest <= 0f) longest = viewDistance;
        float shown = (Global.kitDepth + 3) * longest;
        return new Road(MathF.Min(shown, 2f * longest + viewDistance), shown);
    }

    /// <summary>Length of an art kit's first lane, entry to exit.</summary>
    public static float LaneLength(ArtKit kit)
    {
        float length = 0f;
        int guard = 0;
        for (var w = kit.startWaypoint; w != null && w != kit.endWaypoint && w.nodeForward != null && guard < 10_000; w = w.nodeForward, guard++)
            length += Vector3.Distance(w.pos, w.nodeForward.pos);
        return length;
    }

    /// <summary>Length of a kit's rows laid at <paramref name="spacing"/> (the distances are stored squared).</summary>
    public static float KitLength(OKit kit, float spacing)
    {
        float length = 0f;
        for (int i = 0; i < kit.Rows; i++) length += MathF.Sqrt(MathF.Max(0f, kit.distancesBetweenElements[i]));
        return length * spacing;
    }

    /// <summary>
    /// Copies wanted per template: the densest kit that can repeat, over the road held, plus one such kit
    /// across the far edge; plus the kits laid only once (the start, a one-shot, the lessons) on top.
    /// </summary>
    public static (GameObject template, int count)[] Wanted(OkitSet set, Func<OKitItem, GameObject?> lookup, float spacing, Road road)
    {
        var density = new Dictionary<GameObject, float>(ReferenceEqualityComparer.Instance);
        var mostInKit = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
        var once = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
        var inKit = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
        float longestKit = 0f;

        void Count(OKit kit)
        {
            inKit.Clear();
            foreach (var lane in new[] { kit.lane1, kit.lane2, kit.lane3 })
                for (int i = 0; i < kit.Rows; i++)
                    if (lane[i] != OKitItem.None && lookup(lane[i]) is { } template)
                        inKit[template] = inKit.GetValueOrDefault(template) + 1;
        }

        foreach (var kits in new[] { set.genericKits, set.genericKitsMedium, set.genericKitsHard, set.explicitOrderKits })
            foreach (var kit in kits)
            {
                if (kit == null || !kit.IsComplete()) continue;
                Count(kit);
                float length = MathF.Max(1f, KitLength(kit, spacing));
                longestKit = MathF.Max(longestKit, length);
                foreach (var (template, n) in inKit)
                {
                    density[template] = MathF.Max(density.GetValueOrDefault(template), n / length);
                    mostInKit[template] = Math.Max(mostInKit.GetValueOrDefault(template), n);
                }
            }
        // Each list of once-only kits lays one of its kits (the lessons: all of them, in turn) near the others.
        foreach (var (kits, all) in new[] { (set.startBufferKits, false), (set.oneShotKits, false), (set.tutorialKits, true) })
        {
            var fromList = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
            foreach (var kit in kits)
            {
                if (kit == null || !kit.IsComplete()) continue;
                Count(kit);
                foreach (var (template, n) in inKit) fromList[template] = all ? fromList.GetValueOrDefault(template) + n : Math.Max(fromList.GetValueOrDefault(template), n);
            }
            foreach (var (template, n) in fromList) once[template] = once.GetValueOrDefault(template) + n;
        }

        var wanted = new List<(GameObject, int)>();
        foreach (var template in density.Keys.Concat(once.Keys).Distinct(ReferenceEqualityComparer.Instance).Cast<GameObject>())
        {
            float length = template.GetComponent<Race.Car>() != null ? road.Traffic : MathF.Min(road.Traffic, road.Items + longestKit);
            int count = (int)MathF.Ceiling(density.GetValueOrDefault(template) * length) + mostInKit.GetValueOrDefault(template) + once.GetValueOrDefault(template);
            wanted.Add((template, count));
        }
        return wanted.ToArray();
    }
}
