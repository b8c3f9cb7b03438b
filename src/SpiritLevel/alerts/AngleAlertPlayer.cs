using SpiritLevel.App;
using SpiritLevel.Core;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.Alerts;

/// <summary>
/// Beeps at the enabled alert angles while its level's main angle passes them; silent while the
/// device rests in the other level's family. The level names its bubble and panel objects.
/// </summary>
internal abstract class AngleAlertPlayer<TPanel> : AppComponent
    where TPanel : AnglePanelBase
{
    public SceneObject? AngleSoundWindow;
    private AudioSource? audioSource;
    private AngleSoundWindowScript? script;
    private Accel3D? accel;
    private TPanel? anglePanelScript;

    private readonly bool horizontalPlayer;
    private readonly AlertFlashRule flash = new();

    protected AngleAlertPlayer(bool horizontalPlayer) => this.horizontalPlayer = horizontalPlayer;

    /// <summary>Whether the references are found (the level's own flag field).</summary>
    protected abstract bool ReferencesFound { get; set; }

    protected abstract SceneObject? PanelObject { get; }

    // beeps at the angle the readout shows this frame
    protected override UpdatePhase Phase => UpdatePhase.React;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        ReferencesFound = false;
    }

    protected override void Update()
    {
        if (!ReferencesFound)
        {
            script = AngleSoundWindow?.GetComponent<AngleSoundWindowScript>();
            accel ??= Route.Core;
            anglePanelScript ??= PanelObject?.GetComponent<TPanel>();
            ReferencesFound = true;
        }
        if (accel is null || AlertRule.InOtherFamily(accel.Orientation, accel.BaseOrientation, horizontalPlayer)) return;
        if (script?.SoundAngleList is not { } alerts || anglePanelScript is null || anglePanelScript.ShowsNoSignal) return;
        // the flash works muted and without a sound device
        if (flash.Step(alerts, anglePanelScript.CurrentRollAngle)) anglePanelScript.FlashForAlert();
        if (Route.Store is not { Settings.Beep.Value: true }) return;
        AlertRule.Step(alerts, anglePanelScript.CurrentRollAngle, audioSource);
    }
}
