using SpiritLevel.Layout;
using SpiritLevel.Platform;

namespace SpiritLevel.Tests.Layout;

/// <summary>
/// Every text colour of the theme against what is drawn behind it, as the WCAG 2 contrast ratio of their relative
/// luminances: at least 4.5:1, greyed-out labels included. Half-transparent plates are laid over what lies under them
/// (the dark field, or a black and a white camera picture for the plates drawn over it).
/// </summary>
public sealed class ContrastTests
{
    private const double Minimum = 4.5;

    private static readonly Color White = new(1, 1, 1, 1), Black = new(0, 0, 0, 1);

    /// <summary>A layer drawn over another with its own alpha.</summary>
    private static Color Over(Color top, Color under) => Color.Lerp(under, top, top.A).WithAlpha(1);

    private static Color Layers(params Color[] bottomFirst) => bottomFirst.Skip(1).Aggregate(bottomFirst[0].WithAlpha(1), (under, top) => Over(top, under));

    private static Color Disabled(Color plate) => plate * Selectable.DisabledTint;

    private static readonly Color PanelOnField = Layers(Theme.Background, Theme.Panel);

    public static TheoryData<string, Color, Color> Pairs() => new()
    {
        { "text on a window", Theme.Text, PanelOnField },
        { "muted text on a window", Theme.TextMuted, PanelOnField },
        { "amber title on a window", Theme.Accent, PanelOnField },
        { "button label", Theme.TextOnPlate, Layers(Theme.Background, Theme.Panel, Theme.ButtonPlate) },
        { "default button label", Theme.TextOnAccent, Theme.Accent },
        { "destructive button label", Theme.TextOnPlate, Theme.Destructive },
        { "greyed label on a window", Selectable.DisabledLabel, PanelOnField },
        { "greyed button label", Selectable.DisabledLabel, Layers(Theme.Background, Theme.Panel, Disabled(Theme.ButtonPlate)) },
        { "greyed default button label", Selectable.DisabledLabel, Layers(Theme.Background, Theme.Panel, Disabled(Theme.Accent)) },
        { "greyed destructive button label", Selectable.DisabledLabel, Layers(Theme.Background, Theme.Panel, Disabled(Theme.Destructive)) },
        { "message panel", Theme.NoticeText, Theme.NoticePlate },
        { "reading over a dark picture", Theme.Text, Layers(Black, Theme.ReadoutPlate) },
        { "reading over a light picture", Theme.Text, Layers(White, Theme.ReadoutPlate) },
        { "unit on its chip over a dark picture", Theme.TextMuted, Layers(Black, Theme.ReadoutPlate, LevelWindowsLayout.ModeButtonPlate) },
        { "unit on its chip over a light picture", Theme.TextMuted, Layers(White, Theme.ReadoutPlate, LevelWindowsLayout.ModeButtonPlate) },
        { "amber alert flash over a light picture", Theme.Accent, Layers(White, Theme.ReadoutPlate) },
        { "quit notice", Theme.Text, Layers(Theme.Background, Theme.Panel) },
        { "corner icon over a light picture", Theme.Icon, Layers(White, Sprites.Shade) },
        { "corner icon over a yellow picture", Theme.Icon, Layers(Color.FromBytes(235, 235, 16), Sprites.Shade) },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Every_text_stands_out_from_what_is_behind_it(string what, Color text, Color behind)
    {
        double ratio = Ratio(Over(text, behind), behind);
        Assert.True(ratio >= Minimum, $"{what}: {ratio:0.00}:1, below {Minimum}:1");
    }

    [Theory]
    [InlineData(0x5D, 0x63, 0x6A, 0x26, 0x2A, 0x30, 2.4)] // the grey once used for greyed-out reasons, on the window plate
    [InlineData(255, 255, 255, 0, 0, 0, 21.0)]
    [InlineData(0x77, 0x77, 0x77, 255, 255, 255, 4.48)]
    public void The_ratio_is_the_one_WCAG_gives(byte r1, byte g1, byte b1, byte r2, byte g2, byte b2, double expected) =>
        Assert.Equal(expected, Ratio(Color.FromBytes(r1, g1, b1), Color.FromBytes(r2, g2, b2)), 1);

    /// <summary>(L1 + 0.05) / (L2 + 0.05), the lighter over the darker.</summary>
    private static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(float channel) => channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
