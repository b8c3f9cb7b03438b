using System.Numerics;
using System.Runtime.CompilerServices;
using SpiritLevel.Platform;
using SceneImage = SpiritLevel.Platform.Image;

namespace SpiritLevel.Desktop.Rendering;

/// <summary>
/// A 64-bit print of everything one frame draws, for telling a frame that would look like the one on screen:
/// places are taken in window pixels rounded to a sixteenth of a pixel (the 3D meshes by the centre and rim of
/// their bounding sphere through the camera), colours to a quarter of an 8-bit step, and texts, sprites, pictures
/// and their versions as they are. Walks what <see cref="SceneRenderer"/> draws, with no drawing library, and
/// allocates nothing once it has seen each mesh.
/// </summary>
internal sealed class FrameFingerprint : ICanvasVisitor
{
    /// <summary>The smallest move, in window pixels, that counts as a change.</summary>
    public const float PixelStep = 1f / 16;

    private const float ColorStep = 1f / 1024;
    private const float SceneStep = 1e-4f;
    private const ulong Prime1 = 11400714785074694791UL, Prime2 = 14029467366897019727UL;

    private readonly MeshBounds bounds = new();
    private ulong hash;

    /// <summary>The print of the frame that what was collected draws on that screen; only looks.</summary>
    public ulong Of(SceneCollector collected, CanvasScreenMapping screen)
    {
        hash = Prime2;
        Add(screen.WidthPixels);
        Add(screen.HeightPixels);

        var cameras = collected.Cameras;
        for (int i = 0; i < cameras.Count; i++) AddView(cameras[i], collected.Renderers, screen);
        var lights = collected.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            Add(lights[i].Direction, SceneStep);
            Add(lights[i].Color);
            Add(lights[i].Intensity, ColorStep);
        }
        var canvases = collected.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            Add((int)canvases[i].Mode);
            CanvasWalk.Walk(canvases[i], screen, this);
        }
        if (collected.FocusRing is { } ring)
        {
            var m = ring.CanvasMatrix * screen.CanvasToScreen;
            Add(Vector2.Transform(ring.LocalRect.Min, m), PixelStep);
            Add(Vector2.Transform(ring.LocalRect.Max, m), PixelStep);
        }
        return hash;
    }

    private void AddView(Camera camera, List<MeshRenderer> renderers, CanvasScreenMapping screen)
    {
        Add(camera.Background);
        Add(camera.FieldOfView, SceneStep);
        Add(camera.NearClip, SceneStep);
        Add(camera.FarClip, SceneStep);
        var world = camera.Transform;
        var view = new ScreenProjection(world.Position, world.Rotation, camera.FieldOfView, screen);
        float near = Math.Max(camera.NearClip, 0.001f), far = Math.Max(camera.FarClip, camera.NearClip + 0.01f);
        var frustum = new ViewFrustum(world.Position, world.Rotation, camera.FieldOfView, screen.WidthPixels / (float)screen.HeightPixels, near, far);

        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var sphere = bounds.Of(r.Mesh!);
            var localToWorld = r.Transform.LocalToWorld;
            if (!frustum.MayShow(sphere.Transformed(localToWorld))) continue;
            Add(RuntimeHelpers.GetHashCode(r.Mesh));
            var m = r.Material!;
            Add(m.Color);
            Add(m.Glossiness, ColorStep);
            Add(m.EffectiveQueue);
            Add(m.WritesDepth ? 1 : 0);
            AddProjected(view, sphere.Center, localToWorld);
            for (int axis = 0; axis < 3; axis++)
            {
                var rim = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
                AddProjected(view, sphere.Center + rim * sphere.Radius, localToWorld);
                AddProjected(view, sphere.Center - rim * sphere.Radius, localToWorld);
            }
        }
    }

    private void AddProjected(in ScreenProjection view, Vector3 local, Matrix4x4 localToWorld)
    {
        if (view.TryProject(Vector3.Transform(local, localToWorld), out Vector2 pixel, out Vector3 behind)) Add(pixel, PixelStep);
        else Add(behind, SceneStep);
    }

    void ICanvasVisitor.Graphic(Graphic graphic, RectF local, Matrix3x2 toScreen, Color tint)
    {
        Add(tint);
        AddCorners(local, toScreen);
        switch (graphic)
        {
            case SceneImage image:
                Add(1);
                Add(image.Sprite is null ? 0 : RuntimeHelpers.GetHashCode(image.Sprite));
                break;
            case TextLabel text:
                Add(2);
                Add(text.Text.GetHashCode());
                Add(text.FontSize, ColorStep);
                Add((int)text.Align | (text.Bold ? 8 : 0) | (text.ShrinkToFit ? 16 : 0) | (text.WordWrap ? 32 : 0));
                break;
            case RawImage raw:
                Add(3);
                Add(raw.Texture is null ? 0 : RuntimeHelpers.GetHashCode(raw.Texture));
                Add(raw.Texture?.Version ?? 0);
                break;
            case LinePlot plot:
                Add(6);
                Add(plot.Version);
                break;
        }
    }

    bool ICanvasVisitor.BeginMask(RectF local, Matrix3x2 toScreen)
    {
        Add(4);
        AddCorners(local, toScreen);
        return true;
    }

    void ICanvasVisitor.EndMask() => Add(5);

    /// <summary>Three corners place an affine rect wholly: where it is, its size, its turn and its mirroring.</summary>
    private void AddCorners(RectF local, Matrix3x2 toScreen)
    {
        Add(Vector2.Transform(local.Min, toScreen), PixelStep);
        Add(Vector2.Transform(new Vector2(local.X + local.Width, local.Y), toScreen), PixelStep);
        Add(Vector2.Transform(new Vector2(local.X, local.Y + local.Height), toScreen), PixelStep);
    }

    private void Add(Color c)
    {
        Add(c.R, ColorStep);
        Add(c.G, ColorStep);
        Add(c.B, ColorStep);
        Add(c.A, ColorStep);
    }

    private void Add(Vector2 v, float step)
    {
        Add(v.X, step);
        Add(v.Y, step);
    }

    private void Add(Vector3 v, float step)
    {
        Add(v.X, step);
        Add(v.Y, step);
        Add(v.Z, step);
    }

    private void Add(float value, float step) => Add(float.IsFinite(value) ? (long)MathF.Round(value / step) : long.MinValue);

    private void Add(long value) => hash = Mix(hash, (ulong)value);

    private static ulong Mix(ulong hash, ulong value) => System.Numerics.BitOperations.RotateLeft(hash ^ (value * Prime2), 31) * Prime1;

    /// <summary>Scene points to window pixels through a perspective camera, as the 3D view draws them.</summary>
    private readonly struct ScreenProjection
    {
        private readonly Vector3 eye, right, up, forward;
        private readonly float focal, centreX, centreY;

        public ScreenProjection(Vector3 eye, Quaternion rotation, float verticalFieldOfView, CanvasScreenMapping screen)
        {
            this.eye = eye;
            right = Geometry.Rotate(rotation, Geometry.Right);
            up = Geometry.Rotate(rotation, Geometry.Up);
            forward = Geometry.Rotate(rotation, Geometry.Forward);
            centreX = screen.WidthPixels / 2f;
            centreY = screen.HeightPixels / 2f;
            focal = centreY / MathF.Tan(verticalFieldOfView * MathF.PI / 360f);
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
