using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Core;

namespace LugnutRally.Engine.Rendering;

/// <summary>
/// A view into the world. Cameras are drawn lowest <see cref="depth"/> first; the viewport
/// is a normalised rectangle of the window (0..1, origin bottom left).
/// </summary>
public class Camera : Behaviour
{
    private float depthField;

    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    public float orthographicSize = 5f;
    /// <summary>x, y, width, height in 0..1 of the window.</summary>
    public Vector4 rect = new(0, 0, 1, 1);
    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int cullingMask = -1;
    public bool clearColor = true;
    public Vector4 backgroundColor = new(0.55f, 0.75f, 0.98f, 1f);

    public float depth
    {
        get => depthField;
        set { depthField = value; if (running) Runtime.Current.GetSystem<RenderWorld>().SortCameras(); }
    }

    public static Camera? main
    {
        get
        {
            // By index: a foreach over the read-only list would box its enumerator on every call.
            var cameras = Runtime.Current.GetSystem<RenderWorld>().Cameras;
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].CompareTag("MainCamera")) return cameras[i];
            return null;
        }
    }

    public static IReadOnlyList<Camera> allCameras => Runtime.Current.GetSystem<RenderWorld>().Cameras;

    public float aspect
    {
        get
        {
            float w = Screen.width * rect.Z, h = Screen.height * rect.W;
            return h <= 0 ? 1f : w / h;
        }
    }

    /// <summary>World to view space. A camera's own scale (from a scaled parent) never shrinks the view.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = transform;
            var world = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>Projection for a left-handed view looking down +Z, clip depth 0..1.</summary>
    public Matrix4x4 ProjectionMatrix => ProjectionFor(aspect);

    /// <summary>The projection for a viewport of the given width over height (a host's real drawing buffer).</summary>
    public Matrix4x4 ProjectionFor(float aspect)
    {
        if (orthographic)
        {
            float h = orthographicSize * 2f, w = h * aspect;
            var o = Matrix4x4.CreateOrthographic(w, h, nearClipPlane, farClipPlane);
            o.M33 = -o.M33; // look down +Z
            return o;
        }
        var p = Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathUtil.Deg2Rad, aspect, nearClipPlane, farClipPlane);
        // Flip Z so that the camera looks down +Z as the world's forward does.
        p.M33 = -p.M33;
        p.M34 = -p.M34;
        return p;
    }

    /// <summary>A world point to pixels (origin bottom left), z = distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        float sx = (rect.X + (ndc.X * 0.5f + 0.5f) * rect.Z) * Screen.width;
        float sy = (rect.Y + (ndc.Y * 0.5f + 0.5f) * rect.W) * Screen.height;
        return new Vector3(sx, sy, view.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / MathF.Max(1, Screen.width), s.Y / MathF.Max(1, Screen.height), s.Z);
    }

    /// <summary>A ray from the camera through a pixel (origin bottom left).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        float nx = ((screen.X / MathF.Max(1, Screen.width)) - rect.X) / rect.Z * 2f - 1f;
        float ny = ((screen.Y / MathF.Max(1, Screen.height)) - rect.Y) / rect.W * 2f - 1f;
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspect;
            var o = transform.position + transform.TransformDirection(new Vector3(nx * w, ny * h, 0));
            return (o, transform.forward);
        }
        float t = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var dirLocal = new Vector3(nx * t * aspect, ny * t, 1f);
        return (transform.position, Vector3.Normalize(transform.TransformDirection(dirLocal)));
    }

    protected internal override void OnEngineEnable() => Runtime.Current.GetSystem<RenderWorld>().Add(this);
    protected internal override void OnEngineDisable() => Runtime.Current.GetSystem<RenderWorld>().Remove(this);
}
