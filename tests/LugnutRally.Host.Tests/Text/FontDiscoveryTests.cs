/*
 * Checks how FontDiscovery reads fc-match output and chooses faces from it. Discover takes a
 * function that runs a command, and the tests pass a fake one that gives prepared answers, so the
 * installed fonts don't matter. The files named in the answers are created in a temporary folder,
 * because a face is offered only if its file exists. Log output goes to a recording sink, so
 * warnings can be checked too.
 */
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Raylib.Text;
using Xunit;

namespace LugnutRally.Host.Tests.Text;

[Collection("Serial")] // records the static log
public sealed class FontDiscoveryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the folder and the log start empty every time.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("lugnut-fonts").FullName;
    private readonly RecordingLogSink log = new();

    public FontDiscoveryTests() => Log.SetSinks(log);

    public void Dispose()
    {
        // The sinks are static, so the recording one must be replaced before other tests run.
        Log.SetSinks(new ConsoleLogSink());
        Directory.Delete(folder, true);
    }

    private string FakeFile(string name)
    {
        var path = Path.Combine(folder, name);
        // One byte is enough, since these tests need the file to exist but not to be a readable
        // font.
        File.WriteAllBytes(path, [0]);
        return path;
    }

    /// <summary>Answers fc-match as fontconfig does: always its nearest match, whatever was asked.</summary>
    private static Func<string[], string?> Fontconfig(Dictionary<string, string> answers, string fallback) =>
        command =>
        {
            Assert.Equal("fc-match", command[0]);
            // The pattern is the last argument. Prefixes are compared in full, so "Noto Sans:"
            // with its colon doesn't catch "Noto Sans CJK JP".
            string pattern = command[^1];
            foreach (var (prefix, answer) in answers)
                if (pattern.StartsWith(prefix, StringComparison.Ordinal)) return answer + "\n";
            return fallback + "\n";
        };

    /// <summary>
    /// The fields are path, face index and family. A missing or negative index becomes 0, and a
    /// trailing newline isn't part of the family.
    /// </summary>
    [Theory]
    [InlineData("/f/a.ttc|2|Noto Sans CJK SC", "/f/a.ttc", 2, "Noto Sans CJK SC")]
    [InlineData("/f/b.ttf||DejaVu Sans\n", "/f/b.ttf", 0, "DejaVu Sans")]
    [InlineData("/f/c.ttf|-4|X", "/f/c.ttf", 0, "X")]
    public void ParsesFcMatchLines(string output, string path, int index, string family)
    {
        Assert.Equal(new FontFaceRef(path, index, family), FontDiscovery.ParseMatch(output));
    }

    /// <summary>
    /// An answer without a path or without separators gives null instead of a half-filled face.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("|0|Noto Sans")]
    [InlineData("just a path")]
    public void RejectsUnreadableAnswers(string output) => Assert.Null(FontDiscovery.ParseMatch(output));

    [Fact]
    public void FindsNotoSansAndEachCjkFace()
    {
        string noto = FakeFile("NotoSans-Regular.ttf"), cjk = FakeFile("NotoSansCJK-Regular.ttc");
        var run = Fontconfig(new()
        {
            ["Noto Sans:"] = $"{noto}|0|Noto Sans",
            ["Noto Sans CJK JP"] = $"{cjk}|0|Noto Sans CJK JP",
            ["Noto Sans CJK KR"] = $"{cjk}|1|Noto Sans CJK KR",
            ["Noto Sans CJK SC"] = $"{cjk}|2|Noto Sans CJK SC",
            ["Noto Sans CJK TC"] = $"{cjk}|3|Noto Sans CJK TC",
        }, $"{noto}|0|Noto Sans");

        var fonts = FontDiscovery.Discover(run);

        Assert.Equal(new FontFaceRef(noto, 0, "Noto Sans"), fonts.Latin);
        // The CJK faces share one collection file, so only the index tells them apart.
        Assert.Equal(1, fonts.Cjk[CjkFace.Korean].Index);
        Assert.Equal(3, fonts.Cjk[CjkFace.TraditionalChinese].Index);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void NearestMatchesOfAnotherFamilyAreNotTakenForTheFaceAskedFor()
    {
        // Only DejaVu is installed: fontconfig answers DejaVu for everything.
        string dejavu = FakeFile("DejaVuSans.ttf");
        // The empty table sends every query to the fallback. DejaVu is accepted as the Latin face,
        // but for CJK the family differs from the one asked for, so nothing is taken.
        var fonts = FontDiscovery.Discover(Fontconfig(new(), $"{dejavu}|0|DejaVu Sans"));

        Assert.Equal("DejaVu Sans", fonts.Latin!.Family);
        Assert.Empty(fonts.Cjk);
    }

    [Fact]
    public void WithoutNotoOrDejaVuAnySansFaceIsUsedWithAWarning()
    {
        string liberation = FakeFile("LiberationSans.ttf");
        var fonts = FontDiscovery.Discover(Fontconfig(new(), $"{liberation}|0|Liberation Sans"));

        Assert.Equal("Liberation Sans", fonts.Latin!.Family);
        // The face is still used; the warning is the only sign that neither preferred family was
        // found.
        Assert.True(log.Contains("neither Noto Sans nor DejaVu Sans", LogLevel.Warning));
    }

    [Fact]
    public void AFaceWhoseFileIsGoneIsNotOffered()
    {
        // The family is right but the file was never created, so the existence check alone has to
        // reject it.
        var fonts = FontDiscovery.Discover(Fontconfig(new(), $"{Path.Combine(folder, "gone.ttf")}|0|Noto Sans"));
        Assert.Null(fonts.Latin);
        Assert.Empty(fonts.Cjk);
    }

    [Fact]
    public void NoFontconfigAtAllMeansNoFaces()
    {
        // A null answer means the command gave no output; Discover must return an empty result and
        // not throw.
        var fonts = FontDiscovery.Discover(_ => null);
        Assert.Null(fonts.Latin);
        Assert.Empty(fonts.Cjk);
    }
}
