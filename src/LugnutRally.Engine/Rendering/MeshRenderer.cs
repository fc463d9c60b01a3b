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

    public bool isVisible => running && mesh != null && material != null;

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
    protected internal override void OnEngineDisable() => Runtime.Current.GetSystem<RenderWorld>().Remove(this);

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        ownsMaterial = false;
        renderSlot = -1;
    }

    internal int renderSlot = -1;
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
