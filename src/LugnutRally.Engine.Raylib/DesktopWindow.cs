using LugnutRally.Engine.Core;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Raylib.Audio;
using LugnutRally.Engine.Raylib.Input;
using LugnutRally.Engine.Raylib.Rendering;
using LugnutRally.Engine.Raylib.Text;
using LugnutRally.Engine.Raylib.Window;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LugnutRally.Engine.Raylib;

/// <summary>What runs inside the window: told of each frame's input and time, asked to draw.</summary>
public interface IWindowContent
{
    void Open(HostServices services);
    void Frame(HostServices services, in DeviceFrame input, float deltaSeconds);
    void Draw(HostServices services);
    /// <summary>What shows where no camera draws (a frame between two scenes).</summary>
    Color Backdrop => Color.Black;
    void FocusChanged(bool focused) { }
    void SuspendChanged(bool suspended) { }
    void Close() { }
    /// <summary>True when the content wants the window closed (the game quit).</summary>
    bool QuitRequested => false;
}

/// <summary>
/// The desktop window: resizable, portrait and phone-like by default, F11 for fullscreen.
/// Checks for a display first, because Raylib's window call crashes the process without one.
/// </summary>
public static class DesktopWindow
{
    public const string Title = "Lugnut Rally";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultFrameRate = 60;

    public const string NoWindowMessage = "Lugnut Rally could not open its window (is OpenGL 3.3 available on this display?)";

    /// <summary>
    /// What to say when the window library did not open a window. The display can go away between the
    /// check and the window call; then the answer is the same as when there was none from the start.
    /// </summary>
    public static (string Message, int ExitCode) OpenFailure(string? displayProblemNow) =>
        displayProblemNow != null ? (displayProblemNow, 2) : (NoWindowMessage, 3);

    public const string DisplayLostMessage = "Lugnut Rally lost its display before the window opened. Is the X server still running (or did Xvfb stop)?";

    /// <summary>
    /// Null when a window can be opened, else what to tell the player. The window system is started here,
    /// before raylib's window call, because that call crashes the process when the system fails to start.
    /// </summary>
    public static string? NoDisplay()
    {
        if (DisplayCheck.Problem() is { } problem) return problem;
        return WindowSystemStart.TryStart() == false ? DisplayCheck.Problem() ?? DisplayLostMessage : null;
    }

    /// <summary>
    /// The reference for cold start: a bare Raylib-cs window that draws one frame and closes, with nothing
    /// of the game loaded (the smoke run's scene "BareWindow").
    /// </summary>
    public static int RunBare()
    {
        if (NoDisplay() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        RL.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!RL.IsWindowReady()) return 3;
        RL.BeginDrawing();
        RL.ClearBackground(Color.SkyBlue);
        RL.EndDrawing();
        Console.WriteLine($"Cold start (bare window): {FrameReport.ProcessAge():F2} s from process start to the first drawn frame");
        RL.CloseWindow();
        return 0;
    }

    /// <summary>Process exit codes: 0 normal, 2 no display, 3 the window did not open, 4 the smoke screenshot failed.</summary>
    public static int Run(IWindowContent content, int targetFrameRate = DefaultFrameRate)
    {
        if (NoDisplay() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        var smoke = SmokeRun.FromEnvironment();

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the 3D is smoothed in one pass (SmoothedFrame), which costs software GL far less.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RL.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!RL.IsWindowReady())
        {
            // Nothing more may be asked of the window library now: it has no window and no context.
            var (message, code) = OpenFailure(DisplayCheck.Problem());
            Console.Error.WriteLine(message);
            return code;
        }
        RL.SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);
        if (smoke?.Window is var (w, h)) RL.SetWindowSize(w, h);
        RL.SetExitKey(KeyboardKey.Null); // Esc is the phone's back key, not quit
        // A smoke run may run uncapped, so the frame report times the work and not the wait for the next frame.
        RL.SetTargetFPS(smoke is { Uncapped: true } ? 0 : targetFrameRate > 0 ? targetFrameRate : DefaultFrameRate);
        var report = smoke != null ? new FrameReport() : null;

        int exitCode = 0;
        var audio = AudioOutput.Open();
        var fonts = FontLibrary.FromSystem();
        var renderer = new SceneRenderer();
        if (!renderer.ShaderValid) Log.Warning("Rendering: the lighting shader did not compile; meshes draw with Raylib's default shader");
        var services = new HostServices(fonts, renderer, audio);
        var tracker = new WindowStateTracker();
        tracker.FocusChanged += content.FocusChanged;
        tracker.SuspendChanged += s => { audio.PauseAll(s); content.SuspendChanged(s); };
        var devices = new DeviceReader();
        int windowRequest = 0;
        try
        {
            content.Open(services);
            double started = RL.GetTime();
            int measureFrom = -1;
            // The whole process's processor time (the software GL's threads too): steadier than the clock on a busy machine.
            var cpuAtMark = FrameReport.ProcessCpu();
            while (!RL.WindowShouldClose())
            {
                report?.BeginFrame();
                if (RL.IsKeyPressed(KeyboardKey.F11)) RL.ToggleBorderlessWindowed();
                if (smoke?.Window == null) ApplyWindowRequest(ref windowRequest);
                tracker.Update(RL.IsWindowFocused(), RL.IsWindowMinimized());
                var input = devices.Read();
                content.Frame(services, input, RL.GetFrameTime());
                audio.Update();
                if (content.QuitRequested) break;
                report?.UpdateDone();

                RL.BeginDrawing();
                RL.ClearBackground(content.Backdrop);
                content.Draw(services);
                report?.DrawDone();
                var tally = renderer.Counters.Take();
                report?.Submitted(tally);
                bool done = false;
                if (smoke != null && RL.GetTime() - started >= smoke.Seconds)
                {
                    if (!Screenshot.Save(smoke.ScreenshotPath)) exitCode = 4;
                    done = true;
                }
                RL.EndDrawing();
                report?.SwapDone();
                if (report is { Frames: 1 }) Console.WriteLine($"Cold start: {report.ColdStartSeconds:F2} s from process start to the first drawn frame");
                if (report != null && measureFrom < 0 && smoke!.MeasureAfter > 0 && RL.GetTime() - started >= smoke.MeasureAfter)
                {
                    measureFrom = report.Frames;
                    cpuAtMark = FrameReport.ProcessCpu();
                }
                if (done) break;
            }
            if (report != null)
            {
                int skip = smoke!.MeasureAfter > 0 ? (measureFrom < 0 ? report.Frames : measureFrom) : Math.Min(120, report.Frames / 4);
                Console.WriteLine(report.Summary(skip));
                Console.WriteLine(report.DrawSummary(skip));
                if (smoke.MeasureAfter > 0 && report.Frames > skip)
                    Console.WriteLine($"Window processor time: {(FrameReport.ProcessCpu() - cpuAtMark).TotalMilliseconds / (report.Frames - skip):F2} ms a frame, all threads");
            }
        }
        finally
        {
            content.Close();
            services.Ui.Dispose();
            renderer.Dispose();
            fonts.Dispose();
            audio.Dispose();
            RL.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>The game's latest fullscreen and size choice, applied once.</summary>
    private static void ApplyWindowRequest(ref int applied)
    {
        if (WindowRequest.Version == applied) return;
        applied = WindowRequest.Version;
        bool full = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (WindowRequest.Fullscreen != full) RL.ToggleBorderlessWindowed();
        if (!WindowRequest.Fullscreen && WindowRequest.Size is ( > 0, > 0) size) RL.SetWindowSize(size.width, size.height);
    }
}
