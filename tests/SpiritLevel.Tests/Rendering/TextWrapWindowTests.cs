using System.Numerics;
using SpiritLevel.Desktop.Rendering;
using SpiritLevel.Desktop.Window;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Rendering;

[Collection("window")]
public sealed class TextWrapWindowTests
{
    private const string Sentence = "Lay the device flat on a steady surface and press the button";
    private readonly WindowFixture fixture;

    public TextWrapWindowTests(WindowFixture fixture)
    {
        this.fixture = fixture;
    }

    /// <summary>The screen rows and columns that show bright text, inside a region around the label.</summary>
    private (int Top, int Bottom, int Left, int Right) InkBounds(bool wrap, bool shrink, Vector2 size)
    {
        var engine = TestScenes.EngineWith(scene =>
        {
            var canvas = TestScenes.AddCanvas(scene);
            var label = TestScenes.AddCentredWidget(canvas, "Label", new Vector2(400, 240), size);
            label.AddComponent(new TextLabel { Text = Sentence, FontSize = 24, Color = Color.White, WordWrap = wrap, ShrinkToFit = shrink });
        });
        var frame = fixture.Run(w =>
        {
            w.Engine = engine;
            w.Redraw();
            return w.Capture();
        });
        int top = int.MaxValue, bottom = -1, left = int.MaxValue, right = -1;
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
            {
                var c = frame.GetPixel(x, y);
                if (c.R + c.G + c.B < 2.2f) continue;
                top = Math.Min(top, y); bottom = Math.Max(bottom, y);
                left = Math.Min(left, x); right = Math.Max(right, x);
            }
        return (top, bottom, left, right);
    }

    [WindowFact]
    public void Wrapped_text_stays_within_the_width_and_takes_more_lines()
    {
        var size = new Vector2(200, 160);
        var single = InkBounds(wrap: false, shrink: false, size);
        var wrapped = InkBounds(wrap: true, shrink: false, size);
        var screen = fixture.Run(w => new CanvasScreenMapping(w.Width, w.Height));
        float left = screen.ToScreen(new Vector2(300, 240)).X, right = screen.ToScreen(new Vector2(500, 240)).X;

        Assert.True(single.Right - single.Left > right - left, "the one-line text overflows the widget");
        Assert.InRange(wrapped.Left, left - 1, right + 1);
        Assert.InRange(wrapped.Right, left - 1, right + 1);
        Assert.True(wrapped.Bottom - wrapped.Top > 3 * (single.Bottom - single.Top), "several lines were drawn");
    }

    [WindowFact]
    public void Shrunk_text_fits_the_width_on_one_line()
    {
        var size = new Vector2(200, 40);
        var single = InkBounds(wrap: false, shrink: false, size);
        var shrunk = InkBounds(wrap: false, shrink: true, size);
        var screen = fixture.Run(w => new CanvasScreenMapping(w.Width, w.Height));
        float width = screen.ToScreen(new Vector2(500, 240)).X - screen.ToScreen(new Vector2(300, 240)).X;
        Assert.True(shrunk.Right - shrunk.Left <= width + 1);
        Assert.True(shrunk.Bottom - shrunk.Top < single.Bottom - single.Top);
    }
}
