/*
 * Builds a moving demonstration scene in code, with no content files named here. Register ties the
 * scene's name to Build, and Configure queues a glyph preload for the same strings the canvas
 * shows. Build sets the fog and camera, places the shapes, then calls BuildEffects, BuildAudio and
 * BuildUi; the first two need the car to exist already. Motion comes from small private
 * behaviours, nearly all computing their state straight from Time.time, so the picture at a given
 * time hardly depends on the frame rate. The render settings, event table and mixer are reached
 * through static members, not owned by the scene.
 */
using System.Numerics;
using LugnutRally.Engine.Animation;
using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Raylib.Engine;
using LugnutRally.Engine.Raylib.Text;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using UiText = LugnutRally.Engine.UI.Text;
using Transform = LugnutRally.Engine.Objects.Transform;
using Mesh = LugnutRally.Engine.Rendering.Mesh;
using EngineCamera = LugnutRally.Engine.Rendering.Camera;
using EngineMaterial = LugnutRally.Engine.Rendering.Material;
using LugnutRally.Engine.Core;

namespace LugnutRally.Engine.Raylib.TestScene;

/// <summary>
/// The host's check scene, built from engine objects: a camera, lit shapes on a three-lane road,
/// smoke, sparks and a trail, an engine hum, and an engine UI canvas with a line of text in each of
/// the game's languages. The smoke run photographs it.
/// </summary>
public static class HostTestScene
{
    public const string Name = "HostTest";

    /// <summary>
    /// Read by both Configure and BuildUi, so a line added here is preloaded and gets its own row,
    /// and the panel grows by one row height.
    /// </summary>
    public static readonly (TextLanguage Language, string Text)[] Lines =
    [
        (TextLanguage.English, "English: Ready, set, go! Collect the lugnuts."),
        (TextLanguage.French, "Français : Prêts ? Partez ! Ramassez les écrous."),
        (TextLanguage.Italian, "Italiano: Pronti, via! Raccogli più bulloni."),
        (TextLanguage.German, "Deutsch: Auf die Plätze, fertig, los! Größer."),
        (TextLanguage.Spanish, "Español: ¡Preparados, listos, ya! Año ñandú."),
        (TextLanguage.BrazilianPortuguese, "Português (Brasil): Atenção, já! Ação à vista."),
        (TextLanguage.Russian, "Русский: На старт, внимание, марш! Ёжик."),
        (TextLanguage.Japanese, "日本語：位置について、よーい、ドン！"),
        (TextLanguage.Korean, "한국어: 제자리에, 준비, 출발!"),
        (TextLanguage.SimplifiedChinese, "简体中文：各就各位，预备，跑！"),
        (TextLanguage.TraditionalChinese, "繁體中文：各就各位，預備，跑！"),
    ];

    /// <summary>
    /// Only hands over a callback; no object is created until the scene registry runs it.
    /// </summary>
    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, _ => Build());

    /// <summary>Loads the glyphs of the check lines before the first frame, so it does not stall on them.</summary>
    public static void Configure(DesktopHost host) => host.AddStartup(services =>
    {
        // The title is preloaded with every language and must match the text set in BuildUi, or
        // its glyphs are not covered here.
        foreach (var (language, text) in Lines) services.Fonts.Preload(language, [text, "LUGNUT RALLY"]);
    });

    /// <summary>
    /// Channels are 0 to 1, so byte values are divided by 255; the alpha of 0.75 lets the scene
    /// show through.
    /// </summary>
    private static readonly Vector4 PanelColour = new(12 / 255f, 16 / 255f, 28 / 255f, 0.75f);

    /// <summary>The engine UI: a title, a fill bar and dial that run, and a panel with a line per language.</summary>
    private static void BuildUi()
    {
        var root = new GameObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        // Offsets and sizes below are in units of this portrait layout, not window pixels.
        canvas.referenceResolution = new Vector2(1080, 1920);
        canvas.matchWidthOrHeight = 0.5f;
        root.AddComponent<UIRect>();

        // Anchored to both top corners, so the width is relative to the parent: -88 leaves 44
        // units on each side, which lines the title up with the boost bar at x = 44.
        var title = UIRect.Create("Title", root.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -30), new Vector2(-88, 110), new Vector2(0.5f, 1));
        var titleText = title.gameObject.AddComponent<UiText>();
        titleText.text = "LUGNUT RALLY";
        titleText.fontSize = 80;
        titleText.color = new Vector4(1f, 214 / 255f, 64 / 255f, 1f);
        titleText.alignment = TextAnchor.MiddleLeft;

        // A boost bar filling from the left and a countdown dial sweeping from twelve o'clock.
        var bar = UIRect.Create("BoostBar", root.transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(44, -160), new Vector2(560, 40), new Vector2(0, 1));
        bar.gameObject.AddComponent<Image>().color = PanelColour;
        // A 6-unit margin inside the 560 by 40 bar leaves a fill area of 548 by 28, framed by the
        // panel colour.
        var fill = UIRect.CreateStretched("Fill", bar.transform, 6);
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = new Vector4(0.3f, 0.85f, 1f, 1f);
        fillImage.type = ImageType.Filled;
        fillImage.fillMethod = FillMethod.Horizontal;

        var dialBack = UIRect.Create("Dial", root.transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-44, -30), new Vector2(150, 150), new Vector2(1, 1));
        dialBack.gameObject.AddComponent<Image>().color = PanelColour;
        var dial = UIRect.CreateStretched("Hand", dialBack.transform, 12);
        var dialImage = dial.gameObject.AddComponent<Image>();
        dialImage.color = new Vector4(1f, 0.45f, 0.2f, 1f);
        dialImage.type = ImageType.Filled;
        dialImage.fillMethod = FillMethod.Radial360;
        dialImage.fillOrigin = 2;
        // The images are passed after AddComponent, which takes no arguments; Gauges checks for
        // null, so an update before Set does nothing.
        root.AddComponent<Gauges>().Set(fillImage, dialImage);

        // The languages panel, inside a fading group (its opacity multiplies into every line).
        const float lineHeight = 56, inset = 22;
        // The height follows the number of lines: 11 rows of 56 plus two insets of 22 make 660
        // units.
        var panel = UIRect.Create("LanguagePanel", root.transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 24),
            new Vector2(-40, Lines.Length * lineHeight + 2 * inset), new Vector2(0.5f, 0));
        panel.gameObject.AddComponent<Image>().color = PanelColour;
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.95f;
        for (int i = 0; i < Lines.Length; i++)
        {
            var (language, line) = Lines[i];
            // Rows hang from the panel's top edge: row 0 starts 22 units down and row 10 at 582,
            // ending at 638, which leaves the same 22 units at the bottom.
            var row = UIRect.Create(language.ToString(), panel.transform, new Vector2(0, 1), new Vector2(1, 1),
                new Vector2(0, -inset - i * lineHeight), new Vector2(-2 * inset, lineHeight), new Vector2(0.5f, 1));
            var text = row.gameObject.AddComponent<UiText>();
            text.text = line;
            // The font name carries a language tag because Japanese and the two Chinese scripts
            // share code points whose glyph shapes differ.
            text.font = "Default@" + TextLanguages.FontconfigTag(language);
            text.alignment = TextAnchor.MiddleLeft;
            text.wrap = false;
            // Long lines shrink to their box.
            text.bestFit = true;
            // Best fit picks a size from 20 to 38; the upper bound stays well under the 56-unit
            // row, so neighbouring lines keep apart.
            text.minSize = 20;
            text.maxSize = 38;
            text.raycastTarget = false;
        }
    }

    private sealed class Gauges : Behaviour
    {
        private Image? bar, dial;
        public void Set(Image barImage, Image dialImage) { bar = barImage; dial = dialImage; }
        protected override void Update()
        {
            // The sine is shifted and halved to stay within 0 to 1, one full swing taking about
            // 4.8 seconds.
            if (bar != null) bar.fillAmount = 0.5f + 0.5f * MathF.Sin(Time.time * 1.3f);
            // Runs from full to empty in 3 seconds, then jumps back to full: at 1.5 seconds the
            // fill is 0.5, and at 3 Repeat returns 0, giving 1 again.
            if (dial != null) dial.fillAmount = 1f - MathUtil.Repeat(Time.time / 3f, 1f);
        }
    }

    /// <summary>An engine hum whose "RPM" sweeps, and a pickup chime now and then, through the engine's audio model.</summary>
    private static void BuildAudio(GameObject car)
    {
        var table = new AudioEventTable()
            .AddBus("SFX", "SFXVol")
            .Add(new AudioEventDef
            {
                name = "SFX/Engine", loop = true, bus = "SFX", volume = 0.7f,
                parameters = [new AudioParameterBinding { parameter = "RPM", target = AudioParameterTarget.Pitch, inMin = 800, inMax = 8000, outMin = 1f, outMax = 3f }],
            })
            .Add(new AudioEventDef { name = "SFX/Pickups/Lugnut", bus = "SFX", volume = 0.8f });
        // Loaded before anything uses its names: the mixer call refers to the bus's "SFXVol", and
        // EngineNoise posts both events by name.
        AudioEvents.Load(table);
        AudioEvents.Mixer.SetFloat("SFXVol", -6f);
        car.AddComponent<EngineNoise>();
    }

    private sealed class EngineNoise : Behaviour
    {
        private float nextChime = 1f;
        /// <summary>
        /// The looping hum is posted once; Update then steers it by passing the same gameObject
        /// with each RPM value.
        /// </summary>
        protected override void Start() => AudioEvents.Post("SFX/Engine", gameObject);
        protected override void Update()
        {
            // Sweeps from 500 to 5500, so the lowest part of the swing lies under the binding's
            // inMin of 800.
            AudioEvents.SetParameter("RPM", 3000f + 2500f * MathF.Sin(Time.time * 0.8f), gameObject);
            if (Time.time >= nextChime)
            {
                AudioEvents.Post("SFX/Pickups/Lugnut", gameObject);
                // Counted from now rather than from the missed deadline, so a long frame gives one
                // chime, not a burst to catch up.
                nextChime = Time.time + 1.5f;
            }
        }
    }

    /// <summary>Exhaust smoke behind the car, sparks round the lugnut, and a glowing orbiter with a trail.</summary>
    private static void BuildEffects(Transform car, Vector3 lugnut)
    {
        // Parented to the car, so the emitter bobs with it; z = -1.55 is just behind the body,
        // whose rear face is at -1.5.
        var exhaust = new GameObject("Exhaust", car);
        // The exhaust rises behind the car, above the languages panel.
        exhaust.transform.localPosition = new Vector3(0.45f, 0.2f, -1.55f);
        exhaust.transform.localRotation = MathUtil.Euler(-70, 180, 0);
        var smoke = exhaust.AddComponent<ParticleEmitter>();
        smoke.emissionRate = 40;
        // At 40 a second and at most 1.1 seconds of life, about 44 particles live at once, so this
        // cap leaves room.
        smoke.maxParticles = 80;
        smoke.startLifetime = new MinMax(0.6f, 1.1f);
        smoke.startSpeed = new MinMax(1.5f, 3f);
        smoke.startSize = new MinMax(0.35f, 0.6f);
        smoke.gravityModifier = -0.05f;
        // Each puff grows to 2.5 times its starting size, so one born at 0.6 ends at 1.5.
        smoke.sizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 2.5f);
        smoke.coneAngle = 15;
        smoke.startColor = new Vector4(0.75f, 0.75f, 0.8f, 0.7f);
        // Same colour as the start with zero alpha, so puffs fade out instead of vanishing
        // abruptly.
        smoke.endColor = new Vector4(0.75f, 0.75f, 0.8f, 0f);
        smoke.fadeColor = true;
        // The name selects the drawing mode: ShaderKinds finds "Particle" and "Alpha" in it,
        // giving unlit and blended; the sparks' "Additive" gives additive blending instead.
        smoke.material = new EngineMaterial("Particles/Alpha Blended");

        var sparks = new GameObject("Sparks");
        sparks.transform.position = lugnut;
        sparks.transform.rotation = MathUtil.Euler(-90, 0, 0);
        var spark = sparks.AddComponent<ParticleEmitter>();
        spark.emissionRate = 30;
        spark.startLifetime = new MinMax(0.5f, 0.9f);
        spark.startSpeed = new MinMax(1.5f, 3f);
        spark.startSize = new MinMax(0.1f, 0.22f);
        spark.coneAngle = 40;
        spark.gravityModifier = 0.4f;
        spark.startColor = new Vector4(1f, 0.8f, 0.25f, 1f);
        spark.endColor = new Vector4(1f, 0.3f, 0.05f, 0f);
        spark.fadeColor = true;
        spark.material = new EngineMaterial("Particles/Additive");

        var orbiter = Shape("Orbiter", MeshBuilder.CreateSphere(0.18f, 8, 12), new EngineMaterial("Unlit/Color") { color = new Vector4(0.5f, 0.95f, 1f, 1f) }, new Vector3(-3, 2f, 14));
        // Orbit overwrites the position given to Shape at its first update; its centre is 0.4
        // above the Bolt's resting place, so the orbiter circles that sphere.
        orbiter.AddComponent<Orbit>().centre = new Vector3(-3, 1.6f, 14);
        var trail = orbiter.AddComponent<TrailRenderer>();
        trail.time = 0.9f;
        trail.startWidth = 0.35f;
        trail.endWidth = 0f;
        trail.startColor = new Vector4(0.4f, 0.9f, 1f, 0.9f);
        trail.endColor = new Vector4(0.2f, 0.4f, 1f, 0f);
        trail.minVertexDistance = 0.05f;
        trail.material = new EngineMaterial("Particles/Additive");
    }

    private sealed class Orbit : Behaviour
    {
        public Vector3 centre;
        protected override void Update()
        {
            float a = Time.time * 2.4f;
            // One lap takes about 2.6 seconds, with two rises and dips per lap because the height
            // uses twice the angle. The trail's 0.9 seconds cover roughly a third of a lap.
            transform.position = centre + new Vector3(1.6f * MathF.Cos(a), 0.5f * MathF.Sin(a * 2f), 1.6f * MathF.Sin(a));
        }
    }

    /// <summary>
    /// The position is local to the parent, and so a world position when no parent is given.
    /// </summary>
    private static GameObject Shape(string name, Mesh mesh, EngineMaterial material, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return go;
    }

    /// <summary>
    /// "Lit" contains none of the fragments ShaderKinds looks for, so it is drawn lit and opaque.
    /// </summary>
    private static EngineMaterial Lit(Vector4 colour, Vector3 emission = default) => new("Lit") { color = colour, emission = emission };

    private static void Build()
    {
        var settings = RenderSettings.Current;
        settings.fogStart = 30;
        settings.fogEnd = 170;

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0, 4.2f, -2.5f);
        // Reads the position set just above to get the direction to the target, so the two lines
        // must keep this order.
        cameraObject.transform.rotation = MathUtil.LookRotation(new Vector3(0, 0.5f, 14) - cameraObject.transform.position);
        var camera = cameraObject.AddComponent<EngineCamera>();
        camera.fieldOfView = 60;
        // Far beyond the fog's end at 170, so geometry is fully fogged before the far plane could
        // cut it.
        camera.farClipPlane = 400;

        var grass = MeshBuilder.CreatePlane(new Vector2(400, 400));
        // Lies 0.02 below the road, since two surfaces at the same height would flicker against
        // each other.
        Shape("Grass", grass, Lit(EngineMaterial.Hex("#60A048")), new Vector3(0, -0.02f, 60));
        Shape("Road", MeshBuilder.CreatePlane(new Vector2(9, 200)), Lit(EngineMaterial.Hex("#464850")), new Vector3(0, 0, 60));
        var stripe = MeshBuilder.CreateBox(new Vector3(0.12f, 0.02f, 3f));
        var white = Lit(EngineMaterial.Hex("#F0F0E6"));
        var stripes = new GameObject("Stripes");
        stripes.AddComponent<Scroll>().speed = -14f;
        // The 7-unit spacing must equal the wrap length in Scroll, or the stripes would visibly
        // jump. Lines at x = -1.5 and 1.5 split the 9-unit road into three lanes of 3.
        for (int z = 0; z < 30; z++)
            foreach (float x in new[] { -1.5f, 1.5f })
                Shape("Stripe", stripe, white, new Vector3(x, 0.01f, z * 7f), stripes.transform);

        // A car: body, cabin and wheels.
        var car = new GameObject("Car");
        car.transform.position = new Vector3(0, 0.75f, 6);
        car.AddComponent<Bob>();
        Shape("Body", MeshBuilder.CreateBox(new Vector3(1.6f, 0.9f, 3f)), Lit(EngineMaterial.Hex("#DC3228")), Vector3.Zero, car.transform);
        Shape("Cabin", MeshBuilder.CreateBox(new Vector3(1.3f, 0.6f, 1.4f)), Lit(EngineMaterial.Hex("#FAD23C")), new Vector3(0, 0.75f, -0.2f), car.transform);
        var wheel = MeshBuilder.CreateCylinder(0.4f, 0.3f, 20);
        var tyre = Lit(EngineMaterial.Hex("#1E1E22"));
        // Wheel centres sit at 0.75 - 0.35 = 0.4 above the road, equal to the wheel radius, so the
        // tyres touch it at rest.
        foreach (var (wx, wz) in new[] { (-0.85f, -1f), (0.85f, -1f), (-0.85f, 1f), (0.85f, 1f) })
        {
            var w = Shape("Wheel", wheel, tyre, new Vector3(wx, -0.35f, wz), car.transform);
            // Cylinders are built upright, as the pillars show; the quarter turn lays the axle
            // across the car.
            w.transform.localRotation = MathUtil.Euler(0, 0, 90);
        }

        var sphere = MeshBuilder.CreateSphere(0.8f, 16, 24);
        Shape("Bolt", sphere, Lit(EngineMaterial.Hex("#508CFF")), new Vector3(-3, 1.2f, 14)).AddComponent<Bob>().height = 0.3f;
        Shape("Lugnut", sphere, Lit(EngineMaterial.Hex("#FFC828"), new Vector3(0.55f, 0.4f, 0.05f)), new Vector3(3, 1f, 12)).transform.localScale = new Vector3(0.5f);
        // The sparks start 0.4 above the Lugnut's centre.
        BuildEffects(car.transform, new Vector3(3, 1.4f, 12));
        BuildAudio(car);
        BuildUi();
        var crate = MeshBuilder.CreateBox(new Vector3(1.2f, 1.2f, 1.2f));
        Shape("Crate", crate, Lit(EngineMaterial.Hex("#BE8246")), new Vector3(3, 0.6f, 22)).AddComponent<Spin>();
        Shape("Crate", crate, Lit(EngineMaterial.Hex("#BE8246")), new Vector3(-3, 0.6f, 30)).transform.localRotation = MathUtil.Euler(0, 35, 0);
        Shape("Glass", MeshBuilder.CreateBox(new Vector3(2.4f, 1.6f, 0.2f)), new EngineMaterial("Transparent") { color = new Vector4(0.4f, 0.8f, 1f, 0.45f) }, new Vector3(0, 1.2f, 34));
        var pillar = MeshBuilder.CreateCylinder(0.5f, 4f, 20);
        var stone = Lit(EngineMaterial.Hex("#C8C8D2"));
        // Pillars alternate sides, 14 units apart from z = 10 to 108, and at x = 7 stand clear of
        // the road's edge at 4.5. Their centre height of 2 is half their length, so they rest on
        // the ground.
        for (int i = 0; i < 8; i++)
            Shape("Pillar", pillar, stone, new Vector3(i % 2 == 0 ? -7 : 7, 2, 10 + i * 14));
    }

    private sealed class Spin : Behaviour
    {
        /// <summary>
        /// Adds a step each frame, scaled by the frame's duration to hold 60 degrees a second, a
        /// full turn in 6 seconds.
        /// </summary>
        protected override void Update() => transform.Rotate(new Vector3(0, 60f * Time.deltaTime, 0));
    }

    private sealed class Bob : Behaviour
    {
        public float height = 0.05f;
        private Vector3 start;
        /// <summary>
        /// Keeps the resting position so that Update offsets from it rather than from the last
        /// frame, which would drift. The position must be set before Start runs.
        /// </summary>
        protected override void Start() => start = transform.localPosition;
        protected override void Update() => transform.localPosition = start + new Vector3(0, height * MathF.Sin(Time.time * 6f), 0);
    }

    private sealed class Scroll : Behaviour
    {
        public float speed;
        /// <summary>
        /// The remainder keeps the sign of the speed: at -14 and 0.6 seconds, -8.4 becomes -1.4, so
        /// the offset stays between -7 and 0. It replaces the whole local position, so the object
        /// must belong at its parent's origin.
        /// </summary>
        protected override void Update() => transform.localPosition = new Vector3(0, 0, (Time.time * speed) % 7f);
    }
}
