/*
 * Runs the UI kit on a headless host and checks layout, drawing, input and widgets by exact
 * numbers. A test creates the host first, builds a canvas with MakeCanvas and its rectangles below
 * it, steps the host so that layout runs, and then reads screenRect, DrawItems or the widget's own
 * state. Input is scheduled on the host by frame number and takes effect only as later frames run.
 * Positions are pixels with y growing upwards, and the canvas reference is 1080 x 1920, so on a
 * screen of that size one unit is one pixel.
 */
using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using Xunit;

namespace LugnutRally.Engine.Tests.UI;

[Collection("Serial")]
public class UITests
{
    /// <summary>
    /// A match of 0 scales the canvas by screen width and 1 by screen height. The reference size
    /// stays 1080 x 1920 whatever the host's screen is, which is what lets a test choose its scale
    /// through the host.
    /// </summary>
    private static Canvas MakeCanvas(float match = 0f)
    {
        var go = new GameObject("Canvas");
        go.AddComponent<UIRect>();
        var c = go.AddComponent<Canvas>();
        c.referenceResolution = new Vector2(1080, 1920);
        c.matchWidthOrHeight = match;
        return c;
    }

    private static Image Box(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var r = UIRect.Create(name, parent, anchor, pos, size);
        return r.gameObject.AddComponent<Image>();
    }

    /// <summary>
    /// The scale is 540 / 1080 = 0.5 in the first case. On the taller screen it is 1080 / 1080 = 1
    /// when width decides and 2400 / 1920 = 1.25 when height decides.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 2400, 0f, 1f)]
    [InlineData(1080, 2400, 1f, 1.25f)]
    public void Rectangles_follow_anchors_and_the_screen_scale(int w, int h, float match, float scale)
    {
        var host = new HeadlessHost(screenWidth: w, screenHeight: h);
        var canvas = MakeCanvas(match);
        // A 200 x 100 counter 40 units in from the top right corner.
        var counter = UIRect.Create("Counter", canvas.transform, Vector2.One, Vector2.One, new Vector2(-40, -40), new Vector2(200, 100), pivot: Vector2.One);
        // A bar stretched along the bottom with 10 units of margin, 50 high.
        var bar = UIRect.Create("Bar", canvas.transform, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 10), new Vector2(-20, 50), pivot: new Vector2(0.5f, 0));
        // The bar's anchors span the full width, so its size of -20 is added to that span: 10
        // units are left free on each side. Its height has no anchor span, so 50 is the height
        // itself. At scale 0.5 on a 540-wide screen the bar runs from 5 to 535 pixels.
        host.Step();
        Assert.Equal(scale, canvas.scaleFactor, 4);
        var c = counter.screenRect;
        Assert.Equal(w - 40 * scale, c.xMax, 2);
        Assert.Equal(h - 40 * scale, c.yMax, 2);
        Assert.Equal(200 * scale, c.width, 2);
        var b = bar.screenRect;
        Assert.Equal(10 * scale, b.xMin, 2);
        Assert.Equal(w - 10 * scale, b.xMax, 2);
        Assert.Equal(10 * scale, b.yMin, 2);
        Assert.Equal(50 * scale, b.height, 2);
    }

    [Fact]
    public void Scale_and_rotation_of_the_transform_apply_about_the_pivot_and_draw_items_carry_them()
    {
        var host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        var canvas = MakeCanvas();
        var img = Box("Icon", canvas.transform, new Vector2(0.5f), Vector2.Zero, new Vector2(100, 50));
        img.transform.localScale = new Vector3(2, 2, 1);
        img.transform.localEulerAngles = new Vector3(0, 0, 90);
        img.color = new Vector4(1, 0, 0, 0.5f);
        host.Step();
        var item = canvas.DrawItems[0];
        // The pivot sits at the screen centre and does not move, whatever the scale and turn do to
        // the rectangle around it.
        Assert.Equal(new Vector2(540, 960), item.position);
        Assert.Equal(200f, item.size.X, 3);
        Assert.Equal(90f, item.rotation, 2);
        Assert.Equal(100f, item.screenRect.width, 2); // turned a quarter: 100 wide, 200 high
        Assert.Equal(200f, item.screenRect.height, 2);
        Assert.Equal(0.5f, item.color.W);
    }

    /// <summary>
    /// Sizes stay positive and the sign of the scale shows up in the rotation, which follows the
    /// direction of the rectangle's own x axis. A negative x scale points that axis left and gives
    /// 180, while a negative y scale alone leaves it at 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 0f, 0f)]
    [InlineData(-2f, 1f, 0f, 180f)]   // mirrored
    [InlineData(1f, -1f, 0f, 0f)]     // flipped
    [InlineData(-1f, -1f, 0f, 180f)]  // upside down
    [InlineData(1f, 1f, 30f, 30f)]
    public void Draw_items_keep_size_turn_and_bounds_under_every_scale_sign(float sx, float sy, float turn, float rotation)
    {
        var host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        var canvas = MakeCanvas();
        var img = Box("Icon", canvas.transform, new Vector2(0.25f), new Vector2(10, 20), new Vector2(100, 50));
        img.transform.localScale = new Vector3(sx, sy, 1);
        img.transform.localEulerAngles = new Vector3(0, 0, turn);
        host.Step();
        var item = canvas.DrawItems[0];
        Assert.Equal(100f * MathF.Abs(sx), item.size.X, 3);
        Assert.Equal(50f * MathF.Abs(sy), item.size.Y, 3);
        Assert.Equal(rotation, item.rotation, 2);
        Span<Vector2> corners = stackalloc Vector2[4];
        item.GetCorners(corners);
        // The bounds are worked out again from the four corners, so screenRect is compared with
        // what the item really covers, also when it is turned by 30 degrees and the box is larger
        // than the rectangle.
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        Assert.Equal(min.X, item.screenRect.xMin, 2);
        Assert.Equal(min.Y, item.screenRect.yMin, 2);
        Assert.Equal(max.X, item.screenRect.xMax, 2);
        Assert.Equal(max.Y, item.screenRect.yMax, 2);
        // Corners 0 and 2 must be diagonal opposites for their midpoint to be the centre, so this
        // also holds GetCorners to going round the rectangle in order.
        Assert.Equal(corners[0] + (corners[2] - corners[0]) * 0.5f, item.screenRect.center);
    }

    [Fact]
    public void Position_in_pixels_places_an_icon_under_a_scaled_parent()
    {
        var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        var canvas = MakeCanvas();
        var holder = UIRect.Create("Holder", canvas.transform, new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 200));
        var icon = UIRect.Create("Icon", holder.transform, new Vector2(0.5f), Vector2.Zero, new Vector2(20, 20));
        host.Step();
        // The position is given in screen pixels although the canvas scale is 0.5 and the icon
        // hangs under an offset holder. The setter has to undo both, and the next step must lay
        // the icon out at the same pixels.
        icon.position = new Vector2(300, 400);
        host.Step();
        Assert.Equal(new Vector2(300, 400), icon.position);
        Assert.Equal(300f, icon.screenRect.center.X, 3);
    }

    [Fact]
    public void Topmost_graphic_gets_the_press_and_fading_groups_decide_what_blocks()
    {
        var host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        var canvas = MakeCanvas();
        var clicks = new List<string>();
        Button MakeButton(string name)
        {
            var img = Box(name, canvas.transform, new Vector2(0.5f), Vector2.Zero, new Vector2(300, 300));
            var b = img.gameObject.AddComponent<Button>();
            b.onClick.AddListener(() => clicks.Add(name));
            return b;
        }
        // Both buttons cover the same 300 x 300 square, and the one created later lies on top.
        MakeButton("Under");
        var over = MakeButton("Over");
        var centre = new Vector2(540, 960);
        // The tap is only scheduled here, and running two frames lets the press and the release
        // both be handled before the list is read.
        void Tap() { host.Tap(host.Frame, centre); host.Run(2); }

        host.Step();
        Tap();
        Assert.Equal(["Over"], clicks);

        // A group that lets touches through: the button underneath gets them.
        var group = over.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        host.Step();
        Tap();
        Assert.Equal(["Over", "Under"], clicks);

        // Invisible but blocking: nothing is clicked.
        group.blocksRaycasts = true;
        group.alpha = 0f;
        // Alpha 0 does not let the press through, as blocksRaycasts alone decides that. Over takes
        // the press and, being not interactable, does not click, so Under hears nothing either.
        group.interactable = false;
        host.Step();
        Tap();
        Assert.Equal(["Over", "Under"], clicks);
        Assert.Equal(SelectionState.Disabled, over.currentState);

        // A panel on a later canvas covers both.
        var top = MakeCanvas();
        top.sortingOrder = 1;
        Box("Cover", top.transform, new Vector2(0.5f), Vector2.Zero, new Vector2(1080, 1920));
        // With Over letting touches through again, the tap would reach Under as it did before.
        // Only the cover on the canvas with the higher sorting order stops it.
        group.blocksRaycasts = false;
        host.Step();
        Tap();
        Assert.Equal(["Over", "Under"], clicks);
    }

    [Fact]
    public void Release_outside_or_after_a_drag_is_no_click()
    {
        var host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        var canvas = MakeCanvas();
        var b = Box("B", canvas.transform, new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200)).gameObject.AddComponent<Button>();
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        host.Step();
        // The button covers 440 to 640 across and 860 to 1060 up, so the press lands on it and the
        // release at (900, 300) is well outside.
        host.Press(host.Frame, new Vector2(540, 960)).Release(host.Frame + 1, new Vector2(900, 300));
        host.Run(3);
        Assert.Equal(0, clicks);
        b.interactable = false;
        host.Tap(host.Frame, new Vector2(540, 960));
        host.Run(3);
        Assert.Equal(0, clicks);
        // The same tap that did nothing on the disabled button now counts once, which shows that
        // the zeros above did not come from a tap missing its target.
        b.interactable = true;
        host.Tap(host.Frame, new Vector2(540, 960));
        host.Run(3);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Builds a 400 x 1000 view in the middle of the screen, with content three times as tall.
    /// Anchor and pivot are both at the top, so the content's anchoredPosition.Y is the distance
    /// scrolled: 0 at the top and 3000 - 1000 = 2000 at the bottom. Create the host before calling
    /// this.
    /// </summary>
    private static (ScrollRect scroll, UIRect content) ScrollView(MovementType movement)
    {
        var canvas = MakeCanvas();
        var view = UIRect.Create("View", canvas.transform, new Vector2(0.5f), Vector2.Zero, new Vector2(400, 1000));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = movement;
        // A map 3000 high whose top sits at the view's top.
        var content = UIRect.Create("Map", view.transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(400, 3000), pivot: new Vector2(0.5f, 1f));
        scroll.content = content;
        return (scroll, content);
    }

    [Fact]
    public void Clamped_scroll_stops_at_the_content_edges()
    {
        var host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        var (scroll, content) = ScrollView(MovementType.Clamped);
        host.Step();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        // Pulling down at the top goes nowhere.
        host.Swipe(host.Frame, new Vector2(540, 900), new Vector2(540, 500), frames: 4);
        host.Run(8);
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
        // A long push up stops with the bottom edge on the view's bottom: 2000 units.
        host.Swipe(host.Frame, new Vector2(540, 500), new Vector2(540, 1400), frames: 4);
        // The swipes start 6 frames apart and last 4, so they do not overlap. Each moves the
        // finger 900 pixels, 2700 in all, which is more than the 2000 units there are to scroll.
        host.Swipe(host.Frame + 6, new Vector2(540, 500), new Vector2(540, 1400), frames: 4);
        host.Swipe(host.Frame + 12, new Vector2(540, 500), new Vector2(540, 1400), frames: 4);
        host.Run(60);
        Assert.Equal(2000f, content.anchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        // The setter moves the content at once, as no frame runs before the next line reads it.
        scroll.verticalNormalizedPosition = 1f;
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Elastic_scroll_overshoots_while_held_and_springs_back()
    {
        var host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        var (_, content) = ScrollView(MovementType.Elastic);
        host.Step();
        host.Press(host.Frame, new Vector2(540, 1200));
        // The callbacks run in later frames, after the loop has ended. A lambda using i itself
        // would see 5 in all of them, so each takes its own copy in k. The finger then goes down
        // 100 pixels a frame, from 1200 to 800.
        for (int i = 1; i <= 4; i++) { int k = i; host.At(host.Frame + i, s => s.SetFinger(0, new Vector2(540, 1200 - 100 * k), true)); }
        host.Run(5);
        float held = content.anchoredPosition.Y;
        // The finger has moved 400 pixels, which is 400 units here. Content that followed it fully
        // would be at -400 and clamped content at 0, so a value strictly between shows the
        // resistance of the elastic edge.
        Assert.True(held < 0f && held > -400f, $"rubber-banded overshoot, was {held}");
        host.Release(host.Frame, new Vector2(540, 800));
        host.Run(90);
        Assert.Equal(0f, content.anchoredPosition.Y, 0);
    }

    [Fact]
    public void Vertical_layout_stacks_children_top_down_with_padding_and_spacing()
    {
        var host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        var canvas = MakeCanvas();
        var list = UIRect.Create("List", canvas.transform, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(500, 1000), pivot: new Vector2(0, 1));
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 10, 20, 0);
        group.spacing = 5;
        group.childAlignment = TextAnchor.UpperCenter;
        var rows = new List<UIRect>();
        for (int i = 0; i < 3; i++) rows.Add(UIRect.Create("Row" + i, list.transform, Vector2.Zero, Vector2.Zero, new Vector2(100, 50 + 10 * i)));
        // The middle row is hidden before the first layout. The others keep their heights of 50
        // and 70, so the first runs from 1900 down to 1850 and the third starts 5 lower, at 1845.
        rows[1].gameObject.SetActive(false);
        host.Step();
        var r0 = rows[0].screenRect;
        var r2 = rows[2].screenRect;
        Assert.Equal(1920 - 20, r0.yMax, 2);
        Assert.Equal(250f - 50f, r0.xMin, 2); // centred in 10..490
        Assert.Equal(r0.yMin - 5f, r2.yMax, 2); // the hidden row takes no room
        Assert.Equal(70f, r2.height, 2);
    }

    [Fact]
    public void Slider_follows_the_pointer_and_stretches_its_fill()
    {
        var host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        var canvas = MakeCanvas();
        var track = UIRect.Create("Age", canvas.transform, new Vector2(0.5f), Vector2.Zero, new Vector2(800, 60));
        track.gameObject.AddComponent<Image>();
        var fill = UIRect.CreateStretched("Fill", track.transform);
        // The fill is drawn over the track, so it is taken out of raycasts and the press lands on
        // the track's image.
        fill.gameObject.AddComponent<Image>().raycastTarget = false;
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.minValue = 0;
        slider.maxValue = 100;
        slider.wholeNumbers = true;
        var seen = new List<float>();
        // Listening starts after the range is set, so the list holds only values that come from
        // the pointer.
        slider.onValueChanged.AddListener(seen.Add);
        host.Step();
        // The track is 800 wide and centred, from 140 to 940. A press at 340 is 200 / 800 = 25 on
        // the 0 to 100 range and 740 is 600 / 800 = 75. The release at the same place changes
        // nothing and must not raise the event a third time.
        host.Press(host.Frame, new Vector2(340, 960)).At(host.Frame + 1, s => s.SetFinger(0, new Vector2(740, 960), true)).Release(host.Frame + 2, new Vector2(740, 960));
        host.Run(4);
        Assert.Equal([25f, 75f], seen);
        Assert.Equal(0.75f, fill.anchorMax.X, 3);
        Assert.Equal(600f, fill.screenRect.width, 1);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        var canvas = MakeCanvas();
        var label = UIRect.Create("Label", canvas.transform, new Vector2(0.5f), Vector2.Zero, new Vector2(300, 40)).gameObject.AddComponent<Text>();
        label.text = "USE 25 TO CONTINUE";
        label.bestFit = true;
        label.minSize = 10;
        label.maxSize = 60;
        // Without wrapping the text stays on one line, so its whole width has to fit: 18 x 0.5 x
        // 33 = 297 is inside 300, while size 34 would need 306.
        label.wrap = false;
        label.font = "Arial-Japanese";
        host.Step();
        // 18 characters at half an em each must fit in 300: 33 is the largest whole size.
        Assert.Equal(33f, label.resolvedFontSize);
        var item = canvas.DrawItems[0];
        Assert.Equal(UIDrawKind.Text, item.kind);
        Assert.Equal("Arial-Japanese", item.font);
        Assert.Equal(33f, item.fontSize);
    }

    [Fact]
    public void World_point_to_canvas_point_through_a_camera()
    {
        var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        var canvas = MakeCanvas();
        var camGo = new GameObject("Cam") { tag = "MainCamera" };
        var cam = camGo.AddComponent<LugnutRally.Engine.Rendering.Camera>();
        host.Step();
        // The screen centre is pixel (270, 480), and dividing by the canvas scale of 0.5 gives
        // (540, 960). Canvas points are therefore counted from the corner of the canvas, not from
        // its middle.
        var p = canvas.WorldToCanvasPoint(cam, new Vector3(0, 0, 10));
        Assert.Equal(540f, p.X, 2); // screen centre in 1080-wide reference units
        Assert.Equal(960f, p.Y, 2);
    }

    [Fact]
    public void Copied_buttons_keep_their_own_listeners()
    {
        var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Btn");
        template.AddComponent<UIRect>();
        var tb = template.AddComponent<Button>();
        int shared = 0;
        tb.onClick.AddListener(() => shared++);
        var a = EngineObject.Instantiate(template).GetComponent<Button>()!;
        int own = 0;
        a.onClick.AddListener(() => own++);
        // The copy carries over the template's listener, but one added to the copy stays there.
        // Invoking the template's event raises only shared, and pressing the copy then raises
        // both, giving (2, 1).
        tb.onClick.Invoke();
        Assert.Equal((1, 0), (shared, own));
        a.Press();
        Assert.Equal((2, 1), (shared, own));
    }
}
