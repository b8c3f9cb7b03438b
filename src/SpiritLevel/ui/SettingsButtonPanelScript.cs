using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>The settings button: opens the settings window; hides itself while the calibration wizard shows.</summary>
internal sealed class SettingsButtonPanelScript : PlacedWidgetScript
{
    public SceneObject? SettingsWindowPanel;
    private InitGame? initGameScript;

    protected override PlacementRow Placement => PlacementTable.SettingsButton;

    protected override void Start()
    {
        base.Start();
        initGameScript = MainScreenLinks.Controller(Engine);
    }

    protected override void Update()
    {
        if (initGameScript is { Calibrating: true })
        {
            GameObject.SetActive(false);
            return;
        }
        UpdateScreenOrientation();
    }

    public void OnClick()
    {
        initGameScript ??= MainScreenLinks.Controller(Engine);
        WindowOpener.TryOpen(initGameScript, SettingsWindowPanel);
    }
}
