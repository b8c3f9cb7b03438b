using System.Numerics;
using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>What a settings toggle needs of the machine.</summary>
internal enum ToggleNeed { SoundDevice, SessionBus }

/// <summary>
/// Greys a settings toggle out, with a short reason under its label, while the machine lacks what it needs (no
/// sound device for the beeps, no session bus to keep the screen on). Checked each time the window opens.
/// </summary>
internal sealed class UnavailableToggleScript : AppComponent
{
    public const string ReasonName = "Reason";
    private const float LabelLift = 8f;

    public ToggleNeed Need;

    /// <summary>The language-table key of the reason shown while the need is not met.</summary>
    public string ReasonKey => Need == ToggleNeed.SoundDevice ? "reason_no_sound_device" : "reason_no_session_bus";

    public bool Available => Need == ToggleNeed.SoundDevice ? Engine.Services.Audio.HasDevice : Engine.Services.ScreenSleep.CanKeepScreenOn;

    protected override void OnEnable()
    {
        bool available = Available;
        if (GetComponent<Toggle>() is { } toggle) toggle.Interactable = available;
        if (GameObject.FindChild("Label")?.RectTransform is { } label) label.AnchoredPosition = new Vector2(label.AnchoredPosition.X, available ? 0 : LabelLift);
        var reason = GameObject.FindChild(ReasonName);
        if (reason is null) return;
        reason.SetActive(!available);
        if (!available && reason.GetComponent<TextLabel>() is { } text) text.Text = Route.Text(ReasonKey);
    }
}
