using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Raylib.Engine;
using LugnutRally.Engine.Raylib.Text;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Timing;
using Color = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;
using Transform = LugnutRally.Engine.Objects.Transform;
using Mesh = LugnutRally.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;
using EngineCamera = LugnutRally.Engine.Rendering.Camera;
using EngineMaterial = LugnutRally.Engine.Rendering.Material;

namespace LugnutRally.Engine.Raylib.TestScene;

/// <summary>
/// The host's check scene, built from engine objects: a camera, lit shapes on a three-lane road
/// and a line of text in each of the game's languages. The smoke run photographs it.
/// </summary>
public static class HostTestScene
{
    public const string Name = "HostTest";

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

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, _ => Build());

    /// <summary>Adds the text lines over the picture (the engine's UI will carry them once it exists).</summary>
    public static void AddOverlay(DesktopHost host)
    {
        bool preloaded = false;
        host.AddOverlay(services =>
        {
            if (!preloaded)
            {
                foreach (var (language, text) in Lines) services.Fonts.Preload(language, [text]);
                preloaded = true;
            }
            int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
            float scale = Math.Min(w / 540f, h / 960f);
            float em = 19 * scale, line = services.Fonts.LineHeight(em) * 1.02f;
            float top = h - Lines.Length * line - 24 * scale;
            RL.DrawRectangleRounded(new Rectangle(10 * scale, top - 12 * scale, w - 20 * scale, Lines.Length * line + 24 * scale), 0.06f, 8, new Color(12, 16, 28, 190));
            for (int i = 0; i < Lines.Length; i++)
                services.Fonts.Draw(Lines[i].Text, new Vector2(22 * scale, top + i * line), em, Color.White, Lines[i].Language);
            services.Fonts.Draw("LUGNUT RALLY", new Vector2(22 * scale, 20 * scale), 40 * scale, new Color(255, 214, 64, 255));
        });
    }

    private static GameObject Shape(string name, Mesh mesh, EngineMaterial material, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return go;
    }

    private static EngineMaterial Lit(Vector4 colour, Vector3 emission = default) => new("Lit") { color = colour, emission = emission };

    private static void Build()
    {
        var settings = RenderSettings.Current;
        settings.fogStart = 30;
        settings.fogEnd = 170;

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0, 4.2f, -2.5f);
        cameraObject.transform.rotation = MathUtil.LookRotation(new Vector3(0, 0.5f, 14) - cameraObject.transform.position);
        var camera = cameraObject.AddComponent<EngineCamera>();
        camera.fieldOfView = 60;
        camera.farClipPlane = 400;

        var grass = MeshBuilder.CreatePlane(new Vector2(400, 400));
        Shape("Grass", grass, Lit(EngineMaterial.Hex("#60A048")), new Vector3(0, -0.02f, 60));
        Shape("Road", MeshBuilder.CreatePlane(new Vector2(9, 200)), Lit(EngineMaterial.Hex("#464850")), new Vector3(0, 0, 60));
        var stripe = MeshBuilder.CreateBox(new Vector3(0.12f, 0.02f, 3f));
        var white = Lit(EngineMaterial.Hex("#F0F0E6"));
        var stripes = new GameObject("Stripes");
        stripes.AddComponent<Scroll>().speed = -14f;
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
        foreach (var (wx, wz) in new[] { (-0.85f, -1f), (0.85f, -1f), (-0.85f, 1f), (0.85f, 1f) })
        {
            var w = Shape("Wheel", wheel, tyre, new Vector3(wx, -0.35f, wz), car.transform);
            w.transform.localRotation = MathUtil.Euler(0, 0, 90);
        }

        var sphere = MeshBuilder.CreateSphere(0.8f, 16, 24);
        Shape("Bolt", sphere, Lit(EngineMaterial.Hex("#508CFF")), new Vector3(-3, 1.2f, 14)).AddComponent<Bob>().height = 0.3f;
        Shape("Lugnut", sphere, Lit(EngineMaterial.Hex("#FFC828"), new Vector3(0.55f, 0.4f, 0.05f)), new Vector3(3, 1f, 12)).transform.localScale = new Vector3(0.5f);
        var crate = MeshBuilder.CreateBox(new Vector3(1.2f, 1.2f, 1.2f));
        Shape("Crate", crate, Lit(EngineMaterial.Hex("#BE8246")), new Vector3(3, 0.6f, 22)).AddComponent<Spin>();
        Shape("Crate", crate, Lit(EngineMaterial.Hex("#BE8246")), new Vector3(-3, 0.6f, 30)).transform.localRotation = MathUtil.Euler(0, 35, 0);
        Shape("Glass", MeshBuilder.CreateBox(new Vector3(2.4f, 1.6f, 0.2f)), new EngineMaterial("Transparent") { color = new Vector4(0.4f, 0.8f, 1f, 0.45f) }, new Vector3(0, 1.2f, 34));
        var pillar = MeshBuilder.CreateCylinder(0.5f, 4f, 20);
        var stone = Lit(EngineMaterial.Hex("#C8C8D2"));
        for (int i = 0; i < 8; i++)
            Shape("Pillar", pillar, stone, new Vector3(i % 2 == 0 ? -7 : 7, 2, 10 + i * 14));
    }

    private sealed class Spin : Behaviour
    {
        protected override void Update() => transform.Rotate(new Vector3(0, 60f * Time.deltaTime, 0));
    }

    private sealed class Bob : Behaviour
    {
        public float height = 0.05f;
        private Vector3 start;
        protected override void Start() => start = transform.localPosition;
        protected override void Update() => transform.localPosition = start + new Vector3(0, height * MathF.Sin(Time.time * 6f), 0);
    }

    private sealed class Scroll : Behaviour
    {
        public float speed;
        protected override void Update() => transform.localPosition = new Vector3(0, 0, (Time.time * speed) % 7f);
    }
}
