using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.CameraFeeds;

/// <summary>
/// A generated moving picture standing in for a webcam: colour bars over a grey ramp, a grid, and a
/// sweep line that moves a few pixels each frame so a running picture is told from a frozen one.
/// </summary>
internal sealed class TestPatternSource : ICameraPictureSource
{
    public const string DeviceName = "test-pattern";
    public const int PictureWidth = 640;
    public const int PictureHeight = 480;

    /// <summary>Reported until the first picture arrives, like a real camera still opening.</summary>
    public const int SizeBeforeFirstPicture = 16;

    private const int GridStep = 40;
    private const int SweepStep = 4;

    private static readonly byte[][] Bars =
    [
        [235, 235, 235], [235, 235, 16], [16, 235, 235], [16, 235, 16],
        [235, 16, 235], [235, 16, 16], [16, 16, 235], [16, 16, 16],
    ];

    private readonly byte[] background;
    private readonly PixelTexture picture = new(PictureWidth, PictureHeight);
    private bool hasPicture;
    private int sweepX;

    public TestPatternSource()
    {
        background = new byte[PictureWidth * PictureHeight * 4];
        PaintBackground(background);
    }

    public bool IsPlaying { get; private set; }
    public int Width => hasPicture ? PictureWidth : SizeBeforeFirstPicture;
    public int Height => hasPicture ? PictureHeight : SizeBeforeFirstPicture;
    public bool VideoVerticallyMirrored => false;
    public PixelTexture? Texture => picture;

    /// <summary>The column the sweep line was drawn at in the latest picture.</summary>
    public int SweepX => sweepX;

    public void Start() => IsPlaying = true;
    public void Stop() => IsPlaying = false;

    /// <summary>Draws the next picture while playing.</summary>
    public void Poll()
    {
        if (!IsPlaying) return;
        if (hasPicture) sweepX = (sweepX + SweepStep) % PictureWidth;
        Buffer.BlockCopy(background, 0, picture.Pixels, 0, background.Length);
        var pixels = picture.Pixels;
        for (int y = 0; y < PictureHeight; y++)
            for (int dx = 0; dx < 3; dx++)
            {
                int i = (y * PictureWidth + (sweepX + dx) % PictureWidth) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
            }
        hasPicture = true;
        picture.MarkChanged();
    }

    private static void PaintBackground(byte[] pixels)
    {
        int barsBottom = PictureHeight * 2 / 3;
        for (int y = 0; y < PictureHeight; y++)
            for (int x = 0; x < PictureWidth; x++)
            {
                int i = (y * PictureWidth + x) * 4;
                byte r, g, b;
                if (y < barsBottom)
                {
                    var bar = Bars[x * Bars.Length / PictureWidth];
                    (r, g, b) = (bar[0], bar[1], bar[2]);
                }
                else
                {
                    byte level = (byte)(x * 255 / (PictureWidth - 1));
                    (r, g, b) = (level, level, level);
                }
                if (x % GridStep == 0 || y % GridStep == 0)
                    (r, g, b) = ((byte)(r / 2 + 40), (byte)(g / 2 + 40), (byte)(b / 2 + 40));
                pixels[i] = r;
                pixels[i + 1] = g;
                pixels[i + 2] = b;
                pixels[i + 3] = 255;
            }
    }
}
