using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LugnutRally.Engine.Raylib.Rendering;

/// <summary>A camera as the host draws it: world-to-view matrix, projection settings and a viewport.</summary>
public struct CameraView
{
    public Matrix4x4 View;          // row-vector convention (System.Numerics)
    public Vector3 Position;
    public float FieldOfView;       // vertical, degrees
    public bool Orthographic;
    public float OrthographicSize;  // half-height
    public float Near, Far;
    public Vector4 Viewport;        // x, y, width, height as fractions, origin bottom-left
    public Color? ClearColor;       // null: keep what earlier cameras drew, clear depth only
    public Color? SkyHorizon;       // with a clear colour: the sky fades from it (top) to this (bottom)
}

/// <summary>Draws meshes with the lighting shader through one camera at a time.</summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly LitShader shader;
    private Material material;
    private Texture2D white;
    public SceneLighting Lighting = SceneLighting.Default;
    public DrawCounters Counters { get; } = new();
    /// <summary>Where the cameras draw, smoothed onto the window afterwards.</summary>
    public SmoothedFrame Smoothing { get; } = new();
    private uint lastTexture;

    public SceneRenderer()
    {
        shader = new LitShader();
        material = RL.LoadMaterialDefault();
        material.Shader = shader.Shader;
        white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    public bool ShaderValid => shader.IsValid;

    public void BeginCamera(in CameraView camera)
    {
        int sw = RL.GetRenderWidth(), sh = RL.GetRenderHeight();
        var (x, y, w, h) = Projection.ViewportPixels(camera.Viewport.X, camera.Viewport.Y, camera.Viewport.Z, camera.Viewport.W, sw, sh);
        if (w == 0 || h == 0) w = h = 1;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, sh - y - h, w, h);
        RL.BeginScissorMode(x, y, w, h);
        if (camera.ClearColor is { } clear)
        {
            RL.ClearBackground(clear);
            if (camera.SkyHorizon is { } horizon)
            {
                RL.DrawRectangleGradientV(x, y, w, h, clear, horizon);
                Rlgl.DrawRenderBatchActive();
            }
        }
        else Gl.ClearDepth();
        var projection = ProjectionOf(camera, w / (float)h);
        lastTexture = 0;
        var view = camera.View;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        shader.SetFrame(Lighting, camera.Position);
    }

    /// <summary>The camera's projection for a viewport of the given aspect, as the GPU gets it.</summary>
    public static Matrix4x4 ProjectionOf(in CameraView camera, float aspect) => camera.Orthographic
        ? Projection.Orthographic(camera.OrthographicSize, aspect, camera.Near, camera.Far)
        : Projection.Perspective(camera.FieldOfView, aspect, camera.Near, camera.Far);

    /// <summary>The aspect of the camera's viewport in the window's drawing buffer.</summary>
    public static float ViewportAspect(in CameraView camera)
    {
        var (_, _, w, h) = Projection.ViewportPixels(camera.Viewport.X, camera.Viewport.Y, camera.Viewport.Z, camera.Viewport.W, RL.GetRenderWidth(), RL.GetRenderHeight());
        return w == 0 || h == 0 ? 1f : w / (float)h;
    }

    public void EndCamera()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        RL.EndScissorMode();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
    }

    /// <summary>Draws a mesh with a world matrix (row-vector convention) and a material's look.</summary>
    public void Draw(GpuMesh mesh, Matrix4x4 world, Color color, Vector3 emission, Texture2D? texture = null, ShaderKind kind = default,
        Vector2? textureScale = null, Vector2 textureOffset = default)
    {
        if (!mesh.Valid) return;
        shader.SetMaterial(emission, kind.Unlit, textureScale ?? Vector2.One, textureOffset);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        var bound = texture ?? white;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = bound;
        ref var tally = ref Counters.Frame;
        tally.MeshDraws++;
        tally.Triangles += mesh.Mesh.TriangleCount;
        if (bound.Id != lastTexture) { tally.TextureChanges++; lastTexture = bound.Id; }
        if (kind.Transparent)
        {
            RL.BeginBlendMode(kind.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.DisableDepthMask();
        }
        RL.DrawMesh(mesh.Mesh, material, Matrix4x4.Transpose(world));
        if (kind.Transparent)
        {
            Rlgl.EnableDepthMask();
            RL.EndBlendMode();
        }
    }

    public void Dispose()
    {
        // Only the maps array is the material's own: its texture is Raylib's default, its shader ours.
        RL.MemFree(material.Maps);
        shader.Dispose();
        Smoothing.Dispose();
    }

    /// <summary>The one GL call rlgl lacks: clearing depth alone, for cameras that draw over earlier ones.</summary>
    private static class Gl
    {
        private static bool missing;
        private const uint DepthBufferBit = 0x00000100;

        [DllImport("libGL.so.1", EntryPoint = "glClear")]
        private static extern void ClearLinux(uint mask);
        [DllImport("opengl32.dll", EntryPoint = "glClear")]
        private static extern void ClearWindows(uint mask);

        public static void ClearDepth()
        {
            if (missing) return;
            try
            {
                if (OperatingSystem.IsWindows()) ClearWindows(DepthBufferBit); else ClearLinux(DepthBufferBit);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { missing = true; }
        }
    }
}
