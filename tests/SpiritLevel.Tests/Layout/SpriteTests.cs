using System.Numerics;
using System.Reflection;
using SpiritLevel.Layout;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Layout;

public sealed class SpriteTests
{
    private static readonly Sprite[] Declared =
        typeof(Sprites).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(Sprite))
            .Select(f => (Sprite)f.GetValue(null)!)
            .ToArray();

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var s in Declared) data.Add(s.Name);
        return data;
    }

    private static Sprite Named(string name) => Declared.Single(s => s.Name == name);

    [Fact]
    public void The_list_of_all_sprites_is_every_declared_sprite_once_each_named_after_its_field()
    {
        var fieldNames = typeof(Sprites).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(Sprite)).Select(f => f.Name).Order().ToArray();
        Assert.Equal(fieldNames, Declared.Select(s => s.Name).Order().ToArray());
        Assert.Equal(fieldNames, Sprites.All.Select(s => s.Name).Order().ToArray());
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_shape_lies_inside_the_unit_square(string name)
    {
        var sprite = Named(name);
        Assert.NotEmpty(sprite.Shapes);
        foreach (var shape in sprite.Shapes)
        {
            var (min, max) = Extent(shape);
            Assert.True(min.X >= -1e-5f && min.Y >= -1e-5f && max.X <= 1 + 1e-5f && max.Y <= 1 + 1e-5f,
                $"{name}: {shape.Kind} reaches {min}..{max}");
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Polygons_are_convex_and_counter_clockwise_and_strokes_have_width(string name)
    {
        foreach (var shape in Named(name).Shapes)
        {
            if (shape.Kind is ShapeKind.Line or ShapeKind.Ring) Assert.True(shape.Thickness > 0, $"{name}: {shape.Kind} without width");
            if (shape.Kind != ShapeKind.Polygon) continue;
            var p = shape.Points!;
            Assert.True(p.Count >= 3);
            for (int i = 0; i < p.Count; i++)
            {
                Vector2 a = p[i], b = p[(i + 1) % p.Count], c = p[(i + 2) % p.Count];
                float turn = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
                Assert.True(turn > 0, $"{name}: polygon turns right at point {(i + 1) % p.Count}");
            }
        }
    }

    [Theory]
    [InlineData("HoldNormal", "HoldHighlight")]
    [InlineData("ZeroRefNormal", "ZeroRefHighlight")]
    [InlineData("LockNormal", "LockHighlight")]
    [InlineData("TorchNormal", "TorchHighlight")]
    [InlineData("CameraNormal", "CameraHighlight")]
    public void A_normal_icon_is_an_outlined_plate_and_its_highlight_a_filled_one_with_a_dark_glyph(string normal, string highlight)
    {
        var n = OwnShapes(Named(normal));
        var h = OwnShapes(Named(highlight));
        Assert.Equal(ShapeKind.Ring, n[0].Kind);
        Assert.Equal(ShapeKind.Circle, h[0].Kind);
        Assert.Equal(n[0].Min, h[0].Min);
        Assert.All(n, s => Assert.Equal(Color.White, s.Color));
        Assert.Contains(h.Skip(1), s => s.Color.R < 0.2f && s.Color.A == 1f);
    }

    /// <summary>A sprite's shapes without the shade a corner button sits on.</summary>
    private static IReadOnlyList<Shape> OwnShapes(Sprite sprite) => OnShade(sprite) ? sprite.Shapes.Skip(1).ToList() : sprite.Shapes;

    private static bool OnShade(Sprite sprite) => sprite.Shapes[0] is { Kind: ShapeKind.Circle, Radius: 0.5f } first && first.Color == Sprites.Shade;

    private static readonly string[] CornerButtons =
    [
        ControlPaths.SettingsButton, ControlPaths.LockButton, ControlPaths.TorchButton,
        ControlPaths.RecordListButton, ControlPaths.CameraButton, ControlPaths.AlertButton,
    ];

    // the camera picture can lie behind these: each of their looks sits on the shade disc, filling the button's square
    [Fact]
    public void The_buttons_over_the_camera_picture_sit_on_a_dark_disc_in_every_look()
    {
        using var app = new SpiritLevel.Tests.Support.TestApp().Boot();
        foreach (var path in CornerButtons)
        {
            var button = app.Obj(path);
            var looks = new List<Sprite> { button.GetComponent<Image>()!.Sprite! };
            foreach (var component in button.Components)
                foreach (var field in component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                    if (field.FieldType == typeof(Sprite) && field.GetValue(component) is Sprite look) looks.Add(look);
            Assert.True(looks.Count >= 1, path);
            foreach (var look in looks) Assert.True(OnShade(look), $"{path}: {look.Name} is not on the dark disc");
        }
        Assert.False(OnShade(Sprites.HoldNormal), "the readout's own buttons lie on its plate and need no disc");
    }

    [Theory]
    [InlineData("ArrowRight", 1, 0)]
    [InlineData("ArrowLeft", -1, 0)]
    [InlineData("ArrowUp", 0, 1)]
    [InlineData("ArrowDown", 0, -1)]
    public void Arrows_point_their_way(string name, int dx, int dy)
    {
        var points = Named(name).Shapes.SelectMany(s => s.Points!).ToArray();
        var direction = new Vector2(dx, dy);
        var tip = points.MaxBy(p => Vector2.Dot(p - new Vector2(0.5f), direction));
        Assert.True(Vector2.Dot(tip - new Vector2(0.5f), direction) > 0.3f);
        Assert.Equal(0f, Vector2.Dot(tip - new Vector2(0.5f), new Vector2(-dy, dx)), 4);
    }

    [Fact]
    public void The_toggle_looks_fill_the_plate_or_outline_it()
    {
        var on = Assert.Single(Sprites.ToggleOn.Shapes);
        var off = Assert.Single(Sprites.ToggleOff.Shapes);
        Assert.Equal((ShapeKind.Rect, 0f), (on.Kind, on.Thickness));
        Assert.Equal(ShapeKind.Rect, off.Kind);
        Assert.True(off.Thickness > 0);
        Assert.Equal((on.Min, on.Max), (off.Min, off.Max));
    }

    private static (Vector2 Min, Vector2 Max) Extent(Shape s)
    {
        switch (s.Kind)
        {
            case ShapeKind.Rect: return (Vector2.Min(s.Min, s.Max), Vector2.Max(s.Min, s.Max));
            case ShapeKind.Circle:
            case ShapeKind.Ring: return (s.Min - new Vector2(s.Radius), s.Min + new Vector2(s.Radius));
            case ShapeKind.Line:
                var half = new Vector2(s.Thickness / 2);
                return (Vector2.Min(s.Min, s.Max) - half, Vector2.Max(s.Min, s.Max) + half);
            default:
                var pts = s.Points!;
                return (pts.Aggregate(Vector2.Min), pts.Aggregate(Vector2.Max));
        }
    }
}
