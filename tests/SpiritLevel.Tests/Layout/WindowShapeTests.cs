using SpiritLevel.State;
using SpiritLevel.Tests.Support;
using SpiritLevel.Tests.Ui;

namespace SpiritLevel.Tests.Layout;

/// <summary>
/// Every window shape from the smallest allowed to a 32:9 monitor and tall phone-like windows, laid out headless
/// at that size and read back through the dump's rectangles: for the main screen in each resting position and
/// for every window the user can open.
/// </summary>
public sealed class WindowShapeTests
{
    private const string W = ControlPaths.SettingsContent;

    public static readonly (int Width, int Height)[] Shapes =
    [
        (320, 240), (640, 480), (800, 480), (1024, 768), (1280, 768), (1366, 768), (1920, 1080),
        (2560, 1080), (3440, 1440), (3840, 1080), (1280, 400), (1280, 240), (600, 1000), (360, 780), (480, 800),
    ];

    /// <summary>What is on screen: a resting position, and the window opened over the main screen, if any.</summary>
    public static readonly string[] Screens =
    [
        "LandscapeLeft", "LandscapeRight", "PortraitUp", "PortraitDown", "FaceUp",
        "settings", "units", "records", "alerts", "calibration", "calibration on a short edge", "rating", "quit notice",
        "PortraitUp, controls upright", "settings on a short edge, controls upright",
    ];

    public static TheoryData<int, int, string> Cases()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in Shapes)
            foreach (var screen in Screens) data.Add(w, h, screen);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_visible_control_is_on_screen_apart_from_the_others_and_clickable(int width, int height, string screen)
    {
        using var app = Show(width, height, screen);
        var check = new ScreenLayoutCheck(app);
        Assert.Equal((width, height), (check.Width, check.Height));
        var problems = check.Problems();
        Assert.True(problems.Count == 0, $"{width}x{height}, {screen}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [InlineData(800, 480, "settings", 1.0)]
    [InlineData(1920, 1080, "settings", 1.0)]
    [InlineData(3840, 1080, "alerts", 1.0)]
    [InlineData(360, 780, "settings", 1.593)] // to nine tenths of the width: 720 of the 800 units across
    [InlineData(600, 1000, "units", 2.0)]    // at most twice its size
    [InlineData(360, 780, "records", 1.593)]
    public void On_a_tall_window_an_open_window_grows_into_the_spare_width_and_on_the_others_keeps_its_design_size(int width, int height, string screen, double growth)
    {
        using var app = Show(width, height, screen);
        var check = new ScreenLayoutCheck(app);
        var window = app.Obj(check.OpenWindows().Single());
        var plateObject = window.FindChild("Panel")!;
        var plate = plateObject.RectTransform!;
        float pixelsPerUnit = SpiritLevel.Platform.CanvasRoot.PixelsPerUnit(width, height);
        double shown = check.Widget(plateObject.Path).Rect.Width / (plate.SizeDelta.X * pixelsPerUnit);
        Assert.InRange(shown, growth * 0.97, growth * 1.03);
    }

    internal static TestApp Show(int width, int height, string screen)
    {
        var app = new TestApp(UiFixture.SampleFor("LandscapeLeft"), windowSize: (width, height));
        if (screen.EndsWith(", controls upright", StringComparison.Ordinal))
        {
            PreferencesStore.Of(app.Engine)!.TurnControlsThisRun = false;
            screen = screen[..^", controls upright".Length];
        }
        app.Boot(40);
        switch (screen)
        {
            case "LandscapeLeft" or "LandscapeRight" or "PortraitUp" or "PortraitDown" or "FaceUp":
                app.Settle(screen, 60);
                break;
            case "settings":
                app.Press(ControlPaths.SettingsButton);
                break;
            case "settings on a short edge":
                app.Settle("PortraitUp", 60);
                app.Press(ControlPaths.SettingsButton);
                break;
            case "units":
                app.Press(ControlPaths.ModeButton);
                break;
            case "records":
                app.Press(ControlPaths.RecordButton);
                app.Step(90);
                app.Press(ControlPaths.RecordListButton);
                break;
            case "alerts":
                app.Press(ControlPaths.AlertButton);
                break;
            case "calibration" or "calibration on a short edge":
                app.Press(ControlPaths.SettingsButton);
                app.Press(W + "/CalibrateOpenButton");
                if (screen != "calibration") app.Settle("PortraitUp", 60);
                break;
            case "rating":
                var rating = GameStateManager.Of(app.Engine)!.Saved3Game;
                rating.RateElapsedTime = rating.RateRequestTime;
                break;
            case "quit notice":
                app.Back();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(screen));
        }
        // windows turn and fade in over a third of a second
        app.Step(30);
        return app;
    }
}
