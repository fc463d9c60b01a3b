/*
 * Checks curve evaluation and frame-by-frame animation and particle output down to the last bit.
 * The curve tests compare AnimationCurve.Evaluate, with and without a remembered segment index,
 * against Reference, which keeps nothing between calls. The two recording tests build a scene,
 * drive it with a fixed script, step a HeadlessHost and feed what they read into an Fnv hash,
 * whose running value is noted every hundred frames and compared with a stored array. Seeds, the
 * order of random draws and the order of hashed values are therefore part of the expected result,
 * and changing one of them changes the recording.
 */
using System.Numerics;
using LugnutRally.Engine.Animation;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using Xunit;

namespace LugnutRally.Engine.Tests.Animation;

/// <summary>
/// The animation and effects hot paths remember work between frames (curve segments, transition checks,
/// unchanged poses, idle emitters). These pin their output to the bit: a curve against a plain search on
/// random curves, and recordings of an animator and of emitters driven through scripted frames, taken
/// before any of that remembering existed.
/// </summary>
[Collection("Serial")]
public class AnimationRecordingTests
{
    // ---- curves ----

    // The straightforward evaluation: wrap, search the segment from scratch, Hermite.
    private static float Reference(AnimationCurve c, float time)
    {
        int count = c.length;
        if (count == 0) return 0f;
        if (count == 1) return c[0].value;
        float start = c[0].time, end = c[count - 1].time, span = end - start;
        // Only times strictly outside the keys are wrapped, so a looping curve asked at exactly
        // its last key gives that key's value, not the first one's. NaN fails both comparisons and
        // goes on to the search unwrapped.
        if (time < start) time = Wrap(time, start, span, c.preWrapMode);
        else if (time > end) time = Wrap(time, start, span, c.postWrapMode);
        int lo = 0, hi = count - 1;
        // Halves the range until lo and hi are neighbours. When keys share a time, the later one
        // becomes lo. With NaN the comparison is false each time, so the search ends on the first
        // segment, lo 0 and hi 1.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (c[mid].time <= time) lo = mid; else hi = mid;
        }
        var a = c[lo];
        var b = c[hi];
        float dt = b.time - a.time;
        // Two keys at one time leave no segment to interpolate, and the division below would be by
        // zero.
        if (dt <= 0f) return b.value;
        // An infinite tangent on either side makes the segment a step: it holds the left value
        // until the right key's time. In the formula below it would give infinity or NaN instead,
        // since at t = 0 it is multiplied by zero.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return time >= b.time ? b.value : a.value;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        // Hermite weights for the two values and the two tangents; dt turns the tangents from
        // slope per second into slope per segment. Since results are compared bit for bit, even
        // regrouping these terms can fail the test through different rounding.
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>
    /// Brings a time from outside the keys back among them. With keys from 0 to 1, Loop turns 2.25
    /// into 0.25 and PingPong turns 1.25 into 0.75; other modes clamp to the nearer end. A curve
    /// without extent gives its start, so neither helper is called with a zero length.
    /// </summary>
    private static float Wrap(float time, float start, float span, CurveWrap mode)
    {
        if (span <= 0f) return start;
        return mode switch
        {
            CurveWrap.Loop => start + Core.MathUtil.Repeat(time - start, span),
            CurveWrap.PingPong => start + Core.MathUtil.PingPong(time - start, span),
            _ => time < start ? start : start + span,
        };
    }

    /// <summary>
    /// Builds a curve from up to 19 AddKey calls, starting between -2 and 2 and moving forward by
    /// less than 0.7 each time. A step of zero replaces the previous key, so the curve may have
    /// fewer keys than were drawn, and it may be empty. In Free mode one key in ten gets an
    /// infinite tangent, which reaches the step case.
    /// </summary>
    private static AnimationCurve RandomCurve(Random r, CurveTangents mode, CurveWrap pre, CurveWrap post)
    {
        var c = new AnimationCurve { tangents = mode, preWrapMode = pre, postWrapMode = post };
        int keys = r.Next(0, 20);
        float time = (float)(r.NextDouble() * 4 - 2);
        for (int k = 0; k < keys; k++)
        {
            // Now and then a key on top of another (it replaces it) or a hair after it.
            time += r.Next(8) switch { 0 => 0f, 1 => 1e-6f, _ => (float)(r.NextDouble() * 0.7) };
            if (mode == CurveTangents.Free)
                c.AddKey(new Keyframe(time, (float)(r.NextDouble() * 20 - 10), (float)(r.NextDouble() * 8 - 4),
                                      r.Next(10) == 0 ? float.PositiveInfinity : (float)(r.NextDouble() * 8 - 4)));
            else c.AddKey(time, (float)(r.NextDouble() * 20 - 10));
        }
        return c;
    }

    [Theory]
    [InlineData(CurveTangents.Free, CurveWrap.Clamp, CurveWrap.Clamp)]
    [InlineData(CurveTangents.Smooth, CurveWrap.Clamp, CurveWrap.Loop)]
    [InlineData(CurveTangents.Linear, CurveWrap.Loop, CurveWrap.PingPong)]
    [InlineData(CurveTangents.Flat, CurveWrap.PingPong, CurveWrap.Clamp)]
    [InlineData(CurveTangents.Constant, CurveWrap.Loop, CurveWrap.Loop)]
    public void A_curve_gives_the_bits_of_a_fresh_search_whatever_order_it_is_asked_in(CurveTangents mode, CurveWrap pre, CurveWrap post)
    {
        // The seed comes from the row's own values, so a failing row replays the same curves and
        // times on the next run.
        var r = new Random(1234 + (int)mode * 7 + (int)pre * 3 + (int)post);
        for (int curveNo = 0; curveNo < 60; curveNo++)
        {
            var c = RandomCurve(r, mode, pre, post);
            float start = c.StartTime - 1.5f, end = c.EndTime + 1.5f;
            // The index in mine is carried from call to call, as a playing clip would do. The
            // other starts at 5000, far past the last segment of a curve with at most 19 keys, and
            // is later redrawn from -3 to 29, so negative and too large values both occur.
            int mine = 0, stale = 5000;
            float t = start;
            for (int i = 0; i < 400; i++)
            {
                // Mostly forward in small steps, as frames run; sometimes a jump anywhere, back or out of range.
                t = r.Next(10) switch
                {
                    0 => start + (float)r.NextDouble() * (end - start),
                    1 => c.length > 0 ? c[r.Next(c.length)].time : 0f,
                    2 => i % 2 == 0 ? float.NaN : -t,
                    _ => t + (float)(r.NextDouble() * 0.05),
                };
                float want = Reference(c, t);
                // Comparing the bits is stricter than comparing floats: it tells 0 from -0 and
                // asks for the same NaN pattern.
                Assert.Equal(BitConverter.SingleToInt32Bits(want), BitConverter.SingleToInt32Bits(c.Evaluate(t)));
                Assert.Equal(BitConverter.SingleToInt32Bits(want), BitConverter.SingleToInt32Bits(c.Evaluate(t, ref mine)));
                // A segment remembered from another curve (or garbage) must not mislead it.
                Assert.Equal(BitConverter.SingleToInt32Bits(want), BitConverter.SingleToInt32Bits(c.Evaluate(t, ref stale)));
                stale = r.Next(-3, 30);
            }
        }
    }

    [Fact]
    public void A_curve_edited_between_evaluations_is_searched_afresh()
    {
        var c = AnimationCurve.FromPoints(CurveTangents.Linear, (0f, 0f), (1f, 10f), (2f, 20f), (3f, 0f));
        // The same seg goes through all the edits. Time 1.5 lies in segment 1 (keys 1 to 2) at
        // first, in segment 0 (0 to 2) once the key at 1 is gone, and in segment 1 again (1.4 to
        // 2) after the new key, so an index kept across an edit would point to the wrong keys.
        int seg = 0;
        Assert.Equal(15f, c.Evaluate(1.5f, ref seg));
        c.RemoveKey(1);
        Assert.Equal(Reference(c, 1.5f), c.Evaluate(1.5f, ref seg));
        c.AddKey(1.4f, -5f);
        Assert.Equal(Reference(c, 1.5f), c.Evaluate(1.5f, ref seg));
        Assert.Equal(Reference(c, 1.5f), c.Evaluate(1.5f));
    }

    // ---- recordings ----

    private sealed class Fnv
    {
        /// <summary>
        /// FNV-1a with 64 bits: start from the offset basis, then for each byte xor first and
        /// multiply by the prime after. The result depends on the order of the Add calls, and
        /// reading Value does not reset it.
        /// </summary>
        private ulong h = 14695981039346656037UL;
        /// <summary>
        /// Bytes go in lowest first, by shifting rather than by reading memory, so the hash is the
        /// same on each platform. The multiplication is meant to overflow.
        /// </summary>
        public void Add(int v) { unchecked { for (int i = 0; i < 4; i++) { h ^= (byte)(v >> (8 * i)); h *= 1099511628211UL; } } }
        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(Vector4 v) { Add(v.X); Add(v.Y); Add(v.Z); Add(v.W); }
        public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }
        /// <summary>
        /// A char converts to int before it converts to float, so each character adds four bytes.
        /// </summary>
        public void Add(string s) { foreach (char ch in s) Add(ch); }
        public ulong Value => h;
    }

    /// <summary>
    /// One full sine turn in 17 evenly spaced keys, with phase as a fraction of a turn. Sway(0.4f,
    /// 3f, 0f) has its key k = 4 at 0.1 s with the value 3. First and last key have the same value
    /// but for rounding, so the clip loops without a jump.
    /// </summary>
    private static AnimationCurve Sway(float len, float amp, float phase)
    {
        var c = new AnimationCurve();
        for (int k = 0; k <= 16; k++)
        {
            float u = k / 16f;
            c.AddKey(len * u, amp * MathF.Sin((u + phase) * MathF.Tau));
        }
        c.SetTangents(CurveTangents.Smooth);
        return c;
    }

    /// <summary>
    /// Builds the state machine for the animator recording. Rest is added first and is the state
    /// the animator starts in. Conditions chained on one transition must all hold, so Sway goes to
    /// Fast only with Speed above 5 and Mode equal to 2. No transition listens to Unused.
    /// </summary>
    private static AnimatorController RecordedController()
    {
        var c = new AnimatorController("Recorded");
        c.AddParameter("Speed", AnimatorParameterType.Float);
        c.AddParameter("Held", AnimatorParameterType.Bool);
        c.AddParameter("Mode", AnimatorParameterType.Int);
        c.AddTrigger("Hop", "Spin", "Unused");
        var rest = new AnimationClip("Rest", loop: true)
            .SetEuler("Pivot", AnimationCurve.Constant(0f, 1f, 0f), AnimationCurve.Constant(0f, 1f, 0f), AnimationCurve.Constant(0f, 1f, 0f))
            .SetPosition("Pivot", null, AnimationCurve.Constant(0f, 1f, 0f), null);
        var sway = new AnimationClip("Sway", loop: true)
            .SetEuler("Pivot", Sway(0.4f, 3f, 0f), Sway(0.4f, 1f, 0.25f), Sway(0.4f, 2f, 0.5f))
            .SetPosition("Pivot", null, Sway(0.4f, 0.02f, 0.1f), null);
        var hop = new AnimationClip("Hop")
            .SetEuler("Pivot", AnimationCurve.EaseInOut(0f, 0f, 0.6f, -14f), null, null)
            .SetPosition("Pivot", Sway(0.6f, 0.1f, 0f), AnimationCurve.FromPoints(CurveTangents.Smooth, (0f, 0f), (0.3f, 0.4f), (0.6f, 0f)), null)
            .SetUniformScale("Pivot/Shell", AnimationCurve.FromPoints(CurveTangents.Linear, (0f, 1f), (0.3f, 1.2f), (0.6f, 1f)));
        var spin = new AnimationClip("Spin")
            .SetEuler("Pivot", null, AnimationCurve.Linear(0f, 0f, 0.9f, 360f), null)
            .SetCurve("Pivot/Light", ClipProperty.Active, AnimationCurve.FromPoints(CurveTangents.Constant, (0f, 1f), (0.3f, 0f), (0.6f, 1f)));
        var fast = new AnimationClip("Fast", loop: true)
            .SetEuler("Pivot", Sway(0.25f, 6f, 0f), null, Sway(0.25f, 4f, 0.5f));
        var sRest = c.AddState("Rest", rest);
        var sSway = c.AddState("Sway", sway);
        var sHop = c.AddState("Hop", hop);
        var sSpin = c.AddState("Spin", spin);
        var sFast = c.AddState("Fast", fast);
        sSpin.speed = 1.5f;
        sRest.AddTransition(sSway).When("Speed", ConditionMode.Greater, 0.5f);
        sSway.AddTransition(sRest).When("Speed", ConditionMode.Less, 0.5f);
        sSway.AddTransition(sFast).When("Speed", ConditionMode.Greater, 5f).When("Mode", ConditionMode.Equals, 2f);
        sFast.AddTransition(sSway).When("Speed", ConditionMode.Less, 5f);
        // Leaves once done, but only while held; else at its end whatever.
        sFast.AddTransition(sRest).AtExitTime(3f).When("Held", ConditionMode.If);
        sHop.AddTransition(sSway).AtExitTime(1f);
        sSpin.AddTransition(sHop).AtExitTime(0.5f).When("Held");
        sSpin.AddTransition(sRest).AtExitTime(1f);
        // Allowing a transition to itself lets a second Hop restart the state while it is still
        // playing.
        c.AddAnyStateTransition(sHop).When("Hop").canTransitionToSelf = true;
        c.AddAnyStateTransition(sSpin).When("Spin").When("Mode", ConditionMode.NotEqual, 3f);
        return c;
    }

    /// <summary>
    /// The animator sits on Body, so the clip paths "Pivot", "Pivot/Shell" and "Pivot/Light" start
    /// there and not at Car. Moving Car changes only world positions, which is why shell.position
    /// is hashed beside the local values.
    /// </summary>
    [Fact]
    public void An_animator_driven_through_a_script_poses_its_nodes_as_recorded()
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        var root = new GameObject("Car");
        var body = new GameObject("Body", root.transform);
        var pivot = new GameObject("Pivot", body.transform).transform;
        var shell = new GameObject("Shell", pivot).transform;
        var light = new GameObject("Light", pivot).transform;
        var anim = body.AddComponent<Animator>();
        anim.runtimeAnimatorController = RecordedController();
        // All script choices come from this one generator. An added case or an extra draw shifts
        // each later choice and so invalidates the recording from that frame on.
        var r = new Random(99);
        var hash = new Fnv();
        var checkpoints = new List<ulong>();
        for (int frame = 0; frame < 900; frame++)
        {
            // A calm stretch: fast sway, held until its timed exit, then rest.
            if (frame == 300) { anim.SetFloat("Speed", 6f); anim.SetInteger("Mode", 2); anim.SetBool("Held", false); }
            if (frame == 360) anim.SetBool("Held", true);
            if (frame == 420) anim.SetFloat("Speed", 0f);
            // Frames 300 to 479 take -1 without drawing a number, so only the fixed script acts
            // there. Elsewhere 12 of the 40 values do something, which leaves about 70 percent of
            // the frames quiet, the case where remembered work gets reused.
            switch (frame is >= 300 and < 480 ? -1 : r.Next(40))
            {
                case 0: if (r.Next(2) == 0) anim.SetTrigger("Hop"); break;
                case 1: if (r.Next(3) == 0) anim.SetTrigger("Spin"); break;
                case 2: anim.SetFloat("Speed", (float)(r.NextDouble() * 8)); break;
                case 3: anim.SetBool("Held", r.Next(2) == 0); break;
                case 4: anim.SetInteger("Mode", r.Next(4)); break;
                case 5: anim.SetTrigger("Unused"); break;
                // Someone else turns or moves the animated node: the next sample must still put it back.
                case 6: pivot.localRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f); break;
                case 7: pivot.localPosition = new Vector3(0f, 1f, 0f); break;
                case 8: anim.speed = anim.speed == 0f ? 1f : 0f; break;
                case 9: if (r.Next(4) == 0) anim.Play(r.Next(2) == 0 ? "Fast" : "Rest", -1, (float)r.NextDouble()); break;
                case 10: root.transform.position += new Vector3(0f, 0f, 1f); break;
                // Switching off and on within one frame sends the animator back to its entry state
                // and clears its parameters.
                case 11: if (r.Next(6) == 0) { body.SetActive(false); body.SetActive(true); } break;
            }
            host.Step();
            hash.Add(anim.GetCurrentStateName());
            hash.Add(anim.normalizedTime);
            hash.Add(pivot.localPosition);
            hash.Add(pivot.localRotation);
            hash.Add(shell.localScale);
            hash.Add(light.gameObject.activeSelf ? 1 : 0);
            hash.Add(shell.position);
            // Falls on frames 99, 199 and so on to 899, nine values in all. The hash is never
            // restarted, so the first checkpoint that differs names the hundred frames in which
            // the output began to stray.
            if (frame % 100 == 99) checkpoints.Add(hash.Value);
        }
        Assert.Equal(AnimatorRecording, checkpoints.ToArray());
    }

    private static readonly ulong[] AnimatorRecording =
    [
        10545225888683612603UL,
        14217325772156855931UL,
        13234869684212861300UL,
        591127780262745886UL,
        6288656292277200098UL,
        3343116587698066812UL,
        15074644647450805842UL,
        7471448044491500938UL,
        12311338160224203702UL,
    ];

    /// <summary>
    /// Runs four emitters and a trail through one script. Smoke sits on the moving object, sparks
    /// and local are its children, and idle stands alone and is never played, so it only adds its
    /// particle count.
    /// </summary>
    [Fact]
    public void Emitters_with_a_seed_make_the_recorded_particles_frame_by_frame()
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        var mover = new GameObject("Mover");
        var smoke = mover.AddComponent<ParticleEmitter>();
        smoke.seed = 7;
        // At 45 a second and a life of at most 1.1 s, steady emission keeps about 50 alive, just
        // under the cap of 60.
        smoke.emissionRate = 45f;
        smoke.maxParticles = 60;
        smoke.startLifetime = new MinMax(0.3f, 1.1f);
        smoke.startSpeed = new MinMax(0.5f, 3f);
        smoke.startSize = new MinMax(0.2f, 0.6f);
        smoke.sizeOverLifetime = AnimationCurve.FromPoints(CurveTangents.Smooth, (0f, 0.2f), (0.3f, 1f), (1f, 1.6f));
        smoke.fadeColor = true;
        smoke.startColor = new Vector4(1f, 0.8f, 0.5f, 1f);
        smoke.endColor = new Vector4(0.2f, 0.2f, 0.2f, 0f);
        smoke.gravityModifier = -0.1f;
        smoke.radius = 0.3f;
        var sparks = new GameObject("Sparks", mover.transform).AddComponent<ParticleEmitter>();
        sparks.seed = 3;
        sparks.playOnAwake = false;
        sparks.loop = false;
        // One firing emits for 0.2 s at 100 a second, about 20 particles, besides the burst of 12.
        sparks.duration = 0.2f;
        sparks.emissionRate = 100f;
        sparks.burstCount = 12;
        sparks.coneAngle = 70f;
        sparks.startSpeed = new MinMax(3f, 8f);
        sparks.startLifetime = new MinMax(0.2f, 0.5f);
        sparks.gravityModifier = 1f;
        // One segment, but not over the whole life: clamped before and after it.
        sparks.sizeOverLifetime = AnimationCurve.EaseInOut(0.1f, 0.5f, 0.7f, 1.5f);
        var local = new GameObject("Local", mover.transform).AddComponent<ParticleEmitter>();
        local.seed = 11;
        local.simulationSpace = ParticleSpace.Local;
        local.emissionRate = 12f;
        local.startLifetime = 0.8f;
        local.startColor = new Vector4(0f, 1f, 0f, 1f);
        local.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
        var idle = new GameObject("Idle").AddComponent<ParticleEmitter>();
        idle.playOnAwake = false;
        var trail = mover.AddComponent<TrailRenderer>();
        trail.time = 0.3f;
        trail.minVertexDistance = 0.05f;

        var hash = new Fnv();
        var checkpoints = new List<ulong>();
        for (int frame = 0; frame < 600; frame++)
        {
            // The object advances 0.2 along Z each frame, more than the trail's minimum vertex
            // distance of 0.05, while X swings between -4 and 4.
            mover.transform.position = new Vector3(MathF.Sin(frame * 0.05f) * 4f, 0.5f, frame * 0.2f);
            mover.transform.rotation = Quaternion.CreateFromYawPitchRoll(frame * 0.02f, 0f, 0f);
            // Fires at frames 10, 100, 190 and so on, 1.5 s apart. Emission and the longest life
            // take 0.7 s together, so one firing has died out before the next.
            if (frame % 90 == 10) sparks.Play();
            // Smoke's object is the parent of the other two, so withChildren: false keeps sparks
            // and local out of this stop and the later restart.
            if (frame == 200) smoke.Stop(withChildren: false);
            if (frame == 320) smoke.Play(withChildren: false);
            if (frame == 400) local.gameObject.SetActive(false);
            if (frame == 430) local.gameObject.SetActive(true);
            if (frame == 450) trail.emitting = false;
            if (frame == 520) trail.emitting = true;
            if (frame == 500) smoke.fadeColor = false;
            host.Step();
            foreach (var e in new[] { smoke, sparks, local, idle })
            {
                // The count goes in before the particles, so an emitter with none still leaves its
                // mark on the hash.
                hash.Add(e.particleCount);
                foreach (var p in e.particles)
                {
                    hash.Add(p.position);
                    hash.Add(p.velocity);
                    hash.Add(p.color);
                    hash.Add(p.size);
                    hash.Add(p.age);
                }
            }
            hash.Add(trail.positionCount);
            for (int i = 0; i < trail.positionCount; i++) { hash.Add(trail.GetPosition(i)); hash.Add(trail.AgeFraction(i)); }
            if (frame % 100 == 99) checkpoints.Add(hash.Value);
        }
        Assert.Equal(ParticleRecording, checkpoints.ToArray());
    }

    /// <summary>
    /// Six running hashes, for frames 99 to 599, valid only for this script and this order of
    /// hashing.
    /// </summary>
    private static readonly ulong[] ParticleRecording =
    [
        6819935210012493304UL,
        258263552272499212UL,
        16807473132456574186UL,
        17692280237411033825UL,
        16120255837613034883UL,
        15350502711129461894UL,
    ];
}
