/*
 * Checks the pure calculations behind drawing: choosing a mode from a shader name, building
 * projection matrices and filling in missing normals. They need no engine runtime or window, so
 * this class stays outside the serial collection.
 */
using System.Numerics;
using LugnutRally.Engine.Raylib.Rendering;
using Xunit;

namespace LugnutRally.Host.Tests.Rendering;

public class RenderingTests
{
    /// <summary>
    /// The flags are separate: the legacy transparent shader blends but is still lit, and an empty
    /// name gives the same result as Standard.
    /// </summary>
    [Theory]
    [InlineData("Standard", false, false, false)]
    [InlineData("", false, false, false)]
    [InlineData("Unlit/Color", true, false, false)]
    [InlineData("Unlit/Transparent", true, true, false)]
    [InlineData("Particles/Additive", true, true, true)]
    [InlineData("Particles/Alpha Blended", true, true, false)]
    [InlineData("Legacy Shaders/Transparent/Diffuse", false, true, false)]
    [InlineData("Sprites/Default", true, true, false)]
    public void ShaderNamesPickTheDrawingMode(string name, bool unlit, bool transparent, bool additive)
    {
        Assert.Equal(new ShaderKind(unlit, transparent, additive), ShaderKinds.For(name));
    }

    [Fact]
    public void PerspectiveMapsNearAndFarToTheClipRange()
    {
        var p = Projection.Perspective(60, 0.5625f, 0.1f, 400);
        // The view looks down -Z, so a distance goes in negated. The result must be divided by W
        // to reach the -1 to 1 depth range.
        Vector4 Clip(float z) => Vector4.Transform(new Vector4(0, 0, -z, 1), p);
        var near = Clip(0.1f); var far = Clip(400);
        Assert.Equal(-1, near.Z / near.W, 4);
        Assert.Equal(1, far.Z / far.W, 4);
        // A point on the top edge of a 60° view at distance 1 lands on y = 1.
        var top = Vector4.Transform(new Vector4(0, MathF.Tan(MathF.PI / 6), -1, 1), p);
        Assert.Equal(1, top.Y / top.W, 4);
    }

    [Fact]
    public void OrthographicSizeIsTheHalfHeight()
    {
        // Half height 5 and aspect 2 give a half width of 10, so (10, 5) is the top right corner.
        // W stays 1 here, so no division is needed.
        var p = Projection.Orthographic(5, 2, 0.3f, 100);
        var corner = Vector4.Transform(new Vector4(10, 5, -50, 1), p);
        Assert.Equal(1, corner.X, 4);
        Assert.Equal(1, corner.Y, 4);
    }

    [Fact]
    public void MissingNormalsAreAveragedFromTheFaces()
    {
        // The triangle's edges (1, 0, 0) and (0, 0, -1) have the cross product (0, 1, 0), hence
        // UnitY. Vertex 3 is in no triangle, so it has no face to average; normalising a zero sum
        // would give NaN.
        var mesh = new MeshData
        {
            Positions = [new(0, 0, 0), new(1, 0, 0), new(0, 0, -1), new(0, 0, 0)],
            Indices = [0, 1, 2],
        };
        mesh.EnsureNormals();
        Assert.Equal(Vector3.UnitY, mesh.Normals[0]);
        Assert.Equal(Vector3.UnitY, mesh.Normals[2]);
        Assert.Equal(Vector3.UnitY, mesh.Normals[3]); // unused vertex gets a usable normal, never NaN
    }
}
