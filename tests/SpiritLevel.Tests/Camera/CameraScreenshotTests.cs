using System.Numerics;
using SpiritLevel.Desktop.Rendering;
using SpiritLevel.Desktop.Window;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Rendering;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.CameraBackground;

/// <summary>
/// The camera background and the rating prompt as drawn in the window. Set SPIRIT_LEVEL_SCREENSHOTS to a
/// folder to keep the pictures.
/// </summary>
[Collection("window")]
public sealed class CameraScreenshotTests
{
    private readonly WindowFixture fixture;

    public CameraScreenshotTests(WindowFixture fixture)
    {
        this.fixture = fixture;
    }

    /// <summary>Runs window frames (ticks included) and returns the last one with its pixel mapping.</summary>
    private (FrameCapture Frame, CanvasScreenMapping Screen) Show(Engine engine, int frames, string name) => fixture.Run(w =>
    {
        w.Engine = engine;
        for (int i = 0; i < frames; i++) w.RunFrame();
        if (Environment.GetEnvironmentVariable("SPIRIT_LEVEL_SCREENSHOTS") is { Length: > 0 } folder)
            w.SaveScreenshot(Path.Combine(folder, name + ".png"));
        return (w.Capture(), new CanvasScreenMapping(w.Width, w.Height));
    });

    private static Color At(FrameCapture frame, CanvasScreenMapping screen, Vector2 canvasPoint)
    {
        Vector2 p = screen.ToScreen(canvasPoint);
        return frame.GetPixel((int)p.X, (int)p.Y);
    }

    private static bool Near(Color a, Color b, float tolerance = 0.1f) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance;

    [WindowFact]
    public void The_camera_picture_fills_the_window_behind_the_level_with_the_level_line_across_it()
    {
        using var leds = new FakeLeds(("white:flash", 255));
        using var app = new CameraApp(new Vector3(0, -1, 0), torch: new SpiritLevel.Desktop.Services.DesktopTorch(leds.Root)).Boot();
        app.Press(CameraApp.CameraButton);
        app.Step(2);
        app.Press(CameraApp.TorchButton);
        var (frame, screen) = Show(app.Engine, 4, "camera");
        var canvas = app.Engine.Ui.CanvasSize;

        // the level line, a little above the middle, in the accent colour
        var lineColour = At(frame, screen, new Vector2(canvas.X * 0.08f, canvas.Y / 2 + 3.5f));
        Assert.True(Near(lineColour, SpiritLevel.Layout.Theme.Accent, 0.15f), $"level line is {lineColour}");
        // a corner of the screen shows the test pattern's bars, not the empty 3D background
        var corner = At(frame, screen, new Vector2(20, canvas.Y - 20));
        Assert.False(Near(corner, SpiritLevel.Layout.LevelModelLayout.ViewBackground, 0.05f), $"corner is {corner}");
    }

    [WindowFact]
    public void The_rating_prompt_shows_over_a_dimmed_screen()
    {
        using var app = new CameraApp(new Vector3(0, -1, 0)).Boot();
        SpiritLevel.State.GameStateManager.Of(app.Engine)!.Saved3Game.RateElapsedTime = 239.9f;
        app.Step(10);
        var (frame, screen) = Show(app.Engine, 3, "rating");
        var canvas = app.Engine.Ui.CanvasSize;

        var panel = At(frame, screen, new Vector2(canvas.X / 2 - 200, canvas.Y / 2));
        Assert.True(Near(panel, SpiritLevel.Layout.Theme.Panel, 0.08f), $"panel is {panel}");
    }

    [WindowFact]
    public void The_settings_list_ends_with_the_rate_and_privacy_buttons()
    {
        using var app = new CameraApp(new Vector3(0, -1, 0)).Boot();
        app.Press(ControlPaths.SettingsButton);
        app.Get<ScrollRect>(ControlPaths.SettingsScroll).VerticalNormalizedPosition = 0;
        var (frame, screen) = Show(app.Engine, 2, "settings-about");

        var button = app.Obj(ControlPaths.PrivacyPolicyButton).RectTransform!;
        var centre = System.Numerics.Vector2.Transform(System.Numerics.Vector2.Zero, button.CanvasMatrix);
        var plate = At(frame, screen, centre + new Vector2(button.Size.X / 2 - 12, 0));
        Assert.True(Near(plate, SpiritLevel.Layout.Theme.ButtonPlate, 0.08f), $"button plate is {plate}");
    }
}
