using LugnutRally.Engine.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace LugnutRally.Engine.Raylib.Window;

/// <summary>
/// Saves what is on screen to any path. Raylib's TakeScreenshot drops the folder part of the
/// name, so this reads the frame back and exports it. Call after drawing and before the frame ends.
/// </summary>
public static class Screenshot
{
    public static bool Save(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Draws still waiting in Raylib's batch must reach the framebuffer before it is read.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            bool ok = RL.ExportImage(image, full);
            if (ok) Log.Info($"Screenshot saved: {full}");
            else Log.Warning($"Screenshot could not be written: {full}");
            return ok;
        }
        finally { RL.UnloadImage(image); }
    }
}
