using System.Numerics;
using SpiritLevel.Desktop.Rendering;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;
using Xunit.Abstractions;

namespace SpiritLevel.Tests.Layout;

/// <summary>
/// No text is drawn smaller than the floor at any window shape, on the main screen or with any window open: what
/// would come out smaller is either grown by its layout or, when the screen can do without it, left out.
/// The sizes are those the renderer works out, from the shipped faces' glyph widths.
/// </summary>
public sealed class TextFloorTests(ITestOutputHelper output)
{
    private static readonly Lazy<(GlyphAdvances Regular, GlyphAdvances Bold)> Faces = new(() =>
    {
        using var regular = FontFace.BuildAtlas(Path.Combine(SceneFonts.DefaultDirectory, "DejaVuSans.ttf"));
        using var bold = FontFace.BuildAtlas(Path.Combine(SceneFonts.DefaultDirectory, "DejaVuSans-Bold.ttf"));
        return (regular.Advances(), bold.Advances());
    });

    /// <summary>The least share of the floor a text's own size may come to: below it, raising it to the floor would spill far over its box.</summary>
    private const float LeastOwnShare = 0.7f;

    /// <summary>One drawn text: its path, its words, its font size in pixels as drawn and as its layout alone gives it.</summary>
    internal sealed record DrawnText(string Path, string Text, float Pixels, float OwnPixels, bool Secondary);

    private sealed class Collector(List<DrawnText> texts) : ICanvasVisitor
    {
        public void Graphic(Graphic graphic, RectF local, Matrix3x2 toScreen, Color tint)
        {
            if (graphic is not TextLabel label || string.IsNullOrWhiteSpace(label.Text)) return;
            var faces = Faces.Value;
            float size = LabelSizing.FittedSize(label, label.Text, local.Width, label.Bold ? faces.Bold : faces.Regular);
            float pixels = LabelSizing.Pixels(size, toScreen);
            // a window hidden by a scale of nought draws nothing
            if (pixels < 0.5f || !LabelSizing.Shows(label, pixels)) return;
            float drawn = LabelSizing.Pixels(LabelSizing.Floored(size, pixels), toScreen);
            texts.Add(new DrawnText(label.GameObject.Path, label.Text, drawn, pixels, label.Secondary));
        }

        public bool BeginMask(RectF local, Matrix3x2 toScreen) => true;

        public void EndMask() { }
    }

    internal static List<DrawnText> Drawn(TestApp app)
    {
        var texts = new List<DrawnText>();
        var screen = CanvasScreenMapping.Of(app.Engine);
        foreach (var obj in app.Engine.AllObjects())
            if (obj.ActiveInHierarchy && obj.Parent is null && obj.GetComponent<Canvas>() is { } canvas)
                CanvasWalk.Walk(canvas, screen, new Collector(texts));
        return texts;
    }

    [Theory]
    [MemberData(nameof(WindowShapeTests.Cases), MemberType = typeof(WindowShapeTests))]
    public void No_text_is_drawn_below_the_floor(int width, int height, string screen)
    {
        using var app = WindowShapeTests.Show(width, height, screen);
        var drawn = Drawn(app);
        var small = drawn.Where(t => t.Pixels < LabelSizing.FloorPixels - 0.01f || t.OwnPixels < LabelSizing.FloorPixels * LeastOwnShare).ToList();
        Assert.True(small.Count == 0, $"{width}x{height}, {screen}:\n" + string.Join("\n", small.Select(t => $"{t.Path} \"{t.Text}\" at {t.OwnPixels:0.0} px")));
    }

    // the report's table: the smallest text of every screen at each window shape
    [Fact]
    public void Smallest_text_at_each_window_shape()
    {
        foreach (var (w, h) in WindowShapeTests.Shapes)
        {
            float smallest = float.MaxValue, reading = 0;
            foreach (var screen in WindowShapeTests.Screens)
            {
                using var app = WindowShapeTests.Show(w, h, screen);
                var drawn = Drawn(app);
                if (drawn.Count > 0) smallest = MathF.Min(smallest, drawn.Min(t => t.OwnPixels));
                if (screen == "LandscapeLeft") reading = drawn.Single(t => t.Path == ControlPaths.AngleText).Pixels;
            }
            output.WriteLine($"{w}x{h}: smallest text {smallest:0.0} px (drawn at {MathF.Max(smallest, LabelSizing.FloorPixels):0.0}), main reading {reading:0.0} px");
            Assert.True(reading >= smallest, $"{w}x{h}: the main reading ({reading:0.0} px) is not the largest text");
        }
    }
}
