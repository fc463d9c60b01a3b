/*
 * Checks the icon painter by reading the RGBA bytes it returns. A theory paints each IconId at 64
 * pixels and judges coverage, a clear border and the outline colour. A fact then registers the
 * icons, looks them up by sprite name and paints one at 512 pixels to look for soft edges.
 */
using LugnutRally.Engine.UI;
using LugnutRally.Game.Ui;
using Xunit;

namespace LugnutRally.Game.Tests.Ui;

public class IconTests
{
    public static TheoryData<IconId> All => new(Enum.GetValues<IconId>());

    [Theory]
    [MemberData(nameof(All))]
    public void Every_icon_is_a_real_picture_inside_its_square_with_the_shared_outline(IconId id)
    {
        var p = Icons.Paint(id, 64);
        int opaque = 0, edge = 0;
        var outline = Theme.Color(ColorRole.Outline);
        bool outlineSeen = false;
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Four bytes per pixel, row by row: pixel (3, 2) starts at (2 * 64 + 3) * 4 = 524
                // and has its alpha at 527.
                int o = (y * 64 + x) * 4;
                byte a = p.rgba[o + 3];
                if (a > 200) opaque++;
                if ((x == 0 || y == 0 || x == 63 || y == 63) && a > 0) edge++;
                if (a > 250 && Math.Abs(p.rgba[o] / 255f - outline.X) < 0.02f && Math.Abs(p.rgba[o + 2] / 255f - outline.Z) < 0.02f) outlineSeen = true;
            }
        // Integer division makes the range 341 to 3686 of the 4096 pixels, so an almost empty
        // square and an almost full one both fail.
        Assert.InRange(opaque, 64 * 64 / 12, 64 * 64 * 9 / 10);
        Assert.Equal(0, edge);
        Assert.True(outlineSeen);
    }

    [Fact]
    public void Icons_are_found_by_sprite_name_and_edges_stay_smooth_when_painted_large()
    {
        Icons.Register();
        Assert.NotNull(SpriteLibrary.Find(Icons.SpriteName(IconId.Bolt)));
        Assert.Null(SpriteLibrary.Find("Icon/NoSuchIcon"));
        var big = Icons.Paint(IconId.Pause, 512);
        // Antialiased edge: partly covered pixels exist between clear and solid.
        int partial = 0;
        // Starting at 3 and stepping by 4 visits the alpha bytes alone.
        for (int i = 3; i < big.rgba.Length; i += 4) if (big.rgba[i] is > 10 and < 245) partial++;
        Assert.InRange(partial, 200, 20000);
    }
}
