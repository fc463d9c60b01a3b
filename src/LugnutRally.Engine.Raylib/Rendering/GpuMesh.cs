/*
 * Copies a MeshData into arrays allocated by Raylib, uploads them and owns the result until
 * Dispose. Upload returns an object even when it refuses the data, so callers tell success by
 * Valid, which is set only after the upload.
 */
using System.Numerics;
using LugnutRally.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LugnutRally.Engine.Raylib.Rendering;

/// <summary>A mesh uploaded to the GPU. Raylib's meshes index with 16 bits, so larger meshes are refused with an error.</summary>
public sealed unsafe class GpuMesh : IDisposable
{
    public Mesh Mesh;
    public bool Valid { get; private set; }

    public static GpuMesh Upload(MeshData data, string name = "mesh")
    {
        var gpu = new GpuMesh();
        int n = data.Positions.Length;
        if (n == 0 || data.Indices.Length < 3) return gpu;
        if (n > ushort.MaxValue)
        {
            Log.Error($"Mesh '{name}' has {n} vertices; the desktop host draws at most {ushort.MaxValue} per mesh");
            return gpu;
        }
        // Writes any generated normals back into the caller's data, and guarantees one normal per
        // position for the copy loop.
        data.EnsureNormals();
        var mesh = new Mesh { VertexCount = n, TriangleCount = data.Indices.Length / 3 };
        // Raylib frees these with its own allocator when the mesh is unloaded. Every array is
        // given, even unused ones, because Raylib binds texture coordinates unconditionally.
        mesh.Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)RL.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Colors = (byte*)RL.MemAlloc((uint)(n * 4));
        mesh.Indices = (ushort*)RL.MemAlloc((uint)(mesh.TriangleCount * 3 * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            var p = data.Positions[i]; var nn = data.Normals[i];
            mesh.Vertices[3 * i] = p.X; mesh.Vertices[3 * i + 1] = p.Y; mesh.Vertices[3 * i + 2] = p.Z;
            mesh.Normals[3 * i] = nn.X; mesh.Normals[3 * i + 1] = nn.Y; mesh.Normals[3 * i + 2] = nn.Z;
            // Texture coordinates and colours may be shorter than the positions: the missing ones
            // become (0, 0) and opaque white, which leaves the material colour unchanged.
            var uv = i < data.Uvs.Length ? data.Uvs[i] : Vector2.Zero;
            mesh.TexCoords[2 * i] = uv.X; mesh.TexCoords[2 * i + 1] = uv.Y;
            var c = i < data.Colors.Length ? data.Colors[i] : Vector4.One;
            mesh.Colors[4 * i] = ToByte(c.X); mesh.Colors[4 * i + 1] = ToByte(c.Y); mesh.Colors[4 * i + 2] = ToByte(c.Z); mesh.Colors[4 * i + 3] = ToByte(c.W);
        }
        // Whole triangles only: 7 indices give 2 triangles, so 6 indices are copied.
        int count = mesh.TriangleCount * 3;
        for (int i = 0; i < count; i++)
        {
            int index = data.Indices[i];
            // The unsigned comparison catches both ends at once: -1 becomes 4294967295, fails the
            // test and is replaced by vertex 0, as is any index of n or more.
            mesh.Indices[i] = (ushort)((uint)index < (uint)n ? index : 0);
        }
        RL.UploadMesh(&mesh, false);
        gpu.Mesh = mesh;
        gpu.Valid = true;
        return gpu;
    }

    /// <summary>
    /// Clamps after scaling, so 1.2 becomes 306 and then 255, and negative values become 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Clearing Valid makes a second call do nothing, so the GPU buffers and arrays are not freed
    /// twice.
    /// </summary>
    public void Dispose()
    {
        if (!Valid) return;
        RL.UnloadMesh(Mesh);
        Valid = false;
    }
}
