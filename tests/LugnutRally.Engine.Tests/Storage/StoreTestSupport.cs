/*
 * Gives a storage test its own temporary folder and records what the engine logs from construction
 * until Dispose, so that it can assert on error lines as well as on files.
 */
using LugnutRally.Engine.Diagnostics;

namespace LugnutRally.Engine.Tests.Storage;

/// <summary>A scratch folder deleted afterwards, and the log lines written meanwhile.</summary>
internal sealed class ScratchFolder : IDisposable
{
    public ScratchFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lugnut-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Log.AddSink(LogLines);
    }

    public string Path { get; }
    public RecordingLogSink LogLines { get; } = new();

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Errors() => LogLines.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();

    public void Dispose()
    {
        // Unhooked before the delete, so that a folder that cannot be removed does not leave the
        // sink registered.
        Log.RemoveSink(LogLines);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
