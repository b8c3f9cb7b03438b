using SpiritLevel.Core;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>The bubble colours; each name is also the name of the colour toggle that shows it.</summary>
internal static class BubbleColors
{
    public const string Yellow = "YellowToggle";
    public const string DarkRed = "DarkRedToggle";
    public const string Gray = "GrayToggle";

    public static readonly IReadOnlyList<string> All = [Yellow, DarkRed, Gray];

    public static bool IsBubbleColor(string name) => name is Yellow or DarkRed or Gray;

    /// <summary>The colour of a bubble colour name; false for a name outside the three.</summary>
    public static bool TryGet(string name, out Color color)
    {
        switch (name)
        {
            case Yellow: color = new Color(1f, 0.6902f, 0f, 1f); return true;
            case DarkRed: color = new Color(1f, 0.102f, 0f, 1f); return true;
            case Gray: color = new Color(0.5373f, 0.5373f, 0.5373f, 1f); return true;
            default: color = default; return false;
        }
    }

    /// <summary>Paints the material in the named colour; a name outside the three changes nothing.</summary>
    public static void Apply(Material? material, string name)
    {
        if (material is not null && TryGet(name, out var color)) material.Color = color;
    }
}

/// <summary>The orientation types; each is also the name of the type toggle that shows it.</summary>
internal static class OrientationTypeChoices
{
    public static readonly IReadOnlyList<string> All = [OrientationTypes.Horizontal, OrientationTypes.Vertical, OrientationTypes.Automatic];

    public static bool IsOrientationType(string name) =>
        name is OrientationTypes.Horizontal or OrientationTypes.Vertical or OrientationTypes.Automatic;
}

/// <summary>Lights the image toggle among a panel's children named <paramref name="chosen"/> and puts out the other named ones.</summary>
internal static class ImageToggleChoice
{
    public static void Show(SceneObject panel, IReadOnlyList<string> names, string chosen)
    {
        for (int i = 0; i < names.Count; i++)
        {
            var toggle = panel.FindChild(names[i])?.GetComponent<ButtonToggleScript>();
            if (toggle is not null) toggle.IsOn = names[i] == chosen;
        }
    }

    /// <summary>Switches every standard toggle among the panel's children off without calling their listeners.</summary>
    public static void AllStandardTogglesOff(SceneObject panel)
    {
        foreach (var child in panel.Children)
            child.GetComponent<Toggle>()?.SetIsOnWithoutNotify(false);
    }

    /// <summary>The first toggle of the group on the panel that is on, or null.</summary>
    public static Toggle? FirstActive(SceneObject panel)
    {
        var group = panel.GetComponent<ToggleGroup>();
        if (group is null) return null;
        foreach (var toggle in group.ActiveToggles()) return toggle;
        return null;
    }
}
