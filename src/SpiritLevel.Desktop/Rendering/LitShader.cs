using System.Numerics;
using SpiritLevel.Platform;
using Raylib = Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;
using UniformType = Raylib_cs.ShaderUniformDataType;

namespace SpiritLevel.Desktop.Rendering;

/// <summary>
/// The one shader of the 3D view: Lambert diffuse from up to four directional lights, a sky/ground
/// ambient, and a Blinn-Phong highlight scaled by the material's glossiness. GLSL 330 so it runs on
/// Mesa's software rasteriser.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxLights = 4;

    /// <summary>
    /// The most a shade (0..1, per unit of light) changes when its light turns by one radian: 1 from the diffuse term
    /// and, for the glossiest highlight (shininess 128), the steepest slope of cos^p at the halfway vector, which turns
    /// half as far: p^0.5 e^-0.5 / 2.
    /// </summary>
    public const float ShadeChangePerRadian = 1f + 0.6065f * 11.3137f / 2;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec4 vertexTint;
        void main()
        {
            worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            vertexTint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec4 vertexTint;
        uniform vec4 materialColor;
        uniform float glossiness;
        uniform int useVertexColor;
        uniform int premultiplied;
        uniform vec3 viewPosition;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform int lightCount;
        uniform vec3 toLight[4];
        uniform vec3 lightColor[4];
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(worldNormal);
            vec4 base = materialColor;
            if (useVertexColor == 1) base *= vertexTint;
            vec3 toEye = normalize(viewPosition - worldPosition);
            vec3 diffuse = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 highlight = vec3(0.0);
            float shininess = mix(8.0, 128.0, glossiness);
            // no branch on lambert: a software rasterizer runs both sides for a block of pixels anyway
            for (int i = 0; i < lightCount; i++)
            {
                float lambert = max(dot(n, toLight[i]), 0.0);
                diffuse += lightColor[i] * lambert;
                vec3 halfway = normalize(toLight[i] + toEye);
                float shine = pow(max(dot(n, halfway), 0.0), shininess);
                highlight += lightColor[i] * (lambert > 0.0 ? shine : 0.0);
            }
            highlight *= glossiness;
            vec3 lit = base.rgb * diffuse;
            if (premultiplied == 1)
                // see-through surfaces keep their highlight at full strength, like glass
                finalColor = vec4(min(lit * base.a + highlight, vec3(1.0)), base.a);
            else
                finalColor = vec4(min(lit + highlight, vec3(1.0)), 1.0);
        }
        """;

    private readonly int materialColorLoc, glossinessLoc, useVertexColorLoc, premultipliedLoc;
    private readonly int viewPositionLoc, skyAmbientLoc, groundAmbientLoc, lightCountLoc, toLightLoc, lightColorLoc;
    // unit vectors towards each light, worked out once per light instead of once per pixel
    private readonly Vector3[] toLight = new Vector3[MaxLights];
    private readonly Vector3[] lightColor = new Vector3[MaxLights];

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Raylib_cs.Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The 3D view's shader did not compile on this OpenGL driver.");
        materialColorLoc = Raylib.GetShaderLocation(Shader, "materialColor");
        glossinessLoc = Raylib.GetShaderLocation(Shader, "glossiness");
        useVertexColorLoc = Raylib.GetShaderLocation(Shader, "useVertexColor");
        premultipliedLoc = Raylib.GetShaderLocation(Shader, "premultiplied");
        viewPositionLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        skyAmbientLoc = Raylib.GetShaderLocation(Shader, "skyAmbient");
        groundAmbientLoc = Raylib.GetShaderLocation(Shader, "groundAmbient");
        lightCountLoc = Raylib.GetShaderLocation(Shader, "lightCount");
        toLightLoc = Raylib.GetShaderLocation(Shader, "toLight");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
    }

    public RlShader Shader { get; }

    /// <summary>Soft ambient from above and below so faces turned away from every light still read.</summary>
    public Vector3 SkyAmbient { get; set; } = new(0.34f, 0.35f, 0.38f);
    public Vector3 GroundAmbient { get; set; } = new(0.16f, 0.16f, 0.17f);

    public int LightCount { get; private set; }

    public void ClearLights() => LightCount = 0;

    /// <summary>Adds a light; <paramref name="travel"/> is the direction its light moves, in raylib space.</summary>
    public void AddLight(Vector3 travel, Vector3 color)
    {
        if (LightCount == MaxLights) return;
        toLight[LightCount] = travel.LengthSquared() > 0 ? -Vector3.Normalize(travel) : Vector3.Zero;
        lightColor[LightCount] = color;
        LightCount++;
    }

    /// <summary>Sends the per-view values: eye, ambient and lights.</summary>
    public void ApplyView(Vector3 eye)
    {
        Raylib.SetShaderValue(Shader, viewPositionLoc, eye, UniformType.Vec3);
        Raylib.SetShaderValue(Shader, skyAmbientLoc, SkyAmbient, UniformType.Vec3);
        Raylib.SetShaderValue(Shader, groundAmbientLoc, GroundAmbient, UniformType.Vec3);
        Raylib.SetShaderValue(Shader, lightCountLoc, LightCount, UniformType.Int);
        if (LightCount > 0)
        {
            Raylib.SetShaderValueV(Shader, toLightLoc, toLight.AsSpan(0, LightCount), UniformType.Vec3, LightCount);
            Raylib.SetShaderValueV(Shader, lightColorLoc, lightColor.AsSpan(0, LightCount), UniformType.Vec3, LightCount);
        }
    }

    /// <summary>Sends the per-draw values of one material.</summary>
    public void ApplyMaterial(Color color, float glossiness, bool vertexColors, bool premultiplied)
    {
        var c = new Vector4(color.R, color.G, color.B, color.A);
        Raylib.SetShaderValue(Shader, materialColorLoc, c, UniformType.Vec4);
        Raylib.SetShaderValue(Shader, glossinessLoc, Math.Clamp(glossiness, 0f, 1f), UniformType.Float);
        Raylib.SetShaderValue(Shader, useVertexColorLoc, vertexColors ? 1 : 0, UniformType.Int);
        Raylib.SetShaderValue(Shader, premultipliedLoc, premultiplied ? 1 : 0, UniformType.Int);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
