/*
 * Turns the engine's scene into Raylib draw calls, once per frame. Draw sets the lighting, then
 * DrawCamera runs for each active camera: it has drawList pick and sort what is in view, opens the
 * camera pass, and draws opaque meshes, transparent meshes and effects in that order. Upload is
 * the gateway to the mesh cache, and culling goes through it too, so a mesh is on the GPU before
 * its box is judged. A frame counter stamps each cache entry used, and stale entries are released
 * periodically. Meshes and textures loaded here belong to this object until Dispose, which needs
 * the graphics context still open.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using LugnutRally.Engine.Core;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Raylib.Rendering;
using LugnutRally.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineCamera = LugnutRally.Engine.Rendering.Camera;
using EngineMesh = LugnutRally.Engine.Rendering.Mesh;
using EngineMaterial = LugnutRally.Engine.Rendering.Material;

namespace LugnutRally.Engine.Raylib.Engine;

/// <summary>
/// Draws the engine's render world: every active camera by depth, and for each the visible mesh
/// renderers on its layers, opaque first, then transparent from far to near.
/// Uploaded meshes are cached by the engine mesh and its version; unused ones are released.
/// </summary>
public sealed class EngineRenderer : IDisposable
{
    /// <summary>
    /// Mutable, so a changed mesh swaps its GPU copy, version and box inside the same dictionary
    /// entry.
    /// </summary>
    private sealed class CachedMesh(GpuMesh gpu, int version, Bounds bounds)
    {
        public GpuMesh Gpu = gpu;
        public int Version = version;
        /// <summary>Of the vertices uploaded, so culling judges what is drawn.</summary>
        public Bounds Bounds = bounds;
        public int LastUsedFrame;
    }

    /// <summary>
    /// Both the interval between sweeps and the idle age that qualifies for release. A mesh last
    /// used in frame 300 goes in frame 600; one last used in frame 1 is only 299 old in frame 300,
    /// so it also goes in frame 600.
    /// </summary>
    private const int ReleaseAfterFrames = 300;
    /// <summary>
    /// Keyed by reference, so two meshes with equal contents still get an entry each.
    /// </summary>
    private readonly Dictionary<EngineMesh, CachedMesh> meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A null value records a path that gave no texture, which keeps the file search and the
    /// warning from repeating every frame.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
        private int frame;

    public int MeshesCached => meshes.Count;

    public void Draw(RenderWorld world, SceneRenderer renderer, EffectsWorld? effects = null)
    {
        frame++;
        if (effects != null && effects.EmitterCount > 0) SoftDot(); // made outside any camera pass
        renderer.Lighting = Lighting(world.Settings);
        var cameras = world.Cameras;
        bool smoothing = false;
        for (int c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            if (!camera.isActiveAndEnabled) continue;
            // Smoothing begins at the first active camera and spans all the later ones, so its
            // backdrop is laid down once. With no active camera it neither begins nor ends.
            if (!smoothing && renderer.Smoothing.Valid) { renderer.Smoothing.Begin(Backdrop(world.Settings)); smoothing = true; }
            DrawCamera(camera, world, renderer, effects);
        }
        if (smoothing) renderer.Smoothing.End();
        if (frame % ReleaseAfterFrames == 0) ReleaseUnused();
    }

    /// <summary>The scene's sky: what shows where no camera clears (and in the frame before a new scene's cameras exist).</summary>
    public static Color Backdrop(RenderSettings s)
    {
        // Channels are clamped before the byte cast and then truncated: 0.5 gives 127 here, where
        // ToColor rounds it to 128.
        var sky = s.skyColor;
        return new Color((byte)(Math.Clamp(sky.X, 0f, 1f) * 255), (byte)(Math.Clamp(sky.Y, 0f, 1f) * 255), (byte)(Math.Clamp(sky.Z, 0f, 1f) * 255), (byte)255);
    }

    public static SceneLighting Lighting(RenderSettings s)
    {
        var ambient = s.ambientColor;
        // A zero sun direction becomes straight down, because normalising it would give NaN. With
        // fog off, the start and end move far out but stay apart, so the fog range never has zero
        // length.
        return new SceneLighting
        {
            SunDirection = s.sunDirection.LengthSquared() > 0 ? Vector3.Normalize(s.sunDirection) : -Vector3.UnitY,
            SunColor = s.sunColor * s.sunIntensity,
            SkyAmbient = ambient * 1.1f,
            GroundAmbient = ambient * 0.55f,
            FogColor = s.fogColor,
            FogStart = s.fog ? s.fogStart : 1e8f,
            FogEnd = s.fog ? s.fogEnd : 2e8f,
        };
    }

    /// <summary>The engine's left-handed view (+Z forward) as the right-handed view OpenGL expects.</summary>
    public static Matrix4x4 RightHandedView(Matrix4x4 leftHandedView) => leftHandedView * Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>The camera as the host draws it, with the scene's sky behind.</summary>
    public static CameraView ViewOf(EngineCamera camera, RenderSettings settings) => new()
    {
        View = RightHandedView(camera.ViewMatrix),
        Position = camera.transform.position,
        FieldOfView = camera.fieldOfView,
        Orthographic = camera.orthographic,
        OrthographicSize = camera.orthographicSize,
        Near = camera.nearClipPlane,
        Far = camera.farClipPlane,
        Viewport = camera.rect,
        ClearColor = camera.clearColor ? ToColor(camera.backgroundColor) : null,
        SkyHorizon = camera.clearColor && settings.fog ? ToColor(new Vector4(settings.fogColor, 1)) : null,
    };

    private void DrawCamera(EngineCamera camera, RenderWorld world, SceneRenderer renderer, EffectsWorld? effects)
    {
        var eye = camera.transform.position;
        var view = ViewOf(camera, world.Settings);
        // The same test the game's isVisible makes, so what the game treats as unseen is what is not drawn.
        var frustum = ViewFrustum.Of(camera, SceneRenderer.ViewportAspect(view));
        // Build calls BoundsOf for drawable renderers on this camera's layers, so new or changed
        // meshes are uploaded here, before BeginCamera. The delegate is kept in a field to avoid
        // allocating one per camera.
        drawList.Build(world.Renderers, camera.cullingMask, eye, frustum, boundsOf ??= BoundsOf);
        // Build resets Culled each time, so it is added to the frame's total before the next
        // camera's build.
        renderer.Counters.Frame.Culled += drawList.Culled;
        renderer.BeginCamera(view);
        // The span reads the list's own storage without copying items; nothing may add to or clear
        // drawList while these loops run.
        foreach (ref readonly var item in CollectionsMarshal.AsSpan(drawList.Opaque)) DrawOne(item, renderer);
        foreach (ref readonly var item in CollectionsMarshal.AsSpan(drawList.Transparent)) DrawOne(item, renderer);
        if (effects != null) DrawEffects(camera, effects, frustum, renderer.Counters);
        renderer.EndCamera();
    }

    private readonly CameraDrawList drawList = new();
    private Func<EngineMesh, Bounds?>? boundsOf;

    /// <summary>
    /// Null makes the draw list skip the renderer without counting it as culled. Since this goes
    /// through Upload, a mesh that is out of view but still on a camera's layers counts as used and
    /// stays cached.
    /// </summary>
    private Bounds? BoundsOf(EngineMesh mesh) => Upload(mesh) is { Gpu.Valid: true } cached ? cached.Bounds : null;

    /// <summary>
    /// Scratch lists reused across cameras and effects to avoid allocating each frame; their
    /// contents matter only within one DrawEffects call.
    /// </summary>
    private readonly List<(Behaviour Effect, float Distance)> effectOrder = new();
    private readonly List<ParticleQuad> quads = new();
    private readonly List<RibbonPoint> ribbon = new();

    /// <summary>Trails and particles on the camera's layers, far to near, after the transparent meshes.</summary>
    private void DrawEffects(EngineCamera camera, EffectsWorld effects, in ViewFrustum frustum, DrawCounters counters)
    {
        var eye = camera.transform.position;
        int mask = camera.cullingMask;
        effectOrder.Clear();
        // The layer picks one bit of the mask: layer 5 needs bit value 32. Trails without points
        // and emitters without particles are left out before sorting.
        for (int i = 0; i < effects.TrailCount; i++)
            if (effects.TrailAt(i) is { isActiveAndEnabled: true, positionCount: > 0 } t && (mask & (1 << (t.gameObject.layer & 31))) != 0)
                effectOrder.Add((t, Vector3.DistanceSquared(eye, t.transform.position)));
        for (int i = 0; i < effects.EmitterCount; i++)
            if (effects.EmitterAt(i) is { isActiveAndEnabled: true, particleCount: > 0 } e && (mask & (1 << (e.gameObject.layer & 31))) != 0)
                effectOrder.Add((e, Vector3.DistanceSquared(eye, e.transform.position)));
        if (effectOrder.Count == 0) return;
        // Trails and particles share one far-to-near order so they blend over each other
        // correctly. The sort is not stable and has no tie-breaker, so effects at equal distance
        // have no fixed order.
        effectOrder.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        var right = camera.transform.right;
        var up = camera.transform.up;
        foreach (var (effect, _) in effectOrder)
        {
            if (effect is ParticleEmitter emitter)
            {
                EffectsDrawing.Particles(emitter, quads);
                // Checked after the quads are built, because the box comes from the particles
                // themselves and not from the emitter's position.
                if (!InView(frustum, quads)) continue;
                counters.Frame.EffectDraws++;
                Billboards.DrawParticles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(quads), right, up,
                    EffectsDrawing.Additive(emitter.material), Texture(emitter.material?.texture) ?? SoftDot());
            }
            else if (effect is TrailRenderer trail)
            {
                EffectsDrawing.Ribbon(trail, ribbon);
                if (!InView(frustum, ribbon)) continue;
                counters.Frame.EffectDraws++;
                Billboards.DrawTrail(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(ribbon), eye, EffectsDrawing.Additive(trail.material));
            }
        }
    }

    private static bool InView(in ViewFrustum frustum, List<ParticleQuad> quads)
    {
        if (quads.Count == 0) return false;
        // The box starts at the first particle, since starting at the origin would stretch it
        // there. It is then widened by the largest particle size, so a quad whose centre is just
        // outside the view still draws. Positions are already in world space, hence the identity
        // matrix.
        var box = new Bounds(quads[0].Position, Vector3.Zero);
        float size = 0f;
        foreach (var q in quads) { box.Encapsulate(q.Position); size = MathF.Max(size, q.Size); }
        box.extents += new Vector3(size);
        return frustum.Intersects(box, Matrix4x4.Identity);
    }

    private static bool InView(in ViewFrustum frustum, List<RibbonPoint> points)
    {
        // A ribbon needs two points to have any length.
        if (points.Count < 2) return false;
        var box = new Bounds(points[0].Position, Vector3.Zero);
        float width = 0f;
        foreach (var p in points) { box.Encapsulate(p.Position); width = MathF.Max(width, p.Width); }
        box.extents += new Vector3(width);
        return frustum.Intersects(box, Matrix4x4.Identity);
    }

    private Texture2D? softDot;

    /// <summary>Particles without a texture of their own are soft round puffs, not hard squares.</summary>
    private Texture2D SoftDot()
    {
        if (softDot is { } t) return t;
        // White fading from opaque at the centre to fully transparent at the rim, so the
        // particle's own colour does the tinting.
        var image = RL.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        var texture = RL.LoadTextureFromImage(image);
        // The pixels are on the GPU by now, so the CPU copy can go.
        RL.UnloadImage(image);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        softDot = texture;
        return texture;
    }

    private void DrawOne(in DrawItem item, SceneRenderer renderer)
    {
        // Normally a cache hit, as building the draw list already uploaded this mesh.
        var gpu = Upload(item.Renderer.mesh!);
        if (gpu is not { Gpu.Valid: true }) return;
        var m = item.Renderer.material!;
        renderer.Draw(gpu.Gpu, item.World, ToColor(m.color), m.emission, Texture(m.texture), item.Kind, m.textureScale, m.textureOffset);
    }

    private CachedMesh Upload(EngineMesh mesh)
    {
        // On a version mismatch cached still holds the old entry, which the code below updates in
        // place.
        if (meshes.TryGetValue(mesh, out var cached) && cached.Version == mesh.version)
        {
            cached.LastUsedFrame = frame;
            return cached;
        }
        var data = new MeshData { Positions = mesh.vertices, Normals = mesh.normals, Uvs = mesh.uv, Colors = mesh.colors, Indices = mesh.triangles };
        var gpu = GpuMesh.Upload(data, mesh.name);
        var bounds = LocalBounds(mesh.vertices);
        // The old GPU mesh is disposed only once its replacement exists, so an upload that throws
        // leaves the entry as it was.
        if (cached != null) { cached.Gpu.Dispose(); cached.Gpu = gpu; cached.Version = mesh.version; cached.Bounds = bounds; }
        else meshes[mesh] = cached = new CachedMesh(gpu, mesh.version, bounds);
        cached.LastUsedFrame = frame;
        return cached;
    }

    public static Bounds LocalBounds(ReadOnlySpan<Vector3> vertices) => EngineMesh.BoundsOf(vertices);

    private Texture2D? Texture(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (textures.TryGetValue(path, out var cached)) return cached;
        Texture2D? texture = null;
        // Tries the path as written, then with .png, then with .jpg, and takes the first that
        // exists. Relative paths are looked up under the content folder: "road" can find road.png
        // there.
        string? file = new[] { path, path + ".png", path + ".jpg" }
            .Select(p => Path.IsPathRooted(p) ? p : Path.Combine(Resources.ContentFolder, p))
            .FirstOrDefault(File.Exists);
        if (file != null)
        {
            var t = Rendering.MipmappedTexture.LoadFile(file, TextureWrap.Repeat);
            // Id 0 means the load failed; the path is then treated like a missing file.
            if (t.Id != 0) texture = t;
        }
        if (texture == null) Log.Warning($"Texture '{path}' not found; drawing its material in plain colour");
        textures[path] = texture;
        return texture;
    }

    private void ReleaseUnused()
    {
        // Stale meshes are gathered first and removed afterwards, so the dictionary is not changed
        // while it is enumerated. The list is created only when something is stale.
        List<EngineMesh>? gone = null;
        foreach (var (mesh, cached) in meshes)
            if (frame - cached.LastUsedFrame >= ReleaseAfterFrames) (gone ??= new()).Add(mesh);
        if (gone == null) return;
        foreach (var mesh in gone) { meshes[mesh].Gpu.Dispose(); meshes.Remove(mesh); }
    }

    /// <summary>
    /// Channels from 0 to 1 map to 0 to 255, rounded; values outside that range are clamped, so 1.5
    /// becomes 255 and does not wrap.
    /// </summary>
    public static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp(MathF.Round(c.X * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.Y * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.Z * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.W * 255), 0, 255));

    /// <summary>
    /// Emptying the caches and clearing softDot means a second call finds nothing left to unload.
    /// </summary>
    public void Dispose()
    {
        foreach (var cached in meshes.Values) cached.Gpu.Dispose();
        meshes.Clear();
        foreach (var t in textures.Values) if (t is { } tex) RL.UnloadTexture(tex);
        textures.Clear();
        if (softDot is { } dot) RL.UnloadTexture(dot);
        softDot = null;
    }
}
