/*
 * Builds one sample screen, changes it in many ways and checks that the layout reused from earlier
 * frames equals one worked out from nothing. Start makes the host and the screen, a test changes
 * objects through the Hud, host.Step lays them out, and AssertKeptMatchesFresh compares the
 * outcome with a full layout of the same world. That full layout is also what the next step starts
 * from, so each check covers the reuse since the one before it. Other tests read world.LastCounts
 * and frameToken instead, to check how little work a step does.
 */
using System.Numerics;
using System.Reflection;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using Xunit;

namespace LugnutRally.Engine.Tests.UI;

/// <summary>
/// The layout keeps frames, object summaries and draw items from one frame to the next; whatever
/// changes in a screen, its draw items must be those a layout from nothing gives.
/// </summary>
[Collection("Serial")]
public class LayoutReuseTests
{
    // Everything the host or the touch test reads; the token only names a kept frame.
    private static readonly FieldInfo[] ItemFields = typeof(UIDrawItem)
        .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
        .Where(f => f.Name != nameof(UIDrawItem.frameToken)).ToArray();

    /// <summary>
    /// Holds the objects that the tests change after Build. The speedo has no field and is reached
    /// as needle.parent, and fade.gameObject is the panel's object because the group sits on the
    /// panel. As the members are required, the compiler rejects a Build that leaves one out.
    /// </summary>
    private sealed class Hud
    {
        public required Canvas canvas;
        public required Transform needle;
        public required Text counter;
        public required Image boost;
        public required CanvasGroup fade;
        public required Button button;
        public required UIRect panel, viewport, content, row2, badge, dot;
        public required VerticalLayoutGroup list;
        public required GameObject rowTemplate;
    }

    /// <summary>
    /// Builds a screen of separate branches (speedo, bar, panel, loose objects), so that a change
    /// in one leaves others that can be kept. Tests find rows and labels with GetChild, so the
    /// order of creation and the nesting here matter to them.
    /// </summary>
    private static Hud Build()
    {
        var go = new GameObject("Canvas");
        go.AddComponent<UIRect>();
        var canvas = go.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(540, 960);
        var root = canvas.transform;

        var speedo = UIRect.Create("Speedo", root, new Vector2(1, 0), new Vector2(-120, 120), new Vector2(200, 200));
        speedo.gameObject.AddComponent<Image>().cornerRadius = 20f;
        var needle = UIRect.Create("Needle", speedo.transform, new Vector2(0.5f), Vector2.Zero, new Vector2(8, 90));
        // A pivot of 0.1 lies 9 units up the needle's 90, so its far end is 81 units from the
        // point it turns about.
        needle.pivot = new Vector2(0.5f, 0.1f);
        needle.gameObject.AddComponent<Image>().sprite = "Needle";

        var counterRect = UIRect.Create("Counter", speedo.transform, new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(120, 40));
        var counter = counterRect.gameObject.AddComponent<Text>();
        // With best fit on, the size drawn depends on the text, the rectangle, the size limits and
        // the measurer. The tests change each of these and expect the kept item to follow.
        counter.bestFit = true;
        counter.alignment = TextAnchor.MiddleCenter;

        // The anchors run from the left to the right bottom corner, so the width of -40 is taken
        // off the canvas's: 540 - 40 = 500 at the reference size. The bar therefore depends on the
        // canvas's size as well as on its own values.
        var boostRect = UIRect.Create("Boost", root, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 40), new Vector2(-40, 24));
        var boost = boostRect.gameObject.AddComponent<Image>();
        boost.type = ImageType.Filled;
        boost.outlineWidth = 2f;

        var panel = UIRect.Create("Panel", root, new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(300, 260));
        var fade = panel.gameObject.AddComponent<CanvasGroup>();
        panel.gameObject.AddComponent<Image>().shadowColor = new Vector4(0, 0, 0, 0.5f);
        var buttonRect = UIRect.Create("Button", panel.transform, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(160, 50));
        buttonRect.gameObject.AddComponent<Image>();
        var button = buttonRect.gameObject.AddComponent<Button>();
        var label = UIRect.CreateStretched("Label", buttonRect.transform, 4f).gameObject.AddComponent<Text>();
        label.text = "Go";

        // At 40 units each with 6 between them, the four rows need 4 * 40 + 3 * 6 = 178 units,
        // more than the viewport's 120. Some of the list therefore lies outside the mask, and
        // scrolling or resizing the viewport changes what is clipped.
        var viewport = UIRect.Create("Viewport", panel.transform, new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(260, 120));
        viewport.gameObject.AddComponent<RectMask>();
        var content = UIRect.Create("Content", viewport.transform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(260, 200));
        content.pivot = new Vector2(0.5f, 1f);
        var list = content.gameObject.AddComponent<VerticalLayoutGroup>();
        list.spacing = 6f;
        list.childControlWidth = true;
        // The null is only there until the loop reaches i == 2, so the loop has to make at least
        // three rows.
        UIRect row2 = null!;
        for (int i = 0; i < 4; i++)
        {
            var row = UIRect.Create("Row" + i, content.transform, new Vector2(0.5f), Vector2.Zero, new Vector2(100, 40));
            row.gameObject.AddComponent<Image>();
            UIRect.CreateStretched("Name", row.transform).gameObject.AddComponent<Text>().text = "Row " + i;
            if (i == 2) row2 = row;
        }

        // Without a rectangle of its own: it and its children sit in the canvas's frame.
        var loose = new GameObject("Loose", root);
        loose.AddComponent<Image>().color = new Vector4(0, 0, 0, 0.2f);
        var badge = UIRect.Create("Badge", loose.transform, new Vector2(0f, 1f), new Vector2(60, -60), new Vector2(64, 64));
        badge.gameObject.AddComponent<Image>().sprite = "Badge";
        // Has neither a rectangle nor a graphic, so it draws nothing and its child Flag must still
        // be placed against the canvas.
        var plain = new GameObject("Plain", root);
        UIRect.Create("Flag", plain.transform, Vector2.One, new Vector2(-50, -50), new Vector2(40, 40)).gameObject.AddComponent<Image>();

        // No size: only its pivot tells where its item is drawn from.
        var dot = UIRect.Create("Dot", root, new Vector2(0.25f), Vector2.Zero, Vector2.Zero);
        dot.gameObject.AddComponent<Image>();

        // The template has no parent here, so it is not part of the canvas. Change puts a copy of
        // it under the list's content on frame 29, which gives the list a fifth row.
        var template = GameObject.CreateTemplate("RowTemplate");
        var tr = template.AddComponent<UIRect>();
        tr.sizeDelta = new Vector2(100, 30);
        template.AddComponent<Image>().color = new Vector4(0, 1, 0, 1);
        return new Hud
        {
            canvas = canvas, needle = needle.transform, counter = counter, boost = boost, fade = fade, button = button,
            panel = panel, viewport = viewport, content = content, row2 = row2, badge = badge, dot = dot, list = list, rowTemplate = template,
        };
    }

    private static (HeadlessHost host, Hud hud, UIWorld world) Start()
    {
        // The host has to come before the other two: the tests step this host and read this world,
        // so Runtime.Current must already be the host's runtime. The screen has the canvas's
        // reference size. No step is run here, and each test lays the screen out itself.
        var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        return (host, Build(), Runtime.Current.GetSystem<UIWorld>());
    }

    // One change a frame, as a screen makes them: the needle, counter, bar and fade move on every frame besides.
    private static void Change(HeadlessHost host, Hud h, int f)
    {
        // On frame 10, for example, the needle stands at -70 degrees, the counter reads 370 and
        // the bar is half full. The bar drops back to empty every 20 frames, and the counter gains
        // its fourth digit on frame 28 (1036), which gives best fit a longer text to fit.
        h.needle.localEulerAngles = new Vector3(0, 0, -f * 7f);
        h.counter.text = (f * 37).ToString();
        h.boost.fillAmount = (f % 20) / 20f;
        // Alpha stays between 0 and 1. Frame 47 destroys this group while the line goes on writing
        // to it, so the setter has to accept a destroyed component.
        h.fade.alpha = 0.5f + 0.5f * MathF.Sin(f * 0.3f);
        // The offset stops at 19, so from frame 20 on the list is no longer moved by this line and
        // can be kept while other things change.
        if (f < 20) h.content.anchoredPosition = new Vector2(0, f); // scrolled, then still
        // Written every frame with the value it has, as clips and scripts do.
        h.panel.transform.localScale = h.panel.transform.localScale;
        // Changes made once, most of them with a quiet frame after them so that the state they
        // leave is also carried over to a frame without a new one. They build on each other:
        // moving a case to another frame changes the screen that later cases work on.
        switch (f)
        {
            case 3: h.row2.gameObject.SetActive(false); break;
            case 5: h.row2.gameObject.SetActive(true); break;
            case 7: h.button.interactable = false; break;
            case 9: h.counter.enabled = false; break;
            case 11: h.counter.enabled = true; break;
            // The badge has an image already, so it now shows two graphics on one object. Frame 15
            // takes the image away and leaves the text, and the later moves of the badge carry
            // only that text.
            case 13: h.badge.gameObject.AddComponent<Text>().text = "New"; break;
            case 15: EngineObject.DestroyImmediate(h.badge.GetComponent<Image>()); break;
            case 17: h.badge.transform.SetParent(h.panel.transform, false); break;
            case 19: h.row2.transform.SetAsFirstSibling(); break;
            case 21: h.panel.pivot = new Vector2(0f, 1f); break;
            case 23: h.panel.sizeDelta = new Vector2(360, 300); break;
            case 24: host.Runtime.Input.ScreenHeight = 1100; break; // same scale, taller canvas
            // Both sides grow by the same factor from the reference size, 720 / 540 = 1280 / 960 =
            // 4/3, so the scale changes while the canvas gets its reference proportions back after
            // frame 24.
            case 25: host.Runtime.Input.ScreenWidth = 720; host.Runtime.Input.ScreenHeight = 1280; break;
            case 27: h.badge.position = new Vector2(200, 300); break;
            case 28: h.row2.position = h.row2.position + new Vector2(0, 1); break; // the list puts it back
            case 29: EngineObject.Instantiate(h.rowTemplate, h.content.transform); break;
            case 31: h.list.enabled = false; break;
            case 33: h.list.enabled = true; break;
            // Mirrors the panel. Nothing turns it back, and the write above only repeats the
            // current scale, so later changes inside the panel are checked under a negative scale.
            case 35: h.panel.transform.localScale = new Vector3(-1, 1, 1); break;
            case 37: h.fade.gameObject.SetActive(false); break;
            case 39: h.fade.gameObject.SetActive(true); break;
            case 41: h.badge.transform.SetParent(h.canvas.transform, false); break;
            case 43: h.boost.type = ImageType.Simple; break;
            case 45: h.panel.transform.localPosition = new Vector3(30, 0, 0); break;
            case 47: EngineObject.DestroyImmediate(h.fade); break;
            case 49: h.dot.pivot = Vector2.Zero; break;
            case 51: h.badge.position = h.badge.position; break; // set where it already is
            // The button has been off since frame 7, so the swap to the disabled sprite applies at
            // once. The next frame turns the button on, and the sprite must go again.
            case 53: h.button.transition = ButtonTransition.SpriteSwap; h.button.disabledSprite = "Off"; break;
            case 54: h.button.interactable = true; break;
            case 55: h.viewport.sizeDelta = new Vector2(200, 90); break; // the mask's clip shrinks
            case 57: h.counter.rectTransform!.sizeDelta = new Vector2(70, 24); break; // best fit picks a smaller size
            // Changes inside subtrees the layout keeps as they were.
            case 59: h.row2.transform.GetChild(0).GetComponent<Text>()!.text = "Deep"; break;
            case 61: h.row2.transform.SetParent(h.panel.transform, false); break; // across subtrees
            case 63: h.row2.transform.SetParent(h.content.transform, false); h.row2.transform.SetSiblingIndex(1); break;
            case 65: h.panel.gameObject.SetActive(false); h.button.GetComponentInChildren<Text>(includeInactive: true)!.text = "Stop"; break; // changed while off
            case 66: h.panel.gameObject.SetActive(true); break;
            case 67: h.needle.parent!.SetAsLastSibling(); break;
            case 69: h.viewport.anchoredPosition += new Vector2(5, -5); break; // the mask above a still list moves
            case 71: h.dot.transform.SetAsFirstSibling(); break;
        }
    }

    [Fact]
    public void Draw_items_kept_between_frames_match_a_layout_from_nothing_on_every_frame()
    {
        var (host, hud, world) = Start();
        // The last change is made on frame 71, so the two frames after it check the screen with
        // only the moving parts at work.
        for (int f = 0; f < 74; f++)
        {
            Change(host, hud, f);
            host.Step();
            AssertKeptMatchesFresh(world, $"frame {f}");
        }
    }

    // Each thing a graphic shows, changed once on a settled screen (the counter is a best-fit text).
    [Theory]
    [InlineData("color")]
    [InlineData("raycastTarget")]
    [InlineData("sprite")]
    [InlineData("overrideSprite")]
    [InlineData("fillMethod")]
    [InlineData("fillOrigin")]
    [InlineData("fillClockwise")]
    [InlineData("preserveAspect")]
    [InlineData("cornerRadius")]
    [InlineData("outlineWidth")]
    [InlineData("outlineColor")]
    [InlineData("shadowOffset")]
    [InlineData("shadowColor")]
    [InlineData("shadowSoftness")]
    [InlineData("text")]
    [InlineData("font")]
    [InlineData("fontSize")]
    [InlineData("alignment")]
    [InlineData("wrap")]
    [InlineData("lineSpacing")]
    [InlineData("bestFit")]
    [InlineData("minSize")]
    [InlineData("maxSize")]
    [InlineData("measurer")]
    public void A_changed_look_shows_in_its_kept_item(string what)
    {
        var (host, hud, world) = Start();
        // Gives best fit some text to work on before its size is recorded below. The second step
        // then runs with nothing changed, so the look is altered on a screen whose items can be
        // kept.
        hud.counter.text = "1234";
        host.Step();
        host.Step();
        var img = hud.boost;
        var txt = hud.counter;
        switch (what)
        {
            case "color": img.color = new Vector4(1, 0, 0, 0.5f); break;
            case "raycastTarget": img.raycastTarget = false; break;
            case "sprite": img.sprite = "Bar"; break;
            case "overrideSprite": img.overrideSprite = "Other"; break;
            case "fillMethod": img.fillMethod = FillMethod.Radial360; break;
            case "fillOrigin": img.fillOrigin = 2; break;
            case "fillClockwise": img.fillClockwise = false; break;
            case "preserveAspect": img.preserveAspect = true; break;
            case "cornerRadius": img.cornerRadius = 9f; break;
            case "outlineWidth": img.outlineWidth = 5f; break;
            case "outlineColor": img.outlineColor = new Vector4(1, 1, 0, 1); break;
            case "shadowOffset": img.shadowOffset = new Vector2(0, -4); break;
            case "shadowColor": img.shadowColor = new Vector4(0, 0, 0, 0.4f); break;
            case "shadowSoftness": img.shadowSoftness = 3f; break;
            case "text": txt.text = "99999999"; break;
            case "font": txt.font = "Bold"; break;
            // Best fit picks its own size, so it is turned off first and laid out in a step of its
            // own. The final check then sees a frame in which fontSize alone has changed.
            case "fontSize": txt.bestFit = false; host.Step(); txt.fontSize = 12f; break;
            case "alignment": txt.alignment = TextAnchor.LowerRight; break;
            case "wrap": txt.wrap = false; break;
            case "lineSpacing": txt.lineSpacing = 2f; break;
            case "bestFit": txt.bestFit = false; break;
            case "minSize": txt.minSize = 30f; break;
            case "maxSize": txt.maxSize = 12f; break;
            // The measurer belongs to the world, so no text is written to here. Kept texts must be
            // fitted again all the same.
            case "measurer": world.TextMeasurer = new ApproximateTextMeasurer { charWidth = 2f }; break;
        }
        // Read after the change but before the step, while it still holds the size that the
        // previous layout chose.
        float fitted = txt.resolvedFontSize;
        host.Step();
        // Wider letters fit a smaller size.
        if (what == "measurer") Assert.True(txt.resolvedFontSize < fitted, $"fitted {fitted}, now {txt.resolvedFontSize}");
        AssertKeptMatchesFresh(world, what);
    }

    // Structural changes on a settled screen, each undone again: every step must match a layout from nothing.
    [Theory]
    [InlineData("deep text under kept siblings")]
    [InlineData("deep anchors under kept siblings")]
    [InlineData("re-parent across subtrees")]
    [InlineData("re-parent into another canvas")]
    [InlineData("re-parent out of every canvas and back")]
    [InlineData("off and on")]
    [InlineData("parent off, child changed, parent on")]
    [InlineData("siblings swapped")]
    [InlineData("siblings swapped below the canvas")]
    [InlineData("rows swapped in a list")]
    [InlineData("an earlier sibling gains an item")]
    [InlineData("mask shrinks above a kept list")]
    [InlineData("mask moves above a kept list")]
    [InlineData("mask added, then shrunk, above kept children")]
    [InlineData("a row asks the list for more room")]
    [InlineData("a fading group over kept children fades")]
    [InlineData("fading group turns the controls off")]
    [InlineData("fading group stops catching touches")]
    public void A_change_inside_or_around_a_kept_subtree_shows_on_every_frame(string what)
    {
        var (host, hud, world) = Start();
        // A second canvas for the case that moves a row between canvases. It is there in every
        // case, so the snapshots always cover two canvases.
        var other = new GameObject("Other").AddComponent<Canvas>();
        other.gameObject.AddComponent<UIRect>();
        other.sortingOrder = 1;
        // Fetched once, before any change, because GetChild(0) would give another row as soon as
        // this one is moved.
        var row0 = hud.content.transform.GetChild(0);
        var name0 = row0.GetChild(0);
        host.Step();
        host.Step();
        // If nothing were kept on a settled screen, the comparisons below would hold without
        // testing any reuse.
        Assert.True(world.LastCounts.subtreesKept > 0, world.LastCounts.ToString());
        // Phase 0 makes the change and phase 1 undoes it or makes a second one. No case names
        // phase 2, so that step runs with nothing changed and must still match.
        for (int phase = 0; phase < 3; phase++)
        {
            // The names must equal the InlineData strings exactly. A pair without a match changes
            // nothing, and the test would pass without having tried its case.
            switch (what, phase)
            {
                case ("deep text under kept siblings", 0): name0.GetComponent<Text>()!.text = "Changed"; break;
                case ("deep text under kept siblings", 1): hud.needle.localScale = new Vector3(1, 2, 1); break;
                case ("deep anchors under kept siblings", 0): name0.GetComponent<UIRect>()!.anchorMin = new Vector2(0.5f, 0); break;
                case ("deep anchors under kept siblings", 1): name0.GetComponent<UIRect>()!.pivot = new Vector2(0, 0); break;
                case ("re-parent across subtrees", 0): row0.SetParent(hud.needle, false); break;
                case ("re-parent across subtrees", 1): row0.SetParent(hud.content.transform, false); break;
                case ("re-parent into another canvas", 0): row0.SetParent(other.transform, false); break;
                case ("re-parent into another canvas", 1): row0.SetParent(hud.content.transform, false); row0.SetAsFirstSibling(); break;
                // Back where it was, with the rows after it having been drawn over its old items meanwhile.
                case ("re-parent out of every canvas and back", 0): row0.SetParent(null, false); break;
                case ("re-parent out of every canvas and back", 1): row0.SetParent(hud.content.transform, false); row0.SetAsFirstSibling(); break;
                case ("siblings swapped below the canvas", 0): hud.counter.transform.SetAsFirstSibling(); break;
                case ("siblings swapped below the canvas", 1): hud.needle.SetAsFirstSibling(); break;
                // The needle keeps its frame as the speedo shrinks about its centre: below it only the clip changes.
                case ("mask added, then shrunk, above kept children", 0):
                    hud.needle.parent!.gameObject.AddComponent<RectMask>();
                    // The tip is centred on the needle's end, 81 units above the speedo's centre,
                    // and reaches from 66 to 96. The mask first extends 100 units from the centre
                    // and holds all of it. At a size of 120 it extends only 60, so the tip must be
                    // clipped away although its own frame has not changed.
                    UIRect.Create("Tip", hud.needle, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(30, 30)).gameObject.AddComponent<Image>();
                    break;
                case ("mask added, then shrunk, above kept children", 1): hud.needle.parent!.GetComponent<UIRect>()!.sizeDelta = new Vector2(120, 120); break;
                case ("off and on", 0): hud.needle.parent!.gameObject.SetActive(false); break;
                case ("off and on", 1): hud.needle.parent!.gameObject.SetActive(true); break;
                case ("parent off, child changed, parent on", 0): hud.panel.gameObject.SetActive(false); break;
                case ("parent off, child changed, parent on", 1):
                    name0.GetComponent<Text>()!.text = "While off";
                    hud.button.GetComponent<UIRect>()!.sizeDelta = new Vector2(90, 30);
                    // Runs a layout while the panel is still off, so the two changes pass through
                    // a frame in which they cannot be seen. They must still show once the panel is
                    // back on.
                    host.Step();
                    hud.panel.gameObject.SetActive(true);
                    break;
                case ("siblings swapped", 0): hud.needle.parent!.SetAsLastSibling(); break;
                case ("siblings swapped", 1): hud.boost.transform.SetAsFirstSibling(); break;
                case ("rows swapped in a list", 0): row0.SetAsLastSibling(); break;
                case ("rows swapped in a list", 1): row0.SetAsFirstSibling(); break;
                case ("an earlier sibling gains an item", 0): hud.needle.gameObject.AddComponent<Text>().text = "km/h"; break;
                case ("an earlier sibling gains an item", 1): EngineObject.DestroyImmediate(hud.needle.GetComponent<Text>()); break;
                case ("mask shrinks above a kept list", 0): hud.viewport.sizeDelta = new Vector2(200, 60); break;
                case ("mask shrinks above a kept list", 1): hud.viewport.sizeDelta = new Vector2(260, 120); break;
                case ("mask moves above a kept list", 0): hud.viewport.anchoredPosition += new Vector2(0, -20); break;
                case ("mask moves above a kept list", 1): hud.viewport.transform.localScale = new Vector3(0.5f, 1, 1); break;
                case ("a row asks the list for more room", 0): row0.gameObject.AddComponent<LayoutElement>().preferredHeight = 70; break;
                case ("a row asks the list for more room", 1): row0.GetComponent<LayoutElement>()!.preferredHeight = 20; break;
                // Only puts the group in place, so that in phase 1 the alpha is the single thing
                // that changes.
                case ("a fading group over kept children fades", 0): hud.needle.parent!.gameObject.AddComponent<CanvasGroup>(); break;
                case ("a fading group over kept children fades", 1): hud.needle.parent!.GetComponent<CanvasGroup>()!.alpha = 0.3f; break;
                case ("fading group turns the controls off", 0): hud.fade.interactable = false; break;
                case ("fading group turns the controls off", 1): hud.fade.interactable = true; break;
                case ("fading group stops catching touches", 0): hud.fade.blocksRaycasts = false; break;
                // Not an undo: blocksRaycasts stays false and a second setting of the group is
                // changed on top of it.
                case ("fading group stops catching touches", 1): hud.fade.ignoreParentGroups = true; break;
            }
            host.Step();
            AssertKeptMatchesFresh(world, $"{what}, step {phase}");
        }
    }

    [Fact]
    public void A_turning_needle_walks_its_own_branch_and_keeps_the_rest()
    {
        var (host, hud, world) = Start();
        host.Step();
        host.Step();
        // Taken on a still frame: the nodes walked plus the subtrees skipped whole. It serves as
        // the upper limit for the walk below, which may enter the needle's branch but must not
        // open up the rest.
        int all = world.LastCounts.nodes + world.LastCounts.subtreesKept;
        // Starts at 1 because an angle of 0 is what the needle already has, and such a write would
        // place no item.
        for (int f = 1; f <= 3; f++)
        {
            hud.needle.localEulerAngles = new Vector3(0, 0, -f * 7f);
            host.Step();
            var c = world.LastCounts;
            Assert.True(c.subtreesKept > 0 && c.nodes < all, c.ToString());
            Assert.Equal(1, c.itemsPlaced);
        }
    }

    /// <summary>
    /// Compares what the last step left with a full layout of the same world. The first snapshot
    /// and rectangles have to be taken before Layout runs, since it works out the same objects
    /// again. Values must be exactly equal, without a tolerance, so a kept result may not differ
    /// even by rounding. The when text names the failing frame or case.
    /// </summary>
    private static void AssertKeptMatchesFresh(UIWorld world, string when)
    {
        var kept = Snapshot(world);
        var keptRects = Rects();
        world.Layout(recomputeAll: true);
        var fresh = Snapshot(world);
        Assert.Equal(Rects(), keptRects);
        // Two empty snapshots would match, so a screen that draws nothing must fail here.
        Assert.True(fresh.Length > 0);
        Assert.Equal(fresh.Length, kept.Length);
        // Items are paired by their place in the draw order, so a wrong order shows up as
        // differing fields. As the fields come from reflection, one added to UIDrawItem is
        // compared without a change here.
        for (int i = 0; i < fresh.Length; i++)
            foreach (var field in ItemFields)
            {
                var a = field.GetValue(kept[i]);
                var b = field.GetValue(fresh[i]);
                Assert.True(Equals(a, b), $"{when}, item {i} ({fresh[i].graphic.name}), {field.Name}: kept {a}, fresh {b}");
            }
    }

    [Fact]
    public void A_still_screen_composes_no_frame_again_and_a_moved_parent_recomposes_its_children()
    {
        var (host, hud, _) = Start();
        host.Step();
        var button = hud.button.GetComponent<UIRect>()!;
        // The token changes when a rectangle's frame is composed again, so an equal token after a
        // step means that the frame was reused.
        int token = button.frameToken;
        host.Step();
        Assert.Equal(token, button.frameToken);
        // Only the panel is written to. The button's frame is built on the panel's, so it must get
        // a new token although its own values are the same.
        hud.panel.anchoredPosition += new Vector2(10, 0);
        host.Step();
        Assert.NotEqual(token, button.frameToken);
        // The button is anchored at half the panel's width with no sideways offset, so their
        // centres must share an X after the move, here to three decimals.
        Assert.Equal(hud.panel.screenRect.center.X, button.screenRect.center.X, 3);
    }

    [Theory]
    [InlineData("position")]
    [InlineData("rotation")]
    [InlineData("scale")]
    public void A_transform_written_with_the_value_it_has_works_nothing_out_again(string what)
    {
        var (host, hud, world) = Start();
        var panel = hud.panel.transform;
        // Turns the panel first, so that the rotation written back below is not the default one.
        // The first step takes the turn in, and the second must do no work, which shows that any
        // work counted later comes from the write under test.
        panel.localEulerAngles = new Vector3(0, 0, 10);
        host.Step();
        host.Step();
        Assert.Equal(0, world.LastCounts.framesComposed);
        Assert.Equal(0, world.LastCounts.itemsPlaced);
        int token = hud.button.GetComponent<UIRect>()!.frameToken;
        switch (what)
        {
            case "position": panel.localPosition = panel.localPosition; break;
            case "rotation": panel.localRotation = panel.localRotation; break;
            case "scale": panel.localScale = panel.localScale; break;
        }
        host.Step();
        Assert.Equal(token, hud.button.GetComponent<UIRect>()!.frameToken);
        Assert.Equal(0, world.LastCounts.framesComposed);
        Assert.Equal(0, world.LastCounts.itemsPlaced);
    }

    [Fact]
    public void A_turning_needle_and_a_counting_text_touch_their_own_items_and_nothing_else()
    {
        var (host, hud, world) = Start();
        host.Step();
        for (int f = 1; f <= 5; f++)
        {
            hud.needle.localEulerAngles = new Vector3(0, 0, -f * 7f);
            hud.counter.text = f.ToString();
            host.Step();
            var c = world.LastCounts;
            // The needle has no rectangles below it, so its turn composes a single frame and
            // places a single item. The counter's rectangle stays as it is, so its new text
            // refreshes its item without placing it again.
            Assert.Equal(1, c.framesComposed);
            Assert.Equal(1, c.itemsPlaced);
            Assert.Equal(2, c.itemsRefreshed); // the needle's, and the counter's new text
            Assert.Equal(world.Canvases.Sum(k => k.DrawItems.Length), c.items);
        }
    }

    // What scripts read back from the rectangles (screen rectangles, points in them).
    private static List<(string, Matrix3x2, Vector2, Vector2)> Rects() =>
        EngineObject.FindObjectsOfType<UIRect>().Select(r => (r.name, r.toScreen, r.rectMin, r.rectSize)).ToList();

    /// <summary>
    /// Joins the items of all canvases into one array, in the order of world.Canvases. Two
    /// snapshots can be compared by index only while the canvases keep that order between them.
    /// </summary>
    private static UIDrawItem[] Snapshot(UIWorld world)
    {
        var all = new List<UIDrawItem>();
        foreach (var c in world.Canvases) all.AddRange(c.DrawItems.ToArray());
        return all.ToArray();
    }
}
