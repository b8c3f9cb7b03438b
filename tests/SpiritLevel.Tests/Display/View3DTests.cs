using SpiritLevel.Tests.Support;
using SpiritLevel.Core;
using System.Numerics;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using static SpiritLevel.Tests.Display.LevelApp;

namespace SpiritLevel.Tests.Display;

public class View3DTests
{
    private static string ActiveCameras(SpiritLevel.Tests.Support.TestApp app) =>
        string.Join(",", new[] { "Cam1", "Cam2", "Cam3" }.Where(n => app.Obj(n).ActiveSelf));

    [Theory]
    // where the device stands, the orientation type, the camera then chosen
    [InlineData(0, 1, 0, "AutomaticToggle", "Cam1")]
    [InlineData(0, -1, 0, "AutomaticToggle", "Cam1")]
    [InlineData(-1, 0, 0, "AutomaticToggle", "Cam2")]
    [InlineData(1, 0, 0, "AutomaticToggle", "Cam2")]
    [InlineData(0, 1, 0, "HorizontalToggle", "Cam1")]
    [InlineData(-1, 0, 0, "HorizontalToggle", "Cam1")]
    [InlineData(1, 0, 0, "HorizontalToggle", "Cam1")]
    [InlineData(0, 1, 0, "VerticalToggle", "Cam2")]
    [InlineData(0, -1, 0, "VerticalToggle", "Cam2")]
    [InlineData(-1, 0, 0, "VerticalToggle", "Cam2")]
    public void The_camera_fits_the_orientation_and_the_orientation_type(float x, float y, float z, string type, string expected)
    {
        using var app = BootWithReading(new Vector3(x, y, z));
        Orientation orientation = app.Core().Orientation;
        app.Followed().OrientationType.SetStored(type);
        // forget the last choice so the next frame chooses again for the same orientation
        app.Cameras().UpdateOrientation(null);
        app.Step();
        Assert.Equal(orientation, app.Core().Orientation);
        Assert.Equal(expected, ActiveCameras(app));
    }

    [Fact]
    public void Lying_flat_keeps_the_camera_and_an_unknown_type_changes_nothing()
    {
        using var app = BootWithReading(new Vector3(-1, 0, 0));
        Assert.Equal("Cam2", ActiveCameras(app));
        app.SettleReading(new Vector3(0, 0, -1));
        Assert.Equal("FaceUp", app.Core().Orientation.ToStoredName());
        Assert.Equal("Cam2", ActiveCameras(app));

        app.Followed().OrientationType.SetStored("NoSuchToggle");
        app.SettleReading(new Vector3(0, 1, 0));
        Assert.Equal("Cam2", ActiveCameras(app));
    }

    [Fact]
    public void Calibrating_shows_only_the_third_camera_until_the_wizard_picks_again()
    {
        using var app = BootWithReading(new Vector3(-1, 0, 0));
        app.Controller().Calibrating = true;
        app.Step();
        Assert.Equal("Cam3", ActiveCameras(app));
        app.Cameras().UpdateOrientation(Orientation.LandscapeLeft);
        app.SettleReading(new Vector3(0, 0, -1));
        Assert.Equal("Cam3", ActiveCameras(app));

        app.Controller().Calibrating = false;
        app.Step(3);
        Assert.Equal("Cam3", ActiveCameras(app));
        // lying flat counts as the landscape-left edge
        app.Cameras().UpdateOrientation();
        Assert.Equal("Cam1", ActiveCameras(app));
        Assert.True(app.Cameras().IsCam1Active);
        Assert.False(app.Cameras().IsCam2Active);
    }

    [Fact]
    public void The_camera_picture_is_drawn_through_the_active_level_camera()
    {
        using var app = BootWithReading(new Vector3(0, 1, 0));
        var canvas = app.Get<Canvas>("WebCamCanvas");
        app.Cameras().UpdateOrientation(Orientation.PortraitDown);
        Assert.Same(app.Get<Camera>("Cam2"), canvas.WorldCamera);
        app.Cameras().UpdateOrientation(Orientation.LandscapeRight);
        Assert.Same(app.Get<Camera>("Cam1"), canvas.WorldCamera);
    }

    [Fact]
    public void The_horizontal_camera_swings_around_its_target_with_the_pitch()
    {
        using var app = BootWithReading(new Vector3(0, 1, 0));
        var camera = app.Obj("Cam1").Transform;
        Vector3 point = app.Obj("Level/Cam1Target").Transform.Position;
        Quaternion standing = camera.Rotation;
        Vector3 e = Geometry.EulerAngles(standing);
        // the camera sees its target the same way from every point of the swing
        Vector3 seen = Geometry.Rotate(Quaternion.Inverse(standing), camera.Position - point);

        foreach (var (reading, pitchChange) in new[] { (new Vector3(0, 0, -1), 90f), (new Vector3(0, -1, 0), -180f), (Vector3.Normalize(new Vector3(0, 1, 1)), -45f) })
        {
            app.SettleReading(reading);
            Quaternion expected = Geometry.Euler(e.X + pitchChange, e.Y, e.Z);
            Assert.Equal(1f, MathF.Abs(Quaternion.Dot(expected, camera.Rotation)), 4);
            Vector3 now = Geometry.Rotate(Quaternion.Inverse(camera.Rotation), camera.Position - point);
            Assert.Equal(seen.X, now.X, 3);
            Assert.Equal(seen.Y, now.Y, 3);
            Assert.Equal(seen.Z, now.Z, 3);
        }
    }

    private sealed record MaterialLook(Color Color, float Mode, int Src, int Dst, int ZWrite, bool HasZWrite, bool Test, bool Blend, bool Premultiply, int Queue)
    {
        public static MaterialLook Of(Material m) => new(m.Color, m.GetFloat("_Mode"), m.GetInt("_SrcBlend"), m.GetInt("_DstBlend"),
            m.GetInt("_ZWrite"), m.HasInt("_ZWrite"), m.IsKeywordEnabled("_ALPHATEST_ON"), m.IsKeywordEnabled("_ALPHABLEND_ON"),
            m.IsKeywordEnabled("_ALPHAPREMULTIPLY_ON"), m.RenderQueue);
    }

    private static readonly string[] Vials =
    [
        "Bubble", "BubbleGlass", "BubbleCylinder", "BubbleLeftMark", "BubbleRightMark",
        "Bubble.Vertical", "BubbleGlass.Vertical", "BubbleCylinder.Vertical", "BubbleLeftMark.Vertical", "BubbleRightMark.Vertical",
    ];

    private static readonly string[] Hidden = ["Level.Corp", "Level.Line01", "Level.Line02", "Level.Line3", "Level.Line4", "Level.Line5", "Level.Line6"];

    /// <summary>The model's parts sorted into those the switch turns, hides or leaves alone.</summary>
    private static (List<Material> Turned, List<SceneObject> HiddenParts, List<(Material, MaterialLook)> Untouched) Sort(SceneObject model)
    {
        var turned = new List<Material>();
        var hidden = new List<SceneObject>();
        var untouched = new List<(Material, MaterialLook)>();
        void Walk(SceneObject o, bool leftAlone)
        {
            leftAlone |= Vials.Contains(o.Name) || Hidden.Contains(o.Name);
            if (Hidden.Contains(o.Name)) hidden.Add(o);
            var m = o.GetComponent<MeshRenderer>()?.Material;
            if (m is not null)
            {
                if (leftAlone) untouched.Add((m, MaterialLook.Of(m)));
                else turned.Add(m);
            }
            foreach (var c in o.Children) Walk(c, leftAlone);
        }
        Walk(model, false);
        return (turned, hidden, untouched);
    }

    [Fact]
    public void See_through_turns_the_body_half_transparent_hides_its_lines_and_comes_back_opaque()
    {
        using var app = BootWithReading(new Vector3(0, 1, 0));
        var model = app.Obj("Level");
        var switcher = model.GetComponent<TransparencyObject>()!;
        var (turned, hidden, untouched) = Sort(model);
        Assert.NotEmpty(turned);
        Assert.NotEmpty(hidden);
        Assert.Contains(untouched, u => u.Item1 == app.MainBubble().GetComponent<MeshRenderer>()?.Material);
        var rgb = turned.Select(m => (m.Color.R, m.Color.G, m.Color.B)).ToList();

        switcher.SetTransparent(true);
        Assert.True(switcher.IsTransparent);
        Assert.All(turned, m => Assert.Equal(new MaterialLook(m.Color with { A = 0.5f }, 3, 1, 10, 0, true, false, false, true, 3000), MaterialLook.Of(m)));
        Assert.All(hidden, o => Assert.False(o.ActiveSelf));
        Assert.All(untouched, u => Assert.Equal(u.Item2, MaterialLook.Of(u.Item1)));

        switcher.SetTransparent(false);
        Assert.False(switcher.IsTransparent);
        Assert.All(turned, m => Assert.Equal(new MaterialLook(m.Color with { A = 1f }, 0, 1, 0, 1, true, false, false, false, -1), MaterialLook.Of(m)));
        Assert.Equal(rgb, turned.Select(m => (m.Color.R, m.Color.G, m.Color.B)).ToList());
        Assert.All(hidden, o => Assert.True(o.ActiveSelf));
        Assert.All(untouched, u => Assert.Equal(u.Item2, MaterialLook.Of(u.Item1)));
        Assert.All(turned, m => Assert.False(m.IsTransparent));
    }
}
