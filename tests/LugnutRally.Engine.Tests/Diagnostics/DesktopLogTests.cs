/*
 * Logs one info, one warning and one error line through the console-and-file set-up, then checks
 * that the console left out the info line while the file holds all three. Both console streams go
 * to one writer, so it does not matter which stream a level uses. Streams and log sinks are
 * process-wide and are therefore put back in the finally block.
 */
using LugnutRally.Engine.Diagnostics;
using Xunit;

namespace LugnutRally.Engine.Tests.Diagnostics;

[Collection("Serial")]
public class DesktopLogTests
{
    [Fact]
    public void TheConsoleShowsWarningsAndErrorsWhileTheFileKeepsEveryLine()
    {
        string dir = Path.Combine(Path.GetTempPath(), "lugnut-log-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "game.log");
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var console = new StringWriter();
        try
        {
            Console.SetOut(console);
            Console.SetError(console);
            // The scope closes before the file is read below.
            using (Log.UseConsoleAndFile(path))
            {
                Log.Info("bundle list read");
                Log.Warning("no sound device");
                Log.Error("bad row");
            }
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
            Log.SetSinks(new ConsoleLogSink());
        }

        string shown = console.ToString();
        Assert.DoesNotContain("bundle list read", shown, StringComparison.Ordinal);
        Assert.Contains("[warn] no sound device", shown, StringComparison.Ordinal);
        Assert.Contains("[error] bad row", shown, StringComparison.Ordinal);
        string[] file = File.ReadAllLines(path);
        Assert.Equal(3, file.Length);
        // Only the end of the line is compared, which leaves open what precedes the level.
        Assert.EndsWith("Info bundle list read", file[0], StringComparison.Ordinal);
        Directory.Delete(dir, true);
    }
}
