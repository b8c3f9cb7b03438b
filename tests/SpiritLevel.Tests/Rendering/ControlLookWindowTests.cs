using System.Numerics;
using SpiritLevel.Desktop.Rendering;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Rendering;

[Collection("window")]
public sealed class ControlLookWindowTests
{
    private readonly WindowFixture fixture;

    public ControlLookWindowTests(WindowFixture fixture)
    {
        this.fixture = fixture;
    }

    /// <summary>The brightest pixel of a label on a button plate, with the button enabled or not.</summary>
    private float BrightestLabelPixel(bool interactable)
    {
        var engine = TestScenes.EngineWith(scene =>
        {
            var canvas = TestScenes.AddCanvas(scene);
            var buttonObj = TestScenes.AddCentredWidget(canvas, "Button", new Vector2(400, 240), new Vector2(300, 80));
            var plate = buttonObj.AddComponent(new Image { Color = new Color(0.2f, 0.2f, 0.2f) });
            buttonObj.AddComponent(new Button { TargetGraphic = plate, Interactable = interactable });
            var label = TestScenes.AddCentredWidget(buttonObj, "Label", new Vector2(150, 40), new Vector2(300, 80));
            label.AddComponent(new TextLabel { Text = "CALIBRATE", FontSize = 40, Color = Color.White, Bold = true });
        });
        var frame = fixture.Run(w =>
        {
            w.Engine = engine;
            w.Redraw();
            return w.Capture();
        });
        var screen = fixture.Run(w => new CanvasScreenMapping(w.Width, w.Height));
        Vector2 a = screen.ToScreen(new Vector2(260, 210)), b = screen.ToScreen(new Vector2(540, 270));
        float best = 0;
        for (int y = (int)MathF.Min(a.Y, b.Y); y < (int)MathF.Max(a.Y, b.Y); y++)
            for (int x = (int)a.X; x < (int)b.X; x++)
                best = MathF.Max(best, frame.GetPixel(x, y).G);
        return best;
    }

    [WindowFact]
    public void A_label_on_a_disabled_button_fades_with_it()
    {
        float enabled = BrightestLabelPixel(interactable: true);
        float disabled = BrightestLabelPixel(interactable: false);
        Assert.True(enabled > 0.9f, $"enabled label at {enabled}");
        // greyed to the one light grey of disabled labels, which still reads at 4.5:1 on a window
        Assert.True(disabled < 0.8f && MathF.Abs(disabled - Selectable.DisabledLabel.G) < 0.05f, $"disabled label at {disabled}");
    }
}
