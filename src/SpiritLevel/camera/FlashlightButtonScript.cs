using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.CameraBackground;

/// <summary>The torch button: lights and darkens the torch and shows its state. Shown only while the torch can be used.</summary>
internal sealed class FlashlightButtonScript : PlacedWidgetScript
{
    public Sprite? NormalFlashSprite;
    public Sprite? HighlightFlashSprite;
    private Flashlight? flashlight;
    private bool flashToggle;

    public bool FlashToggle => flashToggle;

    protected override PlacementRow Placement => PlacementTable.TorchButton;

    protected override void Start()
    {
        base.Start();
        flashToggle = false;
        currentOrientation = null;
    }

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
        if (Route.Controller is not { WindowOpen: false }) return;
        flashToggle = !flashToggle;
        SetToggle(flashToggle);
    }

    /// <summary>Back to off, with the off image (the picture was switched off).</summary>
    public void Reset()
    {
        flashToggle = false;
        SetToggle(false);
    }

    public void SetFlashlight(Flashlight flashlight) => this.flashlight = flashlight;

    private void SetToggle(bool status)
    {
        var image = GetComponent<Image>();
        if (image is not null) image.Sprite = status ? HighlightFlashSprite : NormalFlashSprite;
        flashlight?.SetFlashlight(status);
    }
}
