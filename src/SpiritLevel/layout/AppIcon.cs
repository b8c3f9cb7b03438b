using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Layout;

/// <summary>
/// The app's icon: a spirit level seen from the side, its amber body outlined in near-black and its vial lit with the
/// bubble resting between the two marks, on a clear ground. The level keeps within the safe area a desktop gives a
/// wide icon (seven eighths of the width, five eighths of the height), so it sits among other icons at their size;
/// the dark outline sets it off a light background and the amber body off a dark one. Drawn from distance functions
/// so that every size is sharp, from a 16-pixel window icon to a 512-pixel package icon.
/// </summary>
public static class AppIcon
{
    /// <summary>Half the width and half the height of the whole level, in icon units (the icon spans -1..1); below 24 pixels the level is a little taller.</summary>
    public const float HalfWidth = 0.86f, HalfHeight = 0.4f;

    private static readonly Color Outline = Color.FromBytes(28, 31, 35);
    private static readonly Color Body = Theme.Accent;
    private static readonly Color BodyShade = Color.FromBytes(196, 128, 0);
    private static readonly Color Vial = Color.FromBytes(176, 226, 92);
    private static readonly Color Bubble = Color.FromBytes(246, 252, 226);
    private static readonly Color Mark = Outline;

    /// <summary>
    /// The icon as straight-alpha RGBA bytes, <paramref name="size"/> pixels square, rows from the top.
    /// </summary>
    public static byte[] Render(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, 4096);
        var pixels = new byte[size * size * 4];
        // one pixel in icon units (the icon spans -1..1), for the width of the soft edges
        float pixel = 2f / size;
        for (int row = 0; row < size; row++)
        {
            for (int col = 0; col < size; col++)
            {
                var p = new Vector2((col + 0.5f) * pixel - 1f, 1f - (row + 0.5f) * pixel);
                var c = Shade(p, pixel);
                int i = (row * size + col) * 4;
                pixels[i] = ToByte(c.R);
                pixels[i + 1] = ToByte(c.G);
                pixels[i + 2] = ToByte(c.B);
                pixels[i + 3] = ToByte(c.A);
            }
        }
        return pixels;
    }

    private static Color Shade(Vector2 p, float pixel)
    {
        // at small sizes the lines would blur into the body: the marks stay at least a pixel wide and the outline
        // two (one below 24 pixels), so that some of it is fully dark wherever it falls on the pixel grid
        bool small = pixel > 2f / 24;
        float minLine = pixel * 1.2f;
        float outline = MathF.Max(0.06f, small ? pixel : 2 * pixel);
        // ... and the vial's window grows so the liquid keeps a few pixels, the body growing around it
        float windowHalf = MathF.Max(0.17f, 2 * pixel);
        float windowWidth = small ? 0.42f : 0.52f;
        float halfHeight = MathF.Max(HalfHeight, windowHalf + outline + minLine);
        var c = new Color(0, 0, 0, 0);
        c = Over(c, Outline, Coverage(RoundedBox(p, new Vector2(HalfWidth, halfHeight), 0.14f), pixel));

        // the level's body: a long bar, darker along its lower half
        float body = RoundedBox(p, new Vector2(HalfWidth - outline, halfHeight - outline), 0.14f - outline);
        var bodyColor = p.Y < -0.1f ? BodyShade : Body;
        c = Over(c, bodyColor, Coverage(body, pixel));

        // the vial's window and the liquid in it
        float rim = MathF.Max(0.035f, 0.8f * pixel);
        float window = RoundedBox(p, new Vector2(windowWidth, windowHalf), windowHalf);
        c = Over(c, Mark, Coverage(window, pixel));
        float liquid = RoundedBox(p, new Vector2(windowWidth - rim, windowHalf - rim), windowHalf - rim);
        c = Over(c, Vial, Coverage(liquid, pixel));

        // the bubble, centred between the marks
        float bubbleHalf = (windowHalf - rim) / 2;
        float bubble = RoundedBox(p - new Vector2(0, bubbleHalf * 0.25f), new Vector2(0.17f, bubbleHalf), bubbleHalf);
        c = Over(c, Bubble, Coverage(bubble, pixel) * Coverage(liquid, pixel));

        // the two marks across the vial
        float half = MathF.Max(0.022f, minLine / 2);
        float marks = MathF.Min(Box(p - new Vector2(-0.24f, 0), new Vector2(half, windowHalf)), Box(p - new Vector2(0.24f, 0), new Vector2(half, windowHalf)));
        c = Over(c, Mark, Coverage(marks, pixel) * Coverage(liquid, pixel));
        return c;
    }

    /// <summary>Signed distance to a box of half-size <paramref name="half"/> with rounded corners.</summary>
    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    private static float Box(Vector2 p, Vector2 half) => RoundedBox(p, half, 0);

    /// <summary>How much of a pixel a shape covers, from its distance at the pixel's centre.</summary>
    private static float Coverage(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    /// <summary>Straight-alpha "over".</summary>
    private static Color Over(Color under, Color top, float coverage)
    {
        float a = top.A * coverage;
        if (a <= 0) return under;
        float outA = a + under.A * (1 - a);
        if (outA <= 0) return new Color(0, 0, 0, 0);
        float Mix(float t, float u) => (t * a + u * under.A * (1 - a)) / outA;
        return new Color(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B), outA);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
