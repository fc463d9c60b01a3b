using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Input;

namespace LugnutRally.Engine.Headless;

/// <summary>
/// Runs the game without a window: a fixed frame time, input from a script, nothing drawn.
/// Tests, benchmarks and tools drive whole scenes with it frame by frame.
/// </summary>
public sealed class HeadlessHost
{
    private readonly List<(int frame, Action<InputState> act)> script = new();

    public Runtime Runtime { get; }
    /// <summary>Every audio post, stop and sound of the run.</summary>
    public Audio.RecordingAudioOutput Audio { get; } = new();
    public float FrameTime { get; set; }
    public int Frame => Runtime.Clock.frameCount;

    /// <summary>Makes a fresh runtime current; everything from before is dropped.</summary>
    public HeadlessHost(float frameTime = 1f / 60f, int screenWidth = 540, int screenHeight = 960)
    {
        Runtime = Runtime.StartNew();
        Runtime.RethrowExceptions = true;
        FrameTime = frameTime;
        Runtime.Input.ScreenWidth = screenWidth;
        Runtime.Input.ScreenHeight = screenHeight;
        Runtime.GetSystem<Audio.AudioEngine>().Output = Audio;
    }

    public void RegisterScene(string name, Action<Scenes.Scene> builder) => Runtime.Scenes.Register(name, builder);

    public void LoadScene(string name) => Runtime.Scenes.LoadImmediately(name);

    public void Step()
    {
        // In the order scheduled: a later entry for the same frame wins, as it would on a device.
        // Kept entries close up in place, so a step allocates nothing.
        int frame = Frame, kept = 0;
        for (int i = 0; i < script.Count; i++)
        {
            var entry = script[i];
            if (entry.frame == frame) entry.act(Runtime.Input);
            else script[kept++] = entry;
        }
        script.RemoveRange(kept, script.Count - kept);
        Runtime.Tick(FrameTime);
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Schedules input at an absolute frame number (before that frame runs).</summary>
    public HeadlessHost At(int frame, Action<InputState> act)
    {
        script.Add((frame, act));
        return this;
    }

    public HeadlessHost Press(int frame, Vector2 position, int finger = 0) => At(frame, s => s.SetFinger(finger, position, true));

    /// <summary>Holds a finger still from <paramref name="frame"/> for <paramref name="frames"/> frames, then lifts it.</summary>
    public HeadlessHost Hold(int frame, Vector2 position, int frames, int finger = 0)
    {
        for (int i = 0; i < frames; i++) At(frame + i, s => s.SetFinger(finger, position, true));
        At(frame + frames, s => s.SetFinger(finger, position, false));
        return this;
    }

    public HeadlessHost Release(int frame, Vector2 position, int finger = 0) => At(frame, s => s.SetFinger(finger, position, false));

    /// <summary>The system takes the finger away at <paramref name="frame"/> (ends as cancelled).</summary>
    public HeadlessHost Cancel(int frame, int finger = 0) => At(frame, s => s.CancelFinger(finger));

    /// <summary>A finger drawn from one point to another over a few frames, then lifted.</summary>
    public HeadlessHost Swipe(int frame, Vector2 from, Vector2 to, int frames = 4, int finger = 0)
    {
        for (int i = 0; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / frames);
            At(frame + i, s => s.SetFinger(finger, p, true));
        }
        At(frame + frames + 1, s => s.SetFinger(finger, to, false));
        return this;
    }

    public HeadlessHost Tap(int frame, Vector2 position, int finger = 0)
    {
        At(frame, s => s.SetFinger(finger, position, true));
        At(frame + 1, s => s.SetFinger(finger, position, false));
        return this;
    }

    public HeadlessHost Key(int frame, KeyCode key, int holdFrames = 1)
    {
        At(frame, s => s.SetKey(key, true));
        At(frame + holdFrames, s => s.SetKey(key, false));
        return this;
    }

    public HeadlessHost Button(int frame, VirtualButton button) => At(frame, s => s.Press(button));

    /// <summary>Swipes and buttons "now": before the next frame.</summary>
    public HeadlessHost Now(Action<InputState> act) => At(Frame, act);
}
