/*
 * Tests the animator from the outside: states, transitions, clip events, curves and clip lengths.
 * Most tests build a controller, put it on an object, step a HeadlessHost by 0.1 s a frame and
 * then ask for the current state, the animated values or the calls a PanelProbe noted. Parameters
 * are set between steps and take effect in the next one. The frame that takes a transition leaves
 * the new state at time zero, so the frame counts in the tests start after it.
 */
using System.Numerics;
using LugnutRally.Engine.Animation;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using Xunit;

namespace LugnutRally.Engine.Tests.Animation;

/// <summary>
/// The host, the time scale and the log sinks are reached through static members, so these tests
/// share one collection, which xUnit does not run in parallel with itself.
/// </summary>
[Collection("Serial")]
public class AnimatorTests
{
    /// <summary>
    /// Receives the clip events. An event names its method by a string and is delivered to a
    /// component on the animator's own object, so renaming a method here breaks the clips that call
    /// it. Each call is noted in order.
    /// </summary>
    private sealed class PanelProbe : Behaviour
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// The frame number is kept so that a test can check when the event fired, not only that it
        /// did.
        /// </summary>
        public void TransitionComplete() => calls.Add("TransitionComplete@" + LugnutRally.Engine.Timing.Time.frameCount);
        /// <summary>
        /// Turns the object off from within the animator's own event, so the animator is
        /// deactivated in the middle of its update.
        /// </summary>
        public void DisablePanel() { calls.Add("DisablePanel"); gameObject.SetActive(false); }
        public void Say(object? word) => calls.Add("Say:" + word);
    }

    // A panel-like controller: Idle -> On (trigger or Play) -> back to Idle at its end; Off from any state.
    private static AnimatorController PanelController()
    {
        // The path "" means the animator's own object and "Box" its child. The event of On lies
        // exactly at the clip's end, where the exit time is reached too, so leaving the state must
        // not swallow it.
        var c = new AnimatorController("Panel");
        c.AddTrigger("Show", "Hide");
        var onClip = new AnimationClip("On")
            .SetCurve("", ClipProperty.GroupAlpha, AnimationCurve.Linear(0f, 0f, 0.5f, 1f))
            .SetCurve("Box", ClipProperty.PositionY, AnimationCurve.Linear(0f, -100f, 0.5f, 0f))
            .AddEvent(0.5f, "TransitionComplete");
        var offClip = new AnimationClip("Off")
            .SetCurve("", ClipProperty.GroupAlpha, AnimationCurve.Linear(0f, 1f, 0.25f, 0f))
            .AddEvent(0.25f, "DisablePanel");
        // Added first, and therefore the state the animator starts in. It has no clip, so the
        // values On left behind stay as they are.
        var idle = c.AddState("Idle");
        var on = c.AddState("On", onClip);
        var off = c.AddState("Off", offClip);
        idle.AddTransition(on).When("Show");
        on.AddTransition(idle).AtExitTime(1f);
        c.AddAnyStateTransition(off).When("Hide");
        return c;
    }

    /// <summary>
    /// Builds the scene most tests use: a panel with a canvas group, a probe and an animator on one
    /// object, and a child named Box for the clip path. Without a controller it gets the one from
    /// PanelController.
    /// </summary>
    private static (HeadlessHost host, GameObject go, Animator anim, PanelProbe probe, CanvasGroup group, Transform box) Panel(AnimatorController? controller = null)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var go = new GameObject("Panel");
        var group = go.AddComponent<CanvasGroup>();
        var box = new GameObject("Box", go.transform).transform;
        var probe = go.AddComponent<PanelProbe>();
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = controller ?? PanelController();
        return (host, go, anim, probe, group, box);
    }

    [Fact]
    public void Trigger_runs_the_clip_fires_its_event_once_and_returns_at_exit_time()
    {
        var (host, _, anim, probe, group, box) = Panel();
        host.Step();
        Assert.Equal("Idle", anim.GetCurrentStateName());
        anim.SetTrigger("Show");
        host.Step(); // the transition is taken in this frame's animation phase
        Assert.True(anim.IsInState("On"));
        // Taking the transition uses the trigger up; otherwise Show would start On again after the
        // return to Idle.
        Assert.False(anim.IsTriggerSet("Show"));
        host.Run(3); // 0.3 s into On
        // 0.3 s of 0.5 s is 0.6 of the way: alpha is 0.6 and Y is -100 + 0.6 * 100 = -40.
        Assert.Equal(0.6f, group.alpha, 3);
        Assert.Equal(-40f, box.localPosition.Y, 3);
        Assert.Empty(probe.calls);
        host.Run(2); // 0.5 s: the event fires, exit time reached, back to idle
        // The host's frame number has already moved on after the last step, so the frame that
        // fired the event is one less.
        Assert.Equal(["TransitionComplete@" + (host.Frame - 1)], probe.calls);
        Assert.Equal("Idle", anim.GetCurrentStateName());
        host.Run(5);
        Assert.Single(probe.calls);
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void Any_state_transition_and_an_event_that_turns_the_object_off()
    {
        var (host, go, anim, probe, group, _) = Panel();
        anim.Play("On");
        host.Run(2);
        anim.SetTrigger("Hide");
        host.Step();
        Assert.True(anim.IsInState("Off"));
        // Off ends at 0.25 s, between two frames. The third frame passes it, writes the last value
        // and fires the event, and the fourth runs with the object already off.
        host.Run(4);
        Assert.Equal(["DisablePanel"], probe.calls);
        Assert.False(go.activeSelf);
        Assert.Equal(0f, group.alpha, 3);
        // Switched off, the animator went back to its entry state with its parameters cleared.
        go.SetActive(true);
        // No step lies between switching on and this check, so the reset must be visible at once.
        Assert.Equal("Idle", anim.GetCurrentStateName());
        Assert.False(anim.IsTriggerSet("Hide"));
    }

    [Fact]
    public void Unknown_trigger_and_state_log_once_and_change_nothing()
    {
        // The log's sinks are global, so the recording one is put in before anything is logged and
        // the console one returns in the finally block, even when an assertion fails.
        var log = new RecordingLogSink();
        Log.SetSinks(log);
        try
        {
            var (host, _, anim, _, _, _) = Panel();
            // Each unknown name is used twice, because the rule is one message per name and not
            // one per call.
            anim.SetTrigger("Rollup");
            anim.SetTrigger("Rollup");
            anim.Play("Nowhere");
            anim.Play("Nowhere");
            host.Run(2);
            Assert.Equal("Idle", anim.GetCurrentStateName());
            Assert.Equal(1, log.Entries.Count(e => e.Message.Contains("'Rollup'")));
            Assert.Equal(1, log.Entries.Count(e => e.Message.Contains("'Nowhere'")));
        }
        finally { Log.SetSinks(new ConsoleLogSink()); }
    }

    [Fact]
    public void Bool_float_and_int_conditions_with_exit_time()
    {
        var c = new AnimatorController("Car");
        c.AddParameter("Drifting", AnimatorParameterType.Bool);
        c.AddParameter("Speed", AnimatorParameterType.Float);
        c.AddParameter("Lap", AnimatorParameterType.Int);
        var idle = c.AddState("Idle", new AnimationClip("idle", loop: true) { length = 1f });
        var drive = c.AddState("Drive");
        var drift = c.AddState("Drift");
        var win = c.AddState("Win");
        // At 0.05 the speed is not above 0.1 and the state holds; at 2 it is left in the next
        // step.
        idle.AddTransition(drive).When("Speed", ConditionMode.Greater, 0.1f);
        drive.AddTransition(drift).When("Drifting");
        drift.AddTransition(drive).When("Drifting", ConditionMode.IfNot);
        // Lap stays 3 once it is set, so this condition remains true while Win is playing.
        c.AddAnyStateTransition(win).When("Lap", ConditionMode.Equals, 3);
        var (host, _, anim, _, _, _) = Panel(c);
        anim.SetFloat("Speed", 0.05f);
        host.Step();
        Assert.True(anim.IsInState("Idle"));
        anim.SetFloat("Speed", 2f);
        host.Step();
        Assert.True(anim.IsInState("Drive"));
        anim.SetBool("Drifting", true);
        host.Step();
        Assert.True(anim.IsInState("Drift"));
        Assert.True(anim.GetBool("Drifting")); // bools are not used up
        anim.SetBool("Drifting", false);
        host.Step();
        Assert.True(anim.IsInState("Drive"));
        anim.SetInteger("Lap", 3);
        host.Step();
        Assert.True(anim.IsInState("Win"));
        host.Run(3);
        Assert.True(anim.IsInState("Win")); // no transition to itself
    }

    // Transitions without an exit time are only looked at again when a parameter or the state changed,
    // so each row checks one way a transition may become open.
    [Theory]
    [InlineData("set after many quiet frames")]
    [InlineData("set to the same value first")]
    [InlineData("transition added after the value was set")]
    [InlineData("condition added after the value was set")]
    public void A_transition_opens_whenever_its_condition_comes_true(string how)
    {
        // The controller is given to the animator before it has any transitions, so each row edits
        // one already in use. After the edit a single step must be enough to reach On.
        var c = new AnimatorController("Lights");
        c.AddParameter("On", AnimatorParameterType.Bool);
        var off = c.AddState("Off");
        var on = c.AddState("On");
        var host = new HeadlessHost(frameTime: 0.1f);
        var anim = new GameObject("Lamp").AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        switch (how)
        {
            case "set after many quiet frames":
                off.AddTransition(on).When("On");
                // Twenty frames without a change give the animator time to stop looking at the
                // transition.
                host.Run(20);
                anim.SetBool("On", true);
                break;
            case "set to the same value first":
                off.AddTransition(on).When("On");
                host.Run(2);
                // Writing the value it already has must neither open the transition nor keep the
                // later real change from being noticed.
                anim.SetBool("On", false);
                host.Run(2);
                Assert.Equal("Off", anim.GetCurrentStateName());
                anim.SetBool("On", true);
                break;
            case "transition added after the value was set":
                // Here the parameter changes before there is a transition to open. Nothing is set
                // afterwards, so only the edit of the state can cause the new check.
                anim.SetBool("On", true);
                host.Run(3);
                off.AddTransition(on).When("On");
                break;
            case "condition added after the value was set":
                // A transition with no condition and no exit time never opens; one given a condition later does.
                var t = off.AddTransition(on);
                anim.SetBool("On", true);
                host.Run(3);
                Assert.Equal("Off", anim.GetCurrentStateName());
                t.When("On");
                break;
        }
        host.Step();
        Assert.Equal("On", anim.GetCurrentStateName());
    }

    /// <summary>
    /// Stay is never set, so its IfNot condition holds from the start and only time can open the
    /// transition. A lasts 0.5 s: after 0.3 s it is still playing, after 0.7 s it is over.
    /// </summary>
    [Fact]
    public void Timed_transitions_open_while_no_parameter_changes()
    {
        var c = new AnimatorController("Blink");
        c.AddParameter("Stay", AnimatorParameterType.Bool);
        var a = c.AddState("A", new AnimationClip("A").SetCurve("", ClipProperty.PositionX, AnimationCurve.Linear(0f, 0f, 0.5f, 1f)));
        var b = c.AddState("B");
        a.AddTransition(b).AtExitTime(1f).When("Stay", ConditionMode.IfNot);
        var host = new HeadlessHost(frameTime: 0.1f);
        var anim = new GameObject("Light").AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        host.Run(3);
        Assert.Equal("A", anim.GetCurrentStateName());
        host.Run(4);
        Assert.Equal("B", anim.GetCurrentStateName());
    }

    [Theory]
    [InlineData("exit time brought forward")]
    [InlineData("exit time switched on")]
    [InlineData("any-state exit time added")]
    public void A_timed_transition_edited_while_its_state_plays_opens_at_its_new_time(string how)
    {
        var c = new AnimatorController("Blink");
        // The clip lasts one second, so exit times read as seconds. Four frames bring A to about
        // 0.4, short of 0.9 but past the 0.2 that each edit sets, and the next step must leave it.
        var a = c.AddState("A", new AnimationClip("A").SetCurve("", ClipProperty.PositionX, AnimationCurve.Linear(0f, 0f, 1f, 1f)));
        var b = c.AddState("B");
        var late = a.AddTransition(b);
        late.exitTime = 0.9f;
        // In this row the transition has neither an exit time nor a condition yet, so it stays
        // shut until the edit.
        late.hasExitTime = how != "exit time switched on";
        var host = new HeadlessHost(frameTime: 0.1f);
        var anim = new GameObject("Light").AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        host.Run(4);
        Assert.Equal("A", anim.GetCurrentStateName());
        switch (how)
        {
            case "exit time brought forward": late.exitTime = 0.2f; break;
            case "exit time switched on": late.hasExitTime = true; late.exitTime = 0.2f; break;
            case "any-state exit time added": c.AddAnyStateTransition(b).AtExitTime(0.2f); break;
        }
        host.Step();
        Assert.Equal("B", anim.GetCurrentStateName());
    }

    /// <summary>
    /// A clip is as long as its last key or its last event, whichever is later. With the key at 2
    /// removed the curve ends at 1, so the event at 1.5 decides; an event moved to 2.5 outlasts the
    /// curve's 2.
    /// </summary>
    [Theory]
    [InlineData("key added to a curve it holds", 3f)]
    [InlineData("last key removed", 1.5f)]
    [InlineData("track's curve replaced", 4f)]
    [InlineData("curve set again on the same track", 0.5f)]
    [InlineData("event moved later", 2.5f)]
    [InlineData("event added", 2.2f)]
    public void A_clip_length_follows_edits_to_its_curves_and_events(string how, float expected)
    {
        var curve = AnimationCurve.FromPoints(CurveTangents.Linear, (0f, 0f), (1f, 1f), (2f, 0f));
        var clip = new AnimationClip("Wave").SetCurve("", ClipProperty.PositionX, curve).AddEvent(1.5f, "Say");
        // Reading the length before the edit matters: a clip that kept this first answer would
        // fail below.
        Assert.Equal(2f, clip.length);
        switch (how)
        {
            case "key added to a curve it holds": curve.AddKey(3f, 1f); break;
            case "last key removed": curve.RemoveKey(2); break;
            case "track's curve replaced": clip.Tracks[0].curve = AnimationCurve.Linear(0f, 0f, 4f, 1f); break;
            // Setting a curve for the same path and property replaces the old one. Were it added
            // as a second track, the old curve would keep the length at 2. The event moves to 0.2
            // so that it does not decide the length.
            case "curve set again on the same track": clip.SetCurve("", ClipProperty.PositionX, AnimationCurve.Linear(0f, 0f, 0.5f, 1f)).Events[0].time = 0.2f; break;
            case "event moved later": clip.Events[0].time = 2.5f; break;
            case "event added": clip.AddEvent(2.2f, "Say"); break;
        }
        Assert.Equal(expected, clip.length);
    }

    [Fact]
    public void Copies_share_the_controller_but_keep_their_own_state_and_targets()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var template = GameObject.CreateTemplate("Node");
        template.AddComponent<CanvasGroup>();
        _ = new GameObject("Box", template.transform);
        var anim = template.AddComponent<Animator>();
        anim.runtimeAnimatorController = PanelController();
        var a = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        var b = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        Assert.Same(a.runtimeAnimatorController, b.runtimeAnimatorController);
        a.SetTrigger("Show");
        host.Run(3);
        Assert.True(a.IsInState("On"));
        Assert.True(b.IsInState("Idle"));
        // At most 0.3 s into On, the Box of a is still at -40 or lower, while that of b was never
        // touched.
        Assert.NotEqual(0f, a.transform.Find("Box")!.localPosition.Y);
        Assert.Equal(0f, b.transform.Find("Box")!.localPosition.Y);
    }

    [Fact]
    public void Unscaled_animators_run_while_the_game_is_frozen_and_speed_scales_time()
    {
        var (host, _, anim, probe, _, _) = Panel();
        // With a time scale of zero, scaled frames last no time, so ten of them leave On where it
        // began.
        LugnutRally.Engine.Timing.Time.timeScale = 0f;
        anim.Play("On");
        host.Run(10);
        Assert.True(anim.IsInState("On"));
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        // One frame of 0.1 s now counts as 100 s, far past the clip's 0.5 s. The event must still
        // fire, and just once, before the return to Idle.
        anim.speed = 1000f;
        host.Run(2);
        Assert.Equal("Idle", anim.GetCurrentStateName());
        Assert.Single(probe.calls);
    }

    [Fact]
    public void Looping_clip_events_fire_every_round()
    {
        var c = new AnimatorController();
        // There are no curves, so the length is set by hand. In 1.2 s the event falls due at 0.1,
        // 0.5 and 0.9 s; the next would be at 1.3 s.
        c.AddState("Loop", new AnimationClip("loop", loop: true) { length = 0.4f }.AddEvent(0.1f, "Say", "tick"));
        var (host, _, _, probe, _, _) = Panel(c);
        host.Run(12); // 1.2 s = three rounds
        Assert.Equal(3, probe.calls.Count(s => s == "Say:tick"));
    }

    /// <summary>
    /// Flat has zero slope at both keys, so its value is 10 * (3t² - 2t³): at 0.25 that is 10 *
    /// (0.1875 - 0.03125) = 1.5625. Constant holds the left key's value right up to the next key.
    /// </summary>
    [Theory]
    [InlineData(CurveTangents.Linear, 0.25f, 2.5f)]
    [InlineData(CurveTangents.Linear, 1.5f, 10f)]   // clamped after the last key
    [InlineData(CurveTangents.Flat, 0.5f, 5f)]      // eases: halfway at the midpoint, slower near the keys
    [InlineData(CurveTangents.Flat, 0.25f, 1.5625f)]
    [InlineData(CurveTangents.Constant, 0.99f, 0f)]
    public void Curve_modes_between_two_keys(CurveTangents mode, float t, float expected)
        => Assert.Equal(expected, AnimationCurve.FromPoints(mode, (0f, 0f), (1f, 10f)).Evaluate(t), 3);

    /// <summary>
    /// The three keys lie on one line, so the smoothed curve has to stay on it: a quarter of the
    /// way gives 2.5.
    /// </summary>
    [Fact]
    public void Smooth_curve_passes_through_its_keys_without_overshooting_between()
    {
        var c = AnimationCurve.FromPoints(CurveTangents.Smooth, (0f, 0f), (0.5f, 5f), (1f, 10f));
        Assert.Equal(5f, c.Evaluate(0.5f), 4);
        Assert.Equal(2.5f, c.Evaluate(0.25f), 3);
    }

    [Fact]
    public void Curve_wraps_loop_and_ping_pong()
    {
        var c = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        c.postWrapMode = CurveWrap.Loop;
        // 2.25 is two whole rounds and 0.25. Under PingPong 1.25 is 0.25 into the way back, hence
        // 0.75.
        Assert.Equal(0.25f, c.Evaluate(2.25f), 4);
        c.postWrapMode = CurveWrap.PingPong;
        Assert.Equal(0.75f, c.Evaluate(1.25f), 4);
    }
}
