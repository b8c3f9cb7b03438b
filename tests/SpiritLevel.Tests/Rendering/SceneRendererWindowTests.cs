using System.Numerics;
using SpiritLevel.Desktop.Rendering;
using SpiritLevel.Desktop.Window;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Rendering;

[Collection("window")]
public sealed class SceneRendererWindowTests
{
    private static readonly Color Green = new(0, 1, 0);
    private static readonly Color Blue = new(0, 0, 1);
    private static readonly Color Red = new(1, 0, 0);

    private readonly WindowFixture fixture;

    public SceneRendererWindowTests(WindowFixture fixture)
    {
        this.fixture = fixture;
    }

    /// <summary>Shows the engine and returns a captured frame and the pixel mapping it was drawn with.</summary>
    private (FrameCapture Frame, CanvasScreenMapping Screen) Draw(Engine engine) => fixture.Run(w =>
    {
        w.Engine = engine;
        w.Redraw();
        return (w.Capture(), new CanvasScreenMapping(w.Width, w.Height));
    });

    private static Color At(FrameCapture frame, CanvasScreenMapping screen, Vector2 canvasPoint)
    {
        Vector2 p = screen.ToScreen(canvasPoint);
        return frame.GetPixel((int)p.X, (int)p.Y);
    }

    private static bool Near(Color actual, Color expected, float tolerance = 0.08f) =>
        MathF.Abs(actual.R - expected.R) <= tolerance && MathF.Abs(actual.G - expected.G) <= tolerance && MathF.Abs(actual.B - expected.B) <= tolerance;

    [WindowFact]
    public void Image_covers_the_rect_its_transform_gives_and_nothing_beside_it()
    {
        var engine = TestScenes.EngineWith(scene =>
        {
            var canvas = TestScenes.AddCanvas(scene);
            TestScenes.AddWidget(canvas, "Green", new Vector2(100, 50), new Vector2(80, 40)).AddComponent(new Image { Color = Green });
        });
        var (frame, screen) = Draw(engine);
        Assert.True(Near(At(frame, screen, new Vector2(140, 70)), Green));
        Assert.True(Near(At(frame, screen, new Vector2(102, 52)), Green));
        Assert.True(Near(At(frame, screen, new Vector2(178, 88)), Green));
        foreach (var outside in new[] { new Vector2(95, 70), new Vector2(185, 70), new Vector2(140, 45), new Vector2(140, 95) })
            Assert.False(Near(At(frame, screen, outside), Green), $"green at {outside}");
    }

    [WindowFact]
    public void Lit_cube_shows_its_front_in_the_middle_and_plus_x_is_on_the_right()
    {
        var engine = TestScenes.EngineWith(scene =>
        {
            TestScenes.AddCameraAndLight(scene);
            TestScenes.AddCube(scene, "Red", Vector3.Zero, 1f, new Material("red", Red) { Glossiness = 0 });
            TestScenes.AddCube(scene, "Green", new Vector3(1.6f, 0, 0), 0.6f, new Material("green", Green) { Glossiness = 0 });
        });
        var (frame, screen) = Draw(engine);
        var centre = frame.GetPixel(frame.Width / 2, frame.Height / 2);
        // the face towards the camera is lit; were the winding or the mirroring wrong, the unlit inside would show
        Assert.True(centre.R > 0.6f && centre.G < 0.1f && centre.B < 0.1f, $"centre {centre}");
        int offset = (int)(frame.Height / 2 / MathF.Tan(20 * Geometry.Deg2Rad) * 1.6f / 5f);
        var right = frame.GetPixel(frame.Width / 2 + offset, frame.Height / 2);
        var left = frame.GetPixel(frame.Width / 2 - offset, frame.Height / 2);
        Assert.True(right.G > 0.5f && right.R < 0.1f, $"right {right}");
        Assert.True(Near(left, TestScenes.Background, 0.1f), $"left {left}");
        _ = screen;
    }

    [WindowTheory]
    [InlineData(90f, 1)]
    [InlineData(-90f, -1)]
    public void Turned_widget_lands_where_its_turn_puts_it(float degrees, int expectedSide)
    {
        var centre = new Vector2(300, 240);
        var engine = TestScenes.EngineWith(scene =>
        {
            var canvas = TestScenes.AddCanvas(scene);
            var bar = TestScenes.AddCentredWidget(canvas, "Bar", centre, new Vector2(200, 20));
            bar.RectTransform!.RotationZ = degrees;
            bar.AddComponent(new Image { Color = Green });
            var tip = SceneObject.Widget("Tip");
            bar.AddChild(tip);
            tip.RectTransform!.SetAnchors(new Vector2(1, 0.5f));
            tip.RectTransform.Pivot = new Vector2(1, 0.5f);
            tip.RectTransform.SizeDelta = new Vector2(20, 20);
            tip.AddComponent(new Image { Color = Blue });
        });
        var (frame, screen) = Draw(engine);
        Assert.True(Near(At(frame, screen, centre + new Vector2(0, 90 * expectedSide)), Blue));
        Assert.True(Near(At(frame, screen, centre + new Vector2(0, -90 * expectedSide)), Green));
        Assert.True(Near(At(frame, screen, centre + new Vector2(0, 50)), Green));
        Assert.False(Near(At(frame, screen, centre + new Vector2(60, 0)), Green));
    }

    [WindowFact]
    public void Text_is_upright_and_not_mirrored()
    {
        var origin = new Vector2(100, 100);
        var size = new Vector2(200, 200);
        var engine = TestScenes.EngineWith(scene =>
        {
            var canvas = TestScenes.AddCanvas(scene);
            TestScenes.AddWidget(canvas, "Label", origin, size).AddComponent(new TextLabel { Text = "L", FontSize = 150, Bold = true, Color = Color.White });
        });
        var (frame, screen) = Draw(engine);
        Vector2 topLeft = screen.ToScreen(origin + new Vector2(0, size.Y)), bottomRight = screen.ToScreen(origin + new Vector2(size.X, 0));
        int x0 = (int)topLeft.X, y0 = (int)topLeft.Y, x1 = (int)bottomRight.X, y1 = (int)bottomRight.Y;
        int top = int.MaxValue, bottom = -1, left = int.MaxValue, right = -1;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (frame.GetPixel(x, y).G > 0.7f)
                {
                    top = Math.Min(top, y); bottom = Math.Max(bottom, y);
                    left = Math.Min(left, x); right = Math.Max(right, x);
                }
        Assert.True(bottom > top && right > left, "no text drawn");
        int Bright(int fromX, int toX, int fromY, int toY)
        {
            int n = 0;
            for (int y = fromY; y <= toY; y++)
                for (int x = fromX; x <= toX; x++)
                    if (frame.GetPixel(x, y).G > 0.7f) n++;
            return n;
        }
        int midX = (left + right) / 2, midY = (top + bottom) / 2;
        // an "L": its stem on the left, its foot at the bottom, nothing in the top right
        Assert.True(Bright(midX + 2, right, top, midY - 2) == 0, "ink in the top right: mirrored or upside down");
        Assert.True(Bright(midX + 2, right, midY + 2, bottom) > 0, "no foot at the bottom right");
        Assert.True(Bright(left, midX - 2, top, midY - 2) > 0, "no stem at the top left");
        // vertically centred in its rect
        Assert.InRange((top + bottom) / 2f, (y0 + y1) / 2f - 0.15f * (y1 - y0), (y0 + y1) / 2f + 0.15f * (y1 - y0));
    }

    [WindowFact]
    public void Rect_mask_clips_its_children_to_its_rect()
    {
        var engine = TestScenes.EngineWith(scene =>
        {
            var canvas = TestScenes.AddCanvas(scene);
            var mask = TestScenes.AddWidget(canvas, "Mask", new Vector2(200, 200), new Vector2(100, 50));
            mask.AddComponent<RectMask>();
            var inner = TestScenes.AddWidget(mask, "Big", new Vector2(-100, -100), new Vector2(300, 250));
            inner.AddComponent(new Image { Color = Green });
            var nested = TestScenes.AddWidget(inner, "NestedMask", new Vector2(100, 100), new Vector2(40, 200));
            nested.AddComponent<RectMask>();
            TestScenes.AddWidget(nested, "Blue", new Vector2(-50, 0), new Vector2(200, 200)).AddComponent(new Image { Color = Blue });
        });
        var (frame, screen) = Draw(engine);
        Assert.True(Near(At(frame, screen, new Vector2(290, 210)), Green));
        Assert.True(Near(At(frame, screen, new Vector2(220, 225)), Blue));
        // the nested mask is cut by the outer one as well
        Assert.False(Near(At(frame, screen, new Vector2(220, 260)), Blue));
        Assert.False(Near(At(frame, screen, new Vector2(250, 190)), Green));
        Assert.False(Near(At(frame, screen, new Vector2(310, 220)), Green));
    }

    [WindowFact]
    public void See_through_material_blends_over_what_is_behind_it()
    {
        var engine = TestScenes.EngineWith(scene =>
        {
            TestScenes.AddCameraAndLight(scene);
            TestScenes.AddCube(scene, "Red", new Vector3(0, 0, 1), 1f, new Material("red", Red) { Glossiness = 0 });
            var glass = new Material("glass", new Color(0, 0, 1, 0.5f)) { RenderQueue = 3000, Glossiness = 0 };
            glass.SetInt("_ZWrite", 0);
            // listed first: the order of drawing must come from the queue, not the scene
            var cube = TestScenes.AddCube(scene, "Glass", new Vector3(0, 0, -1), 0.8f, glass);
            scene.Add(new SceneObject("spacer"));
            _ = cube;
        });
        var (frame, _) = Draw(engine);
        var centre = frame.GetPixel(frame.Width / 2, frame.Height / 2);
        Assert.True(centre.R > 0.2f && centre.B > 0.2f, $"centre {centre}");
    }

    [WindowFact]
    public void Raw_image_shows_its_pixels_and_follows_their_version()
    {
        var texture = new PixelTexture(2, 2);
        Fill(texture, 0, 255, 0);
        var engine = TestScenes.EngineWith(scene =>
        {
            var canvas = TestScenes.AddCanvas(scene);
            TestScenes.AddWidget(canvas, "Picture", new Vector2(50, 300), new Vector2(100, 100)).AddComponent(new RawImage { Texture = texture });
        });
        var (frame, screen) = Draw(engine);
        Assert.True(Near(At(frame, screen, new Vector2(100, 350)), Green));
        Fill(texture, 0, 0, 255);
        Assert.True(Near(Draw(engine).Frame is var f ? At(f, screen, new Vector2(100, 350)) : default, Green), "re-uploaded without a version change");
        texture.MarkChanged();
        var (after, _) = Draw(engine);
        Assert.True(Near(At(after, screen, new Vector2(100, 350)), Blue));
    }

    private static void Fill(PixelTexture texture, byte r, byte g, byte b)
    {
        for (int i = 0; i < texture.Pixels.Length; i += 4)
        {
            texture.Pixels[i] = r; texture.Pixels[i + 1] = g; texture.Pixels[i + 2] = b; texture.Pixels[i + 3] = 255;
        }
    }

    [WindowFact]
    public void The_focused_control_of_an_open_window_has_a_white_and_black_ring_and_none_once_it_closes()
    {
        SceneObject? window = null;
        var engine = TestScenes.EngineWith(scene =>
        {
            var canvas = TestScenes.AddCanvas(scene);
            window = TestScenes.AddWidget(canvas, "Window", new Vector2(0, 0), new Vector2(800, 480));
            window.AddComponent<FocusScope>();
            var button = TestScenes.AddWidget(window, "Button", new Vector2(300, 200), new Vector2(100, 40));
            button.AddComponent(new Button { TargetGraphic = button.AddComponent(new Image { Color = Red }) });
        });
        engine.Tick();
        Assert.Equal("Button", engine.Ui.Focus.Ring?.GameObject.Name);

        // the row of pixels through the button's middle, from well left of it up to its edge
        List<Color> LeftOfButton(FrameCapture frame, CanvasScreenMapping screen) =>
            Enumerable.Range(0, 64).Select(i => At(frame, screen, new Vector2(284 + i * 0.25f, 220))).ToList();
        var (shown, screen) = Draw(engine);
        var row = LeftOfButton(shown, screen);
        Assert.Contains(row, c => Near(c, Color.White, 0.15f));
        Assert.Contains(row, c => c.R + c.G + c.B < 0.25f);

        window!.SetActive(false);
        engine.Tick();
        var (closed, _) = Draw(engine);
        Assert.DoesNotContain(LeftOfButton(closed, screen), c => Near(c, Color.White, 0.15f));
    }

    [WindowFact]
    public void Pressed_and_disabled_controls_are_tinted()
    {
        Button? pressed = null;
        var engine = TestScenes.EngineWith(scene =>
        {
            var canvas = TestScenes.AddCanvas(scene);
            var a = TestScenes.AddWidget(canvas, "A", new Vector2(100, 100), new Vector2(80, 40));
            var imageA = a.AddComponent(new Image { Color = Color.White });
            pressed = a.AddComponent(new Button { TargetGraphic = imageA });
            var b = TestScenes.AddWidget(canvas, "B", new Vector2(300, 100), new Vector2(80, 40));
            var imageB = b.AddComponent(new Image { Color = Color.White });
            b.AddComponent(new Button { TargetGraphic = imageB, Interactable = false });
        });
        var (before, screen) = Draw(engine);
        Assert.True(Near(At(before, screen, new Vector2(140, 120)), Color.White));
        fixture.Run(w => w.Input.PointerDown(screen.ToScreen(new Vector2(140, 120))));
        Assert.True(pressed!.IsPressed);
        var (during, _) = Draw(engine);
        Assert.True(Near(At(during, screen, new Vector2(140, 120)), new Color(0.75f, 0.75f, 0.75f)));
        var disabled = At(during, screen, new Vector2(340, 120));
        Assert.True(disabled.R < 0.5f && disabled.R > TestScenes.Background.R + 0.05f, $"disabled {disabled}");
    }

    [WindowFact]
    public void Background_canvas_is_behind_the_3D_view_and_overlays_follow_their_sort_order()
    {
        var engine = TestScenes.EngineWith(scene =>
        {
            TestScenes.AddCameraAndLight(scene);
            TestScenes.AddCube(scene, "Red", Vector3.Zero, 1f, new Material("red", Red) { Glossiness = 0 });
            // scene order is the opposite of the drawing order
            var top = TestScenes.AddCanvas(scene, sortOrder: 5);
            TestScenes.AddWidget(top, "Top", new Vector2(10, 10), new Vector2(40, 40)).AddComponent(new Image { Color = Green });
            var under = TestScenes.AddCanvas(scene, sortOrder: 1);
            TestScenes.AddWidget(under, "Under", new Vector2(10, 10), new Vector2(80, 80)).AddComponent(new Image { Color = Red });
            var background = TestScenes.AddCanvas(scene, sortOrder: 9, mode: CanvasMode.Background);
            var picture = SceneObject.Widget("Picture");
            background.AddChild(picture);
            picture.RectTransform!.Stretch();
            picture.AddComponent(new Image { Color = Blue });
        });
        var (frame, screen) = Draw(engine);
        Assert.True(Near(At(frame, screen, new Vector2(30, 30)), Green));
        Assert.True(Near(At(frame, screen, new Vector2(70, 70)), Red));
        Assert.True(Near(At(frame, screen, new Vector2(300, 400)), Blue));
        var centre = frame.GetPixel(frame.Width / 2, frame.Height / 2);
        Assert.True(centre.R > 0.5f && centre.B < 0.1f, $"centre {centre}");
    }

    [WindowFact]
    public void Drawing_a_frame_allocates_nothing_after_warm_up()
    {
        var texture = new PixelTexture(4, 4);
        var engine = TestScenes.EngineWith(scene =>
        {
            TestScenes.AddCameraAndLight(scene);
            TestScenes.AddCube(scene, "Red", Vector3.Zero, 1f, new Material("red", Red));
            var glass = new Material("glass", new Color(0, 0, 1, 0.5f)) { RenderQueue = 3000 };
            TestScenes.AddCube(scene, "Glass", new Vector3(0.5f, 0, -1), 0.5f, glass);
            var canvas = TestScenes.AddCanvas(scene);
            var panel = TestScenes.AddWidget(canvas, "Panel", new Vector2(20, 20), new Vector2(200, 100));
            panel.AddComponent(new Image { Sprite = new Sprite("s", [Shape.FilledRect(Vector2.Zero, Vector2.One, Color.White, 0.2f), Shape.Ring(new Vector2(0.5f, 0.5f), 0.4f, 0.1f, Green), Shape.Polygon(Red, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1))]) });
            panel.AddComponent<RectMask>();
            TestScenes.AddWidget(panel, "Text", Vector2.Zero, new Vector2(200, 100)).AddComponent(new TextLabel { Text = "12.5°\nsecond", FontSize = 30 });
            TestScenes.AddWidget(panel, "Raw", Vector2.Zero, new Vector2(20, 20)).AddComponent(new RawImage { Texture = texture });
        });
        long allocated = fixture.Run(w =>
        {
            w.Engine = engine;
            // the warm-up does what the measured frames do: the first new version of a texture is sent once in a way of its own
            for (int i = 0; i < 5; i++)
            {
                texture.MarkChanged();
                w.Redraw();
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++)
            {
                texture.MarkChanged();
                w.Redraw();
            }
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            return used;
        });
        Assert.Equal(0, allocated);
    }

    [WindowFact]
    public void Screenshot_is_a_png_the_size_of_the_window()
    {
        var dir = Directory.CreateTempSubdirectory("spirit-level-shot-");
        try
        {
            string path = Path.Combine(dir.FullName, "nested", "shot.png");
            var engine = TestScenes.EngineWith(TestScenes.AddCameraAndLight);
            var (width, height) = fixture.Run(w =>
            {
                w.Engine = engine;
                w.SaveScreenshot(path);
                return (w.Width, w.Height);
            });
            byte[] png = File.ReadAllBytes(path);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
            int pngWidth = (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19];
            int pngHeight = (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23];
            Assert.Equal((width, height), (pngWidth, pngHeight));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void Frames_run_until_the_engine_quits()
    {
        var engine = TestScenes.EngineWith(TestScenes.AddCameraAndLight);
        var (first, second, frames) = fixture.Run(w =>
        {
            w.Engine = engine;
            long start = w.FrameCount;
            bool a = w.RunFrame();
            engine.Quit();
            bool b = w.RunFrame();
            return (a, b, w.FrameCount - start);
        });
        Assert.True(first);
        Assert.False(second);
        Assert.Equal(1, frames);
        Assert.Equal(1, engine.Time.FrameCount);
    }

    /// <summary>Draws one frame with that renderer into the window's back buffer, or into a texture (as the supersampler does), and reads it.</summary>
    private static unsafe byte[] DrawWith(SceneRenderer renderer, Engine engine, DesktopWindow window, Raylib_cs.RenderTexture2D? texture)
    {
        var screen = new CanvasScreenMapping(window.Width, window.Height);
        engine.Ui.SetWindowSize(screen.WidthPixels, screen.HeightPixels);
        var collected = new SceneCollector();
        collected.Collect(engine);
        Raylib_cs.Raylib.BeginDrawing();
        if (texture is not { } t)
        {
            renderer.Draw(collected, screen);
            var frame = DesktopWindow.ReadScreen();
            Raylib_cs.Raylib.EndDrawing();
            return frame.Pixels;
        }
        Raylib_cs.Raylib.BeginTextureMode(t);
        renderer.Draw(collected, screen);
        Raylib_cs.Raylib.EndTextureMode();
        Raylib_cs.Raylib.EndDrawing();
        // the texture itself, not whatever framebuffer is bound at the end
        var image = Raylib_cs.Raylib.LoadImageFromTexture(t.Texture);
        try
        {
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_backdrop_kept_from_frame_to_frame_gives_the_very_pixels_drawing_it_anew_gives(bool intoTexture)
    {
        SceneObject? cube = null;
        TextLabel? label = null;
        var engine = TestScenes.EngineWith(scene =>
        {
            TestScenes.AddCameraAndLight(scene);
            cube = TestScenes.AddCube(scene, "Cube", Vector3.Zero, 1f, new Material("red", Red) { Glossiness = 0.6f });
            var background = TestScenes.AddCanvas(scene, mode: CanvasMode.Background);
            TestScenes.AddWidget(background, "Panel", new Vector2(40, 40), new Vector2(300, 200)).AddComponent(new Image { Color = new Color(0.2f, 0.3f, 0.8f, 0.5f) });
            var overlay = TestScenes.AddCanvas(scene, sortOrder: 1);
            label = TestScenes.AddWidget(overlay, "Label", new Vector2(60, 60), new Vector2(300, 60)).AddComponent(new TextLabel { Text = "12.5", FontSize = 40 });
        });
        fixture.Run(w =>
        {
            using var renderer = new SceneRenderer();
            Raylib_cs.RenderTexture2D? texture = intoTexture ? Raylib_cs.Raylib.LoadRenderTexture(w.Width, w.Height) : null;
            try
            {
                byte[] Frame() => DrawWith(renderer, engine, w, texture);
                var first = Frame();
                // the backdrop is the same a second time: kept as this frame is drawn, its overlay changed
                label!.Text = "12.6";
                var second = Frame();
                Assert.NotEqual(first, second);
                // copied from what was kept
                Assert.Equal(second, Frame());

                // a backdrop that changes is drawn anew, never copied from a stale one
                cube!.Transform.LocalPosition = new Vector3(0.3f, 0, 0);
                Assert.NotEqual(second, Frame());
                // and once back, drawn anew, it is the very frame that was drawn when kept and copied
                cube.Transform.LocalPosition = Vector3.Zero;
                Assert.Equal(second, Frame());

                label.Text = "12.5";
                Assert.Equal(first, Frame());
                Assert.Equal(first, Frame());
            }
            finally
            {
                if (texture is { } t) Raylib_cs.Raylib.UnloadRenderTexture(t);
            }
        });
    }
}
