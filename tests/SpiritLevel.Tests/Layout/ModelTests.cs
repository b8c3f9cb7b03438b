using System.Numerics;
using SpiritLevel.Layout;
using SpiritLevel.Layout.Models;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Platform;

namespace SpiritLevel.Tests.Layout;

public sealed class ModelTests
{
    private static MainScreen BuildModel()
    {
        var screen = new MainScreen(new Scene("model"), EngineHarness.NewEngine());
        LevelModelLayout.Build(screen);
        return screen;
    }

    private static SceneObject Level(MainScreen screen) => screen.LevelModel ?? throw new InvalidOperationException("no model root");

    public static TheoryData<string, bool> ModelNames() => new()
    {
        // name, whether the object itself draws
        { "Level.Corp", true }, { "Level.Line01", true }, { "Level.Line02", true }, { "Level.Line3", true },
        { "Level.Line4", true }, { "Level.Line5", true }, { "Level.Line6", false },
        { "Bubble", true }, { "BubbleGlass", true }, { "BubbleCylinder", true }, { "BubbleLeftMark", true }, { "BubbleRightMark", true },
        { "Bubble.Vertical", true }, { "BubbleGlass.Vertical", true }, { "BubbleCylinder.Vertical", true },
        { "BubbleLeftMark.Vertical", true }, { "BubbleRightMark.Vertical", true },
        { "Cam1Target", false }, { "Cam2Target", false },
    };

    [Theory]
    [MemberData(nameof(ModelNames))]
    public void Every_name_the_view_looks_for_is_a_direct_child_of_the_model_root(string name, bool draws)
    {
        var screen = BuildModel();
        Assert.Equal("Level", Level(screen).Name);
        var part = Level(screen).FindChild(name);
        Assert.NotNull(part);
        var renderer = part!.GetComponent<MeshRenderer>();
        if (draws)
        {
            Assert.NotNull(renderer?.Mesh);
            Assert.NotNull(renderer!.Material);
        }
        else Assert.Null(renderer);
    }

    [Fact]
    public void The_hidden_group_of_the_plumb_level_draws_through_its_children_and_holds_no_vial_part()
    {
        var group = Level(BuildModel()).FindChild("Level.Line6")!;
        var renderers = new List<MeshRenderer>();
        group.GetComponentsInChildren(renderers);
        Assert.NotEmpty(renderers);
        Assert.DoesNotContain(renderers, r => r.GameObject.Name.StartsWith("Bubble", StringComparison.Ordinal));
    }

    [Fact]
    public void The_screen_gets_the_bubbles_targets_cameras_and_bubble_material()
    {
        var screen = BuildModel();
        Assert.Equal("Bubble", screen.MainBubble!.Name);
        Assert.Equal("Bubble.Vertical", screen.VerticalBubble!.Name);
        Assert.Same(Level(screen).FindChild("Cam1Target"), screen.Cam1Target);
        Assert.Same(Level(screen).FindChild("Cam2Target"), screen.Cam2Target);
        Assert.Equal(["Cam1", "Cam2", "Cam3"], new[] { screen.Cam1!.GameObject.Name, screen.Cam2!.GameObject.Name, screen.Cam3!.GameObject.Name });
        Assert.True(screen.Cam1.GameObject.ActiveSelf);
        Assert.False(screen.Cam2.GameObject.ActiveSelf);
        Assert.False(screen.Cam3.GameObject.ActiveSelf);
        Assert.Equal(new Color(1f, 0.6902f, 0f, 1f), screen.BubbleColorMaterial!.Color);
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData(".Vertical", 1)]
    public void Each_vial_lets_its_bubble_travel_one_unit_each_way_along_its_world_axis(string suffix, int axis)
    {
        var level = Level(BuildModel());
        var bubble = Bounds(level.FindChild("Bubble" + suffix)!);
        var liquid = Bounds(level.FindChild("BubbleCylinder" + suffix)!);
        var glass = Bounds(level.FindChild("BubbleGlass" + suffix)!);

        float bubbleHalf = Along(bubble.Size, axis) / 2;
        Assert.True(Along(liquid.Size, axis) / 2 >= 1f + bubbleHalf, $"liquid half length {Along(liquid.Size, axis) / 2} < 1 + {bubbleHalf}");
        Assert.True(Along(glass.Size, axis) / 2 >= Along(liquid.Size, axis) / 2);
        // the bubble rests in the middle of the liquid, and the other two axes stay inside the glass
        Assert.Equal(Along(liquid.Center, axis), Along(bubble.Center, axis), 4);
        for (int other = 0; other < 3; other++)
        {
            if (other == axis) continue;
            Assert.True(Along(bubble.Min, other) >= Along(glass.Min, other) && Along(bubble.Max, other) <= Along(glass.Max, other));
        }
    }

    [Fact]
    public void The_horizontal_bubble_rests_at_world_x_zero_between_marks_clear_of_its_ends()
    {
        var level = Level(BuildModel());
        var bubble = level.FindChild("Bubble")!;
        Assert.Equal(0f, bubble.Transform.Position.X, 5);
        float half = Bounds(bubble).Size.X / 2;
        float left = level.FindChild("BubbleLeftMark")!.Transform.Position.X, right = level.FindChild("BubbleRightMark")!.Transform.Position.X;
        Assert.Equal(-left, right, 5);
        Assert.True(right - VialModel.MarkThickness > half, "a level bubble touches neither mark");
        var vertical = level.FindChild("Bubble.Vertical")!.Transform.Position;
        Assert.Equal(vertical.Y - right, level.FindChild("BubbleLeftMark.Vertical")!.Transform.Position.Y, 4);
        Assert.Equal(vertical.Y + right, level.FindChild("BubbleRightMark.Vertical")!.Transform.Position.Y, 4);
    }

    [Fact]
    public void Both_bubbles_share_the_colour_material_and_no_other_parts_share_one()
    {
        var screen = BuildModel();
        var renderers = new List<MeshRenderer>();
        Level(screen).GetComponentsInChildren(renderers);
        Assert.Same(screen.BubbleColorMaterial, screen.MainBubble!.GetComponent<MeshRenderer>()!.Material);
        Assert.Same(screen.BubbleColorMaterial, screen.VerticalBubble!.GetComponent<MeshRenderer>()!.Material);
        var others = renderers.Where(r => r.GameObject != screen.MainBubble && r.GameObject != screen.VerticalBubble).Select(r => r.Material!).ToList();
        Assert.DoesNotContain(screen.BubbleColorMaterial, others);
        Assert.Equal(others.Count, others.Distinct(ReferenceEqualityComparer.Instance).Count());
    }

    [Theory]
    [InlineData("BubbleGlass")]
    [InlineData("BubbleCylinder")]
    [InlineData("BubbleGlass.Vertical")]
    [InlineData("BubbleCylinder.Vertical")]
    public void Glass_and_liquid_are_blended_without_depth_writes(string name)
    {
        var material = Level(BuildModel()).FindChild(name)!.GetComponent<MeshRenderer>()!.Material!;
        Assert.True(material.IsTransparent);
        Assert.False(material.WritesDepth);
        Assert.InRange(material.Color.A, 0.05f, 0.8f);
    }

    [Fact]
    public void Every_mesh_has_unit_normals_and_triangles_wound_towards_them()
    {
        var renderers = new List<MeshRenderer>();
        Level(BuildModel()).GetComponentsInChildren(renderers);
        foreach (var r in renderers) AssertWellFormed(r.Mesh!);
    }

    [Theory]
    [InlineData("Bubble")]
    [InlineData("Bubble.Vertical")]
    [InlineData("BubbleGlass")]
    [InlineData("BubbleCylinder.Vertical")]
    [InlineData("Level.Line01")]
    [InlineData("Level.Line02")]
    [InlineData("BubbleHolderLeft")]
    [InlineData("BubbleBacking")]
    public void Convex_parts_have_normals_pointing_away_from_their_centre(string name)
    {
        var mesh = Level(BuildModel()).FindChild(name)!.GetComponent<MeshRenderer>()!.Mesh!;
        AssertOutward(mesh);
    }

    public static TheoryData<string> Primitives() => new() { "box", "roundedBox", "capsule", "ellipsoid", "superEllipsoid", "cylinder" };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Builder_primitives_are_closed_outward_and_wound_by_the_convention(string kind)
    {
        var centre = new Vector3(0.3f, -0.2f, 1.5f);
        var b = new MeshBuilder();
        _ = kind switch
        {
            "box" => b.RoundedBox(centre, new Vector3(2, 1, 0.5f), 0),
            "roundedBox" => b.RoundedBox(centre, new Vector3(2, 1, 0.5f), 0.1f),
            "capsule" => b.Capsule(centre, new Vector3(0, 1, 1), 1.2f, 0.3f),
            "ellipsoid" => b.Ellipsoid(centre, Vector3.UnitX, 0.5f, 0.2f),
            "superEllipsoid" => b.SuperEllipsoid(centre, Vector3.UnitZ, 0.5f, 0.2f, 3.5f),
            _ => b.Cylinder(centre, Vector3.UnitY, 0.4f, 0.25f),
        };
        var mesh = b.Build(kind);
        AssertWellFormed(mesh);
        AssertOutward(mesh);
        Assert.Equal(centre.X, Bounds(mesh).Center.X, 4);
        Assert.Equal(centre.Y, Bounds(mesh).Center.Y, 4);
        Assert.Equal(centre.Z, Bounds(mesh).Center.Z, 4);
    }

    [Fact]
    public void A_rounded_box_keeps_its_size_and_an_ellipsoid_lies_on_its_surface()
    {
        var box = Bounds(new MeshBuilder().RoundedBox(Vector3.Zero, new Vector3(2, 1, 0.5f), 0.1f).Build("b"));
        Assert.Equal(new Vector3(2, 1, 0.5f), box.Size);
        var ellipsoid = new MeshBuilder().Ellipsoid(Vector3.Zero, Vector3.UnitY, 0.5f, 0.2f).Build("e");
        foreach (var v in ellipsoid.Vertices)
            Assert.Equal(1f, (v.X * v.X + v.Z * v.Z) / 0.04f + v.Y * v.Y / 0.25f, 3);
    }

    [Fact]
    public void A_torus_points_its_normals_away_from_its_core_circle()
    {
        const float major = 0.5f;
        var mesh = new MeshBuilder().Torus(Vector3.Zero, Vector3.UnitX, major, 0.05f).Build("t");
        AssertWellFormed(mesh);
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var v = mesh.Vertices[i];
            var core = Vector3.Normalize(v with { X = 0 }) * major;
            Assert.True(Vector3.Dot(mesh.Normals[i], v - core) > 0);
        }
    }

    [Fact]
    public void Cam1_standing_and_flat_looks_at_its_target_and_the_level_fills_most_of_the_width()
    {
        var screen = BuildModel();
        var camera = screen.Cam1!;
        Vector3 point = screen.Cam1Target!.Transform.Position;
        Vector3 start = camera.Transform.Position;
        Vector3 e = Geometry.EulerAngles(camera.Transform.Rotation);
        float tanHalfWidth = MathF.Tan(camera.FieldOfView / 2 * Geometry.Deg2Rad) * 1280f / 768f;

        foreach (float pitch in new[] { 0f, 90f })
        {
            // the camera swing: pitch added to the Euler x, the camera moved by the whole rotation
            var r = Geometry.Euler(e.X + pitch, e.Y, e.Z);
            Vector3 eye = point + Geometry.Rotate(r, start - point);
            Vector3 forward = Geometry.Rotate(r, Geometry.Forward);
            Assert.True(Vector3.Dot(Vector3.Normalize(point - eye), forward) > 0.9999f, $"pitch {pitch}: not aimed at the target");
            if (pitch == 90f) Assert.True(forward.Y < -0.95f, "lying flat the camera looks down");
            else
            {
                Vector3 right = Geometry.Rotate(r, Geometry.Right);
                foreach (float x in new[] { -LevelModelLayout.LevelLength / 2, LevelModelLayout.LevelLength / 2 })
                {
                    Vector3 toEnd = new Vector3(x, point.Y, 0) - eye;
                    float across = MathF.Abs(Vector3.Dot(toEnd, right)) / Vector3.Dot(toEnd, forward);
                    Assert.InRange(across / tanHalfWidth, 0.7f, 0.97f);
                }
            }
        }
    }

    [Fact]
    public void Cam2_and_Cam3_look_at_their_spots_without_roll()
    {
        var screen = BuildModel();
        (Camera cam, Vector3 spot)[] cases =
            [(screen.Cam2!, screen.Cam2Target!.Transform.Position), (screen.Cam3!, LevelModelLayout.PhoneModelPosition)];
        foreach (var (cam, spot) in cases)
        {
            var t = cam.Transform;
            Vector3 forward = Geometry.Rotate(t.Rotation, Geometry.Forward);
            Assert.True(Vector3.Dot(Vector3.Normalize(spot - t.Position), forward) > 0.9999f, cam.GameObject.Name);
            Assert.Equal(0f, Geometry.Rotate(t.Rotation, Geometry.Right).Y, 4);
        }
    }

    [Fact]
    public void The_scene_is_lit_by_a_key_light_from_above_and_in_front()
    {
        var screen = BuildModel();
        var lights = new List<DirectionalLight>();
        screen.Lights!.GetComponentsInChildren(lights);
        Assert.InRange(lights.Count, 1, 4);
        var key = lights.MaxBy(l => l.Intensity)!;
        Assert.True(key.Direction.Y < -0.3f && key.Direction.Z > 0.3f, $"key light travels {key.Direction}");
    }

    private static void AssertWellFormed(Mesh mesh)
    {
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.NotEmpty(mesh.Triangles);
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 4);
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[t[i]], b = mesh.Vertices[t[i + 1]], c = mesh.Vertices[t[i + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 declared = mesh.Normals[t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, declared) > 0, $"{mesh.Name}: triangle {i / 3} is wound against its normals");
        }
    }

    private static void AssertOutward(Mesh mesh)
    {
        var centre = Bounds(mesh).Center;
        for (int i = 0; i < mesh.Vertices.Length; i++)
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Vertices[i] - centre) > 0, $"{mesh.Name}: vertex {i} faces inwards");
    }

    private readonly record struct Box(Vector3 Min, Vector3 Max)
    {
        public Vector3 Size => Max - Min;
        public Vector3 Center => (Min + Max) / 2;
    }

    private static Box Bounds(Mesh mesh) => Bounds(mesh.Vertices);

    /// <summary>World bounds of an object's mesh.</summary>
    private static Box Bounds(SceneObject obj) =>
        Bounds(obj.GetComponent<MeshRenderer>()!.Mesh!.Vertices.Select(obj.Transform.TransformPoint));

    private static Box Bounds(IEnumerable<Vector3> points)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Box(min, max);
    }

    private static float Along(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
