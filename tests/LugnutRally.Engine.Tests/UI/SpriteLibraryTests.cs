/*
 * Checks when SpriteLibrary runs a registered painter and when it hands out a picture it already
 * has. The library is static, so each test resets it before adding providers and Dispose resets it
 * afterwards. xUnit makes a new instance per test, so paints starts at zero each time.
 */
using LugnutRally.Engine.UI;
using Xunit;

namespace LugnutRally.Engine.Tests.UI;

[Collection("Serial")]
public class SpriteLibraryTests : IDisposable
{
    private int paints;

    private SpritePixels? Paint(string name)
    {
        // Workers and the test thread can both be in here at once, so a plain increment could lose
        // a count.
        Interlocked.Increment(ref paints);
        Thread.Sleep(5); // long enough for a worker and the drawing thread to meet on one name
        return new SpritePixels(1, 1, [1, 2, 3, 4]);
    }

    public void Dispose() => SpriteLibrary.Reset();

    [Fact]
    public async Task A_picture_painted_ahead_is_not_painted_again_when_drawn()
    {
        SpriteLibrary.Reset();
        Func<string, SpritePixels?> painter = Paint;
        SpriteLibrary.AddProvider("T/", painter);
        var names = Enumerable.Range(0, 12).Select(i => "T/" + i).ToArray();
        var ahead = SpriteLibrary.PaintAhead(names);
        foreach (var name in names) Assert.NotNull(SpriteLibrary.Find(name)); // drawing while the workers paint
        await ahead;
        // A scene registering the same painter again keeps the pictures.
        SpriteLibrary.AddProvider("T/", painter);
        foreach (var name in names) SpriteLibrary.Find(name);
        Assert.Equal(names.Length, paints);
    }

    [Fact]
    public void A_new_painter_for_a_prefix_paints_its_own_pictures()
    {
        SpriteLibrary.Reset();
        SpriteLibrary.AddProvider("T/", Paint);
        SpriteLibrary.AddProvider("U/", Paint);
        SpriteLibrary.Find("T/a");
        SpriteLibrary.Find("U/a");
        // Replacing the T/ painter drops its old one-wide picture, while U/a keeps its own. The
        // lambda bypasses Paint, so the count stays at two.
        SpriteLibrary.AddProvider("T/", _ => new SpritePixels(2, 1, new byte[8]));
        Assert.Equal(2, SpriteLibrary.Find("T/a")!.width);
        Assert.Equal(1, SpriteLibrary.Find("U/a")!.width);
        Assert.Equal(2, paints);
    }

    [Fact]
    public async Task A_painter_that_throws_ahead_is_left_for_the_drawing_call_to_report()
    {
        SpriteLibrary.Reset();
        int calls = 0;
        // The first call throws on the ahead pass, whose await must still complete. Find then
        // calls the painter a second time and gets a picture.
        SpriteLibrary.AddProvider("T/", _ => ++calls == 1 ? throw new InvalidOperationException("bad brush") : new SpritePixels(1, 1, new byte[4]));
        await SpriteLibrary.PaintAhead(["T/a"]);
        Assert.NotNull(SpriteLibrary.Find("T/a"));
    }
}
