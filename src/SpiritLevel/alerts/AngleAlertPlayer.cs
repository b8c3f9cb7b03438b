using SpiritLevel.App;
using SpiritLevel.Core;
using SpiritLevel.Display;
using SpiritLevel.Platform;

namespace SpiritLevel.Alerts;

/// <summary>
/// Beeps at the enabled alert angles while its level's main angle passes them; silent while the
/// device rests in the other level's family.
/// </summary>
internal sealed class AngleAlertPlayer : AppComponent
{
    /// <summary>The alert editor, whose list says the angles.</summary>
    public required AngleSoundWindowScript AlertWindow { get; init; }

    /// <summary>The readout of the level this player beeps for.</summary>
    public required AnglePanelScript Panel { get; init; }

    private AudioSource? audioSource;
    private Accel3D? accel;

    private readonly AlertFlashRule flash = new();

    private bool HorizontalPlayer => Panel.Family == LevelFamily.Horizontal;

    // beeps at the angle the readout shows this frame
    protected override UpdatePhase Phase => UpdatePhase.React;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        accel = Route.Core;
    }

    protected override void Update()
    {
        if (accel is null || AlertRule.InOtherFamily(accel.Orientation, accel.BaseOrientation, HorizontalPlayer)) return;
        if (AlertWindow.SoundAngleList is not { } alerts || Panel.ShowsNoSignal) return;
        // the flash works muted and without a sound device
        if (flash.Step(alerts, Panel.CurrentRollAngle)) Panel.FlashForAlert();
        if (Route.Store is not { Settings.Beep.Value: true }) return;
        AlertRule.Step(alerts, Panel.CurrentRollAngle, audioSource);
    }
}
