using SpiritLevel.App;
using SpiritLevel.Platform;
using SpiritLevel.State;

namespace SpiritLevel.Ui;

/// <summary>The "Turn the controls with the device" toggle: shows the preference in force and saves the user's choice.</summary>
public sealed class TurnControlsSettingsScript : Component
{
    public const string ObjectName = "TurnControlsToggle";

    // the window opens with the choice in force, which the command line may have set
    protected override void OnEnable() => GetComponent<Toggle>()?.SetIsOnWithoutNotify(!ControlsTurn.StayUpright(Engine));

    public void OnActiveToggleChanged()
    {
        if (GetComponent<Toggle>() is { } toggle) PreferencesStore.Of(Engine)?.SetTurnControlsWithDevice(toggle.IsOn);
    }
}
