using SpiritLevel.Core;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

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
