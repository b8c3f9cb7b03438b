using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>
/// The readout plate in two rows, for a tall window, where one row would leave the plate short and most of the height
/// empty: the main reading with its unit chip and arrows grown across the top, the second angle and the buttons in a
/// row below a rule. Each group keeps its one-row look, grown about its own middle; a child belongs to the group whose
/// part of the one-row plate it stands in, so a mark added there later moves with its neighbours. The one-row places
/// are those the layout built; they are kept to go back to when the window is no longer tall.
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

    /// <summary>What stands beyond the plate's long side (the no-signal notice) keeps its size and its gap to the plate.</summary>
    private static readonly Group Beyond = new(Vector2.Zero, new(0, (Size.Y - ReadoutArrangement.PlateSize.Y) / 2), 1f);

    /// <summary>In one row the main reading lies left of the rule, the buttons from here to the right end.</summary>
    private const float ButtonsFrom = 150f;

    /// <summary>The rule between the two angles: upright between them in one row, across the plate in two.</summary>
    private const string Divider = "Divider";
    private static readonly Vector2 DividerCentre = new(0, -8), DividerSize = new(500, 2);

    private readonly record struct Child(RectTransform Rect, Vector2 Place, Group Group);

    private readonly List<Child> children = new();
    private readonly RectTransform? divider;
    private readonly Vector2 dividerPlace, dividerSize;

    public ReadoutPlateRows(RectTransform plate)
    {
        divider = plate.Owner.FindChild(Divider)?.RectTransform;
        float ruleX = divider?.AnchoredPosition.X ?? 0f;
        foreach (var child in plate.Owner.Children)
        {
            // a child stretched over the plate grows with it by itself
            if (child.RectTransform is not { } rect || rect == divider || rect.AnchorMin != rect.AnchorMax) continue;
            Vector2 place = rect.AnchoredPosition;
            var group = MathF.Abs(place.Y) > ReadoutArrangement.PlateSize.Y / 2 ? Beyond
                : place.X < ruleX ? Main : place.X < ButtonsFrom ? Second : Buttons;
            // beyond the plate below it as well as above
            if (group == Beyond && place.Y < 0) group = Beyond with { TwoRows = -Beyond.TwoRows };
            children.Add(new Child(rect, place, group));
        }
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
