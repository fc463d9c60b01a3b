/*
 * Poses a car body by formula: a static table maps trigger names to clips, and the current clip
 * plus the time spent in it decide the pose. SetTrigger only swaps the clip and zeroes that time;
 * the move shows at the next Update, where Advance adds the scaled frame time, follows a finished
 * one-shot to its next clip and has Apply write the body's rotation and position. Awake must run
 * first, since Apply offsets from the rest position it records.
 */
using System.Numerics;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;

namespace LugnutRally.Game.Race;

/// <summary>
/// The car body's moves, by trigger name: a short procedural clip per trigger (roll into a
/// lane change, pitch up on take-off, squash on landing...), or a loop that holds until the
/// next trigger. Sits on the body node, so the car's own placement is untouched.
/// </summary>
public sealed class CarBodyAnimator : Behaviour
{
    private sealed class Clip(string name, float duration, bool loop, float pitch, float roll, float yaw, float lift, float shake, float frequency, string? next)
    {
        public readonly string name = name;
        public readonly float duration = duration;
        public readonly bool loop = loop;
        public readonly float pitch = pitch, roll = roll, yaw = yaw, lift = lift, shake = shake, frequency = frequency;
        /// <summary>Where a one-shot clip goes when it ends.</summary>
        public readonly string? next = next;
    }

    /// <summary>
    /// A next name is looked up only when its clip ends, so one missing from the table throws in
    /// mid-play, not at load. "Idle" must stay, as an animator starts on it. A jump runs
    /// RampTakeOff for 0.6, then Air, which loops until Landing is triggered and leads back to
    /// Drive.
    /// </summary>
    private static readonly Dictionary<string, Clip> Clips = Build(
        //    name                    dur   loop   pitch  roll   yaw   lift   shake freq  next
        new Clip("Idle",              1.0f, true,   0f,    0f,    0f,   0f,    0f,   0f,   null),
        new Clip("Rollup",            1.6f, false, -6f,    0f,    0f,   0.06f, 0f,   1.5f, "Idle"),
        new Clip("IdleRevving",       0.5f, true,  -2.5f,  0f,    0f,   0.02f, 0.6f, 2f,   null),
        new Clip("DriveDefault",      0.6f, false, -8f,    0f,    0f,   0.08f, 0f,   0.5f, "Drive"),
        new Clip("Drive",             0.4f, true,   0.6f,  0.4f,  0f,   0.015f,0f,   1f,   null),
        new Clip("Burnout",           1.2f, false, -3f,    2f,   12f,   0f,    1.2f, 3f,   "Drive"),
        new Clip("TurnLeft",          0.35f,false,  0f,  -12f,  -10f,   0f,    0f,   0.5f, "Drive"),
        new Clip("TurnRight",         0.35f,false,  0f,   12f,   10f,   0f,    0f,   0.5f, "Drive"),
        new Clip("Smashto_LeftChange",0.45f,false,  4f,  -20f,  -18f,   0.1f,  0.4f, 0.5f, "Drive"),
        new Clip("Smashto_RightChange",0.45f,false, 4f,   20f,   18f,   0.1f,  0.4f, 0.5f, "Drive"),
        new Clip("Knockedeft",        0.5f, false,  0f,   16f,  -14f,   0.05f, 1f,   1.5f, "Drive"),
        new Clip("KnockedRight",      0.5f, false,  0f,  -16f,   14f,   0.05f, 1f,   1.5f, "Drive"),
        new Clip("RampTakeOff",       0.6f, false,-14f,    0f,    0f,   0.05f, 0f,   0.5f, "Air"),
        new Clip("Air",               0.8f, true,  -5f,    2f,    0f,   0f,    0f,   0.5f, null),
        new Clip("Landing",           0.4f, false,  7f,    0f,    0f,  -0.14f, 0.3f, 0.5f, "Drive"),
        new Clip("Brake",             0.5f, false,  8f,    0f,    0f,  -0.05f, 0f,   0.5f, "Drive"),
        new Clip("BossBattleStart(Boss)",  1.6f, false, -10f, 0f, 8f, 0.2f, 0.5f, 2f, "Idle"),
        new Clip("BossBattleStart(Player)",1.6f, false, -8f,  0f, -8f, 0.15f, 0.3f, 2f, "Idle"),
        new Clip("GarageIdle",        3.0f, true,   1f,    1.5f,  0f,   0.03f, 0f,   1f,   null),
        new Clip("Fidget01",          1.2f, false,  0f,    8f,   20f,   0.05f, 0f,   2f,   "GarageIdle"),
        new Clip("Fidget02",          1.0f, false, -12f,   0f,    0f,   0.25f, 0f,   1f,   "GarageIdle"));

    private static Dictionary<string, Clip> Build(params Clip[] clips)
    {
        var d = new Dictionary<string, Clip>(StringComparer.Ordinal);
        // Add throws on a repeated name, so a duplicate row fails at first use of the class
        // instead of replacing the earlier clip. Ordinal comparison makes trigger names
        // case-sensitive.
        foreach (var c in clips) d.Add(c.name, c);
        return d;
    }

    public Transform? body;
    public float speed = 1f;

    private Clip current = Clips["Idle"];
    private float clipTime;
    private Vector3 restPosition;
    private bool hasRest;

    public string currentStateName => current.name;

    public static bool KnowsTrigger(string trigger) => Clips.ContainsKey(trigger);
    public static IEnumerable<string> TriggerNames => Clips.Keys;

    protected override void Awake()
    {
        body ??= transform;
        restPosition = body.localPosition;
        hasRest = true;
    }

    /// <summary>
    /// Restarts the clip even if it is already playing. An unknown name is logged and leaves the
    /// current clip running.
    /// </summary>
    public void SetTrigger(string trigger)
    {
        if (!Clips.TryGetValue(trigger, out var clip))
        {
            Log.Warning("Car animation has no trigger '" + trigger + "'");
            return;
        }
        current = clip;
        clipTime = 0f;
    }

    protected override void Update() => Advance(Time.deltaTime);

    internal void Advance(float dt)
    {
        // Until Awake has run, restPosition is zero and posing from it would pull the body to its
        // parent's origin.
        if (body == null || !hasRest) return;
        clipTime += dt * speed;
        // A one-shot's envelope ends at sin(π) = 0 and the next clip's starts at sin(0) = 0, so
        // the hand-over does not jump. Time past the end is dropped.
        if (!current.loop && clipTime >= current.duration && current.next != null)
        {
            current = Clips[current.next];
            clipTime = 0f;
        }
        Apply();
    }

    private void Apply()
    {
        var c = current;
        float u = c.duration <= 0f ? 1f : MathF.Min(clipTime / c.duration, 1f);
        // One-shots rise and fall back to rest; loops sway for ever.
        float env = c.loop ? MathF.Sin(clipTime / c.duration * MathF.Tau) : MathF.Sin(u * MathF.PI);
        float wave = MathF.Sin(clipTime * MathF.Tau * c.frequency * 4f);
        // In a one-shot the shake fades out linearly with 1 - u, to be gone when the clip ends; a
        // loop keeps it at full strength.
        float shake = c.shake * MathF.Sin(clipTime * 97f) * (c.loop ? 1f : 1f - u);
        float pitch = c.pitch * env + shake;
        float roll = c.roll * env + shake * 0.5f;
        // A one-shot's yaw wobbles between 0 and the full envelope. TurnLeft halfway (0.175 of
        // 0.35) has env 1 and wave sin(0.175 × 2π × 2) ≈ 0.81, so yaw ≈ -10 × 0.905 = -9.05.
        float yaw = c.yaw * (c.loop ? env : env * wave * 0.5f + env * 0.5f);
        // A loop's sine is remapped from -1..1 to 0..1, so a positive lift never sinks the body
        // below rest.
        float lift = c.lift * (c.loop ? 0.5f + 0.5f * env : env);
        body!.localRotation = MathUtil.Euler(pitch, yaw, roll);
        // Set from the rest position each frame, not added to the last pose, so lift cannot build
        // up.
        body.localPosition = restPosition + new Vector3(0f, lift, 0f);
    }
}
