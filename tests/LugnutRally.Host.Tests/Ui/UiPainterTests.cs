/*
 * Checks the pure arithmetic of UiPainter, with no window opened: fitting the reference canvas,
 * cutting a partly filled image and fading a colour. Coordinates are window pixels with y running
 * down.
 */
using System.Numerics;
using LugnutRally.Engine.Raylib.Ui;
using Raylib_cs;
using Xunit;

namespace LugnutRally.Host.Tests.Ui;

public class UiPainterTests
{
    [Theory]
    [InlineData(540, 960, 1f, 0f, 0f)]        // the default window
    [InlineData(1080, 1920, 2f, 0f, 0f)]      // a bigger phone shape scales up
    [InlineData(1280, 960, 1f, 370f, 0f)]     // a landscape window letterboxes left and right
    [InlineData(540, 1200, 1f, 0f, 120f)]     // a taller window centres vertically
    public void TheReferenceCanvasFitsTheWindow(float w, float h, float scale, float ox, float oy)
    {
        // The smaller of the two ratios sets the scale and the spare room is halved: 1280 x 960
        // gives scale 1 and (1280 - 540) / 2 = 370 at the left.
        var (s, offset) = UiPainter.CanvasFit(new Vector2(540, 960), new Vector2(w, h));
        Assert.Equal(scale, s, 4);
        Assert.Equal(new Vector2(ox, oy), offset);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, false, 10, 20, 25, 40)]
    [InlineData(FillMethod.Horizontal, 0.25f, true, 85, 20, 25, 40)]
    [InlineData(FillMethod.Vertical, 0.5f, false, 10, 40, 100, 20)]   // grows up from the bottom edge
    [InlineData(FillMethod.Vertical, 0.5f, true, 10, 20, 100, 20)]
    [InlineData(FillMethod.Horizontal, 1.7f, false, 10, 20, 100, 40)] // clamped
    [InlineData(FillMethod.Horizontal, -1f, false, 10, 20, 0, 40)]
    public void FillAmountsShowPartOfTheImage(FillMethod method, float fill, bool fromEnd, float x, float y, float w, float h)
    {
        // A quarter fill from the end starts at 10 + 100 - 25 = 85.
        var r = UiPainter.FillRect(new Rectangle(10, 20, 100, 40), method, fill, fromEnd);
        Assert.Equal((x, y, w, h), (r.X, r.Y, r.Width, r.Height));
    }

    [Theory]
    [InlineData(255, 1f, 255)]
    [InlineData(255, 0.5f, 128)]
    [InlineData(200, 0.5f, 100)]
    [InlineData(255, 0f, 0)]
    [InlineData(255, 3f, 255)]
    public void FadingGroupsMultiplyOpacity(byte alpha, float opacity, byte expected)
    {
        // Half of 255 is 127.5 and must round to 128, not truncate; opacity above 1 counts as 1.
        Assert.Equal(expected, UiPainter.Fade(new Color((byte)10, (byte)20, (byte)30, alpha), opacity).A);
    }
}
