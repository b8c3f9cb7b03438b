using System.Numerics;
using SpiritLevel.Platform;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlCamera = Raylib_cs.Camera3D;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace SpiritLevel.Desktop.Rendering;

/// <summary>
/// Draws the mesh renderers through one camera: opaque materials first with depth writes, then
/// see-through ones back to front with premultiplied-alpha blending. Meshes wholly outside the view are skipped.
/// </summary>
internal sealed class View3DRenderer : IDisposable
{
    private struct DrawItem
    {
        public MeshRenderer Renderer;
        public RlMesh Mesh;
        public Matrix4x4 Model;
        public int Queue;
        public float Distance;
    }

    private readonly LitShader shader;
    private readonly MeshCache meshes = new();
    private readonly List<DrawItem> opaque = new();
    private readonly List<DrawItem> transparent = new();
    private RlMaterial material;

    public View3DRenderer()
    {
        shader = new LitShader();
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    public int UploadedMeshCount => meshes.Count;

    /// <param name="aspect">width over height of the picture drawn into</param>
    public void Draw(Camera camera, List<MeshRenderer> renderers, List<DirectionalLight> lights, float aspect)
    {
        float fieldOfView = ViewFraming.VerticalFieldOfView(camera.FieldOfView, aspect, camera.Zoom);
        var world = camera.Transform;
        Quaternion rotation = world.Rotation;
        Vector3 eye = Handedness.ToRaylib(world.Position);
        Vector3 forward = Handedness.ToRaylib(Geometry.Rotate(rotation, Geometry.Forward));
        Vector3 up = Handedness.ToRaylib(Geometry.Rotate(rotation, Geometry.Up));
        var view = new RlCamera
        {
            Position = eye,
            Target = eye + forward,
            Up = up,
            FovY = fieldOfView,
            Projection = Raylib_cs.CameraProjection.Perspective,
        };

        float near = Math.Max(camera.NearClip, 0.001f), far = Math.Max(camera.FarClip, camera.NearClip + 0.01f);
        var frustum = new ViewFrustum(world.Position, rotation, fieldOfView, aspect, near, far);
        Sort(renderers, eye, frustum);

        shader.ClearLights();
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            shader.AddLight(Handedness.ToRaylib(light.Direction), RaylibConvert.Rgb(light.Color, light.Intensity));
        }
        shader.ApplyView(eye);

        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(view);
        // the view may be drawn into a part of the window, whose shape raylib does not know
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.LoadIdentity();
        double top = near * Math.Tan(fieldOfView * Math.PI / 360.0);
        Rlgl.Frustum(-top * aspect, top * aspect, -top, top, near, far);
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        for (int i = 0; i < opaque.Count; i++) DrawOne(opaque[i], premultiplied: false);
        if (transparent.Count > 0)
        {
            Raylib.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
            for (int i = 0; i < transparent.Count; i++)
            {
                var d = transparent[i];
                bool writesDepth = d.Renderer.Material!.WritesDepth;
                if (!writesDepth) Rlgl.DisableDepthMask();
                DrawOne(d, premultiplied: true);
                if (!writesDepth) Rlgl.EnableDepthMask();
            }
            Raylib.EndBlendMode();
        }
        Raylib.EndMode3D();
    }

    private void Sort(List<MeshRenderer> renderers, Vector3 eye, in ViewFrustum frustum)
    {
        opaque.Clear();
        transparent.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var m = r.Material!;
            var localToWorld = r.Transform.LocalToWorld;
            if (!frustum.MayShow(meshes.Bounds.Of(r.Mesh!).Transformed(localToWorld))) continue;
            var d = new DrawItem { Renderer = r, Mesh = meshes.Get(r.Mesh!).Gpu, Model = Handedness.ToRaylibModel(localToWorld), Queue = m.EffectiveQueue };
            if (m.IsTransparent)
            {
                d.Distance = Vector3.DistanceSquared(eye, new Vector3(d.Model.M14, d.Model.M24, d.Model.M34));
                transparent.Add(d);
            }
            else opaque.Add(d);
        }
        StableSort.Sort(opaque, static (a, b) => a.Queue.CompareTo(b.Queue));
        StableSort.Sort(transparent, static (a, b) =>
            a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.Distance.CompareTo(a.Distance));
    }

    private void DrawOne(in DrawItem d, bool premultiplied)
    {
        var m = d.Renderer.Material!;
        shader.ApplyMaterial(m.Color, m.Glossiness, d.Renderer.Mesh!.Colors is not null, premultiplied);
        Raylib.DrawMesh(d.Mesh, material, d.Model);
    }

    public void Dispose()
    {
        meshes.Dispose();
        unsafe
        {
            // the shader is freed by its owner; only the map array belongs to the material
            Raylib.MemFree(material.Maps);
        }
        shader.Dispose();
    }
}
