/*
 * Bounds how far the car's animation clips may move the body pivot. States feeds each state name
 * of the shared controller to the theory, which looks up that state's clip and has Peak sample it
 * once per property. Peak counts only tracks on CarAnimations.PivotPath.
 */
using LugnutRally.Engine.Animation;
using LugnutRally.Game.Authoring;
using Xunit;

namespace LugnutRally.Game.Tests.Authoring;

public class CarAnimationTests
{
    public static TheoryData<string> States()
    {
        var data = new TheoryData<string>();
        foreach (var s in CarAnimations.Controller.States) data.Add(s.name);
        return data;
    }

    private static float Peak(AnimationClip clip, ClipProperty property, bool signedUp = false)
    {
        float peak = 0f;
        foreach (var track in clip.Tracks)
        {
            if (track.path != CarAnimations.PivotPath || track.property != property) continue;
            for (int k = 0; k <= 200; k++)
            {
                float v = track.curve.Evaluate(clip.length * k / 200f);
                // With signedUp a dip never beats the starting 0, so only upward travel counts;
                // without it, -25 counts as 25.
                peak = MathF.Max(peak, signedUp ? v : MathF.Abs(v));
            }
        }
        return peak;
    }

    // The wheels stay on the car root: a body turned or lifted further than this shows the car apart.
    [Theory]
    [MemberData(nameof(States))]
    public void No_move_turns_or_lifts_the_body_off_its_wheels(string state)
    {
        var clip = CarAnimations.Controller.FindState(state)!.clip!;
        Assert.InRange(Peak(clip, ClipProperty.EulerY), 0f, 30f);
        Assert.InRange(Peak(clip, ClipProperty.EulerX), 0f, 20f);
        Assert.InRange(Peak(clip, ClipProperty.EulerZ), 0f, 22f);
        Assert.InRange(Peak(clip, ClipProperty.PositionY, signedUp: true), 0f, 0.12f);
    }
}
