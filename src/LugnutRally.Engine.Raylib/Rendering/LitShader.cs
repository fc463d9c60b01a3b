/*
 * Holds the scene's light settings and the GLSL program that applies them. The constructor
 * compiles the program and looks up its uniform locations, after which SetFrame uploads light and
 * camera values and SetMaterial uploads per-material values. Uniforms keep their values until they
 * are set again, so SetFrame is needed whenever light or camera changes, and SetMaterial before
 * drawing with a different material. The uniform names in the GLSL must match the strings in the
 * constructor.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LugnutRally.Engine.Raylib.Rendering;

/// <summary>The scene's light: one sun, a sky/ground ambient and fog that thickens toward the horizon.</summary>
public struct SceneLighting
{
    /// <summary>
    /// Need not be unit length, since SetFrame normalizes it, but must not be zero, which would
    /// normalize to NaN.
    /// </summary>
    public Vector3 SunDirection;   // the way the light travels
    public Vector3 SunColor;
    /// <summary>
    /// Ambient blends by the normal's y: a surface facing up gets SkyAmbient, one facing down gets
    /// GroundAmbient and a vertical wall gets half of each.
    /// </summary>
    public Vector3 SkyAmbient;
    public Vector3 GroundAmbient;
    public Vector3 FogColor;
    /// <summary>
    /// Distances from the camera in world units: no fog up to FogStart, and the full distance
    /// factor from FogEnd on.
    /// </summary>
    public float FogStart;
    public float FogEnd;

    public static SceneLighting Default => new()
    {
        SunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.8f, -0.4f)),
        SunColor = new Vector3(1.0f, 0.95f, 0.85f),
        SkyAmbient = new Vector3(0.42f, 0.48f, 0.6f),
        GroundAmbient = new Vector3(0.22f, 0.2f, 0.18f),
        FogColor = new Vector3(0.68f, 0.8f, 0.93f),
        FogStart = 25f,
        FogEnd = 140f,
    };
}

/// <summary>
/// The lighting shader every lit material uses: Lambert sun with a soft specular and rim,
/// hemispheric ambient, per-material colour, emission and texture, and distance fog.
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>
    /// The vertex inputs, mvp, texture0 and colDiffuse use Raylib's standard names, which it binds
    /// by itself, so renaming them would break that link. uvTransform holds the scale in xy and the
    /// offset in zw: with scale (2, 2) and offset (0.5, 0), the coordinate (1, 1) becomes (2.5, 2).
    /// </summary>
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Unlit surfaces skip sun and ambient but still get emission and fog. The fog factor is scaled
    /// by view angle: with the default range of 25 to 140, a surface 82.5 away has a distance
    /// factor of 0.5, which stays 0.5 when seen level but drops to 0.3 when seen from straight
    /// above. Alpha comes from texture, material and vertex colour alone, so fog does not change
    /// transparency.
    /// </summary>
    public const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 viewPos;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 toView = normalize(viewPos - fragPosition);
            // Mesh winding is not trusted (culling is off): light the side that faces the eye.
            if (dot(n, toView) < 0.0) n = -n;
            vec3 toSun = normalize(-sunDirection);
            vec3 colour;
            if (unlit > 0.5) {
                colour = base.rgb + emission;
            } else {
                float diffuse = max(dot(n, toSun), 0.0);
                vec3 ambient = mix(groundAmbient, skyAmbient, 0.5 + 0.5 * n.y);
                vec3 halfway = normalize(toSun + toView);
                float specular = diffuse > 0.0 ? pow(max(dot(n, halfway), 0.0), 40.0) * 0.3 : 0.0;
                float rim = pow(1.0 - max(dot(n, toView), 0.0), 3.0) * 0.18;
                colour = base.rgb * (ambient + sunColor * diffuse) + sunColor * specular + skyAmbient * rim + emission;
            }
            // Fog grows with distance and is thickest for surfaces seen near the horizon.
            float dist = length(viewPos - fragPosition);
            float fog = smoothstep(fogStart, fogEnd, dist);
            float horizon = 1.0 - abs(toView.y);
            fog = clamp(fog * (0.6 + 0.4 * horizon), 0.0, 1.0);
            colour = mix(colour, fogColor, fog);
            finalColor = vec4(colour, base.a);
        }
        """;

    public Shader Shader { get; }
    private readonly int uvLoc, emissionLoc, unlitLoc, viewPosLoc, sunDirLoc, sunColorLoc, skyLoc, groundLoc, fogColorLoc, fogStartLoc, fogEndLoc;

    /// <summary>
    /// Needs an open window, because compiling the shader requires a GL context.
    /// </summary>
    public unsafe LitShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        var s = Shader;
        // Raylib fills the model and normal matrices at each mesh draw through these slots. The
        // local is a copy of the struct, but Locs is a pointer, so the writes also reach the
        // Shader property.
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(s, "matModel");
        s.Locs[(int)ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(s, "matNormal");
        emissionLoc = RL.GetShaderLocation(s, "emission");
        uvLoc = RL.GetShaderLocation(s, "uvTransform");
        unlitLoc = RL.GetShaderLocation(s, "unlit");
        viewPosLoc = RL.GetShaderLocation(s, "viewPos");
        sunDirLoc = RL.GetShaderLocation(s, "sunDirection");
        sunColorLoc = RL.GetShaderLocation(s, "sunColor");
        skyLoc = RL.GetShaderLocation(s, "skyAmbient");
        groundLoc = RL.GetShaderLocation(s, "groundAmbient");
        fogColorLoc = RL.GetShaderLocation(s, "fogColor");
        fogStartLoc = RL.GetShaderLocation(s, "fogStart");
        fogEndLoc = RL.GetShaderLocation(s, "fogEnd");
    }

    public bool IsValid => RL.IsShaderValid(Shader);

    public void SetFrame(in SceneLighting light, Vector3 viewPosition)
    {
        RL.SetShaderValue(Shader, viewPosLoc, viewPosition, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, sunDirLoc, Vector3.Normalize(light.SunDirection), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, sunColorLoc, light.SunColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, skyLoc, light.SkyAmbient, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, groundLoc, light.GroundAmbient, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, fogColorLoc, light.FogColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, fogStartLoc, light.FogStart, ShaderUniformDataType.Float);
        // GLSL smoothstep is undefined unless its first edge is below the second, so the end is
        // kept at least 0.01 past the start.
        RL.SetShaderValue(Shader, fogEndLoc, MathF.Max(light.FogEnd, light.FogStart + 0.01f), ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Sets only what Raylib's own material does not carry to this program; the base colour and
    /// texture arrive through colDiffuse and texture0.
    /// </summary>
    public void SetMaterial(Vector3 emission, bool unlit, Vector2 textureScale, Vector2 textureOffset)
    {
        RL.SetShaderValue(Shader, uvLoc, new Vector4(textureScale, textureOffset.X, textureOffset.Y), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(Shader, emissionLoc, emission, ShaderUniformDataType.Vec3);
        // GLSL declares this as a float and tests it against 0.5, so the flag is sent as 1 or 0.
        RL.SetShaderValue(Shader, unlitLoc, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose() => RL.UnloadShader(Shader);
}
