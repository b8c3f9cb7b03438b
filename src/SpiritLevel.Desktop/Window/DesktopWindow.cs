using System.Diagnostics;
using SpiritLevel.Desktop.Rendering;
using SpiritLevel.Platform;
using ConfigFlags = Raylib_cs.ConfigFlags;
using KeyboardKey = Raylib_cs.KeyboardKey;
using Raylib = Raylib_cs.Raylib;

namespace SpiritLevel.Desktop.Window;

/// <summary>How the desktop window opens.</summary>
internal sealed record DesktopWindowOptions
{
    public const int DefaultWidth = 1280, DefaultHeight = 768;

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public string Title { get; init; } = "Spirit Level";

    /// <summary>
    /// Frame-rate cap; 0 draws every frame as fast as possible (benchmarks). Under a cap a frame that would look
    /// like the one on screen is not drawn: the loop still reads input and runs the app's frame, then waits.
    /// </summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// High draws at twice the size and filters down (smooth edges everywhere, at four times the fill cost);
    /// auto does so except on a software rasterizer, where that cost is the frame rate.
    /// </summary>
    public RenderQuality Quality { get; init; } = RenderQuality.Auto;

    /// <summary>
    /// Multisampling of the window itself. Off by default: a supersampled frame reaches the window as one
    /// filtered picture, which multisampling cannot improve, and on a software rasterizer it costs more than it gives.
    /// </summary>
    public bool Msaa { get; init; }

    /// <summary>Where the fonts are; null: assets/fonts beside the program.</summary>
    public string? FontDirectory { get; init; }

    /// <summary>Where the rasterised fonts are kept between starts; null: rasterised at every start.</summary>
    public string? FontCacheDirectory { get; init; }

    /// <summary>
    /// Picks the window's place from the desktop: its monitors, the work area and content scale of the one it opens on; the window stays
    /// hidden until it is there. Null: <see cref="Width"/> x <see cref="Height"/> wherever the system puts it.
    /// </summary>
    public Func<DesktopScreen, WindowPlacement>? ChoosePlacement { get; init; }
}

/// <summary>
/// The desktop window and its frame loop: window input → engine tick → draw, until the engine asks
/// to quit or the window is closed. Under a frame cap, a frame that would look like the one on screen is
/// not drawn; while the window is minimised the app's frames do not run at all.
/// Raylib has one window per process, so only one of these can be open.
/// Every call must come from the thread that opened it (the GL context lives there).
/// </summary>
internal sealed class DesktopWindow : IDisposable
{
    /// <summary>How often a minimised window looks whether it is back.</summary>
    private static readonly TimeSpan RestInterval = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// The longest a still picture stays up without being drawn again by default: the window system may have
    /// lost it (a window moved over it) without telling the loop.
    /// </summary>
    public static readonly TimeSpan DefaultRefreshInterval = TimeSpan.FromSeconds(1);

    private static int openWindows;
    // Stopwatches, not the engine's clock: they pace real frames on the display and never become a date,
    // and a test's clock standing still must not hold the window's loop or its sleeps.
    private readonly Stopwatch clock = new();
    private readonly Stopwatch pace = Stopwatch.StartNew();
    private readonly SceneCollector collected = new();
    private readonly FrameFingerprint fingerprint = new();
    // what the frame on screen showed, and the frame that may be drawn next (swapped when it is)
    private FrameLook shownLook = new(), nextLook = new();
    private bool shownValid;
    private readonly NativeHeapSettling heap = new(NativeHeap.EndLoading);
    private TimeSpan shownAt, frameEnd;
    private int targetFps;
    private readonly Supersampler? supersampler;
    private bool disposed;
    private Engine engine;

    /// <exception cref="NoDisplayException">no display to open the window on</exception>
    public DesktopWindow(Engine engine, DesktopWindowOptions? options = null)
    {
        options ??= new DesktopWindowOptions();
        // held until the window has its own connection, so that the display cannot reset in between
        var display = DisplayCheck.EnsureDisplay();
        if (Interlocked.Exchange(ref openWindows, 1) == 1)
        {
            display?.Dispose();
            throw new InvalidOperationException("A window is already open; raylib has one window per process.");
        }
        // rasterised and drawn on worker threads while the window opens
        var fonts = new SceneFonts(options.FontDirectory, options.FontCacheDirectory is { } cache ? new FontAtlasCache(cache) : null);
        var icon = new WindowIcon();
        try
        {
            Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            RaylibLog.Install();
            // always run: raylib would otherwise block in WindowShouldClose while minimised, before the app is told
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
            if (options.ChoosePlacement is not null) flags |= ConfigFlags.HiddenWindow;
            if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            if (!Raylib.IsWindowReady())
                throw new NoDisplayException($"no display: the window could not be opened (DISPLAY={Environment.GetEnvironmentVariable("DISPLAY") ?? ""})");
        }
        catch
        {
            fonts.Dispose();
            Interlocked.Exchange(ref openWindows, 0);
            throw;
        }
        finally
        {
            // closing waits for the server to answer, which the first frame need not
            if (display is not null) Task.Run(display.Dispose);
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(Options.MinWidth, Options.MinHeight);
            icon.Apply();
            if (options.ChoosePlacement is { } choose) OpenAt(choose);
            SetTargetFps(options.TargetFps);
            this.engine = engine;
            Input = new WindowInput(engine);
            if (GlfwEventHook.Install(Input.Events) is { } missing)
            {
                // still usable, but a click within one frame is lost
                Input.Polled = true;
                Console.WriteLine($"WARNING: input read once a frame: {missing}");
            }
            RendererName = GlRendererName.OfCurrentContext();
            Quality = RenderQualityChoice.Resolve(options.Quality, RendererName);
            Renderer = new SceneRenderer(fonts);
            if (Quality == RenderQuality.High) supersampler = new Supersampler();
        }
        catch
        {
            fonts.Dispose();
            Raylib.CloseWindow();
            Interlocked.Exchange(ref openWindows, 0);
            throw;
        }
    }

    private WindowPlacement windowed;

    private void OpenAt(Func<DesktopScreen, WindowPlacement> choose)
    {
        var monitors = DesktopScreens.Monitors();
        int current = Raylib.GetCurrentMonitor();
        var monitor = current >= 0 && current < monitors.Count ? monitors[current]
            : monitors.Count > 0 ? monitors[0] : new ScreenRect(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        float scale = Raylib.GetWindowScaleDPI().X;
        var place = choose(new DesktopScreen(monitors, DesktopScreens.WorkArea(monitor), float.IsFinite(scale) && scale > 0 ? scale : 1f));
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        windowed = place with { FullScreen = false };
        if (place.FullScreen) ToggleFullScreen();
    }

    /// <summary>Whether the window fills its monitor (borderless, over panels and docks).</summary>
    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>Fills the monitor with the window, or gives it back its place and size.</summary>
    public void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>The window's place now: where and how large it last was out of full screen, and whether it is in full screen.</summary>
    public WindowPlacement Placement
    {
        get
        {
            TrackPlacement();
            return windowed with { FullScreen = IsFullScreen };
        }
    }

    /// <summary>Notes the window's place while it is an ordinary window, so full screen and minimising do not overwrite it.</summary>
    private void TrackPlacement()
    {
        if (IsFullScreen || Raylib.IsWindowMinimized() || Raylib.IsWindowHidden()) return;
        var position = Raylib.GetWindowPosition();
        windowed = new WindowPlacement((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>The engine whose scene is shown and fed the input.</summary>
    public Engine Engine
    {
        get => engine;
        set
        {
            engine = value;
            Input.Engine = value;
        }
    }

    public SceneRenderer Renderer { get; }

    /// <summary>The OpenGL renderer's name, where the GL library could be asked.</summary>
    public string? RendererName { get; }

    /// <summary>The quality drawn with (never auto).</summary>
    public RenderQuality Quality { get; }
    public WindowInput Input { get; }

    /// <summary>Keys other than Escape, for the host (simulated sensor keys and the like).</summary>
    public HostKeyHandler? KeyHandler
    {
        get => Input.KeyHandler;
        set => Input.KeyHandler = value;
    }

    /// <summary>Called every frame before the engine's tick (sound, camera pictures, sensor keys held down).</summary>
    public Action? BeforeTick { get; set; }

    /// <summary>Runs after each tick of the app, before its frame is drawn.</summary>
    public Action? AfterTick { get; set; }

    /// <summary>The picture's size in device pixels (the framebuffer, larger than the window's size where the system scales it).</summary>
    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();

    /// <summary>Frames run by <see cref="RunFrame"/> so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The longest a still picture stays up without being drawn again.</summary>
    public TimeSpan RefreshInterval { get; set; } = DefaultRefreshInterval;

    /// <summary>Frames drawn and presented so far (a frame like the one on screen is not).</summary>
    public long DrawnFrameCount { get; private set; }

    /// <summary>The window is minimised: the app's frames do not run.</summary>
    public bool Minimised => Raylib.IsWindowMinimized();

    public void SetTargetFps(int fps)
    {
        targetFps = Math.Max(0, fps);
        Raylib.SetTargetFPS(targetFps);
    }

    /// <summary>Runs frames until the engine quits or the window is closed.</summary>
    public void Run()
    {
        while (RunFrame()) { }
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames (fewer if the app quits first), then saves the last one as a PNG.
    /// Returns whether the frames all ran.
    /// </summary>
    public bool RunAndSaveScreenshot(string path, int frames)
    {
        for (int i = 0; i < frames; i++)
            if (!RunFrame()) return false;
        SaveScreenshot(path);
        return true;
    }

    /// <summary>One frame: window input, engine tick, drawing. Returns false once the loop should end.</summary>
    public bool RunFrame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (Raylib.WindowShouldClose())
        {
            engine.Quit();
            return false;
        }
        if (engine.QuitRequested) return false;
        if (Raylib.IsWindowMinimized())
        {
            Rest();
            return true;
        }
        Input.Poll();
        TrackPlacement();
        BeforeTick?.Invoke();
        // the host ended the run (a script's quit): no frame of the app runs after it
        if (engine.QuitRequested) return false;
        // what the first frame did not need follows once it is on screen
        if (DrawnFrameCount > 0 && !Renderer.FullyLoaded) Renderer.FinishLoading();
        // the start-up's passing buffers are all freed by now
        heap.Observe(DrawnFrameCount > 0, Renderer.FullyLoaded);
        engine.Services.CameraFeed.Poll();
        FrameException.Tick(engine, "window frame", FrameCount);
        AfterTick?.Invoke();
        if (targetFps <= 0) DrawFrame(capture: false);
        // a screen replaced at the start of the next frame (the start-up screen, once loading is done) would show for one frame only
        else if (engine.PendingSceneName is not null) WaitOutFrame();
        else
        {
            var screen = TakePicture();
            fingerprint.Take(collected, screen, nextLook);
            // against the frame on screen, not the last one taken: a drift below a pixel a frame still shows once it adds up
            if (!shownValid || !nextLook.LooksLike(shownLook) || pace.Elapsed - shownAt >= RefreshInterval)
            {
                DrawPicture(screen, capture: false);
                (shownLook, nextLook) = (nextLook, shownLook);
                shownValid = true;
                shownAt = pace.Elapsed;
            }
            else WaitOutFrame();
        }
        frameEnd = pace.Elapsed;
        FrameCount++;
        return !engine.QuitRequested;
    }

    /// <summary>Minimised: the app is told it is in the background and its time stands still until the window is back.</summary>
    private void Rest()
    {
        Input.SetPaused(true);
        // what was on screen may be gone when the window comes back
        shownValid = false;
        Raylib.PollInputEvents();
        Thread.Sleep(RestInterval);
    }

    /// <summary>A frame not drawn: the input a drawn frame's end would read, then the rest of the frame's time.</summary>
    private void WaitOutFrame()
    {
        Raylib.PollInputEvents();
        TimeSpan left = frameEnd + TimeSpan.FromSeconds(1.0 / targetFps) - pace.Elapsed;
        if (left > TimeSpan.Zero) Thread.Sleep(left);
    }

    /// <summary>Draws the engine's present state again without a tick (and without reading it back).</summary>
    internal void Redraw() => DrawFrame(capture: false);

    /// <summary>Draws the engine's present state (no tick) and returns the pixels of that frame.</summary>
    public FrameCapture Capture() => DrawFrame(capture: true)!;

    /// <summary>Draws the engine's present state (no tick) and saves that frame as a PNG file.</summary>
    public void SaveScreenshot(string path)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        string full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        var frame = Capture();
        unsafe
        {
            fixed (byte* pixels = frame.Pixels)
            {
                var image = new Raylib_cs.Image
                {
                    Data = pixels,
                    Width = frame.Width,
                    Height = frame.Height,
                    Mipmaps = 1,
                    Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
                };
                if (!Raylib.ExportImage(image, full)) throw new IOException($"Could not write the screenshot {full}.");
            }
        }
    }

    /// <summary>Runs the loop for a stretch of time and counts the frames (stops early if the app quits).</summary>
    public FrameRate MeasureFrameRate(TimeSpan duration)
    {
        int frames = 0;
        clock.Restart();
        while (clock.Elapsed < duration && RunFrame()) frames++;
        return new FrameRate(frames, clock.Elapsed);
    }

    /// <summary>
    /// Readies the picture of the engine's present state, once for the change check and the drawing: the canvas is
    /// laid out for the framebuffer as it is now, which may differ from what the input step read (a key that switches
    /// full screen acts after that read), and what the picture shows is collected.
    /// </summary>
    private CanvasScreenMapping TakePicture()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // every pixel of the framebuffer is drawn, so text and icons are as sharp as the display
        var screen = new CanvasScreenMapping(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        engine.Ui.SetWindowSize(screen.WidthPixels, screen.HeightPixels);
        collected.Collect(engine);
        return screen;
    }

    private FrameCapture? DrawFrame(bool capture) => DrawPicture(TakePicture(), capture);

    private FrameCapture? DrawPicture(CanvasScreenMapping screen, bool capture)
    {
        if (supersampler is not null)
        {
            var (w, h) = supersampler.Begin(screen.WidthPixels, screen.HeightPixels);
            Renderer.Draw(collected, new CanvasScreenMapping(w, h));
            Raylib.BeginDrawing();
            supersampler.Present(screen.WidthPixels, screen.HeightPixels);
        }
        else
        {
            Raylib.BeginDrawing();
            Renderer.Draw(collected, screen);
        }
        FrameCapture? frame = capture ? ReadScreen() : null;
        Raylib.EndDrawing();
        DrawnFrameCount++;
        return frame;
    }

    /// <summary>The back buffer, read before it is presented (afterwards its content is undefined).</summary>
    internal static unsafe FrameCapture ReadScreen()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != Raylib_cs.PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new FrameCapture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        supersampler?.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
        Interlocked.Exchange(ref openWindows, 0);
    }
}
