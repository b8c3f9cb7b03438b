using SpiritLevel.Core;
using System.Globalization;
using System.Numerics;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Display;
using SpiritLevel.Tests.Support;
using SpiritLevel.Ui;
using static SpiritLevel.Tests.Display.LevelApp;
using static SpiritLevel.Tests.Display.Oracle;

namespace SpiritLevel.Tests.ZeroReference;

public class ZeroReferenceTests
{
    private static readonly Vector3 LeftSurface = Tilted(Up, 6f, 4f);
    private static readonly Vector3 RightSurface = Tilted(Down, -7f, 5f);

    private static string Zero => 0f.ToString("F1", CultureInfo.CurrentCulture);

    private static byte[] SecondFile(TestApp app)
    {
        string path = Path.Combine(app.DataDir, "orvx2v1.gd");
        return File.Exists(path) ? File.ReadAllBytes(path) : [];
    }

    private static void AssertAbsoluteHorizontal(TestApp app)
    {
        Vector3 a = app.Core().CalibrateAverageAccel;
        Assert.Equal(Shown("DegToggle", HorizontalRoll(a, Vector3.Zero, Vector3.Zero)), app.RollText(Horizontal));
        Assert.Equal(Shown("DegToggle", HorizontalPitch(a, 0, 0)), app.PitchText(Horizontal));
        Assert.NotEqual(Zero, app.RollText(Horizontal));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }

    private static void AssertLevelHorizontal(TestApp app)
    {
        Assert.Equal(Zero, app.RollText(Horizontal));
        Assert.Equal(Zero, app.PitchText(Horizontal));
    }

    [Fact]
    public void A_reference_on_the_left_edge_applies_there_and_face_up_after_it_but_not_on_the_right_edge()
    {
        using var app = BootWithReading(LeftSurface);
        AssertAbsoluteHorizontal(app);
        Vector3 a0 = app.Core().CalibrateAverageAccel;
        byte[] before = SecondFile(app);

        app.Press(HorizontalZeroButton);
        app.Step();
        var controller = app.HorizontalZero();
        Assert.Equal("LandscapeLeft", controller.ReferenceOrientation);
        Assert.True(controller.IsEnabledDic[Orientation.LandscapeLeft]);
        Assert.False(controller.IsEnabledDic[Orientation.LandscapeRight]);
        AssertLevelHorizontal(app);
        Assert.Same(SpiritLevel.Layout.Sprites.ZeroRefHighlight, app.Get<Image>(HorizontalZeroButton).Sprite);
        Assert.True(app.Get<ZeroReferenceButtonScript>(HorizontalZeroButton).ZeroRefToggle);
        Assert.Equal(0f, app.MainBubble().Transform.Position.X, 4);

        // the record and its file hold the reference at once
        var saved = app.ZeroState();
        Assert.Equal(a0, (Vector3)saved.ZeroReferenceLandscapeLeftVector);
        Vector3 faceUp = saved.ZeroReferenceLandscapeFaceUpVector;
        Assert.Equal(LandscapeLeftToFaceUp(a0).Y, faceUp.Y, 5);
        Assert.Equal(LandscapeLeftToFaceUp(a0).Z, faceUp.Z, 5);
        Assert.True(saved.IsEnabledRefLandscapeLeft);
        Assert.Equal("LandscapeLeft", saved.ReferenceOrientation);
        Assert.NotEqual(before, SecondFile(app));
        AssertClose(RefAngles(a0, Up, Up, Forward), app.Core().ZeroReferences.Landscape.Angle);

        // lying on the same surface face up reads level too
        app.SettleReading(LandscapeLeftToFaceUp(a0));
        Assert.Equal("FaceUp", app.Core().Orientation.ToStoredName());
        AssertLevelHorizontal(app);

        // on the other edge the readout is absolute and the button off
        app.SettleReading(RightSurface);
        Assert.Equal("LandscapeRight", app.Core().Orientation.ToStoredName());
        AssertAbsoluteHorizontal(app);
        Assert.Equal(Vector3.Zero, app.Core().ZeroReferences[ReferencePosition.LandscapeRight]);
        Assert.Equal(Vector3.Zero, app.Core().ZeroReferences[ReferencePosition.LandscapeFaceUp]);
        Assert.Equal(Vector3.Zero, app.Core().ZeroReferences.Landscape.Angle);
        Assert.Same(SpiritLevel.Layout.Sprites.ZeroRefNormal, app.Get<Image>(HorizontalZeroButton).Sprite);
        Assert.Equal(0f, app.Alpha(Horizontal + "RelativeText"));
        Assert.Equal("LandscapeLeft", controller.ReferenceOrientation);

        // and back on the left edge it applies again
        app.SettleReading(LeftSurface);
        AssertLevelHorizontal(app);
        Assert.Equal(a0, app.Core().ZeroReferences[ReferencePosition.LandscapeLeft]);
        Assert.Same(SpiritLevel.Layout.Sprites.ZeroRefHighlight, app.Get<Image>(HorizontalZeroButton).Sprite);
    }

    [Fact]
    public void A_reference_survives_a_restart_and_a_second_press_clears_it()
    {
        using var first = BootWithReading(LeftSurface);
        first.Press(HorizontalZeroButton);
        AssertLevelHorizontal(first);

        using (var second = BootWithReading(LeftSurface, dataDir: first.DataDir))
        {
            Assert.Equal("LandscapeLeft", second.HorizontalZero().ReferenceOrientation);
            Assert.True(second.HorizontalZero().IsEnabledDic[Orientation.LandscapeLeft]);
            Assert.Equal(4, second.HorizontalZero().IsEnabledDic.Count);
            AssertLevelHorizontal(second);
            Assert.Same(SpiritLevel.Layout.Sprites.ZeroRefHighlight, second.Get<Image>(HorizontalZeroButton).Sprite);

            second.Press(HorizontalZeroButton);
            second.Step();
            AssertAbsoluteHorizontal(second);
            Assert.Equal("", second.HorizontalZero().ReferenceOrientation);
            Assert.False(second.HorizontalZero().IsEnabledDic[Orientation.LandscapeLeft]);
            Assert.Equal(Vector3.Zero, second.Core().ZeroReferences.Landscape.InForce);
            Assert.Same(SpiritLevel.Layout.Sprites.ZeroRefNormal, second.Get<Image>(HorizontalZeroButton).Sprite);
        }

        using var third = BootWithReading(LeftSurface, dataDir: first.DataDir);
        Assert.Equal("", third.HorizontalZero().ReferenceOrientation);
        Assert.False(third.ZeroState().IsEnabledRefLandscapeLeft);
        AssertAbsoluteHorizontal(third);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_vertical_reference_survives_a_restart(bool takenFaceUp)
    {
        Vector3 downSurface = Tilted(Right, 4f, -3f), flat = Tilted(Back, 2f, 3f);
        using var first = BootWithReading(downSurface);
        if (takenFaceUp) first.SettleReading(flat);
        first.Press(VerticalZeroButton);
        string tag = takenFaceUp ? "PortraitDownFaceUp" : "PortraitDown";
        Assert.Equal(tag, first.VerticalZero().ReferenceOrientation);
        Vector3 angles = first.Core().ZeroReferences.Portrait.Angle;

        using var second = new TestApp(SampleFor(downSurface), dataDir: first.DataDir);
        second.Boot(1);
        Assert.Equal(tag, second.VerticalZero().ReferenceOrientation);
        Assert.True(second.VerticalZero().IsEnabledDic[Orientation.PortraitDown]);
        Assert.False(second.VerticalZero().IsEnabledDic[Orientation.LandscapeLeft]);
        AssertClose(angles, second.Core().ZeroReferences.Portrait.Angle);
        // on the surface the reference was taken on, the readout is level again
        second.Step(40);
        if (takenFaceUp) second.SettleReading(flat);
        Assert.Equal(Zero, second.RollText(Vertical));
        Assert.Equal(Zero, second.PitchText(Vertical));
        Assert.Equal("", second.HorizontalZero().ReferenceOrientation);
    }

    [Fact]
    public void A_press_while_a_window_is_open_changes_nothing()
    {
        using var app = BootWithReading(LeftSurface);
        string roll = app.RollText(Horizontal);
        app.Controller().WindowOpen = true;
        app.Press(HorizontalZeroButton);
        app.Press(VerticalZeroButton);
        app.Step();
        Assert.Equal("", app.HorizontalZero().ReferenceOrientation);
        Assert.All(app.HorizontalZero().IsEnabledDic.Values, Assert.False);
        Assert.All(app.VerticalZero().IsEnabledDic.Values, Assert.False);
        Assert.False(app.ZeroState().IsEnabledRefLandscapeLeft);
        Assert.Equal(roll, app.RollText(Horizontal));
        Assert.Equal(Vector3.Zero, app.Core().ZeroReferences[ReferencePosition.LandscapeLeft]);
    }

    [Fact]
    public void Switching_a_reference_on_releases_the_orientation_lock_and_switching_it_off_leaves_the_lock()
    {
        using var app = BootWithReading(LeftSurface);
        var lockButton = app.Obj(ControlPaths.LockButton).GetComponent<OrientationLockButtonScript>();
        Assert.NotNull(lockButton);
        lockButton.isEnabled = true;
        app.Press(HorizontalZeroButton);
        Assert.False(lockButton.IsEnabled);

        lockButton.isEnabled = true;
        app.Press(HorizontalZeroButton);
        Assert.Equal("", app.HorizontalZero().ReferenceOrientation);
        Assert.True(lockButton.IsEnabled);
    }

    [Fact]
    public void Face_up_after_the_left_edge_tags_the_face_up_reference_and_turns_it_onto_the_edge()
    {
        using var app = BootWithReading(LeftSurface);
        Vector3 flat = Tilted(Back, 3f, -4f);
        app.SettleReading(flat);
        Vector3 a0 = app.Core().CalibrateAverageAccel;
        app.Press(HorizontalZeroButton);
        Assert.Equal("LandLeftFaceUp", app.HorizontalZero().ReferenceOrientation);
        Assert.Equal(a0, app.Core().ZeroReferences[ReferencePosition.LandscapeFaceUp]);
        // turned +90° about right: (x, −z, y)
        Vector3 edge = app.Core().ZeroReferences[ReferencePosition.LandscapeLeft];
        Assert.Equal(new Vector3(a0.X, -a0.Z, a0.Y).Y, edge.Y, 5);
        Assert.Equal(new Vector3(a0.X, -a0.Z, a0.Y).Z, edge.Z, 5);
        AssertClose(RefAngles(edge, Up, Forward, Forward), app.Core().ZeroReferences.Landscape.Angle);
        AssertLevelHorizontal(app);
    }

    [Fact]
    public void On_a_short_edge_the_horizontal_button_flips_only_its_flag_and_a_second_press_clears_everything()
    {
        using var app = BootWithReading(LeftSurface);
        app.Press(HorizontalZeroButton);
        app.SettleReading(Tilted(Left, 2, 2));
        Assert.Equal("PortraitUp", app.Core().Orientation.ToStoredName());
        var flags = app.HorizontalZero().IsEnabledDic;

        app.Press(HorizontalZeroButton);
        Assert.True(flags[Orientation.PortraitUp]);
        Assert.True(flags[Orientation.LandscapeLeft]);
        Assert.Equal("LandscapeLeft", app.HorizontalZero().ReferenceOrientation);

        app.Press(HorizontalZeroButton);
        Assert.False(flags[Orientation.PortraitUp]);
        Assert.False(flags[Orientation.LandscapeLeft]);
        Assert.Equal("", app.HorizontalZero().ReferenceOrientation);
        Assert.Equal(Vector3.Zero, app.Core().ZeroReferences[ReferencePosition.LandscapeLeft]);
        Assert.False(app.ZeroState().IsEnabledRefLandscapeLeft);
    }

    [Fact]
    public void The_vertical_reference_applies_on_its_short_edge_only_and_leaves_the_horizontal_one_alone()
    {
        Vector3 upSurface = Tilted(Left, -5f, 3f);
        using var app = BootWithReading(upSurface);
        Vector3 a0 = app.Core().CalibrateAverageAccel;
        app.Press(VerticalZeroButton);
        app.Step();
        Assert.Equal("PortraitUp", app.VerticalZero().ReferenceOrientation);
        AssertClose(RefAngles(a0, Left, Up, Left), app.Core().ZeroReferences.Portrait.Angle);
        Assert.Equal(Zero, app.RollText(Vertical));
        Assert.Equal(Zero, app.PitchText(Vertical));
        Assert.True(app.ZeroState().IsEnabledRefPortraitUp);
        Assert.Equal("PortraitUp", app.ZeroState().VerticalReferenceOrientation);
        Assert.False(app.ZeroState().IsEnabledRefLandscapeLeft);
        Assert.Equal("", app.HorizontalZero().ReferenceOrientation);
        Assert.Equal(Vector3.Zero, app.Core().ZeroReferences[ReferencePosition.LandscapeLeft]);

        // face up on the same surface
        app.SettleReading(PortraitUpToFaceUp(a0));
        Assert.Equal(Zero, app.RollText(Vertical));
        Assert.Equal(Zero, app.PitchText(Vertical));

        app.SettleReading(Tilted(Right, 4f, -6f));
        Assert.Equal("PortraitDown", app.Core().Orientation.ToStoredName());
        Vector3 a = app.Core().CalibrateAverageAccel;
        Assert.Equal(Shown("DegToggle", VerticalRoll(a, Vector3.Zero, Vector3.Zero)), app.RollText(Vertical));
        Assert.Same(SpiritLevel.Layout.Sprites.ZeroRefNormal, app.Get<Image>(VerticalZeroButton).Sprite);

        // a press on the other short edge takes that edge's reference and drops the first one
        app.Press(VerticalZeroButton);
        Assert.Equal("PortraitDown", app.VerticalZero().ReferenceOrientation);
        Assert.False(app.VerticalZero().IsEnabledDic[Orientation.PortraitUp]);
        AssertClose(RefAngles(a, Right, Right, Forward), app.Core().ZeroReferences.Portrait.Angle);
        app.Step();
        Assert.Equal(Zero, app.RollText(Vertical));
    }

    [Fact]
    public void Face_up_after_portrait_down_tags_its_face_up_reference()
    {
        using var app = BootWithReading(Tilted(Right, 2f, 2f));
        app.SettleReading(Tilted(Back, -3f, 2f));
        Vector3 a0 = app.Core().CalibrateAverageAccel;
        app.Press(VerticalZeroButton);
        Assert.Equal("PortraitDownFaceUp", app.VerticalZero().ReferenceOrientation);
        Assert.Equal(a0, app.Core().ZeroReferences[ReferencePosition.PortraitFaceUp]);
        Vector3 edge = app.Core().ZeroReferences[ReferencePosition.PortraitDown];
        // turned +90° about down: (−z, y, x)
        Assert.Equal(-a0.Z, edge.X, 5);
        Assert.Equal(a0.X, edge.Z, 5);
        AssertClose(RefAngles(edge, Right, Right, Back), app.Core().ZeroReferences.Portrait.Angle);
    }

    [Fact]
    public void On_a_long_edge_the_vertical_button_flips_only_its_flag()
    {
        using var app = BootWithReading(LeftSurface);
        app.Press(VerticalZeroButton);
        Assert.True(app.VerticalZero().IsEnabledDic[Orientation.LandscapeLeft]);
        Assert.Equal("", app.VerticalZero().ReferenceOrientation);
        Assert.Equal(Vector3.Zero, app.Core().ZeroReferences[ReferencePosition.PortraitUp]);
        Assert.False(app.HorizontalZero().IsEnabledDic[Orientation.LandscapeLeft]);
        app.Press(VerticalZeroButton);
        Assert.False(app.VerticalZero().IsEnabledDic[Orientation.LandscapeLeft]);
    }

    [Fact]
    public void The_calibration_reset_clears_and_saves()
    {
        using var app = BootWithReading(LeftSurface);
        app.Press(HorizontalZeroButton);
        byte[] saved = SecondFile(app);
        app.HorizontalZero().ResetState();
        app.Step();
        Assert.Equal("", app.ZeroState().ReferenceOrientation);
        Assert.NotEqual(saved, SecondFile(app));
        AssertAbsoluteHorizontal(app);
    }
}
