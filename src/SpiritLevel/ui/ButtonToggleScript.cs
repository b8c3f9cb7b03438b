using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>A two-state toggle drawn as one of two images; what a press does is bound in the layout.</summary>
internal sealed class ButtonToggleScript : Component
{
    public Sprite? EnabledSprite;
    public Sprite? DisabledSprite;
    private bool isOn;

    public bool IsOn
    {
        get => isOn;
        set
        {
            isOn = value;
            var image = GetComponent<Image>();
            if (image is not null) image.Sprite = value ? EnabledSprite : DisabledSprite;
        }
    }
}
