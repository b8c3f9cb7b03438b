using System.Runtime.InteropServices;
using Rlgl = Raylib_cs.Rlgl;

namespace SpiritLevel.Desktop.Rendering;

/// <summary>
/// The frame's backdrop (the gradient, the background canvases and the 3D view: most of a frame's drawing) kept in a
/// picture of its own while it stays exactly the same, so that a frame whose overlays alone change, or a still frame
/// drawn again, copies it instead of drawing it. It is drawn where the frame is and then copied pixel for pixel, both
/// ways, never drawn into the kept picture: a software rasterizer turns a window's rows the other way up from a
/// texture's, which moves a triangle's edge pixels. A backdrop is kept once it has been the same in two frames running,
/// so one that changes in every frame (the device moving) costs no copy.
/// </summary>
internal sealed partial class KeptBackdrop : IDisposable
{
    public enum Use { Draw, DrawAndKeep, CopyKept }

    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBufferBit = 0x4000;

    private readonly FrameFingerprint fingerprint = new();
    private FrameLook taken = new(), previous = new();
    private readonly FrameLook kept = new();
    private uint framebuffer, texture;
    private int width, height;
    private bool keptValid;

    /// <summary>Takes down this frame's backdrop and says how to come by it.</summary>
    public Use Take(SceneCollector collected, CanvasScreenMapping screen)
    {
        fingerprint.TakeBackdrop(collected, screen, taken);
        bool sameAsBefore = taken.IsExactly(previous);
        (previous, taken) = (taken, previous);
        if (keptValid && previous.IsExactly(kept)) return Use.CopyKept;
        return sameAsBefore && Resize(screen.WidthPixels, screen.HeightPixels, Rlgl.GetActiveFramebuffer()) ? Use.DrawAndKeep : Use.Draw;
    }

    /// <summary>Copies the backdrop just drawn (after <see cref="Use.DrawAndKeep"/>) into the kept picture.</summary>
    public void Keep()
    {
        Copy(from: Rlgl.GetActiveFramebuffer(), to: framebuffer, back: Rlgl.GetActiveFramebuffer());
        kept.CopyFrom(previous);
        keptValid = true;
    }

    /// <summary>Copies the kept picture over the frame being drawn (after <see cref="Use.CopyKept"/>).</summary>
    public void CopyKeptOver()
    {
        uint active = Rlgl.GetActiveFramebuffer();
        Copy(from: framebuffer, to: active, back: active);
    }

    private void Copy(uint from, uint to, uint back)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, back);
    }

    /// <summary>A picture of that size to keep into, leaving <paramref name="active"/> bound; false if the driver gives none.</summary>
    private bool Resize(int w, int h, uint active)
    {
        if (framebuffer != 0 && w == width && h == height) return true;
        Free();
        unsafe { texture = Rlgl.LoadTexture(null, w, h, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1); }
        framebuffer = Rlgl.LoadFramebuffer();
        if (texture != 0 && framebuffer != 0)
        {
            Rlgl.FramebufferAttach(framebuffer, texture, Raylib_cs.FramebufferAttachType.ColorChannel0, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
            if (Rlgl.FramebufferComplete(framebuffer))
            {
                // making it bound the window's framebuffer; drawing goes on where it was
                Rlgl.BindFramebuffer(Framebuffer, active);
                width = w;
                height = h;
                return true;
            }
        }
        Rlgl.BindFramebuffer(Framebuffer, active);
        Free();
        return false;
    }

    private void Free()
    {
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        if (texture != 0) Rlgl.UnloadTexture(texture);
        framebuffer = texture = 0;
        width = height = 0;
        keptValid = false;
    }

    public void Dispose() => Free();

    /// <summary>
    /// raylib's copy between framebuffers (glBlitFramebuffer, nearest): the binding of this Raylib-cs version still
    /// declares the older call without arguments.
    /// </summary>
    [LibraryImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
