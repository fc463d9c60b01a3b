/*
 * Checks how a panel's look and its transform offset come out of a layout pass. Scene builds a
 * 1080 x 1920 headless screen with a canvas in 540 x 960 reference units, so one unit is two
 * pixels in these tests. A test changes the image, runs UIWorld.Layout directly instead of
 * stepping a host, then reads the canvas's draw items or the rectangle's screenRect. Scene has to
 * run first, because the world is reached through Runtime.Current.
 */
using System.Numerics;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using Xunit;

namespace LugnutRally.Engine.Tests.UI;

[Collection("Serial")]
public class PanelLookTests
{
    private static (Canvas, Image) Scene()
    {
        _ = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        var go = new GameObject("Canvas");
        go.AddComponent<UIRect>();
        var c = go.AddComponent<Canvas>();
        c.referenceResolution = new Vector2(540, 960);
        var img = UIRect.Create("Box", go.transform, new Vector2(0.5f), Vector2.Zero, new Vector2(100, 50)).gameObject.AddComponent<Image>();
        return (c, img);
    }

    [Fact]
    public void Corner_outline_and_shadow_reach_the_host_in_pixels_with_the_groups_opacity()
    {
        var (canvas, img) = Scene();
        img.cornerRadius = 10f;
        img.outlineWidth = 3f;
        img.shadowOffset = new Vector2(0, -6);
        img.shadowColor = new Vector4(0, 0, 0, 0.4f);
        img.shadowSoftness = 4f;
        img.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        Runtime.Current.GetSystem<UIWorld>().Layout();
        var item = canvas.DrawItems[0];
        // Lengths double on the way to pixels, so radius 10 becomes 20 and outline 3 becomes 6.
        // Opacities multiply instead: the shadow's 0.4 under a group alpha of 0.5 gives 0.2.
        Assert.Equal(20f, item.cornerRadius, 3);
        Assert.Equal(6f, item.outlineWidth, 3);
        Assert.Equal(new Vector2(0, -12), item.shadowOffset);
        Assert.Equal(8f, item.shadowSoftness, 3);
        Assert.Equal(0.2f, item.shadowColor.W, 3);
        Assert.Equal(0.5f, item.outlineColor.W, 3);
    }

    [Fact]
    public void An_image_without_a_look_leaves_the_host_default_radius()
    {
        var (canvas, _) = Scene();
        Runtime.Current.GetSystem<UIWorld>().Layout();
        Assert.True(canvas.DrawItems[0].cornerRadius < 0f);
    }

    [Fact]
    public void The_transform_position_slides_a_rectangle_and_its_hit_area_without_moving_its_anchor()
    {
        var (_, img) = Scene();
        var rect = img.GetComponent<UIRect>()!;
        var world = Runtime.Current.GetSystem<UIWorld>();
        world.Layout();
        var before = rect.screenRect;
        img.transform.localPosition = new Vector3(20f, -10f, 0f);
        world.Layout();
        var after = rect.screenRect;
        // The slide is in canvas units and the result in pixels, so (20, -10) moves the rectangle
        // by (40, -20) while anchoredPosition stays zero.
        Assert.Equal(before.x + 40f, after.x, 3);
        Assert.Equal(before.y - 20f, after.y, 3);
        Assert.Equal(Vector2.Zero, rect.anchoredPosition);
        Assert.Same(img, world.Raycast(after.center));

        // Setting the screen position keeps the slide: the rectangle lands where it was asked to.
        rect.position = new Vector2(300f, 400f);
        world.Layout();
        Assert.Equal(new Vector2(300f, 400f), rect.position);
    }
}
