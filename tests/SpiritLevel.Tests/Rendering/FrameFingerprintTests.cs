using System.Numerics;
using SpiritLevel.Desktop.Rendering;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Display.LevelApp;
using static SpiritLevel.Tests.Display.Oracle;

namespace SpiritLevel.Tests.Rendering;

/// <summary>The look of a frame that lets the window skip a frame that would look like the one on screen.</summary>
// one test counts allocated bytes, which only holds while no other test thread runs
[Collection(AllocationCollection.Name)]
public class FrameFingerprintTests
{
    private const int Width = 1280, Height = 768;
    private const string Arrows = ControlPaths.AnglePanel + "/";

    /// <summary>What the window does for each frame it may draw: collect the scene once, then print what was collected.</summary>
    private sealed class FramePrints
    {
        private readonly SceneCollector collected = new();
        private readonly FrameFingerprint fingerprint = new();

        public FrameLook Of(Engine engine, FrameLook? into = null)
        {
            collected.Collect(engine);
            into ??= new FrameLook();
            fingerprint.Take(collected, new CanvasScreenMapping(Width, Height), into);
            return into;
        }
    }

    private static FrameLook Print(FramePrints prints, Engine engine) => prints.Of(engine);

    private static void Same(FrameLook expected, FrameLook actual, string what = "")
    {
        Assert.True(actual.LooksLike(expected), "looks different: " + what);
        Assert.True(expected.LooksLike(actual), "looks different the other way round: " + what);
    }

    private static void Different(FrameLook expected, FrameLook actual, string what = "")
    {
        Assert.False(actual.LooksLike(expected), "looks the same: " + what);
        Assert.False(expected.LooksLike(actual), "looks the same the other way round: " + what);
    }

    private static TestApp StillLevel()
    {
        var app = BootWithReading(Tilted(new Vector3(0, 1, 0), 1.3f, 0.4f));
        app.Step(400); // past the start-up blink
        return app;
    }

    [Fact]
    public void A_level_lying_still_prints_the_same_frame_after_frame()
    {
        using var app = StillLevel();
        var prints = new FramePrints();
        var first = Print(prints, app.Engine);
        for (int i = 0; i < 120; i++)
        {
            app.Step();
            Same(first, Print(prints, app.Engine));
        }
    }

    [Fact]
    public void The_focus_ring_moving_or_showing_prints_a_new_frame()
    {
        using var app = StillLevel();
        var prints = new FramePrints();
        var none = Print(prints, app.Engine);
        app.Engine.Ui.Focus.Navigate(NavigationKey.Next);
        app.Step();
        var first = Print(prints, app.Engine);
        Different(none, first, "the ring shown");
        app.Engine.Ui.Focus.Navigate(NavigationKey.Next);
        app.Step();
        Different(first, Print(prints, app.Engine), "the ring moved");
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0f, 0.1f)]
    [InlineData(-0.02f, 0f)]
    public void A_tilt_prints_a_new_frame(float roll, float pitch)
    {
        using var app = StillLevel();
        var prints = new FramePrints();
        var still = Print(prints, app.Engine);
        app.SettleReading(Tilted(new Vector3(0, 1, 0), 1.3f + roll, 0.4f + pitch), frames: 60);
        Different(still, Print(prints, app.Engine));
    }

    [Fact]
    public void Opening_a_window_prints_a_new_frame_on_the_frame_it_shows()
    {
        using var app = StillLevel();
        var prints = new FramePrints();
        var still = Print(prints, app.Engine);
        app.Press(ControlPaths.SettingsButton);
        app.Step();
        Different(still, Print(prints, app.Engine));
    }

    [Fact]
    public void Every_frame_a_blink_changes_an_arrow_prints_anew()
    {
        using var app = StillLevel();
        // the roll changes side: the arrows blink
        app.Sensor.Current = SampleFor(Tilted(new Vector3(0, 1, 0), -1.3f, 0.4f));
        var prints = new FramePrints();
        var arrows = new[] { "LeftDirImage", "RightDirImage", "UpDirImage", "DownDirImage" }.Select(n => app.Get<Graphic>(Arrows + n)).ToArray();
        string Shades() => string.Join(" ", arrows.Select(a => MathF.Round(a.Color.A * a.EffectiveAlpha * 255)));
        string lastShades = Shades();
        var last = Print(prints, app.Engine);
        bool blinked = false;
        for (int i = 0; i < 300; i++)
        {
            app.Step();
            var now = Print(prints, app.Engine);
            if (Shades() != lastShades)
            {
                blinked = true;
                Different(last, now, lastShades + " → " + Shades());
            }
            lastShades = Shades();
            last = now;
        }
        Assert.True(blinked, "no arrow blinked: " + lastShades);
    }

    private static (Engine Engine, SceneObject Box, Image Image) OneBox()
    {
        SceneObject? box = null;
        var engine = TestScenes.EngineWith(scene =>
        {
            var canvas = TestScenes.AddCanvas(scene);
            box = TestScenes.AddWidget(canvas, "Box", new Vector2(100, 100), new Vector2(50, 50));
            box.AddComponent(new Image { Color = new Color(0, 128 / 255f, 0) });
        });
        engine.Tick();
        return (engine, box!, box!.GetComponent<Image>()!);
    }

    [Theory]
    [InlineData(0.001f, false)]
    [InlineData(0.9f, false)]
    [InlineData(-0.9f, false)]
    [InlineData(1f, true)]
    [InlineData(-1.5f, true)]
    public void A_widget_looks_moved_once_it_has_moved_a_pixel(float pixels, bool moved)
    {
        var (engine, box, _) = OneBox();
        var prints = new FramePrints();
        var mapping = new CanvasScreenMapping(Width, Height);
        var before = Print(prints, engine);
        box.RectTransform!.AnchoredPosition = new Vector2(100 + pixels / mapping.Scale, 100);
        if (moved) Different(before, Print(prints, engine), $"{pixels} px");
        else Same(before, Print(prints, engine), $"{pixels} px");
    }

    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(-0.9f, false)]
    [InlineData(1f, true)]
    [InlineData(-3f, true)]
    public void A_colour_looks_changed_once_it_has_changed_by_an_8_bit_step(float steps, bool changed)
    {
        var (engine, _, image) = OneBox();
        var prints = new FramePrints();
        var before = Print(prints, engine);
        image.Color = new Color(0, (128 + steps) / 255, 0);
        if (changed) Different(before, Print(prints, engine), $"{steps} steps");
        else Same(before, Print(prints, engine), $"{steps} steps");
    }

    [Fact]
    public void A_drift_below_a_pixel_a_frame_looks_moved_once_it_adds_up_to_a_pixel_against_the_frame_shown()
    {
        var (engine, box, _) = OneBox();
        var prints = new FramePrints();
        var mapping = new CanvasScreenMapping(Width, Height);
        var shown = Print(prints, engine);
        var last = shown;
        for (int step = 1; step <= 4; step++)
        {
            box.RectTransform!.AnchoredPosition = new Vector2(100 + step * 0.3f / mapping.Scale, 100);
            var now = Print(prints, engine);
            Same(last, now, $"frame {step} against the one before");
            if (step < 4) Same(shown, now, $"{step * 0.3f} px in all");
            else Different(shown, now, $"{step * 0.3f} px in all");
            last = now;
        }
    }

    [Fact]
    public void The_same_text_in_another_string_looks_the_same()
    {
        TextLabel? label = null;
        var engine = TestScenes.EngineWith(scene =>
            label = TestScenes.AddWidget(TestScenes.AddCanvas(scene), "Label", new Vector2(300, 100), new Vector2(200, 40)).AddComponent(new TextLabel { Text = "12.5" }));
        engine.Tick();
        var prints = new FramePrints();
        var before = Print(prints, engine);
        label!.Text = string.Concat("12", ".5");
        Same(before, Print(prints, engine));
    }

    private static (Engine Engine, SceneObject Cube, SceneObject Light) CubeScene(Action<Scene>? more = null)
    {
        SceneObject? cube = null;
        var engine = TestScenes.EngineWith(scene =>
        {
            TestScenes.AddCameraAndLight(scene);
            cube = TestScenes.AddCube(scene, "Cube", Vector3.Zero, 1f, new Material("Grey", new Color(0.5f, 0.5f, 0.5f)));
            more?.Invoke(scene);
        });
        engine.Tick();
        return (engine, cube!, engine.ActiveScene!.Find("Light")!);
    }

    // the test camera sees about 210 window pixels per scene unit at the cube (5 units off, 40 degrees high)
    [Theory]
    [InlineData("moved", 0.002f, false)]
    [InlineData("moved", 0.02f, true)]
    [InlineData("turned", 0.1f, false)]
    [InlineData("turned", 1f, true)]
    [InlineData("light turned", 0.01f, false)]
    [InlineData("light turned", 0.5f, true)]
    public void A_mesh_or_light_looks_changed_once_the_picture_would_show_it(string change, float amount, bool changed)
    {
        var (engine, cube, light) = CubeScene();
        var prints = new FramePrints();
        var before = Print(prints, engine);
        switch (change)
        {
            case "moved": cube.Transform.LocalPosition = new Vector3(amount, 0, 0); break;
            case "turned": cube.Transform.LocalRotation = Geometry.Euler(0, amount, 0); break;
            default: light.Transform.LocalRotation = Geometry.Euler(20 + amount, 0, 0); break;
        }
        if (changed) Different(before, Print(prints, engine), $"{change} {amount}");
        else Same(before, Print(prints, engine), $"{change} {amount}");
    }

    [Fact]
    public void A_new_camera_picture_a_colour_a_fade_and_a_text_each_look_changed()
    {
        var texture = new PixelTexture(2, 2);
        Image? image = null;
        TextLabel? label = null;
        var (engine, _, _) = CubeScene(scene =>
        {
            var canvas = TestScenes.AddCanvas(scene);
            TestScenes.AddWidget(canvas, "Picture", new Vector2(50, 300), new Vector2(100, 100)).AddComponent(new RawImage { Texture = texture });
            image = TestScenes.AddWidget(canvas, "Box", new Vector2(300, 300), new Vector2(40, 40)).AddComponent(new Image());
            label = TestScenes.AddWidget(canvas, "Label", new Vector2(300, 100), new Vector2(200, 40)).AddComponent(new TextLabel { Text = "12.5" });
        });
        var prints = new FramePrints();
        var changes = new (string What, Action Change)[]
        {
            ("camera picture", texture.MarkChanged),
            ("colour", () => image!.Color = new Color(1, 0, 0)),
            ("fade", () => image!.CanvasAlpha = 0.5f),
            ("text", () => label!.Text = "12.6"),
        };
        foreach (var (what, change) in changes)
        {
            var before = Print(prints, engine);
            change();
            Different(before, Print(prints, engine), what);
        }
    }

    [Fact]
    public void Printing_a_frame_allocates_nothing()
    {
        using var app = StillLevel();
        var prints = new FramePrints();
        for (int i = 0; i < 10; i++)
        {
            app.Step();
            Print(prints, app.Engine);
        }
        var look = prints.Of(app.Engine);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) prints.Of(app.Engine, look);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
