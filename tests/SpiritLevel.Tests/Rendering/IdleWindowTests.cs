using System.Numerics;
using SpiritLevel.Desktop.Window;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Rendering;

/// <summary>The window under a frame cap draws only frames that differ from the one on screen, and rests while minimised.</summary>
[Collection("window")]
public sealed class IdleWindowTests
{
    private const string Title = "Spirit Level tests";
    private readonly WindowFixture fixture;

    public IdleWindowTests(WindowFixture fixture)
    {
        this.fixture = fixture;
    }

    /// <summary>Counts the frames the app runs and the pause notices it gets.</summary>
    private sealed class FrameCounter : Component
    {
        public int Updates;
        public readonly List<bool> Pauses = new();
        protected internal override void Update() => Updates++;
        protected internal override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    }

    private static (Engine Engine, Image Box, FrameCounter Counter) StillScene()
    {
        Image? box = null;
        FrameCounter? counter = null;
        var engine = TestScenes.EngineWith(scene =>
        {
            var canvas = TestScenes.AddCanvas(scene);
            box = TestScenes.AddWidget(canvas, "Box", new Vector2(100, 100), new Vector2(80, 80)).AddComponent(new Image { Color = new Color(0, 1, 0) });
            counter = canvas.AddComponent(new FrameCounter());
        });
        return (engine, box!, counter!);
    }

    /// <summary>Puts a still scene on the window and runs its first frame, which draws it.</summary>
    private static (Engine Engine, Image Box, FrameCounter Counter) StillSceneShown(DesktopWindow w)
    {
        var still = StillScene();
        w.Engine = still.Engine;
        w.RunFrame();
        return still;
    }

    /// <summary>Runs <paramref name="test"/> on the window at a 60 fps cap, then puts the fixture's settings back.</summary>
    private void AtCap(Action<DesktopWindow> test) => fixture.Run(w =>
    {
        w.SetTargetFps(60);
        w.RefreshInterval = TimeSpan.FromHours(1);
        try
        {
            test(w);
        }
        finally
        {
            X11WindowState.SetMinimised(Title, false);
            w.SetTargetFps(0);
            w.RefreshInterval = DesktopWindow.DefaultRefreshInterval;
            w.Engine = WindowFixture.NewEngine();
        }
    });

    [WindowFact]
    public void Under_a_cap_a_still_scene_is_drawn_once_and_a_change_on_the_very_frame_it_happens()
    {
        AtCap(w =>
        {
            var (_, box, counter) = StillSceneShown(w);
            long drawn = w.DrawnFrameCount;
            for (int i = 0; i < 10; i++) Assert.True(w.RunFrame());
            Assert.Equal(drawn, w.DrawnFrameCount);
            Assert.Equal(11, counter.Updates);

            box.Color = new Color(1, 0, 0);
            w.RunFrame();
            Assert.Equal(drawn + 1, w.DrawnFrameCount);
            var frame = w.Capture();
            var mapping = new Desktop.Rendering.CanvasScreenMapping(frame.Width, frame.Height);
            var pixel = mapping.ToScreen(new Vector2(140, 140));
            int at = ((int)pixel.Y * frame.Width + (int)pixel.X) * 4;
            Assert.True(frame.Pixels[at] > 200 && frame.Pixels[at + 1] < 50, "the new colour is on screen");
        });
    }

    [WindowFact]
    public void Under_a_cap_moves_below_a_pixel_are_not_drawn_and_the_move_that_makes_a_pixel_is_drawn_on_its_frame()
    {
        AtCap(w =>
        {
            var (_, box, _) = StillSceneShown(w);
            var mapping = new Desktop.Rendering.CanvasScreenMapping(w.Width, w.Height);
            var rect = box.GameObject.RectTransform!;
            Vector2 start = rect.AnchoredPosition;
            long drawn = w.DrawnFrameCount;
            // a sensor's noise: back and forth by less than a pixel of the window
            foreach (float pixels in new[] { 0.4f, -0.3f, 0.6f, 0.2f, -0.5f })
            {
                rect.AnchoredPosition = start + new Vector2(pixels / mapping.Scale, 0);
                Assert.True(w.RunFrame());
            }
            Assert.Equal(drawn, w.DrawnFrameCount);
            // a slow drift: each frame a little further, drawn when it has come a pixel from the picture on screen
            rect.AnchoredPosition = start + new Vector2(0.7f / mapping.Scale, 0);
            w.RunFrame();
            Assert.Equal(drawn, w.DrawnFrameCount);
            rect.AnchoredPosition = start + new Vector2(1.05f / mapping.Scale, 0);
            w.RunFrame();
            Assert.Equal(drawn + 1, w.DrawnFrameCount);
            // and the next pixel is counted from there
            rect.AnchoredPosition = start + new Vector2(1.8f / mapping.Scale, 0);
            w.RunFrame();
            Assert.Equal(drawn + 1, w.DrawnFrameCount);
            rect.AnchoredPosition = start + new Vector2(2.1f / mapping.Scale, 0);
            w.RunFrame();
            Assert.Equal(drawn + 2, w.DrawnFrameCount);
        });
    }

    [WindowTheory]
    [InlineData(60)]
    [InlineData(0)]
    public void A_frame_is_printed_and_drawn_with_the_canvas_laid_out_for_the_framebuffer_as_it_is_then(int fps)
    {
        fixture.Run(w =>
        {
            var (engine, _, _) = StillScene();
            w.Engine = engine;
            w.SetTargetFps(fps);
            // the size the input step read is out of date by the time the frame is drawn, as after a full-screen switch
            w.AfterTick = () => engine.Ui.SetWindowSize(w.Width / 2, w.Height);
            try
            {
                long drawn = w.DrawnFrameCount;
                w.RunFrame();
                Assert.Equal(drawn + 1, w.DrawnFrameCount);
                Assert.Equal((w.Width, w.Height), engine.Ui.WindowSize);
            }
            finally
            {
                w.AfterTick = null;
                w.SetTargetFps(0);
                w.Engine = WindowFixture.NewEngine();
            }
        });
    }

    [WindowFact]
    public void A_still_picture_is_drawn_again_once_its_refresh_time_is_up()
    {
        AtCap(w =>
        {
            w.Engine = StillScene().Engine;
            w.RefreshInterval = TimeSpan.Zero;
            w.RunFrame();
            long drawn = w.DrawnFrameCount;
            for (int i = 0; i < 3; i++) w.RunFrame();
            Assert.Equal(drawn + 3, w.DrawnFrameCount);
        });
    }

    [WindowFact]
    public void Minimised_the_app_runs_no_frames_and_draws_nothing_and_restored_it_goes_on()
    {
        AtCap(w =>
        {
            var (engine, _, counter) = StillSceneShown(w);
            Assert.True(X11WindowState.SetMinimised(Title, true), "the test window was not found on the display");
            for (int i = 0; i < 400 && !w.Minimised; i++) w.RunFrame();
            Assert.True(w.Minimised, "the window never saw itself minimised");
            int updates = counter.Updates;
            long drawn = w.DrawnFrameCount, frames = engine.Time.FrameCount;
            for (int i = 0; i < 5; i++) Assert.True(w.RunFrame());
            Assert.Equal(updates, counter.Updates);
            Assert.Equal(frames, engine.Time.FrameCount);
            Assert.Equal(drawn, w.DrawnFrameCount);
            Assert.Equal([true], counter.Pauses);

            X11WindowState.SetMinimised(Title, false);
            for (int i = 0; i < 100 && w.Minimised; i++) w.RunFrame();
            Assert.False(w.Minimised);
            w.RunFrame();
            Assert.True(counter.Updates > updates);
            Assert.Equal([true, false], counter.Pauses);
            Assert.True(w.DrawnFrameCount > drawn, "the picture is drawn again when the window comes back");
        });
    }

    /// <summary>Asks for another screen in its first frame, as the start-up screen does once loading is done.</summary>
    private sealed class NextScreen : Component
    {
        protected internal override void Update() => Engine.LoadScene("next");
    }

    [WindowFact]
    public void Under_a_cap_a_frame_whose_screen_is_replaced_at_once_is_not_drawn()
    {
        AtCap(w =>
        {
            var engine = TestScenes.EngineWith(scene => TestScenes.AddCanvas(scene).AddComponent(new NextScreen()));
            engine.RegisterScene("next", _ =>
            {
                var scene = new Scene("next");
                TestScenes.AddWidget(TestScenes.AddCanvas(scene), "Box", new Vector2(100, 100), new Vector2(80, 80)).AddComponent(new Image());
                return scene;
            });
            w.Engine = engine;
            long drawn = w.DrawnFrameCount;
            w.RunFrame();
            Assert.Equal("next", engine.PendingSceneName);
            Assert.Equal(drawn, w.DrawnFrameCount);
            w.RunFrame();
            Assert.Equal("next", engine.ActiveScene!.Name);
            Assert.Equal(drawn + 1, w.DrawnFrameCount);
        });
    }

    [WindowFact]
    public void A_quit_asked_before_the_frame_runs_no_frame_of_the_app()
    {
        AtCap(w =>
        {
            var (engine, _, counter) = StillSceneShown(w);
            int updates = counter.Updates;
            long drawn = w.DrawnFrameCount;
            w.BeforeTick = engine.Quit;
            try
            {
                Assert.False(w.RunFrame());
            }
            finally
            {
                w.BeforeTick = null;
            }
            Assert.Equal(updates, counter.Updates);
            Assert.Equal(drawn, w.DrawnFrameCount);
        });
    }
}
