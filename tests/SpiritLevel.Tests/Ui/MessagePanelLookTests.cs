using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Ui.UiFixture;

namespace SpiritLevel.Tests.Ui;

/// <summary>The message panel shows over the settings window and must stand out from it and be easy to read.</summary>
public class MessagePanelLookTests
{
    private const string Message = ControlPaths.MessagePanel;
    private const string WindowPlate = ControlPaths.SettingsPlate;

    // WCAG 2 relative luminance and contrast ratio
    internal static double Luminance(Color c)
    {
        static double Linear(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    internal static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The colour right behind the text: the last image drawn before it, the panel's own or a child's.</summary>
    private static Color PlateBehindText(SceneObject panel)
    {
        Color plate = panel.GetComponent<Image>()!.Color;
        foreach (var child in panel.Children)
        {
            if (child.Name == SpiritLevel.Ui.MessagePanelScript.DescriptionTextName) break;
            if (child.GetComponent<Image>() is { } image) plate = image.Color;
        }
        return plate;
    }

    [Fact]
    public void The_message_stands_out_from_the_windows_and_its_text_is_legible()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        var panel = app.Obj(Message);
        Color plate = PlateBehindText(panel);
        Color text = app.Obj(Message + "/" + SpiritLevel.Ui.MessagePanelScript.DescriptionTextName).GetComponent<TextLabel>()!.Color;
        Color window = app.Obj(WindowPlate).GetComponent<Image>()!.Color;

        Assert.True(Contrast(plate, window) >= 3, $"plate against the window: {Contrast(plate, window):F2}");
        Assert.True(Contrast(text, plate) >= 7, $"text against the plate: {Contrast(text, plate):F2}");
    }
}
