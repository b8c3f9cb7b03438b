using SpiritLevel.Platform;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace SpiritLevel.Desktop.Rendering;

/// <summary>
/// Draws one frame of a scene, from what <see cref="SceneCollector"/> gathered of it for this frame:
/// background canvases, the 3D view through every active camera, then the overlay canvases. Needs an
/// open raylib window; call <see cref="Draw"/> between BeginDrawing and EndDrawing (or in a texture mode). A backdrop
/// (all but the overlays) that stays exactly the same from one frame to the next is kept and copied, until it changes.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Clear colour when no camera is active.</summary>
    private static readonly Color EmptyBackground = new(0.11f, 0.12f, 0.13f, 1f);

    private readonly SceneFonts fonts;
    private readonly TextureCache textures = new();
    private readonly View3DRenderer view3D;
    private readonly CanvasRenderer canvases;
    private readonly KeptBackdrop backdrop = new();
    private bool disposed;

    /// <param name="fontDirectory">where DejaVuSans.ttf and DejaVuSans-Bold.ttf are; default: assets/fonts beside the program</param>
    public SceneRenderer(string? fontDirectory = null) : this(new SceneFonts(fontDirectory)) { }

    /// <summary>Takes the fonts over (they are freed with the renderer, or at once if it cannot be made).</summary>
    public SceneRenderer(SceneFonts fonts)
    {
        this.fonts = fonts;
        try
        {
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The renderer needs an open window.");
            view3D = new View3DRenderer();
            canvases = new CanvasRenderer(fonts.Regular, fonts.Bold, textures);
        }
        catch
        {
            view3D?.Dispose();
            fonts.Dispose();
            throw;
        }
    }

    /// <summary>Whether everything the renderer sends to the GPU has been sent (see <see cref="FinishLoading"/>).</summary>
    public bool FullyLoaded => fonts.Regular.HasFullDetail && fonts.Bold.HasFullDetail;

    /// <summary>
    /// Sends the next part held back from the first frame: the full-size level of a text face (one a call, each about a
    /// frame's worth of work on a software rasterizer). What is drawn does not change by it.
    /// </summary>
    public void FinishLoading()
    {
        if (!fonts.Regular.HasFullDetail) fonts.Regular.LoadFullDetail();
        else fonts.Bold.LoadFullDetail();
    }

    /// <summary>Meshes sent to the GPU so far (each once).</summary>
    public int UploadedMeshCount => view3D.UploadedMeshCount;

    /// <summary>Draws what was collected of a scene over the whole of that screen.</summary>
    internal void Draw(SceneCollector collected, CanvasScreenMapping screen)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        switch (backdrop.Take(collected, screen))
        {
            case KeptBackdrop.Use.CopyKept:
                backdrop.CopyKeptOver();
                break;
            case KeptBackdrop.Use.DrawAndKeep:
                DrawBackdrop(collected, screen);
                backdrop.Keep();
                break;
            default:
                DrawBackdrop(collected, screen);
                break;
        }

        var all = collected.Canvases;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < all.Count; i++)
            if (all[i].Mode == CanvasMode.Overlay) canvases.Draw(all[i], screen);
        if (collected.FocusRing is { } ring) FocusRingPainter.Draw(ring, screen);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The gradient, the background canvases and the 3D view.</summary>
    private void DrawBackdrop(SceneCollector collected, CanvasScreenMapping screen)
    {
        var cameras = collected.Cameras;
        ClearWithGradient(cameras.Count > 0 ? cameras[0].Background : EmptyBackground, screen);

        // 2D: the canvas space is mirrored in y, so 2D triangles arrive in either winding
        Rlgl.DisableBackfaceCulling();
        var all = collected.Canvases;
        for (int i = 0; i < all.Count && all[i].Mode == CanvasMode.Background; i++) canvases.Draw(all[i], screen);
        Rlgl.DrawRenderBatchActive();

        for (int i = 0; i < cameras.Count; i++) DrawView(cameras[i], collected, screen);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>One camera's view, drawn into its area of the window and, there, into the band its shape allows.</summary>
    private void DrawView(Camera camera, SceneCollector collected, CanvasScreenMapping screen)
    {
        var (x, y, width, height) = ViewFraming.AreaPixels(camera.ViewArea, screen.WidthPixels, screen.HeightPixels);
        bool whole = width == screen.WidthPixels && height == screen.HeightPixels;
        int band = ViewFraming.BandWidth(width, height, camera.Zoom);
        bool clipped = band < width || !whole;
        if (!whole) Rlgl.Viewport(x, screen.HeightPixels - (y + height), width, height);
        if (clipped) Raylib.BeginScissorMode(x + (width - band) / 2, y, band, height);
        view3D.Draw(camera, collected.Renderers, collected.Lights, width / (float)height);
        if (clipped) Raylib.EndScissorMode();
        if (!whole) Rlgl.Viewport(0, 0, screen.WidthPixels, screen.HeightPixels);
    }

    /// <summary>The camera's clear colour, a shade lighter at the top, so the dark field is not flat.</summary>
    private static void ClearWithGradient(Color background, CanvasScreenMapping screen)
    {
        Raylib.ClearBackground(RaylibConvert.ToRaylib(background.WithAlpha(1)));
        var top = RaylibConvert.ToRaylib(Color.Lerp(background, Color.White, 0.06f).WithAlpha(1));
        var bottom = RaylibConvert.ToRaylib(Color.Lerp(background, Color.Black, 0.25f).WithAlpha(1));
        // opaque over the whole frame: blending would only read back every pixel for nothing
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangleGradientV(0, 0, screen.WidthPixels, screen.HeightPixels, top, bottom);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        backdrop.Dispose();
        view3D.Dispose();
        textures.Dispose();
        fonts.Dispose();
    }
}
