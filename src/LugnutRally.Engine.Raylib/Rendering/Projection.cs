using System.Numerics;

namespace LugnutRally.Engine.Raylib.Rendering;

/// <summary>
/// OpenGL-style projection matrices (clip depth −1..1) in System.Numerics' row-vector layout,
/// whose memory is what OpenGL expects column-major, so they go to rlgl's float* calls unchanged.
/// </summary>
public static class Projection
{
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        var m = new Matrix4x4();
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    /// <summary>Orthographic with the given half-height (as a camera's orthographic size).</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        float halfWidth = halfHeight * aspect;
        var m = Matrix4x4.Identity;
        m.M11 = 1f / halfWidth;
        m.M22 = 1f / halfHeight;
        m.M33 = -2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>A viewport given as fractions with the origin at the bottom left, in window pixels (top-left origin).</summary>
    public static (int X, int Y, int Width, int Height) ViewportPixels(float x, float y, float width, float height, int screenWidth, int screenHeight)
    {
        float x0 = Math.Clamp(x, 0, 1), y0 = Math.Clamp(y, 0, 1);
        float x1 = Math.Clamp(x + width, 0, 1), y1 = Math.Clamp(y + height, 0, 1);
        int px = (int)MathF.Round(x0 * screenWidth), pw = (int)MathF.Round(x1 * screenWidth) - px;
        int top = (int)MathF.Round((1 - y1) * screenHeight), ph = (int)MathF.Round((1 - y0) * screenHeight) - top;
        return (px, top, Math.Max(pw, 0), Math.Max(ph, 0));
    }
}
