using System.Numerics;
using LugnutRally.Engine.Core;
using LugnutRally.Engine.Raylib.Rendering;
using LugnutRally.Engine.Rendering;
using EngineMesh = LugnutRally.Engine.Rendering.Mesh;
using EngineMaterial = LugnutRally.Engine.Rendering.Material;

namespace LugnutRally.Engine.Raylib.Engine;

/// <summary>One mesh renderer as a camera will draw it.</summary>
public readonly record struct DrawItem(MeshRenderer Renderer, Matrix4x4 World, ShaderKind Kind, float Distance, int Order);

/// <summary>
/// What one camera submits: the renderers on its layers whose boxes touch its frustum, opaque near
/// to far (so the depth test rejects hidden pixels before they are shaded) and transparent far to
/// near. Distance is to the object's own position, so pieces built at one place (a road and the
/// paint on it) keep the order they were made in and their coplanar faces draw as authored.
/// </summary>
public sealed class CameraDrawList
{
    private readonly List<DrawItem> opaque = new();
    private readonly List<DrawItem> transparent = new();
    private readonly Dictionary<string, ShaderKind> kinds = new(StringComparer.Ordinal);

    public List<DrawItem> Opaque => opaque;
    public List<DrawItem> Transparent => transparent;
    /// <summary>Renderers skipped in the last build because nothing of them was in view.</summary>
    public int Culled { get; private set; }

    /// <param name="boundsOf">The mesh's local box as drawn, or null when there is nothing to draw.</param>
    public void Build(IReadOnlyList<MeshRenderer> renderers, int cullingMask, Vector3 eye, in ViewFrustum frustum, Func<EngineMesh, Bounds?> boundsOf)
    {
        opaque.Clear();
        transparent.Clear();
        Culled = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isDrawable || (cullingMask & (1 << (r.gameObject.layer & 31))) == 0) continue;
            if (boundsOf(r.mesh!) is not { } bounds) continue;
            var world = r.transform.localToWorldMatrix;
            if (!frustum.Intersects(bounds, world)) { Culled++; continue; }
            var kind = Kind(r.material!);
            var item = new DrawItem(r, world, kind, Vector3.DistanceSquared(eye, world.Translation), i);
            (kind.Transparent ? transparent : opaque).Add(item);
        }
        opaque.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Order.CompareTo(b.Order));
        transparent.Sort(static (a, b) => a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Order.CompareTo(b.Order));
    }

    private ShaderKind Kind(EngineMaterial m)
    {
        string name = m.shaderName ?? "";
        if (!kinds.TryGetValue(name, out var kind)) kinds[name] = kind = ShaderKinds.For(name);
        return m.IsTransparent && !kind.Transparent ? kind with { Transparent = true } : kind;
    }
}
