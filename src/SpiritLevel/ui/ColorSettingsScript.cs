using SpiritLevel.Core;
using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>The bubble-colour choice made of standard toggles in a toggle group on this object.</summary>
internal sealed class ColorSettingsScript : AppComponent
{
    public Material? BubbleColorMaterial;
    public string currentColor = "";

    /// <summary>
    /// Writing paints the bubble in that colour (when it is one of the three) and switches on the toggle of
    /// the saved colour; nothing is stored in the settings record.
    /// </summary>
    public string CurrentColor
    {
        get => currentColor;
        set
        {
            currentColor = value;
            BubbleColors.Apply(BubbleColorMaterial, BubbleColors.FromStored(value));
            string saved = Route.Store!.SavedGame.BubbleColor;
            GameObject.FindChild(saved)?.GetComponent<Toggle>()?.SetIsOnWithoutNotify(true);
        }
    }

    /// <summary>Takes the colour from the first toggle of the group that is on; nothing when none is.</summary>
    public void OnToggleChanged()
    {
        var active = ImageToggleChoice.FirstActive(GameObject);
        if (active is null) return;
        currentColor = active.Name;
        BubbleColors.Apply(BubbleColorMaterial, BubbleColors.FromStored(active.Name));
        Route.Store!.Settings.BubbleColor.SetStored(active.Name);
    }
}
