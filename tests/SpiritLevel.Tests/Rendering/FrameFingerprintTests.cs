using System.Numerics;
using SpiritLevel.Desktop.Rendering;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Display.LevelApp;
using static SpiritLevel.Tests.Display.Oracle;

namespace SpiritLevel.Tests.Rendering;

/// <summary>The print that lets the window skip a frame that would look like the one on screen.</summary>
// one test counts allocated bytes, which only holds while no other test thread runs
[Collection(AllocationCollection.Name)]
public class FrameFingerprintTests
{
    private const int Width = 1280, Height = 768;
    private const string Arrows = "OptionCanvas/MainWindowPanel/AnglePanel/";

    /// <summary>What the window does for each frame it may draw: collect the scene once, then print what was collected.</summary>
    private sealed class FramePrints
    {
        private readonly SceneCollector collected = new();
        private readonly FrameFingerprint fingerprint = new();

        public ulong Of(Engine engine)
        {
            collected.Collect(engine);
            return fingerprint.Of(collected, new CanvasScreenMapping(Width, Height));
        }
    }

    private static ulong Print(FramePrints prints, Engine engine) => prints.Of(engine);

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
        ulong first = Print(prints, app.Engine);
        for (int i = 0; i < 120; i++)
        {
            app.Step();
            Assert.Equal(first, Print(prints, app.Engine));
        }
    }

    [Fact]
    public void The_focus_ring_moving_or_showing_prints_a_new_frame()
    {
        using var app = StillLevel();
        var prints = new FramePrints();
        ulong none = Print(prints, app.Engine);
        app.Engine.Ui.Focus.Navigate(NavigationKey.Next);
        app.Step();
        ulong first = Print(prints, app.Engine);
        Assert.NotEqual(none, first);
        app.Engine.Ui.Focus.Navigate(NavigationKey.Next);
        app.Step();
        Assert.NotEqual(first, Print(prints, app.Engine));
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0f, 0.1f)]
    [InlineData(-0.02f, 0f)]
    public void A_tilt_prints_a_new_frame(float roll, float pitch)
    {
        using var app = StillLevel();
        var prints = new FramePrints();
        ulong still = Print(prints, app.Engine);
        app.SettleReading(Tilted(new Vector3(0, 1, 0), 1.3f + roll, 0.4f + pitch), frames: 60);
        Assert.NotEqual(still, Print(prints, app.Engine));
    }

    [Fact]
    public void Opening_a_window_prints_a_new_frame_on_the_frame_it_shows()
    {
        using var app = StillLevel();
        var prints = new FramePrints();
        ulong still = Print(prints, app.Engine);
        app.Press("OptionCanvas/SettingsButtonPanel");
        app.Step();
        Assert.NotEqual(still, Print(prints, app.Engine));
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
        ulong last = Print(prints, app.Engine);
        bool blinked = false;
        for (int i = 0; i < 300; i++)
        {
            app.Step();
            ulong now = Print(prints, app.Engine);
            if (Shades() != lastShades)
            {
                blinked = true;
                Assert.NotEqual(last, now);
            }
            lastShades = Shades();
            last = now;
        }
        Assert.True(blinked, "no arrow blinked: " + lastShades);
    }

    [Fact]
    public void A_widget_moved_a_quarter_pixel_prints_anew_and_one_moved_by_float_noise_does_not()
    {
        SceneObject? box = null;
        var engine = TestScenes.EngineWith(scene =>
        {
            var canvas = TestScenes.AddCanvas(scene);
            box = TestScenes.AddWidget(canvas, "Box", new Vector2(100, 100), new Vector2(50, 50));
            box.AddComponent(new Image { Color = new Color(0, 1, 0) });
        });
        engine.Tick();
        var prints = new FramePrints();
        var mapping = new CanvasScreenMapping(Width, Height);
        ulong before = Print(prints, engine);

        box!.RectTransform!.AnchoredPosition = new Vector2(100 + 0.001f / mapping.Scale, 100);
        Assert.Equal(before, Print(prints, engine));

        box.RectTransform.AnchoredPosition = new Vector2(100 + 0.25f / mapping.Scale, 100);
        Assert.NotEqual(before, Print(prints, engine));
    }

    [Fact]
    public void A_new_camera_picture_a_colour_a_text_and_a_moved_mesh_each_print_anew()
    {
        var texture = new PixelTexture(2, 2);
        SceneObject? cube = null;
        Image? image = null;
        TextLabel? label = null;
        var engine = TestScenes.EngineWith(scene =>
        {
            TestScenes.AddCameraAndLight(scene);
            cube = TestScenes.AddCube(scene, "Cube", Vector3.Zero, 1f, new Material("Grey", new Color(0.5f, 0.5f, 0.5f)));
            var canvas = TestScenes.AddCanvas(scene);
            TestScenes.AddWidget(canvas, "Picture", new Vector2(50, 300), new Vector2(100, 100)).AddComponent(new RawImage { Texture = texture });
            image = TestScenes.AddWidget(canvas, "Box", new Vector2(300, 300), new Vector2(40, 40)).AddComponent(new Image());
            label = TestScenes.AddWidget(canvas, "Label", new Vector2(300, 100), new Vector2(200, 40)).AddComponent(new TextLabel { Text = "12.5" });
        });
        engine.Tick();
        var prints = new FramePrints();
        var changes = new (string What, Action Change)[]
        {
            ("camera picture", texture.MarkChanged),
            ("colour", () => image!.Color = new Color(1, 0, 0)),
            ("fade", () => image!.CanvasAlpha = 0.5f),
            ("text", () => label!.Text = "12.6"),
            ("mesh moved", () => cube!.Transform.LocalPosition = new Vector3(0.002f, 0, 0)),
            ("mesh turned", () => cube!.Transform.LocalRotation = Geometry.Euler(0, 0.1f, 0)),
        };
        foreach (var (what, change) in changes)
        {
            ulong before = Print(prints, engine);
            change();
            Assert.True(before != Print(prints, engine), what);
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
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Print(prints, app.Engine);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
