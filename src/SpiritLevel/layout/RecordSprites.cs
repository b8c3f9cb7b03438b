using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Layout;

/// <summary>
/// Pictures of the record rows: the row plates and a small device resting on each of its edges, with its
/// camera dot marking the top of the device so the two landscape (and the two portrait) edges differ.
/// </summary>
internal static class RecordSprites
{
    private static readonly Color W = Color.White;
    private static readonly Color Compartment = new(0.9f, 0.91f, 0.93f, 1f);
    private const float Stroke = 0.07f;

    /// <summary>A row's card, inset top and bottom so neighbouring rows keep a gap.</summary>
    public static readonly Sprite RowPlate = new("RecordRowPlate", [Shape.FilledRect(new(0f, 0.05f), new(1f, 0.95f), W, 0.1f)]);

    /// <summary>A compartment of a row (date, orientation, angles), a shade darker than the card.</summary>
    public static readonly Sprite RowCompartment = new("RecordRowCompartment", [Shape.FilledRect(Vector2.Zero, Vector2.One, Compartment, 0.12f)]);

    public static readonly Sprite LandscapeLeft = Device("DeviceLandscapeLeft", landscape: true, cameraFirst: true);
    private static readonly Sprite LandscapeRight = Device("DeviceLandscapeRight", landscape: true, cameraFirst: false);
    private static readonly Sprite PortraitUp = Device("DevicePortraitUp", landscape: false, cameraFirst: false);
    private static readonly Sprite PortraitDown = Device("DevicePortraitDown", landscape: false, cameraFirst: true);

    /// <summary>The four device pictures in the order of the base orientations: left, right, up, down.</summary>
    public static Sprite[] OrientationSprites() => [LandscapeLeft, LandscapeRight, PortraitUp, PortraitDown];

    public static IReadOnlyList<Sprite> All => [RowPlate, RowCompartment, LandscapeLeft, LandscapeRight, PortraitUp, PortraitDown];

    /// <summary>
    /// A device standing on the ground line. Landscape: the camera dot at the left end (cameraFirst) or the right.
    /// Portrait: the camera dot at the bottom (cameraFirst, standing on its top edge) or at the top.
    /// </summary>
    private static Sprite Device(string name, bool landscape, bool cameraFirst)
    {
        const float ground = 0.16f;
        Vector2 min = landscape ? new(0.12f, ground + 0.06f) : new(0.31f, ground + 0.06f);
        Vector2 max = landscape ? new(0.88f, 0.62f) : new(0.69f, 0.9f);
        Vector2 camera = landscape
            ? new(cameraFirst ? min.X + 0.08f : max.X - 0.08f, (min.Y + max.Y) / 2)
            : new((min.X + max.X) / 2, cameraFirst ? min.Y + 0.08f : max.Y - 0.08f);
        Vector2 screenMin = landscape ? new(min.X + 0.16f, min.Y + 0.07f) : new(min.X + 0.07f, min.Y + 0.16f);
        Vector2 screenMax = landscape ? new(max.X - 0.16f, max.Y - 0.07f) : new(max.X - 0.07f, max.Y - 0.16f);
        return new(name,
        [
            Shape.OutlinedRect(min, max, W, Stroke, 0.08f),
            Shape.FilledRect(screenMin, screenMax, W.WithAlpha(0.35f), 0.02f),
            Shape.Circle(camera, 0.035f, W),
            Shape.Line(new(0.04f, ground), new(0.96f, ground), Stroke, W),
        ]);
    }
}
