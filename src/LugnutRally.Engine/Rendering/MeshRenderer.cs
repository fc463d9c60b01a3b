using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Core;

namespace LugnutRally.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform. Only active, enabled renderers are drawn.</summary>
public class MeshRenderer : Component
{
    public Mesh? mesh;
    public Material? material;
    private bool enabledField = true;
    public bool castShadows = true;

    public bool enabled
    {
        get => enabledField;
        set { if (enabledField != value) { enabledField = value; RefreshLiveState(); } }
    }

    protected override bool WantsToRun => enabledField;

    /// <summary>The material, copied on first write so one object's change does not repaint every object sharing it.</summary>
    public Material ownMaterial
    {
        get
        {
            if (!ownsMaterial)
            {
                material = material == null ? new Material() : new Material(material);
                ownsMaterial = true;
            }
            return material!;
        }
    }

    private bool ownsMaterial;

    /// <summary>Running with something to draw: what a host submits, before asking any camera.</summary>
    public bool isDrawable => running && mesh != null && material != null;

    /// <summary>
    /// Whether any enabled camera saw this renderer at the last end of frame. Asking is what keeps it
    /// judged; until its first judgement a drawable renderer counts as seen, so a new car behaves as a
    /// seen one on its first frame.
    /// </summary>
    public bool isVisible
    {
        get
        {
            if (!isDrawable) return false;
            var world = Runtime.Current.GetSystem<RenderWorld>();
            lastAskedFrame = world.Frame;
            if (watchSlot < 0) world.Watch(this);
            return !judged || seen;
        }
    }

    public Bounds worldBounds
    {
        get
        {
            if (mesh == null) return new Bounds(transform.position, Vector3.Zero);
            var b = mesh.bounds;
            var m = transform.localToWorldMatrix;
            var result = new Bounds(Vector3.Transform(b.center, m), Vector3.Zero);
            for (int i = 0; i < 8; i++)
            {
                var corner = b.center + new Vector3((i & 1) == 0 ? -b.extents.X : b.extents.X, (i & 2) == 0 ? -b.extents.Y : b.extents.Y, (i & 4) == 0 ? -b.extents.Z : b.extents.Z);
                result.Encapsulate(Vector3.Transform(corner, m));
            }
            return result;
        }
    }

    protected internal override void OnEngineEnable() => Runtime.Current.GetSystem<RenderWorld>().Add(this);

    protected internal override void OnEngineDisable()
    {
        var world = Runtime.Current.GetSystem<RenderWorld>();
        world.Remove(this);
        world.Unwatch(this);
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        ownsMaterial = false;
        renderSlot = -1;
        watchSlot = -1;
        judged = seen = false;
    }

    internal int renderSlot = -1;
    internal int watchSlot = -1;
    internal int lastAskedFrame;
    internal bool judged, seen;
}

/// <summary>Everything a host draws: the cameras and the renderers that are live now.</summary>
public sealed class RenderWorld : EngineSystem
{
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Camera> cameras = new();

    public RenderSettings Settings { get; } = new();

    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>Active cameras, lowest depth first (drawn first).</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    internal void Add(MeshRenderer r)
    {
        r.renderSlot = renderers.Count;
        renderers.Add(r);
        // Only live renderers are watched: room made here, as the scene loads, is room a question never has to make.
        if (watched.Capacity < renderers.Capacity) watched.Capacity = renderers.Capacity;
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.renderSlot;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) { i = renderers.IndexOf(r); if (i < 0) return; }
        int last = renderers.Count - 1;
        renderers[i] = renderers[last];
        renderers[i].renderSlot = i;
        renderers.RemoveAt(last);
        r.renderSlot = -1;
    }

    internal void Add(Camera c)
    {
        cameras.Add(c);
        SortCameras();
    }

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void SortCameras() => cameras.Sort(static (a, b) => a.depth.CompareTo(b.depth));

    /// <summary>A renderer nobody has asked about for this many frames is no longer judged.</summary>
    public const int UnwatchAfterFrames = 30;

    private readonly List<MeshRenderer> watched = new();
    private ViewFrustum[] frustums = new ViewFrustum[4];
    private int[] masks = new int[4];

    /// <summary>Frames ended so far; a renderer's last question is dated by it.</summary>
    internal int Frame { get; private set; }

    /// <summary>Renderers whose visibility is judged at each end of frame.</summary>
    public int WatchedCount => watched.Count;

    internal void Watch(MeshRenderer r)
    {
        r.watchSlot = watched.Count;
        watched.Add(r);
    }

    internal void Unwatch(MeshRenderer r)
    {
        int i = r.watchSlot;
        if (i < 0 || i >= watched.Count || watched[i] != r) return;
        int last = watched.Count - 1;
        watched[i] = watched[last];
        watched[i].watchSlot = i;
        watched.RemoveAt(last);
        r.watchSlot = -1;
        r.judged = r.seen = false;
    }

    /// <summary>
    /// After LateUpdate, where chase cameras move: judge every renderer asked about lately against
    /// the cameras as they now stand, as the screen will show them.
    /// </summary>
    protected internal override void OnEndOfFrame()
    {
        int frame = Frame++;
        if (watched.Count == 0) return;
        int viewCount = 0;
        for (int c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            if (!camera.isActiveAndEnabled || camera.cullingMask == 0) continue;
            if (viewCount == frustums.Length)
            {
                Array.Resize(ref frustums, viewCount * 2);
                Array.Resize(ref masks, viewCount * 2);
            }
            frustums[viewCount] = ViewFrustum.Of(camera, camera.aspect);
            masks[viewCount] = camera.cullingMask;
            viewCount++;
        }
        for (int i = watched.Count - 1; i >= 0; i--)
        {
            var r = watched[i];
            if (frame - r.lastAskedFrame > UnwatchAfterFrames) { Unwatch(r); continue; }
            r.seen = r.isDrawable && InAnyView(r, viewCount);
            r.judged = true;
        }
    }

    private bool InAnyView(MeshRenderer r, int viewCount)
    {
        int bit = 1 << (r.gameObject.layer & 31);
        bool any = false;
        for (int c = 0; c < viewCount; c++) any |= (masks[c] & bit) != 0;
        if (!any) return false;
        var bounds = r.mesh!.bounds;
        var world = r.transform.localToWorldMatrix;
        for (int c = 0; c < viewCount; c++)
            if ((masks[c] & bit) != 0 && frustums[c].Intersects(bounds, world)) return true;
        return false;
    }
}

/// <summary>The scene's light and air: one sun, ambient light, fog toward the horizon and the sky colour.</summary>
public sealed class RenderSettings
{
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    public Vector3 sunColor = new(1f, 0.96f, 0.88f);
    public float sunIntensity = 1.0f;
    public Vector3 ambientColor = new(0.42f, 0.45f, 0.52f);
    public bool fog = true;
    public Vector3 fogColor = new(0.72f, 0.82f, 0.95f);
    public float fogStart = 80f;
    public float fogEnd = 320f;
    public Vector4 skyColor = new(0.55f, 0.75f, 0.98f, 1f);

    public static RenderSettings Current => Runtime.Current.GetSystem<RenderWorld>().Settings;
}
