using System.Numerics;
using SpiritLevel.CameraBackground;
using SpiritLevel.Core;
using SpiritLevel.Display;
using SpiritLevel.Layout;
using SpiritLevel.Platform;
using Xunit;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.CameraBackground;

public sealed class CameraBackgroundTests
{
    private static readonly Vector3 LandscapeLeft = new(0, -1, 0);

    private static IEnumerable<MeshRenderer> Renderers(SceneObject obj)
    {
        var own = obj.GetComponent<MeshRenderer>();
        if (own is not null) yield return own;
        foreach (var child in obj.Children)
            foreach (var r in Renderers(child)) yield return r;
    }

    private static IEnumerable<SceneObject> Below(SceneObject obj)
    {
        yield return obj;
        foreach (var child in obj.Children)
            foreach (var o in Below(child)) yield return o;
    }

    /// <summary>Every part of the model: whether it is a vial part (or below one), hidden while see-through, or neither.</summary>
    private static (List<SceneObject> Vial, List<SceneObject> Hidden, List<SceneObject> Other) Parts(SceneObject level)
    {
        var vial = new List<SceneObject>();
        var hidden = new List<SceneObject>();
        var other = new List<SceneObject>();
        void Walk(SceneObject o)
        {
            if (TransparencyObject.VialParts.Contains(o.Name)) { vial.AddRange(Below(o)); return; }
            if (TransparencyObject.HiddenParts.Contains(o.Name)) { hidden.Add(o); return; }
            other.Add(o);
            foreach (var c in o.Children) Walk(c);
        }
        Walk(level);
        return (vial, hidden, other);
    }

    [Fact]
    public void Pressing_the_camera_button_shows_the_picture_behind_a_see_through_level_and_pressing_again_restores_it()
    {
        using var app = new CameraApp(LandscapeLeft).Boot();
        var level = app.Engine.Find("Level")!;
        var (vial, hidden, other) = Parts(level);
        // the vial list holds every object below a vial part already, so each gives only its own renderer
        var vialColours = vial.Select(o => o.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().ToDictionary(r => r, r => r.Material!.Color);
        Assert.NotEmpty(vialColours);
        Assert.Equal(TransparencyObject.HiddenParts.Count, hidden.Count);
        Assert.False(app.Canvas.ActiveSelf);

        app.Press(CameraApp.CameraButton);
        app.Step(2);

        Assert.True(app.Webcam.IsPlaying);
        Assert.True(app.Canvas.ActiveSelf);
        Assert.Equal(640, app.Display.Texture!.Width);
        Assert.True(app.Display.Texture.Version > 0);
        Assert.Same(app.Display.Texture, app.Display.Material!.MainTexture);
        Assert.All(hidden, o => Assert.False(o.ActiveSelf));
        var seeThrough = other.Select(o => o.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().Where(r => r.Material is not null).ToList();
        Assert.NotEmpty(seeThrough);
        Assert.All(seeThrough, r => Assert.Equal(DisplayLayout.SeeThroughAlpha, r.Material!.Color.A));
        Assert.All(vialColours, kv => Assert.Equal(kv.Value, kv.Key.Material!.Color));
        Assert.True(app.HorizontalLines.ActiveSelf);
        Assert.False(app.VerticalLines.ActiveSelf);
        Assert.Same(Sprites.CameraHighlight, app.Get<Image>(CameraApp.CameraButton).Sprite);

        long version = app.Display.Texture.Version;
        app.Step();
        Assert.True(app.Display.Texture.Version > version);

        app.Press(CameraApp.CameraButton);
        app.Step();

        Assert.False(app.Webcam.IsPlaying);
        Assert.False(app.Canvas.ActiveSelf);
        Assert.False(app.HorizontalLines.ActiveSelf);
        Assert.False(app.VerticalLines.ActiveSelf);
        Assert.All(hidden, o => Assert.True(o.ActiveSelf));
        Assert.All(seeThrough, r => Assert.Equal(1f, r.Material!.Color.A));
        Assert.All(seeThrough, r => Assert.False(r.Material!.IsTransparent));
        Assert.All(vialColours, kv => Assert.Equal(kv.Value, kv.Key.Material!.Color));
        Assert.Same(Sprites.CameraNormal, app.Get<Image>(CameraApp.CameraButton).Sprite);
    }

    public static TheoryData<OrientationType, float[][], bool, float, float, float> GuideLineCases => new()
    {
        // type, samples in order, horizontal panel?, offset x, offset y, angle
        { OrientationType.Automatic, [[0, -1, 0]], true, 0, 0, 0 },
        { OrientationType.Automatic, [[0, 1, 0]], true, 0, 7, 180 },
        { OrientationType.Automatic, [[0, 1, 0], [0, 0, -1]], true, 0, 7, 180 },
        { OrientationType.Automatic, [[1, 0, 0]], false, 0, 0, 0 },
        { OrientationType.Automatic, [[-1, 0, 0]], false, -2, 0, 180 },
        { OrientationType.Automatic, [[-1, 0, 0], [0, 0, -1]], false, -2, 0, 180 },
        { OrientationType.Horizontal, [[0, 1, 0]], true, 0, 7, 180 },
        { OrientationType.Horizontal, [[0, -1, 0], [1, 0, 0]], true, 0, 0, 0 },
        { OrientationType.Vertical, [[-1, 0, 0]], false, -2, 0, 180 },
        { OrientationType.Vertical, [[1, 0, 0], [0, 1, 0]], false, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(GuideLineCases))]
    public void The_guide_lines_of_the_level_in_use_show_turned_and_offset_for_the_way_the_device_is_held(
        OrientationType type, float[][] samples, bool horizontal, float x, float y, float angle)
    {
        using var app = new CameraApp(LandscapeLeft).Boot();
        app.SetOrientationType(type);
        app.Press(CameraApp.CameraButton);
        foreach (var s in samples) app.Settle(s[0], s[1], s[2]);

        var shown = horizontal ? app.HorizontalLines : app.VerticalLines;
        var other = horizontal ? app.VerticalLines : app.HorizontalLines;
        Assert.True(shown.ActiveSelf);
        Assert.False(other.ActiveSelf);
        var rect = shown.RectTransform!;
        Assert.Equal(new Vector2(x, y), rect.AnchoredPosition);
        Assert.Equal(0f, DegreesApart(angle, rect.RotationZ), 3);
    }

    [Fact]
    public void A_left_over_portrait_orientation_under_the_horizontal_type_keeps_the_horizontal_lines_where_they_were()
    {
        using var app = new CameraApp(new Vector3(0, 1, 0)).Boot();
        app.SetOrientationType(OrientationType.Horizontal);
        app.Press(CameraApp.CameraButton);
        app.Step(2);

        app.Webcam.SetOrientation(Orientation.PortraitUp);

        var rect = app.HorizontalLines.RectTransform!;
        Assert.Equal(new Vector2(0, 7), rect.AnchoredPosition);
        Assert.Equal(0f, DegreesApart(180, rect.RotationZ), 3);
        app.Step();
        Assert.True(app.HorizontalLines.ActiveSelf);
        Assert.False(app.VerticalLines.ActiveSelf);
    }

    [Theory]
    [InlineData(640, 480, 1920, 1080, false, 1f, 4f / 3, 0f)]
    [InlineData(640, 480, 1920, 1080, true, 1f, -4f / 3, 0f)]
    [InlineData(1280, 640, 1920, 1080, false, 9f / 8, 1f, 0f)]
    [InlineData(1280, 640, 1920, 1080, true, 9f / 8, -1f, 0f)]
    [InlineData(1920, 1080, 1920, 1080, false, 1f, 1f, 0f)]
    public void The_picture_covers_the_screen_at_the_camera_aspect(int w, int h, int sw, int sh, bool mirrored, float x, float y, float z)
    {
        var scale = WebcamBG.PictureScale(w, h, new Vector2(sw, sh), mirrored);
        Assert.Equal(x, scale.X, 5);
        Assert.Equal(y, scale.Y, 5);
        Assert.Equal(z, scale.Z);
    }

    [Fact]
    public void The_running_app_scales_the_test_pattern_by_the_canvas_size()
    {
        using var app = new CameraApp(LandscapeLeft).Boot();
        app.Engine.Ui.SetWindowSize(1920, 1080);
        app.Press(CameraApp.CameraButton);
        app.Step(2);
        var scale = app.Display.Transform.LocalScale;
        Assert.Equal(1f, scale.X, 5);
        Assert.Equal(4f / 3, scale.Y, 5);
        Assert.Equal(0f, scale.Z);
    }

    [Fact]
    public void Without_a_camera_the_button_does_nothing()
    {
        using var app = new CameraApp(LandscapeLeft, feed: new SpiritLevel.Platform.Services.NullServices.CameraFeed()).Boot();
        app.Press(CameraApp.CameraButton);
        app.Step(3);
        app.Press(CameraApp.CameraButton);
        app.Step(3);
        Assert.False(app.Webcam.IsPlaying);
        Assert.False(app.Canvas.ActiveSelf);
        Assert.Null(app.Webcam.BackCamName);
        Assert.True(app.Engine.Find("Level.Corp")!.ActiveSelf);
        Assert.DoesNotContain(app.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void The_last_back_facing_camera_listed_is_used_at_half_the_screen_size()
    {
        var feed = new FakeCameraFeed(("front", true), ("back one", false), ("back two", false), ("selfie", true));
        using var app = new CameraApp(LandscapeLeft, feed: feed).Boot();
        app.Engine.Ui.SetWindowSize(1600, 960);
        app.Press(CameraApp.CameraButton);
        var request = Assert.Single(feed.Requests);
        Assert.Equal(("back two", 400, 240, 1), request);
        Assert.True(app.Webcam.IsPlaying);
    }

    [Fact]
    public void Until_the_picture_is_100_pixels_wide_there_are_no_guide_lines_and_no_torch()
    {
        var feed = new FakeCameraFeed(("cam", false)) { PictureWidth = 16 };
        using var leds = new FakeLeds(("white:flash", 255));
        using var app = new CameraApp(LandscapeLeft, feed: feed, torch: new SpiritLevel.Desktop.Services.DesktopTorch(leds.Root)).Boot();
        app.Press(CameraApp.CameraButton);
        app.Step(5);
        Assert.True(app.Canvas.ActiveSelf);
        Assert.False(app.HorizontalLines.ActiveSelf);
        Assert.False(app.Torch.ActiveSelf);

        feed.PictureWidth = 100;
        app.Step(2);
        Assert.True(app.HorizontalLines.ActiveSelf);
        Assert.True(app.Torch.ActiveSelf);
    }

    [Fact]
    public void A_press_while_a_window_is_open_changes_nothing()
    {
        using var app = new CameraApp(LandscapeLeft).Boot();
        app.Controller.WindowOpen = true;
        app.Press(CameraApp.CameraButton);
        app.Step(3);
        Assert.False(app.Webcam.IsPlaying);
        Assert.False(app.Canvas.ActiveSelf);
    }

    private static float DegreesApart(float a, float b)
    {
        float d = ((a - b) % 360 + 360) % 360;
        return MathF.Min(d, 360 - d);
    }
}

public sealed class CameraButtonPlacementTests
{
    [Theory]
    [InlineData(0, -1, 0, "LandscapeLeft")]
    [InlineData(0, 1, 0, "LandscapeRight")]
    [InlineData(1, 0, 0, "PortraitUp")]
    [InlineData(-1, 0, 0, "PortraitDown")]
    public void The_camera_button_follows_the_last_edge_beside_the_record_list_row(float x, float y, float z, string edge)
    {
        using var app = new CameraApp(new Vector3(x, y, z)).Boot();
        app.Settle(0, 0, -1);
        var rect = app.Obj(CameraApp.CameraButton).RectTransform!;
        var (anchor, offset) = Ui.UiFixture.CellOf(SpiritLevel.Ui.PlacementTable.CameraButton, edge)!.Value;
        float angle = Ui.UiFixture.TurnFor(edge);
        Assert.Equal(anchor, rect.AnchorMin);
        Assert.Equal(anchor, rect.AnchorMax);
        Assert.Equal(offset, rect.AnchoredPosition);
        float apart = ((angle - rect.RotationZ) % 360 + 360) % 360;
        Assert.True(apart < 0.01f || apart > 359.99f, $"turned {rect.RotationZ}");
    }
}

public sealed class OwnButtonsDuringCalibrationTests
{
    [Theory]
    [InlineData(ControlPaths.CameraButton)]
    [InlineData(ControlPaths.AlertButton)]
    public void Our_own_buttons_step_aside_while_the_wizard_shows(string path)
    {
        using var app = new SpiritLevel.Tests.Support.TestApp(new Vector3(0, -1, 0)).Boot(5);
        var controller = app.Get<SpiritLevel.App.InitGame>(ControlPaths.InitGame);
        var button = app.Obj(path).Transform;
        controller.Calibrating = true;
        app.Step();
        Assert.Equal(Vector3.Zero, button.LocalScale);
        controller.Calibrating = false;
        app.Step();
        Assert.Equal(Vector3.One, button.LocalScale);
    }
}
