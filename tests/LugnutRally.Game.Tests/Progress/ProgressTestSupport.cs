using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;

namespace LugnutRally.Game.Tests.Progress;

/// <summary>
/// A fresh process as far as progress goes: default inventory, no tables, an empty in-memory store,
/// and the log lines written meanwhile.
/// </summary>
public abstract class ProgressTestBase : IDisposable
{
    protected ProgressTestBase()
    {
        GameStatics.Reset();
        Store = new InMemorySettingsBackend();
        SettingsStore.Use(Store);
        Log.AddSink(LogLines);
    }

    protected InMemorySettingsBackend Store { get; }
    protected RecordingLogSink LogLines { get; } = new();

    protected IEnumerable<string> Messages(LogLevel level) => LogLines.Entries.Where(e => e.Level == level).Select(e => e.Message);

    /// <summary>A level table of <paramref name="count"/> plain records, as if read from the design bundle.</summary>
    protected static void GiveLevelTable(int count) =>
        LevelsCSV.levelList = Enumerable.Range(0, count).Select(i => new LevelInfo { levelIndex = i }).ToList();

    public virtual void Dispose()
    {
        Log.RemoveSink(LogLines);
        SettingsStore.Reset();
        GameStatics.Reset();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A scratch folder deleted afterwards.</summary>
internal sealed class ScratchFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lugnut-tests", Guid.NewGuid().ToString("N"));

    public ScratchFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
