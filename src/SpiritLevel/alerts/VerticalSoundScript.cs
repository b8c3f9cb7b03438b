using SpiritLevel.Display;
using SpiritLevel.Platform;

namespace SpiritLevel.Alerts;

/// <summary>Beeps at the enabled alert angles while the vertical level's main angle passes them.</summary>
internal sealed class VerticalSoundScript : AngleAlertPlayer<VerticalAnglePanelScript>
{
    private bool IsInit;
    public SceneObject? VerticalAnglePanel;

    public VerticalSoundScript() : base(horizontalPlayer: false) { }

    protected override bool ReferencesFound { get => IsInit; set => IsInit = value; }
    protected override SceneObject? PanelObject => VerticalAnglePanel;
}
