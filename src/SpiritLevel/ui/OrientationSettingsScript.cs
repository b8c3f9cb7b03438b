using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>The orientation-type choice made of standard toggles in a toggle group on this object.</summary>
internal sealed class OrientationSettingsScript : AppComponent
{
    public string orientationType = "";

    /// <summary>Writing stores the type (here and in the settings record) and switches on only the toggle of that name.</summary>
    public string OrientationType
    {
        get => orientationType;
        set
        {
            orientationType = value;
            Route.Store!.Settings.OrientationType.SetStored(value);
            ImageToggleChoice.AllStandardTogglesOff(GameObject);
            GameObject.FindChild(value)?.GetComponent<Toggle>()?.SetIsOnWithoutNotify(true);
        }
    }

    /// <summary>Takes the type from the first toggle of the group that is on; nothing when none is.</summary>
    public void OnActiveToggleChanged()
    {
        var active = ImageToggleChoice.FirstActive(GameObject);
        if (active is null) return;
        orientationType = active.Name;
        Route.Store!.Settings.OrientationType.SetStored(active.Name);
    }
}
