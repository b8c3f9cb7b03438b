using SpiritLevel.Display;
using SpiritLevel.Platform;

namespace SpiritLevel.Alerts;

/// <summary>Beeps at the enabled alert angles while the horizontal level's main angle passes them.</summary>
internal sealed class AngleSoundScript : AngleAlertPlayer<AnglePanelScript>
{
    private bool isInit;
    public SceneObject? AnglePanel;

    public AngleSoundScript() : base(horizontalPlayer: true) { }

    protected override bool ReferencesFound { get => isInit; set => isInit = value; }
    protected override SceneObject? PanelObject => AnglePanel;
}
