namespace LugnutRally.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Receives every log line; the console, a file and test recorders are sinks.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The game's log. Its lines are part of the game's behaviour (tests assert on them),
/// so every message goes to every sink in the order it was written.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = [new ConsoleLogSink()];

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    private static readonly Dictionary<string, string> LastFailure = new(StringComparer.Ordinal);

    /// <summary>
    /// An error about <paramref name="subject"/> (a file, an address) that a retry loop may hit again and
    /// again: the first time, and whenever its text changes, it is an error; the same text again is only
    /// information, so a retried fault fills the log file but not the console.
    /// </summary>
    public static void ErrorOnChange(string subject, string message)
    {
        bool repeated;
        lock (Gate)
        {
            repeated = LastFailure.TryGetValue(subject, out string? last) && last == message;
            if (!repeated) LastFailure[subject] = message;
        }
        Write(repeated ? LogLevel.Info : LogLevel.Error, message);
    }

    /// <summary>The subject works again: its next failure is an error once more.</summary>
    public static void Recovered(string subject)
    {
        lock (Gate) LastFailure.Remove(subject);
    }

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        var current = sinks;
        for (int i = 0; i < current.Length; i++) current[i].Write(entry);
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
    }

    /// <summary>
    /// The desktop game's log: every line to the file, only warnings and errors to the console,
    /// so a player who started the game from a terminal sees what went wrong and nothing else.
    /// </summary>
    public static FileLogSink UseConsoleAndFile(string path)
    {
        var file = new FileLogSink(path);
        SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Warning }, file);
        return file;
    }

    /// <summary>Keeps only the given sinks (tests silence the console this way).</summary>
    public static void SetSinks(params ILogSink[] newSinks)
    {
        lock (Gate) sinks = [.. newSinks];
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        var writer = entry.Level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(entry.Level switch
        {
            LogLevel.Warning => "[warn] " + entry.Message,
            LogLevel.Error => "[error] " + entry.Message,
            _ => entry.Message,
        });
    }
}

/// <summary>Appends to a log file; a file that cannot be written is given up silently (the console still has the line).</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private StreamWriter? writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writer = null;
        }
    }

    public void Write(in LogEntry entry)
    {
        if (writer == null) return;
        try { writer.WriteLine($"{DateTime.UtcNow:O} {entry.Level} {entry.Message}"); }
        catch (IOException) { writer = null; }
    }

    public void Dispose() { writer?.Dispose(); writer = null; }
}

/// <summary>Keeps messages in memory so tests can read what the game logged.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly List<LogEntry> entries = new();
    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }

    public void Write(in LogEntry entry) { lock (entries) entries.Add(entry); }
    public void Clear() { lock (entries) entries.Clear(); }
    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (entries)
            return entries.Exists(e => e.Message.Contains(fragment, StringComparison.Ordinal) && (level == null || e.Level == level));
    }
}
