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
    public SceneObject? RelativeText;
    public SceneObject? Relative2Text;

    private RelativeTextEffectScript? relativeEffect;
    private RelativeTextEffectScript? relative2Effect;
    private bool zeroRefToggle;

    /// <summary>Whether the button shows a reference as on; a measurement record copies it.</summary>
    public bool ZeroRefToggle => zeroRefToggle;

    protected override void Start()
    {
        relativeEffect = RelativeText?.GetComponent<RelativeTextEffectScript>();
        relative2Effect = Relative2Text?.GetComponent<RelativeTextEffectScript>();
        zeroRefToggle = false;
    }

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
        relativeEffect ??= RelativeText?.GetComponent<RelativeTextEffectScript>();
        relative2Effect ??= Relative2Text?.GetComponent<RelativeTextEffectScript>();
        if (zeroRefToggle)
        {
            relativeEffect?.InitEffect();
            relative2Effect?.InitEffect();
        }
        else
        {
            relativeEffect?.DisableEffect();
            relative2Effect?.DisableEffect();
        }
    }
}
