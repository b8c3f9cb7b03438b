using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>
/// The zero-reference button's on/off look: the highlighted picture and blinking relative marks
/// while a reference applies, the normal picture and hidden marks otherwise.
/// </summary>
internal sealed class ZeroReferenceButtonScript : AppComponent
{
    public Sprite? NormalZeroRefSprite;
    public Sprite? HighlightZeroRefSprite;

    /// <summary>
    /// The relative marks beside the two angles, which blink while a reference applies; optional, as a button
    /// without marks only changes its picture.
    /// </summary>
    public RelativeTextEffectScript? RelativeMark { get; init; }
    public RelativeTextEffectScript? Relative2Mark { get; init; }

    private bool zeroRefToggle;

    /// <summary>Whether the button shows a reference as on; a measurement record copies it.</summary>
    public bool ZeroRefToggle => zeroRefToggle;

    protected override void Start() => zeroRefToggle = false;

    public void SetState(bool state)
    {
        zeroRefToggle = state;
        ShowLook();
    }

    /// <summary>Flips the look by hand; nothing is bound to it, the press itself is the controller's.</summary>
    public void UpdateZeroReference()
    {
        if (Route.Controller is { WindowOpen: true }) return;
        zeroRefToggle = !zeroRefToggle;
        ShowLook();
    }

    private void ShowLook()
    {
        var image = GetComponent<Image>();
        if (image is not null) image.Sprite = zeroRefToggle ? HighlightZeroRefSprite : NormalZeroRefSprite;
        if (zeroRefToggle)
        {
            RelativeMark?.InitEffect();
            Relative2Mark?.InitEffect();
        }
        else
        {
            RelativeMark?.DisableEffect();
            Relative2Mark?.DisableEffect();
        }
    }
}
