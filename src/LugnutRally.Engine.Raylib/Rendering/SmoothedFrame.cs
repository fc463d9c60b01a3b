using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LugnutRally.Engine.Raylib.Rendering;

/// <summary>
/// The 3D picture is drawn into a buffer of the window's size and copied to the window through an
/// edge-smoothing pass, instead of multisampling the whole window: one cheap full-screen pass in
/// place of four samples for every pixel of every layer, which software GL pays for in full.
/// </summary>
public sealed class SmoothedFrame : IDisposable
{
    public const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 at(vec2 offset) { return texture(texture0, fragTexCoord + offset * texel).rgb; }
        void main()
        {
            vec3 centre = at(vec2(0.0));
            float lc = luma(centre);
            float lnw = luma(at(vec2(-1.0, -1.0))), lne = luma(at(vec2(1.0, -1.0)));
            float lsw = luma(at(vec2(-1.0, 1.0))), lse = luma(at(vec2(1.0, 1.0)));
            float lo = min(lc, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lc, max(max(lnw, lne), max(lsw, lse)));
            // Flat areas (most of the picture) are left as they are.
            if (hi - lo < max(0.04, hi * 0.125)) { finalColor = vec4(centre, 1.0); return; }
            // Blend along the edge: across the luma gradient's normal, as far as its contrast allows.
            vec2 dir = vec2((lsw + lse) - (lnw + lne), (lnw + lsw) - (lne + lse));
            float damp = max((lnw + lne + lsw + lse) * 0.03125, 0.0078125);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + damp), vec2(-8.0), vec2(8.0));
            vec3 inner = 0.5 * (at(dir * (-1.0 / 6.0)) + at(dir * (1.0 / 6.0)));
            vec3 outer = 0.5 * inner + 0.25 * (at(dir * -0.5) + at(dir * 0.5));
            float lo2 = luma(outer);
            finalColor = vec4(lo2 < lo || lo2 > hi ? inner : outer, 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int texelLoc;
    private RenderTexture2D target;
    private bool drawing;

    public SmoothedFrame()
    {
        shader = RL.LoadShaderFromMemory(null, FragmentSource);
        texelLoc = RL.GetShaderLocation(shader, "texel");
    }

    public bool Valid => RL.IsShaderValid(shader);

    /// <summary>Redirects drawing into the buffer, cleared to the backdrop; the buffer follows the window's size.</summary>
    public void Begin(Color backdrop)
    {
        int w = Math.Max(1, RL.GetRenderWidth()), h = Math.Max(1, RL.GetRenderHeight());
        if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (target.Id != 0) RL.UnloadRenderTexture(target);
            target = RL.LoadRenderTexture(w, h);
            RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        RL.BeginTextureMode(target);
        RL.ClearBackground(backdrop);
        drawing = true;
    }

    /// <summary>Back to the window, and the buffer onto it through the smoothing pass.</summary>
    public void End()
    {
        if (!drawing) return;
        drawing = false;
        RL.EndTextureMode();
        var tex = target.Texture;
        RL.SetShaderValue(shader, texelLoc, new Vector2(1f / tex.Width, 1f / tex.Height), ShaderUniformDataType.Vec2);
        // The buffer replaces what is under it: its alpha (from translucent meshes) must not let the backdrop through.
        Rlgl.DisableColorBlend();
        RL.BeginShaderMode(shader);
        // Render textures are stored bottom-up.
        RL.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, -tex.Height), Vector2.Zero, Color.White);
        RL.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = default;
        RL.UnloadShader(shader);
    }
}
