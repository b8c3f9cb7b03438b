using System.Numerics;
using System.Text;
using SpiritLevel.Desktop.Rendering;

namespace SpiritLevel.Tests.Acceptance;

/// <summary>The average colour of a patch of the screen, 0..255 per channel, and the share of its light pixels.</summary>
public readonly record struct PatchColour(float R, float G, float B, float LightShare)
{
    /// <summary>A pixel counts as light above this mean of its channels (text, icons, a lit body).</summary>
    public const int LightLevel = 160;

    public float Brightness => (R + G + B) / 3;

    /// <summary>How far apart the channels are: 0 for greys, large for a saturated colour.</summary>
    public float Saturation => Math.Max(R, Math.Max(G, B)) - Math.Min(R, Math.Min(G, B));

    public override string ToString() => $"({R:0},{G:0},{B:0}; {LightShare:P0} light)";
}

/// <summary>
/// The screen's pixels (RGB, 8 bits, rows top-down) with the app window's place on it, read in the
/// app's canvas units: origin bottom-left of the window, y up, 480 units to the window's height.
/// </summary>
public sealed class Screenshot
{
    private readonly int width, height;
    private readonly byte[] rgb;

    public Screenshot(int width, int height, byte[] rgb)
    {
        if (rgb.Length < width * height * 3)
            throw new ArgumentException($"a {width}x{height} screen needs {width * height * 3} bytes, got {rgb.Length}");
        this.width = width;
        this.height = height;
        this.rgb = rgb;
    }

    /// <summary>Top-left corner of the app window on the screen, in pixels.</summary>
    public Vector2 WindowOrigin { get; init; }

    internal CanvasScreenMapping Mapping { get; init; } = new(1280, 768);

    /// <summary>The average colour inside a canvas rectangle given by its centre and size.</summary>
    public PatchColour Patch(Vector2 canvasCentre, Vector2 canvasSize)
    {
        Vector2 a = WindowOrigin + Mapping.ToScreen(canvasCentre - canvasSize / 2);
        Vector2 b = WindowOrigin + Mapping.ToScreen(canvasCentre + canvasSize / 2);
        int x0 = Math.Clamp((int)MathF.Min(a.X, b.X), 0, width - 1), x1 = Math.Clamp((int)MathF.Max(a.X, b.X), x0 + 1, width);
        int y0 = Math.Clamp((int)MathF.Min(a.Y, b.Y), 0, height - 1), y1 = Math.Clamp((int)MathF.Max(a.Y, b.Y), y0 + 1, height);
        double r = 0, g = 0, bl = 0;
        int light = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * width + x) * 3;
                r += rgb[i];
                g += rgb[i + 1];
                bl += rgb[i + 2];
                if (rgb[i] + rgb[i + 1] + rgb[i + 2] > 3 * PatchColour.LightLevel) light++;
            }
        double n = (double)(x1 - x0) * (y1 - y0);
        return new PatchColour((float)(r / n), (float)(g / n), (float)(bl / n), (float)(light / n));
    }

    /// <summary>Writes the picture as a binary PPM, for looking at after a failure.</summary>
    public void SavePpm(string path)
    {
        using var file = File.Create(path);
        file.Write(Encoding.ASCII.GetBytes($"P6\n{width} {height}\n255\n"));
        file.Write(rgb, 0, width * height * 3);
    }
}
