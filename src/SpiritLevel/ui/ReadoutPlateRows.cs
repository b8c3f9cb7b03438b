using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>
/// The readout plate in two rows, for a tall frame, where one row would leave the plate short and most of the height
/// empty: the main reading with its unit chip and arrows grown across the top, the second angle and the buttons in a
/// row below a rule. Each group keeps its one-row look, grown about its own middle. The one-row places are those the
/// layout built; they are kept to go back to when the frame is no longer tall.
/// </summary>
internal sealed class ReadoutPlateRows
{
    /// <summary>The two-row plate's size, in the units of the one-row plate.</summary>
    public static readonly Vector2 Size = new(560f, 290f);

    /// <summary>A group of the plate's children: its middle in one row, its middle in two rows, and how much it grows.</summary>
    private readonly record struct Group(Vector2 OneRow, Vector2 TwoRows, float Scale);

    private static readonly Group Main = new(new(-130, 0), new(0, 67), 1.8f);
    private static readonly Group Second = new(new(78, 0), new(-130, -78), 1.3f);
    private static readonly Group Buttons = new(new(215, 0), new(150, -80), 1.5f);
    private static readonly Group Notice = new(new(0, 88), new(0, 173), 1f);

    /// <summary>The rule between the two angles: upright between them in one row, across the plate in two.</summary>
    private const string Divider = "Divider";
    private static readonly Vector2 DividerCentre = new(0, -8), DividerSize = new(500, 2);

    // the vertical level's buttons are named with "Vertical" in front
    private static readonly (string Name, Group Group)[] Members =
    [
        ("LeftDirImage", Main), ("AngleText", Main), ("UnitText", Main), ("ModeButton", Main),
        ("RelativeChip", Main), ("RelativeText", Main), ("RightDirImage", Main),
        ("UpDirImage", Second), ("Angle2Text", Second), ("DownDirImage", Second), ("Relative2Chip", Second), ("Relative2Text", Second),
        ("HoldButton", Buttons), ("ZeroReferenceButton", Buttons), ("RecordButton", Buttons),
        ("NoSignalPanel", Notice),
    ];

    private readonly record struct Child(RectTransform Rect, Vector2 Place, Vector2 Size, Group Group);

    private readonly List<Child> children = new();
    private readonly RectTransform? divider;
    private readonly Vector2 dividerPlace, dividerSize;

    public ReadoutPlateRows(RectTransform plate)
    {
        var panel = plate.Owner;
        foreach (var (name, group) in Members)
            if ((panel.FindChild(name) ?? panel.FindChild("Vertical" + name))?.RectTransform is { } rect)
                children.Add(new Child(rect, rect.AnchoredPosition, rect.SizeDelta, group));
        divider = panel.FindChild(Divider)?.RectTransform;
        if (divider is null) return;
        dividerPlace = divider.AnchoredPosition;
        dividerSize = divider.SizeDelta;
    }

    /// <summary>Lays the children out in two rows, or back in the one row the layout built.</summary>
    public void Apply(bool twoRows)
    {
        foreach (var child in children)
        {
            var g = child.Group;
            child.Rect.AnchoredPosition = twoRows ? (child.Place - g.OneRow) * g.Scale + g.TwoRows : child.Place;
            float s = twoRows ? g.Scale : 1f;
            child.Rect.LocalScale = new Vector3(s, s, 1f);
        }
        if (divider is null) return;
        divider.AnchoredPosition = twoRows ? DividerCentre : dividerPlace;
        divider.SizeDelta = twoRows ? DividerSize : dividerSize;
    }
}
