using System.Numerics;
using SpiritLevel.Desktop.Rendering;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Layout;

/// <summary>
/// A tall window is used from top to bottom: the readout lies in two rows, the main reading large across the top, and
/// the plumb level is drawn nearer so that it stands up most of the height. Other shapes keep the one-row plate.
/// </summary>
public sealed class TallWindowTests
{
    private const string Horizontal = ControlPaths.AnglePanel;
    private const string Vertical = ControlPaths.VerticalAnglePanel;

    private static readonly (int Width, int Height)[] Tall = [(600, 1000), (360, 780), (480, 800)];

    public static TheoryData<int, int, string> TallCases()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in Tall)
            foreach (var screen in new[] { "LandscapeLeft", "LandscapeRight", "FaceUp", "PortraitUp, controls upright" })
                data.Add(w, h, screen);
        return data;
    }

    private static string PanelFor(string screen) => screen.StartsWith("Portrait", StringComparison.Ordinal) ? Vertical : Horizontal;

    /// <summary>The middle of a child of the plate in the plate's own frame (the frame its user reads it in), and its height there.</summary>
    private static (Vector2 Centre, float Height) InPlate(TestApp app, string panel, string child)
    {
        var plate = app.Obj(panel).RectTransform!;
        var rect = app.Obj(panel + "/" + child).RectTransform!;
        Assert.True(Matrix3x2.Invert(plate.CanvasMatrix, out var toPlate));
        var toOwn = rect.CanvasMatrix * toPlate;
        Vector2 top = Vector2.Transform(new Vector2(rect.LocalRect.Center.X, rect.LocalRect.Max.Y), toOwn);
        Vector2 bottom = Vector2.Transform(new Vector2(rect.LocalRect.Center.X, rect.LocalRect.Min.Y), toOwn);
        return ((top + bottom) / 2, top.Y - bottom.Y);
    }

    private static float MainReadingPixels(TestApp app, string panel) =>
        TextFloorTests.Drawn(app).Single(t => t.Path.EndsWith(panel + "/AngleText", StringComparison.Ordinal)).Pixels;

    [Theory]
    [MemberData(nameof(TallCases))]
    public void A_tall_window_lays_the_readout_out_in_two_rows_with_a_large_main_reading(int width, int height, string screen)
    {
        using var app = WindowShapeTests.Show(width, height, screen);
        string panel = PanelFor(screen);
        var (main, mainHeight) = InPlate(app, panel, "AngleText");
        var (second, _) = InPlate(app, panel, "Angle2Text");
        Assert.True(second.Y < main.Y - mainHeight / 2, $"{width}x{height} {screen}: the second angle at {second} is not below the main one at {main}");

        // one row drew it at under a tenth of the window's width
        float reading = MainReadingPixels(app, panel);
        Assert.True(reading >= 0.15f * width, $"{width}x{height} {screen}: the main reading is {reading:0.0} px");
        var plate = CanvasScreenMapping.Of(app.Engine).ScreenBounds(app.Obj(panel).RectTransform!);
        Assert.True(plate.Height >= 0.2f * height && plate.Height <= 0.35f * height, $"{width}x{height} {screen}: the plate is {plate.Height:0} px high");
    }

    [Theory]
    [InlineData(600, 1000)]
    [InlineData(360, 780)]
    [InlineData(480, 800)]
    public void On_a_tall_window_the_plumb_level_stands_up_most_of_the_height(int width, int height)
    {
        using var app = WindowShapeTests.Show(width, height, "PortraitUp, controls upright");
        var camera = app.Get<CameraManager>(CameraManager.ObjectName).Cam2!;
        var level = LevelRoomTests.Projected(app, camera, [app.Obj("Level/Level.Line6")]);
        Assert.True(level.Height >= 0.6f * height, $"{width}x{height}: the plumb level is {level.Height:0} px high");
    }

    [Theory]
    [InlineData(800, 480, "LandscapeLeft")]
    [InlineData(1920, 1080, "LandscapeRight")]
    [InlineData(1280, 400, "LandscapeLeft")]
    [InlineData(600, 1000, "PortraitUp")]
    [InlineData(800, 480, "PortraitUp")]
    [InlineData(1920, 1080, "PortraitUp, controls upright")]
    public void Other_shapes_and_the_device_held_on_end_keep_the_one_row_plate(int width, int height, string screen)
    {
        using var app = WindowShapeTests.Show(width, height, screen);
        string panel = PanelFor(screen);
        var (main, _) = InPlate(app, panel, "AngleText");
        var (second, _) = InPlate(app, panel, "Angle2Text");
        Assert.True(MathF.Abs(second.Y - main.Y) < 5, $"{width}x{height} {screen}: the angles at {main} and {second} are not side by side");
        Assert.True(second.X > main.X);
    }
    public static TheoryData<float, float, float, float, float> GroupCases => new()
    {
        // a child's place in one row, where it goes in two and its scale there
        { -160, 2, -54, 70.6f, 1.8f },   // the main reading grows across the top
        { 2, 0, 237.6f, 67, 1.8f },      // the arrow right of it, still left of the rule
        { 78, -40, -130, -130, 1.3f },   // the second angle's down arrow, below the rule on the left
        { 140, 22, -49.4f, -49.4f, 1.3f },
        { 172, 36, 85.5f, -26, 1.5f },   // a mark added above the hold button goes with the buttons
        { 258, 0, 214.5f, -80, 1.5f },
        { 0, 88, 0, 173, 1f },           // beyond the plate's top it keeps its gap to the grown plate
        { 0, -90, 0, -175, 1f },         // and beyond its bottom
    };

    [Theory]
    [MemberData(nameof(GroupCases))]
    public void Each_child_goes_with_the_part_of_the_one_row_plate_it_stands_in(float x, float y, float twoX, float twoY, float scale)
    {
        var plate = SceneObject.Widget("Plate");
        SpiritLevel.Layout.Widgets.Add(plate, "Divider", new Vector2(0.5f), new Vector2(30, 0), new Vector2(2, 84));
        var child = SpiritLevel.Layout.Widgets.Add(plate, "Child", new Vector2(0.5f), new Vector2(x, y), new Vector2(20, 20)).RectTransform!;
        var stretched = SpiritLevel.Layout.Widgets.Fill(plate, "Backdrop").RectTransform!;
        var rows = new SpiritLevel.Ui.ReadoutPlateRows(plate.RectTransform!);

        rows.Apply(twoRows: true);
        Assert.Equal(twoX, child.AnchoredPosition.X, 1);
        Assert.Equal(twoY, child.AnchoredPosition.Y, 1);
        Assert.Equal(scale, child.LocalScale.X, 3);
        Assert.Equal((Vector2.Zero, Vector3.One), (stretched.AnchoredPosition, stretched.LocalScale));

        rows.Apply(twoRows: false);
        Assert.Equal((new Vector2(x, y), Vector3.One), (child.AnchoredPosition, child.LocalScale));
    }
}
