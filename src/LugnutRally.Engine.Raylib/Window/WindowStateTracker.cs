namespace LugnutRally.Engine.Raylib.Window;

/// <summary>
/// Turns the window's focus and minimised flags, sampled each frame, into the engine's two
/// notifications: focus (window focus) and suspend (minimised, as a phone app goes to the background).
/// </summary>
public sealed class WindowStateTracker
{
    private bool focused = true;
    private bool suspended;

    public event Action<bool>? FocusChanged;
    public event Action<bool>? SuspendChanged;

    public bool Focused => focused;
    public bool Suspended => suspended;

    public void Update(bool windowFocused, bool windowMinimised)
    {
        // A minimised window has lost focus as well; report the suspend first, as a phone does.
        if (windowMinimised && !suspended) { suspended = true; SuspendChanged?.Invoke(true); }
        bool nowFocused = windowFocused && !windowMinimised;
        if (nowFocused != focused) { focused = nowFocused; FocusChanged?.Invoke(nowFocused); }
        if (!windowMinimised && suspended) { suspended = false; SuspendChanged?.Invoke(false); }
    }
}
