using LugnutRally.Engine.Diagnostics;
using LugnutRally.Game.ContentDelivery;
using LugnutRally.Game.Track.ObstacleKits;
using Xunit;

namespace LugnutRally.Game.Tests.ContentDelivery;

/// <summary>
/// Escapes that decode to no text (lone surrogates) are valid JSON syntax but not text. Every reader
/// rejects them with a line naming the file instead of throwing out of the frame.
/// </summary>
[Collection("Serial")]
public sealed class MalformedTextTests : IDisposable
{
    private readonly ContentSandbox box = new(copyShipped: false);

    public void Dispose() => box.Dispose();

    [Theory]
    [InlineData("Bad.mat", """{"shader":"Lit","color":"\ud800"}""", "Material '")]
    [InlineData("Bad.mat", """{"shader":"\udc00"}""", "Material '")]
    [InlineData("Bad.mat", """{"shader":"Lit","texture":"a\ud800b"}""", "Material '")]
    [InlineData("Bad.prefab", """{"template":"Prefabs/\ud800"}""", "Template reference '")]
    public void A_material_or_template_file_with_a_lone_surrogate_is_rejected_naming_the_file(string file, string json, string prefix)
    {
        box.WriteContent(file, json);

        object? asset = BundleAssets.LoadBuiltIn(Path.GetFileNameWithoutExtension(file));

        Assert.Null(asset);
        Assert.Contains(box.Lines(LogLevel.Error), l => l.StartsWith(prefix, StringComparison.Ordinal) && l.Contains(file));
    }

    [Theory]
    [InlineData("""{"startBufferKits":["\ud800"],"genericKits":["Kit_1"]}""")]
    [InlineData("""{"genericKits":["Kit_\udfff1"]}""")]
    public void A_kit_set_with_a_lone_surrogate_is_rejected(string json)
    {
        Assert.False(KitFiles.TryParseKitSet(json, out _, out string error));
        Assert.Contains("malformed text", error);
    }
}
