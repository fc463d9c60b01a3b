using LugnutRally.Engine.Animation;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The car body's animation controller, shared by every car: one state per trigger the car
/// sets, each a short move of the body pivot (roll into a lane change, pitch up on take-off,
/// squash on landing...) or a loop that holds until the next trigger.
/// </summary>
public static class CarAnimations
{
    /// <summary>The node under the animator that the clips move.</summary>
    /// <remarks>The wheels stay on the car root and on the road, so no move may turn the body much
    /// further than a lane change does nor lift it beyond the suspension's travel: a spin-out is a
    /// fishtail and a crash a jolt, or the body reads as coming off its wheels.</remarks>
    public const string PivotPath = "Pivot";

    /// <summary>How a move's pose runs: out and back to rest (or sway, for loops), or one leg of a held pose.</summary>
    private enum Pose { Bump, Rise, Hold, Fall, Swap }

    private sealed record Move(string name, float duration, bool loop, float pitch, float roll, float yaw, float lift, float shake, float frequency, string? next, Pose pose = Pose.Bump);

    private static readonly Move[] Moves =
    {
        //       name                      dur    loop   pitch  roll   yaw   lift    shake freq  next
        new("Idle",                      1.0f,  true,   0f,    0f,    0f,   0f,     0f,   0f,   null),
        new("Rollup",                    1.6f,  false, -6f,    0f,    0f,   0.06f,  0f,   1.5f, "Idle"),
        new("IdleRevving",               0.5f,  true,  -2.5f,  0f,    0f,   0.02f,  0.6f, 2f,   null),
        new("DriveDefault",              0.6f,  false, -8f,    0f,    0f,   0.08f,  0f,   0.5f, "Drive"),
        new("Drive",                     0.4f,  true,   0.6f,  0.4f,  0f,   0.015f, 0f,   1f,   null),
        new("Burnout",                   1.2f,  false, -3f,    2f,   12f,   0f,     1.2f, 3f,   "Drive"),
        new("TurnLeft",                  0.35f, false,  0f,  -12f,  -10f,   0f,     0f,   0.5f, "Drive"),
        new("TurnRight",                 0.35f, false,  0f,   12f,   10f,   0f,     0f,   0.5f, "Drive"),
        new("Smashto_LeftChange",        0.45f, false,  4f,  -20f,  -18f,   0.1f,   0.4f, 0.5f, "Drive"),
        new("Smashto_RightChange",       0.45f, false,  4f,   20f,   18f,   0.1f,   0.4f, 0.5f, "Drive"),
        new("Knockedeft",                0.5f,  false,  0f,   16f,  -14f,   0.05f,  1f,   1.5f, "Drive"),
        new("KnockedRight",              0.5f,  false,  0f,  -16f,   14f,   0.05f,  1f,   1.5f, "Drive"),
        new("KnockedLeft",               0.5f,  false,  0f,   16f,  -14f,   0.05f,  1f,   1.5f, "Drive"),
        new("KnockedRear",               0.5f,  false, -9f,    0f,    0f,   0.12f,  1.2f, 1.5f, "Drive"),
        new("SpinOut",                   1.0f,  false,  0f,    8f,   28f,   0.04f,  0.6f, 1.5f, "Drive"),
        new("HitRock",                   1.2f,  false, 14f,    8f,   16f,   0.08f,  2f,   2f,   "Idle"),
        new("RampTakeOff",               0.6f,  false,-14f,    0f,    0f,   0.05f,  0f,   0.5f, "Air"),
        new("Air",                       0.8f,  true,  -5f,    2f,    0f,   0f,     0f,   0.5f, null),
        new("Landing",                   0.4f,  false,  7f,    0f,    0f,  -0.14f,  0.3f, 0.5f, "Drive"),
        new("Brake",                     0.5f,  false,  8f,    0f,    0f,  -0.05f,  0f,   0.5f, "Drive"),
        new("BossBattleStart(Boss)",     1.6f,  false,-10f,    0f,    8f,   0.1f,   0.5f, 2f,   "Idle"),
        new("BossBattleStart(Player)",   1.6f,  false, -8f,    0f,   -8f,   0.1f,   0.3f, 2f,   "Idle"),
        // End of race: a bounce of joy, or a slump.
        new("EndRace_Win",               1.4f,  false,-10f,    6f,   25f,   0.1f,   0f,   2f,   "Idle"),
        new("EndRace_Lose",              1.6f,  false,  9f,   -3f,    0f,  -0.08f,  0.2f, 0.5f, "Idle"),
        // Drifts: the body swings its nose into the bend and holds it there until the exit gate;
        // a turn of the slide swings straight across to the other side.
        new("DriftRight",                0.4f,  false, -2f,    6f,   20f,   0f,     0f,   0f,   "DriftRightHold", Pose.Rise),
        new("DriftRightHold",            0.8f,  true,  -2f,    6f,   20f,   0f,     0.15f, 0f,  null,             Pose.Hold),
        new("Drift_Left2Right",          0.5f,  false, -2f,    6f,   20f,   0f,     0f,   0f,   "DriftRightHold", Pose.Swap),
        new("ExitDriftRight",            0.4f,  false, -2f,    6f,   20f,   0f,     0f,   0f,   "Drive",          Pose.Fall),
        new("DriftLeft",                 0.4f,  false, -2f,   -6f,  -20f,   0f,     0f,   0f,   "DriftLeftHold",  Pose.Rise),
        new("DriftLeftHold",             0.8f,  true,  -2f,   -6f,  -20f,   0f,     0.15f, 0f,  null,             Pose.Hold),
        new("Drift_Right2Left",          0.5f,  false, -2f,   -6f,  -20f,   0f,     0f,   0f,   "DriftLeftHold",  Pose.Swap),
        new("ExitDriftLeft",             0.4f,  false, -2f,   -6f,  -20f,   0f,     0f,   0f,   "Drive",          Pose.Fall),
        new("GarageIdle",                3.0f,  true,   1f,    1.5f,  0f,   0.03f,  0f,   1f,   null),
        new("Fidget01",                  1.2f,  false,  0f,    8f,   20f,   0.05f,  0f,   2f,   "GarageIdle"),
        new("Fidget02",                  1.0f,  false,-12f,    0f,    0f,   0.1f,   0f,   1f,   "GarageIdle"),
    };

    private static AnimatorController? controller;

    public static AnimatorController Controller => controller ??= Build();

    /// <summary>Triggers the controller answers (every state but the loops it falls back to).</summary>
    public static IEnumerable<string> Triggers
    {
        get { foreach (var m in Moves) if (m.name is not ("Idle" or "Drive" or "Air") && m.pose != Pose.Hold) yield return m.name; }
    }

    private static AnimatorController Build()
    {
        var c = new AnimatorController("CarBody");
        c.AddParameter("Blend", AnimatorParameterType.Float);
        c.AddParameter("LoseWin", AnimatorParameterType.Int);
        var states = new Dictionary<string, AnimatorState>(StringComparer.Ordinal);
        foreach (var m in Moves) states[m.name] = c.AddState(m.name, Clip(m));
        c.defaultState = states["Idle"];
        foreach (var trigger in Triggers)
        {
            c.AddTrigger(trigger);
            var t = c.AddAnyStateTransition(states[trigger]).When(trigger);
            t.canTransitionToSelf = true;
        }
        foreach (var m in Moves)
            if (!m.loop && m.next != null) states[m.name].AddTransition(states[m.next]).AtExitTime(1f);
        return c;
    }

    /// <summary>The move sampled into keys: one-shots rise and fall back to rest, loops sway for ever.</summary>
    private static AnimationClip Clip(Move m)
    {
        const int keys = 16;
        var pitch = new AnimationCurve(); var roll = new AnimationCurve(); var yaw = new AnimationCurve(); var lift = new AnimationCurve();
        for (int k = 0; k <= keys; k++)
        {
            float time = m.duration * k / keys;
            float u = (float)k / keys;
            float ease = u * u * (3f - 2f * u);
            float env = m.pose switch
            {
                Pose.Rise => ease,
                Pose.Hold => 1f,
                Pose.Fall => 1f - ease,
                Pose.Swap => 2f * ease - 1f,
                _ => m.loop ? MathF.Sin(u * MathF.Tau) : MathF.Sin(u * MathF.PI),
            };
            float wave = MathF.Sin(time * MathF.Tau * m.frequency * 4f);
            float shake = m.shake * MathF.Sin(k * 2.4f) * (m.loop ? 1f : 1f - u);
            // A held pose loops: its wobble must end where it began.
            if (m.pose == Pose.Hold) shake = m.shake * MathF.Sin(u * MathF.Tau * 3f);
            pitch.AddKey(time, m.pitch * env + shake);
            roll.AddKey(time, m.roll * env + shake * 0.5f);
            yaw.AddKey(time, m.yaw * (m.loop || m.pose != Pose.Bump ? env : env * (0.5f + 0.5f * wave)));
            lift.AddKey(time, m.lift * (m.loop ? 0.5f + 0.5f * env : env));
        }
        foreach (var curve in new[] { pitch, roll, yaw, lift }) curve.SetTangents(CurveTangents.Smooth);
        var clip = new AnimationClip(m.name, m.loop);
        clip.SetEuler(PivotPath, pitch, yaw, roll);
        clip.SetPosition(PivotPath, null, lift, null);
        return clip;
    }
}
