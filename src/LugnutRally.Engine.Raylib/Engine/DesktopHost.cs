using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Raylib.Input;
using LugnutRally.Engine.Raylib.Audio;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Storage;
using LugnutRally.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace LugnutRally.Engine.Raylib.Engine;

/// <summary>
/// Runs the engine in the desktop window: each frame feeds the devices into the engine's input,
/// runs one engine frame of the window's frame time, then draws the cameras and the overlays.
/// </summary>
public sealed class DesktopHost : IWindowContent
{
    private readonly string firstScene;
    private readonly Action<Runtime>? setUp;
    private readonly List<Action<HostServices>> overlays = new();
    private readonly List<Action<HostServices>> startups = new();
    private readonly EngineRenderer renderer = new();
    private int appliedFrameRate;
    private MixdownAudioOutput? recording;
    private string? recordingPath;

    public Runtime Runtime { get; }

    private DesktopHost(string firstScene, Action<Runtime>? setUp)
    {
        this.firstScene = firstScene;
        this.setUp = setUp;
        Runtime = Runtime.StartNew();
    }

    /// <summary>
    /// Opens the window and runs the game from <paramref name="firstScene"/>; <paramref name="setUp"/>
    /// registers the scenes (and anything else) on the fresh runtime first. Returns the process exit code.
    /// </summary>
    public static int Run(string firstScene, Action<Runtime>? setUp = null, Action<DesktopHost>? configure = null)
    {
        var host = new DesktopHost(firstScene, setUp);
        configure?.Invoke(host);
        return DesktopWindow.Run(host, host.Runtime.TargetFrameRate);
    }

    /// <summary>Work to do once the window's services exist, before the first scene loads (preloading glyphs, sounds).</summary>
    public void AddStartup(Action<HostServices> start) => startups.Add(start);

    /// <summary>Something the host draws over the engine's picture each frame (debug read-outs).</summary>
    public void AddOverlay(Action<HostServices> draw) => overlays.Add(draw);

    public void Open(HostServices services)
    {
        UpdateScreen();
        // The engine's UI measures with the real fonts and its audio model plays on the device.
        Runtime.GetSystem<UIWorld>().TextMeasurer = services.Ui.Measurer;
        IAudioOutput output = new EngineAudioOutput(services.Audio);
        recordingPath = SmokeRun.FromEnvironment()?.AudioPath;
        if (recordingPath != null) output = new TeeAudioOutput(output, recording = new MixdownAudioOutput());
        Runtime.GetSystem<AudioEngine>().Output = output;
        setUp?.Invoke(Runtime);
        foreach (var start in startups) start(services);
        if (!Runtime.Scenes.IsRegistered(firstScene))
            throw new InvalidOperationException($"No scene named '{firstScene}' is registered");
        Runtime.Scenes.LoadImmediately(firstScene);
        appliedFrameRate = Runtime.TargetFrameRate;
    }

    private void UpdateScreen()
    {
        var input = Runtime.Input;
        input.ScreenWidth = RL.GetScreenWidth();
        input.ScreenHeight = RL.GetScreenHeight();
        // The window is the phone's screen; 160 dpi keeps the game's swipe distance (0.2 in) a comfortable mouse drag.
        input.ScreenDpi = 160f * MathF.Max(1f, RL.GetWindowScaleDPI().X);
        Device.DeviceInfo.ScreenWidth = input.ScreenWidth;
        Device.DeviceInfo.ScreenHeight = input.ScreenHeight;
        Device.DeviceInfo.ScreenDpi = input.ScreenDpi;
    }

    public void Frame(HostServices services, in DeviceFrame input, float deltaSeconds)
    {
        UpdateScreen();
        bool right = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right), middle = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        EngineInputFeeder.Feed(Runtime.Input, input, key => RL.IsKeyDown(key), new(right ? 1 : 0, middle ? 1 : 0));
        // A minimised or unfocused game is a backgrounded phone app: no frames run until it comes back.
        if (Runtime.RunsFrames) Runtime.Tick(deltaSeconds);
        if (Runtime.TargetFrameRate != appliedFrameRate && Runtime.TargetFrameRate > 0)
        {
            appliedFrameRate = Runtime.TargetFrameRate;
            RL.SetTargetFPS(appliedFrameRate);
        }
        if (Runtime.QuitRequested) QuitRequested = true;
    }

    public bool QuitRequested { get; private set; }

    /// <summary>The scene's sky, so the frame in which a new scene's cameras do not exist yet is not a black flash.</summary>
    public Raylib_cs.Color Backdrop => EngineRenderer.Backdrop(Runtime.GetSystem<RenderWorld>().Settings);

    public void Draw(HostServices services)
    {
        renderer.Draw(Runtime.GetSystem<RenderWorld>(), services.Renderer, Runtime.GetSystem<EffectsWorld>());
        services.Ui.Draw(Runtime.GetSystem<UIWorld>());
        foreach (var overlay in overlays) overlay(services);
    }

    public void FocusChanged(bool focused)
    {
        if (!focused) Runtime.Input.ReleaseAll();
        Runtime.SetFocus(focused);
    }

    public void SuspendChanged(bool suspended)
    {
        Runtime.SetPaused(suspended);
        // A backgrounded game may never come back: its progress must be whole in the file.
        if (suspended) SettingsStore.Suspend();
    }

    public void Close()
    {
        // The window's close button quits as the quit question does: behaviours save what they hold first.
        try { Runtime.NotifyQuit(); }
        catch (Exception e) { Log.Error("Quit notice failed: " + e); }
        SettingsStore.Close();
        Runtime.GetSystem<AudioEngine>().Output = new NullAudioOutput();
        if (recording != null && recordingPath != null)
        {
            recording.WriteWav(recordingPath);
            var (peak, rms, clipped) = recording.Level();
            Log.Info($"Audio: {recording.Seconds:0.0} s of the mix written to {recordingPath} (peak {peak:0.0} dB, RMS {rms:0.0} dB, {clipped:P3} at full scale)");
        }
        renderer.Dispose();
        Log.Info($"Lugnut Rally closed after {Runtime.Clock.frameCount} frames, {Runtime.Clock.time:0.00} s game time");
    }
}
