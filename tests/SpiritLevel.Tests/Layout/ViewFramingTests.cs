using System.Numerics;
using SpiritLevel.Desktop.Rendering;
using SpiritLevel.Layout;
using SpiritLevel.Layout.Models;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Layout;

/// <summary>The 3D view on every window shape: the level in use wholly seen, the other level never.</summary>
public sealed class ViewFramingTests
{
    public static TheoryData<int, int> Shapes()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, h) in WindowShapeTests.Shapes) data.Add(w, h);
        data.Add(3840, 240);
        data.Add(7680, 240);
        return data;
    }

    /// <summary>What the camera shows in a window of this size: the band it is drawn in and its view angle.</summary>
    private static ViewFrustum Frustum(SceneObject camera, int width, int height)
    {
        var lens = camera.GetComponent<Camera>()!;
        float aspect = (float)width / height;
        float fov = ViewFraming.VerticalFieldOfView(lens.FieldOfView, aspect);
        float band = (float)ViewFraming.BandWidth(width, height) / height;
        return new ViewFrustum(camera.Transform.Position, camera.Transform.Rotation, fov, band, lens.NearClip, lens.FarClip);
    }

    private static bool Sees(ViewFrustum view, Vector3 point) => view.MayShow(new BoundingSphere(point, 0));

    public static TheoryData<int, int, string> ShapesAndPositions()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var row in Shapes())
            foreach (var position in new[] { "LandscapeLeft", "FaceUp" }) data.Add((int)row[0], (int)row[1], position);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShapesAndPositions))]
    public void Each_camera_sees_both_ends_of_its_level_and_nothing_of_the_other(int width, int height, string position)
    {
        // lying flat swings the horizontal level's camera over the top of it
        using var app = new TestApp(Ui.UiFixture.SampleFor(position)).Boot(90);
        var horizontal = Frustum(app.Obj("Cam1"), width, height);
        var vertical = Frustum(app.Obj("Cam2"), width, height);
        float half = LevelModelLayout.LevelLength / 2, plumbHalf = LevelModelLayout.PlumbLength / 2;
        var y = LevelModelLayout.HorizontalVialCenter.Y;

        Assert.True(Sees(horizontal, new Vector3(-half, y, 0)) && Sees(horizontal, new Vector3(half, y, 0)), "the long level's ends");
        var plumb = LevelModelLayout.PlumbPosition;
        Assert.True(Sees(vertical, plumb + new Vector3(0, -plumbHalf, 0)) && Sees(vertical, plumb + new Vector3(0, plumbHalf, 0)), "the plumb level's ends");

        // the nearest faces of the other level, a body's depth closer
        float reach = LevelBodyModel.Depth + LevelBodyModel.Height;
        for (float t = -1; t <= 1; t += 0.25f)
        {
            Assert.False(Sees(horizontal, plumb + new Vector3(-reach, t * plumbHalf, 0)), $"Cam1 sees the plumb level at {t}");
            Assert.False(Sees(vertical, new Vector3(t * half, y, 0) + new Vector3(reach, 0, 0)), $"Cam2 sees the long level at {t}");
        }
    }

    [Theory]
    [InlineData(1280, 768, 40f)]
    [InlineData(3840, 1080, 40f)]
    [InlineData(800, 800, 62.5f)]
    [InlineData(360, 780, 105.4f)]
    public void A_window_narrower_than_the_design_widens_the_view_angle_so_the_width_seen_stays(int width, int height, float expected)
    {
        float fov = ViewFraming.VerticalFieldOfView(40f, (float)width / height);
        Assert.Equal(expected, fov, 0.1f);
        float widthSeen = MathF.Tan(fov * MathF.PI / 360f) * width / height;
        Assert.True(widthSeen >= MathF.Tan(20f * MathF.PI / 180f) * 5f / 3f - 1e-4f);
    }
}
