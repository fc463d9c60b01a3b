/*
 * Builds random object trees from a seed, applies random moves, toggles, frame steps and
 * destructions, and writes the complete state to text after each step. Replay does this with
 * GameObject.AlwaysRefreshAfterReparent on or off, and the theory compares the two lists of texts.
 * That works only while every random choice comes from the seed, so that both runs attempt the
 * same operations. Two further tests use small hand-built trees for a move made during Awake and a
 * move between live parents.
 */
using System.Numerics;
using System.Text;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using Xunit;

namespace LugnutRally.Engine.Tests.Objects;

/// <summary>
/// Re-parenting skips re-evaluating a subtree whose active state cannot change. These tests replay random
/// sequences twice, once with the short cut and once with the full walk after every re-parenting, and
/// demand the same states, the same callbacks in the same order and the same placements.
/// </summary>
[Collection("Serial")]
public class ReparentTests
{
    /// <summary>
    /// Logs a letter and its id for each callback, so "A3 E3 " means that probe 3 woke and was then
    /// enabled. It can also act on the tree once from inside a callback.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public StringBuilder log = null!;
        public int id;
        // What this probe does to the tree the first time a callback of its kind runs (mid-Awake, mid-OnEnable, ...).
        public int actsIn = -1;
        public Action? act;

        private void Note(string what, int callback)
        {
            log.Append(what).Append(id).Append(' ');
            if (callback == actsIn && act != null)
            {
                // The action is cleared before it runs, because it may set off this same callback
                // again and would otherwise be run a second time.
                var a = act;
                act = null;
                a();
                // Whatever the move set off inside this callback shows up before this line.
                log.Append("after").Append(id).Append(' ');
            }
        }

        /// <summary>
        /// The numbers are what actsIn is compared with, from 0 for Awake to 3 for Start. Its
        /// default of -1 matches none of them.
        /// </summary>
        protected override void Awake() => Note("A", 0);
        protected override void OnEnable() => Note("E", 1);
        protected override void OnDisable() => Note("D", 2);
        protected override void Start() => Note("S", 3);
    }

    /// <summary>
    /// Holds one random tree, its probes and the log they share. The host is a field initialiser,
    /// so it exists before the constructor creates the first object. objects[0] is the template
    /// root and is never given a parent.
    /// </summary>
    private sealed class World
    {
        public readonly HeadlessHost host = new();
        public readonly List<GameObject> objects = new();
        public readonly List<Probe> probes = new();
        public readonly StringBuilder log = new();
        private readonly Random rng;

        public World(int seed)
        {
            rng = new Random(seed);
            var template = GameObject.CreateTemplate("template");
            objects.Add(template);
            // This gives 12 to 21 objects, the template included.
            int count = 12 + rng.Next(10);
            for (int i = 1; i < count; i++)
            {
                // Parents are picked from the objects made so far, so the starting tree cannot
                // contain a cycle. About one object in three starts without a parent.
                var parent = rng.Next(3) == 0 ? null : objects[rng.Next(objects.Count)].transform;
                // A live parent is used as it is. A parent inside the template is used half the
                // time, and otherwise the object becomes a live root, which keeps the template
                // from swallowing too much of the tree.
                var go = parent != null && parent.gameObject.IsTemplate && rng.Next(2) == 0
                    ? new GameObject("o" + i, parent)
                    : new GameObject("o" + i, parent != null && !parent.gameObject.IsTemplate ? parent : null);
                go.transform.localPosition = new Vector3(rng.Next(-5, 5), rng.Next(-5, 5), rng.Next(-5, 5));
                go.transform.localRotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6, rng.NextSingle(), 0);
                // About a quarter of the objects are scaled unevenly, so keeping a world placement
                // involves more than shifting and turning.
                if (rng.Next(4) == 0) go.transform.localScale = new Vector3(1 + rng.Next(3), 1, 0.5f);
                objects.Add(go);
            }
            var acts = new List<(Probe, Action)>();
            // Probes are added last, so adding one never sets another's callbacks off before all are wired.
            foreach (var go in objects.ToArray())
                for (int k = rng.Next(3); k > 0; k--)
                {
                    // A live object is switched off while its probe is added, so Awake and
                    // OnEnable run only once log and id are set. Otherwise Note would append to a
                    // null log. Templates run no callbacks and need no switching.
                    bool live = !go.IsTemplate;
                    if (live) go.SetActive(false);
                    var p = go.AddComponent<Probe>();
                    p.log = log;
                    p.id = probes.Count;
                    if (rng.Next(3) == 0)
                    {
                        p.actsIn = rng.Next(4);
                        // The seed is drawn now and not when the callback fires, so the action's
                        // choices are fixed in advance. Its own Random also keeps it from using up
                        // draws of the main sequence.
                        int opSeed = rng.Next();
                        acts.Add((p, () => Operate(new Random(opSeed), nested: true)));
                    }
                    probes.Add(p);
                    if (live) go.SetActive(true);
                }
            // Armed once the tree is built: a move while probes are still being added would wake them half wired.
            foreach (var (p, act) in acts) p.act = act;
        }

        public void Step() => Operate(rng, nested: false);

        /// <summary>
        /// Performs one random operation, or none if the picked object is dead or the move is not
        /// allowed. Nested calls draw only 0 to 2, so a callback moves or toggles objects but never
        /// steps the host or destroys anything.
        /// </summary>
        private void Operate(Random r, bool nested)
        {
            var go = objects[r.Next(objects.Count)];
            if (EngineObject.IsAlive(go) == false) return;
            int op = r.Next(nested ? 3 : 6);
            switch (op)
            {
                // Moves own two case numbers, which makes them a third of the outer operations and
                // two thirds of the nested ones.
                case 0:
                case 1:
                {
                    Transform? target = r.Next(5) == 0 ? null : objects[r.Next(objects.Count)].transform;
                    // Moving an object below its own descendant would close a loop, so such a pick
                    // is dropped.
                    if (target != null && (!EngineObject.IsAlive(target) || target.IsChildOf(go.transform))) return;
                    if (go == objects[0] && target != null) return;
                    // Two moves in three keep the world placement; the others keep the local
                    // values, so the object may jump.
                    go.transform.SetParent(target, r.Next(3) != 0);
                    break;
                }
                case 2:
                    go.SetActive(!go.activeSelf);
                    break;
                case 3:
                {
                    var p = probes[r.Next(probes.Count)];
                    if (EngineObject.IsAlive(p)) p.enabled = !p.enabled;
                    break;
                }
                case 4:
                    host.Step();
                    break;
                default:
                    // A quarter of these draws destroy at once, three eighths go through Destroy
                    // and three eighths do nothing. The template root is exempt from the immediate
                    // form only.
                    if (r.Next(4) == 0 && go != objects[0]) EngineObject.DestroyImmediate(go);
                    else if (r.Next(2) == 0) EngineObject.Destroy(go);
                    break;
            }
        }

        /// <summary>
        /// Writes down everything the two runs must agree on. In the flags a capital means yes and
        /// a small letter no: an active root o3 that is live, in a scene and running starts its
        /// line with "o3+Atsx-RW".
        /// </summary>
        public string Snapshot()
        {
            var sb = new StringBuilder();
            foreach (var go in objects)
            {
                sb.Append(go.name).Append(go.activeSelf ? '+' : '-').Append(go.activeInHierarchy ? 'A' : 'a')
                  .Append(go.IsTemplate ? 'T' : 't').Append(go.scene == null ? 'n' : 's').Append(go.IsDestroyed ? 'X' : 'x');
                var t = go.transform;
                sb.Append(t.parent?.name ?? "-").Append(t.running ? 'R' : 'r').Append(t.awoken ? 'W' : 'w').Append(' ');
                if (!go.IsDestroyed)
                {
                    var pos = t.position;
                    var rot = t.rotation;
                    // Raw float bits are written, so the placements must match to the last bit and
                    // not merely to some number of decimals.
                    sb.Append(BitConverter.SingleToInt32Bits(pos.X)).Append(',').Append(BitConverter.SingleToInt32Bits(pos.Y))
                      .Append(',').Append(BitConverter.SingleToInt32Bits(pos.Z)).Append(',').Append(BitConverter.SingleToInt32Bits(rot.W))
                      .Append(',').Append(BitConverter.SingleToInt32Bits(t.localScale.X));
                }
                sb.Append('\n');
            }
            foreach (var p in probes)
                sb.Append(p.id).Append(p.enabled ? 'e' : '_').Append(p.isActiveAndEnabled ? 'R' : 'r')
                  .Append(p.awoken ? 'W' : 'w').Append(p.started ? 'S' : 's').Append(p.IsDestroyed ? 'X' : 'x').Append(' ');
            sb.Append('\n');
            // This records the order in which the search returns the probes as well as which ones
            // it finds.
            foreach (var p in EngineObject.FindObjectsOfType<Probe>(includeInactive: true)) sb.Append(p.id).Append(' ');
            // The log so far is part of each snapshot, so a callback that is missing or out of
            // order shows at the step where it happened.
            sb.Append('\n').Append(log);
            return sb.ToString();
        }
    }

    /// <summary>
    /// Returns steps + 1 texts. Entry 0 is the tree as built, and entry i is its state after i
    /// operations.
    /// </summary>
    private static List<string> Replay(int seed, bool fullWalk, int steps)
    {
        // The switch is static and would affect other tests too, so the finally block turns it off
        // even when a step throws.
        GameObject.AlwaysRefreshAfterReparent = fullWalk;
        try
        {
            var world = new World(seed);
            var states = new List<string> { world.Snapshot() };
            for (int i = 0; i < steps; i++)
            {
                world.Step();
                states.Add(world.Snapshot());
            }
            return states;
        }
        finally { GameObject.AlwaysRefreshAfterReparent = false; }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    [InlineData(2000)]
    [InlineData(3000)]
    public void Reparenting_gives_the_full_walks_states_callbacks_and_placements(int firstSeed)
    {
        // The four starting values lie 1000 apart and cover 60 seeds each, which makes 240
        // different trees with 121 states compared for each.
        for (int seed = firstSeed; seed < firstSeed + 60; seed++)
        {
            var fast = Replay(seed, fullWalk: false, steps: 120);
            var full = Replay(seed, fullWalk: true, steps: 120);
            // The comparison stops at the first difference, since later states build on it and
            // would say little about the cause.
            for (int i = 0; i < full.Count; i++)
                if (fast[i] != full[i])
                    Assert.Fail($"seed {seed}, step {i}:\nshort cut:\n{fast[i]}\nfull walk:\n{full[i]}");
        }
    }

    /// <summary>
    /// Moves a given transform from inside its own Awake and logs before and after, so whatever the
    /// move triggers appears between the two entries. Without a transform to move, it only logs.
    /// </summary>
    private sealed class Reparenter : Behaviour
    {
        public Transform? move, to;
        public string label = "";
        public List<string> log = null!;
        protected override void Awake()
        {
            log.Add("awake " + label);
            if (move == null) return;
            move.SetParent(to, true);
            log.Add("moved by " + label);
        }
        protected override void OnEnable() => log.Add("enable " + label);
    }

    [Fact]
    public void An_object_moved_from_inside_its_own_Awake_is_brought_in_line_there_and_then()
    {
        // "a" moves from one awake parent to another inside its first part's Awake: its active state stays,
        // yet its parts are still waking, and the move brings them all up before the Awake goes on.
        var host = new HeadlessHost();
        var log = new List<string>();
        var p1 = new GameObject("p1");
        var p2 = new GameObject("p2");
        var a = new GameObject("a", p1.transform);
        // The object stays off until both parts have their labels and log, so a single SetActive
        // call starts waking them together.
        a.SetActive(false);
        var first = a.AddComponent<Reparenter>();
        first.label = "first";
        first.log = log;
        first.move = a.transform;
        first.to = p2.transform;
        var second = a.AddComponent<Reparenter>();
        second.label = "second";
        second.log = log;
        a.SetActive(true);
        Assert.Same(p2.transform, a.transform.parent);
        // "moved by first" comes last because SetParent, called within the first Awake, enables
        // the first part and brings up the second before it returns. If the move left them alone,
        // that entry would directly follow "awake first".
        Assert.Equal(["awake first", "enable first", "awake second", "enable second", "moved by first"], log);
        // One more frame has to run without throwing after the nested wake-up.
        host.Run(1);
    }

    [Fact]
    public void Moving_between_live_parents_keeps_the_world_placement_and_leaves_the_scene_list_alone()
    {
        _ = new HeadlessHost();
        var p1 = new GameObject("p1");
        p1.transform.SetPositionAndRotation(new Vector3(3, 1, 2), Quaternion.CreateFromYawPitchRoll(0.7f, 0.1f, 0));
        p1.transform.localScale = new Vector3(2, 2, 2);
        var p2 = new GameObject("p2");
        p2.transform.position = new Vector3(-4, 0, 9);
        var child = new GameObject("c", p1.transform);
        var grandchild = new GameObject("g", child.transform);
        // The parent's scale of 2 turns this into an offset of (2, 4, 6) before its rotation and
        // position apply. The new parent has neither scale nor rotation, so the local values must
        // change for the placement to hold.
        child.transform.localPosition = new Vector3(1, 2, 3);
        // The grandchild sits at the child's origin, so its world position shows whether a move
        // carries through to the level below.
        var before = grandchild.transform.position;
        var scene = child.scene;
        child.transform.SetParent(p2.transform, true);
        // Four decimals are compared, because converting into the new parent's space and back may
        // round.
        Assert.Equal(before.X, grandchild.transform.position.X, 4);
        Assert.Equal(before.Y, grandchild.transform.position.Y, 4);
        Assert.Equal(before.Z, grandchild.transform.position.Z, 4);
        Assert.Same(scene, grandchild.scene);
        // The child had a parent before and after the move, so it must not appear among the
        // scene's roots. Detaching it below puts it there, in the same scene.
        Assert.DoesNotContain(child, scene!.roots);
        child.transform.SetParent(null, true);
        Assert.Contains(child, scene.roots);
        Assert.Same(scene, grandchild.scene);
    }
}
