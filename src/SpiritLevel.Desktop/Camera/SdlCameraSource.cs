using SDL;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using static SDL.SDL3;

namespace SpiritLevel.Desktop.CameraFeeds;

/// <summary>
/// A camera through SDL: opened on <see cref="Start"/>, closed on <see cref="Stop"/>; each poll takes the
/// newest frame, converts it to RGBA8 and copies it into the picture.
/// </summary>
internal sealed unsafe class SdlCameraSource : ICameraPictureSource, IDisposable
{
    private readonly SDL_CameraID id;
    private readonly string name;
    private readonly ILog log;
    private SDL_Camera* camera;
    private PixelTexture? picture;
    private bool failureLogged;

    public SdlCameraSource(SDL_CameraID id, string name, ILog log)
    {
        this.id = id;
        this.name = name;
        this.log = log;
    }

    public bool IsPlaying { get; private set; }
    public int Width => picture?.Width ?? TestPatternSource.SizeBeforeFirstPicture;
    public int Height => picture?.Height ?? TestPatternSource.SizeBeforeFirstPicture;
    public bool VideoVerticallyMirrored => false;
    public PixelTexture? Texture => picture;

    public void Start()
    {
        if (IsPlaying) return;
        camera = SDL_OpenCamera(id, null);
        if (camera == null)
        {
            LogOnce($"camera \"{name}\" could not be opened: {SDL_GetError()}");
            return;
        }
        IsPlaying = true;
    }

    public void Stop()
    {
        if (camera != null) SDL_CloseCamera(camera);
        camera = null;
        IsPlaying = false;
    }

    public void Poll()
    {
        if (camera == null) return;
        ulong timestamp;
        SDL_Surface* frame = SDL_AcquireCameraFrame(camera, &timestamp);
        if (frame == null) return;
        try
        {
            Copy(frame);
        }
        finally
        {
            SDL_ReleaseCameraFrame(camera, frame);
        }
    }

    private void Copy(SDL_Surface* frame)
    {
        SDL_Surface* rgba = frame->format == SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888 ? frame : SDL_ConvertSurface(frame, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        if (rgba == null)
        {
            LogOnce($"camera \"{name}\": a frame could not be converted: {SDL_GetError()}");
            return;
        }
        try
        {
            int w = rgba->w, h = rgba->h;
            if (w <= 0 || h <= 0) return;
            if (picture is null || picture.Width != w || picture.Height != h) picture = new PixelTexture(w, h);
            int rowBytes = w * 4;
            var target = picture.Pixels;
            byte* source = (byte*)rgba->pixels;
            for (int y = 0; y < h; y++)
                new ReadOnlySpan<byte>(source + (long)y * rgba->pitch, rowBytes).CopyTo(target.AsSpan(y * rowBytes, rowBytes));
            picture.MarkChanged();
        }
        finally
        {
            if (rgba != frame) SDL_DestroySurface(rgba);
        }
    }

    private void LogOnce(string message)
    {
        if (failureLogged) return;
        failureLogged = true;
        log.Warning(message);
    }

    public void Dispose() => Stop();
}
