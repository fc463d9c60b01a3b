using System.Numerics;
using LugnutRally.Engine.Raylib.Ui;
using LugnutRally.Engine.UI;
using Xunit;

namespace LugnutRally.Host.Tests.Ui;

public class UiGeometryTests
{
    [Theory]
    [InlineData(0, 0, 960, 0, 960)]        // the screen's lower left is the window's bottom row
    [InlineData(540, 960, 960, 540, 0)]    // upper right
    [InlineData(100, 300, 960, 100, 660)]
    public void ScreenPointsFlipIntoTheWindow(float x, float y, float height, float wx, float wy) =>
        Assert.Equal(new Vector2(wx, wy), UiGeometry.ToWindow(new Vector2(x, y), height));

    [Fact]
    public void ScreenRectanglesKeepTheirSizeAndHangFromTheirTop()
    {
        var r = UiGeometry.ToWindow(new Rect(20, 100, 200, 50), 960);
        Assert.Equal((20f, 810f, 200f, 50f), (r.X, r.Y, r.Width, r.Height));
    }

    [Fact]
    public void UnitPointsLandOnATurnedRectangle()
    {
        // A 100 x 40 box turned a quarter: its width now runs up the window.
        Vector2 ll = new(50, 200), lr = new(50, 100), ul = new(90, 200);
        Assert.Equal(ll, UiGeometry.OnQuad(Vector2.Zero, ll, lr, ul));
        Assert.Equal(new Vector2(70, 150), UiGeometry.OnQuad(new Vector2(0.5f), ll, lr, ul));
        Assert.Equal(new Vector2(90, 100), UiGeometry.OnQuad(Vector2.One, ll, lr, ul));
    }

    private static List<Vector2> Fan(FillMethod method, float amount, int origin = 0, bool clockwise = true)
    {
        var fan = new List<Vector2>();
        UiGeometry.FillFan(method, amount, origin, clockwise, fan);
        return fan;
    }

    private static float Area(List<Vector2> fan)
    {
        float twice = 0;
        for (int i = 0; i < fan.Count; i++)
        {
            var a = fan[i]; var b = fan[(i + 1) % fan.Count];
            twice += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(twice) / 2;
    }

    private static Vector2 Centre(List<Vector2> fan) => fan.Aggregate(Vector2.Zero, (s, p) => s + p) / fan.Count;

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 0, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 0.25f, 1, 0.75f, 0f, 1f, 1f)]   // from the right edge
    [InlineData(FillMethod.Vertical, 0.5f, 0, 0f, 0f, 1f, 0.5f)]       // grows up from the bottom
    [InlineData(FillMethod.Vertical, 0.5f, 1, 0f, 0.5f, 1f, 1f)]       // hangs from the top
    [InlineData(FillMethod.Horizontal, 1f, 0, 0f, 0f, 1f, 1f)]
    public void StraightFillsShowABandFromTheOrigin(FillMethod method, float amount, int origin, float x0, float y0, float x1, float y1)
    {
        var fan = Fan(method, amount, origin);
        var min = fan.Aggregate(Vector2.Min); var max = fan.Aggregate(Vector2.Max);
        Assert.Equal(new Vector2(x0, y0), min);
        Assert.Equal(new Vector2(x1, y1), max);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0f)]
    [InlineData(FillMethod.Radial360, 0f)]
    [InlineData(FillMethod.Radial90, -0.5f)]
    [InlineData(FillMethod.Vertical, float.NaN)]
    public void NothingShowsAtNoFill(FillMethod method, float amount) => Assert.Empty(Fan(method, amount));

    [Theory]
    [InlineData(FillMethod.Radial360, 0.125f)]
    [InlineData(FillMethod.Radial360, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.5f)]
    [InlineData(FillMethod.Radial360, 0.875f)]
    [InlineData(FillMethod.Radial360, 1f)]
    [InlineData(FillMethod.Radial180, 0.5f)]
    [InlineData(FillMethod.Radial180, 1f)]
    [InlineData(FillMethod.Radial90, 0.5f)]
    [InlineData(FillMethod.Radial90, 1f)]
    public void RadialFillsCoverTheirShareOfTheImage(FillMethod method, float amount)
    {
        for (int origin = 0; origin < 4; origin++)
            foreach (bool clockwise in new[] { true, false })
                Assert.Equal(amount, Area(Fan(method, amount, origin, clockwise)), 3);
    }

    [Theory]
    [InlineData(2, true, 1, 1)]    // from twelve o'clock clockwise: the upper right quarter first
    [InlineData(2, false, -1, 1)]  // anticlockwise: the upper left
    [InlineData(0, true, -1, -1)]  // from six o'clock clockwise: the lower left
    [InlineData(1, true, -1, 1)]   // from nine o'clock clockwise: the upper left
    [InlineData(3, true, 1, -1)]   // from three o'clock clockwise: the lower right
    public void TheDialSweepsFromItsOriginInItsDirection(int origin, bool clockwise, int sx, int sy)
    {
        var c = Centre(Fan(FillMethod.Radial360, 0.25f, origin, clockwise)) - new Vector2(0.5f);
        Assert.Equal(sx, MathF.Sign(c.X));
        Assert.Equal(sy, MathF.Sign(c.Y));
    }

    [Fact]
    public void AQuarterDialFromTheLowerLeftStartsUpTheLeftEdge()
    {
        var fan = Fan(FillMethod.Radial90, 0.5f, 0, clockwise: true);
        Assert.Equal(Vector2.Zero, fan[0]);
        Assert.Equal(new Vector2(0, 1), fan[1]);
        Assert.All(fan, p => Assert.True(p.Y >= p.X - 1e-5f, $"{p} is below the diagonal"));
    }

    [Theory]
    [InlineData(200, 100, 1f, 0.25f, 0f, 0.75f, 1f)]   // a square sprite in a wide box: bars left and right
    [InlineData(100, 200, 1f, 0f, 0.25f, 1f, 0.75f)]   // in a tall box: above and below
    [InlineData(100, 100, 1f, 0f, 0f, 1f, 1f)]
    [InlineData(100, 100, 0f, 0f, 0f, 1f, 1f)]         // unknown aspect: the whole box
    public void PreservedAspectCentresTheSprite(float w, float h, float aspect, float x0, float y0, float x1, float y1)
    {
        var (min, max) = UiGeometry.PreserveAspect(new Vector2(w, h), aspect);
        Assert.Equal(new Vector2(x0, y0), min);
        Assert.Equal(new Vector2(x1, y1), max);
    }

    private static UIDrawItem Item(UIDrawKind kind, float x, float y, float w = 100, float h = 40) =>
        new() { kind = kind, screenRect = new Rect(x, y, w, h), fontSize = 20f };

    [Theory]
    [InlineData(100, 100, true)]      // inside
    [InlineData(-90, 100, true)]      // half off the left edge
    [InlineData(-101, 100, false)]    // wholly left of the window
    [InlineData(100, 961, false)]     // above it (screen y up)
    [InlineData(100, -41, false)]     // below it
    [InlineData(541, 100, false)]     // right of it
    public void ImagesWhollyOutsideTheWindowAreNotSent(float x, float y, bool shown) =>
        Assert.Equal(shown, UiGeometry.MayShow(Item(UIDrawKind.Image, x, y), new Vector2(540, 960)));

    [Fact]
    public void AShadowThatReachesIntoTheWindowKeepsItsImage()
    {
        // A panel just above the top edge casts its shadow down into the window.
        var item = Item(UIDrawKind.Image, 100, 962);
        item.shadowColor = new Vector4(0, 0, 0, 0.4f);
        item.shadowOffset = new Vector2(0, -6);
        Assert.True(UiGeometry.MayShow(item, new Vector2(540, 960)));
        item.shadowColor = default;
        Assert.False(UiGeometry.MayShow(item, new Vector2(540, 960)));
    }

    [Fact]
    public void ALabelJustOutsideItsBoxEdgeStillDrawsAsItsLinesMayRunPastTheBox()
    {
        // A centred number wider than its 100-wide box spills over the edge it sits beside.
        Assert.True(UiGeometry.MayShow(Item(UIDrawKind.Text, -150, 100), new Vector2(540, 960)));
        Assert.False(UiGeometry.MayShow(Item(UIDrawKind.Text, 100, 2000), new Vector2(540, 960)));
    }

    [Fact]
    public void ItemsOutsideTheirMaskAreNotSent()
    {
        var item = Item(UIDrawKind.Image, 100, 100);
        item.clipped = true;
        item.clipRect = new Rect(0, 300, 540, 400);
        Assert.False(UiGeometry.MayShow(item, new Vector2(540, 960)));
        item.clipRect = new Rect(0, 120, 540, 400);
        Assert.True(UiGeometry.MayShow(item, new Vector2(540, 960)));
    }

    [Theory]
    [InlineData(2f, 4)]
    [InlineData(9f, 4)]
    [InlineData(46f, 9)]       // a map node's round face
    [InlineData(130f, 15)]
    [InlineData(5000f, 32)]    // the cap
    public void CornersUseAsFewPiecesAsKeepThemWithinAFifthOfAPixel(float radius, int expected)
    {
        int n = UiGeometry.CornerSegments(radius);
        Assert.Equal(expected, n);
        float stray = radius * (1f - MathF.Cos(MathF.PI / 4f / n));
        if (n < 32) Assert.True(stray <= 0.2f + 1e-4f, $"{n} pieces stray {stray} px");
        if (n > 4) Assert.True(radius * (1f - MathF.Cos(MathF.PI / 4f / (n - 1))) > 0.2f, "one piece fewer would do");
    }
}
