using SpiritLevel.Desktop;

namespace SpiritLevel.Tests.Rendering;

public sealed class NativeHeapSettlingTests
{
    /// <summary>Runs frames given as (drawn so far, fully loaded) and counts how often the heap was told loading is over.</summary>
    private static (int Told, bool Settled) Run(params (bool Drawn, bool Loaded)[] frames)
    {
        int told = 0;
        var settling = new NativeHeapSettling(() => told++);
        foreach (var (drawn, loaded) in frames) settling.Observe(drawn, loaded);
        return (told, settling.Settled);
    }

    [Fact]
    public void Settles_once_when_the_frames_after_the_first_send_the_rest() =>
        Assert.Equal((1, true), Run((false, false), (true, false), (true, false), (true, true), (true, true)));

    [Fact]
    public void Settles_when_the_first_frame_itself_sent_everything_for_a_large_text() =>
        Assert.Equal((1, true), Run((false, false), (true, true), (true, true)));

    [Fact]
    public void Waits_while_anything_is_held_back_or_nothing_is_drawn_yet()
    {
        Assert.Equal((0, false), Run((true, false), (true, false)));
        // fully loaded before any frame is on screen: the first frame's own buffers are still to come
        Assert.Equal((0, false), Run((false, true)));
    }
}
