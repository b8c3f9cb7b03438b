namespace SpiritLevel.Desktop.Window;

/// <summary>Frames drawn over a measured stretch of time.</summary>
internal readonly record struct FrameRate(int Frames, TimeSpan Elapsed)
{
    public double FramesPerSecond => Elapsed <= TimeSpan.Zero ? 0 : Frames / Elapsed.TotalSeconds;

    public override string ToString() => $"{FramesPerSecond:0.0} fps ({Frames} frames in {Elapsed.TotalSeconds:0.00} s)";
}
