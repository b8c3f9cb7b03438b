using System.Numerics;
using SpiritLevel.Desktop.Rendering;
using SpiritLevel.Desktop.Window;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;
using Raylib = Raylib_cs.Raylib;

namespace SpiritLevel.Tests.Rendering;

/// <summary>When a text could be sampled from the atlas's full-size level, which the GPU may not hold yet.</summary>
public sealed class FontDetailRuleTests
{
    private const int AtlasSize = FontFace.AtlasSize;

    public static TheoryData<string, Matrix3x2, float, bool> Cases => new()
    {
        // name, text units to pixels, font size, whether the full-size level could be sampled
        { "the readout of a 1280 x 768 window", Matrix3x2.CreateScale(1.6f, -1.6f), 56, false },
        { "exactly half the atlas size", Matrix3x2.CreateScale(1, -1), AtlasSize / 2f, true },
        { "just under the margin below half", Matrix3x2.CreateScale(1, -1), AtlasSize / 2f / 1.005f, true },
        { "small text", Matrix3x2.CreateScale(1, -1), 12, false },
        { "large text", Matrix3x2.CreateScale(1, -1), 150, true },
        { "turned a quarter", Matrix3x2.CreateRotation(MathF.PI / 2) * Matrix3x2.CreateScale(1, -1), 80, false },
        // along the diagonal each screen axis moves only 1/sqrt(2) of the distance along an atlas axis
        { "turned an eighth", Matrix3x2.CreateRotation(MathF.PI / 4), 80, true },
        { "turned an eighth, small", Matrix3x2.CreateRotation(MathF.PI / 4), 60, false },
        // squeezed across: one pixel down crosses many atlas rows, which is the axis the GPU's detail follows
        { "stretched along one axis only", Matrix3x2.CreateScale(3, 0.5f), 40, false },
        { "stretched along both axes", Matrix3x2.CreateScale(3, 3), 40, true },
        { "squashed flat", Matrix3x2.CreateScale(0, 0), 56, false },
        { "not a number", Matrix3x2.CreateScale(float.NaN, 1), 56, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Full_size_level_is_needed_only_where_a_pixel_spans_less_than_two_atlas_pixels(string name, Matrix3x2 toPixels, float fontSize, bool expected) =>
        Assert.True(expected == FontFace.SamplesFullSizeLevel(toPixels, fontSize, AtlasSize), name);
}

/// <summary>
/// A renderer sends its text faces from their half-size level first: every text the rule lets it draw so must look
/// exactly as drawn from the whole atlas, and a larger one must get the full-size level before it is drawn.
/// </summary>
[Collection("window")]
public sealed class FontDetailWindowTests
{
    private readonly WindowFixture fixture;

    public FontDetailWindowTests(WindowFixture fixture)
    {
        this.fixture = fixture;
    }

    /// <summary>
    /// Labels of both faces, upright and turned, from 9 to 64 pixels high on screen, and two bold ones
    /// <paramref name="largestPixels"/> high.
    /// </summary>
    private static Engine Labels(float pixelsPerUnit, float largestPixels) => TestScenes.EngineWith(scene =>
    {
        var canvas = TestScenes.AddCanvas(scene);
        float[] pixels = [9, 15, 24, 40, 64, largestPixels];
        for (int i = 0; i < pixels.Length; i++)
        {
            float size = pixels[i] / pixelsPerUnit;
            bool largest = i == pixels.Length - 1;
            var upright = TestScenes.AddWidget(canvas, "Upright" + i, new Vector2(10, 20 + i * 70), new Vector2(420, 70));
            upright.AddComponent(new TextLabel { Text = "Level 12.5° ±0,3 mm/m", FontSize = size, Bold = largest || i % 2 == 1, Color = Color.White });
            var turned = TestScenes.AddCentredWidget(canvas, "Turned" + i, new Vector2(480 + i * 55, 240), new Vector2(420, 60));
            turned.RectTransform!.RotationZ = 90;
            turned.AddComponent(new TextLabel { Text = "0.0°", FontSize = size, Bold = largest || i % 2 == 0, Color = new Color(1f, 0.8f, 0.2f) });
        }
    });

    private static FrameCapture Draw(SceneRenderer renderer, Engine engine, DesktopWindow window)
    {
        var screen = new CanvasScreenMapping(window.Width, window.Height);
        engine.Ui.SetWindowSize(screen.WidthPixels, screen.HeightPixels);
        var collected = new SceneCollector();
        collected.Collect(engine);
        Raylib.BeginDrawing();
        renderer.Draw(collected, screen);
        var frame = DesktopWindow.ReadScreen();
        Raylib.EndDrawing();
        return frame;
    }

    /// <summary>Draws the labels with a new renderer, then again once it has sent everything; returns both frames and the sends it took.</summary>
    private (FrameCapture First, FrameCapture Loaded, int SendsLeft) FirstAndLoaded(float largestPixels) => fixture.Run(w =>
    {
        var engine = Labels(new CanvasScreenMapping(w.Width, w.Height).Scale, largestPixels);
        using var renderer = new SceneRenderer();
        var first = Draw(renderer, engine, w);
        int sends = 0;
        for (; !renderer.FullyLoaded && sends < 4; sends++) renderer.FinishLoading();
        return (first, Draw(renderer, engine, w), sends);
    });

    private static int DifferingPixels(FrameCapture a, FrameCapture b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int count = 0;
        for (int i = 0; i < a.Pixels.Length; i += 4)
            if (a.Pixels.AsSpan(i, 4).SequenceCompareTo(b.Pixels.AsSpan(i, 4)) != 0) count++;
        return count;
    }

    [WindowFact]
    public void Text_drawn_from_the_half_size_level_looks_exactly_as_from_the_whole_atlas()
    {
        var (first, loaded, sendsLeft) = FirstAndLoaded(largestPixels: 90);
        // both faces were still without their full-size level when the first frame was drawn
        Assert.Equal(2, sendsLeft);
        Assert.Equal(0, DifferingPixels(first, loaded));
    }

    [WindowFact]
    public void Text_larger_than_half_the_atlas_gets_the_full_size_level_before_it_is_drawn()
    {
        var (first, loaded, sendsLeft) = FirstAndLoaded(largestPixels: 140);
        Assert.Equal(0, DifferingPixels(first, loaded));
        // the bold face was sent whole in the first frame for its largest labels; the regular face was left to send
        Assert.Equal(1, sendsLeft);
    }

    [WindowFact]
    public void The_window_sends_what_its_first_frame_held_back_in_the_frames_after_it()
    {
        bool loaded = fixture.Run(w =>
        {
            w.Engine = Labels(new CanvasScreenMapping(w.Width, w.Height).Scale, 90);
            for (int i = 0; i < 3; i++) w.RunFrame();
            return w.Renderer.FullyLoaded;
        });
        Assert.True(loaded);
    }
}
