/*
 * Pins down the order in which the engine calls components, runs routines, destroys objects and
 * swaps scenes. Tests build objects under a HeadlessHost, advance it by a set number of frames and
 * compare the result with an exact list or count. Probe components append "id.Method" to one
 * static list, which the constructor clears before each test. Routine tests use local iterators
 * that count or log their own steps.
 */
using System.Collections;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using Xunit;

namespace LugnutRally.Engine.Tests.Timing;

[Collection("Serial")]
public class LifecycleTests
{
    /// <summary>
    /// Static because Awake and OnEnable run inside AddComponent, before a test could hand the new
    /// probe a list of its own.
    /// </summary>
    private static readonly List<string> Calls = new();

    private sealed class Probe : Behaviour
    {
        public string id = "p";
        /// <summary>
        /// Runs after the Update entry is recorded, so whatever it triggers appears later in the
        /// list.
        /// </summary>
        public Action? onUpdate;
        protected override void Awake() => Calls.Add(id + ".Awake");
        protected override void OnEnable() => Calls.Add(id + ".OnEnable");
        protected override void Start() => Calls.Add(id + ".Start");
        protected override void Update() { Calls.Add(id + ".Update"); onUpdate?.Invoke(); }
        protected override void LateUpdate() => Calls.Add(id + ".LateUpdate");
        protected override void OnDisable() => Calls.Add(id + ".OnDisable");
        protected override void OnDestroy() => Calls.Add(id + ".OnDestroy");
    }

    /// <summary>
    /// Records nothing, because the strings Probe builds for each call would spoil the allocation
    /// count.
    /// </summary>
    private sealed class Quiet : Behaviour { }

    public LifecycleTests() => Calls.Clear();

    [Fact]
    public void First_frames_run_awake_enable_start_update_late_in_order()
    {
        var host = new HeadlessHost();
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        host.Run(2);
        // Start appears once, just before the first Update; the second frame goes straight to
        // Update.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.Update", "p.LateUpdate"], Calls);
    }

    [Fact]
    public void Object_created_during_update_starts_next_frame()
    {
        var host = new HeadlessHost();
        var spawner = new GameObject("s").AddComponent<Probe>();
        spawner.id = "s";
        bool made = false;
        spawner.onUpdate = () =>
        {
            // The hook runs in both frames; without this guard the second would create another
            // child and add its calls to the list.
            if (made) return;
            made = true;
            var c = new GameObject("c").AddComponent<Probe>();
            c.id = "c";
        };
        // The child wakes inside the first frame's Update but takes no further part in that frame,
        // not even LateUpdate. Its Start then comes at the head of the second frame, before the
        // spawner's Update.
        host.Run(2);
        // Awake and OnEnable run inside AddComponent, before the test can set the id.
        Assert.Equal(["p.Awake", "p.OnEnable", "s.Start", "s.Update", "p.Awake", "p.OnEnable", "s.LateUpdate",
            "c.Start", "s.Update", "c.Update", "s.LateUpdate", "c.LateUpdate"], Calls);
    }

    [Fact]
    public void Inactive_object_awakes_and_starts_only_when_enabled()
    {
        var host = new HeadlessHost();
        var go = new GameObject("a");
        // Deactivated before the component is added, which is what holds Awake back.
        go.SetActive(false);
        go.AddComponent<Probe>();
        host.Run(3);
        Assert.Empty(Calls);
        go.SetActive(true);
        // Awake and OnEnable run inside SetActive itself, while Start waits for the next frame.
        Assert.Equal(["p.Awake", "p.OnEnable"], Calls);
        host.Run(1);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], Calls);
    }

    [Fact]
    public void Destroy_during_update_finishes_the_frame_then_tears_down()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Probe>();
        a.id = "a";
        var b = new GameObject("b").AddComponent<Probe>();
        b.id = "b";
        // Uses up the Awake and Start calls, so the list below holds only ordinary frames and the
        // teardown.
        host.Run(1);
        Calls.Clear();
        // Destroy only marks the object: b still gets its Update and LateUpdate, and the teardown
        // follows at the end of that frame. The hook fires again in the next frame on the
        // destroyed object and adds no calls.
        a.onUpdate = () => EngineObject.Destroy(b.gameObject);
        host.Run(2);
        Assert.Equal(["a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "b.OnDisable", "b.OnDestroy", "a.Update", "a.LateUpdate"], Calls);
        Assert.True(b.IsDestroyed);
        Assert.Null(GameObject.Find("b"));
    }

    [Fact]
    public void Delayed_destroy_waits_game_time()
    {
        var host = new HeadlessHost();
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        // The two runs stop at 0.4 and 0.6 seconds, on either side of the 0.5 second delay.
        host.RunSeconds(0.4f);
        Assert.False(go.IsDestroyed);
        host.RunSeconds(0.2f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Disabled_object_gets_no_updates_and_its_routines_stop()
    {
        var host = new HeadlessHost();
        var p = new GameObject("a").AddComponent<Probe>();
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        host.Run(1);
        p.StartCoroutine(Count());
        host.Run(2);
        // Taken after the routine has run for a while; the count must stay here both while the
        // object is disabled and after it is enabled again.
        int before = ticks;
        Calls.Clear();
        p.gameObject.SetActive(false);
        host.Run(3);
        Assert.Equal(["p.OnDisable"], Calls);
        Assert.Equal(before, ticks);
        p.gameObject.SetActive(true);
        host.Run(2);
        Assert.Equal(before, ticks); // routines do not come back by themselves
    }

    [Theory]
    [InlineData(1f, 30, true)]
    [InlineData(0f, 600, false)]
    [InlineData(0.5f, 70, true)]
    public void Game_time_waits_follow_the_time_scale(float scale, int frames, bool done)
    {
        var host = new HeadlessHost();
        var p = new GameObject("a").AddComponent<Probe>();
        bool finished = false;
        IEnumerator Wait() { yield return new WaitForSeconds(0.5f); finished = true; }
        LugnutRally.Engine.Timing.Time.timeScale = scale;
        p.StartCoroutine(Wait());
        // Taking a frame as a sixtieth of a second, the half-second wait needs about 30 frames at
        // full scale and 60 at half scale, so 31 and 71 are enough. At scale 0 game time stands
        // still, and even 601 frames do not end it.
        host.Run(frames + 1);
        Assert.Equal(done, finished);
    }

    [Fact]
    public void Real_time_waits_ignore_a_time_scale_of_zero()
    {
        var host = new HeadlessHost();
        var p = new GameObject("a").AddComponent<Probe>();
        bool finished = false;
        IEnumerator Wait() { yield return new WaitForSecondsRealtime(0.25f); finished = true; }
        LugnutRally.Engine.Timing.Time.timeScale = 0f;
        p.StartCoroutine(Wait());
        // At a sixtieth of a second per frame, 0.25 seconds is 15 frames: 14 fall just short and
        // three more go past it.
        host.Run(14);
        Assert.False(finished);
        host.Run(3);
        Assert.True(finished);
    }

    [Fact]
    public void Routine_waits_for_a_nested_routine_and_a_condition()
    {
        var host = new HeadlessHost();
        var p = new GameObject("a").AddComponent<Probe>();
        var log = new List<string>();
        bool gate = false;
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("after inner");
            yield return new WaitUntil(() => gate);
            log.Add("after gate");
        }
        p.StartCoroutine(Outer());
        // StartCoroutine runs at once up to the first real wait, entering the nested routine on
        // the way, so "inner" is logged before any frame.
        Assert.Equal(["inner"], log);
        // More frames than the nested routine needs, which shows that the outer one is held by the
        // closed gate and not by a lack of frames.
        host.Run(3);
        Assert.Equal(["inner", "inner done", "after inner"], log);
        gate = true;
        host.Run(1);
        Assert.Equal("after gate", log[^1]);
    }

    [Fact]
    public void Routines_nested_two_deep_resume_their_callers_in_order()
    {
        var host = new HeadlessHost();
        var p = new GameObject("a").AddComponent<Probe>();
        var log = new List<string>();
        IEnumerator Leaf() { log.Add("leaf"); yield return null; log.Add("leaf done"); }
        // The extra yield after Leaf returns keeps Middle unfinished for another frame, so "outer
        // done" would come too early if Leaf's end resumed Outer directly.
        IEnumerator Middle() { yield return Leaf(); log.Add("middle done"); yield return null; log.Add("middle end"); }
        IEnumerator Outer() { yield return Middle(); log.Add("outer done"); }
        p.StartCoroutine(Outer());
        host.Run(4);
        Assert.Equal(["leaf", "leaf done", "middle done", "middle end", "outer done"], log);
    }

    [Fact]
    public void Starting_a_plain_routine_costs_only_its_handle()
    {
        var host = new HeadlessHost();
        var p = new GameObject("a").AddComponent<Quiet>();
        // A static local function cannot capture variables, so no closure is allocated.
        static IEnumerator Twice() { yield return null; yield return null; }
        // Warm the paths once, then measure with the routine object made beforehand.
        p.StartCoroutine(Twice());
        host.Run(3);
        // Calling an iterator method allocates its state object, so it is done before the first
        // reading and left out of the count.
        var routine = Twice();
        long before = GC.GetAllocatedBytesForCurrentThread();
        p.StartCoroutine(routine);
        host.Run(3);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // One small handle object; no stack of routines for a routine that nests none.
        Assert.InRange(bytes, 1, 80);
    }

    [Fact]
    public void Scene_load_destroys_old_objects_and_keeps_kept_ones()
    {
        var host = new HeadlessHost();
        host.RegisterScene("One", scene => { _ = new GameObject("inOne"); });
        host.RegisterScene("Two", scene => { _ = new GameObject("inTwo"); });
        // Takes effect at once: "inOne" is found below before any frame has run.
        host.LoadScene("One");
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        string? unloaded = null;
        // Keeps the name of the last scene reported as unloaded, which must be the one being left.
        host.Runtime.Scenes.SceneUnloaded += s => unloaded = s.name;
        LugnutRally.Engine.Scenes.SceneManager.LoadScene("Two");
        Assert.NotNull(GameObject.Find("inOne")); // loads at the end of the frame
        host.Run(1);
        Assert.Null(GameObject.Find("inOne"));
        Assert.NotNull(GameObject.Find("inTwo"));
        Assert.NotNull(GameObject.Find("kept"));
        Assert.Equal("One", unloaded);
        Assert.Equal("Two", LugnutRally.Engine.Scenes.SceneManager.GetActiveScene().name);
    }
}
