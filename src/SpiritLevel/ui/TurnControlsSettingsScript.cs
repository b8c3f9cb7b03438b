using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>The "Turn the controls with the device" toggle: shows the preference in force and saves the user's choice.</summary>
internal sealed class TurnControlsSettingsScript : AppComponent
{
    public const string ObjectName = "TurnControlsToggle";

    // the window opens with the choice in force, which the command line may have set
    protected override void OnEnable() => GetComponent<Toggle>()?.SetIsOnWithoutNotify(!ControlsTurn.StayUpright(Route));

    public void OnActiveToggleChanged()
    {
        if (GetComponent<Toggle>() is { } toggle) Route.Preferences?.SetTurnControlsWithDevice(toggle.IsOn);
    }
}
