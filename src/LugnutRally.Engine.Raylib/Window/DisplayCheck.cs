using System.Runtime.InteropServices;

namespace LugnutRally.Engine.Raylib.Window;

/// <summary>
/// Raylib's window call crashes the process when there is no display, so the host asks first:
/// on Linux an X display must be named and must accept a connection.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Returns null when a window can be opened, else a message for the person at the terminal.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "Lugnut Rally needs an X display (Xwayland): DISPLAY is not set. Start Xwayland, or run under Xvfb: xvfb-run -s \"-screen 0 1280x1024x24\" dotnet run --project src/LugnutRally -c Release"
                : "Lugnut Rally needs a display to open its window, and DISPLAY is not set. On a machine without a screen, run it under Xvfb: xvfb-run -s \"-screen 0 1280x1024x24\" dotnet run --project src/LugnutRally -c Release";
        }
        return CanConnect(display) switch
        {
            false => $"Lugnut Rally cannot connect to the display '{display}'. Is the X server running (or Xvfb started)?",
            _ => null,
        };
    }

    /// <summary>True or false when libX11 could be asked; null when it is not installed (Raylib will then report it).</summary>
    private static bool? CanConnect(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return null;
            unsafe
            {
                var name = Marshal.StringToHGlobalAnsi(display);
                try
                {
                    var handle = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
                    if (handle == IntPtr.Zero) return false;
                    ((delegate* unmanaged<IntPtr, int>)close)(handle);
                    return true;
                }
                finally { Marshal.FreeHGlobal(name); }
            }
        }
        finally { NativeLibrary.Free(x11); }
    }
}
