/*
 * Checks how SafePath.TryCombine joins a relative name to a folder, using a scratch folder that is
 * fresh for each case because xUnit builds and disposes a new instance of the class every time.
 * One theory feeds names that must resolve below the folder without logging an error. The other
 * feeds names that must be refused with an empty result and a single logged error.
 */
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Tests.Storage;
using Xunit;

namespace LugnutRally.Engine.Tests.Content;

[Collection("Serial")]
public sealed class SafePathTests : IDisposable
{
    private readonly ScratchFolder scratch = new();

    public void Dispose() => scratch.Dispose();

    [Theory]
    [InlineData("LevelsCSV/Level_0")]
    [InlineData("design")]
    [InlineData("Varnby Flats/ArtAssets/Materials/VRN_Rock_1_MAT")]
    [InlineData("OkitSets/Level_3_Boss.json")]
    [InlineData("a..b/c")]
    [InlineData(".hidden")]
    [InlineData("ünïcødé/名前")]
    public void Plain_relative_names_stay_inside_the_folder(string name)
    {
        Assert.True(SafePath.TryCombine(scratch.Path, name, out string full));
        // The separator is part of the prefix, so a path into a sibling folder whose name merely
        // begins like the scratch folder's fails here.
        Assert.StartsWith(scratch.Path + Path.DirectorySeparatorChar, full);
        Assert.Empty(scratch.Errors());
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../settings.db")]
    [InlineData("bundles/../../escape")]
    [InlineData("a/./b")]
    [InlineData("./a")]
    [InlineData("a//b")]
    [InlineData("a/")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("C:relative")]
    [InlineData("..\\..\\escape")]
    [InlineData("\\\\server\\share")]
    [InlineData("a\\b")]
    [InlineData("name\0.csv")]
    [InlineData("line\nbreak")]
    [InlineData("...")]
    [InlineData(".. /x")]
    [InlineData("file:///etc/passwd")]
    [InlineData("stream.txt:hidden")]
    public void Unsafe_names_are_refused_and_logged_by_name(string name)
    {
        Assert.False(SafePath.TryCombine(scratch.Path, name, out string full));
        Assert.Equal("", full);
        string error = Assert.Single(scratch.Errors());
        // The name goes through Printable first, since one like "line\nbreak" could not appear raw
        // in a message that has to stay on one line.
        Assert.Contains("'" + SafePath.Printable(name) + "'", error);
        Assert.DoesNotContain('\n', error);
    }
}
