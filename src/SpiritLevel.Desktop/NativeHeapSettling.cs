namespace SpiritLevel.Desktop;

/// <summary>
/// Tells the C heap, once, that loading is over (<see cref="NativeHeap.EndLoading"/>): after the first frame is drawn,
/// as soon as the renderer has sent everything it held back, whichever frame sent the last of it. A frame whose large
/// text needs a face's full atlas sends it in that frame; the heap must settle then as well, or the rasterizer's
/// buffers of every later frame go back to the system and are faulted in again frame after frame.
/// </summary>
internal sealed class NativeHeapSettling(Action endLoading)
{
    public bool Settled { get; private set; }

    public void Observe(bool anyFrameDrawn, bool fullyLoaded)
    {
        if (Settled || !anyFrameDrawn || !fullyLoaded) return;
        endLoading();
        Settled = true;
    }
}
