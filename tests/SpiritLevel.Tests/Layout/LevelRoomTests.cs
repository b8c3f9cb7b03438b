/*
 * Measures the 3D picture and the plates in the same unit, window pixels, and fails where their
 * rectangles overlap. Each case opens a window of one shape, settles the app in a pose, then takes
 * the picture's rectangle from Projected and the plate's from Bounds and hands both to Overlap.
 * Settling has to come before measuring, because the camera in use and the layout depend on the
 * pose. Projected also serves TallWindowTests.
 */
using System.Numerics;
using SpiritLevel.Calibration;
using SpiritLevel.Desktop.Rendering;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;
using SpiritLevel.Tests.Ui;

namespace SpiritLevel.Tests.Layout;

/// <summary>
/// The 3D picture and the plates over it keep apart: the level in use never runs under its readout plate, and the
/// wizard's phone on its table never under the instructions or the buttons, at every window shape, with the controls
/// turning with the device or kept upright. The picture's bounds are its meshes projected as the renderer draws them.
/// </summary>
public sealed class LevelRoomTests
{
    private const string Wizard = ControlPaths.Wizard;
    /// <summary>
    /// In window pixels, compared with the shallower side of an overlap; exactly 1 still passes.
    /// </summary>
    private const float Tolerance = 1f;

    /// <summary>
    /// Each window shape gives ten cases: five orientations, each with the controls turning and
    /// kept upright.
    /// </summary>
    public static TheoryData<int, int, string, bool> LevelCases()
    {
        var data = new TheoryData<int, int, string, bool>();
        foreach (var (w, h) in WindowShapeTests.Shapes)
            foreach (var orientation in new[] { "LandscapeLeft", "LandscapeRight", "PortraitUp", "PortraitDown", "FaceUp" })
                foreach (bool upright in new[] { false, true })
                    data.Add(w, h, orientation, upright);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void The_level_in_use_keeps_clear_of_its_readout_plate(int width, int height, string orientation, bool upright)
    {
        using var app = WindowShapeTests.Show(width, height, upright ? "PortraitUp, controls upright" : "PortraitUp");
        app.Settle(orientation, 60);
        var manager = app.Get<CameraManager>(CameraManager.ObjectName);
        // Camera 2 goes with the plumb level and the vertical plate; any other value is taken as
        // the horizontal level. The camera, the meshes and the plate must be chosen together, or
        // the rectangles compared would not belong to one view.
        bool vertical = manager.ActiveCamera == 2;
        var camera = vertical ? manager.Cam2! : manager.Cam1!;
        var body = vertical ? new[] { "Level/Level.Line6" } : new[] { "Level/Level.Corp", "Level/Level.Line01", "Level/Level.Line02" };
        var level = Projected(app, camera, body.Select(app.Obj));
        var plate = Bounds(app, vertical
            ? ControlPaths.VerticalAnglePanel
            : ControlPaths.AnglePanel);

        Assert.True(Overlap(level, plate) <= Tolerance,
            $"{width}x{height} {orientation}{(upright ? " upright" : "")}: the level {Show(level)} runs under the plate {Show(plate)}");
        // A level shrunk to almost nothing would pass the overlap check, so it must also have some
        // size. One side is enough: in an 800x480 window, more than 80 pixels wide or more than
        // 240 high.
        Assert.True(level.Width > width * 0.1f || level.Height > height * 0.5f, $"the level {Show(level)} is drawn too small");
    }

    public static TheoryData<int, int, bool> WizardCases()
    {
        var data = new TheoryData<int, int, bool>();
        foreach (var (w, h) in WindowShapeTests.Shapes)
            foreach (bool upright in new[] { false, true })
                data.Add(w, h, upright);
        return data;
    }

    // the first step of each resting position, reached by skipping the ones before
    [Theory]
    [MemberData(nameof(WizardCases))]
    public void The_phone_picture_keeps_clear_of_the_instructions_and_the_buttons_on_every_step(int width, int height, bool upright)
    {
        using var app = WindowShapeTests.Show(width, height, upright ? "calibration, controls upright" : "calibration");
        var wizard = app.Get<CalibrationWizardView>(Wizard);
        // The phone's parent is measured, so whatever else stands under it counts as part of the
        // picture too.
        var stage = wizard.Phone.GameObject.Parent!;
        var camera = app.Get<CameraManager>(CameraManager.ObjectName).Cam3!;
        string[] poses = ["FaceUp", "LandscapeLeft", "LandscapeRight", "PortraitUp", "PortraitDown"];
        for (int i = 0; i < poses.Length; i++)
        {
            // The wizard opens on the first pose's step, so only later poses need a skip. One
            // press moves on two steps: the fourth pose, i = 3, is expected at step 6, which the
            // failure message shows as step 7.
            if (i > 0) app.Press(Wizard + "/CalibratePanel/SkipButton");
            app.Settle(poses[i], 90);
            Assert.Equal(2 * i, wizard.Run.Step);
            var picture = Projected(app, camera, [stage]);
            foreach (var panel in new[] { "CalibrateTextPanel", "CalibratePanel" })
            {
                var plate = Bounds(app, Wizard + "/" + panel);
                Assert.True(Overlap(picture, plate) <= Tolerance,
                    $"{width}x{height}{(upright ? " upright" : "")}, step {wizard.Run.Step + 1}: the phone picture {Show(picture)} runs under {panel} {Show(plate)}");
            }
        }
    }

    /// <summary>The window-pixel bounds of every active mesh under the objects, seen through the camera.</summary>
    internal static RectF Projected(TestApp app, Camera camera, IEnumerable<SceneObject> roots)
    {
        var (w, h) = app.Engine.Ui.WindowSize;
        // Starting from the extremes lets the first projected vertex set both corners.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        var renderers = new List<MeshRenderer>();
        foreach (var root in roots)
        {
            renderers.Clear();
            root.GetComponentsInChildren(renderers, includeInactive: false);
            foreach (var r in renderers)
            {
                var toWorld = r.Transform.LocalToWorld;
                foreach (var v in r.Mesh!.Vertices)
                {
                    // A vertex the camera cannot project is left out, and the bounds come from the
                    // rest.
                    if (ViewFraming.Project(camera, Vector3.Transform(v, toWorld), w, h) is not { } p) continue;
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
            }
        }
        // With no vertex projected, min and max keep their starting extremes and the rectangle
        // would be inside out. Overlap would then return 0 and the callers' check would pass on an
        // empty picture, so it fails here.
        Assert.True(max.X > min.X, "nothing of the picture is in front of the camera");
        return new RectF(min, max - min);
    }

    private static RectF Bounds(TestApp app, string path) => CanvasScreenMapping.Of(app.Engine).ScreenBounds(app.Obj(path).RectTransform!);

    /// <summary>
    /// Returns how deep the rectangles run into each other, not the shared area: a strip 100 wide
    /// and 0.8 high gives 0.8 and is tolerated. Rectangles that only touch, or lie apart on either
    /// axis, give 0.
    /// </summary>
    private static float Overlap(RectF a, RectF b)
    {
        float w = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? MathF.Min(w, h) : 0;
    }

    private static string Show(RectF r) => $"[{r.X:0}, {r.Y:0}, {r.Width:0}, {r.Height:0}]";
}
