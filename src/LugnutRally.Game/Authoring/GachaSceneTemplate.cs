/*
 * Builds the mystery box scene in code: a camera, a stage, a box with a hinged lid, and the canvas
 * that presents the rewards. Register hands Build to GachaHandler, which decides when to run it.
 * Build puts a GachaHandler on the template's root and stores each piece it makes in that
 * handler's fields, so handler and screens meet only through those references. Part makes the mesh
 * objects, Hint the small pills, and Summary the closing list with a component of its own.
 */
using System.Numerics;
using LugnutRally.Engine.Core;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Rewards;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The mystery box scene "Prefabs/GachaScene": a lit stage with the 3D box and its own camera, and
/// the reveal's screens over it (open prompt, one reward card per kind, items-left counter, hints,
/// summary). Built once as a template; every box is a copy.
/// </summary>
public static class GachaSceneTemplate
{
    /// <summary>
    /// Stores the method without running it, so calling this again before another race merely sets
    /// the same value.
    /// </summary>
    public static void Register() => GachaHandler.BuildScene = Build;

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate(GachaHandler.ScenePath);
        var handler = root.AddComponent<GachaHandler>();

        // ---- the stage ----
        var camGo = new GameObject("BoxCamera", root.transform);
        // The camera looks along +Z, pitched down 12 degrees. From height 3.4 and 9.5 away, its
        // centre line drops about 2.0 and meets the box's axis near 1.4, around the rim where the
        // lid opens.
        camGo.transform.SetLocalPositionAndRotation(new Vector3(0f, 3.4f, -9.5f), MathUtil.Euler(new Vector3(12f, 0f, 0f)));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 60f;
        // The same colour as the backdrop, so any edge the backdrop fails to cover blends in.
        cam.backgroundColor = Theme.Color(ColorRole.Background);
        handler.boxCamera = cam;

        // The wide disc is 0.3 thick and centred at -0.15, so its top lies at 0. The inner disc
        // rises from -0.01 to 0.05, and the box root is set at that 0.05 to stand on it.
        Part(root.transform, "Stage", new MeshBuilder()
            .Cylinder(Matrix4x4.CreateTranslation(0f, -0.15f, 0f), 2.6f, 0.3f, 40, Theme.Color(ColorRole.SurfaceRaised))
            .Cylinder(Matrix4x4.CreateTranslation(0f, 0.02f, 0f), 2.1f, 0.06f, 40, Theme.Color(ColorRole.Primary))
            .Build("GachaStage"));
        // A floor and a backdrop tall enough that no sky shows below the stage at any window shape.
        Part(root.transform, "Backdrop", new MeshBuilder()
            .Box(new Vector3(0f, 3f, 6f), new Vector3(60f, 40f, 0.2f), Theme.Color(ColorRole.Background))
            .Box(new Vector3(0f, -0.35f, -4f), new Vector3(60f, 0.1f, 24f), Theme.Color(ColorRole.Background))
            .Build("GachaBackdrop"));

        // Two levels: the view component sits on the outer object and is given the inner body, so
        // the body can move while the outer object keeps the resting place.
        var boxRoot = new GameObject("Box", root.transform);
        boxRoot.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        var body = new GameObject("Body", boxRoot.transform);
        var crate = Theme.Color(ColorRole.Primary);
        var band = Theme.Color(ColorRole.Lugnut);
        var dark = Theme.Color(ColorRole.PrimaryDark);
        // The bands are 0.02 larger than the crate where they wrap it, so they stand out 0.01 on
        // each side. With equal sizes the faces would coincide and flicker.
        Part(body.transform, "Crate", new MeshBuilder()
            .Box(new Vector3(0f, 0.7f, 0f), new Vector3(1.8f, 1.4f, 1.8f), crate)
            .Box(new Vector3(0f, 0.7f, 0f), new Vector3(0.36f, 1.42f, 1.82f), band)
            .Box(new Vector3(0f, 0.7f, 0f), new Vector3(1.82f, 1.42f, 0.36f), band)
            .Box(new Vector3(0f, 0.06f, 0f), new Vector3(1.9f, 0.12f, 1.9f), dark)
            .Build("GachaCrate"));
        // The lid hinges on the back edge.
        var hinge = new GameObject("LidHinge", body.transform);
        // The pivot lies at the crate's top (1.4) and at its back face (0.9, half of the 1.8
        // depth). The lid's meshes are shifted by -0.9 to bring them back over the crate, so
        // turning the hinge lifts the front edge. Change the crate's depth and both numbers must
        // follow.
        hinge.transform.localPosition = new Vector3(0f, 1.4f, 0.9f);
        Part(hinge.transform, "Lid", new MeshBuilder()
            .Box(new Vector3(0f, 0.14f, -0.9f), new Vector3(1.96f, 0.28f, 1.96f), crate)
            .Box(new Vector3(0f, 0.14f, -0.9f), new Vector3(0.38f, 0.3f, 1.98f), band)
            .Box(new Vector3(0f, 0.14f, -0.9f), new Vector3(1.98f, 0.3f, 0.38f), band)
            .Box(new Vector3(0f, 0.36f, -0.9f), new Vector3(0.5f, 0.16f, 0.5f), dark)
            .Build("GachaLid"));
        // The order of the matrices matters: the sphere is flattened first and then raised, so its
        // centre stays at 1.45. The other way round, the height would be scaled too, to about
        // 0.51, inside the crate.
        var glow = Part(body.transform, "Glow", new MeshBuilder()
            .Sphere(Matrix4x4.CreateScale(1f, 0.35f, 1f) * Matrix4x4.CreateTranslation(0f, 1.45f, 0f), 0.8f, 8, 16, Theme.Color(ColorRole.Lugnut))
            .Build("GachaGlow"), emission: new Vector3(1f, 0.85f, 0.3f));
        glow.SetActive(false);
        var view = boxRoot.AddComponent<MysteryBoxView>();
        view.body = body.transform;
        view.lid = hinge.transform;
        view.glow = glow.transform;
        handler.box = view;

        // ---- the screens ----
        var canvas = Kit.Canvas("GachaCanvas", 60, root.transform);
        var ui = canvas.transform;
        // One group over the whole canvas, so the handler can fade all the screens together.
        handler.cg = canvas.gameObject.AddComponent<CanvasGroup>();

        var first = Kit.Rect(ui, "FirstPanel", Place.Centre(), new Vector2(540f, 960f)).gameObject;
        Kit.Label(first.transform, "Title", TextRows.GachaTitle, Place.Top(-190f), new Vector2(480f, 80f), TextRole.Display, ColorRole.Text, upperCase: true);
        Kit.Label(first.transform, "Tap", TextRows.GachaTapToOpen, Place.Bottom(200f), new Vector2(420f, 60f), TextRole.Title, ColorRole.Lugnut, upperCase: true);
        handler.firstPanel = first;

        // A single card serves every reward: the handler holds its icon, amount, name and total,
        // and rewrites them. The page starts hidden, while the open prompt above is left on.
        var page = Kit.Stretch(ui, "RewardPage");
        var card = Kit.Panel(page.transform, "RewardCard", Place.Top(-230f), new Vector2(420f, 250f), ColorRole.Surface, Theme.Radius.Large);
        handler.rewardIcon = Kit.Icon(card.transform, "Icon", IconId.Lugnut, Place.Top(-70f), 96f);
        HudScreen.RegisterArt();
        // A square of 104 with pill corners gives a circle, and the portrait of 92 leaves a rim of
        // 6. The frame is stored as well, so ring and portrait can be switched together.
        var portraitRing = Kit.Panel(card.transform, "OwnerPortrait", Place.At(0f, 1f, 70f, -70f), new Vector2(104f, 104f), ColorRole.SurfaceRaised, Theme.Radius.Pill);
        handler.ownerPortrait = Kit.Icon(portraitRing.transform, "Portrait", IconId.Car, Place.Centre(), 92f);
        handler.ownerPortraitFrame = portraitRing.gameObject;
        portraitRing.gameObject.SetActive(false);
        handler.rewardAmount = Kit.Text(card.transform, "Amount", Place.Top(-150f), new Vector2(380f, 60f), TextRole.Display, ColorRole.Lugnut);
        handler.rewardName = Kit.Label(card.transform, "Name", -1, Place.Top(-200f), new Vector2(380f, 40f), TextRole.Title, ColorRole.Text, upperCase: true);
        // Hangs over the card's lower edge: centred 10 below it and 44 tall, the pill has 12
        // inside the card and 32 outside.
        var totalPill = Kit.Panel(card.transform, "TotalPill", Place.Bottom(-10f), new Vector2(200f, 44f), ColorRole.Track, Theme.Radius.Pill);
        handler.rewardTotal = Kit.Text(totalPill.transform, "Total", Place.Centre(), new Vector2(180f, 36f), TextRole.Counter, ColorRole.TextMuted);
        Kit.Label(page.transform, "TapToContinue", TextRows.GachaTapToContinue, Place.Bottom(120f), new Vector2(420f, 50f), TextRole.Title, ColorRole.Text, upperCase: true);
        handler.rewardPanel = page.gameObject;
        page.gameObject.SetActive(false);

        var counter = Kit.Panel(ui, "Counter", Place.At(1f, 1f, -110f, -60f), new Vector2(180f, 64f), ColorRole.SurfaceRaised, Theme.Radius.Pill);
        Kit.Label(counter.transform, "ItemsLeft", TextRows.GachaItemsLeft, Place.At(0f, 0.5f, 62f), new Vector2(110f, 40f), TextRole.Caption, ColorRole.TextMuted, upperCase: true);
        handler.countText = Kit.Text(counter.transform, "Count", Place.At(1f, 0.5f, -34f), new Vector2(50f, 50f), TextRole.Title, ColorRole.Lugnut);
        handler.counterObject = counter.gameObject;

        handler.coinsFTUE = Hint(ui, "CoinsHint", TextRows.ItemLugnuts);
        handler.gemsFTUE = Hint(ui, "GemsHint", TextRows.ItemLightning);
        // Shares its place, 280 above the bottom, with the two hints above, so one at a time
        // should be shown. It takes a plain text instead of a table row because the handler
        // supplies the wording.
        var bpHint = Kit.Panel(ui, "BlueprintHint", Place.Bottom(280f), new Vector2(460f, 110f), ColorRole.SurfaceRaised, Theme.Radius.Medium);
        handler.blueprintHintText = Kit.Text(bpHint.transform, "Text", Place.Centre(), new Vector2(430f, 96f), TextRole.Body);
        handler.blueprintHint = bpHint.gameObject;
        bpHint.gameObject.SetActive(false);

        handler.rewardSummary = Summary(ui, root);
        return root;
    }

    /// <summary>
    /// Makes a hidden pill with one fixed line of text taken from the given table row.
    /// </summary>
    private static GameObject Hint(Transform ui, string name, int row)
    {
        var p = Kit.Panel(ui, name, Place.Bottom(280f), new Vector2(360f, 70f), ColorRole.SurfaceRaised, Theme.Radius.Pill);
        Kit.Label(p.transform, "Text", row, Place.Centre(), new Vector2(330f, 56f), TextRole.Body, ColorRole.Text, upperCase: true);
        p.gameObject.SetActive(false);
        return p.gameObject;
    }

    /// <summary>
    /// Builds the closing list, one row per kind of reward. It is given the scene's root so that
    /// GachaSummary can reach the whole box scene and not just its own panel.
    /// </summary>
    private static GachaSummary Summary(Transform ui, GameObject root)
    {
        var holder = Kit.Stretch(ui, "Summary");
        Kit.Dimmer(holder.transform);
        var card = Kit.Card(holder.transform, "Card", TextRows.GachaSummary, Place.Centre(0f, 20f), new Vector2(460f, 700f));
        var summary = holder.gameObject.AddComponent<GachaSummary>();
        summary.boxScene = root;
        float y = -130f;
        // Each call places a row at the current y and then lowers y by 74, so the order of calls
        // is the order on screen. Six rows run from -130 to -500, the last ending at -533 on a
        // card 700 tall; check the room above the claim button before adding more. Positions are
        // fixed here, so hiding a row leaves its gap.
        GameObject Row(string name, IconId icon, int nameRow, out Text amount)
        {
            var row = Kit.Panel(card.transform, name, Place.Top(y), new Vector2(400f, 66f), ColorRole.SurfaceRaised, Theme.Radius.Medium, shadow: false);
            Kit.Icon(row.transform, "Icon", icon, Place.At(0f, 0.5f, 40f), 50f);
            Kit.Label(row.transform, "Name", nameRow, Place.At(0f, 0.5f, 170f), new Vector2(200f, 44f), TextRole.Body, ColorRole.Text, TextAnchor.MiddleLeft, upperCase: true);
            amount = Kit.Text(row.transform, "Amount", Place.At(1f, 0.5f, -60f), new Vector2(100f, 48f), TextRole.Counter, ColorRole.Lugnut, TextAnchor.MiddleRight);
            y -= 74f;
            return row.gameObject;
        }
        summary.coin = Row("Coin", IconId.Lugnut, TextRows.ItemLugnuts, out summary.coinText!);
        summary.gem = Row("Gem", IconId.Bolt, TextRows.ItemLightning, out summary.gemText!);
        summary.magnet = Row("Magnet", GachaHandler.IconOf(DesignData.GachaRewardType.MagnetBoost), TextRows.ItemMagnet, out summary.magnetText!);
        summary.multiplierBoost = Row("Multiplier", GachaHandler.IconOf(DesignData.GachaRewardType.PickupMultiplier), TextRows.ItemMultiplier, out summary.multiplierBoostText!);
        summary.pickupBoost = Row("FullBoost", GachaHandler.IconOf(DesignData.GachaRewardType.Booster), TextRows.ItemFullBoost, out summary.pickupBoostText!);
        // The blueprint row shows no number, so its amount is taken into a local and switched off
        // instead of being stored on the summary.
        summary.bp = Row("Blueprint", GachaHandler.IconOf(DesignData.GachaRewardType.Blueprint), TextRows.ItemBlueprint, out var bpAmount);
        bpAmount.gameObject.SetActive(false);
        // No click handler is passed here; the button is handed to GachaSummary through
        // claimButton.
        var claim = Kit.Button(card.transform, "Claim", TextRows.EorClaimRewards, Place.Bottom(Theme.Space.L + 42f), null, ButtonStyle.Primary, IconId.Check);
        claim.GetComponent<Focusable>()!.preferred = true;
        summary.claimButton = claim;
        holder.gameObject.SetActive(false);
        return summary;
    }

    /// <summary>
    /// Creates a child object with the mesh and a "Lit" material of its own, so changing one part's
    /// material leaves the others alone. Emission is set only when given, which in this scene is
    /// for the glow.
    /// </summary>
    private static GameObject Part(Transform parent, string name, Mesh mesh, Vector3? emission = null)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        var m = new Material("Lit", name);
        if (emission is { } e) m.emission = e;
        r.material = m;
        return go;
    }
}
