using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Layout;

/// <summary>
/// The app's pictures, drawn by code in one style: white shapes tinted by the image colour,
/// rounded plates, strokes of one weight. A button icon sits on a round plate: the normal look is
/// the plate's outline with a white glyph, the highlighted look a filled plate with the glyph cut
/// out in a dark tone, so an accent tint colours the plate and leaves the glyph readable. The buttons in the corners,
/// which the camera picture can lie behind, sit on a dark half-clear disc as well, so a light picture does not swallow them.
/// </summary>
internal static partial class Sprites
{
    private static readonly Color W = Color.White;

    /// <summary>The glyph colour on a filled plate.</summary>
    private static readonly Color Cut = new(0.09f, 0.1f, 0.11f, 1f);

    /// <summary>The disc under the corner buttons: hardly seen on the dark field, it keeps them readable on a light picture.</summary>
    public static readonly Color Shade = new(0.06f, 0.07f, 0.08f, 0.65f);

    /// <summary>The one stroke weight of every glyph.</summary>
    private const float Stroke = 0.07f;
    private const float PlateRadius = 0.47f;
    private const float PlateRing = 0.045f;
    private static readonly Vector2 Mid = new(0.5f, 0.5f);

    /// <summary>A plate with rounded corners.</summary>
    public static readonly Sprite RoundedPanel = new("RoundedPanel", [Shape.FilledRect(Vector2.Zero, Vector2.One, W, cornerRadius: 0.12f)]);

    /// <summary>A filled disc.</summary>
    public static readonly Sprite Disc = new("Disc", [Shape.Circle(new Vector2(0.5f, 0.5f), 0.5f, W)]);

    /// <summary>A plain rectangle.</summary>
    public static readonly Sprite Square = new("Square", [Shape.FilledRect(Vector2.Zero, Vector2.One, W)]);

    // hold: a pause sign
    public static readonly Sprite HoldNormal = Outlined("HoldNormal", c => [.. Frame(new(0.37f, 0.31f), new(0.46f, 0.69f), c), .. Frame(new(0.54f, 0.31f), new(0.63f, 0.69f), c)]);
    public static readonly Sprite HoldHighlight = Filled("HoldHighlight", c => [Bar(new(0.36f, 0.3f), new(0.46f, 0.7f), c), Bar(new(0.54f, 0.3f), new(0.64f, 0.7f), c)]);

    // zero reference: a zero resting on a level line with end ticks
    public static readonly Sprite ZeroRefNormal = Outlined("ZeroRefNormal", ZeroGlyph);
    public static readonly Sprite ZeroRefHighlight = Filled("ZeroRefHighlight", ZeroGlyph);

    // orientation lock: open padlock, closed padlock
    public static readonly Sprite LockNormal = OutlinedOnShade("LockNormal", c => Padlock(c, open: true));
    public static readonly Sprite LockHighlight = FilledOnShade("LockHighlight", c => Padlock(c, open: false));

    /// <summary>The chosen look of an image toggle: a filled plate for its label to sit on.</summary>
    public static readonly Sprite ToggleOn = new("ToggleOn", [Shape.FilledRect(Vector2.Zero, Vector2.One, W, cornerRadius: 0.3f)]);

    /// <summary>The not-chosen look of an image toggle: the plate's outline.</summary>
    public static readonly Sprite ToggleOff = new("ToggleOff", [Shape.OutlinedRect(Vector2.Zero, Vector2.One, W, 0.06f, cornerRadius: 0.3f)]);

    // direction arrows: a short shaft and a broad head
    public static readonly Sprite ArrowRight = Arrow("ArrowRight", 0f);
    public static readonly Sprite ArrowUp = Arrow("ArrowUp", 90f);
    public static readonly Sprite ArrowLeft = Arrow("ArrowLeft", 180f);
    public static readonly Sprite ArrowDown = Arrow("ArrowDown", 270f);

    public static readonly Sprite Settings = OutlinedOnShade("Settings", Gear);
    public static readonly Sprite RecordList = OutlinedOnShade("RecordList", ListGlyph);
    public static readonly Sprite Record = Outlined("Record", Floppy);

    public static readonly Sprite TorchNormal = OutlinedOnShade("TorchNormal", c => Torch(c, lit: false));
    public static readonly Sprite TorchHighlight = FilledOnShade("TorchHighlight", c => Torch(c, lit: true));

    public static readonly Sprite CameraNormal = OutlinedOnShade("CameraNormal", CameraGlyph);
    public static readonly Sprite CameraHighlight = FilledOnShade("CameraHighlight", CameraGlyph);

    public static readonly Sprite Close = Outlined("Close", c => [.. Polyline(c, new(0.36f, 0.36f), new(0.64f, 0.64f)), .. Polyline(c, new(0.36f, 0.64f), new(0.64f, 0.36f))]);
    public static readonly Sprite Units = Outlined("Units", Ruler);
    public static readonly Sprite Alerts = OutlinedOnShade("Alerts", Bell);
    public static readonly Sprite Delete = Outlined("Delete", Bin);
    public static readonly Sprite Trend = Outlined("Trend", c => Polyline(c, new(0.27f, 0.42f), new(0.42f, 0.62f), new(0.57f, 0.45f), new(0.73f, 0.64f)));

    public static readonly Sprite PlusButton = Outlined("PlusButton", c => Stroked(c, Stroke * 1.3f, new(0.32f, 0.42f), new(0.5f, 0.6f), new(0.68f, 0.42f)));
    public static readonly Sprite MinusButton = Outlined("MinusButton", c => Stroked(c, Stroke * 1.3f, new(0.32f, 0.58f), new(0.5f, 0.4f), new(0.68f, 0.58f)));

    public static readonly Sprite CheckOn = new("CheckOn",
        [Shape.FilledRect(new(0.16f, 0.16f), new(0.84f, 0.84f), W, 0.14f), .. Stroked(Cut, Stroke * 1.2f, new(0.32f, 0.5f), new(0.45f, 0.36f), new(0.69f, 0.63f))]);
    public static readonly Sprite CheckOff = new("CheckOff", [Shape.OutlinedRect(new(0.16f, 0.16f), new(0.84f, 0.84f), W, Stroke, 0.14f)]);

    /// <summary>Every picture above, for the checks that they stay inside their square.</summary>
    public static IReadOnlyList<Sprite> All =>
    [
        RoundedPanel, Disc, Square, HoldNormal, HoldHighlight, ZeroRefNormal, ZeroRefHighlight, LockNormal, LockHighlight,
        ToggleOn, ToggleOff, ArrowRight, ArrowLeft, ArrowUp, ArrowDown, Settings, RecordList, Record, TorchNormal,
        TorchHighlight, CameraNormal, CameraHighlight, Close, Units, Alerts, Delete, Trend, PlusButton, MinusButton, CheckOn, CheckOff,
    ];

    private static Sprite Outlined(string name, Func<Color, IEnumerable<Shape>> glyph) =>
        new(name, [Shape.Ring(Mid, PlateRadius, PlateRing, W), .. glyph(W)]);

    private static Sprite Filled(string name, Func<Color, IEnumerable<Shape>> glyph) =>
        new(name, [Shape.Circle(Mid, PlateRadius, W), .. glyph(Cut)]);

    private static Sprite OutlinedOnShade(string name, Func<Color, IEnumerable<Shape>> glyph) =>
        new(name, [Shape.Circle(Mid, 0.5f, Shade), .. Outlined(name, glyph).Shapes]);

    private static Sprite FilledOnShade(string name, Func<Color, IEnumerable<Shape>> glyph) =>
        new(name, [Shape.Circle(Mid, 0.5f, Shade), .. Filled(name, glyph).Shapes]);

    private static Shape Bar(Vector2 min, Vector2 max, Color c) => Shape.FilledRect(min, max, c, 0.025f);

    private static IEnumerable<Shape> Frame(Vector2 min, Vector2 max, Color c) => [Shape.OutlinedRect(min, max, c, Stroke * 0.8f, 0.025f)];

    private static IEnumerable<Shape> Polyline(Color c, params Vector2[] points) => Stroked(c, Stroke, points);

    /// <summary>Segments with round caps and joins, so strokes of any angle meet cleanly.</summary>
    private static IEnumerable<Shape> Stroked(Color c, float width, params Vector2[] points)
    {
        for (int i = 0; i + 1 < points.Length; i++) yield return Shape.Line(points[i], points[i + 1], width, c);
        foreach (var p in points) yield return Shape.Circle(p, width / 2, c);
    }

    /// <summary>Points on a circular arc from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/>, counter-clockwise.</summary>
    private static Vector2[] Arc(Vector2 center, float radius, float fromDegrees, float toDegrees, int steps)
    {
        var points = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * Geometry.Deg2Rad;
            points[i] = center + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return points;
    }

    /// <summary>A "0" standing on a level line with end ticks.</summary>
    private static IEnumerable<Shape> ZeroGlyph(Color c)
    {
        var oval = new Vector2[25];
        for (int i = 0; i < oval.Length; i++)
        {
            float a = i * 2f * MathF.PI / (oval.Length - 1);
            oval[i] = new Vector2(0.5f + 0.095f * MathF.Cos(a), 0.56f + 0.14f * MathF.Sin(a));
        }
        return [.. Polyline(c, oval), .. Polyline(c, new(0.28f, 0.37f), new(0.28f, 0.31f), new(0.72f, 0.31f), new(0.72f, 0.37f))];
    }

    private static IEnumerable<Shape> Padlock(Color c, bool open)
    {
        var body = open
            ? Shape.OutlinedRect(new(0.33f, 0.25f), new(0.67f, 0.51f), c, Stroke, 0.05f)
            : Shape.FilledRect(new(0.33f, 0.25f), new(0.67f, 0.51f), c, 0.05f);
        var keyhole = Shape.Circle(new(0.5f, 0.39f), 0.035f, open ? c : W);
        // the shackle: two legs and a half circle; when open it lifts and its right leg leaves the body
        float lift = open ? 0.07f : 0f;
        var top = Arc(new(0.5f, 0.6f + lift), 0.1f, 0f, 180f, 10);
        var legs = new List<Vector2> { new(0.6f, open ? 0.6f + lift : 0.51f) };
        legs.AddRange(top);
        legs.Add(new(0.4f, 0.51f));
        return [body, keyhole, .. Polyline(c, legs.ToArray())];
    }

    private static Sprite Arrow(string name, float degrees)
    {
        Vector2[] shaft = [new(0.16f, 0.39f), new(0.5f, 0.39f), new(0.5f, 0.61f), new(0.16f, 0.61f)];
        Vector2[] head = [new(0.44f, 0.16f), new(0.86f, 0.5f), new(0.44f, 0.84f)];
        var turn = Matrix3x2.CreateRotation(degrees * Geometry.Deg2Rad, Mid);
        return new(name,
        [
            Shape.Polygon(W, [.. shaft.Select(p => Vector2.Transform(p, turn))]),
            Shape.Polygon(W, [.. head.Select(p => Vector2.Transform(p, turn))]),
        ]);
    }

    private static IEnumerable<Shape> Gear(Color c)
    {
        var shapes = new List<Shape> { Shape.Ring(Mid, 0.19f, 0.085f, c) };
        const int teeth = 8;
        for (int i = 0; i < teeth; i++)
        {
            float a = i * 2f * MathF.PI / teeth;
            var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var across = new Vector2(-along.Y, along.X) * 0.045f;
            Vector2 inner = Mid + along * 0.16f, outer = Mid + along * 0.27f;
            shapes.Add(Shape.Polygon(c, inner - across, outer - across * 0.8f, outer + across * 0.8f, inner + across));
        }
        return shapes;
    }

    private static IEnumerable<Shape> ListGlyph(Color c)
    {
        var shapes = new List<Shape>();
        foreach (float y in new[] { 0.35f, 0.5f, 0.65f })
        {
            shapes.Add(Shape.Circle(new(0.31f, y), 0.042f, c));
            shapes.AddRange(Polyline(c, new(0.42f, y), new(0.7f, y)));
        }
        return shapes;
    }

    private static IEnumerable<Shape> Floppy(Color c) =>
    [
        Shape.OutlinedRect(new(0.29f, 0.28f), new(0.71f, 0.72f), c, Stroke, 0.05f),
        Shape.FilledRect(new(0.39f, 0.58f), new(0.58f, 0.7f), c, 0.01f),
        Shape.OutlinedRect(new(0.37f, 0.3f), new(0.63f, 0.47f), c, Stroke * 0.7f, 0.02f),
    ];

    private static IEnumerable<Shape> Torch(Color c, bool lit)
    {
        var shapes = new List<Shape>
        {
            Shape.OutlinedRect(new(0.435f, 0.22f), new(0.565f, 0.5f), c, Stroke * 0.8f, 0.02f),
            Shape.Polygon(c, new(0.4f, 0.49f), new(0.6f, 0.49f), new(0.65f, 0.62f), new(0.35f, 0.62f)),
        };
        if (lit)
        {
            shapes.AddRange(Polyline(c, new(0.5f, 0.69f), new(0.5f, 0.79f)));
            shapes.AddRange(Polyline(c, new(0.35f, 0.68f), new(0.29f, 0.76f)));
            shapes.AddRange(Polyline(c, new(0.65f, 0.68f), new(0.71f, 0.76f)));
        }
        return shapes;
    }

    private static IEnumerable<Shape> CameraGlyph(Color c) =>
    [
        Shape.OutlinedRect(new(0.26f, 0.31f), new(0.74f, 0.63f), c, Stroke, 0.06f),
        Shape.FilledRect(new(0.38f, 0.6f), new(0.53f, 0.69f), c, 0.02f),
        Shape.Ring(new(0.5f, 0.47f), 0.1f, Stroke, c),
    ];

    private static IEnumerable<Shape> Ruler(Color c)
    {
        var shapes = new List<Shape> { Shape.OutlinedRect(new(0.24f, 0.37f), new(0.76f, 0.63f), c, Stroke * 0.8f, 0.03f) };
        float[] xs = [0.34f, 0.42f, 0.5f, 0.58f, 0.66f];
        for (int i = 0; i < xs.Length; i++)
        {
            float length = i % 2 == 0 ? 0.12f : 0.07f;
            shapes.Add(Shape.Line(new(xs[i], 0.62f), new(xs[i], 0.62f - length), Stroke * 0.6f, c));
        }
        return shapes;
    }

    private static IEnumerable<Shape> Bell(Color c) =>
    [
        Shape.Circle(new(0.5f, 0.55f), 0.14f, c),
        Shape.Polygon(c, new(0.31f, 0.36f), new(0.69f, 0.36f), new(0.64f, 0.56f), new(0.36f, 0.56f)),
        Shape.FilledRect(new(0.26f, 0.33f), new(0.74f, 0.39f), c, 0.02f),
        Shape.Circle(new(0.5f, 0.285f), 0.045f, c),
        Shape.Circle(new(0.5f, 0.705f), 0.035f, c),
    ];

    private static IEnumerable<Shape> Bin(Color c) =>
    [
        .. Polyline(c, new(0.28f, 0.65f), new(0.72f, 0.65f)),
        .. Polyline(c, new(0.44f, 0.66f), new(0.44f, 0.72f), new(0.56f, 0.72f), new(0.56f, 0.66f)),
        .. Polyline(c, new(0.34f, 0.6f), new(0.38f, 0.27f), new(0.62f, 0.27f), new(0.66f, 0.6f)),
        .. Polyline(c, new(0.46f, 0.35f), new(0.45f, 0.54f)),
        .. Polyline(c, new(0.54f, 0.35f), new(0.55f, 0.54f)),
    ];
}
