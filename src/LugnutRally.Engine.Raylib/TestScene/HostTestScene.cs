using System.Numerics;
using LugnutRally.Engine.Raylib.Audio;
using LugnutRally.Engine.Raylib.Input;
using LugnutRally.Engine.Raylib.Rendering;
using LugnutRally.Engine.Raylib.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LugnutRally.Engine.Raylib.TestScene;

/// <summary>
/// The host's own check scene, drawn without the engine: lit shapes on a three-lane road and a
/// line of text in each of the game's languages. The smoke run photographs it.
/// </summary>
public sealed class HostTestScene : IWindowContent
{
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

    private readonly List<(GpuMesh Mesh, Func<float, Matrix4x4> World, Color Color, Vector3 Emission, bool Textured)> items = new();
    private readonly List<GpuMesh> meshes = new();
    private Texture2D checker;
    private float time;
    private string lastAction = "";
    private HumVoice? hum;

    public void Open(HostServices services)
    {
        foreach (var (language, text) in Lines) services.Fonts.Preload(language, [text]);

        var image = RL.GenImageChecked(64, 64, 8, 8, new Color(235, 235, 235, 255), new Color(40, 40, 48, 255));
        checker = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);

        var road = Add(Shapes.Plane(9, 200));
        var lane = Add(Shapes.Box(new Vector3(0.12f, 0.02f, 3f)));
        var grass = Add(Shapes.Plane(400, 400));
        var box = Add(Shapes.Box(new Vector3(1.6f, 0.9f, 3f)));
        var cabin = Add(Shapes.Box(new Vector3(1.3f, 0.6f, 1.4f)));
        var wheel = Add(Shapes.Cylinder(0.4f, 0.3f));
        var sphere = Add(Shapes.Sphere(0.8f));
        var crate = Add(Shapes.Box(new Vector3(1.2f, 1.2f, 1.2f)));
        var pillar = Add(Shapes.Cylinder(0.5f, 4f));

        items.Add((grass, _ => Matrix4x4.CreateTranslation(0, -0.02f, -60), new Color(96, 160, 72, 255), Vector3.Zero, false));
        items.Add((road, _ => Matrix4x4.CreateTranslation(0, 0, -60), new Color(70, 72, 80, 255), Vector3.Zero, false));
        for (int z = 0; z < 30; z++)
            foreach (float x in new[] { -1.5f, 1.5f })
            {
                float zz = -z * 7f;
                items.Add((lane, t => Matrix4x4.CreateTranslation(x, 0.01f, zz + (t * 14f % 7f)), new Color(240, 240, 230, 255), Vector3.Zero, false));
            }
        // A car: body, cabin and wheels.
        Matrix4x4 Car(float t) => Matrix4x4.CreateTranslation(0, 0.75f + 0.05f * MathF.Sin(t * 9), -6);
        items.Add((box, Car, new Color(220, 50, 40, 255), Vector3.Zero, false));
        items.Add((cabin, t => Matrix4x4.CreateTranslation(0, 0.75f, 0.2f) * Car(t), new Color(250, 210, 60, 255), Vector3.Zero, false));
        foreach (var (wx, wz) in new[] { (-0.85f, -1f), (0.85f, -1f), (-0.85f, 1f), (0.85f, 1f) })
            items.Add((wheel, t => Matrix4x4.CreateRotationX(t * 10) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(wx, -0.35f, wz) * Car(t), new Color(30, 30, 34, 255), Vector3.Zero, false));
        // Pickups and obstacles in the other lanes.
        items.Add((sphere, t => Matrix4x4.CreateTranslation(-3, 1.2f + 0.3f * MathF.Sin(t * 3), -14), new Color(80, 140, 255, 255), Vector3.Zero, false));
        items.Add((sphere, t => Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(3, 1.0f, -12), new Color(255, 200, 40, 255), new Vector3(0.55f, 0.4f, 0.05f), false));
        items.Add((crate, t => Matrix4x4.CreateRotationY(t) * Matrix4x4.CreateTranslation(3, 0.6f, -22), Color.White, Vector3.Zero, true));
        items.Add((crate, t => Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(-3, 0.6f, -30), new Color(190, 130, 70, 255), Vector3.Zero, false));
        for (int i = 0; i < 8; i++)
        {
            float side = i % 2 == 0 ? -7 : 7, z = -10 - i * 14;
            items.Add((pillar, _ => Matrix4x4.CreateTranslation(side, 2, z), new Color(200, 200, 210, 255), Vector3.Zero, false));
        }
        hum = services.Audio.StartHum();
    }

    private GpuMesh Add(MeshData data)
    {
        var mesh = GpuMesh.Upload(data);
        meshes.Add(mesh);
        return mesh;
    }

    public void Frame(HostServices services, in DeviceFrame input, float deltaSeconds)
    {
        time += deltaSeconds;
        if (hum != null) hum.Generator.Rpm = 0.35f + 0.3f * MathF.Sin(time * 0.7f);
        if (input.Actions != DeviceActions.None)
        {
            lastAction = input.Actions.ToString();
            var recipe = input.Actions.HasFlag(DeviceActions.Tap) ? SoundRecipes.Pickup
                : input.Actions.HasFlag(DeviceActions.Boost) ? SoundRecipes.Boost
                : input.Actions.HasFlag(DeviceActions.Back) ? SoundRecipes.Click : SoundRecipes.Whoosh;
            services.Audio.Play(recipe);
        }
        if (input.Pointer.Pressed) { lastAction = $"Touch at {input.Pointer.Position.X:0},{input.Pointer.Position.Y:0}"; services.Audio.Play(SoundRecipes.CountdownBeep); }
    }

    public void Draw(HostServices services)
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        RL.DrawRectangleGradientV(0, 0, w, h, new Color(80, 140, 220, 255), new Color(174, 204, 237, 255));

        var eye = new Vector3(0, 4.2f, 2.5f);
        var camera = new CameraView
        {
            View = Matrix4x4.CreateLookAt(eye, new Vector3(0, 0.5f, -14), Vector3.UnitY),
            Position = eye,
            FieldOfView = 60,
            Near = 0.1f,
            Far = 400,
            Viewport = new Vector4(0, 0, 1, 1),
        };
        var renderer = services.Renderer;
        renderer.BeginCamera(camera);
        foreach (var item in items)
            renderer.Draw(item.Mesh, item.World(time), item.Color, item.Emission, item.Textured ? checker : null);
        renderer.EndCamera();

        // UI on top, laid out for a 540 x 960 reference screen and scaled to the window.
        float scale = Math.Min(w / 540f, h / 960f);
        float em = 19 * scale, line = services.Fonts.LineHeight(em) * 1.02f;
        float top = h - Lines.Length * line - 24 * scale;
        RL.DrawRectangleRounded(new Rectangle(10 * scale, top - 12 * scale, w - 20 * scale, Lines.Length * line + 24 * scale), 0.06f, 8, new Color(12, 16, 28, 190));
        for (int i = 0; i < Lines.Length; i++)
            services.Fonts.Draw(Lines[i].Text, new Vector2(22 * scale, top + i * line), em, Color.White, Lines[i].Language);
        services.Fonts.Draw("LUGNUT RALLY", new Vector2(22 * scale, 20 * scale), 40 * scale, new Color(255, 214, 64, 255));
        if (lastAction.Length > 0) services.Fonts.Draw(lastAction, new Vector2(22 * scale, 74 * scale), 18 * scale, Color.White);
    }

    public void Close()
    {
        foreach (var m in meshes) m.Dispose();
        RL.UnloadTexture(checker);
    }
}
