using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The frame-rate yardstick: what a bare Raylib-cs program draws for a picture like the main screen's, every frame:
// one mesh of the level's triangle count (about 24,000) filling the level's place, lit by one directional light
// (diffuse and a highlight, per pixel), and the main screen's texts at their sizes. Counts its frames.
// Arguments: [--size WxH] [--fps N] [--seconds S] [--font FILE] [--lighting one|level] (default 1280x768, uncapped,
// 5 s, raylib's own font, one light). --lighting level lights the mesh the way the level is lit instead: three
// directional lights, a sky/ground ambient and a highlight whose sharpness is a per-material value, per pixel.
int width = 1280, height = 768, fps = 0;
double seconds = 5;
string? fontFile = null;
bool levelLighting = false;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    string value = args[i + 1];
    switch (args[i])
    {
        case "--size":
            var parts = value.Split('x');
            width = int.Parse(parts[0], CultureInfo.InvariantCulture);
            height = int.Parse(parts[1], CultureInfo.InvariantCulture);
            break;
        case "--fps": fps = int.Parse(value, CultureInfo.InvariantCulture); break;
        case "--seconds": seconds = double.Parse(value, CultureInfo.InvariantCulture); break;
        case "--font": fontFile = value; break;
        case "--lighting":
            levelLighting = value switch
            {
                "level" => true,
                "one" => false,
                _ => throw new ArgumentException("--lighting takes one or level"),
            };
            break;
    }
}

const string VertexShader = """
    #version 330
    in vec3 vertexPosition;
    in vec3 vertexNormal;
    uniform mat4 mvp;
    uniform mat4 matModel;
    uniform mat4 matNormal;
    out vec3 worldPosition;
    out vec3 worldNormal;
    void main()
    {
        worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
        worldNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
        gl_Position = mvp * vec4(vertexPosition, 1.0);
    }
    """;
const string FragmentShader = """
    #version 330
    in vec3 worldPosition;
    in vec3 worldNormal;
    uniform vec3 viewPosition;
    out vec4 finalColor;
    const vec3 toLight = vec3(0.30151, 0.90453, 0.30151);
    void main()
    {
        vec3 n = normalize(worldNormal);
        vec3 toEye = normalize(viewPosition - worldPosition);
        float lambert = max(dot(n, toLight), 0.0);
        float shine = pow(max(dot(n, normalize(toLight + toEye)), 0.0), 32.0);
        finalColor = vec4(vec3(0.62, 0.66, 0.74) * (0.3 + 0.7 * lambert) + vec3(0.4 * shine), 1.0);
    }
    """;
// the level's own lighting: the lights, the ambient and the material are uniforms, as a scene of several materials
// and a moving rig of lights needs them
const string LevelFragmentShader = """
    #version 330
    in vec3 worldPosition;
    in vec3 worldNormal;
    uniform vec4 materialColor;
    uniform float glossiness;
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
        vec3 toEye = normalize(viewPosition - worldPosition);
        vec3 diffuse = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
        vec3 highlight = vec3(0.0);
        float shininess = mix(8.0, 128.0, glossiness);
        for (int i = 0; i < lightCount; i++)
        {
            float lambert = max(dot(n, toLight[i]), 0.0);
            diffuse += lightColor[i] * lambert;
            float shine = pow(max(dot(n, normalize(toLight[i] + toEye)), 0.0), shininess);
            highlight += lightColor[i] * (lambert > 0.0 ? shine : 0.0);
        }
        finalColor = vec4(min(materialColor.rgb * diffuse + highlight * glossiness, vec3(1.0)), 1.0);
    }
    """;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(width, height, "Comparable scene");
Raylib.SetTargetFPS(fps);

var shader = Raylib.LoadShaderFromMemory(VertexShader, levelLighting ? LevelFragmentShader : FragmentShader);
int viewPositionLoc = Raylib.GetShaderLocation(shader, "viewPosition");
if (levelLighting)
{
    // three lights with the level's colours and intensities, shining from about where its lights do (the cost is
    // the same from any direction: nothing in the shader branches on it), its ambient and a material of middling gloss
    Vector3[] toLight = [Vector3.Normalize(new(-0.55f, 0.62f, 0.56f)), Vector3.Normalize(new(0.7f, 0.12f, 0.7f)), Vector3.Normalize(new(-0.1f, 1f, -0.25f))];
    Vector3[] lightColor = [new Vector3(1f, 0.98f, 0.95f) * 0.85f, new Vector3(0.78f, 0.85f, 1f) * 0.3f, new Vector3(0.9f, 0.92f, 1f) * 0.22f];
    Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "materialColor"), new Vector4(0.62f, 0.66f, 0.74f, 1f), ShaderUniformDataType.Vec4);
    Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "glossiness"), 0.5f, ShaderUniformDataType.Float);
    Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "skyAmbient"), new Vector3(0.34f, 0.35f, 0.38f), ShaderUniformDataType.Vec3);
    Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "groundAmbient"), new Vector3(0.16f, 0.16f, 0.17f), ShaderUniformDataType.Vec3);
    Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightCount"), toLight.Length, ShaderUniformDataType.Int);
    Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "toLight"), toLight, ShaderUniformDataType.Vec3, toLight.Length);
    Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lightColor"), lightColor, ShaderUniformDataType.Vec3, lightColor.Length);
}
// 2 x 86 x 140 = 24,080 triangles, stretched to the level's proportions
var mesh = Raylib.GenMeshSphere(1f, 86, 140);
var model = Raylib.LoadModelFromMesh(mesh);
unsafe { model.Materials[0].Shader = shader; }
model.Transform = Matrix4x4.Transpose(Matrix4x4.CreateScale(4.3f, 0.8f, 0.8f));
var camera = new Camera3D(new Vector3(0, 0.6f, 9f), Vector3.Zero, Vector3.UnitY, 40f, CameraProjection.Perspective);
var font = fontFile is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(fontFile, 96, null, 0);
Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
var texts = new (string Text, float X, float Y, float Size)[]
{
    ("3.5", 0.30f, 0.80f, 90), ("\u00B0", 0.44f, 0.85f, 40), ("1.5", 0.57f, 0.84f, 50),
    ("R", 0.44f, 0.79f, 22), ("R", 0.67f, 0.80f, 22),
};

int frames = 0;
double start = Raylib.GetTime();
var cpuBefore = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
while (!Raylib.WindowShouldClose() && Raylib.GetTime() - start < seconds)
{
    int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
    float scale = h / 768f;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(28, 31, 33, 255));
    Raylib.SetShaderValue(shader, viewPositionLoc, camera.Position, ShaderUniformDataType.Vec3);
    Raylib.BeginMode3D(camera);
    Raylib.DrawModel(model, Vector3.Zero, 1f, Color.White);
    Raylib.EndMode3D();
    foreach (var (text, x, y, size) in texts)
        Raylib.DrawTextEx(font, text, new Vector2(x * w, y * h), size * scale, 0, Color.RayWhite);
    Raylib.EndDrawing();
    frames++;
}
double elapsed = Raylib.GetTime() - start;
double cpuPerFrame = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / Math.Max(1, frames);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"comparable scene ({(levelLighting ? "the level's lighting" : "one light")}) {Raylib.GetRenderWidth()} x {Raylib.GetRenderHeight()}: {frames / elapsed:0.0} fps ({frames} frames in {elapsed:0.00} s), CPU {cpuPerFrame:0.00} ms a frame"));
Raylib.UnloadModel(model);
Raylib.UnloadShader(shader);
if (fontFile is not null) Raylib.UnloadFont(font);
Raylib.CloseWindow();
