using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>The settings button: opens the settings window; hides itself while the calibration wizard shows.</summary>
internal sealed class SettingsButtonPanelScript : PlacedWidgetScript
{
    /// <summary>The settings window; optional, as without one the button opens nothing and claims no window.</summary>
    public SceneObject? SettingsWindowPanel;

    protected override PlacementRow Placement => PlacementTable.SettingsButton;

    protected override void Update()
    {
        if (Route.Controller is { Calibrating: true })
        {
            GameObject.SetActive(false);
            return;
        }
        UpdateScreenOrientation();
    }

    public void OnClick()
    {
        WindowOpener.TryOpen(Route.Controller, SettingsWindowPanel);
    }
}
