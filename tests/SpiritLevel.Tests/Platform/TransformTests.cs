using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Tests.Platform;

public class TransformTests
{
    private static (SceneObject parent, SceneObject child) Pair(Vector3 parentPosition, Quaternion parentRotation, Vector3 parentScale)
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = parentPosition;
        parent.Transform.LocalRotation = parentRotation;
        parent.Transform.LocalScale = parentScale;
        var child = parent.AddChild(new SceneObject("Child"));
        return (parent, child);
    }

    public static TheoryData<Vector3, float, Vector3, Vector3, Vector3> ParentCases => new()
    {
        // parent position, parent yaw, parent scale, child local position, expected world position
        { new(1, 2, 3), 0, Vector3.One, new(1, 1, 1), new(2, 3, 4) },
        { new(1, 2, 3), 90, new(2, 2, 2), new(1, 0, 0), new(1, 2, 1) },
        { new(1, 2, 3), 90, new(2, 2, 2), new(0, 0, 1), new(3, 2, 3) },
        { Vector3.Zero, 0, new(2, 1, 3), new(1, 1, 1), new(2, 1, 3) },
        { new(0, 5, 0), -90, new(1, 3, 1), new(1, 1, 0), new(0, 8, 1) },
    };

    [Theory]
    [MemberData(nameof(ParentCases))]
    public void World_position_goes_through_a_scaled_and_turned_parent(Vector3 parentPosition, float parentYaw, Vector3 parentScale, Vector3 local, Vector3 expected)
    {
        var (_, child) = Pair(parentPosition, Geometry.Euler(0, parentYaw, 0), parentScale);
        child.Transform.LocalPosition = local;

        HandRotation.AssertClose(expected, child.Transform.Position);
        HandRotation.AssertClose(expected, Vector3.Transform(Vector3.Zero, child.Transform.LocalToWorld));
    }

    [Theory]
    [MemberData(nameof(ParentCases))]
    public void Setting_the_world_position_under_a_parent_finds_the_local_position(Vector3 parentPosition, float parentYaw, Vector3 parentScale, Vector3 local, Vector3 world)
    {
        var (_, child) = Pair(parentPosition, Geometry.Euler(0, parentYaw, 0), parentScale);

        child.Transform.Position = world;

        HandRotation.AssertClose(local, child.Transform.LocalPosition);
        HandRotation.AssertClose(world, child.Transform.Position);
    }

    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(0, 1, 0, -2, 0, 0)]
    [InlineData(1, 1, 0, -2, 1, 0)]
    public void A_non_uniform_scale_above_a_turned_parent_acts_in_the_grandparents_axes(float x, float y, float z, float ex, float ey, float ez)
    {
        // grandparent stretches its own x; the parent turns 90° about z inside it
        var grandparent = new SceneObject("Grandparent");
        grandparent.Transform.LocalScale = new Vector3(2, 1, 1);
        var (parent, child) = Pair(Vector3.Zero, Geometry.Euler(0, 0, 90), Vector3.One);
        grandparent.AddChild(parent);
        child.Transform.LocalPosition = new Vector3(x, y, z);

        var expected = new Vector3(ex, ey, ez);
        HandRotation.AssertClose(expected, child.Transform.Position);
        HandRotation.AssertClose(expected, Vector3.Transform(Vector3.Zero, child.Transform.LocalToWorld));

        child.Transform.Position = expected;
        HandRotation.AssertClose(new Vector3(x, y, z), child.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0, 90, 0, 0, 0, 90)]
    [InlineData(30, 0, 0, 0, 45, 0)]
    [InlineData(10, 20, 30, -40, 50, -60)]
    public void World_rotation_composes_parent_then_child(float px, float py, float pz, float cx, float cy, float cz)
    {
        var (_, child) = Pair(Vector3.One, Geometry.Euler(px, py, pz), new Vector3(2, 2, 2));
        child.Transform.LocalRotation = Geometry.Euler(cx, cy, cz);

        foreach (var v in HandRotation.Probes)
        {
            var expected = HandRotation.ApplyEuler(px, py, pz, HandRotation.ApplyEuler(cx, cy, cz, v));
            HandRotation.AssertClose(expected, Geometry.Rotate(child.Transform.Rotation, v));
        }
    }

    [Theory]
    [InlineData(0, 90, 0, 0, 0, 90)]
    [InlineData(10, 20, 30, -40, 50, -60)]
    public void Setting_the_world_rotation_under_a_parent_keeps_it(float px, float py, float pz, float wx, float wy, float wz)
    {
        var (parent, child) = Pair(Vector3.Zero, Geometry.Euler(px, py, pz), Vector3.One);
        var world = Geometry.Euler(wx, wy, wz);

        child.Transform.Rotation = world;

        HandRotation.AssertSameTurn(world, child.Transform.Rotation);
        foreach (var v in HandRotation.Probes)
            HandRotation.AssertClose(Geometry.Rotate(world, v),
                Geometry.Rotate(parent.Transform.LocalRotation, Geometry.Rotate(child.Transform.LocalRotation, v)));
    }

    [Fact]
    public void World_euler_angles_read_and_write_through_the_parent()
    {
        var (_, child) = Pair(Vector3.Zero, Geometry.Euler(0, 90, 0), Vector3.One);

        child.Transform.EulerAngles = new Vector3(0, 120, 0);

        HandRotation.AssertSameTurn(Geometry.Euler(0, 30, 0), child.Transform.LocalRotation);
        Assert.Equal(120f, child.Transform.EulerAngles.Y, 1e-3f);
    }

    [Fact]
    public void Lossy_scale_multiplies_down_the_chain()
    {
        var (_, child) = Pair(Vector3.Zero, Quaternion.Identity, new Vector3(2, 3, 4));
        child.Transform.LocalScale = new Vector3(0.5f, 2, 1);

        Assert.Equal(new Vector3(1, 6, 4), child.Transform.LossyScale);
    }
}
