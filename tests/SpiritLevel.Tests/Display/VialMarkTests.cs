using System.Numerics;
using SpiritLevel.Layout.Models;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Display;

/// <summary>
/// What the vial's marks mean, read off the running app: the bubble's end reaches a mark at 0.5° of tilt
/// and each finer ring beyond it at the next 2°, on both levels and both sides.
/// </summary>
public sealed class VialMarkTests
{
    // level, gravity when standing level on that edge, the screen axis the tilt leans along, the vial's world axis
    public static TheoryData<string, Vector3, Vector3, int> Levels => new()
    {
        { "", new(0, -1, 0), Vector3.UnitX, 0 },
        { ".Vertical", new(1, 0, 0), Vector3.UnitY, 1 },
    };

    private static float Along(Vector3 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>Tilts the standing device by <paramref name="degrees"/> and returns how far the bubble's leading end is from the vial's centre.</summary>
    private static float LeadingEnd(TestApp app, string suffix, Vector3 down, Vector3 along, int axis, float degrees, Vector3 centre)
    {
        float t = degrees * Geometry.Deg2Rad;
        Vector3 sample = MathF.Cos(t) * down + MathF.Sin(t) * along;
        app.Settle(sample.X, sample.Y, sample.Z);
        var bubble = app.Engine.Find("Level")!.FindChild("Bubble" + suffix)!;
        float offset = Along(bubble.Transform.Position - centre, axis);
        float half = bubble.GetComponent<MeshRenderer>()!.Mesh!.Vertices.Max(v => Along(v, axis));
        return MathF.Abs(offset) + half;
    }

    /// <summary>The inner edges of the rings on the right (+) side: the mark first, then the graduations.</summary>
    private static List<float> InnerEdges(TestApp app, string suffix, int axis, Vector3 centre)
    {
        var mark = app.Engine.Find("Level")!.FindChild("BubbleRightMark" + suffix)!;
        var graduations = mark.FindChild("Graduations" + suffix)!;
        float markAt = Along(mark.Transform.Position - centre, axis);
        var edges = new List<float> { markAt - VialModel.MarkThickness };
        // each ring's vertices span its thickness along the axis: the inner edge is a cluster's smallest offset
        var offsets = graduations.GetComponent<MeshRenderer>()!.Mesh!.Vertices.Select(v => markAt + Along(v, axis)).Order().ToList();
        float start = offsets[0];
        edges.Add(start);
        foreach (float o in offsets)
            if (o - start > 3 * VialModel.GraduationThickness) edges.Add(start = o);
        return edges;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bubble_touches_a_mark_at_half_a_degree_and_each_graduation_two_degrees_further(string suffix, Vector3 down, Vector3 along, int axis)
    {
        using var app = new TestApp(down).Boot(40);
        var level = app.Engine.Find("Level")!;
        Vector3 centre = level.FindChild("BubbleCylinder" + suffix)!.Transform.Position;
        var edges = InnerEdges(app, suffix, axis, centre);
        Assert.Equal(1 + VialModel.LastGraduationDegrees / VialModel.GraduationDegrees, edges.Count);

        foreach (float sign in new[] { 1f, -1f })
        {
            Assert.True(LeadingEnd(app, suffix, down, along, axis, sign * 0.4f, centre) < edges[0] - 1e-3f, "clear of the mark at 0.4°");
            Assert.Equal(edges[0], LeadingEnd(app, suffix, down, along, axis, sign * VialModel.TouchDegrees, centre), 3);
            for (int k = 1; k < edges.Count; k++)
                Assert.Equal(edges[k], LeadingEnd(app, suffix, down, along, axis, sign * k * VialModel.GraduationDegrees, centre), 3);
        }
        // what the readout says at the touching tilt
        float t = VialModel.TouchDegrees * Geometry.Deg2Rad;
        Vector3 touch = MathF.Cos(t) * down + MathF.Sin(t) * along;
        app.Settle(touch.X, touch.Y, touch.Z);
        string text = suffix == "" ? app.Text(ControlPaths.AngleText) : app.Text(ControlPaths.VerticalAngleText);
        Assert.Equal("0.5", text);
    }
}
