using System.Numerics;
using SpiritLevel.Platform;
using SceneImage = SpiritLevel.Platform.Image;

namespace SpiritLevel.Desktop.Rendering;

/// <summary>
/// Takes down what one frame shows as far as a person can tell two frames apart, for telling a frame that would
/// look like the one on screen: places in window pixels (the 3D meshes by the centre and rim of their bounding
/// sphere through the camera), colours as a display shows them, and texts, sprites, pictures and their versions as
/// they are. A move below a pixel or a colour change below an 8-bit step, against the frame on screen, looks the
/// same; so a noisy sensor does not redraw a still picture, and a slow drift is drawn once it has added up to a
/// pixel. Walks what <see cref="SceneRenderer"/> draws, with no drawing library, and allocates nothing once its
/// lists have grown to a frame's size.
/// </summary>
internal sealed class FrameFingerprint : ICanvasVisitor
{
    /// <summary>The smallest move, in window pixels, that a person sees.</summary>
    public const float PixelStep = 1f;

    /// <summary>The smallest change of a colour channel (0..1) that a display with 8 bits a channel shows.</summary>
    public const float ColorStep = 1f / 255;

    private const float SceneStep = 1e-4f, SizeStep = 1f / 1024;

    private readonly MeshBounds bounds = new();
    private FrameLook look = null!;

    /// <summary>Takes down into <paramref name="into"/> the frame that what was collected draws on that screen; only looks.</summary>
    public void Take(SceneCollector collected, CanvasScreenMapping screen, FrameLook into) => Take(collected, screen, into, backdrop: false);

    /// <summary>
    /// Takes down the frame's backdrop alone, the part <see cref="SceneRenderer"/> may keep between frames (the background
    /// canvases and the 3D view), with the cameras' and meshes' own placings besides: compare it with
    /// <see cref="FrameLook.IsExactly"/>, as a kept picture must be exactly the one drawing anew would give.
    /// </summary>
    public void TakeBackdrop(SceneCollector collected, CanvasScreenMapping screen, FrameLook into) => Take(collected, screen, into, backdrop: true);

    private void Take(SceneCollector collected, CanvasScreenMapping screen, FrameLook into, bool backdrop)
    {
        look = into;
        look.Clear();
        look.Exact(screen.WidthPixels);
        look.Exact(screen.HeightPixels);

        var cameras = collected.Cameras;
        for (int i = 0; i < cameras.Count; i++) AddView(cameras[i], collected.Renderers, screen, backdrop);
        var lights = collected.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            Add(lights[i].Direction, LightTurnStep(lights[i]));
            Add(lights[i].Color);
            look.Near(lights[i].Intensity, ColorStep);
        }
        var canvases = collected.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            // the renderer's order: the background canvases first, up to the first that is not one
            if (backdrop && canvases[i].Mode != CanvasMode.Background) break;
            look.Exact((int)canvases[i].Mode);
            CanvasWalk.Walk(canvases[i], screen, this);
        }
        // the focus ring is drawn over the overlays, never into the kept backdrop
        if (!backdrop && collected.FocusRing is { } ring)
        {
            var m = ring.CanvasMatrix * screen.CanvasToScreen;
            Add(Vector2.Transform(ring.LocalRect.Min, m), PixelStep);
            Add(Vector2.Transform(ring.LocalRect.Max, m), PixelStep);
        }
        look = null!;
    }

    /// <summary>
    /// How far a light's unit direction may move, on each axis, before some surface's shade could change by a colour step
    /// (a light follows the camera, so the noise that swings the camera by less than a pixel turns the light too).
    /// </summary>
    private static float LightTurnStep(DirectionalLight light)
    {
        float strength = light.Intensity * MathF.Max(light.Color.R, MathF.Max(light.Color.G, light.Color.B));
        if (!(strength > 0)) return 1f;
        // half the angle on each axis keeps the whole turn within it
        return ColorStep / (strength * LitShader.ShadeChangePerRadian) / 2;
    }

    private void AddView(Camera camera, List<MeshRenderer> renderers, CanvasScreenMapping screen, bool placings)
    {
        Add(camera.Background);
        if (placings) AddPlacing(camera.Transform.LocalToWorld);
        look.Near(camera.FieldOfView, SceneStep);
        look.Near(camera.NearClip, SceneStep);
        look.Near(camera.FarClip, SceneStep);
        look.Near(camera.Zoom, SceneStep);
        var world = camera.Transform;
        // the area and angle the view is drawn with: a view area narrower than the design frame sees more
        var area = ViewFraming.AreaPixels(camera.ViewArea, screen.WidthPixels, screen.HeightPixels);
        look.Exact(area.X);
        look.Exact(area.Y);
        look.Exact(area.Width);
        look.Exact(area.Height);
        float aspect = area.Width / (float)area.Height;
        float fieldOfView = ViewFraming.VerticalFieldOfView(camera.FieldOfView, aspect, camera.Zoom);
        var view = new ScreenProjection(world.Position, world.Rotation, fieldOfView, area);
        float near = Math.Max(camera.NearClip, 0.001f), far = Math.Max(camera.FarClip, camera.NearClip + 0.01f);
        var frustum = new ViewFrustum(world.Position, world.Rotation, fieldOfView, aspect, near, far);

        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var sphere = bounds.Of(r.Mesh!);
            var localToWorld = r.Transform.LocalToWorld;
            if (!frustum.MayShow(sphere.Transformed(localToWorld))) continue;
            look.Same(r.Mesh);
            var m = r.Material!;
            Add(m.Color);
            look.Near(m.Glossiness, ColorStep);
            look.Exact(m.EffectiveQueue);
            look.Exact(m.WritesDepth ? 1 : 0);
            if (placings) AddPlacing(localToWorld);
            AddProjected(view, sphere.Center, localToWorld);
            for (int axis = 0; axis < 3; axis++)
            {
                var rim = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
                AddProjected(view, sphere.Center + rim * sphere.Radius, localToWorld);
                AddProjected(view, sphere.Center - rim * sphere.Radius, localToWorld);
            }
        }
    }

    private void AddPlacing(in Matrix4x4 m)
    {
        for (int row = 0; row < 4; row++)
            for (int column = 0; column < 3; column++) look.Near(m[row, column], 0);
    }

    private void AddProjected(in ScreenProjection view, Vector3 local, Matrix4x4 localToWorld)
    {
        if (view.TryProject(Vector3.Transform(local, localToWorld), out Vector2 pixel, out Vector3 behind))
        {
            look.Exact(1);
            Add(pixel, PixelStep);
        }
        else
        {
            look.Exact(0);
            Add(behind, SceneStep);
        }
    }

    void ICanvasVisitor.Graphic(Graphic graphic, RectF local, Matrix3x2 toScreen, Color tint)
    {
        Add(tint);
        AddCorners(local, toScreen);
        switch (graphic)
        {
            case SceneImage image:
                look.Exact(1);
                look.Same(image.Sprite);
                break;
            case TextLabel text:
                look.Exact(2);
                look.Same(text.Text);
                look.Near(text.FontSize, SizeStep);
                look.Exact((int)text.Align | (text.Bold ? 8 : 0) | (text.ShrinkToFit ? 16 : 0) | (text.WordWrap ? 32 : 0));
                break;
            case RawImage raw:
                look.Exact(3);
                look.Same(raw.Texture);
                look.Exact(raw.Texture?.Version ?? 0);
                break;
            case LinePlot plot:
                look.Exact(6);
                look.Exact(plot.Version);
                break;
        }
    }

    bool ICanvasVisitor.BeginMask(RectF local, Matrix3x2 toScreen)
    {
        look.Exact(4);
        AddCorners(local, toScreen);
        return true;
    }

    void ICanvasVisitor.EndMask() => look.Exact(5);

    /// <summary>Three corners place an affine rect wholly: where it is, its size, its turn and its mirroring.</summary>
    private void AddCorners(RectF local, Matrix3x2 toScreen)
    {
        Add(Vector2.Transform(local.Min, toScreen), PixelStep);
        Add(Vector2.Transform(new Vector2(local.X + local.Width, local.Y), toScreen), PixelStep);
        Add(Vector2.Transform(new Vector2(local.X, local.Y + local.Height), toScreen), PixelStep);
    }

    private void Add(Color c)
    {
        look.Near(c.R, ColorStep);
        look.Near(c.G, ColorStep);
        look.Near(c.B, ColorStep);
        look.Near(c.A, ColorStep);
    }

    private void Add(Vector2 v, float step)
    {
        look.Near(v.X, step);
        look.Near(v.Y, step);
    }

    private void Add(Vector3 v, float step)
    {
        look.Near(v.X, step);
        look.Near(v.Y, step);
        look.Near(v.Z, step);
    }

    /// <summary>Scene points to window pixels through a perspective camera, as the 3D view draws them.</summary>
    private readonly struct ScreenProjection
    {
        private readonly Vector3 eye, right, up, forward;
        private readonly float focal, centreX, centreY;

        public ScreenProjection(Vector3 eye, Quaternion rotation, float verticalFieldOfView, (int X, int Y, int Width, int Height) area)
        {
            this.eye = eye;
            right = Geometry.Rotate(rotation, Geometry.Right);
            up = Geometry.Rotate(rotation, Geometry.Up);
            forward = Geometry.Rotate(rotation, Geometry.Forward);
            centreX = area.X + area.Width / 2f;
            centreY = area.Y + area.Height / 2f;
            focal = area.Height / 2f / MathF.Tan(verticalFieldOfView * MathF.PI / 360f);
        }

        /// <summary>False for a point at or behind the eye, given then in the camera's own axes.</summary>
        public bool TryProject(Vector3 point, out Vector2 pixel, out Vector3 cameraSpace)
        {
            Vector3 offset = point - eye;
            cameraSpace = new Vector3(Vector3.Dot(offset, right), Vector3.Dot(offset, up), Vector3.Dot(offset, forward));
            if (cameraSpace.Z <= 1e-4f)
            {
                pixel = default;
                return false;
            }
            pixel = new Vector2(centreX + cameraSpace.X / cameraSpace.Z * focal, centreY - cameraSpace.Y / cameraSpace.Z * focal);
            return true;
        }
    }
}
