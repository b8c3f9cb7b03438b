using SpiritLevel.Layout;
using Raylib = Raylib_cs.Raylib;

namespace SpiritLevel.Desktop.Window;

/// <summary>
/// The app's icon for the window, at the sizes window managers and task bars pick from. The pictures are drawn on a
/// worker thread from the moment this is made, so that the work overlaps opening the window.
/// </summary>
internal sealed class WindowIcon
{
    private static readonly int[] Sizes = [16, 32, 48, 64, 128];

    private readonly Task<byte[][]> pictures = Task.Run(() => Sizes.Select(AppIcon.Render).ToArray());

    /// <summary>Gives the open window the icon (waiting for the pictures if they are still being drawn).</summary>
    public unsafe void Apply()
    {
        var drawn = pictures.GetAwaiter().GetResult();
        var handles = drawn.Select(p => System.Runtime.InteropServices.GCHandle.Alloc(p, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc Raylib_cs.Image[Sizes.Length];
            for (int i = 0; i < Sizes.Length; i++)
            {
                images[i] = new Raylib_cs.Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = Sizes[i],
                    Height = Sizes[i],
                    Mipmaps = 1,
                    Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // the window system copies the pixels
            Raylib.SetWindowIcons(images, Sizes.Length);
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }
    }
}
