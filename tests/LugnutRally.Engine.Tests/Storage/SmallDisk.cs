using System.Diagnostics;
using Xunit;

namespace LugnutRally.Engine.Tests.Storage;

/// <summary>
/// A tiny tmpfs of its own, which can be filled up and made read-only: the real faults a player's disk
/// produces. Needs root and a working mount; where the machine has neither, the tests using it are skipped.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> Unavailable = new(Probe);
    private int fillerCount;

    public SmallDisk(int kilobytes = 256)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lugnut-tests", "disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Run("mount", "-t", "tmpfs", "-o", "size=" + kilobytes + "k,mode=0777", "tmpfs", Path);
    }

    /// <summary>Why the machine cannot run these tests, or null when it can.</summary>
    public static string? WhyUnavailable => Unavailable.Value;

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Writes filler until the disk refuses another byte.</summary>
    public void Fill()
    {
        var chunk = new byte[4096];
        using var filler = new FileStream(File("filler-" + fillerCount++), FileMode.CreateNew);
        try
        {
            while (true) { filler.Write(chunk); filler.Flush(); }
        }
        catch (IOException) { }
    }

    public void Free()
    {
        for (int i = 0; i < fillerCount; i++) System.IO.File.Delete(File("filler-" + i));
        fillerCount = 0;
    }

    public void MakeReadOnly() => Run("mount", "-o", "remount,ro", Path);

    public void MakeWritable() => Run("mount", "-o", "remount,rw", Path);

    public void Dispose()
    {
        // Lazy unmount: a file still open somewhere must not leave the mount behind.
        try { Run("umount", "-l", Path); } catch (InvalidOperationException) { }
        try { Directory.Delete(Path); } catch (IOException) { }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux tmpfs";
        if (Environment.UserName != "root") return "needs root to mount a small disk";
        try
        {
            using var disk = new SmallDisk(64);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return "cannot mount a small disk here: " + e.Message;
        }
    }

    private static void Run(string tool, params string[] arguments)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in arguments) info.ArgumentList.Add(a);
        using Process p = Process.Start(info) ?? throw new InvalidOperationException("could not start " + tool);
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException(tool + " " + string.Join(' ', arguments) + ": " + errors.Trim());
    }
}

/// <summary>A fact that needs <see cref="SmallDisk"/>; skipped, with the reason, where the machine cannot mount one.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.WhyUnavailable is { } why) Skip = why;
    }
}
