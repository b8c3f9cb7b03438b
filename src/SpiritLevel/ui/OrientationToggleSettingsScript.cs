using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>One standard toggle of the orientation-type choice: stores its type when it is switched on.</summary>
internal sealed class OrientationToggleSettingsScript : AppComponent
{
    public void OnActiveToggleChanged(string orientationType)
    {
        if (GetComponent<Toggle>() is not { IsOn: true }) return;
        Route.Store!.Settings.OrientationType.SetStored(orientationType);
    }
}
