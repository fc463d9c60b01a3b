using System.Text.RegularExpressions;
using Xunit;

namespace LugnutRally.Game.Tests.Architecture;

/// <summary>
/// Calls run one way: the race and the track never call up into the screens, the menus or the
/// scene builders. What they have to say goes out through events and the race session's ports.
/// </summary>
public class LayerTests
{
    private const string Behaviours = "RaceUI|Menus|Authoring|Ui";
    private const string Services = "Race|Track|" + Behaviours;

    [Theory]
    [InlineData("Race", Behaviours)]
    [InlineData("Track", "Race|" + Behaviours)] // the track follows a handle, not the race's cars
    [InlineData("Progress", "Race|Track|RaceUI|Menus|Authoring")] // its fuel read-outs use the UI kit
    [InlineData("DesignData", Services)]
    [InlineData("ContentDelivery", Services)]
    [InlineData("Localisation", Services)]
    [InlineData("GameState", Services + "|Progress|DesignData|ContentDelivery|Localisation|Audio")]
    public void Lower_layers_never_name_the_layers_above_them(string folder, string above)
    {
        var upper = new Regex(@"LugnutRally\.Game\.(" + above + @")\b");
        string root = Path.Combine(SourceTree.Src(), "LugnutRally.Game", folder);
        var offenders = new List<string>();
        foreach (string file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string[] lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (upper.IsMatch(lines[i])) offenders.Add(Path.GetRelativePath(root, file) + ":" + (i + 1) + ": " + lines[i].Trim());
        }
        Assert.Empty(offenders);
    }
}
