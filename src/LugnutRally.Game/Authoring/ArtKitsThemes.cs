/*
 * Holds the look of each world as data plus delegates, and draws the roadside scenery that goes
 * with it. A theme gives colours directly, while ground colour, ground height, sky settings and
 * scenery come from functions that a kit builder can call with a position or a target object. The
 * catalog walks the theme array to build each shape in each world and finds a level's world by its
 * name. The dressing methods step along the kit's path, place shapes through the KitDressing's At
 * frames and add them to its mesh builders. They draw from the kit's random source as they go, so
 * adding, removing or reordering a draw changes the scenery after it.
 */
using System.Numerics;
using LugnutRally.Engine.Rendering;

namespace LugnutRally.Game.Authoring;

/// <summary>How one world looks: road paint, ground, sky and the scenery dressed around each kit.</summary>
public sealed class WorldTheme
{
    /// <summary>
    /// Compared exactly, case included, with the world named in a level row, so renaming a theme
    /// makes ArtKitsCatalog log an error and skip the levels that still use the old name.
    /// </summary>
    public required string name;
    /// <summary>Prefix of the world's kit names ("VRN_Straight_01").</summary>
    public required string prefix;
    /// <summary>Content bundle and folder that hold the world's kits.</summary>
    public required string bundle;
    /// <summary>
    /// First segment of the kit paths stored in the art kit sets, so it has to match the content
    /// folder's name.
    /// </summary>
    public required string folder;
    public Vector4 asphalt, asphalt2, splitAsphalt, kerbA, kerbB, line, wall, post, postTop, gantry;
    public Vector4 gapColour;
    /// <summary>
    /// Only Cinder Strand sets this and glowEmission; the other themes keep the defaults, false and
    /// a zero vector.
    /// </summary>
    public bool gapGlows;
    public Vector3 glowEmission;
    /// <summary>
    /// Takes the distance along the kit, the offset from the centre line (negative is left) and a
    /// random source, and returns the ground colour there. Some themes draw from the random source
    /// for only part of the ground, so the number of draws depends on the points asked for.
    /// </summary>
    public required Func<float, float, Random, Vector4> ground;
    /// <summary>
    /// Takes distance and lateral offset. A theme that doesn't set it gets flat ground at 0.
    /// </summary>
    public Func<float, float, float> groundHeight = static (_, _) => 0f;
    public required Action<KitDressing> dress;
    public required Action<RenderSettings> sky;

    /// <summary>
    /// For example, "Varnby Flats" and "VRN_Straight_01" give "Varnby
    /// Flats/ArtKits/VRN_Straight_01".
    /// </summary>
    public string KitPath(string kitName) => folder + "/ArtKits/" + kitName;
}

/// <summary>The three worlds.</summary>
public static class ArtKitsThemes
{
    private static readonly Vector4 Trunk = Material.Hex("#7A5230");

    public static readonly WorldTheme VarnbyFlats = new()
    {
        name = "Varnby Flats",
        prefix = "VRN",
        bundle = "tutorialother",
        folder = "Varnby Flats",
        asphalt = Material.Hex("#3C3F45"), asphalt2 = Material.Hex("#40434A"), splitAsphalt = Material.Hex("#4A4D55"),
        kerbA = Material.Hex("#D7263D"), kerbB = Material.Hex("#F4F4F4"), line = Material.Hex("#F4F4F4"),
        wall = Material.Hex("#E8E8E8"), post = Material.Hex("#F4F4F4"), postTop = Material.Hex("#FF9F1C"), gantry = Material.Hex("#2E86AB"),
        gapColour = Material.Hex("#3A7CA5"),
        ground = static (s, lat, rng) =>
        {
            // The sign of lat is dropped so that both sides share the same band widths; the 3
            // added on the left then keeps the two sides from mirroring each other.
            float a = MathF.Abs(lat);
            if (a < 12f) return Material.Hex("#6BB350");
            // Fields in bands along the road: crops, meadow, ploughed earth.
            int band = (int)((a + 6f) / 14f) + (lat < 0 ? 3 : 0) + (int)(s / 48f);
            // The colour moves on one step every 14 units outwards and every 48 units along. At s
            // = 50 and lat = 20 the sum is 1 + 0 + 1 = 2, the third colour; at lat = -20 it is 1 +
            // 3 + 1 = 5, which wraps to 1, the second.
            return (band % 4) switch
            {
                0 => Material.Hex("#8CC152"),
                1 => Material.Hex("#D9C55A"),
                2 => Material.Hex("#5DA34A"),
                _ => Material.Hex("#9B7B4E"),
            };
        },
        dress = DressVarnby,
        sky = static r =>
        {
            // All three sky functions set the same nine fields. One that left a field out would
            // keep whatever value the settings object already held, such as another world's fog.
            r.sunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
            r.sunColor = new Vector3(1f, 0.95f, 0.85f);
            r.sunIntensity = 1.1f;
            r.ambientColor = new Vector3(0.45f, 0.48f, 0.55f);
            r.fog = true; r.fogColor = new Vector3(0.72f, 0.84f, 0.96f); r.fogStart = 120f; r.fogEnd = 420f;
            r.skyColor = new Vector4(0.55f, 0.76f, 0.98f, 1f);
        },
    };

    public static readonly WorldTheme KestrelGulch = new()
    {
        name = "Kestrel Gulch",
        prefix = "KGL",
        bundle = "kestrelgulch",
        folder = "Kestrel Gulch",
        asphalt = Material.Hex("#4E4340"), asphalt2 = Material.Hex("#54483F"), splitAsphalt = Material.Hex("#5E524A"),
        kerbA = Material.Hex("#F28C28"), kerbB = Material.Hex("#F4EDE4"), line = Material.Hex("#F4EDE4"),
        wall = Material.Hex("#E6D2B5"), post = Material.Hex("#F4EDE4"), postTop = Material.Hex("#C0392B"), gantry = Material.Hex("#7A2E12"),
        gapColour = Material.Hex("#2E8B8B"),
        ground = static (s, lat, rng) =>
        {
            // Drawn once and kept, so both comparisons below test the same number and the three
            // colours come out at about a third each.
            float n = (float)rng.NextDouble();
            return n < 0.33f ? Material.Hex("#C1602E") : n < 0.66f ? Material.Hex("#B5562A") : Material.Hex("#CC6B35");
        },
        groundHeight = static (s, lat) => MathF.Abs(lat) > 40f ? 1.5f : 0f,
        dress = DressKestrel,
        sky = static r =>
        {
            r.sunDirection = Vector3.Normalize(new Vector3(0.5f, -0.8f, 0.35f));
            r.sunColor = new Vector3(1f, 0.88f, 0.7f);
            r.sunIntensity = 1.15f;
            r.ambientColor = new Vector3(0.55f, 0.42f, 0.36f);
            r.fog = true; r.fogColor = new Vector3(0.94f, 0.72f, 0.52f); r.fogStart = 110f; r.fogEnd = 380f;
            r.skyColor = new Vector4(0.96f, 0.74f, 0.52f, 1f);
        },
    };

    public static readonly WorldTheme CinderStrand = new()
    {
        name = "Cinder Strand",
        prefix = "CDS",
        bundle = "cinderstrand",
        folder = "Cinder Strand",
        asphalt = Material.Hex("#2B2B30"), asphalt2 = Material.Hex("#303036"), splitAsphalt = Material.Hex("#3A3A42"),
        kerbA = Material.Hex("#FFC300"), kerbB = Material.Hex("#1A1A1A"), line = Material.Hex("#F0F0F0"),
        wall = Material.Hex("#3A3A42"), post = Material.Hex("#DADADA"), postTop = Material.Hex("#FF5A1F"), gantry = Material.Hex("#FF5A1F"),
        gapColour = Material.Hex("#FF6A13"),
        gapGlows = true,
        glowEmission = new Vector3(1.0f, 0.5f, 0.1f),
        ground = static (s, lat, rng) =>
        {
            // The tests run from the far left inwards and the first match wins, so the lowest
            // limit must stay first: -30 gives deep water, -22 shallow water and -18 foam. These
            // strips return before the random draw, which only ground from -17 rightwards uses.
            if (lat < -26f) return Material.Hex("#1F5E99");
            if (lat < -20f) return Material.Hex("#3C86BE");
            if (lat < -17f) return Material.Hex("#E4EEF4");
            float n = (float)rng.NextDouble();
            return n < 0.5f ? Material.Hex("#1B1B1F") : Material.Hex("#232328");
        },
        groundHeight = static (s, lat) => lat < -19f ? -0.5f : 0f,
        dress = DressCinder,
        sky = static r =>
        {
            // The shallow downward part puts the sun about 28 degrees above the horizon, against
            // about 60 in Varnby Flats.
            r.sunDirection = Vector3.Normalize(new Vector3(-0.6f, -0.45f, 0.6f));
            r.sunColor = new Vector3(1f, 0.62f, 0.4f);
            r.sunIntensity = 1.1f;
            r.ambientColor = new Vector3(0.5f, 0.44f, 0.55f);
            r.fog = true; r.fogColor = new Vector3(0.45f, 0.32f, 0.42f); r.fogStart = 110f; r.fogEnd = 380f;
            r.skyColor = new Vector4(0.34f, 0.24f, 0.38f, 1f);
        },
    };

    /// <summary>
    /// Must stay below the three themes: static fields are initialised in textual order, so placed
    /// above them this array would hold nulls.
    /// </summary>
    public static readonly WorldTheme[] All = [VarnbyFlats, KestrelGulch, CinderStrand];

    /// <summary>
    /// True when neither this distance nor the points 6 units before and after it lie in a jump's
    /// gap. The gap runs from 48 to 88, so scenery is kept out from about 42 to 94: s = 40 passes,
    /// s = 44 fails because 50 is in the gap. Shapes other than Jump have no gap and pass
    /// everywhere.
    /// </summary>
    private static bool Clear(KitDressing d, float s) => !d.path.IsGap(s) && !d.path.IsGap(s - 6f) && !d.path.IsGap(s + 6f);

    private static void DressVarnby(KitDressing d)
    {
        var b = d.scenery;
        var path = d.path;
        // 11.3 units from the centre line, just inside the green verge that ends at 12.
        float fence = KitPath.HalfRoad + 4.5f;
        var wood = Material.Hex("#8B5A2B");
        // Post-and-rail fences along both sides.
        for (float s = 0f; s < path.length; s += 4f)
        {
            if (!Clear(d, s)) continue;
            foreach (float side in new[] { -1f, 1f })
            {
                var m = d.At(s, side * fence, -0.3f);
                // Matrices apply from left to right: the post is first lifted by half its height
                // so that it stands on its base, then moved to its place beside the road.
                b.Box(Matrix4x4.CreateTranslation(0f, 0.7f, 0f) * m, new Vector3(0.18f, 1.4f, 0.18f), wood);
                // Rails are centred halfway to the next post and are 4.05 long for a 4 unit step,
                // so neighbours overlap slightly. On curved kits the last centre can fall just
                // past the kit's end.
                var mid = d.At(s + 2f, side * fence, -0.3f);
                b.Box(Matrix4x4.CreateTranslation(0f, 0.95f, 0f) * mid, new Vector3(0.08f, 0.14f, 4.05f), Material.Hex("#A0703C"));
                b.Box(Matrix4x4.CreateTranslation(0f, 0.5f, 0f) * mid, new Vector3(0.08f, 0.14f, 4.05f), Material.Hex("#A0703C"));
            }
        }
        // Trees and hay bales in the fields.
        var leaves = new[] { Material.Hex("#2E7D32"), Material.Hex("#388E3C"), Material.Hex("#1B5E20") };
        for (float s = 3f; s < path.length; s += 9f)
        {
            if (!Clear(d, s)) continue;
            float side = d.rng.Next(2) == 0 ? -1f : 1f;
            float lat = side * d.Next(18f, 70f);
            var m = d.At(s + d.Next(-3f, 3f), lat, -0.3f);
            if (d.rng.NextDouble() < 0.65)
            {
                float h = d.Next(3f, 6f);
                b.Cylinder(Matrix4x4.CreateTranslation(0f, h * 0.5f, 0f) * m, 0.3f, h, 6, Trunk);
                // The crown's centre is 1.2 above the trunk's top and its radius at least 1.6, so
                // it reaches down over the trunk and leaves no gap.
                b.Sphere(Matrix4x4.CreateTranslation(0f, h + 1.2f, 0f) * m, d.Next(1.6f, 2.6f), 5, 8, leaves[d.rng.Next(3)]);
            }
            else
            {
                // The quarter turn lays the cylinder on its side, and the lift equals its radius
                // so that it rests on the ground.
                var bale = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.7f, 0f) * m;
                b.Cylinder(bale, 0.7f, 1.2f, 10, Material.Hex("#E3C16F"));
                b.Cylinder(Matrix4x4.CreateTranslation(1.6f, 0f, 0.3f) * bale, 0.7f, 1.2f, 10, Material.Hex("#D9B45A"));
            }
        }
        // A barn (and a silo) on one side of most kits.
        if (path.length >= 90f || d.rng.NextDouble() < 0.5)
        {
            // Curves, about 78.5 units long, get a barn on a coin toss; the other shapes are at
            // least 96 long and get one without that draw.
            float s = path.length * d.Next(0.3f, 0.7f);
            // On a jump most of the range from 41 to 95 is too near the gap, so the barn falls
            // back to 12, well before the ramp at 32.
            if (!Clear(d, s)) s = 12f;
            float side = d.rng.Next(2) == 0 ? -1f : 1f;
            var m = d.At(s, side * d.Next(26f, 36f), -0.3f, d.Next(-20f, 20f));
            var red = Material.Hex("#B23A2E");
            var white = Material.Hex("#F2F2F2");
            b.Box(Matrix4x4.CreateTranslation(0f, 3f, 0f) * m, new Vector3(9f, 6f, 12f), red);
            // Tilted by 0.62, a 6 wide panel spans about 4.9 across and 3.5 up. Centred at 2.4 to
            // each side, the two panels meet over the middle at about 8.9 and overhang the walls
            // at 4.5 by about 0.3. Changing the angle, width or offset alone opens the ridge.
            b.Box(Matrix4x4.CreateRotationZ(0.62f) * Matrix4x4.CreateTranslation(-2.4f, 7.2f, 0f) * m, new Vector3(6f, 0.4f, 12.6f), Material.Hex("#5A5A60"));
            b.Box(Matrix4x4.CreateRotationZ(-0.62f) * Matrix4x4.CreateTranslation(2.4f, 7.2f, 0f) * m, new Vector3(6f, 0.4f, 12.6f), Material.Hex("#5A5A60"));
            // Frame, door and cross braces each sit slightly further out than the one before, so
            // their faces don't share a plane and flicker.
            b.Box(Matrix4x4.CreateTranslation(0f, 2.2f, -6.05f) * m, new Vector3(3.4f, 4.4f, 0.1f), white);
            b.Box(Matrix4x4.CreateTranslation(0f, 2.2f, -6.1f) * m, new Vector3(2.8f, 3.8f, 0.1f), red);
            b.Box(Matrix4x4.CreateRotationZ(0.8f) * Matrix4x4.CreateTranslation(0f, 2.2f, -6.15f) * m, new Vector3(0.25f, 4.6f, 0.05f), white);
            b.Box(Matrix4x4.CreateRotationZ(-0.8f) * Matrix4x4.CreateTranslation(0f, 2.2f, -6.15f) * m, new Vector3(0.25f, 4.6f, 0.05f), white);
            b.Cylinder(Matrix4x4.CreateTranslation(7.5f, 5f, 3f) * m, 2f, 10f, 10, Material.Hex("#C9CCD1"));
            b.Sphere(Matrix4x4.CreateTranslation(7.5f, 10f, 3f) * m, 2f, 5, 10, Material.Hex("#8A9099"));
        }
        // The posts stand inside the gap, so this loop leaves out the Clear test. They come at 54,
        // 62, 70 and 78, and reach from road level down to the gap's depth.
        if (path.shape == KitShape.Jump)
        {
            // A wooden trestle under the flight, so the jump reads as a creek crossing.
            for (float s = KitPath.RampTop + 6f; s < KitPath.LandAt - 4f; s += 8f)
                foreach (float side in new[] { -1f, 1f })
                    b.Box(Matrix4x4.CreateTranslation(0f, -KitPath.GapDepth * 0.5f, 0f) * d.At(s, side * (KitPath.HalfRoad + 1f), 0f), new Vector3(0.5f, KitPath.GapDepth, 0.5f), wood);
        }
    }

    /// <summary>
    /// Walls and mesas skip the Clear test and so line the gap of a jump too; only the cacti and
    /// boulders keep away from it.
    /// </summary>
    private static void DressKestrel(KitDressing d)
    {
        var b = d.scenery;
        var path = d.path;
        var bands = new[] { Material.Hex("#7E2F16"), Material.Hex("#A8431E"), Material.Hex("#C65A2A"), Material.Hex("#E08A52") };
        // Canyon walls both sides: stacked strata, broken here and there to show the mesas beyond.
        for (float s = 0f; s < path.length; s += 9f)
            foreach (float side in new[] { -1f, 1f })
            {
                if (d.rng.NextDouble() < 0.15) continue;
                float lat = side * d.Next(20f, 26f);
                float height = d.Next(12f, 30f);
                var m = d.At(s + 4.5f, lat, -0.5f, d.Next(-8f, 8f));
                float y = 0f;
                float width = d.Next(9f, 13f);
                for (int k = 0; k < 4 && y < height; k++)
                {
                    // The last layer is cut to the height that is left: for a height of 12, draws
                    // of 5 and 9 give layers of 5 and 7. Four low draws can stop short of the
                    // height, because the loop must not run past the four band colours.
                    float h = MathF.Min(height - y, d.Next(4f, 9f));
                    float shrink = k * 0.8f;
                    // Each layer moves 0.8 away from the road and is 0.8 narrower, so its road
                    // face steps back by 1.2. The sign of side makes that step go outwards on both
                    // sides.
                    b.Box(Matrix4x4.CreateTranslation(side * shrink, y + h * 0.5f, 0f) * m, new Vector3(width - shrink, h, 10f - shrink * 0.5f), bands[k]);
                    y += h;
                }
            }
        // Mesas on the skyline.
        for (int k = 0; k < 2; k++)
        {
            // One mesa on each side, far enough out to stand behind the canyon walls.
            float side = k == 0 ? -1f : 1f;
            var m = d.At(d.Next(0f, path.length), side * d.Next(55f, 85f), -1f, d.Next(0f, 90f));
            float h = d.Next(18f, 34f);
            b.Box(Matrix4x4.CreateTranslation(0f, h * 0.5f, 0f) * m, new Vector3(d.Next(20f, 34f), h, d.Next(16f, 26f)), bands[1]);
            // The cap is smaller than the smallest base, 20 by 16, so it doesn't overhang.
            b.Box(Matrix4x4.CreateTranslation(0f, h + 1f, 0f) * m, new Vector3(18f, 2f, 14f), bands[3]);
        }
        // Cacti and boulders between the road and the walls.
        for (float s = 5f; s < path.length; s += 11f)
        {
            if (!Clear(d, s)) continue;
            float side = d.rng.Next(2) == 0 ? -1f : 1f;
            var m = d.At(s, side * d.Next(11f, 17f), -0.3f, d.Next(0f, 360f));
            if (d.rng.NextDouble() < 0.55)
            {
                var green = Material.Hex("#4F7942");
                float h = d.Next(2.2f, 3.6f);
                b.Cylinder(Matrix4x4.CreateTranslation(0f, h * 0.5f, 0f) * m, 0.35f, h, 8, green);
                b.Cylinder(Matrix4x4.CreateTranslation(0.7f, h * 0.6f, 0f) * m, 0.25f, 1.2f, 8, green);
                // Joins trunk and arm. Both heights scale with h, and the bar still meets the
                // arm's lower end at the tallest size: at h = 3.6 its top is 1.59 and the arm
                // starts at 1.56.
                b.Box(Matrix4x4.CreateTranslation(0.4f, h * 0.4f, 0f) * m, new Vector3(0.8f, 0.3f, 0.3f), green);
            }
            else b.Box(Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateTranslation(0f, 0.6f, 0f) * m, new Vector3(d.Next(1.5f, 3f), d.Next(1f, 2f), d.Next(1.5f, 2.5f)), bands[2]);
        }
    }

    /// <summary>
    /// The two sides differ, as the ground does: surf and palms on the left, rocks and lava on the
    /// right. Lava goes into the glow builder and the rest into the scenery builder.
    /// </summary>
    private static void DressCinder(KitDressing d)
    {
        var b = d.scenery;
        var g = d.glow;
        var path = d.path;
        var basalt = Material.Hex("#2A2A2E");
        var lava = Material.Hex("#FF6A13");
        // Surf: broken foam lines rolling in on the left.
        for (float s = 0f; s < path.length; s += 3f)
        {
            // Near a gap the first test already decides, so no random number is drawn there.
            if (!Clear(d, s) || d.rng.NextDouble() < 0.3) continue;
            foreach (float lat in new[] { -19f, -28f, -42f })
            {
                float len = d.Next(1.5f, 3f);
                var p0 = d.At(s, lat, -0.72f);
                b.Box(p0, new Vector3(d.Next(0.6f, 1.4f), 0.08f, len), lat > -20f ? Material.Hex("#F4FAFF") : Material.Hex("#9CC7E6"));
            }
        }
        // Palms on the sand side.
        for (float s = 6f; s < path.length; s += 17f)
        {
            if (!Clear(d, s)) continue;
            // The minus sign keeps palms on the left, between 11 and 15, short of the foam strip
            // that starts at 17.
            var m = d.At(s, -d.Next(11f, 15f), -0.3f);
            float h = d.Next(5f, 7.5f);
            b.Cylinder(Matrix4x4.CreateRotationZ(0.12f) * Matrix4x4.CreateTranslation(0f, h * 0.5f, 0f) * m, 0.25f, h, 6, Material.Hex("#6B4E32"));
            // Each frond is tilted so its outer end droops, pushed 1.3 out so its inner end stays
            // at the centre, and only then turned about the trunk. The step of 1.256 is a fifth of
            // a full turn, which spaces the five evenly.
            for (int k = 0; k < 5; k++)
                b.Box(Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateTranslation(0f, 0f, 1.3f) * Matrix4x4.CreateRotationY(k * 1.256f) * Matrix4x4.CreateTranslation(0.5f, h, 0f) * m, new Vector3(0.6f, 0.1f, 2.8f), Material.Hex("#2F7D4A"));
        }
        // Lava rocks and basalt columns on the right, with glowing cracks and pools.
        for (float s = 2f; s < path.length; s += 7f)
        {
            if (!Clear(d, s)) continue;
            float lat = d.Next(11f, 28f);
            var m = d.At(s, lat, -0.3f, d.Next(0f, 360f));
            // A single draw picks the feature: 45 percent rocks, 30 percent columns and 25 percent
            // pools.
            double pick = d.rng.NextDouble();
            if (pick < 0.45)
            {
                float r = d.Next(0.8f, 2f);
                // Scaling comes before the lift, so the lift itself isn't squashed. The rock spans
                // from 0.3 r below its base point to 1.3 r above, which beds it in the ground.
                b.Sphere(Matrix4x4.CreateScale(1.3f, 0.8f, 1f) * Matrix4x4.CreateTranslation(0f, r * 0.5f, 0f) * m, r, 4, 6, basalt);
                g.Box(Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(0f, r * 1.0f, 0f) * m, new Vector3(r * 1.6f, 0.15f, 0.22f), lava);
                g.Box(Matrix4x4.CreateRotationY(-0.7f) * Matrix4x4.CreateTranslation(0.2f, r * 0.85f, 0.3f) * m, new Vector3(r * 1.2f, 0.15f, 0.18f), lava);
            }
            else if (pick < 0.75)
            {
                for (int k = 0; k < 4; k++)
                {
                    float h = d.Next(1.5f, 5f);
                    b.Cylinder(Matrix4x4.CreateTranslation(k * 1.1f - 1.6f, h * 0.5f, d.Next(-0.6f, 0.6f)) * m, 0.6f, h, 6, k % 2 == 0 ? basalt : Material.Hex("#35353B"));
                }
            }
            else
            {
                // A pool draws its own offset and takes no turn, so it lies square to the road
                // instead of using the turned frame above.
                var pool = Matrix4x4.CreateTranslation(0f, 0.05f, 0f) * d.At(s, d.Next(13f, 30f), -0.25f);
                g.Box(pool, new Vector3(d.Next(3f, 6f), 0.1f, d.Next(3f, 7f)), lava);
                b.Box(Matrix4x4.CreateTranslation(0f, 0.02f, 0f) * pool, new Vector3(7f, 0.08f, 8f), basalt);
            }
        }
    }
}
