namespace LugnutRally.Game.Authoring;

/// <summary>
/// Photographs asked for during a smoke run, taken by the desktop host once the frame is drawn
/// (the game cannot read the screen back itself).
/// </summary>
public static class SmokeShots
{
    /// <summary>Set by the desktop host: writes what is on screen to a path.</summary>
    public static Func<string, bool>? saver;
    private static readonly Queue<string> pending = new();

    public static void ResetForTests() => pending.Clear();

    public static void Ask(string path) => pending.Enqueue(path);

    /// <summary>Called after drawing: one shot a frame, so each shows the frame it was asked in.</summary>
    public static void TakePending()
    {
        if (saver != null && pending.TryDequeue(out var path)) saver(path);
    }
}
