using System.Numerics;
using SpiritLevel.Desktop.Rendering;
using SpiritLevel.Platform;
using SpiritLevel.Tests.CameraBackground;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Rendering;

/// <summary>The unit on the readout's chip as drawn: every unit fills its chip about alike, the degree sign too.</summary>
[Collection("window")]
public sealed class UnitChipWindowTests
{
    private const string Chip = ControlPaths.ModeButton;
    private const string Modes = ControlPaths.ModePanel;

    private readonly WindowFixture fixture;

    public UnitChipWindowTests(WindowFixture fixture)
    {
        this.fixture = fixture;
    }

    /// <summary>The chip's and its ink's window-pixel bounds: the ink is what is much lighter than the chip's plate.</summary>
    private (RectF Chip, RectF Ink) Drawn(CameraApp app, string mode)
    {
        app.Get<SpiritLevel.Ui.ModeToggleGroupScript>(Modes).Mode = mode;
        app.Step(2);
        return fixture.Run(w =>
        {
            w.Engine = app.Engine;
            w.RunFrame();
            var frame = w.Capture();
            var chip = new CanvasScreenMapping(w.Width, w.Height).ScreenBounds(app.Obj(Chip).RectTransform!);
            float plate = Brightness(frame.GetPixel((int)chip.X + 3, (int)(chip.Y + chip.Height / 2)));
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            // a little beyond the chip, so ink drawn outside it counts against it
            int pad = (int)(chip.Height / 4);
            for (int y = (int)chip.Y - pad; y < (int)(chip.Y + chip.Height) + pad; y++)
                for (int x = (int)chip.X + 2; x < (int)(chip.X + chip.Width) - 2; x++)
                    if (Brightness(frame.GetPixel(x, y)) > plate + 0.3f)
                    {
                        min = Vector2.Min(min, new Vector2(x, y));
                        max = Vector2.Max(max, new Vector2(x + 1, y + 1));
                    }
            Assert.True(max.X > min.X, $"{mode}: nothing drawn on the chip {chip}");
            return (chip, new RectF(min, max - min));
        });
    }

    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3;

    [WindowFact]
    public void The_degree_sign_fills_its_chip_like_the_other_units()
    {
        using var app = new CameraApp(new Vector3(0.03f, -1, 0)).Boot();
        var (chip, percent) = Drawn(app, "PercentageToggle");
        var (_, perFoot) = Drawn(app, "InchPerFootToggle");
        var (_, degree) = Drawn(app, "DegToggle");

        foreach (var (name, ink) in new[] { ("%", percent), ("in/ft", perFoot), ("°", degree) })
        {
            Assert.True(ink.Y >= chip.Y && ink.Y + ink.Height <= chip.Y + chip.Height + 1, $"{name}: ink {ink} leaves the chip {chip}");
            Assert.True(ink.Height >= chip.Height * 0.45f, $"{name}: ink {ink.Height:0} px high on a chip of {chip.Height:0}");
        }
        Assert.True(degree.Height >= percent.Height * 0.75f, $"° is {degree.Height:0} px high, % {percent.Height:0}");
        float middle = chip.Y + chip.Height / 2, ringMiddle = degree.Y + degree.Height / 2;
        Assert.True(MathF.Abs(ringMiddle - middle) <= chip.Height * 0.15f, $"the ring's middle {ringMiddle:0} is off the chip's {middle:0}");
    }
}
