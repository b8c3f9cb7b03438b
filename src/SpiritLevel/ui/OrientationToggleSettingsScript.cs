using SpiritLevel.Platform;
using SpiritLevel.State;

namespace SpiritLevel.Ui;

/// <summary>One standard toggle of the orientation-type choice: stores its type when it is switched on.</summary>
public sealed class OrientationToggleSettingsScript : Component
{
    public void OnActiveToggleChanged(string orientationType)
    {
        if (GetComponent<Toggle>() is not { IsOn: true }) return;
        GameStateManager.Of(Engine)!.SavedGame.OrientationType = orientationType;
    }
}
